using System.Globalization;
using System.Numerics;
using System.Text;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.App.Replay;

/// <summary>What happened before one frame: the frame's length, or a change of what the game reads.</summary>
internal enum ReplayEventKind { Delta, Size, Key, Pointer, Pause, Pad, PadButton, PadAxis }

/// <summary>
/// One line of a recording. <c>X</c> and <c>Y</c> are the frame's length (Delta), the screen's
/// width and height (Size), the pointer's position in pixels with y up (Pointer) or an axis's
/// position (PadAxis, in <c>X</c>). <c>Down</c> is a key's, a button's or the pointer's state, or
/// whether a gamepad is attached (Pad).
/// </summary>
internal readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, float X = 0f, float Y = 0f, Key Key = Key.None, bool Down = false,
    PadButton Button = PadButton.A, PadAxis Axis = PadAxis.LeftStickX);

/// <summary>
/// A recorded session, as text, one thing per line:
/// <code>
/// # canopy-replay 2
/// seed 7                        the game's random seed
/// autoplay on                   whether the built-in player played (on or off)
/// today 2027-01-04              the day DAILY played (UTC, as the host read it)
/// daily 2027-01-04              every run was that day's (--daily); absent: only DAILY's were
/// store # canopy-store 2        the save file as the session found it, line by line
/// store audio=1
/// 1 dt 0.016666668              from frame 1 on, each frame lasts this long (until the next dt)
/// 1 size 1280 720               the window's size in pixels
/// 37 key W down                 a key held from frame 37 on ... and let go on frame 38
/// 38 key W up
/// 120 pointer 640 360 down      the pointer's place (pixels, y up) and its button, from frame 120 on
/// 200 pad connected             a gamepad is attached from frame 200 on (disconnected: gone)
/// 210 button A down             a gamepad button held from frame 210 on (up: let go)
/// 230 axis LeftStickX -0.75     a gamepad axis's position from frame 230 on
/// 900 pause                     the window lost the focus before frame 900: the run paused
/// 3600 end                      the last frame
/// run 1 ended: score 120, coins 4, distance 812.3    the runs' ends the session printed
/// standing run 2 under way: score 40, coins 3, distance 301.6    where the game stood at the end
/// final # canopy-store 2        the save file as the session left it
/// </code>
/// Each frame's input is what the game read that frame, so a replay that writes it back before the
/// frame gives the game the same frame. Numbers are written so they read back to the same bits.
/// The gamepad's lines came later: a recording without them reads and plays as before.
/// The header's number is the version of the game's frame that the recording plays alike on:
/// version 2 makes the runner's moves before the frame's physics steps, so a recording of version 1
/// (or one without a number) would replay differently, and is refused with a message instead.
/// </summary>
internal sealed class ReplayFile
{
    public const int Version = 2;
    public const string HeaderWord = "# canopy-replay";
    public const string Header = "# canopy-replay 2";

    /// <summary>The first line names a recording of any version (one the recorder may write over).</summary>
    public static bool IsRecordingHeader(string? line)
        => line != null && (line.Trim() == HeaderWord || line.Trim().StartsWith(HeaderWord + " ", StringComparison.Ordinal));

