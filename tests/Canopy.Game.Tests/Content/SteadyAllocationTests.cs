using System.Globalization;
using System.Text;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Stories;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The simulation allocates nothing in a steady run: the real main scene, a returning player, the
/// built-in autoplayer steering without its deliberate slips, a warm-up so that every pool and cache
/// has been filled, then ten seconds of running on the main thread that must cost 0 bytes. The window
/// (fixed by the seed) lays and releases segments and picks up coins with their sparkles; what it met
/// is checked too, so a change of course cannot quietly turn it into a window where nothing happens.
/// Until the sources named in <see cref="StillAllocating"/> are gone the window is skipped, and the
/// common events are held at 0 bytes one by one.
/// </summary>
public sealed class SteadyAllocationTests
{
    private const int Seed = 11;
    private const float WarmUpSeconds = 20f;
    private const float WindowSeconds = 10f;

    // What a steady window still allocates, outside the effects, coin lines, HUD numbers and pick-up
    // routines made free here; the window is switched on once these reuse their objects too.
    private const string StillAllocating =
        "Still allocating in a steady run: a lane change or a roll (Controller.Moves: two routines, a LaneTween and its delegate, " +
        "about 424 B), an enemy knocked out (CharacterObstacle: a new hit-effect copy, about 8.5 KB) or released " +
        "(animatorDisabler routine, 112 B), a coin arc laid (CoinCurve: a new path array), the segment pass in TrackGenerator " +
        "(1-6 KB when segments are laid), jumps and landings (about 150 B, not yet traced).";

    [Fact(Skip = StillAllocating)]
    public void Ten_seconds_of_steady_running_allocate_nothing_on_the_main_thread()
    {
        using var game = new ScenePlayer(autoplay: true, seed: Seed).AsReturningPlayer().Boot();
        var players = SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true);
        foreach (var p in players) p.mistakeEvery = 0f;
        game.RunUntil(() => game.state == GameGlobals.GameRunningStateName, 10f, "the autoplayer to start a run");
        game.Run(WarmUpSeconds);
        game.Expect(game.state == GameGlobals.GameRunningStateName, "the run still going after the warm-up");

        var score = game.hub.achievements!;
        int coinsBefore = score.currentCoins;
        var segments = new HashSet<Canopy.Game.Track>();
        var report = new StringBuilder();
        long total = 0;
        int frames = (int)MathF.Ceiling(WindowSeconds / ScenePlayer.Frame);
        for (int i = 0; i < frames; i++)
        {
            int coins = score.currentCoins;
            float laidTo = game.hub.trackGenerator!.trackCurrentZ;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.segment is { } s) segments.Add(s);
            if (spent == 0) continue;
            total += spent;
            if (report.Length < 4000) report.Append(CultureInfo.InvariantCulture, $"\n  frame {i}: {spent} B, coins +{score.currentCoins - coins}, {(game.hub.trackGenerator!.trackCurrentZ != laidTo ? "segment laid, " : "")}sounds {string.Join(",", game.sounds.Select(x => x.clip))}");
        }

        game.Expect(game.state == GameGlobals.GameRunningStateName, "the run still going at the end of the window");
        game.Expect(score.currentCoins - coinsBefore >= 10, $"coins picked up in the window (got {score.currentCoins - coinsBefore})");
        game.Expect(segments.Count >= 3, $"segments laid and left behind in the window (met {segments.Count})");
        Assert.True(total == 0, $"{total} bytes allocated in {WindowSeconds} s of steady running:{report}");
        game.ExpectNoErrors();
    }

    public static TheoryData<string> Events => new() { "coin picked up", "coin sparkle", "pick-up flash", "landing puff", "quick score", "coin line laid and released" };

    /// <summary>
    /// The common events, each done in the running game once to warm up, then twenty times more: the
    /// later ones cost nothing (the effect copies, the coin line's points, the routine records reused).
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void A_common_event_of_a_run_allocates_nothing_once_warm(string what)
    {
        using var game = new ScenePlayer(autoplay: true, seed: Seed).AsReturningPlayer().Boot();
        foreach (var p in SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true)) p.mistakeEvery = 0f;
        game.RunUntil(() => game.state == GameGlobals.GameRunningStateName, 10f, "the autoplayer to start a run");
        game.Run(5f);
        var hub = game.hub;
        var runner = hub.controller!;
        var coins = SceneObject.FindObjectsOfType<Coin>();
        var lines = SceneObject.FindObjectsOfType<CoinLine>(includeInactive: true);
        game.Expect(coins.Count > 25 && lines.Count > 0, "coins and coin lines in the scene");
        int next = 0;

        void Once()
        {
            switch (what)
            {
                case "coin picked up":
                    coins[next++ % coins.Count].pickUp();
                    break;
                case "coin sparkle": runner.doAnEffect(Controller.EffetcType.PointPickup); break;
                case "pick-up flash": runner.doAnEffect(Controller.EffetcType.PowerupPickUp); break;
                case "landing puff": runner.doAnEffect(Controller.EffetcType.LandingPuff); break;
                case "quick score": runner.doAnEffect(Controller.EffetcType.QuicScore); break;
                case "coin line laid and released":
                    var line = lines[0];
                    line.doDeactive();
                    line.doActive();
                    line.doDeactive();
                    break;
            }
        }

        int coinsBefore = hub.achievements!.currentCoins;
        // Each event's effects have ended before the next, as in a run; warm-up rounds fill the pools.
        for (int i = 0; i < 3; i++) { Once(); game.Run(1.5f); }
        long spent = 0;
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Once();
            spent += GC.GetAllocatedBytesForCurrentThread() - before;
            game.Run(1.5f);
        }

        Assert.True(spent == 0, $"{what}: {spent} bytes over 20 times once warm");
        if (what == "coin picked up") game.Expect(hub.achievements.currentCoins - coinsBefore >= 23, "every pick-up counted");
        game.ExpectNoErrors();
    }
}
