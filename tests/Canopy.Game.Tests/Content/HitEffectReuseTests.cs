using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Stories;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The stars bursting off a knocked-out enemy are one reused copy in the real scene: each knock-out
/// shows them above that enemy under "EffetcsRoot" for their 0.7 s, then they go, as a fresh copy
/// would; the next knock-out brings the same copy back at its own enemy, and two at once get two.
/// </summary>
public sealed class HitEffectReuseTests
{
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected the stars at {expected}, they are at {actual}");

    [Fact]
    public void Each_knock_out_shows_the_stars_above_its_enemy_for_their_time_and_reuses_a_finished_copy()
    {
        using var game = new ScenePlayer(autoplay: true, seed: 11).AsReturningPlayer().Boot();
        foreach (var p in SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true)) p.mistakeEvery = 0f;
        game.RunUntil(() => game.State == GameGlobals.GameRunningStateName, 10f, "the autoplayer to start a run");
        game.Run(5f);
        var runner = game.Hub.controller!;
        var parked = SceneObject.FindObjectsOfType<CharacterObstacle>(includeInactive: true)
            .Where(e => e.GetComponent<TrackObject>() is { placeHolder: false } && !e.sceneObject.activeSelf
                        && e.transform.parent?.sceneObject.name == "TrackObjectsRoot")
            .Take(2).ToList();
        game.Expect(parked.Count == 2, "two enemies parked in the pool");

        static List<EffetcController> Stars(bool shown) => SceneObject.FindObjectsOfType<EffetcController>(includeInactive: true)
            .Where(f => f.ID == "villainHit" && f.sceneObject.activeSelf == shown).ToList();

        // Enemies stood in the runner's lane just behind it, then a kick within their reach.
        List<Vector3> KnockOut(params CharacterObstacle[] enemies)
        {
            game.TryRunUntil(() => !runner.isJumping && !runner.isFalling, 5f);
            var at = ScenePlayer.Named("Player").transform.position;
            var places = new List<Vector3>();
            for (int i = 0; i < enemies.Length; i++)
            {
                var e = enemies[i];
                e.sceneObject.SetActive(true);
                e.transform.position = new Vector3(runner.trackIndex * 6f, 0f, at.Z - 3f - i);
                e.doActive();
                e.active = true;
                places.Add(e.transform.position);
            }
            CharacterObstacle.makeKarateMove();
            for (int f = 0; f < 3 && !enemies.All(e => e.karateMoveTrig); f++) game.Step();
            game.Expect(enemies.All(e => e.karateMoveTrig), "every enemy knocked out");
            return places;
        }

        void Release(params CharacterObstacle[] enemies)
        {
            foreach (var e in enemies) { e.doDeactive(); e.sceneObject.SetActive(false); }
        }

        var first = KnockOut(parked[0])[0];
        var shown = Stars(shown: true);
        Assert.Single(shown);
        var copy = shown[0];
        Near(new Vector3(first.X, first.Y + 5f, first.Z), copy.transform.position);
        Assert.Equal("EffetcsRoot", copy.transform.parent?.sceneObject.name);
        Release(parked[0]);

        game.Run(0.5f);
        Assert.True(copy.sceneObject.activeSelf);            // still bursting
        game.Run(0.4f);
        Assert.Empty(Stars(shown: true));                     // gone after its 0.7 s
        Assert.Null(copy.transform.parent);

        game.Run(1f);
        var second = KnockOut(parked[1])[0];
        Assert.Equal(new[] { copy }, Stars(shown: true));    // the same copy, back at the new enemy
        Near(new Vector3(second.X, second.Y + 5f, second.Z), copy.transform.position);
        Release(parked[1]);

        game.Run(1.5f);
        KnockOut(parked[0], parked[1]);
        Assert.Equal(2, Stars(shown: true).Count);           // two at once need a second copy
        Release(parked[0], parked[1]);
        game.ExpectNoErrors();
    }
}
