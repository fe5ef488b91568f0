/*
 * Covers a recording from its text to the command line that names it. ReplayFile's line writers
 * and Parse are checked against each other, then Parse alone on damaged text, where it must return
 * null with a problem and a line number. Load is tested above that: it adds the path to the
 * message and turns away what is not a regular file of acceptable size before any parsing. The
 * option tests then check which switches may go with --record and --replay, and which settings a
 * recording may override.
 */
using Canopy.App.Replay;
using Canopy.Engine;

namespace Canopy.App.Tests;

/// <summary>The recording's text: what reads back exactly, and what a damaged or hand-edited file is told.</summary>
public sealed class ReplayFileTests
{
    private const string Start = "# canopy-replay 2\nseed 7\nautoplay off\n";

    [Fact]
    public void Written_lines_read_back_to_the_same_events_bit_for_bit()
    {
        // The floats are ones that careless formatting would lose: 0.1 has no exact binary form,
        // and float.Epsilon is the smallest positive float. Frame numbers may repeat and may skip,
        // as from 3 to 9, but must not go back.
        var events = new[]
        {
            new ReplayEvent(1, ReplayEventKind.Delta, 1f / 60f),
            new ReplayEvent(1, ReplayEventKind.Size, 1280, 720),
            new ReplayEvent(1, ReplayEventKind.Pointer, 0.1f, 719.99994f, Down: false),
            new ReplayEvent(2, ReplayEventKind.Delta, 0.016123457f),
            new ReplayEvent(2, ReplayEventKind.Key, Key: Key.W, Down: true),
            new ReplayEvent(3, ReplayEventKind.Key, Key: Key.Alpha0, Down: false),
            new ReplayEvent(3, ReplayEventKind.Pointer, 1e-30f, 123456.79f, Down: true),
            new ReplayEvent(9, ReplayEventKind.Delta, float.Epsilon),
            new ReplayEvent(9, ReplayEventKind.Pause),
            new ReplayEvent(12, ReplayEventKind.Delta, 0f),
        };
        // Seed, autoplay, today, daily and the store lines have to stand before the first frame;
        // Parse refuses them later on.
        var lines = new List<string> { ReplayFile.Header, ReplayFile.SeedLine(-42), ReplayFile.AutoplayLine(true),
            ReplayFile.TodayLine("2027-01-04"), ReplayFile.DailyLine("2026-12-31") };
        // The blank line and the one with outer spaces check that a save line comes back
        // untouched, with nothing trimmed or dropped.
        string[] save = { "# canopy-store 2", "a key=1", "", "  spaced  " };
        lines.AddRange(save.Select(ReplayFile.StoreLine));
        lines.AddRange(events.Select(e => ReplayFile.Line(e)));
        lines.Add(ReplayFile.EndLine(12));
        // Run lines, the standing line and the final save are accepted after the end line only, so
        // this order matters.
        lines.Add("run 1 ended: score 5, coins 0, distance 12.5");
        lines.Add(ReplayFile.StandingLine("run 2 under way: score 1, coins 0, distance 3.0"));
        lines.AddRange(save.Select(ReplayFile.FinalLine));

        var file = ReplayFile.Parse(lines, out var problem, out _);

        Assert.Null(problem);
        Assert.NotNull(file);
        Assert.Equal((-42, true, 12), (file.seed, file.autoplay, file.endFrame));
        Assert.Equal(("2027-01-04", "2026-12-31"), (file.today, file.daily));
        Assert.Equal(events, file.events);
        // Float equality takes 0 and -0 for the same number; comparing the bits does not.
        Assert.Equal(events.Select(e => BitConverter.SingleToInt32Bits(e.X)), file.events.Select(e => BitConverter.SingleToInt32Bits(e.X)));
        Assert.Equal(save, file.startStore);
        Assert.Equal(save, file.finalStore);
        // A run line is kept whole, while the standing line comes back without the prefix that
        // StandingLine put before it.
        Assert.Equal(new[] { "run 1 ended: score 5, coins 0, distance 12.5" }, file.runLines);
        Assert.Equal("run 2 under way: score 1, coins 0, distance 3.0", file.standing);
    }

