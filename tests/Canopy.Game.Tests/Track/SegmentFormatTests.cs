/*
 * Checks the text format of track segments in both directions, from reading to writing, and the
 * scene objects built from it. SegmentReader turns text into a segment or throws a
 * SegmentFormatException with file, line and problem, and SegmentWriter turns a segment back into
 * text. SegmentLibrary loads several files at once and collects those exceptions, so one bad file
 * does not stop the rest. The round-trip tests compare written text with written text, because
 * comments, spacing and line ends of the source need not survive. Most expected messages contain
 * exact line numbers, so changing a sample text also means recounting its lines.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Support;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Track;

public sealed class SegmentFormatTests : GameTest
{
    private const string Start = "segment a\nkind start\nlength 100\n";   // lines 1-3

    /// <summary>
    /// The errors must be checked first, since a file that fails to load is simply absent from the
    /// segments and the loop would not notice it.
    /// </summary>
    [Fact]
    public void Every_example_segment_reads_and_survives_a_write_and_read_back_unchanged()
    {
        var set = SegmentLibrary.LoadDirectory(SourceTree.SegmentsFolder);
        Assert.Empty(set.errors);
        Assert.True(set.segments.Count >= 3);
        foreach (var segment in set.segments)
        {
            string written = SegmentWriter.Write(segment);
            var again = SegmentReader.Parse(written, segment.source);
            Assert.Equal(written, SegmentWriter.Write(again));
            // The counts are compared as well, because a writer that dropped an entry would still
            // give the same text both times.
            Assert.Equal(segment.placeholders.Count, again.placeholders.Count);
            Assert.Equal(segment.pieces.Count, again.pieces.Count);
            Assert.Equal(segment.decor.Count, again.decor.Count);
        }
    }

    /// <summary>
    /// Tied to the contents of one example file: pieces and decor are taken by their order in it
    /// and placeholders by name, so reordering or renaming entries there breaks this test.
    /// </summary>
    [Fact]
    public void A_segment_file_gives_every_setting_it_names()
    {
        var s = SegmentReader.Read(Path.Combine(SourceTree.SegmentsFolder, "bales_and_arcs.seg"));

        Assert.Equal("bales_and_arcs", s.ID);
        Assert.Equal(SegmentKind.Regular, s.kind);
        Assert.Equal(240f, s.zSize);
        Assert.Equal((0f, 3000f), (s.spawnStartPos, s.spawnEndPos));
        Assert.False(s.CanSpawnAtEveryWhere || s.CanSpawnAtMaximum || s.injectedTrack);

        var ground = s.pieces[0];
        Assert.Equal((PieceRole.Ground, PrimitiveShape.Cube, true), (ground.role, ground.shape, ground.solid));
        // The ground is placed by its centre: z = 120 with a length of 240 covers the segment from
        // 0 to 240, and y = -0.5 with a height of 1 puts its top at y = 0.
        Assert.Equal(new Vector3(0f, -0.5f, 120f), ground.position);
        Assert.Equal(new Vector3(20f, 1f, 240f), ground.size);
        Assert.Equal(Color.FromHex(0x6b8e3a), ground.colour);
        Assert.True(s.pieces[3].solid);
        Assert.Equal(PrimitiveShape.Cylinder, s.pieces[3].shape);

        var bale = s.FindPlaceholder("middle_bale")!;
        Assert.Equal((ObjectType.BaleYellow3, ObjectGroup.Bales3, false), (bale.type, bale.group, bale.disableShuffle));
        // The arc keeps only the name of the placeholder it goes over, not a reference to it.
        Assert.Equal("middle_bale", s.FindPlaceholder("middle_arc")!.offsetObject);
        Assert.True(s.FindPlaceholder("right_bale")!.disableShuffle);
        var coins = s.FindPlaceholder("right_coins")!;
        Assert.Equal((60f, 15f, "LeftStraight"), (coins.length, coins.coinSpacing, coins.coinLineRefraction));
        var lion = s.FindPlaceholder("charger")!;
        Assert.Equal((ObjectGroup.MovingObstaclesSingle, 1.5f), (lion.group, lion.speed));
        Assert.Equal(new Vector3(-6f, 0f, 200f), lion.position);

        Assert.Equal((DecorKind.Animated, "parrot", "Fly"), (s.decor[0].kind, s.decor[0].prefab, s.decor[0].animName));
        Assert.Equal(new Vector3(0f, 0f, 90f), s.decor[1].rates);
        Assert.Equal((3f, 3, 8), (s.decor[2].radius, s.decor[2].count, s.decor[2].points));
    }

    [Fact]
    public void Names_default_from_type_and_line_and_comments_and_crlf_do_not_shift_line_numbers()
    {
        var s = SegmentReader.Parse("# a comment\r\nsegment a\r\n\r\nkind start   # trailing comment\r\nlength 100\r\nplace PointsSingle at 0 0 5\r\n", "crlf.seg");
        Assert.Equal("PointsSingle_6", s.placeholders[0].name);
        Assert.Equal(2, s.line);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "segment a\nkind start\nlength abc\n", "bad.seg:3: 'abc' is not a number" },
        { "segment a\nkind start\nlength NaN\n", "bad.seg:3: 'NaN' is not a number" },
        { "segment a\nkind start\nlength 0\n", "bad.seg:3: the length must be greater than 0 and at most 100000, not 0" },
        { "kind start\nsegment a\n", "bad.seg:1: the file must begin with 'segment <ID>', found 'kind'" },
        { "", "bad.seg:1: the file has no 'segment <ID>' entry" },
        { "segment a\nsegment b\n", "bad.seg:2: a second 'segment' entry (the first is on line 1): one segment per file" },
        { Start + "plase PointsSingle at 0 0 1\n", "bad.seg:4: unknown entry 'plase' (did you mean 'place'?)" },
        { "segment a\nkind start\n", "bad.seg:1: segment 'a' has no 'length'" },
        { "segment a\nlength 100\n", "bad.seg:1: segment 'a' has no 'kind'" },
        { "segment a\nkind sprint\n", "bad.seg:2: unknown segment kind 'sprint': expected start, regular, tutorial, fallback, test or injection" },
        { Start + "length 200\n", "bad.seg:4: a second 'length' entry (the first is on line 3)" },
        { "segment a\nkind regular\nlength 100\n", "bad.seg:1: regular segment 'a' has no 'spawn' rule, so it would never be chosen" },
        { "segment a\nkind regular\nlength 100\nspawn from 500 to 100\n", "bad.seg:4: the spawn window must end after it starts (500 to 100)" },
        { "segment a\nkind regular\nlength 100\nspawn sometimes\n", "bad.seg:4: expected 'spawn from <distance> to <distance>', 'spawn everywhere' or 'spawn maximum'" },
        { Start + "spawn everywhere\n", "bad.seg:4: only regular segments have a 'spawn' rule; this one is 'start'" },
        { Start + "injected\n", "bad.seg:4: 'injected' is for segments of kind injection" },
        { Start + "place BaleYelow3 at 0 0 10\n", "bad.seg:4: unknown object type 'BaleYelow3' (did you mean 'BaleYellow3'?)" },
        { Start + "place None at 0 0 10\n", "bad.seg:4: a placeholder needs an object type other than None" },
        { Start + "place BarrierUp at 0 0 10 group Barrier\n", "bad.seg:4: unknown object group 'Barrier' (did you mean 'Barriers'?)" },
        { Start + "place PointsSingle at 0 0 120\n", "bad.seg:4: placeholder 'PointsSingle_4' at z = 120 lies outside the segment (0 to 100)" },
        { Start + "place PointsSingle at 0 0 -1\n", "bad.seg:4: placeholder 'PointsSingle_4' at z = -1 lies outside the segment (0 to 100)" },
        { Start + "place BaleYellow1 at 0 0 10 name a\n# between\nplace BaleGreen1 at 0.5 0 10 name b\n", "bad.seg:6: placeholder 'b' overlaps 'a' (line 4): they stand 0.5 apart, at least 1 is needed" },
        { Start + "place BaleYellow1 at 0 0 10 name a\nplace BaleGreen1 at 6 0 10 name a\n", "bad.seg:5: a second placeholder named 'a' (the first is on line 4)" },
        { Start + "place PointsSingle name x\n", "bad.seg:4: a placeholder needs 'at <x> <y> <z>'" },
        { Start + "place PointsSingle at 0 0\n", "bad.seg:4: 'at' needs 3 values after it" },
        { Start + "place PointsSingle at 0 0 1 at 0 0 2\n", "bad.seg:4: 'at' is given twice" },
        { Start + "place PointsSingle at 0 0 1 colour #ffffff\n", "bad.seg:4: 'colour' is not an option of a placeholder (options: at, group, exact, name, length, spacing, refraction, over, speed, last, single)" },
        { Start + "place BaleYellow1 at 0 0 10 length 50\n", "bad.seg:4: 'length' is a setting of coin lines (PointsLine, PointsMovingLine) only" },
        { Start + "place PointsLine at 0 0 10 length 50 refraction Sideways\n", "bad.seg:4: unknown coin line refraction 'Sideways': expected None, LeftStraight, RightStraight, LeftCurved, RightCurved" },
        { Start + "place PointsLine at 0 0 50\n", "bad.seg:4: the coin line 'PointsLine_4' ends at z = 150, past the end of the segment (100)" },
        { Start + "place PointsLine at 0 0 10 spacing 0\n", "bad.seg:4: 'spacing' must be greater than 0 and at most 100000, not 0" },
        { Start + "place PointsCurve at 0 0 10 over nothing\n", "bad.seg:4: 'over nothing': there is no placeholder named 'nothing' in this segment" },
        { Start + "place BaleYellow1 at 0 0 10 over x\n", "bad.seg:4: 'over' is a setting of coin arcs (PointsCurve) only" },
        { Start + "place BaleYellow1 at 0 0 10 speed 2\n", "bad.seg:4: 'speed' is a setting of moving obstacles and moving coin lines only" },
        { Start + "place BaleYellow1 at 0 0 10 group Bales1 last\n", "bad.seg:4: 'last' is a setting of enemies (group CharacterObstacles) only" },
        { Start + "place BaleYellow1 at 0 0 10 exact\n", "bad.seg:4: 'exact' only matters on a placeholder with a group" },
        { Start + "ground cube at 0 0 0 size 1 1 1 colour green\n", "bad.seg:4: 'green' is not a colour: expected #rrggbb, as in #5a8f3a" },
        { Start + "ground cub at 0 0 0 size 1 1 1\n", "bad.seg:4: unknown shape 'cub' (did you mean 'cube'?): expected cube, sphere, cylinder, cone, plane, capsule, wedge, torus or 'prefab <name>'" },
        { Start + "ground cube at 0 0 0\n", "bad.seg:4: a ground shape needs a 'size <x> <y> <z>'" },
        { Start + "scenery cube at 0 0 0 size 1 0 1\n", "bad.seg:4: every part of 'size' must be greater than 0 and at most 100000, not 0" },
        { Start + "ground cube at 0 0 0 size 1 1 1 solid\n", "bad.seg:4: ground is always solid; 'solid' is for scenery" },
        { Start + "decor parrot at 0 0 0 anim \"Fly\n", "bad.seg:4: a quoted text is not closed" },
        { Start + "decor parrot at 0 0 0\n", "bad.seg:4: an animated decor needs 'anim <state>'" },
        { Start + "spin mill at 0 0 0\n", "bad.seg:4: a spinning decor needs 'rates <x> <y> <z>' in degrees per second" },
        { Start + "orbit bird at 0 0 0 radius 2 count 2.5\n", "bad.seg:4: 'count' must be a whole number from 1 to 100, not 2.5" },
        { Start + "orbit bird at 0 0 0 radius 2 count 3 points 2\n", "bad.seg:4: 'points' must be a whole number from 3 to 360, not 2" },
        { Start + "trigger\n", "bad.seg:4: expected 'trigger <name> at <x> <y> <z> size <x> <y> <z>'" },
        { Start + "trigger welcome size 24 16 4\n", "bad.seg:4: a trigger needs 'at <x> <y> <z>'" },
        { Start + "trigger welcome at 0 6 10\n", "bad.seg:4: a trigger needs a 'size <x> <y> <z>'" },
        { Start + "trigger welcome at 0 6 10 size 24 0 4\n", "bad.seg:4: every part of 'size' must be greater than 0 and at most 100000, not 0" },
        { Start + "trigger welcome at 0 6 10 size 24 16 4 colour #ffffff\n", "bad.seg:4: 'colour' is not an option of a trigger (options: at, size)" },
        { Start + "trigger welcome at 0 6 10 size 24 16 4\ntrigger welcome at 0 6 40 size 24 16 4\n", "bad.seg:5: a second trigger named 'welcome' (the first is on line 4)" },
        { Start + "trigger ready at 0 6 101 size 24 16 4\n", "bad.seg:4: trigger 'ready' at z = 101 lies outside the segment (0 to 100)" },
        { "segment \"\"\nkind start\nlength 100\n", "bad.seg:1: the segment ID must not be empty" },
        { Start + "place PointsSingle at 0 0 5 name a\"b\n", "bad.seg:4: 'a\"b' has a quote inside it: a quoted text starts with a quote after a space" },
        { Start + "place PointsCurve at 0 0 5 name \"arc/1\"\n", "bad.seg:4: 'name arc/1': a placeholder name cannot contain '/'" },
        { Start + "place PointsCurve at 0 0 5 over \"\"\n", "bad.seg:4: 'over' needs a placeholder name, not an empty text" },
        { Start + "trigger \"\" at 0 6 10 size 24 16 4\n", "bad.seg:4: a trigger's name must not be empty" },
        { Start + "scenery prefab \"\" at 10 0 0\n", "bad.seg:4: a prefab name must not be empty" },
    };

    /// <summary>
    /// Parsing stops at the first problem, so a row should contain just one mistake; with two, the
    /// message depends on the order of the reader's checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_fails_with_its_name_line_and_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(text, "bad.seg"));
        Assert.Equal(message, e.Message);
        Assert.Equal("bad.seg", e.File);
        // Shows that the message is made up of the three properties, so a caller can use File,
        // Line and Problem without taking the text apart.
        Assert.Equal(message, $"{e.File}:{e.Line}: {e.Problem}");
    }

    /// <summary>
    /// Prefab names are checked only against a list given in the options. Without one, other tests
    /// here use names such as "river bank" freely.
    /// </summary>
    [Fact]
    public void With_a_prefab_list_an_unknown_prefab_is_an_error()
    {
        var options = new SegmentReaderOptions { knownPrefabs = new[] { "palm", "parrot" } };
        // Must not throw: a listed prefab passes, so the failure below is due to the name and not
        // to having a list.
        SegmentReader.Parse(Start + "scenery prefab palm at 10 0 0\n", "ok.seg", options);
        var e = Assert.Throws<SegmentFormatException>(() => SegmentReader.Parse(Start + "decor parot at 0 0 0 anim Fly\n", "bad.seg", options));
        Assert.Equal("bad.seg:4: unknown prefab 'parot' (did you mean 'parrot'?)", e.Message);
    }

    [Fact]
    public void A_bad_file_is_left_out_and_reported_while_the_others_load()
    {
        var set = SegmentLibrary.Load(new[]
        {
            ("b_good.seg", "segment good\nkind fallback\nlength 50\n"),
            ("a_broken.seg", Start + "place Nothing at 0 0 1\n"),
            ("c_copy.seg", "segment good\nkind start\nlength 80\n"),
        });

        Assert.Single(set.segments);
        Assert.Equal("b_good.seg", set.Find("good")!.source);
        Assert.Equal(new[] { "a_broken.seg:4: unknown object type 'Nothing'", "c_copy.seg:1: the segment ID 'good' is already used by b_good.seg" },
            set.errors.ConvertAll(e => e.Message));

        // Loading only collects the errors; this call writes them to the log, one entry per file
        // left out, with a prefix before the message.
        set.LogErrors();
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal("Track segment left out: a_broken.seg:4: unknown object type 'Nothing'", log.Errors.First().Message);
    }

    [Fact]
    public void Trigger_volumes_are_read_written_back_and_built_under_tutorialTriggers_with_the_controller()
    {
        const string text = "segment tut\nkind tutorial\nlength 200\n"
            + "ground cube at 0 -0.5 100 size 20 1 200\n"
            + "trigger welcome at 0 6 20 size 24 16 4\n"
            + "trigger \"not a step\" at 0 6 60 size 24 16 4   # names are free; only steps do something\n";
        var s = SegmentReader.Parse(text, "tut.seg");
        Assert.Equal(new[] { ("welcome", 5), ("not a step", 6) }, s.triggers.ConvertAll(t => (t.name, t.line)));
        Assert.Equal((new Vector3(0f, 6f, 20f), new Vector3(24f, 16f, 4f)), (s.triggers[0].position, s.triggers[0].size));
        // Reads the written text back and writes it again; the name with spaces survives only if
        // the writer puts the quotes back.
        var again = SegmentReader.Parse(SegmentWriter.Write(s), "tut.seg");
        Assert.Equal(SegmentWriter.Write(s), SegmentWriter.Write(again));
        Assert.Equal("not a step", again.triggers[1].name);

        // The builder puts the TutorialController on the root and one child per trigger under
        // "tutorialTriggers". Each child takes its local position and box size unchanged from the
        // file, and the box is a trigger, so it reports contact without blocking the runner.
        var root = new SegmentTemplateBuilder().Build(s);
        Assert.NotNull(root.GetComponent<TutorialController>());
        var node = root.transform.Find("tutorialTriggers")!;
        Assert.Equal(2, node.childCount);
        var welcome = node.Find("welcome")!;
        Assert.Equal(new Vector3(0f, 6f, 20f), welcome.localPosition);
        var box = welcome.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector3(24f, 16f, 4f), box.size);
        Assert.NotNull(welcome.GetComponent<TutorialTrigger>());

        // Other segments get neither the node nor the controller.
        var plain = new SegmentTemplateBuilder().Build(SegmentReader.Parse(Start, "a.seg"));
        // This segment has no triggers and is of kind start, so neither the node nor the
        // controller is wanted.
        Assert.Null(plain.transform.Find("tutorialTriggers"));
        Assert.Null(plain.GetComponent<TutorialController>());
    }

    /// <summary>
    /// The sample has to be valid as a whole, which limits how options combine: speed needs a
    /// moving type, "last" needs the group CharacterObstacles, "exact" needs a group, and the coin
    /// line from z = 10 with length 40 ends at 50, inside the 100.
    /// </summary>
    [Fact]
    public void Quoted_names_and_every_option_survive_writing()
    {
        const string text = Start
            + "ground prefab \"river bank\" at 0 0 50 scale 2 1 2 rotate 0 90 0\n"
            + "scenery sphere at 12 3 40 size 2 2 2 colour #102030 solid\n"
            + "place PointsMovingLine at 6 0 10 name \"moving coins\" length 40 spacing 10 refraction RightCurved speed 1.25\n"
            + "place PointsCurve at 0 0 30 name arc over \"moving coins\"\n"
            + "place MovingLion at -6 0 20 group CharacterObstacles exact last single\n"
            + "sign board at 10 0 10 rotate 0 45 0 scale 1 2 1\n";
        var s = SegmentReader.Parse(text, "all.seg");
        // The values below are read from this second segment, so an option lost by either the
        // reader or the writer shows up.
        var again = SegmentReader.Parse(SegmentWriter.Write(s), "all.seg");

        Assert.Equal("river bank", again.pieces[0].prefab);
        // A prefab's "scale" is kept in the same field as the "size" of a plain shape.
        Assert.Equal(new Vector3(2f, 1f, 2f), again.pieces[0].size);
        Assert.Equal(Color.FromHex(0x102030), again.pieces[1].colour);
        var moving = again.FindPlaceholder("moving coins")!;
        Assert.Equal((40f, 10f, "RightCurved", 1.25f), (moving.length, moving.coinSpacing, moving.coinLineRefraction, moving.speed));
        Assert.Equal("moving coins", again.FindPlaceholder("arc")!.offsetObject);
        // Taken by its place in the list, because the text gives this placeholder no name.
        var enemy = again.placeholders[2];
        // The words "exact", "last" and "single" set these three flags in that order.
        Assert.True(enemy.disableShuffle && enemy.lastWarrior && enemy.singleWarrior);
        Assert.Equal(new Vector3(0f, 45f, 0f), again.decor[0].rotation);
        // Catches differences in settings that are not checked one by one above, as long as the
        // writer puts them into the text.
        Assert.Equal(SegmentWriter.Write(s), SegmentWriter.Write(again));
    }
}
