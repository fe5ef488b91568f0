using Canopy.Engine;
using Canopy.Game.Tests.Presentation;

namespace Canopy.Game.Tests.Flow;

/// <summary>
/// The first-start defaults on a save that lost its "firstStart" line (or has it at 0): what the save
/// still holds is the player's, and only the missing keys get their first-start values.
/// </summary>
public sealed class FirstStartDefaultsTests : GameTest
{
    private static readonly (string key, int value)[] FirstStartValues =
    {
        ("firstStart", 1), ("rate_complete", 0), ("rate_peak", 16), ("audio", 1), ("highscore", 0),
        ("advert_interval", 5), ("advert_counter", 0),
    };

    public static TheoryData<string> SavesWithoutAFirstStart() => new()
    {
        "highscore=5000 audio=0 totalCoins=765 tutorial=1",
        "firstStart=0 highscore=300 rate_peak=3",
        "rate_complete=7 rate_peak=8 audio=0 highscore=1 advert_interval=9 advert_counter=2",
        "highscore=0 totalScore=12",
    };

    [Theory]
    [MemberData(nameof(SavesWithoutAFirstStart))]
    public void Each_default_goes_only_where_its_key_is_missing(string save)
    {
        var before = save.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        foreach (var (key, value) in before) KeyValueStore.SetInt(key, value);

        TestHub.Create(false);

        Assert.Equal(1, KeyValueStore.GetInt("firstStart"));
        foreach (var (key, value) in before.Where(kv => kv.Key != "firstStart"))
            Assert.Equal((key, value), (key, KeyValueStore.GetInt(key, -1)));
        foreach (var (key, value) in FirstStartValues.Where(d => !before.ContainsKey(d.key)))
            Assert.Equal((key, value), (key, KeyValueStore.GetInt(key, -1)));
    }
}
