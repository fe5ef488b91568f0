using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Distance, overlap and ray tests between the world shapes. Every test reduces to the distance
/// between a segment and a segment or a box, so one set of exact routines serves triggers,
/// the character mover and ray casts alike.
/// </summary>
internal static class Geometry
{
    private const float Tiny = 1e-6f;

    private static float Get(in Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // --- segments -------------------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1; c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Closest points between segment a–b and an oriented box. The squared distance as a function
    /// of the segment parameter is convex and quadratic between the points where the segment
    /// crosses a face plane, so the minimum is found exactly piece by piece.
    /// <paramref name="outsideAxes"/> counts the box axes along which the segment point lies
    /// beyond the box: 1 means a face is nearest, 2 or 3 an edge or a corner, 0 that the segment
    /// enters the box.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox, out int outsideAxes)
    {
        var p = box.ToBoxLocal(a);
        var d = box.DirectionToBoxLocal(b - a);
        var h = box.half;

        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float pi = Get(p, i), hi = Get(h, i);
            float t0 = (hi - pi) / di, t1 = (-hi - pi) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        // Insertion sort: at most eight values.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.MaxValue, bestT = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = ts[k], hiT = ts[k + 1];
            float mid = (lo + hiT) * 0.5f;
            float cc = 0f, cd = 0f, dd = 0f;
            for (int i = 0; i < 3; i++)
            {
                float pi = Get(p, i), di = Get(d, i), hi = Get(h, i);
                float v = pi + mid * di;
                float c;
                if (v > hi) c = pi - hi;
                else if (v < -hi) c = pi + hi;
                else continue;
                cc += c * c; cd += c * di; dd += di * di;
            }
            float t = dd > 1e-20f ? Math.Clamp(-cd / dd, lo, hiT) : lo;
            float f = cc + 2f * t * cd + t * t * dd;
            if (f < best) { best = f; bestT = t; }
        }

        var pl = p + d * bestT;
        var q = Vector3.Clamp(pl, -h, h);
        outsideAxes = (MathF.Abs(pl.X) > h.X ? 1 : 0) + (MathF.Abs(pl.Y) > h.Y ? 1 : 0) + (MathF.Abs(pl.Z) > h.Z ? 1 : 0);
        onSegment = a + (b - a) * bestT;
        onBox = box.FromBoxLocal(q);
        return MathF.Max(best, 0f);
    }

