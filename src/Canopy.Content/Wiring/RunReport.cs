using System.Globalization;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Prints one line when a run ends, whoever played it (a player, the built-in player, a replay):
/// <c>run n ended: score s, coins c, distance d</c>. A replay is checked against its recording by
/// these lines, so they come from this one place that sees every end: the runner's fall and the
/// run given up from the pause screen. The attract mode's demos are not the player's runs and
/// print nothing.
/// </summary>
public sealed class RunReport : Behaviour
{
    private const string Ended = " ended: score ";

    public Achievements? score;
    public AttractMode? attract;

    /// <summary>The player's runs started so far; the next run's number is one more.</summary>
    [Runtime] public int runsStarted;

    // A run is under way and has not been reported yet.
    [Runtime] private bool _running;

    /// <summary>The running state calls this as a run begins.</summary>
    public void runStarted()
    {
        if (attract.IsAlive() && attract!.inDemo) return;
        runsStarted++;
        _running = true;
        // Before the running state resets the track: the run's track is seeded by its number.
        if (GameGlobals.Instance?.trackGenerator is { } track) track.runNumber = runsStarted;
    }

    /// <summary>The runner fell, or the run was given up: reports it once.</summary>
    public void runEnded()
    {
        if (!_running) return;
        _running = false;
        Numbers(out int points, out int coins, out float distance);
        Log.Info(Line(runsStarted, points, coins, distance));
    }

    /// <summary>Where the game stands now: the run under way with its numbers so far, or none (a replay compares its last frame by this).</summary>
    public string Standing()
    {
        if (!_running) return $"no run under way ({GameGlobals.Instance?.currentGameState ?? "no state"})";
        Numbers(out int points, out int coins, out float distance);
        return string.Create(CultureInfo.InvariantCulture, $"run {runsStarted} under way: score {points}, coins {coins}, distance {distance:0.0}");
    }

    /// <summary>The line for a run: the distance in units with one decimal.</summary>
    public static string Line(int run, int score, int coins, float distance)
        => string.Create(CultureInfo.InvariantCulture, $"run {run}{Ended}{score}, coins {coins}, distance {distance:0.0}");

    /// <summary>Whether a log line is one of these (what replays compare).</summary>
    public static bool IsRunLine(string line)
        => line.StartsWith("run ", StringComparison.Ordinal) && line.Contains(Ended, StringComparison.Ordinal);

    // The distance is how far along the track the runner got.
    private void Numbers(out int points, out int coins, out float distance)
    {
        var player = GameGlobals.Instance?.player;
        distance = player.IsAlive() ? player!.transform.position.Z : 0f;
        points = score.IsAlive() ? score!.currentScore : 0;
        coins = score.IsAlive() ? score!.currentCoins : 0;
    }

    /// <summary>
    /// Hooks the report into the flow: numbered as the running state starts a run, reported when the
    /// runner falls and when the run is given up (before the reset clears the run's numbers). A fall
    /// is reported just before the game-over state: after whatever else pays into the run's coins,
    /// before the state saves and shows them.
    /// </summary>
    public static RunReport Wire(Controller runner, Achievements score, GameState running, GameState leaveRun, GameState gameOver)
    {
        var report = new SceneObject("RunReport").AddComponent<RunReport>();
        report.score = score;
        running.Events!.List!.Insert(0, Bind.Call(report, nameof(runStarted)));
        leaveRun.Events!.List!.Insert(0, Bind.Call(report, nameof(runEnded)));
        var falls = runner.onGameOver.storedListeners;
        int over = falls.FindIndex(l => l.target == gameOver);
        falls.Insert(over < 0 ? falls.Count : over, new StoredListener(report, nameof(runEnded)));
        return report;
    }
}
