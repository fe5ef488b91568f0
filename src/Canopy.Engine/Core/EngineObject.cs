namespace Canopy.Engine;

/// <summary>
/// Base of everything the scene owns. A destroyed object counts as none: callers test
/// <see cref="EngineObjectExtensions.IsAlive"/> rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool destroyed;
    internal bool destroyPending;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>Destroys the object at the end of the frame (at once when it is not in a scene).</summary>
    public static void Destroy(EngineObject? obj) => Lifecycle.RequestDestroy(obj);

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. For tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Lifecycle.DestroyNow(obj);

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed; false for null.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