    [Fact]
    public void A_recording_without_an_end_line_is_one_cut_short_and_plays_to_its_last_frame()
    {
        // With no end line, endFrame stays null and LastFrame falls back to the frame of the last
        // event, here 40. The final save is null, not an empty list, so "not recorded" can be told
        // apart from "empty".
        var file = ReplayFile.Parse(ReplayFile.LinesOf(Start + "1 dt 0.0166\n40 key S down\n"), out var problem, out _);
        Assert.Null(problem);
        Assert.Null(file!.endFrame);
        Assert.Equal(40, file.LastFrame);
        Assert.Null(file.finalStore);
    }

    [Fact]
    public void Save_text_keeps_its_lines_through_a_recording()
    {
        const string text = "# canopy-store 2\naudio=1\ntutorial=1\n# end 2 0c8589e0\n";
        Assert.Equal(text, ReplayFile.TextOf(ReplayFile.LinesOf(text)));
        // Windows line ends are taken off too, and a last line without a line break still counts.
        Assert.Equal(new[] { "a=1", "b=2" }, ReplayFile.LinesOf("a=1\r\nb=2"));
        Assert.Empty(ReplayFile.LinesOf(""));
    }

    /// <summary>
    /// Each row is the text, the line to be blamed counted from 1, and a part of the message. Where
    /// something is missing, the line is the one after the last: a header and a seed without
    /// autoplay are reported at 3. "key 5" is there because .NET's enum parsing accepts numerals,
    /// and 0.33333337 is the next float above the longest frame. A frame length holds until the
    /// next dt line, so 2600000 frames of 0.33333334 s make about 866667 s, over the 864000 s of
    /// ten days.
    /// </summary>
    public static TheoryData<string, int, string> Damaged => new()
    {
        { "", 1, "the file is empty" },
        { "# canopy-replay 3\nseed 1\nautoplay off\n", 1, "recorded by a newer version of the game (recording version 3; this one plays version 2)" },
        { "# canopy-replay 1\nseed 1\nautoplay off\n", 1, "recorded by an earlier version of the game (version 1; this one plays version 2): the runner's moves now reach" },
        { "# canopy-replay\nseed 1\nautoplay off\n", 1, "recorded by an earlier version of the game (no version;" },
        { "# canopy-replay two\nseed 1\nautoplay off\n", 1, "not a Canopy recording" },
        { "seed 1\nautoplay off\n", 1, "not a Canopy recording" },
        { "# canopy-replay 2\nseed seven\n", 2, "\"seed\" needs one whole number" },
        { "# canopy-replay 2\nseed 1\nseed 2\n", 3, "a second \"seed\" line" },
        { "# canopy-replay 2\nseed 1\nautoplay yes\n", 3, "\"autoplay\" needs on or off" },
        { "# canopy-replay 2\nseed 1\n", 3, "no seed or no autoplay line" },
        { "# canopy-replay 2\n1 key W down\nseed 1\nautoplay off\n", 2, "come before the first frame" },
        { Start + "1 dt -0.5\n", 4, "\"dt\" needs the frame's length" },
        { Start + "1 dt NaN\n", 4, "\"dt\" needs the frame's length" },
        { Start + "1 dt 1,5\n", 4, "\"dt\" needs the frame's length" },
        { Start + "2 key W down\n1 key W up\n", 5, "frame 1 comes after frame 2" },
        { Start + "1 key Jump down\n", 4, "\"Jump\" is not a key the game knows" },
        { Start + "1 key 5 down\n", 4, "\"5\" is not a key the game knows" },
        { Start + "1 key None down\n", 4, "\"None\" is not a key the game knows" },
        { Start + "1 key W pressed\n", 4, "\"key\" needs a key and down or up" },
        { Start + "1 pointer 10 down\n", 4, "\"pointer\" needs a place in pixels" },
        { Start + "1 pointer 10 Infinity down\n", 4, "\"pointer\" needs a place in pixels" },
        { Start + "1 size 0 720\n", 4, "\"size\" needs a width and a height" },
        { Start + "1 size 1280\n", 4, "\"size\" needs a width and a height" },
        { Start + "1 pause now\n", 4, "\"pause\" takes nothing after it" },
        { Start + "1 jump\n", 4, "\"jump\" is not something a frame holds" },
        { Start + "7\n", 4, "frame 7 says nothing" },
        { Start + "0 key W down\n", 4, "is not a line of a recording" },
        { Start + "-3 key W down\n", 4, "is not a line of a recording" },
        { Start + "hello there\n", 4, "\"hello there\" is not a line of a recording" },
        { Start + "1 dt 0.02\nstore audio=1\n", 5, "come before the first frame" },
        { Start + "5 end\n6 key W down\n", 5, "after the end line only" },
        { Start + "5 end\nrun 1 finished\n", 5, "after the end line only" },
        { Start + "5 end\nstanding a\nstanding b\n", 6, "after the end line only" },
        // Numbers that would keep a replay going for ever, or hang the mixer.
        { Start + "1 dt 1000000\n", 4, "\"dt\" needs the frame's length in seconds, 0 to 0.33333334" },
        { Start + "1 dt 3e38\n", 4, "\"dt\" needs the frame's length in seconds, 0 to 0.33333334" },
        { Start + "1 dt 0.33333337\n", 4, "\"dt\" needs the frame's length in seconds, 0 to 0.33333334" },
        { Start + "2147483647 end\n", 4, "frame 2147483647 is past the last frame a recording may have, 51840000" },
        { Start + "51840001 end\n", 4, "frame 51840001 is past the last frame" },
        { Start + "99999999999999999999 end\n", 4, "frame 99999999999999999999 is past the last frame" },
        { Start + "1 dt 0.33333334\n2600000 end\n", 5, "by frame 2600000 the recording has played more than ten days" },
        { Start + "1 size 16385 720\n", 4, "\"size\" needs a width and a height in pixels, 1 to 16384" },
        { Start + "1 size 1280 32768\n", 4, "\"size\" needs a width and a height in pixels, 1 to 16384" },
        { Start + "today 2027-02-30\n", 4, "\"today\" needs one date" },
        { Start + "daily 2027-01-04 2027-01-05\n", 4, "\"daily\" needs one date" },
        { Start + "daily 2027-01-04\ndaily 2027-01-04\n", 5, "a second \"daily\" line" },
        { Start + "1 dt 0.02\ntoday 2027-01-04\n", 5, "\"today\" comes before the first frame" },
    };

