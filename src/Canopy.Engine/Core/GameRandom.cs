namespace Canopy.Engine;

/// <summary>
/// The engine's random generators, seedable so that a run can be replayed: the play's stream (these
/// static draws: sounds, the autoplayer, enemies' and pick-ups' choices that follow play) and the
/// track's stream (<see cref="track"/>), which only the track generator draws from, so that nothing a
/// player does moves what comes next on the track.
/// </summary>
public static class GameRandom
{
    /// <summary>Kept apart from the seed itself so the two streams never run in step.</summary>
    private const long TrackSalt = 0x7472_6163_6b;

    private static Random _random = Create(12345);

    public static int seed { get; private set; } = 12345;

    /// <summary>The track generator's own stream; it seeds it again at the start of every run.</summary>
    public static RandomStream track { get; } = new(RandomStream.Mix(12345, TrackSalt));

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        _random = Create(newSeed);
        track.Seed(TrackSeed(newSeed, 0));
    }

    /// <summary>The track seed of a session's run: the same for a seed and run whatever was played before.</summary>
    public static long TrackSeed(int sessionSeed, int run) => RandomStream.Mix(RandomStream.Mix(sessionSeed, TrackSalt), run);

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
