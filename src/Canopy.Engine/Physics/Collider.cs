namespace Canopy.Engine;

/// <summary>Base of every collider. Shapes and contacts live in the physics world.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts but never blocks movement.</summary>
    public bool isTrigger;
}