    // --- overlap (triggers, overlap queries) --------------------------------------------------------

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.isBox && b.isBox) return BoxBox(a, b);
        if (a.isBox) return SegmentBox(a, b.p0, b.p1, out _, out _, out _) <= b.radius * b.radius;
        if (b.isBox) return SegmentBox(b, a.p0, a.p1, out _, out _, out _) <= a.radius * a.radius;
        float r = a.radius + b.radius;
        return SegmentSegment(a.p0, a.p1, b.p0, b.p1, out _, out _) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (faces of both, and their edge crossings).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var t = b.center - a.center;
        // Two boxes square to the world (most of the track, and every probe the autoplayer casts):
        // their face axes are the world's and every edge crossing repeats one of them, so the test
        // reduces to the three face axes, with the very same sums the general test makes.
        if (WorldAligned(a) && WorldAligned(b) && AllFinite(t) && AllFinite(a.half) && AllFinite(b.half))
        {
            var reach = a.half + b.half;
            var gap = Vector3.Abs(t);
            return !(gap.X > reach.X || gap.Y > reach.Y || gap.Z > reach.Z);
        }
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a, b, a.BoxAxis(i), t)) return false;
            if (Separated(a, b, b.BoxAxis(i), t)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                if (axis.LengthSquared() < 1e-10f) continue;   // parallel edges: covered by the face axes
                if (Separated(a, b, axis, t)) return false;
            }
        return true;
    }

    private static bool WorldAligned(in WorldShape s) => s.axisX == Vector3.UnitX && s.axisY == Vector3.UnitY && s.axisZ == Vector3.UnitZ;

    private static bool AllFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Separated(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t)
    {
        float ra = a.half.X * MathF.Abs(Vector3.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector3.Dot(a.axisY, axis))
                   + a.half.Z * MathF.Abs(Vector3.Dot(a.axisZ, axis));
        float rb = b.half.X * MathF.Abs(Vector3.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector3.Dot(b.axisY, axis))
                   + b.half.Z * MathF.Abs(Vector3.Dot(b.axisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    // --- the character mover's contact ---------------------------------------------------------------

    /// <summary>
    /// Contact between a capsule (segment a–b, radius r) and a shape: the direction that separates
    /// the capsule from it, how far the capsule is inside along that direction, and whether the
    /// shape touches with an edge or corner rather than a face or a curved surface.
    /// </summary>
    public static bool CapsuleContact(in WorldShape other, Vector3 a, Vector3 b, float r,
        out Vector3 normal, out float depth, out bool isEdge, out Vector3 point)
    {
        if (other.isBox)
        {
            float d2 = SegmentBox(other, a, b, out var onSeg, out var onBox, out int outside);
            if (d2 >= r * r) { normal = default; depth = 0f; isEdge = false; point = default; return false; }
            point = onBox;
            if (outside > 0 && d2 > Tiny * Tiny)
            {
                float d = MathF.Sqrt(d2);
                normal = (onSeg - onBox) / d;
                depth = r - d;
                isEdge = outside >= 2;
                return true;
            }
            DeepBoxContact(other, a, b, r, out normal, out depth);
            isEdge = false;
            return true;
        }

        float rr = r + other.radius;
        float dist2 = SegmentSegment(a, b, other.p0, other.p1, out var c1, out var c2);
        if (dist2 >= rr * rr) { normal = default; depth = 0f; isEdge = false; point = default; return false; }
        float dist = MathF.Sqrt(dist2);
        if (dist > Tiny) normal = (c1 - c2) / dist;
        else
        {
            // Cores cross: separate sideways from the other shape's middle, or upward as a last resort.
            var away = (a + b) * 0.5f - other.center;
            away.Y = 0f;
            normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitY;
        }
        depth = rr - dist;
        isEdge = false;
        point = c2 + normal * other.radius;
        return true;
    }

    // The capsule's core is inside the box (it was placed there): leave through the nearest face.
    private static void DeepBoxContact(in WorldShape box, Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        var la = box.ToBoxLocal(a);
        var lb = box.ToBoxLocal(b);
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float h = Get(box.half, i);
            float lo = MathF.Min(Get(la, i), Get(lb, i)), hi = MathF.Max(Get(la, i), Get(lb, i));
            float up = h - lo + r, down = hi + h + r;
            if (up < depth) { depth = up; normal = box.BoxAxis(i); }
            if (down < depth) { depth = down; normal = -box.BoxAxis(i); }
        }
    }

    // --- closest point ---------------------------------------------------------------------------------

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.isBox) return s.FromBoxLocal(Vector3.Clamp(s.ToBoxLocal(p), -s.half, s.half));
        var c = ClosestOnSegment(s.p0, s.p1, p);
        var d = p - c;
        float len2 = d.LengthSquared();
        if (len2 <= s.radius * s.radius) return p;
        return c + d / MathF.Sqrt(len2) * s.radius;
    }

    // --- rays --------------------------------------------------------------------------------------------

    /// <summary>
    /// First point where the ray (unit direction) meets the shape within maxDistance. A ray that
    /// starts inside the shape meets it at once, at distance 0, facing back along the ray.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.isBox ? RayBox(s, origin, dir, out distance, out normal) : RayRound(s, origin, dir, out distance, out normal);
        return hit && distance <= maxDistance;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        var o = box.ToBoxLocal(origin);
        var d = box.DirectionToBoxLocal(dir);
        var h = box.half;
        distance = 0f;
        normal = -dir;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return true;

        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float enterSign = -1f;          // entering through the face on the negative side
            if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = enterSign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0f || tMin < 0f || axis < 0) return false;
        distance = tMin;
        normal = box.BoxAxis(axis) * sign;
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        float r = s.radius;
        var core = ClosestOnSegment(s.p0, s.p1, origin);
        if ((origin - core).LengthSquared() <= r * r)
        {
            distance = 0f;
            normal = -dir;
            return true;
        }

        float best = float.PositiveInfinity;
        if (RaySphere(origin, dir, s.p0, r, out float t)) best = t;
        if (s.p1 != s.p0)
        {
            if (RaySphere(origin, dir, s.p1, r, out t) && t < best) best = t;
            if (RayCylinder(origin, dir, s.p0, s.p1, r, out t) && t < best) best = t;
        }
        if (float.IsPositiveInfinity(best)) { distance = 0f; normal = default; return false; }
        distance = best;
        var point = origin + dir * best;
        var n = point - ClosestOnSegment(s.p0, s.p1, point);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - r * r;
        t = 0f;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCylinder(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float r, out float t)
    {
        t = 0f;
        var axis = p1 - p0;
        float len = axis.Length();
        if (len < 1e-6f) return false;
        axis /= len;
        var w = origin - p0;
        var dPerp = dir - axis * Vector3.Dot(dir, axis);
        var wPerp = w - axis * Vector3.Dot(w, axis);
        float a = dPerp.LengthSquared();
        if (a < 1e-12f) return false;   // along the axis: the end spheres answer
        float b = Vector3.Dot(wPerp, dPerp);
        float c = wPerp.LengthSquared() - r * r;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        float along = Vector3.Dot(w + dir * t, axis);
        return along >= 0f && along <= len;
    }
}
