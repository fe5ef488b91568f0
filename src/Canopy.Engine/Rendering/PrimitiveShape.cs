namespace Canopy.Engine;

/// <summary>
/// The unit shapes models are built from. Every shape is centred on its object's origin and fits a
/// 1×1×1 box unless noted, so an object's scale is its size in scene units.
/// </summary>
public enum PrimitiveShape
{
    /// <summary>Box from -0.5 to 0.5 on every axis.</summary>
    Cube,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,
    /// <summary>Upright cone, base of diameter 1 at y = -0.5, apex at y = 0.5.</summary>
    Cone,
    /// <summary>Flat 1×1 square in the x-z plane facing up (+y).</summary>
    Plane,
    /// <summary>Upright capsule of diameter 1 and total height 2 (y from -1 to 1).</summary>
    Capsule,
    /// <summary>Ramp in the unit box: flat bottom, rising from the front edge (z = -0.5, y = -0.5) to the full-height back face (z = 0.5).</summary>
    Wedge,
    /// <summary>Ring in the x-z plane: centre-line radius 0.35, tube radius 0.15 (outer diameter 1).</summary>
    Torus,
}

public static class PrimitiveShapes
{
    public const int Count = (int)PrimitiveShape.Torus + 1;

    /// <summary>Radius of the sphere around the origin that holds the unit shape, for culling.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Plane => 0.7072f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Torus => 0.5f,
        _ => 0.8661f,   // half the diagonal of the unit box
    };
}
