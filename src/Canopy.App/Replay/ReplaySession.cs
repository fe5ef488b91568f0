using Canopy.Content;
using Canopy.Engine;

namespace Canopy.App.Replay;

/// <summary>
/// A session that is recorded (--record) or replayed (--replay). The host calls it around each
/// frame: before it (a replay writes the recorded input and gives the recorded frame length) and
/// after it (a recording notes what the game read). Both keep the run-ended lines the game prints.
///
/// A window's frames last what the real clock says, so a recording keeps every frame's length and
/// a replay plays those lengths back, in the window (paced to them) or headless (as fast as it goes):
/// either way the game sees the same frames. The sound's progress is read by the game too (a
/// charging animal starts its loop somewhere before where it last stood), so recorded and replayed
/// sessions run their mixer on the game's clock, without the sound device.
/// </summary>
internal abstract class ReplaySession : ILogSink, IDisposable
{
    /// <summary>The save a replay plays on, in the data folder: never the player's own.</summary>
    public const string ReplayStoreFileName = "canopy-replay-store.txt";

    protected readonly List<string> runLines = new();

    /// <summary>Opens the recording or the replay the options ask for (null for neither); a file that cannot be used gives an error.</summary>
    public static ReplaySession? Open(AppOptions options, out string? error)
    {
        error = null;
        if (options.RecordPath != null) return Recorder.Create(options, out error);
        if (options.ReplayPath != null) return Player.Create(options, out error);
        return null;
    }

    public virtual bool Replaying => false;

    /// <summary>A replay has played its last frame.</summary>
    public virtual bool Finished => false;

    /// <summary>The save this session plays on.</summary>
    public abstract string StorePath(string folder);

    /// <summary>The store is open and the seed chosen: the session starts.</summary>
    public virtual void Begin(int seed) => Log.AddSink(this);

    /// <summary>Before a frame: the length the frame is to have.</summary>
    public virtual float BeforeFrame(float liveDelta) => liveDelta;

    /// <summary>After a frame (the game has read its input).</summary>
    public virtual void AfterFrame() { }

    /// <summary>The host paused the run for a lost focus before the coming frame.</summary>
    public virtual void HostPaused() { }

    /// <summary>The game has stopped and saved: closes the recording, or checks the replay. Returns the exit code.</summary>
    public abstract int Finish(int code);

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info && RunReport.IsRunLine(entry.Message)) runLines.Add(entry.Message);
    }

    public virtual void Dispose() => Log.RemoveSink(this);

    /// <summary>Where the game stands after the last frame (the run under way and its numbers), or null without a game.</summary>
    protected static string? Standing() => SceneObject.FindObjectOfType<RunReport>()?.Standing();

    /// <summary>The save file's lines as they are on disk now; null when it cannot be read.</summary>
    protected static List<string>? ReadStore(string path)
    {
        try { return File.Exists(path) ? ReplayFile.LinesOf(File.ReadAllText(path)) : new List<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the save '{path}' for the recording: {e.Message}");
            return null;
        }
    }
}
