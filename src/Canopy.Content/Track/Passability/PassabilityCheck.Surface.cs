namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>A walkable top: a flat box face, or the ramp's slope rising along z.</summary>
    private readonly record struct Surface(float x0, float x1, float z0, float z1, float y0, float y1)
    {
        public float slope => z1 > z0 ? (y1 - y0) / (z1 - z0) : 0f;
    }
}
