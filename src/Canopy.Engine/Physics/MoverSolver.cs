using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// The character mover's motion. Careful here: small changes show up as snags on seams, climbs up
/// walls or falls through the floor.
///
/// A move runs in passes, as walking does: up (a rising motion), a lift by the step offset when
/// walking on the ground, the sideways motion, then down (the falling motion plus the lift). The
/// lift is what climbs steps: the sideways pass runs above anything lower than the step offset and
/// the down pass sets the mover on top of it; it also keeps ground seams from catching the feet.
///
/// Each pass advances in sub-steps no longer than half the capsule's radius (sideways ones no longer
/// than 0.1) and pushes the capsule out of whatever it then overlaps. Because a sub-step is shorter than the radius, the capsule's
/// core never enters a shape, so the push always points back to the side it came from: nothing is
/// tunnelled through, however thin, at any speed.
///
/// How a contact pushes depends on its surface: walkable ground (no steeper than the slope limit)
/// lifts straight up, so slopes are climbed at full pace and never slid down; steeper surfaces push
/// horizontally, like walls; ceilings push back along their normal. An edge higher than a step is
/// a wall too, even where the rounded bottom would meet it at a walkable angle.
/// </summary>
internal static class MoverSolver
{
    private enum Pass { Up, Lift, Side, Down }

    private const int MaxSubSteps = 4096;
    private const int Iterations = 4;
    private const float MinDepth = 1e-5f;
    // Left between the capsule and what pushed it, so that gliding along a surface does not touch it again.
    private const float Separation = 1e-4f;
    private const float CeilingCos = 0.7071f;
    private const float SideStep = 0.1f;

    private static readonly List<Collider> Candidates = new(64);

    // Per-move state (one move at a time: the engine is single-threaded and moves run no callbacks).
    private static Vector3 _offA, _offB;
    private static float _radius, _cosLimit;
    private static Vector3 _sideDir;
    private static float _stepTop;
    private static bool _lifted;
    private static CollisionFlags _flags;

    public static Vector3 Solve(CharacterMover mover, Vector3 start, Vector3 motion, bool wasGrounded, out CollisionFlags flags)
    {
        ref readonly var shape = ref mover.shape;
        _offA = shape.p0 - start;
        _offB = shape.p1 - start;
        _radius = shape.radius + mover.skinWidth;
        _cosLimit = MathF.Cos(mover.slopeLimit * MathX.Deg2Rad);
        _flags = CollisionFlags.None;

        var side = new Vector3(motion.X, 0f, motion.Z);
        float sideLen = side.Length();
        _sideDir = sideLen > 1e-9f ? side / sideLen : Vector3.Zero;
        float stepOffset = mover.stepOffset;
        bool lift = wasGrounded && motion.Y <= 0f && sideLen > 1e-6f && stepOffset > 0f;
        _stepTop = MathF.Min(shape.p0.Y, shape.p1.Y) - _radius + stepOffset + 0.01f;   // feet + step offset
        _lifted = lift;
        Gather(mover, motion, sideLen + (lift ? stepOffset : 0f));

        var pos = start;
        Resolve(ref pos, Pass.Down, report: false);   // something may have been placed into the mover
        if (motion.Y > 0f) pos = Sweep(pos, new Vector3(0f, motion.Y, 0f), Pass.Up);
        float lifted = 0f;
        if (lift)
        {
            float before = pos.Y;
            pos = Sweep(pos, new Vector3(0f, stepOffset, 0f), Pass.Lift);
            lifted = pos.Y - before;
        }
        if (sideLen > 0f) pos = Sweep(pos, side, Pass.Side);
        float down = MathF.Min(motion.Y, 0f) - lifted;
        if (down < 0f) pos = Sweep(pos, new Vector3(0f, down, 0f), Pass.Down);

        Candidates.Clear();
        flags = _flags;
        return pos;
    }

    /// <summary>Solid colliders near the whole move, found once; the sub-steps test only these.</summary>
    private static void Gather(CharacterMover mover, Vector3 motion, float climb)
    {
        Candidates.Clear();
        var lo = mover.shape.min;
        var hi = mover.shape.max;
        var pad = new Vector3(_radius + 0.1f);
        var sweptLo = Vector3.Min(lo, lo + motion) - pad;
        var sweptHi = Vector3.Max(hi, hi + motion) + pad;
        sweptHi.Y += climb;   // walking up a slope or a step rises by at most this
        PhysicsWorld.Instance.Query(sweptLo, sweptHi, Candidates);

        var self = mover.cachedTransform;
        int w = 0;
        for (int i = 0; i < Candidates.Count; i++)
        {
            var c = Candidates[i];
            if (c.isTrigger || ReferenceEquals(c, mover) || IsPartOf(c.cachedTransform, self)) continue;
            Candidates[w++] = c;
        }
        Candidates.RemoveRange(w, Candidates.Count - w);
    }

    // The mover's own object and its children (the character's model) never block it.
    private static bool IsPartOf(Transform? t, Transform? self)
    {
        for (; t != null; t = t.parent)
            if (ReferenceEquals(t, self)) return true;
        return false;
    }