    [Fact]
    public void The_largest_numbers_in_bounds_are_read()
    {
        // Ten days of frames at no length at all, and one frame of the longest length on the largest screen.
        var file = ReplayFile.Parse(ReplayFile.LinesOf(Start + "1 dt 0.33333334\n1 size 16384 16384\n2 dt 0\n51840000 end\n"), out var problem, out _);
        // The "2 dt 0" line is what makes this legal: frame 1 lasts a third of a second and the
        // rest add nothing. Had the first length held to frame 51840000, the recording would last
        // 17280000 seconds, or 200 days, and be refused.
        Assert.Null(problem);
        Assert.Equal((ReplayFile.MaxFrame, HostLoop.LongestFrame, (16384, 16384)), (file!.LastFrame, file.events[0].X, file.FirstSize!.Value));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_recording_is_refused_with_its_line_and_what_is_wrong(string text, int line, string says)
    {
        // Parse gives its findings through two out values, the words and the line, so the caller
        // can put a file name before them.
        var file = ReplayFile.Parse(ReplayFile.LinesOf(text), out var problem, out int at);
        Assert.Null(file);
        Assert.Equal(line, at);
        Assert.Contains(says, problem);
    }

    [Fact]
    public void Loading_names_the_file_and_the_line()
    {
        string path = Path.Combine(Path.GetTempPath(), "canopy-replay-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            File.WriteAllText(path, Start + "1 key Jump down\n");
            Assert.Null(ReplayFile.Load(path, out var error));
            Assert.Equal($"replay '{path}', line 4: \"Jump\" is not a key the game knows (such as W, Space, Escape, Left).", error);

            // The same path now leads nowhere. Just the start of the message is compared here;
            // ReplayPathTests checks the whole wording for a missing file.
            File.Delete(path);
            Assert.Null(ReplayFile.Load(path, out error));
            Assert.StartsWith($"cannot read the replay '{path}':", error);
        }
        finally
        {
            // File.Delete does nothing when the file is already gone, so this is fine after the
            // deletion above as well as after an early failure.
            File.Delete(path);
        }
    }
}

/// <summary>What is at the path given to --replay: only a regular file of a sane size is read, and nothing else is even opened.</summary>
public sealed class ReplayPathTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-replay-path-" + Guid.NewGuid().ToString("N"));

