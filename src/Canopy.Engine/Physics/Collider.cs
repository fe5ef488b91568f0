using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Base of every collider. A collider takes part in the physics world while it is enabled and its
/// object is active; its world shape is recomputed only when its transform (or an ancestor) or its
/// own settings change.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts but never blocks movement.</summary>
    public bool isTrigger;

    // --- world bookkeeping (never stored, never copied) ---------------------------------------------
    internal int worldIndex = -1;
    internal int worldGeneration;
    internal int registrationSerial;
    internal int id;
    internal bool isReporter;
    internal int reporterIndex = -1;
    internal int queryStamp;
    internal int cellMin, cellMax;
    internal int largeIndex = -1;
    internal int contactCount;

    internal WorldShape shape;
    internal bool shapeDirty = true;
    internal int shapeVersion = -1;
    internal Transform? cachedTransform;

    /// <summary>World axis-aligned box around the collider (computed from the transform even while disabled).</summary>
    public Bounds bounds
    {
        get
        {
            RefreshShapeIfStale();
            return shape.bounds;
        }
    }

    /// <summary>The rigid body on this collider's object, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShapeIfStale();
        return Geometry.ClosestPoint(shape, position);
    }

    /// <summary>Where a ray (any direction length) first meets this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return false;
        RefreshShapeIfStale();
        var dir = direction / len;
        if (!Geometry.Ray(shape, origin, dir, maxDistance, out float d, out var n)) return false;
        hit = new RaycastHit(this, origin + dir * d, n, d);
        return true;
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Instance.Register(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Instance.Unregister(this);

    /// <summary>Shape settings changed: the world shape is rebuilt when next needed.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        PhysicsWorld.Instance.ShapeDirty(this);
    }

    /// <summary>Places the collider's shape in the world from its transform.</summary>
    internal abstract void ComputeShape(Transform t, ref WorldShape s);

    internal void RefreshShapeIfStale()
    {
        var t = cachedTransform ??= transform;
        if (!shapeDirty && t.version == shapeVersion) return;
        ComputeShape(t, ref shape);
        shapeVersion = t.version;
        shapeDirty = false;
        PhysicsWorld.Instance.ShapeMoved(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
