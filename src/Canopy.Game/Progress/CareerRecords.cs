using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>One run as the career keeps it; <see cref="day"/> is the daily run's date as yyyymmdd, 0 for a run of a seed.</summary>
public readonly record struct RunEntry(int score, int coins, int metres, int day);

/// <summary>Where a run stands among the player's runs of its day, after it was kept.</summary>
public readonly record struct DayStanding(int best, int bestMetres, int place, int runs);

/// <summary>
/// The player's career beside the save: the last runs and every kept day's runs and best. It is a
/// file of its own written by the store's writer (checksummed, written atomically, a damaged one set
/// aside with a warning and started afresh), next to the save and named after it, so a replay's own
/// save has its own career. Bounded: the last <see cref="MaxRuns"/> runs, <see cref="MaxDays"/> days,
/// <see cref="MaxRunsADay"/> scores a day for the places.
/// </summary>
public static class CareerRecords
{
    public const int MaxRuns = 100;
    public const int MaxDays = 60;
    public const int MaxRunsADay = 200;

    private const string RunsKey = "runs", DaysKey = "days";

    private static KeyValueFile? _file;
    private static string? _besideStore;

    internal static void ResetStatics()
    {
        _file = null;
        _besideStore = null;
    }

    /// <summary>The career file beside a save file.</summary>
    public static string PathFor(string storePath)
        => Path.Combine(Path.GetDirectoryName(storePath) ?? ".", Path.GetFileNameWithoutExtension(storePath) + "-career.txt");

    /// <summary>The file, opened the first time it is needed beside the store in use (in memory when the store is).</summary>
    public static KeyValueFile file
    {
        get
        {
            // Opened again when the store is another file (a demo plays on a copy of the save for a while).
            var store = KeyValueStore.Current.Path;
            if (_file != null && _besideStore == store) return _file;
            _besideStore = store;
            // A copy that plays without saving (another holds the folder) writes no career either.
            _file = store == null ? KeyValueFile.InMemory()
                : new KeyValueFile(PathFor(store)) { writesHeldBackBecause = KeyValueStore.Current.writesHeldBackBecause };
            _file.Load();
            return _file;
        }
    }

    /// <summary>Keeps a run and writes the file; for a daily run, where it stands in its day.</summary>
    public static DayStanding? Keep(RunEntry run)
    {
        var f = file;
        int count = Math.Max(0, f.GetInt(RunsKey));
        int slot = count % MaxRuns;
        f.SetInt(RunKey(slot, "score"), run.score);
        f.SetInt(RunKey(slot, "coins"), run.coins);
        f.SetInt(RunKey(slot, "metres"), run.metres);
        f.SetInt(RunKey(slot, "day"), run.day);
        f.SetInt(RunsKey, count == int.MaxValue ? MaxRuns : count + 1);

        DayStanding? standing = null;
        if (run.day > 0) standing = KeepInDay(f, run);
        f.Save();
        return standing;
    }

    private static DayStanding KeepInDay(KeyValueFile f, RunEntry run)
    {
        string day = run.day.ToString(CultureInfo.InvariantCulture);
        int runs = Math.Max(0, f.GetInt(DayKey(day, "runs")));
        // A day older than every kept one is not kept: its run still has a standing, of its own.
        if (runs == 0 && !AddDay(f, run.day)) return new DayStanding(run.score, run.metres, 1, 1);
        // The place counts the runs of the day kept so far that scored more.
        int better = 0;
        int kept = Math.Min(runs, MaxRunsADay);
        for (int i = 0; i < kept; i++)
            if (f.GetInt(DayKey(day, "s" + i.ToString(CultureInfo.InvariantCulture))) > run.score) better++;
        if (runs < MaxRunsADay) f.SetInt(DayKey(day, "s" + runs.ToString(CultureInfo.InvariantCulture)), run.score);
        f.SetInt(DayKey(day, "runs"), runs + 1);
        int best = f.GetInt(DayKey(day, "best"), -1);
        if (runs == 0 || run.score > best)
        {
            f.SetInt(DayKey(day, "best"), run.score);
            f.SetInt(DayKey(day, "metres"), run.metres);
        }
        return new DayStanding(f.GetInt(DayKey(day, "best")), f.GetInt(DayKey(day, "metres")), better + 1, runs + 1);
    }

