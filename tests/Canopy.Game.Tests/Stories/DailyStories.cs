using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// DAILY lays the day's track: every player of the day meets the same segments with the same things
/// on them, whatever they do and whatever their session's seed, and the log names the day's track.
/// </summary>
public class DailyStories
{
    private const string Day = "2027-01-04";

    private sealed record Played(string DigestLine, IReadOnlyList<string> DigestSegments, List<string> Laid);

    /// <summary>One session of the day: DAILY, then played by the pilot, one player weaving and jumping as well.</summary>
    private static Played PlayTheDay(string date, int seed, bool weave, params (string file, string text)[] ownSegments)
    {
        using var game = new ScenePlayer(seed: seed).AsReturningPlayer();
        if (ownSegments.Length > 0) game.WithPlayerSegments(ownSegments);
        DailyJungle.today = date;
        game.Boot();
        var generator = game.Hub.trackGenerator!;
        // Every segment laid, by where it starts: the run's own track in the order it came.
        var laid = new SortedDictionary<float, string>();
        var onTrack = new List<SceneObject>();
        // Watched from the click on: the track behind the menu is not the day's.
        game.Click("DailyButton");
        game.EachFrame(() =>
        {
            generator.getActiveTracks(onTrack);
            foreach (var s in onTrack) laid[s.transform.position.Z] = s.GetComponent<Game.Track>()!.ID;
        });
        var pilot = new Pilot(game) { useKeys = true };
        int frame = 0;
        while (game.State == GameGlobals.GameRunningStateName && game.Runner.Z < 2500f && frame < 60 * 90)
        {
            if (weave && frame % 47 == 0) game.Press(frame % 94 == 0 ? Key.W : Key.A);
            else pilot.Play();
            frame++;
        }
        var line = game.Log.Entries.Select(e => e.Message).Single(m => m.StartsWith($"daily {date}: track ", StringComparison.Ordinal));
        game.Expect(System.Text.RegularExpressions.Regex.IsMatch(line, "^daily \\d{4}-\\d\\d-\\d\\d: track [0-9a-f]{16}$"), $"the day's line in its written form: \"{line}\"");
        game.ExpectNoErrors();
        return new Played(line, generator.dailyDigest!.segments, laid.Values.ToList());
    }

    // A segment of the player's own that fits anywhere: a plain run lays it sooner or later.
    private const string Own = "segment my_fences\nkind regular\nlength 200\nspawn everywhere\n"
                               + "ground cube at 0 -0.5 100 size 20 1 200 colour #6b8e3a\n"
                               + "place BarrierDown at -6 0 100\nplace BarrierDown at 0 0 100\nplace BarrierDown at 6 0 100\n";

    [Fact]
    public void A_player_with_segments_of_their_own_meets_the_same_daily_track_as_everyone()
    {
        var plain = PlayTheDay(Day, seed: 7, weave: false);
        var withOwn = PlayTheDay(Day, seed: 7, weave: false, ("fences.seg", Own));

        Assert.Equal(plain.DigestLine, withOwn.DigestLine);
        Assert.DoesNotContain("my_fences", withOwn.DigestSegments);
        Assert.DoesNotContain("my_fences", withOwn.Laid);
        int common = Math.Min(plain.Laid.Count, withOwn.Laid.Count);
        Assert.True(common >= 5, $"both runs went some way ({plain.Laid.Count} and {withOwn.Laid.Count} segments)");
        Assert.Equal(plain.Laid.Take(common), withOwn.Laid.Take(common));
    }

    [Fact]
    public void Two_players_of_one_day_meet_the_same_track_whatever_they_do_and_another_day_lays_another()
    {
        var first = PlayTheDay(Day, seed: 7, weave: false);
        var second = PlayTheDay(Day, seed: 99_001, weave: true);
        var nextDay = PlayTheDay("2027-01-05", seed: 7, weave: false);

        Assert.Equal(first.DigestLine, second.DigestLine);
        Assert.Equal(first.DigestSegments, second.DigestSegments);
        Assert.Equal(DailyJungle.DigestSegments, first.DigestSegments.Count);
        // What each laid, as far as both got: the same segments in the same places, and the digest's.
        int common = Math.Min(first.Laid.Count, second.Laid.Count);
        Assert.True(common >= 5, $"both runs went some way ({first.Laid.Count} and {second.Laid.Count} segments)");
        Assert.Equal(first.Laid.Take(common), second.Laid.Take(common));
        Assert.Equal(first.DigestSegments.Take(common), first.Laid.Take(common));

        Assert.NotEqual(first.DigestLine.Split(": track ")[1], nextDay.DigestLine.Split(": track ")[1]);
        Assert.NotEqual(first.DigestSegments, nextDay.DigestSegments);
    }
}

