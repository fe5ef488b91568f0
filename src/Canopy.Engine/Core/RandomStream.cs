namespace Canopy.Engine;

/// <summary>
/// A seedable random sequence of its own (SplitMix64), the same on every machine and runtime: the
/// track generator draws from one so that what the player does never moves the track.
/// </summary>
public sealed class RandomStream
{
    private ulong _state;

    public RandomStream(long seed) => Seed(seed);

    public long seed { get; private set; }

    public void Seed(long newSeed)
    {
        seed = newSeed;
        _state = (ulong)newSeed;
    }

    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer from min up to but not including max; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((Next() >> 32) * span) >> 32));
    }

    /// <summary>A float between the two bounds, both included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 24 bits over 2^24 - 1: both ends can be drawn.
        float t = (Next() >> 40) / 16777215f;
        return Math.Min(max, min + (max - min) * t);
    }

    /// <summary>Mixes several numbers into one seed (a date and a name, a seed and a run).</summary>
    public static long Mix(long a, long b)
    {
        ulong z = (ulong)a * 0x9E3779B97F4A7C15UL + (ulong)b;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (long)(z ^ (z >> 31));
    }
}
