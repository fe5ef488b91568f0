using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// One track a day for every player: a daily run seeds the track's stream from its date alone. The
/// host gives today's date (game code reads no clock) and, with --daily, the date every run of the
/// session is of; DAILY on the opening screen starts a run of that day.
/// </summary>
public static class DailyJungle
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>How many segments the digest of a day's track covers.</summary>
    public const int DigestSegments = 50;

    /// <summary>Today's date (UTC) as the host read it; empty when it gave none.</summary>
    public static string today { get; set; } = "";

    /// <summary>Every run of the session is of this day (--daily); null: only DAILY starts one.</summary>
    public static string? sessionDate
    {
        get => _sessionDate;
        set => runDate = _sessionDate = value;
    }

    private static string? _sessionDate;

    /// <summary>The day of the run under way or about to start; null for a run of the seed.</summary>
    public static string? runDate { get; private set; }

    /// <summary>The day DAILY plays: the session's day, else today.</summary>
    public static string? dayToPlay => sessionDate ?? (today.Length > 0 ? today : null);

    /// <summary>DAILY: the next run is the day's.</summary>
    public static void chooseDaily() => runDate = dayToPlay;

    /// <summary>PLAY: the next run is of the seed, unless the whole session is a day's.</summary>
    public static void choosePlain() => runDate = sessionDate;

    internal static void ResetStatics()
    {
        today = "";
        sessionDate = null;
    }

    /// <summary>A date written as yyyy-MM-dd, read strictly; null when it is not one.</summary>
    public static string? Normalize(string text)
        => DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString(DateFormat, CultureInfo.InvariantCulture) : null;

    /// <summary>The track seed of a day: the same for everyone, whatever seed their session has.</summary>
    public static long SeedOf(string date)
    {
        long day = DateOnly.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d.DayNumber : 0;
        return RandomStream.Mix(0x6461_696c_79, day);
    }
}
