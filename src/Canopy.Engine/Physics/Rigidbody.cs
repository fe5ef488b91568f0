namespace Canopy.Engine;

/// <summary>
/// Rigid-body settings. The engine's physics is kinematic, so nothing here is simulated; what a
/// rigid body does is mark its object's colliders as reporters of trigger contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;
    public RigidbodyConstraints constraints = RigidbodyConstraints.None;

    // Added to an object that is already live: its colliders start reporting now.
    internal override void EngineCreate() => PhysicsWorld.Instance.RefreshReporters(sceneObject, null);

    // Removed on its own: the colliders left behind stop reporting.
    internal override void EngineDestroy()
    {
        if (isAttached) PhysicsWorld.Instance.RefreshReporters(sceneObject, this);
    }
}

public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}

public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
