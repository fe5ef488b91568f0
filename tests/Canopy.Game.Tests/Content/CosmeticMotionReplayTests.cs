using System.Globalization;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// A session played in the window draws, so every cosmetic motion runs (coin and pick-up spins, the
/// decor creatures' clips, decor turning to the runner, the orbit flights); played headless, none of it
/// does. A recording made in the window replays headless only if none of that motion reaches the game:
/// the same seed and the same player must give the same runner path, frame for frame, and the same
/// run ends, whichever way it is played.
/// </summary>
public sealed class CosmeticMotionReplayTests
{
    private const int Seed = 23;
    private const float Seconds = 75f;

    [Fact]
    public void A_session_played_drawing_and_played_headless_goes_the_same_way_frame_for_frame()
    {
        var drawn = Play(drawing: true, out var kinds);
        var headless = Play(drawing: false, out _);

        foreach (var kind in new[] { "cosmetic spin", "cosmetic clip", "decor turning", "orbit flight" })
            Assert.True(kinds.Contains(kind), $"no {kind} was met while drawing: the comparison proved nothing for it (met: {string.Join(", ", kinds)})");
        Assert.Equal(drawn.Count, headless.Count);
        for (int i = 0; i < drawn.Count; i++)
            Assert.True(drawn[i] == headless[i], $"frame {i} differs: drawing {drawn[i]}, headless {headless[i]}");
    }

    private static List<string> Play(bool drawing, out HashSet<string> kinds)
    {
        var frames = new List<string>();
        kinds = new HashSet<string>();
        try
        {
            Application.isDrawing = drawing;
            using var game = new Stories.ScenePlayer(autoplay: true, seed: Seed).AsReturningPlayer().Boot();
            int n = (int)MathF.Ceiling(Seconds / Stories.ScenePlayer.Frame);
            for (int i = 0; i < n; i++)
            {
                game.Step();
                var hub = game.Hub;
                var p = hub.player != null ? hub.player.transform.position : Vector3.Zero;
                int score = hub.achievements?.currentScore ?? 0, coins = hub.achievements?.currentCoins ?? 0;
                frames.Add(string.Create(CultureInfo.InvariantCulture, $"{game.State} {p.X:R} {p.Y:R} {p.Z:R} score {score} coins {coins}"));
                if (i % 60 == 0) NoteCosmeticKinds(kinds);
            }
        }
        finally { Application.isDrawing = true; }
        return frames;
    }

    // Which kinds of cosmetic motion are live in the scene now.
    private static void NoteCosmeticKinds(HashSet<string> kinds)
    {
        foreach (var r in SceneObject.FindObjectsOfType<Rotator>())
            if (r.cosmetic && r.isActiveAndEnabled) { kinds.Add("cosmetic spin"); break; }
        foreach (var a in SceneObject.FindObjectsOfType<Animator>())
            if (a.cosmetic && a.isActiveAndEnabled) { kinds.Add("cosmetic clip"); break; }
        if (SceneObject.FindObjectsOfType<DecorAnimation>().Count > 0) kinds.Add("decor turning");
        foreach (var o in SceneObject.FindObjectsOfType<OrbitObject>())
            if (o.isActiveAndEnabled && o.orbitedObjects.Length > 0) { kinds.Add("orbit flight"); break; }
    }
}
