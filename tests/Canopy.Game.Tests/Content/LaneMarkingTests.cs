using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The lane markings: a trodden path down each lane's centre and a verge on each boundary, along the
/// whole of every segment, drawn only, and low enough never to pass for an obstacle.
/// </summary>
public class LaneMarkingTests : GameTest
{
    private static readonly float[] LaneCentres = { -6f, 0f, 6f };
    private static readonly float[] Boundaries = { -3f, 3f };
    // Ground texture, not a step: anything taller starts to read as something to jump.
    private const float HighestTop = 0.25f;
    private const float Tolerance = 1e-3f;

    private static readonly Lazy<List<SegmentDefinition>> Shipped = new(() => SegmentLibrary.LoadEmbedded(
        new SegmentReaderOptions { knownPrefabs = DecorPrefabs.Names.ToArray() }).segments);

    public static IEnumerable<object[]> SegmentIDs() => Shipped.Value.Select(s => new object[] { s.ID });

    private readonly record struct Mark(MeshRenderer Renderer, Vector3 Min, Vector3 Max);

    /// <summary>The copy the track would lay, as the game builds it.</summary>
    private static SceneObject Laid(SegmentDefinition d)
        => SceneObject.Instantiate(new SegmentTemplateBuilder { prefabs = DecorPrefabs.Resolve }.Build(d));

    private static List<SceneObject> MarkingNodes(SceneObject segment)
    {
        var nodes = new List<SceneObject>();
        for (int i = 0; i < segment.transform.childCount; i++)
        {
            var child = segment.transform.GetChild(i).sceneObject;
            if (child.name.StartsWith(SegmentTemplateBuilder.LaneMarkingsName, StringComparison.Ordinal)) nodes.Add(child);
        }
        return nodes;
    }

    private static List<Mark> Marks(SceneObject segment)
    {
        var marks = new List<Mark>();
        foreach (var node in MarkingNodes(segment))
            foreach (var r in node.GetComponentsInChildren<MeshRenderer>())
            {
                Assert.Equal(PrimitiveShape.Cube, r.shape);
                var m = r.transform.localToWorldMatrix;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int c = 0; c < 8; c++)
                {
                    var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m);
                    min = Vector3.Min(min, corner);
                    max = Vector3.Max(max, corner);
                }
                marks.Add(new Mark(r, min, max));
            }
        return marks;
    }

    /// <summary>The marks lying across x, checked to run unbroken from z = 0 to <paramref name="length"/>.</summary>
    private static List<Mark> AlongWholeLength(List<Mark> marks, float x, float length, string where)
    {
        var across = marks.Where(m => m.Min.X < x - 0.25f && m.Max.X > x + 0.25f).OrderBy(m => m.Min.Z).ToList();
        float reached = 0f;
        foreach (var m in across)
        {
            Assert.True(m.Min.Z <= reached + Tolerance, $"{where}: nothing marks x = {x} from z = {reached} to {m.Min.Z}");
            reached = MathF.Max(reached, m.Max.Z);
        }
        Assert.True(reached >= length - Tolerance, $"{where}: nothing marks x = {x} from z = {reached} to the end ({length})");
        return across;
    }

    private static float Difference(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    [Theory]
    [MemberData(nameof(SegmentIDs))]
    public void Every_segment_marks_its_lanes_and_their_boundaries_end_to_end_with_nothing_solid(string id)
    {
        var d = Shipped.Value.Single(s => s.ID == id);
        var segment = Laid(d);
        var marks = Marks(segment);
        var groundColour = d.pieces.First(p => p.role == PieceRole.Ground).colour;

        var lanes = LaneCentres.Select(x => AlongWholeLength(marks, x, d.zSize, id)).ToList();
        var boundaries = Boundaries.Select(x => AlongWholeLength(marks, x, d.zSize, id)).ToList();

        // A lane and its boundary look different, and the lane stands out from the bed it lies on.
        foreach (var lane in lanes.SelectMany(l => l))
        {
            Assert.True(Difference(lane.Renderer.color, groundColour) > 0.1f, $"{id}: the lane paths are the colour of the ground");
            foreach (var boundary in boundaries.SelectMany(b => b))
                Assert.True(Difference(lane.Renderer.color, boundary.Renderer.color) > 0.1f, $"{id}: a lane and its boundary look alike");
        }
        Assert.All(marks, m => Assert.InRange(m.Max.Y, Tolerance, HighestTop));
        foreach (var node in MarkingNodes(segment)) Assert.Empty(node.GetComponentsInChildren<Collider>());
    }

    public static TheoryData<string, string> Grounds() => new()
    {
        // One bed, off centre and wider than the lanes: the markings keep to the lanes' x.
        { "ground cube at 1.5 -0.5 50 size 23 1 100", "0-100" },
        // Two beds: each is marked over its own stretch exactly, so the markings bend with it.
        { "ground cube at 0 -0.5 30 size 20 1 60\nground cube at 0 -0.5 80 size 20 1 40", "0-60 60-100" },
        // A bed beside the track, one too narrow for three lanes, a tilted slab: none are marked.
        { "ground cube at 0 -0.5 50 size 20 1 100\nground cube at 30 -0.5 50 size 20 1 100", "0-100" },
        { "ground cube at 0 -0.5 50 size 12 1 100", "" },
        { "ground cube at 0 -0.5 50 size 20 1 100 rotate 0 0 5", "" },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Markings_follow_each_bed_that_carries_the_three_lanes(string grounds, string markedStretches)
    {
        var d = SegmentReader.Parse($"segment s\nkind start\nlength 100\n{grounds}\n", "s.seg");
        var marks = Marks(Laid(d));

        var stretches = marks.Select(m => (from: MathF.Round(m.Min.Z), to: MathF.Round(m.Max.Z))).Distinct().OrderBy(s => s.from);
        Assert.Equal(markedStretches, string.Join(' ', stretches.Select(s => $"{s.from}-{s.to}")));
        if (marks.Count == 0) return;
        foreach (float x in LaneCentres.Concat(Boundaries)) AlongWholeLength(marks, x, d.zSize, grounds);
        Assert.All(marks, m => Assert.InRange(m.Min.X, -9f - Tolerance, 9f));
    }
}
