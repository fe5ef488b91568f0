using System.Globalization;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Keeps every run that ends in a fall in the career (the history and, for a daily run, its day),
/// and on the game-over card of a daily run shows the day's best, the run's place among the
/// player's runs of the day and SHARE, which puts one line on the clipboard.
/// </summary>
public sealed class CareerKeeper : Behaviour
{
    public Achievements? score;
    public GhostRace? ghosts;
    public SceneObject? dailyStrip;
    public Text? dayBest;
    public Text? dayPlace;

    /// <summary>The line SHARE puts on the clipboard; empty after a run of a seed.</summary>
    [Runtime] public string shareLine = "";

    /// <summary>The game-over state calls this once the run's numbers are final.</summary>
    public void runOver()
    {
        var player = GameGlobals.Instance?.player;
        int metres = player.IsAlive() ? (int)MathF.Max(0f, player!.transform.position.Z) : 0;
        int points = 0, coins = 0;
        if (score.IsAlive())
        {
            points = score!.runTotal;
            coins = score.currentCoins;
        }
        string? day = DailyJungle.runDate;
        var standing = CareerRecords.Keep(new RunEntry(points, coins, metres, CareerRecords.DayNumber(day)));
        bool daysBest = standing is { } st && st.place == 1;
        if (ghosts.IsAlive()) ghosts!.keepIfBest(points, metres, daysBest);

        bool daily = standing != null && day != null;
        if (dailyStrip.IsAlive()) dailyStrip!.SetActive(daily);
        if (!daily)
        {
            shareLine = "";
            return;
        }
        var s = standing!.Value;
        if (dayBest.IsAlive()) dayBest!.text = string.Create(CultureInfo.InvariantCulture, $"DAY'S BEST {s.best}");
        if (dayPlace.IsAlive()) dayPlace!.text = string.Create(CultureInfo.InvariantCulture, $"{Ordinal(s.place)} OF {s.runs} TODAY");
        shareLine = ShareLine(day!, points, metres);
    }

    public void share()
    {
        if (shareLine.Length > 0) Clipboard.Put(shareLine);
    }

    public static string ShareLine(string day, int points, int metres)
        => string.Create(CultureInfo.InvariantCulture, $"Canopy daily {day}: {points} points, {metres} m");

    private static string Ordinal(int n)
    {
        string suffix = (n % 100) is 11 or 12 or 13 ? "TH" : (n % 10) switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
