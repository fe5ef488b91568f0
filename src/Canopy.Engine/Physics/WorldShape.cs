using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A collider's shape placed in the world: an oriented box, or a "round" shape that is every
/// point within <see cref="radius"/> of the segment p0–p1 (a sphere when the two ends meet).
/// Recomputed only when the collider or its transform changes.
/// </summary>
internal struct WorldShape
{
    public bool isBox;

    // Oriented box: centre, unit axes and half extents along them.
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;

    // Round shapes: core segment and radius.
    public Vector3 p0, p1;
    public float radius;

    // World axis-aligned bounds.
    public Vector3 min, max;

    public readonly Bounds bounds => Bounds.FromMinMax(min, max);

    public void SetBox(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        isBox = true;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        axisX = sx > 1e-12f ? rx / sx : Vector3.UnitX;
        axisY = sy > 1e-12f ? ry / sy : Vector3.UnitY;
        axisZ = sz > 1e-12f ? rz / sz : Vector3.UnitZ;
        center = Vector3.Transform(localCenter, m);
        half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz);
        var e = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
        min = center - e;
        max = center + e;
        p0 = p1 = center;
        radius = 0f;
    }

    public void SetRound(Vector3 a, Vector3 b, float r)
    {
        isBox = false;
        p0 = a;
        p1 = b;
        radius = MathF.Abs(r);
        center = (a + b) * 0.5f;
        var e = new Vector3(radius);
        min = Vector3.Min(a, b) - e;
        max = Vector3.Max(a, b) + e;
    }

    public readonly bool BoundsOverlap(Vector3 lo, Vector3 hi)
        => min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z;

    /// <summary>The world point expressed along the box's axes, relative to its centre.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 DirectionToBoxLocal(Vector3 dir)
        => new(Vector3.Dot(dir, axisX), Vector3.Dot(dir, axisY), Vector3.Dot(dir, axisZ));

    public readonly Vector3 FromBoxLocal(Vector3 local) => center + axisX * local.X + axisY * local.Y + axisZ * local.Z;

    public readonly Vector3 BoxAxis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;
}
