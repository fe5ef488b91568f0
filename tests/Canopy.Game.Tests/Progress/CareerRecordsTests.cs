/*
 * Runs the career records against a real store file in a temporary folder made for each test. The
 * constructor opens the store there, and the career file's path is worked out from the store's
 * path, so both land in that folder. Tests add runs through Keep and look at the standing it
 * returns, or read back through Runs and DailyBests. Calling Reopen between the two drops what is
 * held in memory, so the read has to come from disk.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Progress;

/// <summary>The career file beside the save: bounded, read back as written, a damaged one set aside.</summary>
public sealed class CareerRecordsTests : GameTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "canopy-career-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_folder, DataFolder.StoreFileName);

    public CareerRecordsTests()
    {
        Directory.CreateDirectory(_folder);
        KeyValueStore.Open(StorePath);
    }

    public override void Dispose()
    {
        // The base class is disposed before the folder goes. A folder that cannot be deleted for
        // an IOException is left behind rather than failing the test; other exceptions still
        // surface.
        base.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>As the next start reads it: the file opened afresh.</summary>
    private static void Reopen() => CareerRecords.ResetStatics();

    [Fact]
    public void A_copy_that_plays_without_saving_writes_no_career_into_the_folder_another_copy_holds()
    {
        // Replaces the store the constructor opened with one that holds its writes back. The run
        // must still count in memory, while no career file appears.
        KeyValueStore.Open(StorePath, writesHeldBackBecause: "the data folder is in use by another copy of Canopy");
        Reopen();
        CareerRecords.Keep(new RunEntry(300, 1, 90, 20270104));
        Assert.Single(CareerRecords.Runs());
        Assert.False(File.Exists(CareerRecords.PathFor(StorePath)), "the career file written by the copy that does not save");
    }

    [Fact]
    public void The_last_hundred_runs_are_kept_oldest_first_and_read_back_after_a_restart()
    {
        // Keeps 107 runs, so the first 7 fall out: the oldest left is run 8 (80, 8, 24) and the
        // newest run 107 (1070, 107, 321). A day of 0 marks a run that belongs to no day.
        for (int i = 1; i <= CareerRecords.MaxRuns + 7; i++) CareerRecords.Keep(new RunEntry(i * 10, i, i * 3, 0));
        Reopen();
        var runs = CareerRecords.Runs();
        Assert.Equal(CareerRecords.MaxRuns, runs.Count);
        Assert.Equal(new RunEntry(80, 8, 24, 0), runs[0]);
        Assert.Equal(new RunEntry(1070, 107, 321, 0), runs[^1]);
        Assert.True(File.Exists(CareerRecords.PathFor(StorePath)));
    }

    [Fact]
    public void A_days_place_counts_the_better_runs_of_that_day_only_and_its_best_keeps_the_distance()
    {
        Assert.Equal(new DayStanding(300, 90, 1, 1), CareerRecords.Keep(new RunEntry(300, 1, 90, 20270104)));
        // The standing gives the day's best score, that run's distance, this run's place and the
        // day's run count. Here 200 comes second of 2 and the best stays 300 over 90.
        Assert.Equal(new DayStanding(300, 90, 2, 2), CareerRecords.Keep(new RunEntry(200, 1, 70, 20270104)));
        Assert.Null(CareerRecords.Keep(new RunEntry(9000, 1, 900, 0)));                    // a run of a seed: no day
        Assert.Equal(new DayStanding(900, 400, 1, 1), CareerRecords.Keep(new RunEntry(900, 1, 400, 20270105)));
        Assert.Equal(new DayStanding(500, 120, 1, 3), CareerRecords.Keep(new RunEntry(500, 1, 120, 20270104)));
        Reopen();
        Assert.Equal(new[] { (20270104, 500, 120), (20270105, 900, 400) }, CareerRecords.DailyBests());
    }

    [Fact]
    public void Past_sixty_days_the_oldest_day_is_dropped()
    {
        var first = new DateOnly(2026, 1, 1);
        // The bound is inclusive, so this makes one day more than is kept and pushes out 20260101.
        for (int i = 0; i <= CareerRecords.MaxDays; i++)
        {
            var d = first.AddDays(i);
            CareerRecords.Keep(new RunEntry(i + 1, 0, 1, d.Year * 10000 + d.Month * 100 + d.Day));
        }
        var bests = CareerRecords.DailyBests();
        Assert.Equal(CareerRecords.MaxDays, bests.Count);
        Assert.Equal(20260102, bests[0].day);
        // The kept days go on as before: the second day's run of 2 is still its best.
        Assert.Equal(new DayStanding(2, 1, 2, 2), CareerRecords.Keep(new RunEntry(1, 0, 1, 20260102)));
    }

    [Theory]
    [InlineData("# canopy-store 2\nruns=3\nrun.0.score=5\n# end 2 00000000\n")]   // the checksum does not match
    [InlineData("# canopy-store 2\nruns=3\nrun.0.sc")]                              // cut short
    [InlineData("not a career at all\n")]
    public void A_damaged_career_file_is_set_aside_with_a_warning_and_the_career_starts_afresh(string text)
    {
        // Written before the first read, because it is the call to Runs that finds the damage,
        // warns and moves the file aside.
        File.WriteAllText(CareerRecords.PathFor(StorePath), text);
        Assert.Empty(CareerRecords.Runs());
        Assert.Contains(log.Warnings, w => w.Message.Contains(CareerRecords.PathFor(StorePath), StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(_folder), f => f.Contains("-career.txt.damaged-", StringComparison.Ordinal));

        CareerRecords.Keep(new RunEntry(42, 1, 10, 0));
        Reopen();
        Assert.Equal(new[] { new RunEntry(42, 1, 10, 0) }, CareerRecords.Runs());
    }
}
