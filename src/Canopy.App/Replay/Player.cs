using Canopy.Content;
using Canopy.Engine;

namespace Canopy.App.Replay;

/// <summary>
/// Plays a recording back (--replay FILE): the recording's seed and player, a save made from the one
/// it started with (in the data folder, beside the player's own, which stays untouched), and before
/// each frame the input the game read in that frame, with the frame's recorded length. At the end it
/// compares what the replay printed and saved with what the recording did.
/// </summary>
internal sealed class Player : ReplaySession
{
    /// <summary>The exit code of a run whose recording is damaged (as for any bad input on the command line).</summary>
    public const int DamagedCode = 2;

    private readonly string _path;
    private readonly ReplayFile _file;
    /// <summary>
    /// Index of the first event not yet applied; events are in frame order, so it never goes back.
    /// </summary>
    private int _next;
    /// <summary>
    /// Length of the coming frame, kept from one dt event to the next because a recording notes
    /// only changes.
    /// </summary>
    private float _delta = EngineHost.DefaultFrame;
    private bool _finished;
    /// <summary>
    /// Null until StorePath has run; CompareSave then has nothing to compare.
    /// </summary>
    private string? _storePath;

    private Player(string path, ReplayFile file)
    {
        _path = path;
        _file = file;
    }

    public static Player? Create(AppOptions options, out string? error)
    {
        string path = options.ReplayPath!;
        var file = ReplayFile.Load(path, out error);
        if (file == null) return null;
        var size = file.FirstSize;
        options.PlayRecording(file.seed, file.autoplay, size?.width, size?.height);
        return new Player(path, file);
    }

    public override bool Replaying => true;

    public override bool Finished => _finished;

    /// <summary>Writes the recording's starting save as the replay's own save, and plays on it.</summary>
    public override string StorePath(string folder)
    {
        _storePath = Path.Combine(folder, ReplayStoreFileName);
        // The replay's career starts empty too, as the recording's day records did not come with it.
        DataFile.DeleteLeftover(Canopy.Game.CareerRecords.PathFor(_storePath));
        // No lines: the session started without a save.
        // Written as every data file is: never through a link left at its name, and the user's own.
        if (_file.startStore.Count == 0) DataFile.DeleteLeftover(_storePath);
        else DataFile.Replace(_storePath, System.Text.Encoding.UTF8.GetBytes(ReplayFile.TextOf(_file.startStore)));
        return _storePath;
    }

    public override void Begin(int seed)
    {
        base.Begin(seed);
        // The recording's days, not the replay's: DAILY lays the track it laid then.
        if (_file.today != null) Canopy.Game.DailyJungle.today = _file.today;
        Canopy.Game.DailyJungle.sessionDate = _file.daily;
        string end = _file.endFrame is { } f ? $"{f} frames" : $"{_file.LastFrame} frames, cut short";
        Log.Info($"Replaying '{_path}': seed {_file.seed}, autoplay {(_file.autoplay ? "on" : "off")}, {end}.");
    }

    public override float BeforeFrame(float liveDelta)
    {
        int frame = GameTime.frameCount + 1;
        if (frame > _file.LastFrame)
        {
            _finished = true;
            return 0f;
        }
        var events = _file.events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            switch (e.Kind)
            {
                case ReplayEventKind.Delta: _delta = e.X; break;
                case ReplayEventKind.Size: Input.SetScreenSize((int)e.X, (int)e.Y); break;
                case ReplayEventKind.Key: Input.SetKey(e.Key, e.Down); break;
                case ReplayEventKind.Pointer: Input.SetPointer(ReplayFile.PointerAt(e), e.Down); break;
                case ReplayEventKind.Pause: HostRequests.PauseForLostFocus(); break;
                case ReplayEventKind.Pad: Input.SetPadConnected(e.Down); break;
                case ReplayEventKind.PadButton: Input.SetPadButton(e.Button, e.Down); break;
                case ReplayEventKind.PadAxis: Input.SetPadAxis(e.Axis, e.X); break;
            }
        }
        return _delta;
    }

    public override int Finish(int code)
    {
        int played = GameTime.frameCount;
        if (_file.endFrame is not { } end)
        {
            // Played to help find what stopped the session, but a damaged file all the same.
            Log.Error($"replay '{_path}', line {_file.lineCount + 1}: the recording was cut short (it has no end line after frame {_file.LastFrame}): " +
                      $"played its {played} frames, nothing to compare.");
            return DamagedCode;
        }
        if (played < end)
        {
            Log.Info($"The replay stopped at frame {played} of {end}: nothing compared.");
            return code;
        }
        string? difference = CompareRuns() ?? CompareStanding() ?? CompareSave();
        if (difference == null)
        {
            Log.Info($"Replay matches its recording: {runLines.Count} run end(s), the last frame and the save alike after {played} frames.");
            return code;
        }
        Log.Error($"Replay differs from its recording '{_path}': {difference}");
        return code == 0 ? 1 : code;
    }

    private string? CompareRuns()
    {
        var recorded = _file.runLines;
        // Running to the longer count catches a missing or extra run: with 2 recorded and 3
        // replayed, index 2 compares null with a line.
        for (int i = 0; i < Math.Max(recorded.Count, runLines.Count); i++)
        {
            string? was = i < recorded.Count ? recorded[i] : null, now = i < runLines.Count ? runLines[i] : null;
            if (was == now) continue;
            return $"the recording printed \"{was ?? "(nothing more)"}\", the replay \"{now ?? "(nothing more)"}\".";
        }
        return null;
    }

    private string? CompareStanding()
    {
        if (_file.standing == null) return null;
        string? now = Standing();
        return now == _file.standing ? null : $"at the end the recording stood at \"{_file.standing}\", the replay at \"{now ?? "(no game)"}\".";
    }

    private string? CompareSave()
    {
        if (_file.finalStore == null || _storePath == null) return null;
        // Unsaved changes mean the file on disk is not what the replay left.
        if (KeyValueStore.Current.IsDirty) return $"the replay's save '{_storePath}' could not be written.";
        var now = ReadStore(_storePath) ?? new List<string>();
        var was = _file.finalStore;
        for (int i = 0; i < Math.Max(was.Count, now.Count); i++)
        {
            string? a = i < was.Count ? was[i] : null, b = i < now.Count ? now[i] : null;
            if (a == b) continue;
            return $"the saves differ at line {i + 1}: recorded \"{a ?? "(end)"}\", replayed \"{b ?? "(end)"}\".";
        }
        return null;
    }
}
