using Canopy.Engine;
using Canopy.Game.Tests.Presentation;

namespace Canopy.Game.Tests.Progress;

/// <summary>
/// The career totals at their limits: adding a run never wraps a total around, and a negative total
/// read from the save is damage, reported with a copy of the save kept, and started again from 0.
/// </summary>
public sealed class SavedTotalsTests : GameTest
{
    private const int Max = int.MaxValue;

    public static TheoryData<int, int, int, int, int, int, int> Runs() => new()
    {
        // total coins, run coins, total score, run score => stored coins, stored score, stored record
        { 1000, 15, 5000, 100, 1015, 5130, 130 },
        { Max, 15, 5000, 100, Max, 5130, 130 },
        { Max - 15, 15, Max - 130, 100, Max, Max, 130 },
        { 1000, 15, Max - 10, 100, 1015, Max, 130 },
        { 0, Max, 0, Max, Max, Max, Max },
        { Max, Max, Max, Max, Max, Max, Max },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Saving_a_run_adds_it_to_the_totals_and_stops_at_the_largest_number(
        int totalCoins, int runCoins, int totalScore, int runScore, int coins, int score, int record)
    {
        var keeper = TestHub.Create(true).achievements!;
        keeper.totalCoins = totalCoins;
        keeper.totalScore = totalScore;
        keeper.currentCoins = runCoins;
        keeper.currentScore = runScore;
        keeper.highScoreRecordedPanelTrig = true;

        keeper.saveScores();

        Assert.Equal((coins, score, record),
            (KeyValueStore.GetInt("totalCoins"), KeyValueStore.GetInt("totalScore"), KeyValueStore.GetInt("highscore")));
    }

    [Theory]
    [InlineData(100, -30, 70)]      // a price paid
    [InlineData(20, -30, 0)]        // never below nothing
    [InlineData(Max, 1, Max)]
    [InlineData(Max - 1, 1L << 40, Max)]
    [InlineData(0, 0, 0)]
    public void A_total_changes_within_zero_and_the_largest_number(int total, long amount, int expected)
        => Assert.Equal(expected, StoredKeys.AddToTotal(total, amount));

    [Fact]
    public void A_negative_total_in_the_save_is_reported_kept_in_a_copy_and_started_again_from_zero()
    {
        string folder = Path.Combine(Path.GetTempPath(), "canopy-totals-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            DamagedTotals(folder);
        }
        finally
        {
            KeyValueStore.UseMemory();
            Directory.Delete(folder, recursive: true);
        }
    }

    private void DamagedTotals(string folder)
    {
        string path = Path.Combine(folder, "canopy-store.txt");
        var earlier = new KeyValueFile(path);
        earlier.SetInt("firstStart", 1);
        earlier.SetInt("totalCoins", -5);
        earlier.SetInt("totalScore", 300);
        earlier.SetInt("highscore", -1);
        earlier.Save();
        byte[] damaged = File.ReadAllBytes(path);
        KeyValueStore.Open(path);

        var keeper = TestHub.Create(true).achievements!;
        keeper.minimumHighScore = 100;
        EngineHost.Step();

        Assert.Equal((0, 300, 0), (keeper.totalCoins, keeper.totalScore, keeper.highScore));
        Assert.Equal((0, 300, 100), (KeyValueStore.GetInt("totalCoins", -9), KeyValueStore.GetInt("totalScore"), KeyValueStore.GetInt("highscore")));
        var warnings = log.Warnings.Select(w => w.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"totalCoins\" is -5 (a total is never negative)", warnings[0]);
        Assert.Contains("\"highscore\" is -1", warnings[1]);

        // One copy of the save as it was, and the repaired save written beside it.
        string copy = Assert.Single(Directory.GetFiles(folder, "*.damaged-*"));
        Assert.Contains(copy, warnings[0]);
        Assert.Contains(copy, warnings[1]);
        Assert.Equal(damaged, File.ReadAllBytes(copy));
        var after = new KeyValueFile(path);
        after.Load();
        Assert.Equal((0, 300), (after.GetInt("totalCoins", -9), after.GetInt("totalScore")));
    }
}
