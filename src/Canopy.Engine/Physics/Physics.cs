using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Queries against every enabled collider of active objects: rays and overlaps. Layer masks have a
/// bit per object layer (0–31). Triggers are included unless the query or
/// <see cref="queriesHitTriggers"/> says otherwise.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    /// <summary>Whether queries that leave it to the global setting report triggers.</summary>
    public static bool queriesHitTriggers = true;

    private static readonly List<Collider> Scratch = new(64);
    private static readonly List<RaycastHit> HitScratch = new(16);

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, nearest first. A collider
    /// the ray starts inside is met at distance 0. Allocates the result array; see
    /// <see cref="RaycastNonAlloc"/> for a hot path.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        var result = HitScratch.Count == 0 ? Array.Empty<RaycastHit>() : HitScratch.ToArray();
        HitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll"/>, into the caller's array; returns how many were written (nearest first).</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, HitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = HitScratch[i];
        HitScratch.Clear();
        return n;
    }

    /// <summary>The nearest collider the ray meets, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        bool any = HitScratch.Count > 0;
        hit = any ? HitScratch[0] : default;
        HitScratch.Clear();
        return any;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider that overlaps the oriented box (half extents along its own axes).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = default(WorldShape);
        probe.SetBox(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center), Vector3.Zero, halfExtents * 2f);
        CollectOverlaps(probe, layerMask, triggers);
        var result = Scratch.ToArray();
        Scratch.Clear();
        return result;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>As <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, QueryTriggerInteraction)"/>, into the caller's array.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var probe = default(WorldShape);
        probe.SetBox(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center), Vector3.Zero, halfExtents * 2f);
        CollectOverlaps(probe, layerMask, triggers);
        int n = Math.Min(results.Length, Scratch.Count);
        for (int i = 0; i < n; i++) results[i] = Scratch[i];
        Scratch.Clear();
        return n;
    }

    /// <summary>Every collider that overlaps the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = default(WorldShape);
        probe.SetRound(position, position, radius);
        CollectOverlaps(probe, layerMask, triggers);
        var result = Scratch.ToArray();
        Scratch.Clear();
        return result;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var probe = default(WorldShape);
        probe.SetRound(position, position, radius);
        CollectOverlaps(probe, layerMask, triggers);
        bool any = Scratch.Count > 0;
        Scratch.Clear();
        return any;
    }

    // --- shared work -------------------------------------------------------------------------------

    private static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if ((layerMask & (1 << (c.sceneObject.layer & 31))) == 0) return false;
        if (!c.isTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    private static void CollectOverlaps(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        Scratch.Clear();
        if (!IsFinite(probe.min) || !IsFinite(probe.max)) return;
        var world = PhysicsWorld.Instance;
        world.Sync();
        world.Query(probe.min, probe.max, Scratch);
        int w = 0;
        for (int i = 0; i < Scratch.Count; i++)
        {
            var c = Scratch[i];
            if (!Accepts(c, layerMask, triggers) || !Geometry.Overlap(probe, c.shape)) continue;
            Scratch[w++] = c;
        }
        Scratch.RemoveRange(w, Scratch.Count - w);
    }

    private static void CollectHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        HitScratch.Clear();
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len) || !IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f) return;
        var dir = direction / len;
        var world = PhysicsWorld.Instance;
        world.Sync();

        // The ray's own box; an endless ray along z simply visits every collider.
        Vector3 lo, hi;
        if (float.IsFinite(maxDistance))
        {
            var end = origin + dir * maxDistance;
            lo = Vector3.Min(origin, end);
            hi = Vector3.Max(origin, end);
        }
        else
        {
            lo = new Vector3(dir.X < 0 ? float.NegativeInfinity : origin.X, dir.Y < 0 ? float.NegativeInfinity : origin.Y, dir.Z < 0 ? float.NegativeInfinity : origin.Z);
            hi = new Vector3(dir.X > 0 ? float.PositiveInfinity : origin.X, dir.Y > 0 ? float.PositiveInfinity : origin.Y, dir.Z > 0 ? float.PositiveInfinity : origin.Z);
        }
        Scratch.Clear();
        world.Query(lo, hi, Scratch);
        for (int i = 0; i < Scratch.Count; i++)
        {
            var c = Scratch[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!Geometry.Ray(c.shape, origin, dir, maxDistance, out float d, out var n)) continue;
            var hit = new RaycastHit(c, origin + dir * d, n, d);
            // Insertion keeps the hits nearest first; a ray meets few colliders.
            int at = HitScratch.Count;
            while (at > 0 && HitScratch[at - 1].distance > d) at--;
            HitScratch.Insert(at, hit);
        }
        Scratch.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
