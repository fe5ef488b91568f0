namespace Canopy.Content;

/// <summary>White noise from a seeded xorshift generator: the same seed always gives the same sound.</summary>
public struct Noise
{
    private uint _state;

    public Noise(int seed)
    {
        // Spread small seeds over the state and never start at zero, where xorshift stays stuck.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    /// <summary>A sample in -1..1.</summary>
    public float Next() => (int)NextBits() * (1f / 2147483648f);

    /// <summary>A value in 0..1.</summary>
    public float NextUnit() => (NextBits() >> 8) * (1f / 16777216f);

    /// <summary>A value between the bounds.</summary>
    public float Range(float min, float max) => min + (max - min) * NextUnit();

    private uint NextBits()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }
}
