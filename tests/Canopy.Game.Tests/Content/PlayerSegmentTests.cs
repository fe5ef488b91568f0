/*
 * Runs segment files written to a temporary folder through PlayerSegments, by CheckFile for a
 * single file and by Load for the whole folder, and requires both to reach the same verdict.
 * Segment builds the text of most files, and Files pairs such texts with the exit code and the
 * pieces of the reason expected. Load is given a freshly loaded library of the built-in segments,
 * against which the folder's segment IDs are compared. Further tests cover duplicate IDs, missing
 * or empty files, the picture drawn from a traced check, and the example in the guide.
 */
using Canopy.Content;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// A player's segment files through the whole path: the folder read at start, each file checked as
/// --check-segment checks it, and laid or refused with its file, line and reason.
/// </summary>
public sealed class PlayerSegmentTests : GameTest
{
    /// <summary>
    /// A new name for each instance, and xUnit makes one instance per case, so no case finds
    /// another's files in its folder. That matters because Load takes in the whole folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "canopy-player-segments-" + Guid.NewGuid().ToString("N"));

    public PlayerSegmentTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// An IOException while deleting, such as a file still held open, is ignored so that a leftover
    /// temporary folder does not fail a test that passed. The base is disposed last.
    /// </summary>
    public override void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// The header takes five lines with the segment ID on the first, which is why the tests expect
    /// ":1:" for an ID and ":6:" for the first place. Adding a header line shifts those numbers.
    /// The ground is 200 long and centred at z 100, so it covers the segment's length from 0 to
    /// 200, and its top lies at y 0, where the places stand.
    /// </summary>
    private static string Segment(string id, string places, string spawn = "from 0 to 3000")
        => $"segment {id}\nkind regular\nlength 200\nspawn {spawn}\nground cube at 0 -0.5 100 size 20 1 200 colour #6b8e3a\n" + places;   // places from line 6

