namespace Canopy.Engine;

/// <summary>The axis of the object's space along which a capsule stands.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
