namespace Canopy.Engine;

/// <summary>The engine's random generator: seedable so that a run can be replayed.</summary>
public static class GameRandom
{
    private static Random _random = Create(12345);

    public static int seed { get; private set; } = 12345;

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        _random = Create(newSeed);
    }

    // The one random source game code may use: the build bans every other one, so that a recorded
    // seed replays the same run.
#pragma warning disable RS0030
    private static Random Create(int seed) => new(seed);
#pragma warning restore RS0030

    /// <summary>An integer from min up to but not including max; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float between the two bounds, both included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; stretch slightly so the upper bound can be drawn.
        double t = _random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A float in 0..1 inclusive.</summary>
    public static float value => Range(0f, 1f);
}
