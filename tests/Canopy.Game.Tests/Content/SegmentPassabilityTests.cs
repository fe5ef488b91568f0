using Canopy.Content;
using Canopy.Game.Tests.Support;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// Every segment file can be passed: for each speed at which it can appear and each object its spots
/// can receive, some sequence of lane changes, jumps and rolls with the runner's own timings gets from
/// its start to its end, from every lane, without touching anything that blocks.
/// </summary>
public sealed class SegmentPassabilityTests : GameTest
{
    private const string Head = "segment fixture\nkind regular\nlength 200\nspawn from 0 to 500\n"   // lines 1-4
                                + "ground cube at 0 -0.5 100 size 20 1 200\n";                           // line 5

    private static SegmentReaderOptions Options => new() { knownPrefabs = DecorPrefabs.Names };

    [Fact]
    public void Every_segment_file_is_passable_from_every_lane_at_the_speeds_it_can_meet_with_every_object_it_can_receive()
    {
        var set = SegmentLibrary.LoadDirectory(SourceTree.SegmentsFolder, Options);
        var problems = set.errors.ConvertAll(e => e.Message);
        var check = PassabilityCheck.ForGame();
        float tutorialLength = 0f;
        foreach (var s in set.OfKind(SegmentKind.Tutorial)) tutorialLength = MathF.Max(tutorialLength, s.zSize);
        // The segments are independent searches over read-only tables: check them side by side.
        var found = new List<string>[set.segments.Count];
        Parallel.For(0, set.segments.Count, i => found[i] = check.Check(set.segments[i], tutorialLength));
        foreach (var list in found) problems.AddRange(list);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_set_has_its_start_regular_fallback_and_tutorial_segments_and_the_tutorial_a_volume_for_every_step_in_order()
    {
        var set = SegmentLibrary.LoadDirectory(SourceTree.SegmentsFolder, Options);
        Assert.Empty(set.errors);
        Assert.True(set.OfKind(SegmentKind.Start).Count >= 3);
        var regular = set.OfKind(SegmentKind.Regular);
        Assert.True(regular.Count >= 16);
        // Some regular segment may be chosen at every distance of a run, so the fallback stays the exception.
        for (float d = 0f; d < 20000f; d += 50f)
            Assert.True(regular.Exists(s => s.CanSpawnAtEveryWhere || s.spawnStartPos <= d && d < s.spawnEndPos), $"no regular segment may be chosen at distance {d}");
        Assert.Single(set.OfKind(SegmentKind.Fallback));

        var tutorial = Assert.Single(set.OfKind(SegmentKind.Tutorial));
        var steps = TutorialController.StepNumbers;
        var volumes = new List<TriggerDefinition>(tutorial.triggers);
        volumes.Sort(static (a, b) => a.position.Z.CompareTo(b.position.Z));
        Assert.Equal(steps.OrderBy(p => p.Value).Select(p => p.Key), volumes.Select(v => v.name));
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            // Whatever the runner does, it passes through: all three lanes, up to a jumping head.
            Assert.True(v.position.X - v.size.X / 2 <= -6f - RunnerReach.Radius && v.position.X + v.size.X / 2 >= 6f + RunnerReach.Radius, $"{v.name} does not span the lanes");
            Assert.True(v.position.Y - v.size.Y / 2 <= 0f && v.position.Y + v.size.Y / 2 >= RunnerReach.JumpTop, $"{v.name} does not reach a jumping head");
            // A step runs only once the runner has left the previous volume.
            if (i > 0)
                Assert.True(volumes[i - 1].position.Z + volumes[i - 1].size.Z / 2 + 2 * RunnerReach.Radius < v.position.Z - v.size.Z / 2,
                    $"{volumes[i - 1].name} and {v.name} overlap or touch");
        }
    }