    /// <summary>
    /// Each row is a file name, its text, the exit code expected and pieces that must occur in the
    /// reason. Passable rows list no pieces, as their reason must be empty. start.seg is written
    /// out whole because Segment only writes the regular kind.
    /// </summary>
    public static TheoryData<string, string, int, string[]> Files => new()
    {
        {
            // Charging giraffes side by side: taller than a jump, on the ground, in every lane.
            "wall.seg", Segment("wall", "place MovingGireffe at -6 0 120 name g_left\nplace MovingGireffe at 0 0 120 name g_mid\nplace MovingGireffe at 6 0 120 name g_right\n"),
            SegmentCheckResult.Refused, new[] { "wall.seg:6: the runner cannot get past z = ", "'g_left' (MovingGireffe)", "a jump meets 'g_left' (MovingGireffe): its top is at 11.2, higher than a jump lifts the runner's feet", "a roll meets", "it stands on the ground" }
        },
        {
            // The track has no holes (its ground is whole): a gap to clear is a low fence across the lanes.
            "fence.seg", Segment("fence", "place BarrierDown at -6 0 100\nplace BarrierDown at 0 0 100\nplace BarrierDown at 6 0 100\n"),
            SegmentCheckResult.Passable, Array.Empty<string>()
        },
        {
            "bar.seg", Segment("bar", "place BarrierUp at -6 0 100\nplace BarrierUp at 0 0 100\nplace BarrierUp at 6 0 100\n"),
            SegmentCheckResult.Passable, Array.Empty<string>()
        },
        {
            "rhino.seg", Segment("rhino", "place MovingRhino at 0 0 120 name charger\n"),
            SegmentCheckResult.Passable, Array.Empty<string>()
        },
        {
            // From the right lane the only opening is two lane changes away: in time at 38, too late at 55.
            "late.seg", Segment("late", "place TunnelLeft at 0 0 38 name gate\n", spawn: "from 0 to 20000"),
            SegmentCheckResult.Refused, new[] { "late.seg:6: ", "from the right lane, entering at distance 20300 (speed 55)", "'gate' (TunnelLeft)", "a lane change meets 'gate' (TunnelLeft): a lane change takes 0.29 s" }
        },
        {
            "builtin.seg", Segment("bales_and_arcs", "place BarrierDown at 0 0 100\n"),
            SegmentCheckResult.Refused, new[] { "builtin.seg:1: the segment ID 'bales_and_arcs' is already used by the built-in segment bales_and_arcs.seg" }
        },
        {
            "start.seg", "segment my_start\nkind start\nlength 200\nground cube at 0 -0.5 100 size 20 1 200\n",
            SegmentCheckResult.Refused, new[] { "start.seg:1: only regular segments can be added (this one is of kind start)" }
        },
        {
            "typo.seg", Segment("typo", "place BaleYelow3 at 0 0 60\n"),
            SegmentCheckResult.Unreadable, new[] { "typo.seg:6: unknown object type 'BaleYelow3' (did you mean 'BaleYellow3'?)" }
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_in_the_folder_is_checked_as_the_check_checks_it_and_laid_only_when_passable(string file, string text, int exitCode, string[] parts)
    {
        string path = Path.Combine(_folder, file);
        File.WriteAllText(path, text);

        var check = PlayerSegments.CheckFile(path);
        Assert.Equal(exitCode, check.exitCode);
        // The folder holds just the file written above, so one entry is expected. The embedded
        // library supplies the IDs already taken, which the builtin.seg row needs for its clash.
        var entry = Assert.Single(PlayerSegments.Load(_folder, SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions)).entries);
        // Only passable files are laid; refused and unreadable ones are both listed with laid
        // false and differ in the exit code.
        Assert.Equal(exitCode == SegmentCheckResult.Passable, entry.laid);
        if (exitCode == SegmentCheckResult.Passable)
        {
            Assert.Equal(path + ": passable", check.message);
            Assert.Equal("", entry.reason);
            return;
        }
        // The check names the file as it was given, the folder's list by its name; the reason is the same.
        Assert.StartsWith(path + ":", check.message);
        // Cutting each prefix by its own length leaves the same tail: the full path and "typo.seg"
        // both drop away to leave ":6: unknown object type" and the rest.
        Assert.Equal(check.message[path.Length..], entry.reason[file.Length..]);
        // Pieces rather than whole reasons, so the wording and numbers between them may change
        // without breaking the row.
        foreach (var part in parts) Assert.Contains(part, entry.reason);
    }

    [Fact]
    public void An_identifier_used_twice_in_the_folder_refuses_the_second_file_and_the_others_are_still_laid()
    {
        // a.seg and b.seg share an ID but not their contents, so the clash is found by ID alone.
        // c.seg has no places and shows that loading goes on after a refusal.
        File.WriteAllText(Path.Combine(_folder, "a.seg"), Segment("twin", "place BarrierDown at 0 0 100\n"));
        File.WriteAllText(Path.Combine(_folder, "b.seg"), Segment("twin", "place BarrierUp at 0 0 100\n"));
        File.WriteAllText(Path.Combine(_folder, "c.seg"), Segment("other", ""));

        var report = PlayerSegments.Load(_folder, SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions));

        // The entries come in order of file name, which also settles which twin keeps the ID:
        // a.seg is taken first and b.seg is refused.
        Assert.Equal(new[] { "a.seg", "b.seg", "c.seg" }, report.entries.Select(e => e.file));
        Assert.Equal(new[] { true, false, true }, report.entries.Select(e => e.laid));
        Assert.Equal("b.seg:1: the segment ID 'twin' is already used by a.seg", report.entries[1].reason);
        Assert.Equal("player segments: 2 loaded, 1 refused", report.Summary);
    }

    [Fact]
    public void A_missing_folder_is_made_and_holds_nothing_and_a_file_that_cannot_be_opened_costs_only_itself()
    {
        string missing = Path.Combine(_folder, "not-yet");
        // The folder does not exist yet; loading creates it and reports no entries instead of
        // failing.
        var none = PlayerSegments.Load(missing, SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions));
        Assert.True(Directory.Exists(missing));
        Assert.Empty(none.entries);

