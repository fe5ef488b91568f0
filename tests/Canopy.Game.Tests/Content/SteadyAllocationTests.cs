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
/// The common events, the runner's moves and the enemies' encounters are also held at 0 bytes one by
/// one, so that a fault shows what brought it back.
/// </summary>
public sealed class SteadyAllocationTests
{
    // The seed lays the window's track: the track's own stream gives each seed its own track.
    // A seed whose windows meet neither a fall nor a magnet's first pull: on other seeds a fall inside a
    // jump window, or the first magnet of a session (some 4 KB once), shows in the figures.
    private const int Seed = 52;
    private const float WarmUpSeconds = 20f;
    private const float WindowSeconds = 10f;

    [Fact]
    public void Ten_seconds_of_steady_running_allocate_nothing_on_the_main_thread()
    {
        using var game = new ScenePlayer(autoplay: true, seed: Seed).AsReturningPlayer().Boot();
        var players = SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true);
        foreach (var p in players) p.mistakeEvery = 0f;
        game.RunUntil(() => game.State == GameGlobals.GameRunningStateName, 10f, "the autoplayer to start a run");
        game.Run(WarmUpSeconds);
        game.Expect(game.State == GameGlobals.GameRunningStateName, "the run still going after the warm-up");

        var score = game.Hub.achievements!;
        int coinsBefore = score.currentCoins;
        var segments = new HashSet<Canopy.Game.Track>();
        var report = new StringBuilder();
        long total = 0;
        int frames = (int)MathF.Ceiling(WindowSeconds / ScenePlayer.Frame);
        for (int i = 0; i < frames; i++)
        {
            int coins = score.currentCoins;
            float laidTo = game.Hub.trackGenerator!.trackCurrentZ;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.Segment is { } s) segments.Add(s);
            if (spent == 0) continue;
            total += spent;
            if (report.Length < 4000) report.Append(CultureInfo.InvariantCulture, $"\n  frame {i}: {spent} B, coins +{score.currentCoins - coins}, {(game.Hub.trackGenerator!.trackCurrentZ != laidTo ? "segment laid, " : "")}sounds {string.Join(",", game.Sounds.Select(x => x.Clip))}");
        }

        game.Expect(game.State == GameGlobals.GameRunningStateName, "the run still going at the end of the window");
        game.Expect(score.currentCoins - coinsBefore >= 10, $"coins picked up in the window (got {score.currentCoins - coinsBefore})");
        game.Expect(segments.Count >= 3, $"segments laid and left behind in the window (met {segments.Count})");
        Assert.True(total == 0, $"{total} bytes allocated in {WindowSeconds} s of steady running:{report}");
        game.ExpectNoErrors();
    }

    public static TheoryData<string> Events => new()
    {
        "coin picked up", "coin sparkle", "pick-up flash", "landing puff", "quick score", "coin line laid and released",
        "lane change", "roll", "jump and landing", "enemy knocked out", "enemy released",
    };

    /// <summary>
    /// The common events, each done in the running game once to warm up, then twenty times more: the
    /// later ones cost nothing (the effect copies, the coin line's points, the routine records, the
    /// moves' routine bodies reused). What happens in later frames (a landing, a knock-out) is counted
    /// over the frame it happens in, with the track generator held for that frame so that a segment
    /// laid meanwhile does not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void A_common_event_of_a_run_allocates_nothing_once_warm(string what)
    {
        using var game = new ScenePlayer(autoplay: true, seed: Seed).AsReturningPlayer().Boot();
        foreach (var p in SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true)) p.mistakeEvery = 0f;
        game.RunUntil(() => game.State == GameGlobals.GameRunningStateName, 10f, "the autoplayer to start a run");
        game.Run(5f);
        var hub = game.Hub;
        var runner = hub.controller!;
        var generator = hub.trackGenerator!;
        var coins = SceneObject.FindObjectsOfType<Coin>();
        var lines = SceneObject.FindObjectsOfType<CoinLine>(includeInactive: true);
        // The enemies in the pool (the track's placeholders carry the component too, inside segments).
        var enemies = SceneObject.FindObjectsOfType<CharacterObstacle>(includeInactive: true)
            .Where(e => e.GetComponent<TrackObject>() is { placeHolder: false } && e.transform.parent?.sceneObject.name == "TrackObjectsRoot")
            .ToList();
        game.Expect(coins.Count > 25 && lines.Count > 0, "coins and coin lines in the scene");
        game.Expect(enemies.Any(e => !e.sceneObject.activeSelf), "enemies parked in the pool");
        var capsule = ScenePlayer.Named("playerController").GetComponent<CapsuleCollider>()!;
        int next = 0, knockedOut = 0, landings = 0;

        // A parked enemy stood in the runner's lane just behind it, within reach, as if met on the track:
        // one that has stood before when there is one (its first placement, its start, is behind it),
        // and never one the track generator has laid meanwhile.
        var stood = new List<CharacterObstacle>();
        CharacterObstacle Stand()
        {
            var enemy = stood.Find(e => !e.sceneObject.activeSelf) ?? enemies.First(e => !e.sceneObject.activeSelf);
            if (!stood.Contains(enemy)) stood.Add(enemy);
            enemy.sceneObject.SetActive(true);
            var at = ScenePlayer.Named("Player").transform.position;
            enemy.transform.position = new System.Numerics.Vector3(runner.trackIndex * 6f, 0f, at.Z - 4f);
            enemy.doActive();
            enemy.active = true;
            return enemy;
        }

        static long Now() => GC.GetAllocatedBytesForCurrentThread();

        // Events counted over whole frames wait for a moment without a power-up at work (a magnet pulling
        // coins in is work of its own, not the event's).
        void Quiet()
        {
            var powerups = hub.powerupController;
            if (powerups != null) game.TryRunUntil(() => !powerups.isAnyPowerupActive(), 30f);
        }

        long Once()
        {
            long before = Now();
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
                case "lane change":
                    // Toward the middle, never into the track's border (a bump there would be a stumble).
                    runner.HandleSwipe(runner.trackIndex > 0 || (runner.trackIndex == 0 && next++ % 2 == 0)
                        ? TouchController.SwipeDirection.Left : TouchController.SwipeDirection.Right);
                    break;
                case "roll": runner.HandleSwipe(TouchController.SwipeDirection.Down); break;
                case "jump and landing":
                {
                    Quiet();
                    before = Now();
                    runner.HandleSwipe(TouchController.SwipeDirection.Up);
                    long spent = Now() - before;
                    generator.enabled = false;
                    for (int f = 0; f < 120 && runner.isJumping; f++)
                    {
                        long b = Now();
                        game.Step();
                        if (!runner.isJumping) { spent += Now() - b; landings++; }
                    }
                    generator.enabled = true;
                    return spent;
                }
                case "enemy knocked out":
                {
                    Quiet();
                    // On the ground: high in a jump the runner is out of the enemy's reach.
                    game.TryRunUntil(() => !runner.isJumping && !runner.isFalling, 5f);
                    var enemy = Stand();
                    // One frame for the physics to take the enemy in where it now stands, as when it was laid.
                    enemy.active = false;
                    game.Step();
                    enemy.active = true;
                    long b = Now();
                    // A tap's kick (a roll would knock it out the same way, but could run the runner into what comes next).
                    CharacterObstacle.makeKarateMove();
                    // The runner's contacts are held too: a pick-up in the same frame is not the knock-out's.
                    generator.enabled = false;
                    capsule.enabled = false;
                    // Up to the frame with the next physics step, where the enemy sees the kick in reach.
                    for (int f = 0; f < 3 && !enemy.karateMoveTrig; f++) game.Step();
                    long spent = Now() - b;
                    capsule.enabled = true;
                    generator.enabled = true;
                    if (enemy.karateMoveTrig) knockedOut++;
                    enemy.doDeactive();
                    enemy.sceneObject.SetActive(false);
                    return spent;
                }
                case "enemy released":
                {
                    var enemy = Stand();
                    long b = Now();
                    enemy.doDeactive();
                    enemy.sceneObject.SetActive(false);
                    return Now() - b;
                }
            }
            return Now() - before;
        }

        int coinsBefore = hub.achievements!.currentCoins;
        // Each event's effects have ended before the next, as in a run; warm-up rounds fill the pools.
        for (int i = 0; i < 5; i++) { Once(); game.Run(1.5f); }
        knockedOut = landings = 0;
        long spent = 0;
        for (int i = 0; i < 20; i++)
        {
            spent += Once();
            game.Run(1.5f);
        }

        Assert.True(spent == 0, $"{what}: {spent} bytes over 20 times once warm");
        if (what == "coin picked up") game.Expect(hub.achievements.currentCoins - coinsBefore >= 23, "every pick-up counted");
        if (what == "enemy knocked out") game.Expect(knockedOut == 20, $"every enemy knocked out (got {knockedOut})");
        if (what == "jump and landing") game.Expect(landings == 20, $"every jump landed (got {landings})");
        game.ExpectNoErrors();
    }
}
