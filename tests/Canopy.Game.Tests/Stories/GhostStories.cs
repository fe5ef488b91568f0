using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The day's best run comes back as a ghost: a see-through runner where that run's runner was at the
/// same moment, its gap in the HUD; a ghost of another track, or a damaged one, is refused and the
/// run goes on without it.
/// </summary>
public class GhostStories
{
    private const string Day = "2027-01-04";

    private static ScenePlayer DailyPlayer(int seed = 12345)
    {
        var game = new ScenePlayer(seed: seed).AsReturningPlayer();
        DailyJungle.today = Day;
        return game.Boot();
    }

    /// <summary>DAILY, played by the pilot for a while, then let go until it crashes.</summary>
    private static void PlayADailyRun(ScenePlayer game, float seconds)
    {
        game.Click("DailyButton");
        var pilot = new Pilot(game) { useKeys = true };
        int frames = 0;
        while (game.State == GameGlobals.GameRunningStateName && frames++ < seconds * 60)
        {
            pilot.Play();
        }
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 60f, "the runner to run into something");
    }

    [Fact]
    public void The_days_best_run_is_kept_as_a_ghost_that_retraces_it_and_the_next_daily_run_races_it_with_the_gap_in_the_HUD()
    {
        using var game = DailyPlayer();
        // Where the runner was at each tenth of a second of its run, as the ghost should have it.
        var runner = new List<Vector3>();
        game.EachFrame(() =>
        {
            if (game.State != GameGlobals.GameRunningStateName) return;
            var race = game.Hub.GetComponent<GhostRace>()!;
            if (race.sampleCount > runner.Count) runner.Add(game.Runner);
        });
        PlayADailyRun(game, seconds: 20f);
        string file = GhostRace.FileFor("daily " + Day)!;
        game.Expect(File.Exists(file), $"the day's best kept as a ghost in '{file}'");
        var ghost = GhostFile.Read(file, out var problem);
        game.Expect(ghost != null, $"the ghost readable ({problem})");
        game.Expect(ghost!.samples.Count >= 150, $"a sample every tenth of a second (got {ghost.samples.Count})");

        // Sample by sample the ghost is where the runner was, within a few centimetres (a frame is 1/60 s, a sample 1/10).
        int compared = Math.Min(runner.Count, ghost.samples.Count);
        float worst = 0f;
        for (int i = 0; i < compared; i++)
        {
            var s = ghost.samples[i];
            worst = MathF.Max(worst, Vector3.Distance(new Vector3(s.x, s.y, s.z), runner[i]));
        }
        game.Expect(compared >= 150 && worst < 1.2f, $"the ghost retracing the run (worst {worst:0.00} over {compared} samples)");

        // The next daily run races it.
        game.RunUntil(() => game.IsShown("GameOverButtons"), 10f, "the card's buttons");
        game.Click("PlayAgainButton");
        game.Run(0.1f);
        var race = game.Hub.GetComponent<GhostRace>()!;
        game.Expect(race.ghost != null && game.IsShown("GhostPanel"), "the day's ghost raced, its gap shown");
        var model = ScenePlayer.Named("GhostRunner");
        game.Expect(model.activeInHierarchy && model.GetComponentsInChildren<Collider>(includeInactive: true).Length == 0, "a ghost that can touch nothing");
        var pilot = new Pilot(game) { useKeys = true };
        for (int i = 0; i < 300 && game.State == GameGlobals.GameRunningStateName; i++) pilot.Play();
        // Racing costs nothing a frame: the quietest of three one-second windows of play.
        long fewest = long.MaxValue;
        for (int w = 0; w < 3 && fewest != 0 && game.State == GameGlobals.GameRunningStateName; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) pilot.Play();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        game.Expect(fewest == 0, $"no bytes allocated a frame while racing (fewest {fewest} B in a second)");
        int gap = (int)MathF.Round(model.transform.position.Z - game.Runner.Z);
        game.Expect(game.Label("GhostPanel/gap") == $"GHOST {(gap > 0 ? "+" : "")}{gap} M", $"the HUD to show the ghost {gap} m ahead");
        // In the runner's lane, near it, the ghost fades: it must not hide the player.
        var look = model.GetComponentsInChildren<MeshRenderer>()[0].color.a;
        bool inTheWay = MathF.Abs(model.transform.position.X - game.Runner.X) < 3f && MathF.Abs(model.transform.position.Z - game.Runner.Z) < 4f;
        game.Expect(look < 0.5f && (!inTheWay || look < 0.15f), $"see-through, and fainter where it would hide the runner (alpha {look:0.00})");
        game.ExpectNoErrors();
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "daily 2027-01-03", "ran on another track (daily 2027-01-03)" },
        { "seed 12345 run 1", "ran on another track (seed 12345 run 1)" },
        { "damaged", "cannot be raced: it was changed or damaged" },
        { "cut", "cannot be raced: it is cut short" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_ghost_of_another_track_or_a_damaged_one_is_refused_with_a_message_and_the_run_goes_on(string which, string says)
    {
        using var game = DailyPlayer();
        string path = Path.Combine(Path.GetDirectoryName(game.SavePath)!, "friend.ghost");
        var samples = Enumerable.Range(0, 50).Select(i => new GhostSample(0f, 0f, i * 4f, 'r')).ToArray();
        var ghost = new GhostFile { track = which.StartsWith("daily", StringComparison.Ordinal) || which.StartsWith("seed", StringComparison.Ordinal) ? which : "daily " + Day, samples = samples };
        byte[] bytes = ghost.Bytes();
        if (which == "damaged") bytes[40] ^= 0x04;
        if (which == "cut") bytes = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(path, bytes);
        GhostRace.fileToRace = path;

        game.Click("DailyButton");
        game.Run(2f);
        game.Expect(game.Log.Warnings.Any(w => w.Message.Contains(says, StringComparison.Ordinal) && w.Message.Contains("goes on without a ghost", StringComparison.Ordinal)),
            $"a message saying the ghost {says}");
        game.Expect(game.State == GameGlobals.GameRunningStateName && game.Runner.Z > 40f && !game.IsShown("GhostPanel"), "the run going on, without a ghost");
    }
}