    /// <summary>Why a first line cannot start a recording this game plays, or null when it can.</summary>
    public static string? HeaderProblem(string line)
    {
        if (line.Trim() == Header) return null;
        if (!IsRecordingHeader(line)) return $"not a Canopy recording: it should start with \"{Header}\".";
        string number = line.Trim()[HeaderWord.Length..].Trim();
        int version = 0;
        if (number.Length > 0 && !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out version))
            return $"not a Canopy recording: it should start with \"{Header}\".";
        if (version > Version)
            return $"recorded by a newer version of the game (recording version {number}; this one plays version {Version}).";
        return $"recorded by an earlier version of the game ({(number.Length == 0 ? "no version" : "version " + number)}; this one plays version {Version}): "
               + "the runner's moves now reach the physics in the frame of their key, so it would not play alike. Record it again.";
    }

    /// <summary>
    /// The largest recording read: some twelve hours of play in the window, where every frame has a
    /// length line of its own. A bigger file (or a device that never ends) is not read into memory.
    /// </summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The last frame a recording may name: ten days at 60 frames a second.</summary>
    public const int MaxFrame = (int)(AppOptions.MaxSeconds * 60);

    /// <summary>The longest frame: the host hands the engine no longer one.</summary>
    public const float MaxDelta = HostLoop.LongestFrame;

    /// <summary>The largest window side a recording may give, as for --width and --height.</summary>
    public const int MaxPixels = Platform.WindowSizeFile.MaxSize;

    public int seed;
    public bool autoplay;
    /// <summary>The host's date and the session's day (--daily); null when the recording has none (older ones).</summary>
    public string? today, daily;
    /// <summary>The save file's lines at the start (empty: no save yet).</summary>
    public readonly List<string> startStore = new();
    /// <summary>In frame order.</summary>
    public readonly List<ReplayEvent> events = new();
    /// <summary>The last frame; null when the recording was cut short (its session did not close).</summary>
    public int? endFrame;
    /// <summary>The run-ended lines the session printed, in order.</summary>
    public readonly List<string> runLines = new();
    /// <summary>Where the game stood after the last frame; null when not recorded.</summary>
    public string? standing;
    /// <summary>The save file's lines at the end; null when the session could not write it.</summary>
    public List<string>? finalStore;
    /// <summary>How many lines the file has: a recording cut short is told where it stops.</summary>
    public int lineCount;

    /// <summary>The window size of the first frame, if the recording has one.</summary>
    public (int width, int height)? FirstSize
    {
        get
        {
            foreach (var e in events)
                if (e.Kind == ReplayEventKind.Size) return ((int)e.X, (int)e.Y);
            return null;
        }
    }

    /// <summary>The last frame with something on it (the end frame when there is one).</summary>
    public int LastFrame => endFrame ?? (events.Count > 0 ? events[^1].Frame : 0);

    // --- writing -------------------------------------------------------------------------------------

    public static string SeedLine(int seed) => "seed " + seed.ToString(CultureInfo.InvariantCulture);
    public static string AutoplayLine(bool on) => "autoplay " + (on ? "on" : "off");
    public static string TodayLine(string date) => "today " + date;
    public static string DailyLine(string date) => "daily " + date;
    public static string StoreLine(string line) => "store " + line;
    public static string FinalLine(string line) => "final " + line;
    public static string StandingLine(string standing) => "standing " + standing;
    public static string EndLine(int frame) => Frame(frame) + " end";

    public static string Line(in ReplayEvent e) => e.Kind switch
    {
        ReplayEventKind.Delta => $"{Frame(e.Frame)} dt {Number(e.X)}",
        ReplayEventKind.Size => $"{Frame(e.Frame)} size {Frame((int)e.X)} {Frame((int)e.Y)}",
        ReplayEventKind.Key => $"{Frame(e.Frame)} key {e.Key} {(e.Down ? "down" : "up")}",
        ReplayEventKind.Pointer => $"{Frame(e.Frame)} pointer {Number(e.X)} {Number(e.Y)} {(e.Down ? "down" : "up")}",
        ReplayEventKind.Pad => $"{Frame(e.Frame)} pad {(e.Down ? "connected" : "disconnected")}",
        ReplayEventKind.PadButton => $"{Frame(e.Frame)} button {e.Button} {(e.Down ? "down" : "up")}",
        ReplayEventKind.PadAxis => $"{Frame(e.Frame)} axis {e.Axis} {Number(e.X)}",
        _ => $"{Frame(e.Frame)} pause",
    };

    private static string Frame(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The shortest text that reads back as the same float.
    private static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A save file's text as store lines: its lines without line ends (a last empty piece dropped).</summary>
    public static List<string> LinesOf(string text)
    {
        var lines = new List<string>(text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'));
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>Store lines back as a save file's text.</summary>
    public static string TextOf(IReadOnlyList<string> lines)
    {
        var b = new StringBuilder();
        foreach (var l in lines) b.Append(l).Append('\n');
        return b.ToString();
    }

    // --- reading -------------------------------------------------------------------------------------

    /// <summary>Reads a recording; on a fault returns null and says what and where in <paramref name="error"/>.</summary>
    public static ReplayFile? Load(string path, out string? error)
    {
        string[] lines;
        try
        {
            if (Unreadable(path) is { } why)
            {
                error = $"cannot read the replay '{path}': {why}";
                return null;
            }
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the replay '{path}': {e.Message}";
            return null;
        }
        var file = Parse(lines, out var problem, out int line);
        error = file == null ? $"replay '{path}', line {line}: {problem}" : null;
        return file;
    }

    /// <summary>Why the file cannot be a recording before a byte of it is read (a FIFO would block, a device never end), or null.</summary>
    private static string? Unreadable(string path)
    {
        if (ReadableFile.Problem(path) is { } problem) return problem + ".";
        long length = new FileInfo(path).Length;
        return length > MaxBytes ? $"it is {length / (1024 * 1024)} MiB; a recording is at most {MaxBytes / (1024 * 1024)} MiB." : null;
    }

    /// <summary>Reads the lines of a recording; on a fault returns null with the problem and its line number (from 1).</summary>
    public static ReplayFile? Parse(IReadOnlyList<string> lines, out string? problem, out int lineNumber)
    {
        var r = new Reader();
        for (int i = 0; i < lines.Count; i++)
        {
            lineNumber = i + 1;
            problem = r.Take(lines[i].TrimEnd('\r'), lineNumber);
            if (problem != null) return null;
        }
        lineNumber = lines.Count + 1;
        problem = r.Finish();
        r.file.lineCount = lines.Count;
        return problem == null ? r.file : null;
    }

    private sealed class Reader
    {
        public readonly ReplayFile file = new();
        private bool _header, _seed, _autoplay, _framesBegun;
        private int _frame;
        private float _delta = EngineHost.DefaultFrame;
        private double _played;

        public string? Take(string line, int number)
        {
            if (number == 1)
            {
                var wrong = HeaderProblem(line);
                if (wrong != null) return wrong;
                _header = true;
                return null;
            }
            if (line.Trim().Length == 0) return null;

            if (file.endFrame != null)
            {
                if (RunReport.IsRunLine(line)) { file.runLines.Add(line); return null; }
                if (Rest(line, "final", out var saved)) { (file.finalStore ??= new()).Add(saved); return null; }
                if (Rest(line, "standing", out var standing) && file.standing == null) { file.standing = standing; return null; }
                return "after the end line only \"run ... ended\" lines, one \"standing\" line and \"final\" lines may follow.";
            }

            if (Rest(line, "store", out var stored))
            {
                if (_framesBegun) return "the save's \"store\" lines come before the first frame.";
                file.startStore.Add(stored);
                return null;
            }

            string[] w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                case "seed":
                    if (_seed) return "a second \"seed\" line.";
                    if (_framesBegun) return "the seed comes before the first frame.";
                    if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out file.seed))
                        return "\"seed\" needs one whole number, as in \"seed 7\".";
                    _seed = true;
                    return null;
                case "autoplay":
                    if (_autoplay) return "a second \"autoplay\" line.";
                    if (_framesBegun) return "\"autoplay\" comes before the first frame.";
                    if (w.Length != 2 || w[1] is not ("on" or "off")) return "\"autoplay\" needs on or off.";
                    file.autoplay = w[1] == "on";
                    _autoplay = true;
                    return null;
                case "today" or "daily":
                    if (_framesBegun) return $"\"{w[0]}\" comes before the first frame.";
                    if ((w[0] == "today" ? file.today : file.daily) != null) return $"a second \"{w[0]}\" line.";
                    var date = w.Length == 2 ? Canopy.Game.DailyJungle.Normalize(w[1]) : null;
                    if (date == null) return $"\"{w[0]}\" needs one date, as in \"{w[0]} 2027-01-04\".";
                    if (w[0] == "today") file.today = date;
                    else file.daily = date;
                    return null;
            }

            bool parsed = int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame);
            // Digits too many for a number are a frame number too, past any there can be.
            if (parsed ? frame > MaxFrame : IsNumber(w[0]))
                return $"frame {Shorten(w[0])} is past the last frame a recording may have, {MaxFrame} (ten days at 60 a second).";
            if (!parsed || frame < 1)
                return $"\"{Shorten(line)}\" is not a line of a recording: a line starts with a frame number (from 1), seed, autoplay or store.";
            if (!_seed || !_autoplay) return "the seed and autoplay lines come before the first frame.";
            if (frame < _frame) return $"frame {frame} comes after frame {_frame}: frames go forward.";
            if (w.Length < 2) return $"frame {frame} says nothing: {Holds} follows the number.";
            // The frames since the last line lasted the length in force: a recording plays ten days at most.
            _played += (frame - Math.Max(_frame, 1)) * (double)_delta;
            if (_played > AppOptions.MaxSeconds) return $"by frame {frame} the recording has played more than ten days ({AppOptions.MaxSeconds} s).";
            _frame = frame;
            _framesBegun = true;
            return w[1] switch
            {
                "dt" => Delta(frame, w),
                "size" => Size(frame, w),
                "key" => KeyChange(frame, w),
                "pointer" => Pointer(frame, w),
                "pause" => w.Length == 2 ? Add(new ReplayEvent(frame, ReplayEventKind.Pause)) : "\"pause\" takes nothing after it.",
                "pad" => PadChange(frame, w),
                "button" => ButtonChange(frame, w),
                "axis" => AxisChange(frame, w),
                "end" => w.Length == 2 ? End(frame) : "\"end\" takes nothing after it.",
                _ => $"\"{Shorten(w[1])}\" is not something a frame holds: {Holds}.",
            };
        }

        public string? Finish()
        {
            if (!_header) return "the file is empty: a recording starts with \"" + Header + "\".";
            if (!_seed || !_autoplay) return "the recording has no seed or no autoplay line.";
            return null;
        }

        private string? Add(ReplayEvent e)
        {
            file.events.Add(e);
            return null;
        }

        private string? End(int frame)
        {
            file.endFrame = frame;
            return null;
        }

        private string? Delta(int frame, string[] w)
        {
            if (w.Length != 3 || !TryNumber(w[2], out float dt) || dt < 0f || dt > MaxDelta)
                return $"\"dt\" needs the frame's length in seconds, 0 to {Number(MaxDelta)}, as in \"1 dt 0.016666668\".";
            _delta = dt;
            return Add(new ReplayEvent(frame, ReplayEventKind.Delta, dt));
        }

        private string? Size(int frame, string[] w)
        {
            if (w.Length != 4 || !TryPixels(w[2], out int width) || !TryPixels(w[3], out int height))
                return $"\"size\" needs a width and a height in pixels, 1 to {MaxPixels}, as in \"1 size 1280 720\".";
            return Add(new ReplayEvent(frame, ReplayEventKind.Size, width, height));
        }

        private string? KeyChange(int frame, string[] w)
        {
            if (w.Length != 4 || w[3] is not ("down" or "up")) return "\"key\" needs a key and down or up, as in \"37 key W down\".";
            if (!TryKey(w[2], out var key)) return $"\"{Shorten(w[2])}\" is not a key the game knows (such as W, Space, Escape, Left).";
            return Add(new ReplayEvent(frame, ReplayEventKind.Key, Key: key, Down: w[3] == "down"));
        }

        private string? Pointer(int frame, string[] w)
        {
            if (w.Length != 5 || !TryNumber(w[2], out float x) || !TryNumber(w[3], out float y) || w[4] is not ("down" or "up"))
                return "\"pointer\" needs a place in pixels and down or up, as in \"120 pointer 640 360 down\".";
            return Add(new ReplayEvent(frame, ReplayEventKind.Pointer, x, y, Down: w[4] == "down"));
        }

        private const string Holds = "dt, size, key, pointer, pause, pad, button, axis or end";

        private string? PadChange(int frame, string[] w)
        {
            if (w.Length != 3 || w[2] is not ("connected" or "disconnected")) return "\"pad\" needs connected or disconnected, as in \"200 pad connected\".";
            return Add(new ReplayEvent(frame, ReplayEventKind.Pad, Down: w[2] == "connected"));
        }

        private string? ButtonChange(int frame, string[] w)
        {
            if (w.Length != 4 || w[3] is not ("down" or "up")) return "\"button\" needs a gamepad button and down or up, as in \"210 button A down\".";
            if (!TryName(w[2], out PadButton button)) return $"\"{Shorten(w[2])}\" is not a gamepad button the game knows (A, B, X, Y, Back, Start ...).";
            return Add(new ReplayEvent(frame, ReplayEventKind.PadButton, Down: w[3] == "down", Button: button));
        }

        private string? AxisChange(int frame, string[] w)
        {
            if (w.Length != 4 || !TryNumber(w[3], out float value) || value < -1f || value > 1f)
                return "\"axis\" needs a gamepad axis and a position from -1 to 1, as in \"230 axis LeftStickX -0.75\".";
            if (!TryName(w[2], out PadAxis axis)) return $"\"{Shorten(w[2])}\" is not a gamepad axis the game knows (LeftStickX, LeftStickY, DpadX, DpadY).";
            return Add(new ReplayEvent(frame, ReplayEventKind.PadAxis, value, Axis: axis));
        }

        // Names only, as written: a number would parse as an enum value too.
        private static bool TryName<T>(string text, out T value) where T : struct, Enum
        {
            value = default;
            if (text.Length == 0 || !char.IsLetter(text[0])) return false;
            return Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
        }

        private static bool TryNumber(string text, out float value)
            => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

        private static bool TryPixels(string text, out int value)
            => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= MaxPixels;

        private static bool IsNumber(string text)
        {
            foreach (char c in text)
                if (c is < '0' or > '9') return false;
            return text.Length > 0;
        }

        // Names only, as written: a number would parse as an enum value too.
        private static bool TryKey(string text, out Key key)
        {
            key = Key.None;
            if (text.Length == 0 || !char.IsLetter(text[0])) return false;
            return Enum.TryParse(text, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key);
        }

        private static bool Rest(string line, string word, out string rest)
        {
            rest = "";
            if (line == word) return true;
            if (!line.StartsWith(word + " ", StringComparison.Ordinal)) return false;
            rest = line[(word.Length + 1)..];
            return true;
        }

        private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
    }

    /// <summary>The frame's pointer event as the engine takes it.</summary>
    public static Vector2 PointerAt(in ReplayEvent e) => new(e.X, e.Y);
}
