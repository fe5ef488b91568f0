using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Collisions;

/// <summary>
/// Two boxes square to the world take a short way through the box test; it must answer exactly as
/// the full separating-axis test does, edge to edge and corner to corner included, or a run would
/// meet an obstacle a frame earlier or later than it used to.
/// </summary>
public class AlignedBoxTests : EngineTest
{
    private static WorldShape BoxAt(Vector3 centre, Vector3 size, Quaternion turn)
    {
        var shape = default(WorldShape);
        shape.SetBox(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre), Vector3.Zero, size);
        return shape;
    }

    /// <summary>The full test, written out on its own: three face axes of each box and their nine crossings.</summary>
    private static bool FullTest(in WorldShape a, in WorldShape b)
    {
        var t = b.center - a.center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) { axes[n++] = a.BoxAxis(i); axes[n++] = b.BoxAxis(i); }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                if (axis.LengthSquared() >= 1e-10f) axes[n++] = axis;
            }
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float ra = a.half.X * MathF.Abs(Vector3.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector3.Dot(a.axisY, axis))
                       + a.half.Z * MathF.Abs(Vector3.Dot(a.axisZ, axis));
            float rb = b.half.X * MathF.Abs(Vector3.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector3.Dot(b.axisY, axis))
                       + b.half.Z * MathF.Abs(Vector3.Dot(b.axisZ, axis));
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb) return false;
        }
        return true;
    }

    [Fact]
    public void Boxes_square_to_the_world_overlap_exactly_when_the_full_test_says_so()
    {
        // Centres and sizes on a coarse grid of halves and tenths, so faces often meet exactly.
        var random = new Random(5);
        int touching = 0, overlapping = 0;
        for (int i = 0; i < 20000; i++)
        {
            var a = BoxAt(Grid(random, 2.5f), Size(random), Quaternion.Identity);
            var b = BoxAt(Grid(random, 2.5f), Size(random), Quaternion.Identity);
            bool expected = FullTest(a, b);
            Assert.True(expected == Geometry.BoxBox(a, b), $"boxes at {a.center} ({a.half}) and {b.center} ({b.half})");
            if (expected) overlapping++;
            var gap = Vector3.Abs(b.center - a.center) - a.half - b.half;
            if (gap.X == 0f || gap.Y == 0f || gap.Z == 0f) touching++;
        }
        // The grid must really have produced faces that just meet, and both answers often.
        Assert.True(touching > 500, $"only {touching} pairs met face to face");
        Assert.InRange(overlapping, 1000, 19000);
    }

    [Theory]
    [InlineData(0f, 1f)]        // face to face: touching counts as overlapping
    [InlineData(1e-4f, 1f)]     // just apart
    [InlineData(-1e-4f, 1f)]    // just inside
    [InlineData(0f, 0f)]        // a flat box lying on the other's face
    public void Edge_cases_answer_as_the_full_test(float apart, float height)
    {
        var a = BoxAt(new Vector3(0f, 0.5f, 10f), new Vector3(2f, 1f, 2f), Quaternion.Identity);
        var b = BoxAt(new Vector3(2f + apart, 0.5f, 10f), new Vector3(2f, height, 2f), Quaternion.Identity);
        Assert.Equal(FullTest(a, b), Geometry.BoxBox(a, b));
    }

    [Fact]
    public void A_turned_box_still_takes_the_full_test()
    {
        // Corner to corner: the boxes' bounds overlap, the turned box itself does not reach.
        var a = BoxAt(Vector3.Zero, new Vector3(2f, 2f, 2f), Quaternion.Identity);
        var b = BoxAt(new Vector3(2.3f, 2.3f, 0f), new Vector3(2f, 2f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f));
        Assert.True(a.BoundsOverlap(b.min, b.max));
        Assert.False(Geometry.BoxBox(a, b));
        Assert.Equal(FullTest(a, b), Geometry.BoxBox(a, b));
    }

    private static Vector3 Grid(Random r, float range)
        => new(Step(r, range), Step(r, range), Step(r, range));

    private static float Step(Random r, float range) => MathF.Round((float)(r.NextDouble() * 2 - 1) * range * 2f) / 2f;

    private static Vector3 Size(Random r)
        => new(r.Next(0, 9) * 0.5f, r.Next(0, 9) * 0.5f, r.Next(1, 40) * 0.1f);
}