    private static Vector3 Sweep(Vector3 pos, Vector3 delta, Pass pass)
    {
        float len = delta.Length();
        if (len <= 0f) return pos;
        // Sideways sub-steps are shorter still: a longer one could skip over the narrow band where the
        // rounded bottom meets a step's edge and land above the step's top.
        float maxStep = MathF.Max(pass == Pass.Side ? MathF.Min(_radius * 0.5f, SideStep) : _radius * 0.5f, 0.005f);
        int n = (int)Math.Clamp(MathF.Ceiling(len / maxStep), 1f, MaxSubSteps);
        var step = delta / n;
        bool report = pass != Pass.Lift;
        for (int k = 0; k < n; k++)
        {
            pos += step;
            Resolve(ref pos, pass, report);
        }
        return pos;
    }

    private static void Resolve(ref Vector3 pos, Pass pass, bool report)
    {
        if (Candidates.Count == 0) return;
        float r = _radius;
        for (int iter = 0; iter < Iterations; iter++)
        {
            bool pushed = false;
            var a = pos + _offA;
            var b = pos + _offB;
            var lo = Vector3.Min(a, b) - new Vector3(r);
            var hi = Vector3.Max(a, b) + new Vector3(r);
            for (int i = 0; i < Candidates.Count; i++)
            {
                var c = Candidates[i];
                if (!c.shape.BoundsOverlap(lo, hi)) continue;
                if (!Geometry.CapsuleContact(c.shape, a, b, r, out var normal, out float depth, out bool isEdge, out var point)) continue;
                if (depth <= MinDepth) continue;

                Vector3 push;
                CollisionFlags flag;
                if (TooHighEdge(normal, isEdge, point, pass, out var away))
                {
                    push = away * (HorizontalClearance(a, b, point, r, away) + Separation);
                    flag = CollisionFlags.Sides;
                }
                else if (isEdge && pass == Pass.Down && _lifted && point.Y <= _stepTop)
                {
                    // Settling after a lift onto an edge no higher than a step: stand on it (this is the step up).
                    push = Vector3.UnitY * (VerticalClearance(a, b, point, r) + Separation);
                    flag = CollisionFlags.Below;
                }
                else
                {
                    Classify(normal, out var dir, out flag);
                    float along = Vector3.Dot(dir, normal);
                    if (along < 0.05f) { dir = normal; along = 1f; }
                    push = dir * (depth / along + Separation);
                }
                pos += push;
                a += push; b += push; lo += push; hi += push;
                pushed = true;
                if (report) _flags |= flag;
            }
            if (!pushed) return;
        }
    }

    /// <summary>
    /// An edge or corner above the step height, met while walking or settling down, is a wall, even
    /// where the rounded bottom meets it at a walkable angle; otherwise the bottom would ride up
    /// onto steps taller than the step offset. It pushes the mover back horizontally: away from the
    /// edge, or back along the walk when a sub-step has carried the middle past it.
    /// </summary>
    private static bool TooHighEdge(Vector3 n, bool isEdge, Vector3 point, Pass pass, out Vector3 away)
    {
        away = default;
        if (!isEdge || point.Y <= _stepTop || (pass != Pass.Side && pass != Pass.Down)) return false;
        var flat = new Vector3(n.X, 0f, n.Z);
        float flatLen = flat.Length();
        bool backward = flatLen > 0.05f && (pass == Pass.Down || Vector3.Dot(flat, _sideDir) < 0f);
        if (backward) away = flat / flatLen;
        else if (_sideDir != Vector3.Zero) away = -_sideDir;
        else return false;
        return true;
    }

    // How far the upright capsule must move along the horizontal direction m to stand clear of a point.
    private static float HorizontalClearance(Vector3 a, Vector3 b, Vector3 point, float r, Vector3 m)
    {
        var w = Geometry.ClosestOnSegment(a, b, point) - point;
        float wm = Vector3.Dot(w, m);
        float disc = wm * wm - w.LengthSquared() + r * r;
        return disc > 0f ? MathF.Max(0f, -wm + MathF.Sqrt(disc)) : 0f;
    }

    // How far the upright capsule must rise for its rounded bottom to clear a point.
    private static float VerticalClearance(Vector3 a, Vector3 b, Vector3 point, float r)
    {
        float dx = point.X - a.X, dz = point.Z - a.Z;
        float hd2 = dx * dx + dz * dz;
        if (hd2 >= r * r) return 0f;
        return MathF.Max(0f, point.Y + MathF.Sqrt(r * r - hd2) - MathF.Min(a.Y, b.Y));
    }

    private static void Classify(Vector3 n, out Vector3 dir, out CollisionFlags flag)
    {
        if (n.Y >= _cosLimit)
        {
            dir = Vector3.UnitY;
            flag = CollisionFlags.Below;
            return;
        }
        if (n.Y <= -CeilingCos)
        {
            dir = n;
            flag = CollisionFlags.Above;
            return;
        }
        var flat = new Vector3(n.X, 0f, n.Z);
        float flatLen = flat.Length();
        if (flatLen < 1e-4f)
        {
            dir = n;
            flag = n.Y > 0f ? CollisionFlags.Below : CollisionFlags.Above;
            return;
        }
        dir = flat / flatLen;
        flag = CollisionFlags.Sides;
    }
}
