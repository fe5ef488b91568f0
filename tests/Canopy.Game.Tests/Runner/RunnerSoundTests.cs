/*
 * Checks which sounds the runner's moves start, cut or leave silent. The constructor builds a
 * running scene with one source per sound name, so each test begins with a settled runner and
 * silence. Tests then tap keys and compare the full set of playing sources, which also catches a
 * sound that should not be there.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

public sealed class RunnerSoundTests : RunnerTest
{
    private Dictionary<string, AudioSource> _sounds = null!;

    public RunnerSoundTests()
    {
        // `Build` invokes the callback before it returns, so `_sounds` is filled by the time
        // `StopAll` reads it.
        Build(hubExtras: o => _sounds = AddSounds(o,
            "PlayerJump", "PlayerLand", "PlayerDuck", "PlayerRight", "PlayerLeft", "UIQuestion"));
        Play();
        Settle();
        StopAll();
    }

    private void StopAll()
    {
        foreach (var s in _sounds.Values) s.Stop();
    }

    private string[] Playing()
    {
        var names = new List<string>();
        foreach (var (name, source) in _sounds) if (source.isPlaying) names.Add(name);
        // Sorting makes the result independent of dictionary order, so it can be compared with a
        // fixed array.
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    [Theory]
    [InlineData(Key.W, "PlayerJump")]
    [InlineData(Key.S, "PlayerDuck")]
    [InlineData(Key.D, "PlayerRight")]
    [InlineData(Key.A, "PlayerLeft")]
    public void Each_move_plays_its_sound(Key key, string sound)
    {
        Tap(key);

        Assert.Equal(new[] { sound }, Playing());
    }

    [Fact]
    public void A_landing_plays_its_sound()
    {
        Tap(Key.W);
        // Each clip lasts one second and a jump about 0.89 s, so the jump sound would otherwise
        // still be playing at the landing.
        StopAll();
        for (int i = 0; i < 100 && runner.isJumping; i++) EngineHost.Step(Frame);

        Assert.Equal(new[] { "PlayerLand" }, Playing());
    }

    [Fact]
    public void Any_other_move_cuts_the_roll_sound()
    {
        Tap(Key.S);
        Assert.True(_sounds["PlayerDuck"].isPlaying);

        // Only one frame after the roll began, so its one-second clip can be silent only because
        // the move stopped it.
        Tap(Key.D);

        Assert.Equal(new[] { "PlayerRight" }, Playing());
    }

    [Fact]
    public void A_swipe_into_the_border_is_silent()
    {
        Tap(Key.D);
        Seconds(0.4f);
        StopAll();

        Tap(Key.D);

        Assert.Empty(Playing());
    }

    [Fact]
    public void The_quick_score_sound_is_pitched_by_the_bonus()
    {
        var template = SceneObject.CreateTemplate("quick");
        template.AddComponent<EffetcController>().ID = "quickscore";
        var group = SceneObject.CreateChild(template, "pointsGroup");
        foreach (var n in new[] { "5", "10", "20", "50" }) SceneObject.CreateChild(group, n);
        runner.effetcs = new[] { template };
        var pitches = new Dictionary<string, float> { ["5"] = 0.9f, ["10"] = 1.0f, ["20"] = 1.3f, ["50"] = 1.6f };
        var root = effetcsRoot.transform;

        for (int i = 0; i < 30; i++)
        {
            runner.doAnEffect(Controller.EffetcType.QuicScore);
            var shown = root.GetChild(root.childCount - 1).Find("pointsGroup")!;
            string? value = null;
            // The one active label tells which bonus was drawn, and with it the expected pitch.
            for (int c = 0; c < shown.childCount; c++)
                if (shown.GetChild(c).sceneObject.activeSelf) value = shown.GetChild(c).name;

            Assert.NotNull(value);
            Assert.Equal(pitches[value!], _sounds["UIQuestion"].pitch, 4);
        }
    }
}
