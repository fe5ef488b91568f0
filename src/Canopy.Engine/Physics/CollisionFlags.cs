namespace Canopy.Engine;

/// <summary>Which sides of the character mover were blocked during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