    public ReplayPathTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The FIFO case needs a real named pipe, and this asks the C library to make one. It returns 0
    /// on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Pairs of a kind and the words expected after the path. Apart from the device, the kind is
    /// also the name used inside the temporary folder. "missing" has no branch in the test's
    /// switch, so nothing is created for it.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "device", "it is a character device, not a regular file." },
        { "fifo", "it is a FIFO, not a regular file." },
        { "folder", "it is a folder, not a file." },
        { "huge", "it is 64 MiB; a recording is at most 64 MiB." },
        { "missing", "there is no such file." },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Anything_but_a_recording_sized_file_is_refused_in_the_games_words(string kind, string says)
    {
        // The cases depend on /dev/zero and on libc's mkfifo, so on other systems they end here
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string path = kind == "device" ? "/dev/zero" : Path.Combine(_dir, kind);
        // The mode 0x180 is octal 600, read and write for the owner; C# has no octal literals.
        switch (kind)
        {
            // Nothing ever writes to it: opening it would wait for ever.
            case "fifo": Assert.Equal(0, mkfifo(path, 0x180)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge":
                // One byte over the limit is the smallest size to be refused. The message gives
                // sizes in whole MiB, so that byte does not show in it.
                using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxBytes + 1);   // sparse: costs no disk
                break;
        }

        Assert.Null(ReplayFile.Load(path, out var error));
        Assert.Equal($"cannot read the replay '{path}': {says}", error);
    }
}

/// <summary>The command line's rules for recording and replaying.</summary>
public sealed class ReplayOptionTests
{
    /// <summary>
    /// The last row shows that a word starting with "--" is not swallowed as a file name: --record
    /// is told it lacks a value.
    /// </summary>
    [Theory]
    [InlineData("--record a.txt --replay b.txt", "--record and --replay cannot be combined")]
    [InlineData("--replay b.txt --seed 4", "it cannot be combined with --seed or --autoplay")]
    [InlineData("--replay b.txt --autoplay", "it cannot be combined with --seed or --autoplay")]
    [InlineData("--record a.txt --dev-scene", "play the game, not the test scene")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--record --headless", "--record needs a value")]
    public void Combinations_that_cannot_work_are_refused(string line, string says)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(says, error);
    }

    [Fact]
    public void A_replay_takes_its_recordings_seed_player_and_size_unless_a_size_is_given()
    {
        var o = AppOptions.Parse(new[] { "--replay", "b.txt", "--width", "900" }, out _)!;
        // The path is made absolute during parsing, so a later change of working directory does
        // not alter which file is meant.
        Assert.Equal(Path.GetFullPath("b.txt"), o.ReplayPath);
        // Width and height are settled separately: 900 from the command line wins over 1280, while
        // the height, not given, comes from the recording as 720.
        o.PlayRecording(seed: 7, autoplay: true, width: 1280, height: 720);
        Assert.Equal((7, true, 900, 720), (o.Seed, o.Autoplay, o.Width, o.Height));
        // Recording, unlike replaying, may be combined with a seed and autoplay, since there is no
        // earlier session to contradict.
        Assert.NotNull(AppOptions.Parse(new[] { "--record", "a.txt", "--autoplay", "--seed", "3", "--headless" }, out _));
    }
}