        File.WriteAllText(Path.Combine(_folder, "empty.seg"), "");
        File.WriteAllText(Path.Combine(_folder, "good.seg"), Segment("good", ""));
        var report = PlayerSegments.Load(_folder, SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions));
        Assert.StartsWith("empty.seg:0: nothing to read", report.entries[0].reason);
        Assert.True(report.entries[1].laid);
        Assert.Equal(SegmentCheckResult.Unreadable, PlayerSegments.CheckFile(Path.Combine(_folder, "empty.seg")).exitCode);
        // A path with no file behind it gives the unreadable exit code too, not an exception.
        Assert.Equal(SegmentCheckResult.Unreadable, PlayerSegments.CheckFile(Path.Combine(_folder, "absent.seg")).exitCode);
    }

    [Fact]
    public void The_picture_of_a_refused_segment_marks_the_blocking_place_in_red_and_a_passable_one_its_ways_in_green()
    {
        string wall = Path.Combine(_folder, "wall.seg"), open = Path.Combine(_folder, "open.seg");
        File.WriteAllText(wall, Segment("wall", "place MovingGireffe at -6 0 120\nplace MovingGireffe at 0 0 120\nplace MovingGireffe at 6 0 120\n"));
        File.WriteAllText(open, Segment("open", "place BarrierDown at 0 0 100\n"));

        // The trace is asked for here because the picture's marks and the assertions below depend
        // on it.
        var refused = PlayerSegments.CheckFile(wall, trace: true).proof!;
        Assert.NotNull(refused.trace!.blockedZ);
        // One blocker for each of the three giraffes, since together they close all the lanes.
        Assert.Equal(3, refused.trace.blockers.Count);
        // The bounds leave room for blending with what lies beneath: strong red with little green
        // or blue, not one exact colour.
        Assert.Contains(ColoursOf(SegmentPicture.Draw(refused)), c => c.r > 0.9f && c.g < 0.15f && c.b < 0.15f);

        var passed = PlayerSegments.CheckFile(open, trace: true).proof!;
        // No blocked z means the run got through; the segment is 200 long, so a way ending at 199
        // or beyond counts as reaching the end.
        Assert.Null(passed.trace!.blockedZ);
        // A way from each lane reaching the end.
        Assert.All(passed.trace.ways, way => Assert.True(way.Count > 0 && way[^1].z >= 199f));
        var png = SegmentPicture.Draw(passed).EncodePng();
        // The eight-byte signature that opens a PNG file, enough to show that the encoder wrote
        // that format.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
    }

    [Fact]
    public void The_guides_example_to_copy_into_the_folder_is_laid()
    {
        string guide = File.ReadAllText(Path.Combine(Support.SourceTree.Root, "docs", "track-segments.md"));
        // Finds the heading first, then the first bare fence after it. A renamed heading gives -1,
        // and the next search throws on that start index.
        int section = guide.IndexOf("### A complete example to copy", StringComparison.Ordinal);
        // The 4 skips the three backticks and the line feed, so the example starts at its own
        // first line. The fence must carry no language name and the guide must use plain line
        // feeds.
        int start = guide.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        string example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
        File.WriteAllText(Path.Combine(_folder, "my_first_segment.seg"), example);

        var entry = Assert.Single(PlayerSegments.Load(_folder, SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions)).entries);
        // The reason is passed as the message, so a failure shows which line of the guide's
        // example was refused and why.
        Assert.True(entry.laid, entry.reason);
    }

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the image. A mark must be at
    /// least two pixels wide and high to be sure of being seen.
    /// </summary>
    private static IEnumerable<Canopy.Engine.Color> ColoursOf(Canopy.Engine.RasterImage image)
    {
        for (int y = 0; y < image.height; y += 2)
            for (int x = 0; x < image.width; x += 2) yield return image[x, y];
    }
}