    public static TheoryData<string, string, string[]> Impossible => new()
    {
        {
            // A wall across all three lanes: high barriers with low fences just behind them, so that
            // neither a jump (over 11) nor a roll (under the fence) gets through, and posts between the lanes.
            Head + "place BarrierUp at -6 0 100 name up_left\nplace BarrierUp at 0 0 100 name up_mid\nplace BarrierUp at 6 0 100 name up_right\n"
                 + "place BarrierDown at -6 0 101 name down_left\nplace BarrierDown at 0 0 101 name down_mid\nplace BarrierDown at 6 0 101 name down_right\n",
            "wall.seg:", new[] { "the runner cannot get past z = ", "(BarrierUp)", "(BarrierDown)", "line 6 'up_left'" }
        },
        {
            // Any charging animal may come down the tunnel's only open lane; all can be jumped but the
            // giraffe: the check names the object that blocks.
            Head + "place TunnelCenter at 0 0 100 name tunnel\nplace MovingLion at 0 0 105 group MovingObstaclesSingle name any_animal\n",
            "wall.seg:", new[] { "'any_animal' (MovingGireffe)" }
        },
        {
            Head.Replace("size 20 1 200", "size 20 1 150") + "place PointsSingle at 0 0 50\n",
            "wall.seg:1:", new[] { "no ground piece carries all three lanes over the whole length" }
        },
        {
            Head + "place BaleYellow5 at 0 0 195 name overhang\n",
            "wall.seg:6:", new[] { "'overhang' (BaleYellow5) reaches from z = 181.5 to 208.5, past the segment (0 to 200)" }
        },
        {
            Head + "scenery cube at 4 2 60 size 2 4 2 solid\n",
            "wall.seg:6:", new[] { "solid scenery stands on the track" }
        },
        {
            Head + "decor parot at 14 0 60 anim Fly\n",
            "wall.seg:6:", new[] { "unknown prefab 'parot' (did you mean 'parrot'?)" }
        },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void An_impossible_or_malformed_segment_fails_with_the_file_and_the_place(string text, string start, string[] parts)
    {
        var set = SegmentLibrary.Load(new[] { ("wall.seg", text) }, Options);
        var problems = set.errors.ConvertAll(e => e.Message);
        var check = PassabilityCheck.ForGame();
        foreach (var s in set.segments) problems.AddRange(check.Check(s));

        Assert.NotEmpty(problems);
        string message = problems[0];
        Assert.StartsWith(start, message);
        foreach (var part in parts) Assert.Contains(part, message);
    }

    [Theory]
    // Bales in the middle lane with an arc over them: dodge, jump or jump onto them.
    [InlineData("place BaleYellow3 at 0 0 100 group Bales3\nplace PointsCurve at 0 0 80 over BaleYellow3_6\n")]
    // A high barrier in every lane: only a roll passes, and only one that has started before it.
    [InlineData("place BarrierUp at -6 0 100\nplace BarrierUp at 0 0 100\nplace BarrierUp at 6 0 100\n")]
    // A fence in every lane: jump.
    [InlineData("place BarrierDown at -6 0 100\nplace BarrierDown at 0 0 100\nplace BarrierDown at 6 0 100\n")]
    // An enemy in every lane under a high bar, so that no jump gets over: roll into the one in yours.
    [InlineData("place StaticGruba at -6 0 120 group CharacterObstacles\nplace StaticGruba at 0 0 120 group CharacterObstacles\nplace StaticGruba at 6 0 120 group CharacterObstacles\n"
                + "place BarrierUp at -6 0 121\nplace BarrierUp at 0 0 121\nplace BarrierUp at 6 0 121\n")]
    // A ramp up onto a row of five bales (too long to jump over) between the walls of a stone gate.
    [InlineData("place Ramp at 0 0 80\nplace BaleGreen5 at 0 0 103.5\nplace TunnelCenter at 0 0 104.5\n")]
    // A charging animal in the middle lane, any of them, at any speed it can draw.
    [InlineData("place MovingLion at 0 0 120 group MovingObstaclesSingle\n")]
    public void The_moves_get_past_what_each_can_pass(string places)
    {
        var set = SegmentLibrary.Load(new[] { ("fine.seg", Head + places) }, Options);
        Assert.Empty(set.errors);
        var problems = PassabilityCheck.ForGame().Check(set.segments[0]);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
