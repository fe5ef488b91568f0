using System.Numerics;
using System.Runtime.InteropServices;

namespace Canopy.Game;

/// <summary>
/// Uniform Catmull-Rom spline through a few points, with end control points mirrored from the
/// first and last stretch. Coin formations and orbiting decor share it. Allocates nothing.
/// </summary>
public static class PathInterpolation
{
    public static Vector3 PointAt(List<Vector3> points, float t) => PointAt(CollectionsMarshal.AsSpan(points), t);

    public static Vector3 PointAt(Vector3[] points, float t) => PointAt(new ReadOnlySpan<Vector3>(points), t);

    /// <summary>
    /// The point at <paramref name="t"/>: 0 gives the first point, 1 the last, each stretch takes an
    /// equal share of t whatever its length; beyond 1 the last stretch is continued.
    /// </summary>
    public static Vector3 PointAt(ReadOnlySpan<Vector3> points, float t)
    {
        int n = points.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return points[0];

        int sections = n - 1;
        int i = Math.Min((int)MathF.Floor(t * sections), sections - 1);
        if (i < 0) i = 0;
        float u = t * sections - i;

        bool closed = Vector3.DistanceSquared(points[0], points[n - 1]) < 1e-10f;
        var a = Control(points, i, closed);
        var b = Control(points, i + 1, closed);
        var c = Control(points, i + 2, closed);
        var d = Control(points, i + 3, closed);

        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3
                       + (2f * a - 5f * b + 4f * c - d) * u2
                       + (-a + c) * u
                       + 2f * b);
    }

    /// <summary>Control point k of n + 2: the points themselves, framed by one generated point at each end.</summary>
    private static Vector3 Control(ReadOnlySpan<Vector3> p, int k, bool closed)
    {
        int n = p.Length;
        if (k == 0) return closed ? p[n - 2] : p[0] + (p[0] - p[1]);
        if (k == n + 1) return closed ? p[1] : p[n - 1] + (p[n - 1] - p[n - 2]);
        return p[k - 1];
    }
}
