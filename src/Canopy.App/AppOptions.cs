/*
 * Turns the command line into one set of options and refuses combinations that contradict each
 * other, before anything of the game starts. Parse walks the words once with a single index, which
 * the Take helpers move forward whenever they use up a value. Once all words are read, two checks
 * look at the options together, so their order on the command line does not matter. The first
 * mistake ends the parse with a null result and one sentence for the user. After that the options
 * stay as parsed, except that a replay writes its recording's seed, player and size over them
 * through PlayRecording.
 */
using System.Globalization;
using Canopy.App.Platform;

namespace Canopy.App;

/// <summary>The command line, read once at start.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// The limits in this text are typed by hand, not built from the constants: 864000 is
    /// MaxSeconds (10 * 24 * 3600) and 100000 is MaxDevCubes. Whoever changes a limit or a default
    /// size must change it here too.
    /// </summary>
    public const string Usage = """
        Usage: Canopy [options]

          --help                 show this text and exit
          --headless             no window and no sound: the same game loop on a manual clock (1/60 s a frame), as fast as it goes
          --autoplay             a built-in player plays the game
          --seconds N            stop after N seconds of game time, at most 864000 (headless default: 60)
          --seed N               seed of the game's random generator
          --ghost FILE           race the ghost in FILE (a ghost file of the same day's or seed's track)
          --daily [YYYY-MM-DD]   every run is the daily jungle of that day (default: today, UTC): one track for every player
          --data-dir DIR         folder for the saved values, the window size and the log file
          --screenshot FILE      save a picture of the window to FILE (PNG) once the game has run --at seconds, then exit
          --at SECONDS           when to take the screenshot (default: 1)
          --record FILE          write the seed and every frame's input to FILE, so the session can be replayed
          --replay FILE          play a recording back (in the window, or with --headless) and check it ends alike
          --width N, --height N  size of the window in pixels, 64 to 16384 (default: the size it had when last closed, at first 1280 x 720)
          --stats                print frame timings when the game stops
          --dev-scene            show the renderer's test scene instead of the game
          --dev-cubes N          the test scene with N spinning cubes, at most 100000 (a load test)
          --notify TEXT          a push notification with TEXT arrives a few seconds into the game
          --check-segment FILE   prove a segment file passable and exit: 0 passable, 1 refused (FILE:LINE: why), 2 it does not read
          --picture OUT.png      with --check-segment: also draw the segment from above, with the ways through or the place that blocks
          --segment FILE         play a segment of your own: laid again and again behind a start segment (in the window)
        """;

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The longest session a run or a recording may ask for: ten days of game time.</summary>
    public const double MaxSeconds = 10 * 24 * 3600;

    /// <summary>
    /// The most cubes the test scene takes: each is an object of its own with a renderer, so far
    /// beyond what a frame can draw the start eats memory instead of showing a slow scene.
    /// </summary>
    public const int MaxDevCubes = 100_000;

    /// <summary>The options of this run, for whatever in the App needs them.</summary>
    public static AppOptions Current { get; internal set; } = new();

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Null means the option was not given, which differs from 0: zero seconds is a length that
    /// Parse accepts.
    /// </summary>
    public double? Seconds { get; private set; }
    /// <summary>
    /// Null when not given; the host then seeds from the machine's tick count. A replay fills it
    /// from its recording.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>--daily: every run is this day's (yyyy-MM-dd); "" for today.</summary>
    public string? Daily { get; private set; }
    public string? GhostPath { get; private set; }
    /// <summary>
    /// Kept as typed, unlike the paths that Parse makes absolute; the host passes it to
    /// DataFolder.Resolve.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Has a value even when --at is absent, so it cannot tell whether the user gave one; Parse
    /// tracks that separately.
    /// </summary>
    public double ScreenshotAt { get; private set; } = 1.0;
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    /// <summary>Only when given: an absent size falls back to the remembered one, then the default.</summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Stats { get; private set; }
    public bool DevScene { get; private set; }
    /// <summary>
    /// Zero both when the option is absent and when 0 was asked for; DevScene is what decides
    /// whether the test scene is shown.
    /// </summary>
    public int DevCubes { get; private set; }
    /// <summary>The text of a push notification to deliver a few seconds into the game (--notify).</summary>
    public string? NotifyText { get; private set; }
    /// <summary>A segment file to prove and exit (--check-segment), and where to draw it (--picture).</summary>
    public string? CheckSegmentPath { get; private set; }
    public string? PicturePath { get; private set; }
    /// <summary>A segment file to play again and again (--segment).</summary>
    public string? SegmentPath { get; private set; }

    /// <summary>Longest text --notify takes.</summary>
    public const int MaxNotifyLength = 240;

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled as the words are read, so an option given twice keeps its last value: --seed 1
        // --seed 2 runs with 2.
        var o = new AppOptions();
        bool atGiven = false;
        error = null;
        // A case that takes a value leaves i on that value, and the loop's own step then passes
        // it. With --seed 7 --stats, i goes from 0 to 1 inside TakeInt, then to 2 for --stats.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--stats": o.Stats = true; break;
                case "--dev-scene": o.DevScene = true; break;
                case "--seconds":
                    if (!TakeSeconds(args, ref i, arg, out var s, out error)) return null;
                    o.Seconds = s;
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, arg, int.MinValue, int.MaxValue, out var seed, out error)) return null;
                    o.Seed = seed;
                    break;
                case "--daily":
                    // The date is optional: the next word is one only when it is not an option.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string text = args[++i];
                        // What is stored is the form Normalize returns, not the typed text; null
                        // from it means the word is no usable date.
                        var date = Canopy.Game.DailyJungle.Normalize(text);
                        if (date == null) { error = $"--daily needs a date as YYYY-MM-DD, not '{text}'."; return null; }
                        o.Daily = date;
                    }
                    else o.Daily = "";
                    break;
                case "--ghost":
                    if (!TakeText(args, ref i, arg, out var ghost, out error)) return null;
                    // Made absolute against the folder the command was started in, so a later
                    // change of the current directory cannot point it at another file.
                    o.GhostPath = Path.GetFullPath(ghost);
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, arg, out var dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, arg, out var file, out error)) return null;
                    o.ScreenshotPath = Path.GetFullPath(file);
                    break;
                case "--at":
                    if (!TakeSeconds(args, ref i, arg, out var at, out error)) return null;
                    o.ScreenshotAt = at;
                    atGiven = true;
                    break;
                case "--record" or "--replay":
                    if (!TakeText(args, ref i, arg, out var recording, out error)) return null;
                    if (arg == "--record") o.RecordPath = Path.GetFullPath(recording);
                    else o.ReplayPath = Path.GetFullPath(recording);
                    break;
                case "--width":
                    // The bounds are WindowSizeFile's own, the same minimum that PlayRecording
                    // raises a recorded size to.
                    if (!TakeInt(args, ref i, arg, WindowSizeFile.MinSize, WindowSizeFile.MaxSize, out var w, out error)) return null;
                    o.Width = w;
                    break;
                case "--height":
                    if (!TakeInt(args, ref i, arg, WindowSizeFile.MinSize, WindowSizeFile.MaxSize, out var h, out error)) return null;
                    o.Height = h;
                    break;
                case "--notify":
                    if (!TakeText(args, ref i, arg, out var note, out error)) return null;
                    // Length counts UTF-16 units, so a character outside the basic plane, such as
                    // most emoji, counts as two. Exactly 240 still passes.
                    if (note.Length > MaxNotifyLength) { error = $"--notify takes at most {MaxNotifyLength} characters, not {note.Length}."; return null; }
                    o.NotifyText = note;
                    break;
                case "--check-segment" or "--picture" or "--segment":
                    if (!TakeText(args, ref i, arg, out var segmentFile, out error)) return null;
                    if (arg == "--check-segment") o.CheckSegmentPath = segmentFile;
                    else if (arg == "--picture") o.PicturePath = Path.GetFullPath(segmentFile);
                    else o.SegmentPath = segmentFile;
                    break;
                case "--dev-cubes":
                    if (!TakeInt(args, ref i, arg, 0, MaxDevCubes, out var n, out error)) return null;
                    o.DevCubes = n;
                    // Asking for cubes implies the test scene, even with 0 of them. Setting the
                    // flag here also lets the later checks refuse --dev-cubes through DevScene
                    // alone.
                    o.DevScene = true;
                    break;
                default:
                    // Bare words end up here too, because a value that belongs to an option has
                    // already been passed over: in --seed 5 6, the 6 is reported.
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        // These checks wait for the end of the loop because a partner option may come later: --at
        // 5 --screenshot a.png is valid.
        if (atGiven && o.ScreenshotPath == null) { error = "--at is only used with --screenshot FILE."; return null; }
        if (o.Headless && o.ScreenshotPath != null) { error = "--screenshot needs a window; it cannot be combined with --headless."; return null; }
        if (RecordingProblem(o) is { } problem) { error = problem; return null; }
        if (SegmentProblem(o) is { } segmentProblem) { error = segmentProblem; return null; }
        return o;
    }

    /// <summary>
    /// Returns the sentence to show, or null when nothing clashes. It must see the options before
    /// PlayRecording runs, which sets the very seed that is refused here beside a replay.
    /// </summary>
    private static string? RecordingProblem(AppOptions o)
    {
        if (o.RecordPath == null && o.ReplayPath == null) return null;
        if (o.RecordPath != null && o.ReplayPath != null) return "--record and --replay cannot be combined: a replay is not recorded again.";
        if (o.DevScene) return "--record and --replay play the game, not the test scene (--dev-scene, --dev-cubes).";
        // PlayRecording overwrites both values without looking, so a given seed or player would be
        // lost silently. A given width or height is allowed, as it is kept.
        if (o.ReplayPath != null && (o.Seed != null || o.Autoplay)) return "--replay plays the recording's own seed and player: it cannot be combined with --seed or --autoplay.";
        return null;
    }

    private static string? SegmentProblem(AppOptions o)
    {
        // Stands before the early return below, since --picture can be given with neither segment
        // option.
        if (o.PicturePath != null && o.CheckSegmentPath == null) return "--picture is only used with --check-segment FILE.";
        if (o.CheckSegmentPath != null && o.SegmentPath != null) return "--check-segment checks a file and exits; --segment plays one: give one of them.";
        if (o.SegmentPath == null) return null;
        if (o.Headless) return "--segment plays your segment in the window; --check-segment FILE checks it without one.";
        if (o.RecordPath != null || o.ReplayPath != null) return "--segment cannot be combined with --record or --replay: a recording plays the game's own track.";
        if (o.DevScene) return "--segment plays the game, not the test scene (--dev-scene, --dev-cubes).";
        return null;
    }

    /// <summary>
    /// A replay plays as its recording did: its seed, its player, its window size unless one is given
    /// (a window squeezed smaller than a window may open reopens at the smallest; the game reads the recorded size anyway).
    /// </summary>
    internal void PlayRecording(int seed, bool autoplay, int? width, int? height)
    {
        // Seed and player are replaced outright, while the sizes below fill in only where the
        // command line gave none. A recorded width of 40 becomes the minimum of 64; a recorded
        // null leaves the size open.
        Seed = seed;
        Autoplay = autoplay;
        Width ??= width is { } w ? Math.Max(w, WindowSizeFile.MinSize) : null;
        Height ??= height is { } h ? Math.Max(h, WindowSizeFile.MinSize) : null;
    }

    /// <summary>
    /// Moves i only on success, and the value is then never empty. A next word starting with two
    /// dashes counts as a missing value, so --ghost --stats is an error and not a file name; one
    /// dash passes, which lets --seed -5 work.
    /// </summary>
    private static bool TakeText(IReadOnlyList<string> args, ref int i, string name, out string value, out string? error)
    {
        value = "";
        error = null;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{name} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, int min, int max, out int value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, name, out var text, out error)) return false;
        // Both bounds are inclusive. A number too large for an int, such as 3000000000, fails to
        // parse and gets the same message; so does 1,280, as group separators are not accepted.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            // With the full int range as bounds, as for --seed, naming them would tell the user
            // nothing, so the message leaves them out.
            error = min == int.MinValue && max == int.MaxValue ? $"{name} needs a whole number, not '{text}'."
                : $"{name} needs a whole number from {min} to {max}, not '{text}'.";
            return false;
        }
        return true;
    }

    /// <summary>A length of game time: 0 to ten days (infinity and NaN parse as numbers, but are no length of play).</summary>
    private static bool TakeSeconds(IReadOnlyList<string> args, ref int i, string name, out double value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, name, out var text, out error)) return false;
        // The invariant culture reads 1.5 alike on every machine, and 1e3 counts as 1000. The
        // finite test is needed for NaN, which is neither below 0 nor above the maximum and would
        // pass both comparisons.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value) || value < 0 || value > MaxSeconds)
        {
            error = $"{name} needs a number of seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (ten days), not '{text}'.";
            return false;
        }
        return true;
    }
}