/// <summary>The end of a daily run: the day's best, the run's place in its day, SHARE; every run kept in the career.</summary>
public class DailyCardStories
{
    private const string Day = "2027-01-04";

    private static (int points, int metres) CrashAndWaitForTheCard(ScenePlayer game)
    {
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 60f, "the runner to run into something");
        var score = game.Hub.achievements!;
        var result = (score.currentScore + score.currentCoins * score.bonusCoins, (int)game.Runner.Z);
        game.RunUntil(() => game.IsShown("GameOverButtons"), 10f, "the card's buttons");
        return result;
    }

    [Fact]
    public void A_daily_runs_card_shows_the_days_best_and_place_and_shares_one_line_and_a_plain_runs_card_does_not()
    {
        using var game = new ScenePlayer().AsReturningPlayer();
        DailyJungle.today = Day;
        game.Boot();

        game.Click("DailyButton");
        var first = CrashAndWaitForTheCard(game);
        game.Expect(game.IsShown("DailyStrip"), "the day's strip under the card");
        game.Expect(game.Label("DailyStrip/dayBest") == $"DAY'S BEST {first.points}" && game.Label("DailyStrip/dayPlace") == "1ST OF 1 TODAY",
            $"the first run of the day as the day's best, {first.points}");
        game.Click("ShareButton");
        string line = $"Canopy daily {Day}: {first.points} points, {first.metres} m";
        game.Expect(game.Log.Entries.Any(e => e.Message == "Shared: " + line), $"SHARE to hand over \"{line}\"");

        game.Click("PlayAgainButton");
        var second = CrashAndWaitForTheCard(game);
        int best = Math.Max(first.points, second.points);
        // Only a run of the day that scored more puts this one lower.
        string place = second.points >= first.points ? "1ST OF 2 TODAY" : "2ND OF 2 TODAY";
        game.Expect(game.Label("DailyStrip/dayBest") == $"DAY'S BEST {best}" && game.Label("DailyStrip/dayPlace") == place,
            $"PLAY AGAIN to stay on the day: best {best}, {place}");

        game.Click("ContinueButton");
        game.Click("PlayButton");
        var plain = CrashAndWaitForTheCard(game);
        game.Expect(!game.IsShown("DailyStrip"), "no day's strip after a run of the seed");

        // What the career file holds, read back as a restart would.
        var runs = CareerRecords.Runs();
        game.Expect(runs.Select(r => (r.score, r.day)).SequenceEqual(new[] { (first.points, 20270104), (second.points, 20270104), (plain.points, 0) }),
            "the three runs kept in order, two of them the day's");
        game.Expect(CareerRecords.DailyBests().SequenceEqual(new[] { (20270104, best, best == first.points ? first.metres : second.metres) }), "the day's best kept");
        game.ExpectNoErrors();
    }
}

/// <summary>A run of a seed lays its seed's track for its number: the runs before it and the way back to the menu do not move it.</summary>
public class SeedTrackStories
{
    private static List<string> SecondRunsTrack(bool longFirstRun, bool throughTheMenu)
    {
        using var game = new ScenePlayer(seed: 4242).AsReturningPlayer().Boot();
        game.Click("PlayButton");
        if (longFirstRun)
        {
            var pilot = new Pilot(game) { useKeys = true };
            pilot.PlayUntil(() => game.Runner.Z > 1200f, 60f, "the first run to get far");
        }
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 60f, "the first run to end");
        game.RunUntil(() => game.IsShown("GameOverButtons"), 10f, "the card's buttons");
        if (throughTheMenu)
        {
            game.Click("ContinueButton");
            game.Click("PlayButton");
        }
        else game.Click("PlayAgainButton");
        game.Run(0.5f);
        game.Expect(game.Hub.trackGenerator!.trackKey == "seed 4242 run 2", $"the second run on its own track (on {game.Hub.trackGenerator.trackKey})");
        var laid = new List<SceneObject>();
        game.Hub.trackGenerator.getActiveTracks(laid);
        return laid.OrderBy(s => s.transform.position.Z).Select(s => $"{s.GetComponent<Game.Track>()!.ID}@{s.transform.position.Z}").ToList();
    }

    [Fact]
    public void The_second_run_of_a_seed_lays_the_same_track_however_the_first_went_and_whichever_way_it_was_started()
    {
        var quick = SecondRunsTrack(longFirstRun: false, throughTheMenu: false);
        Assert.True(quick.Count >= 2);
        Assert.Equal(quick, SecondRunsTrack(longFirstRun: true, throughTheMenu: true));
    }
}
