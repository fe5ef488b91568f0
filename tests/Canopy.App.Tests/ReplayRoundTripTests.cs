/*
 * Plays the game through its command line and judges it by exit code, printed text and the files
 * it leaves. A test records a session with one App call, or writes the recording by hand, then
 * replays it with another. Folder prepares a data directory for each call and RunLines reduces the
 * output to the lines worth comparing. The recording has to exist before the replay starts, and
 * both sides keep separate folders so their saves can be set side by side.
 */
using Canopy.App.Replay;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>
/// The App as a player runs it, in a process of its own: an autoplayed session is recorded, its
/// replay prints the same run-ended lines and leaves the same save, byte for byte; a replay of a
/// tampered recording says where it parts from it; a damaged recording is refused with its line.
/// Headless, the sounds are clips of their lengths only: made by nobody, cached nowhere.
/// </summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    /// <summary>
    /// Given only to the folder a session is played in. Replay folders start empty, so a matching
    /// replay cannot have taken its starting state from there.
    /// </summary>
    private const string ReturningSave = "# canopy-store 1\nfirstStart=1\ntutorial=1\naudio=1\ntotalCoins=5000\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-roundtrip-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The refusal test writes its recording straight into this folder, and File.WriteAllText
    /// creates no missing directories.
    /// </summary>
    public ReplayRoundTripTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_autoplayed_session_replays_to_the_same_run_ends_and_the_same_save()
    {
        string recording = Path.Combine(_dir, "session.txt");
        string played = Folder("played", ReturningSave), replayed = Folder("replayed", null);

        var session = App("--headless", "--autoplay", "--seconds", "240", "--seed", "5", "--data-dir", played, "--record", recording);
        // Asserted through Assert.True so that a failure shows the whole output of the process,
        // not just two differing numbers.
        Assert.True(session.code == 0, session.output);
        var runs = RunLines(session.output);
        // Without this, two empty lists would compare equal below and the test would prove
        // nothing.
        Assert.True(runs.Count >= 2, "the session should end a few runs to compare:\n" + session.output);
        // Nothing is heard headless: no sound is made, so none is cached either.
        Assert.Empty(Directory.GetFiles(played, "*.cache"));

        var replay = App("--headless", "--replay", recording, "--data-dir", replayed);
        Assert.True(replay.code == 0, replay.output);
        Assert.Equal(runs, RunLines(replay.output));
        // 240 seconds at 60 frames each give 14400, so this number has to change along with
        // --seconds.
        Assert.Contains($"Replay matches its recording: {runs.Count} run end(s), the last frame and the save alike after 14400 frames.", replay.output);
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, DataFolder.StoreFileName)),
            File.ReadAllBytes(Path.Combine(replayed, ReplaySession.ReplayStoreFileName)));
        Assert.False(File.Exists(Path.Combine(replayed, DataFolder.StoreFileName)), "a replay must not touch the player's own save");
    }

    [Fact]
    public void A_daily_session_replays_on_its_own_day_whatever_day_it_is_replayed_on()
    {
        string recording = Path.Combine(_dir, "daily.txt");
        var session = App("--headless", "--autoplay", "--seconds", "150", "--seed", "5", "--daily", "2027-01-04", "--data-dir", Folder("played", ReturningSave), "--record", recording);
        Assert.True(session.code == 0, session.output);
        var runs = RunLines(session.output);
        Assert.True(runs.Count >= 2, "the session should end a few runs, the later ones racing the day's ghost:\n" + session.output);
        // Compared with whole lines of the recording, not with part of one.
        Assert.Contains("daily 2027-01-04", File.ReadAllLines(recording));

        // No --daily here: the day can only come from the recording.
        var replay = App("--headless", "--replay", recording, "--data-dir", Folder("replayed", null));
        Assert.True(replay.code == 0, replay.output);
        Assert.Equal(runs, RunLines(replay.output));
        // Single throws unless exactly one line starts this way, so a missing or doubled line
        // fails too.
        string day = session.output.Split('\n').Single(l => l.StartsWith("daily 2027-01-04: track ", StringComparison.Ordinal));
        Assert.Contains(day, replay.output);
    }

    [Fact]
    public void A_replay_that_plays_out_differently_says_where_and_fails()
    {
        string recording = Path.Combine(_dir, "session.txt");
        var session = App("--headless", "--autoplay", "--seconds", "30", "--seed", "5", "--data-dir", Folder("played", ReturningSave), "--record", recording);
        Assert.True(session.code == 0, session.output);
        var lines = File.ReadAllLines(recording);
        // Only a line reading exactly "seed 5" is changed. With another --seed above, nothing
        // would be altered, the replay would match and the test would fail.
        File.WriteAllLines(recording, lines.Select(l => l == "seed 5" ? "seed 6" : l));

        var replay = App("--headless", "--replay", recording, "--data-dir", Folder("replayed", null));

        // 1 means played but different; a recording refused before play gives 2.
        Assert.True(replay.code == 1, replay.output);
        Assert.Contains($"Replay differs from its recording '{recording}': ", replay.output);
    }

    [Theory]
    [InlineData("# canopy-replay 2\nseed 5\nautoplay on\n1 dt 0.016666668\n2 kee W down\n", "line 5: \"kee\" is not something a frame holds")]
    // Made before the runner's moves came ahead of the frame's physics: it would not play alike.
    [InlineData("# canopy-replay 1\nseed 5\nautoplay on\n1 dt 0.016666668\n2 end\n", "line 1: recorded by an earlier version of the game (version 1; this one plays version 2)")]
    public void A_recording_that_cannot_play_alike_is_refused_with_its_line_and_exit_code_2(string text, string message)
    {
        string recording = Path.Combine(_dir, "session.txt");
        File.WriteAllText(recording, text);

        var replay = App("--headless", "--replay", recording, "--data-dir", Folder("replayed", null));

        Assert.Equal(2, replay.code);
        Assert.Contains($"canopy: replay '{recording}', {message}", replay.output);
        Assert.False(File.Exists(Path.Combine(_dir, "replayed", ReplaySession.ReplayStoreFileName)), "nothing played");
    }

    /// <summary>
    /// A null save leaves the folder without a store file.
    /// </summary>
    private string Folder(string name, string? save)
    {
        string folder = Path.Combine(_dir, name);
        Directory.CreateDirectory(folder);
        if (save != null) File.WriteAllText(Path.Combine(folder, DataFolder.StoreFileName), save);
        return folder;
    }

    /// <summary>
    /// Trimming the carriage return lets the lines compare alike whichever line ending the process
    /// prints.
    /// </summary>
    private static List<string> RunLines(string output)
        => output.Split('\n').Select(l => l.TrimEnd('\r')).Where(Canopy.Content.RunReport.IsRunLine).ToList();

    private static (int code, string output) App(params string[] args) => AppProcess.Run(args);
}
