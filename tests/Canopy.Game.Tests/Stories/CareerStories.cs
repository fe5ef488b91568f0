/*
 * Fills or damages the career file before the game boots, then opens the career window and
 * compares what it draws with what was written. The first test keeps five runs and checks bars,
 * dots, marker and texts against them; the second writes a broken file and follows it until a new
 * one holds a run. CareerRecords keeps its records in statics, so ResetStatics is called wherever
 * the next read has to come from the disk.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>CAREER on the opening screen: the last runs as a chart read from the career file, the daily bests, the totals.</summary>
public class CareerStories
{
    [Fact]
    public void The_chart_shows_each_kept_run_in_proportion_with_the_best_marked_and_the_daily_bests_by_date()
    {
        // These totals are deliberately not those of the runs below, whose scores add up to 2300
        // and coins to 185, so the totals line can be right only if it is read from the save.
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.TotalScore, 5000), (StoredKeys.TotalCoins, 700), (StoredKeys.HighScore, 900));
        // Score, coins, distance and day, the day being 0 for a run that is not a daily one. Two
        // runs share 20270104, with 600 and 300, so that day has to show the better one.
        var runs = new[]
        {
            new RunEntry(400, 30, 800, 0), new RunEntry(900, 80, 1500, 20270103), new RunEntry(100, 5, 200, 0),
            new RunEntry(600, 60, 1100, 20270104), new RunEntry(300, 10, 600, 20270104),
        };
        foreach (var r in runs) CareerRecords.Keep(r);
        CareerRecords.ResetStatics();   // read from the file, as a new session does
        game.Boot();

        game.Click("CareerButton");
        game.Expect(game.IsOnTop("CareerWindow/window/title"), "the career window in front");
        var window = SceneObject.FindObjectsOfType<CareerWindow>(includeInactive: true).Single();
        // The window holds its bars ready made and switches on as many as it needs, so the active
        // ones are counted; they stand in the order in which the runs were kept.
        var shownBars = window.bars.Where(b => b.sceneObject.activeInHierarchy).ToList();
        game.Expect(shownBars.Count == runs.Length, $"a bar for each of the {runs.Length} runs kept (shown {shownBars.Count})");
        for (int i = 0; i < runs.Length; i++)
        {
            // Heights are measured against the largest value of their own kind, 900 for scores and
            // 80 for coins, so a score and a coin count cannot be compared by height.
            float expected = window.BarHeight(runs[i].score, 900);
            game.Expect(MathF.Abs(shownBars[i].sizeDelta.Y - expected) < 0.01f, $"run {i + 1}'s bar {expected:0.0} tall for {runs[i].score} of 900");
            float dot = window.BarHeight(runs[i].coins, 80);
            game.Expect(MathF.Abs(window.coinDots[i].anchoredPosition.Y - dot) < 0.01f, $"run {i + 1}'s coins dot at {dot:0.0} for {runs[i].coins} of 80");
        }
        // The expected heights above come from the window's own BarHeight, so this compares the
        // bars with each other as well: 400 below 900, and 100 below 400.
        game.Expect(shownBars[0].sizeDelta.Y < shownBars[1].sizeDelta.Y && shownBars[2].sizeDelta.Y < shownBars[0].sizeDelta.Y, "bars in order of the runs' scores");
        game.Expect(MathF.Abs(window.bestMarker!.anchoredPosition.X - shownBars[1].anchoredPosition.X) < 0.01f && game.IsShown("bestMarker"), "the best run marked");
        game.Expect(game.Label("Chart/best") == "TOP RUN 900", "the best run's score over the chart");
        game.Expect(game.Label("DailyBests/day0") == "2027-01-04   600   1100 m" && game.Label("DailyBests/day1") == "2027-01-03   900   1500 m",
            "the daily bests by date, newest first");
        game.Expect(game.Label("Totals/totals") == "TOTAL SCORE 5000   TOTAL COINS 700   BEST 900", "the totals");

        game.Press(Key.Escape);
        game.Expect(!game.IsShown("CareerWindow"), "the back key to close the window");
        game.Expect(game.IsOnTop("PlayButton"), "the opening screen back in front");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_damaged_career_file_is_set_aside_with_a_message_the_window_says_there_are_no_runs_and_the_next_run_starts_it_afresh()
    {
        using var game = new ScenePlayer().AsReturningPlayer();
        string file = CareerRecords.PathFor(game.SavePath);
        // The text promises two runs and gives one field of the first, so it cannot be read whole.
        // It is written before Boot, to be there when the career is first read.
        File.WriteAllText(file, "# canopy-store 2\nruns=2\nrun.0.score=50\n# end 2 deadbeef\n");
        game.Boot();

        game.Click("CareerButton");
        game.Expect(game.Label("Chart/note") == CareerWindow.NoRunsText && game.Label("DailyBests/day0") == "No daily runs yet", "an empty career, said so");
        game.Expect(game.Log.Warnings.Any(w => w.Message.Contains(file, StringComparison.Ordinal)), "a warning that names the damaged file");
        game.Expect(Directory.GetFiles(Path.GetDirectoryName(file)!).Any(f => f.Contains("-career.txt.damaged-", StringComparison.Ordinal)), "the damaged file kept aside");
        game.Press(Key.Escape);

        game.Click("PlayButton");
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 60f, "the runner to run into something");
        // Forgets the records held in memory, so the count below shows that the run reached the
        // disk.
        CareerRecords.ResetStatics();
        game.Expect(CareerRecords.Runs().Count == 1, "the run kept in a new career file");
    }
}
