/*
 * Feeds generated segment text to SegmentReader and compares the outcome, mostly the exact wording
 * of the refusal, with what the limits allow. Most tests put a header of three lines before the
 * lines under test, so an expected line number is 3 plus the entry's place, and a change to the
 * header shifts those numbers. Two tests spoil or cut a real segment file instead; the spoiling
 * one also runs what still parses through the builder and the writer. The folder tests go through
 * SegmentLibrary, which collects errors in its result where the reader throws. The tests that
 * build segments also check the inherited log for errors.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Support;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// Segment files as they may arrive damaged or hostile: every count held to its limit with a message
/// that gives the range, a segment packed to the limit read and checked in full, and mutated real
/// lines that must each end in a clear message (or a segment that builds), never in anything else.
/// </summary>
public sealed class SegmentLimitTests : GameTest
{
    private const string Start = "segment a\nkind start\nlength 100\n";   // lines 1-3

    /// <summary>
    /// Each row is one line to append and the problem text expected for it, without the file and
    /// line prefix. The coin line rows show how the suggested spacing comes about: length divided
    /// by 1000 steps, so 50 gives 0.05 and 100 gives 0.1. The last row is a comment line of 2 +
    /// 4095 = 4097 characters, which shows that comments count towards the line limit too.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        // The orbit that ran the builder out of memory, and the one whose path was built for ever.
        { "orbit bird at 0 4 10 radius 2 count 2147483647", "'count' must be a whole number from 1 to 100, not 2147483647" },
        { "orbit bird at 0 4 10 radius 2 count 3 points 2147483647", "'points' must be a whole number from 3 to 360, not 2147483647" },
        { "orbit bird at 0 4 10 radius 2 count 99999999999", "'count' must be a whole number from 1 to 100, not 99999999999" },
        { "orbit bird at 0 4 10 radius 2 count 0", "'count' must be a whole number from 1 to 100, not 0" },
        { "orbit bird at 0 4 10 radius 2 count -3", "'count' must be a whole number from 1 to 100, not -3" },
        { "orbit bird at 0 4 10 radius 2 count 101", "'count' must be a whole number from 1 to 100, not 101" },
        { "orbit bird at 0 4 10 radius 2 count 3 points 361", "'points' must be a whole number from 3 to 360, not 361" },
        { "orbit bird at 0 4 10 radius 1e9 count 3", "'radius' must be greater than 0 and at most 100000, not 1e9" },
        // A coin line takes a coin per step: its spacing may not ask for millions.
        { "place PointsLine at 0 0 10 length 50 spacing 0.001",
          "the coin line 'PointsLine_4' is 50 long with a coin every 0.001, 50000 steps: a line may have at most 1000, so the spacing must be at least 0.05" },
        { "place PointsMovingLine at 0 0 10 spacing 1e-6",
          "the coin line 'PointsMovingLine_4' is 100 long with a coin every 1E-06, 100000000 steps: a line may have at most 1000, so the spacing must be at least 0.1" },
        { "place PointsMovingLine at 0 0 10 length 200000", "'length' must be greater than 0 and at most 100000, not 200000" },
        // Positions and sizes beyond the reach of a float's hundredths.
        { "place PointsSingle at 100001 0 5", "every part of 'at' must be from -100000 to 100000, not 100001" },
        { "scenery cube at 20 -1e20 5 size 1 1 1", "every part of 'at' must be from -100000 to 100000, not -1e20" },
        { "scenery cube at 20 0 5 size 1 1e6 1", "every part of 'size' must be greater than 0 and at most 100000, not 1e6" },
        { "scenery prefab palm at 20 0 5 scale 1 1 -2", "every part of 'scale' must be greater than 0 and at most 100000, not -2" },
        { "trigger far at 0 6 10 size 24 16 100001", "every part of 'size' must be greater than 0 and at most 100000, not 100001" },
        { "# " + new string('x', 4095), "the line has 4097 characters; a line may have at most 4096" },
    };

    /// <summary>
    /// Assert.Throws accepts exactly SegmentFormatException, so an overflow or a failed allocation
    /// inside the reader fails the test. Values are quoted as they were typed, such as 1e9 or
    /// 99999999999, which is why the whole message is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_out_of_its_range_stops_the_file_at_its_line_with_the_range(string line, string problem)
    {
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(Start + line + "\n", "bad.seg"));
        Assert.Equal("bad.seg:4: " + problem, e.Message);
    }

    [Theory]
    [InlineData("length 100001", "the length must be greater than 0 and at most 100000, not 100001")]
    [InlineData("length 1e39", "'1e39' is not a number")]
    public void A_segment_longer_than_the_limit_is_refused(string line, string problem)
    {
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse("segment a\nkind start\n" + line + "\n", "bad.seg"));
        Assert.Equal("bad.seg:3: " + problem, e.Message);
    }

    [Fact]
    public void Every_count_at_its_limit_reads()
    {
        // The limits are inclusive, so each line sits exactly on one: 100 copies on 360 points, 1
        // copy on 3 points, 50 / 0.05 = 1000 coin steps, and coordinates of 100000 either way. The
        // entries must also stay clear of the totals for a whole segment.
        var s = SegmentReader.Parse(Start
            + "orbit bird at 0 4 10 radius 100000 count 100 points 360\n"
            + "orbit bird at 0 4 20 radius 2 count 1 points 3\n"
            + "place PointsLine at 0 0 10 length 50 spacing 0.05\n"
            + "place PointsSingle at -100000 100000 90\n", "edge.seg");
        Assert.Equal((100, 360), (s.decor[0].count, s.decor[0].points));
        Assert.Equal(0.05f, s.placeholders[0].coinSpacing);
    }

    /// <summary>
    /// Each row gives an entry, its limit and the words the message uses for that kind.
    /// Placeholders move one unit along x per index, because anything closer than 1 would be
    /// refused as an overlap before the limit was reached. Trigger names take the index so that
    /// they differ.
    /// </summary>
    public static TheoryData<string, int, string> EntryLimits => new()
    {
        // {0} is the entry's index, so that names and spots differ.
        { "place PointsSingle at {0} 0 5", SegmentLimits.Placeholders, "placeholders" },
        { "scenery cube at 20 0 5 size 1 1 1", SegmentLimits.Pieces, "pieces (ground and scenery)" },
        { "spin flower at 20 1 5 rates 0 0 45", SegmentLimits.Decor, "decor entries (decor, sign, spin and orbit)" },
        { "trigger t{0} at 0 6 5 size 1 1 1", SegmentLimits.Triggers, "trigger volumes" },
    };

    [Theory]
    [MemberData(nameof(EntryLimits))]
    public void One_entry_past_the_limit_of_its_kind_stops_the_file_at_that_entry(string entry, int limit, string what)
    {
        // An entry fills just one of the four lists, so their sum is that list's count and one
        // assertion serves every row.
        var full = SegmentReader.Parse(Start + Repeat(entry, limit), "full.seg");
        Assert.Equal(limit, full.placeholders.Count + full.pieces.Count + full.decor.Count + full.triggers.Count);

        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(Start + Repeat(entry, limit + 1), "over.seg"));
        Assert.Equal($"over.seg:{3 + limit + 1}: more than {limit} {what}: a segment may have at most {limit}", e.Message);
    }

    /// <summary>
    /// Each orbit is valid alone; only the running total breaks the limit. Ten orbits of 100 copies
    /// make exactly 1000 and the eleventh makes 1100. Twenty-seven orbits of 360 points make 9720
    /// and the next makes 10080. The error belongs to the orbit that tips the total over.
    /// </summary>
    [Theory]
    [InlineData("orbit bird at 20 4 5 radius 3 count 100", 10, "the orbits of this segment would have 1100 travelling copies: a segment may have at most 1000")]
    [InlineData("orbit bird at 20 4 5 radius 3 count 1 points 360", 27, "the orbits of this segment would have 10080 points: a segment may have at most 10000")]
    public void The_orbits_of_a_segment_share_one_budget_of_copies_and_points(string orbit, int fitting, string problem)
    {
        SegmentReader.Parse(Start + Repeat(orbit, fitting), "full.seg");
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(Start + Repeat(orbit, fitting + 1), "over.seg"));
        Assert.Equal($"over.seg:{3 + fitting + 1}: {problem}", e.Message);
    }

    private static string Repeat(string entry, int count)
    {
        var b = new StringBuilder();
        for (int i = 0; i < count; i++) b.Append(string.Format(CultureInfo.InvariantCulture, entry, i)).Append('\n');
        return b.ToString();
    }

    // --- a segment packed with placeholders ---------------------------------------------------------

    /// <summary>Single coins in the three lanes, a row every unit along z from z = 1; line 4 holds the first.</summary>
    private static string Packed(int count)
    {
        var b = new StringBuilder();
        // The integer division rounds the number of rows up, and one more unit leaves room after
        // the last row. For 10000 coins that is 3334 rows and a length of 3335.
        b.Append("segment packed\nkind start\nlength ").Append((count + 2) / 3 + 1).Append('\n');
        // The remainder picks the lane, x = -6, 0 or 6, and the quotient picks the row. Neighbours
        // in a lane are exactly 1 apart, the smallest distance the overlap check lets through.
        for (int i = 0; i < count; i++)
            b.Append("place PointsSingle at ").Append((i % 3 - 1) * 6).Append(" 0 ").Append(i / 3 + 1).Append('\n');
        return b.ToString();
    }

    [Fact]
    public void A_segment_packed_to_the_placeholder_limit_is_read_and_checked_in_full()
    {
        var s = SegmentReader.Parse(Packed(SegmentLimits.Placeholders), "packed.seg");
        Assert.Equal(SegmentLimits.Placeholders, s.placeholders.Count);
        var last = s.placeholders[^1];
        // The last index is 9999: 9999 % 3 = 0 gives x = -6, 9999 / 3 + 1 gives z = 3334, and 4 +
        // 9999 gives the line number in the name.
        Assert.Equal(("PointsSingle_10003", new Vector3(-6f, 0f, 3334f)), (last.name, last.position));

        // A spot slipped in at the end, between two early ones, is still caught, against the first of them.
        var planted = Packed(SegmentLimits.Placeholders - 1) + "place PointsSingle at 0.5 0 1.5 name late\n";
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(planted, "packed.seg"));
        Assert.Equal("packed.seg:10003: placeholder 'late' overlaps 'PointsSingle_5' (line 5): they stand 0.70710677 apart, at least 1 is needed", e.Message);
    }

    [Fact]
    public void Two_hundred_thousand_placeholder_lines_are_refused_at_the_first_one_past_the_limit()
    {
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(Packed(200_000), "huge.seg"));
        Assert.Equal("huge.seg:10004: more than 10000 placeholders: a segment may have at most 10000", e.Message);
    }

    /// <summary>
    /// The overlap test of every pair, as the reader once ran it: the first placeholder, in file order,
    /// closer than 1 to one before it, named against the first such one.
    /// </summary>
    private static string? EveryPair(List<Vector3> spots)
    {
        for (int i = 0; i < spots.Count; i++)
            for (int j = 0; j < i; j++)
            {
                float apart = Vector3.Distance(spots[i], spots[j]);
                if (apart < 1f)
                    return $"r.seg:{4 + i}: placeholder 's{i}' overlaps 's{j}' (line {4 + j}): they stand {apart.ToString(CultureInfo.InvariantCulture)} apart, at least 1 is needed";
            }
        return null;
    }

    [Fact]
    public void The_overlap_check_finds_what_every_pair_compared_finds_with_the_same_message()
    {
        int overlaps = 0;
        for (int seed = 0; seed < 400; seed++)
        {
            // The seed fixes every draw, so a seed named in a failure gives the same layout again.
            var random = new Random(seed);
            // Dense boxes overlap early, sparse ones late or never; quarter steps hit cube edges and exact distances of 1.
            float spread = seed % 4 switch { 0 => 3f, 1 => 8f, 2 => 20f, _ => 60f };
            // Even seeds round to quarters. As the seed also picks the spread, quarter steps go
            // with spreads 3 and 20, and unrounded values with 8 and 60.
            bool quarters = seed % 2 == 0;
            var spots = new List<Vector3>();
            var text = new StringBuilder("segment r\nkind start\nlength 200\n");
            for (int i = 0; i < 60; i++)
            {
                // Quarters are exact in a float, so writing, reading and comparing distances adds
                // no rounding: 1.37 becomes 5.48, then 5, then 1.25.
                float Coord(float lo, float hi) => quarters
                    ? MathF.Round((lo + (float)random.NextDouble() * (hi - lo)) * 4f) / 4f
                    : lo + (float)random.NextDouble() * (hi - lo);
                // The box is flatter in y, a quarter of the spread, and z ends at 9, 24, 60 or
                // 180, within the segment's length of 200. The three calls draw from the generator
                // in turn, so reordering them changes every layout.
                var at = new Vector3(Coord(-spread, spread), Coord(-spread / 4f, spread / 4f), Coord(0f, Math.Min(200f, spread * 3f)));
                spots.Add(at);
                text.Append(FormattableString.Invariant($"place PointsSingle at {at.X} {at.Y} {at.Z} name s{i}\n"));
            }

            // Null stands for no overlap on both sides, so one comparison covers a missed overlap,
            // a false one and a wrong pair or distance.
            string? expected = EveryPair(spots);
            string? found = null;
            try { SegmentReader.Parse(text.ToString(), "r.seg"); }
            catch (SegmentFormatException e) { found = e.Message; }
            Assert.True(expected == found, $"seed {seed}: expected {expected ?? "no overlap"}, found {found ?? "no overlap"}");
            if (expected != null) overlaps++;
        }
        // At least 100 of the 400 layouts must overlap and at least 50 must not; otherwise the
        // comparison could pass having tried mostly one outcome.
        Assert.InRange(overlaps, 100, 350);   // both outcomes were tried often
    }

    // --- mutated real lines ---------------------------------------------------------------------------

    private static readonly string[] Nasty =
    {
        "1e39", "-1e39", "3.4e38", "NaN", "Infinity", "-Infinity", "∞", "0", "-0", "-5", "1e-45", "2147483648",
        "-2147483649", "99999999999999999999", "0x10", "1,5", "", "\"", "\"open", "#", "# tail", "/", "(Clone)",
    };

    /// <summary>The documentation's example segment with one of every other entry: the lines to spoil.</summary>
    private static List<string> RealLines()
    {
        // The file is read afresh on each call. RealLineNumbers and the test that takes its
        // indices both rely on getting the same list in the same order.
        var lines = new List<string>(File.ReadAllLines(Path.Combine(SourceTree.SegmentsFolder, "bales_and_arcs.seg")));
        int jungle = lines.FindIndex(l => l.StartsWith("# More jungle", StringComparison.Ordinal));
        // Drops the heading and all that follows it. When the heading is not found the index is -1
        // and the file is kept whole.
        if (jungle > 0) lines.RemoveRange(jungle, lines.Count - jungle);
        lines.Add("scenery prefab palm at -15 0 40 scale 1.2 1.2 1.2 rotate 0 90 0");
        lines.Add("sign signBoard at 12 0 60 rotate 0 -30 0");
        lines.Add("trigger welcome at 0 6 20 size 24 16 4");
        return lines;
    }

    public static TheoryData<int> RealLineNumbers()
    {
        // The numbers are zero-based indices into RealLines, not line numbers in a file. Blank and
        // comment lines are passed over.
        var data = new TheoryData<int>();
        var lines = RealLines();
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Trim().Length > 0 && !lines[i].TrimStart().StartsWith('#')) data.Add(i);
        return data;
    }

    /// <summary>The line cut short anywhere, each word dropped, doubled or swapped for a hostile value.</summary>
    private static IEnumerable<string> Mutations(string line)
    {
        // Cuts run from the empty line to all but the last character; the whole line is not among
        // them.
        for (int cut = 0; cut < line.Length; cut++) yield return line[..cut];
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int k = 0; k < words.Length; k++)
        {
            yield return string.Join(' ', words.Where((_, i) => i != k));
            // Taking k + 1 words and then skipping only k repeats word k: "a b c" with k = 1
            // becomes "a b b c".
            yield return string.Join(' ', words.Take(k + 1).Concat(words.Skip(k)));
            // With 23 values, each word yields 25 mutations, counting the dropped and doubled
            // forms. The trigger line, 38 characters in 10 words, gives 38 + 250 = 288.
            foreach (var value in Nasty)
                yield return string.Join(' ', words.Select((w, i) => i == k ? value : w));
        }
    }

    [Theory]
    [MemberData(nameof(RealLineNumbers))]
    public void A_spoilt_line_gives_a_clear_message_or_a_segment_that_builds_never_anything_else(int index)
    {
        var lines = RealLines();
        // The reader's known names and the builder's resolver both come from DecorPrefabs, so what
        // the reader accepts is checked against the set the builder draws on.
        var options = new SegmentReaderOptions { knownPrefabs = DecorPrefabs.Names };
        var builder = new SegmentTemplateBuilder { prefabs = DecorPrefabs.Resolve, placeholderSettings = PlaceholderSettings.Apply };
        int refused = 0;
        foreach (var mutated in Mutations(lines[index]))
        {
            // Only the one line is replaced, in a copy, so mutations do not pile up. The error may
            // be reported on another line than the spoilt one, so the check below accepts any line
            // of the file.
            var copy = new List<string>(lines) { [index] = mutated };
            string text = string.Join('\n', copy) + "\n";
            SegmentDefinition segment;
            try
            {
                segment = SegmentReader.Parse(text, "fuzz.seg", options);
            }
            catch (SegmentFormatException e)
            {
                refused++;
                Assert.True(e.File == "fuzz.seg" && e.Line >= 1 && e.Line <= copy.Count && e.Problem.Length > 0 && e.Message == $"fuzz.seg:{e.Line}: {e.Problem}",
                    $"'{mutated}' gave the unclear message '{e.Message}'");
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"'{mutated}' threw {e.GetType().Name}: {e.Message}");
                // Assert.Fail throws, but the compiler does not count that as leaving the block;
                // without the return, segment would be unassigned below.
                return;
            }

            // Building and linking stand outside the try, so an exception from either fails the
            // test directly. LinkArcs needs the finished template together with the definition it
            // was built from.
            var template = builder.Build(segment);
            PlaceholderSettings.LinkArcs(template, segment);
            string written = SegmentWriter.Write(segment);
            // The written text is compared with the result of reading and writing it again, not
            // with the mutated input, whose spacing and comments need not survive. A refusal of
            // the written text also fails here, as an exception.
            Assert.True(written == SegmentWriter.Write(SegmentReader.Parse(written, "fuzz.seg", options)), $"'{mutated}' does not survive a write and read back");
        }
        // Guards against a reader that accepts everything, which would pass all the checks above.
        Assert.True(refused > 0, "no mutation was refused");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_real_file_cut_short_anywhere_reads_or_says_where_it_ends_wrong()
    {
        string text = File.ReadAllText(Path.Combine(SourceTree.SegmentsFolder, "bales_and_arcs.seg"));
        // Every third position is tried, which still lands inside words, numbers and line ends.
        // Only SegmentFormatException is caught, so any other exception fails the test.
        for (int cut = 0; cut < text.Length; cut += 3)
        {
            try { SegmentReader.Parse(text[..cut], "cut.seg"); }
            catch (SegmentFormatException e) { Assert.StartsWith("cut.seg:", e.Message); }
        }
    }

    // --- files that must not be opened, or not read to their end ---------------------------------------

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_folder_loads_its_good_files_and_names_every_file_it_does_not_open_or_read_to_its_end()
    {
        string folder = Path.Combine(Path.GetTempPath(), "canopy-segments-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "good.seg"), "segment good\nkind fallback\nlength 50\n");
            File.WriteAllText(Path.Combine(folder, "orbit.seg"), Start + "orbit bird at 0 4 10 radius 2 count 2147483647\n");
            File.WriteAllText(Path.Combine(folder, "empty.seg"), "");
            // SetLength makes the file one byte too long without writing its contents.
            using (var huge = File.Create(Path.Combine(folder, "huge.seg"))) huge.SetLength(SegmentLimits.FileBytes + 1L);
            // A directory whose name ends in .seg is missing from the expected messages on
            // purpose: it must be neither loaded nor reported.
            Directory.CreateDirectory(Path.Combine(folder, "folder.seg"));
            var expected = new List<string>
            {
                "empty.seg:0: nothing to read: the file is empty, or is not a regular file (a FIFO, socket or device is never opened)",
                "huge.seg:0: the file has 4194305 bytes; a segment file may have at most 4194304 (4 MiB)",
                "orbit.seg:4: 'count' must be a whole number from 1 to 100, not 2147483647",
            };
            // mkfifo is a libc call, so these cases run on Linux alone. C# has no octal literals,
            // hence the conversion from base 8: 600 becomes 384, read and write for the owner.
            if (OperatingSystem.IsLinux())
            {
                // Opened, a FIFO blocks until someone writes to it, and a device reads for ever.
                Assert.Equal(0, mkfifo(Path.Combine(folder, "fifo.seg"), Convert.ToUInt32("600", 8)));
                // The links check that the target decides, not the link: one leads to the FIFO and
                // the other to a device, and both must be reported under the link's own name.
                File.CreateSymbolicLink(Path.Combine(folder, "to-fifo.seg"), Path.Combine(folder, "fifo.seg"));
                File.CreateSymbolicLink(Path.Combine(folder, "zero.seg"), "/dev/zero");
                const string notOpened = ":0: nothing to read: the file is empty, or is not a regular file (a FIFO, socket or device is never opened)";
                expected.AddRange(new[] { "fifo.seg" + notOpened, "to-fifo.seg" + notOpened, "zero.seg" + notOpened });
            }

            var set = SegmentLibrary.LoadDirectory(folder);

            Assert.Equal("good", Assert.Single(set.segments).ID);
            var messages = set.errors.ConvertAll(e => e.Message);
            // Both lists are sorted the same way, so the test does not depend on the order in
            // which the folder is listed.
            messages.Sort(StringComparer.Ordinal);
            expected.Sort(StringComparer.Ordinal);
            Assert.Equal(expected, messages);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_folder_is_an_error_of_the_set_not_of_the_caller()
    {
        // The name is new and nothing creates it. The call must return a set with one error, and
        // only the middle of the message is compared because the rest depends on the path and the
        // system.
        var set = SegmentLibrary.LoadDirectory(Path.Combine(Path.GetTempPath(), "canopy-no-such-folder-" + Guid.NewGuid().ToString("N")));
        Assert.Empty(set.segments);
        Assert.Contains(": the folder cannot be read: ", Assert.Single(set.errors).Message);
    }

    // --- the builder ----------------------------------------------------------------------------------

    [Fact]
    public void An_orbit_of_many_points_keeps_them_in_path_order_and_one_made_in_code_out_of_range_is_left_out()
    {
        var d = SegmentReader.Parse(Start + "orbit bird at 0 4 10 radius 3 count 2 points 120\n", "o.seg");
        var template = new SegmentTemplateBuilder { prefabs = static (name, parent) => SceneObject.CreateChild(parent, name) }.Build(d);
        var orbit = template.transform.Find("orbit0")!;
        var names = new List<string>();
        for (int i = 0; i < orbit.childCount; i++) names.Add(orbit.GetChild(i).name);
        var sorted = new List<string>(names);
        sorted.Sort(StringComparer.Ordinal);   // the order the orbit walks them in
        // Child order and name order agree only because the numbers are padded with zeros;
        // unpadded, p10 would sort before p2.
        Assert.Equal(names, sorted);
        Assert.Equal(("p000", "p120"), (names[0], names[^1]));

        // Changing the parsed definition gets past the reader's range check, so the builder's own
        // check has to catch the count. The rest of the segment is still built, and the one logged
        // error names the line the entry was read from.
        d.decor[0].count = int.MaxValue;
        var bare = new SegmentTemplateBuilder { prefabs = static (name, parent) => SceneObject.CreateChild(parent, name) }.Build(d);
        Assert.Null(bare.transform.Find("orbit0"));
        Assert.Equal("o.seg:4: an orbit of 2147483647 copies on 120 points is out of range (1 to 100 copies, 3 to 360 points); segment 'a' is built without it.",
            Assert.Single(log.Errors).Message);
    }
}
