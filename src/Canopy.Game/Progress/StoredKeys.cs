using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Every key the game keeps in the key-value store, with the value a read gives when the key is absent.
/// One table, so that writers and readers cannot drift apart on a name or a default.
/// </summary>
public static class StoredKeys
{
    /// <summary>0 until the first start has written the defaults below.</summary>
    public const string FirstStart = "firstStart";
    /// <summary>1 = sound on, 0 = sound off.</summary>
    public const string Audio = "audio";
    public const string HighScore = "highscore";
    /// <summary>Career coins: the shop's currency.</summary>
    public const string TotalCoins = "totalCoins";
    public const string TotalScore = "totalScore";
    /// <summary>Identifier (shop position) of the playing character.</summary>
    public const string SelectedCharacter = "selected_character";
    /// <summary>1 = the tutorial run has been completed.</summary>
    public const string Tutorial = "tutorial";
    /// <summary>Written once at the first start, never read.</summary>
    public const string RateComplete = "rate_complete";
    /// <summary>Written once at the first start, never read.</summary>
    public const string RatePeak = "rate_peak";
    /// <summary>Advert pacing values written at the first start; nothing reads them.</summary>
    public const string AdvertInterval = "advert_interval";
    public const string AdvertCounter = "advert_counter";

    // First-start values, written in this order when "firstStart" reads 0: firstStart, rate_complete,
    // rate_peak, audio, highscore, advert_interval, advert_counter.
    public const int FirstStartWritten = 1;
    public const int RateCompleteFirstStart = 0;
    public const int RatePeakFirstStart = 16;
    public const int AdvertIntervalFirstStart = 5;
    public const int AdvertCounterFirstStart = 0;

    public const int FirstStartDefault = 0;
    public const int AudioDefault = 1;
    public const int HighScoreDefault = 0;
    public const int TotalCoinsDefault = 0;
    public const int TotalScoreDefault = 0;
    public const int SelectedCharacterDefault = 0;
    public const int CharacterUnlockedDefault = 0;
    public const int TutorialDefault = 0;
    /// <summary>A toggle button's own key reads 0 (off) when absent.</summary>
    public const int ToggleDefault = 0;

    /// <summary>
    /// A career total ("totalCoins", "totalScore", "highscore") changed by <paramref name="amount"/>
    /// (negative for a price), held between 0 and int.MaxValue: a total never wraps around.
    /// </summary>
    public static int AddToTotal(int total, long amount) => (int)Math.Clamp(total + amount, 0L, int.MaxValue);

    /// <summary>
    /// Reads a career total. A negative one cannot have been earned: it is damage, reported with a
    /// copy of the save kept aside, and the key starts again from <paramref name="defaultValue"/>.
    /// </summary>
    public static int ReadTotal(string key, int defaultValue)
    {
        int value = KeyValueStore.GetInt(key, defaultValue);
        if (value >= 0) return value;
        KeyValueStore.ReplaceDamagedValue(key, defaultValue, "a total is never negative");
        return defaultValue;
    }

    /// <summary>"character" + identifier + "_unlocked": 1 once the character at that shop position is bought.</summary>
    public static string CharacterUnlocked(int identifier)
        => "character" + identifier.ToString(CultureInfo.InvariantCulture) + "_unlocked";
}
