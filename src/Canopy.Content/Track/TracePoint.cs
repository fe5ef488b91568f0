namespace Canopy.Content;

/// <summary>Where the solver had the runner at one physics step: across (x), along (z), its feet's height, and whether it was rolled.</summary>
public readonly record struct TracePoint(float x, float z, float y, bool rolled);