    // The kept days are listed as d0..dN-1, oldest first; a new one past the bound drops the oldest.
    private static bool AddDay(KeyValueFile f, int date)
    {
        var days = Days(f);
        days.Add(date);
        days.Sort();
        while (days.Count > MaxDays)
        {
            string old = days[0].ToString(CultureInfo.InvariantCulture);
            f.DeleteKey(DayKey(old, "runs"));
            f.DeleteKey(DayKey(old, "best"));
            f.DeleteKey(DayKey(old, "metres"));
            for (int i = 0; i < MaxRunsADay; i++) f.DeleteKey(DayKey(old, "s" + i.ToString(CultureInfo.InvariantCulture)));
            days.RemoveAt(0);
        }
        int before = Math.Max(0, f.GetInt(DaysKey));
        for (int i = days.Count; i < before; i++) f.DeleteKey("d" + i.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < days.Count; i++) f.SetInt("d" + i.ToString(CultureInfo.InvariantCulture), days[i]);
        f.SetInt(DaysKey, days.Count);
        return days.Contains(date);
    }

    private static List<int> Days(KeyValueFile f)
    {
        int count = Math.Clamp(f.GetInt(DaysKey), 0, MaxDays + 1);
        var days = new List<int>(count + 1);
        for (int i = 0; i < count; i++)
        {
            int d = f.GetInt("d" + i.ToString(CultureInfo.InvariantCulture));
            if (d > 0 && !days.Contains(d)) days.Add(d);
        }
        return days;
    }

    /// <summary>The kept runs, oldest first (at most <see cref="MaxRuns"/>).</summary>
    public static List<RunEntry> Runs()
    {
        var f = file;
        int count = Math.Max(0, f.GetInt(RunsKey));
        int kept = Math.Min(count, MaxRuns);
        var runs = new List<RunEntry>(kept);
        for (int k = count - kept; k < count; k++)
        {
            int slot = k % MaxRuns;
            runs.Add(new RunEntry(f.GetInt(RunKey(slot, "score")), f.GetInt(RunKey(slot, "coins")), f.GetInt(RunKey(slot, "metres")), f.GetInt(RunKey(slot, "day"))));
        }
        return runs;
    }

    /// <summary>Every kept day's best, oldest first.</summary>
    public static List<(int day, int best, int metres)> DailyBests()
    {
        var f = file;
        var bests = new List<(int, int, int)>();
        foreach (int d in Days(f))
        {
            string day = d.ToString(CultureInfo.InvariantCulture);
            if (f.GetInt(DayKey(day, "runs")) > 0) bests.Add((d, f.GetInt(DayKey(day, "best")), f.GetInt(DayKey(day, "metres"))));
        }
        return bests;
    }

    /// <summary>yyyy-MM-dd as yyyymmdd; 0 for anything else.</summary>
    public static int DayNumber(string? date)
        => date != null && DateOnly.TryParseExact(date, DailyJungle.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.Year * 10000 + d.Month * 100 + d.Day : 0;

    /// <summary>yyyymmdd as yyyy-MM-dd.</summary>
    public static string DateOf(int day)
        => string.Create(CultureInfo.InvariantCulture, $"{day / 10000:0000}-{day / 100 % 100:00}-{day % 100:00}");

    private static string RunKey(int slot, string what) => string.Create(CultureInfo.InvariantCulture, $"run.{slot}.{what}");

    private static string DayKey(string day, string what) => "day." + day + "." + what;
}
