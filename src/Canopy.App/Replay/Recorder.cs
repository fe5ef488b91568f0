using System.Numerics;
using System.Text;
using Canopy.Engine;

namespace Canopy.App.Replay;

/// <summary>
/// Writes a session as it is played (--record FILE): the seed, the save it started from, then after
/// each frame whatever the game read that differs from the frame before (the frame's length, the
/// window size, each key, the pointer, the gamepad's presence, buttons and axes), and at the end the run-ended lines and the save it left.
/// The file is flushed every second of frames, so a session that dies keeps what it played.
/// </summary>
internal sealed class Recorder : ReplaySession
{
    private const int FlushEvery = 60;

    private static readonly Key[] Keys = BuildKeys();
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    private readonly string _path;
    private readonly bool _autoplay;
    private StreamWriter? _out;
    private readonly bool[] _held = new bool[Keys.Length];
    private int _deltaBits = -1, _width = -1, _height = -1;
    private Vector2 _pointer;
    private bool _pointerHeld, _pointerKnown;
    private bool _padConnected;
    private readonly bool[] _buttonHeld = new bool[Buttons.Length];
    private readonly int[] _axisBits = new int[Axes.Length];
    private int _unflushed;
    private string? _storePath;

    private Recorder(string path, bool autoplay, StreamWriter output)
    {
        _path = path;
        _autoplay = autoplay;
        _out = output;
    }

    public static Recorder? Create(AppOptions options, out string? error)
    {
        error = null;
        string path = options.RecordPath!;
        try
        {
            // A slip of the keyboard (--record canopy-store.txt) must not cost the player a save or anything else.
            if (File.Exists(path) && new FileInfo(path).Length > 0 && !StartsAsRecording(path))
            {
                error = $"'{path}' is there already and is not a recording: it is left as it is; record to another file.";
                return null;
            }
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new Recorder(path, options.Autoplay, new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the recording '{path}': {e.Message}";
            return null;
        }
    }

    private static bool StartsAsRecording(string path)
    {
        using var reader = new StreamReader(path);
        // A recording of an earlier version may be written over as well: it cannot be replayed any more.
        return ReplayFile.IsRecordingHeader(reader.ReadLine());
    }

    private static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) keys.Add(k);
        return keys.ToArray();
    }

    public override string StorePath(string folder) => _storePath = Path.Combine(folder, DataFolder.StoreFileName);

    public override void Begin(int seed)
    {
        base.Begin(seed);
        Put(ReplayFile.Header);
        Put(ReplayFile.SeedLine(seed));
        Put(ReplayFile.AutoplayLine(_autoplay));
        if (Canopy.Game.DailyJungle.today.Length > 0) Put(ReplayFile.TodayLine(Canopy.Game.DailyJungle.today));
        if (Canopy.Game.DailyJungle.sessionDate is { } day) Put(ReplayFile.DailyLine(day));
        var start = _storePath == null ? null : ReadStore(_storePath);
        if (start != null)
            foreach (var line in start) Put(ReplayFile.StoreLine(line));
        _out?.Flush();
        Log.Info($"Recording the session to '{_path}'.");
    }

    public override void AfterFrame()
    {
        if (_out == null) return;
        int frame = GameTime.frameCount;
        int bits = BitConverter.SingleToInt32Bits(GameTime.unscaledDeltaTime);
        if (bits != _deltaBits)
        {
            _deltaBits = bits;
            Put(new ReplayEvent(frame, ReplayEventKind.Delta, GameTime.unscaledDeltaTime));
        }
        if (Input.screenWidth != _width || Input.screenHeight != _height)
        {
            _width = Input.screenWidth;
            _height = Input.screenHeight;
            Put(new ReplayEvent(frame, ReplayEventKind.Size, _width, _height));
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            bool held = Input.GetKey(Keys[i]);
            if (held == _held[i]) continue;
            _held[i] = held;
            Put(new ReplayEvent(frame, ReplayEventKind.Key, Key: Keys[i], Down: held));
        }
        var at = Input.mousePosition;
        if (!_pointerKnown || at != _pointer || Input.pointerHeld != _pointerHeld)
        {
            _pointerKnown = true;
            _pointer = at;
            _pointerHeld = Input.pointerHeld;
            Put(new ReplayEvent(frame, ReplayEventKind.Pointer, at.X, at.Y, Down: _pointerHeld));
        }
        RecordPad(frame);
        if (++_unflushed >= FlushEvery)
        {
            _unflushed = 0;
            Flush();
        }
    }

    // Only what changed, as for keys: a session without a gamepad writes no pad line at all.
    private void RecordPad(int frame)
    {
        if (Input.padConnected != _padConnected)
        {
            _padConnected = Input.padConnected;
            Put(new ReplayEvent(frame, ReplayEventKind.Pad, Down: _padConnected));
        }
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool held = Input.GetPadButton(Buttons[i]);
            if (held == _buttonHeld[i]) continue;
            _buttonHeld[i] = held;
            Put(new ReplayEvent(frame, ReplayEventKind.PadButton, Down: held, Button: Buttons[i]));
        }
        for (int i = 0; i < Axes.Length; i++)
        {
            float value = Input.GetPadAxis(Axes[i]);
            int bits = BitConverter.SingleToInt32Bits(value);
            // -0 and 0 differ in bits but not for the game: both are at rest.
            if (value == 0f) bits = 0;
            if (bits == _axisBits[i]) continue;
            _axisBits[i] = bits;
            Put(new ReplayEvent(frame, ReplayEventKind.PadAxis, value, Axis: Axes[i]));
        }
    }

    public override void HostPaused() => Put(new ReplayEvent(GameTime.frameCount + 1, ReplayEventKind.Pause));

    public override int Finish(int code)
    {
        if (_out == null) return code;
        // A session that played no frame has nothing to end: it reads back as cut short.
        if (GameTime.frameCount > 0) Put(ReplayFile.EndLine(GameTime.frameCount));
        foreach (var line in runLines) Put(line);
        if (Standing() is { } standing) Put(ReplayFile.StandingLine(standing));
        // Only a save that reached the disk says what the session left.
        if (_storePath != null && !KeyValueStore.Current.IsDirty && ReadStore(_storePath) is { } final)
            foreach (var line in final) Put(ReplayFile.FinalLine(line));
        Close();
        Log.Info($"Recorded {GameTime.frameCount} frames and {runLines.Count} run end(s) to '{_path}'.");
        return code;
    }

    public override void Dispose()
    {
        Close();
        base.Dispose();
    }

    private void Put(in ReplayEvent e) => Put(ReplayFile.Line(e));

    private void Put(string line)
    {
        if (_out == null) return;
        try { _out.WriteLine(line); }
        catch (IOException e) { Fail(e); }
    }

    private void Flush()
    {
        try { _out?.Flush(); }
        catch (IOException e) { Fail(e); }
    }

    private void Close()
    {
        if (_out == null) return;
        try { _out.Dispose(); }
        catch (IOException e) { Log.Error($"The recording '{_path}' could not be finished: {e.Message}"); }
        _out = null;
    }

    // A full disk ends the recording, not the game.
    private void Fail(IOException e)
    {
        Log.Error($"The recording '{_path}' stopped: {e.Message}. The game goes on unrecorded.");
        try { _out?.Dispose(); }
        catch (IOException) { }
        _out = null;
    }
}
