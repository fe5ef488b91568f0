namespace Canopy.Content;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A phase accumulator with band-limited waveforms. Saw and square use PolyBLEP corrections, so
/// sweeps into the high range do not alias into harsh whistles.
/// </summary>
public struct Osc
{
    /// <summary>Position in the cycle, 0..1.</summary>
    public float phase;

    public Osc(float startPhase) => phase = startPhase;

    /// <summary>The waveform's value at the current phase, then advances by one sample of the frequency.</summary>
    public float Next(Wave wave, float frequency, float sampleRate, float pulseWidth = 0.5f)
        => Step(wave, frequency / sampleRate, pulseWidth);

    /// <summary>As <see cref="Next"/>, with the phase increment (frequency / sample rate) worked out by the caller.</summary>
    public float Step(Wave wave, float dt, float pulseWidth = 0.5f)
    {
        float p = phase;
        float value = wave switch
        {
            Wave.Sine => Sin(p),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => (p < pulseWidth ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Fract(p - pulseWidth + 1f), dt),
            _ => 2f * p - 1f - PolyBlep(p, dt),
        };
        p += dt;
        phase = p >= 1f ? Fract(p) : p;
        return value;
    }

    public static float Fract(float x) => x - MathF.Floor(x);

    /// <summary>
    /// sin(2π·phase) for a phase in 0..1 by a corrected parabola: within 0.1 % of the true sine, its
    /// error harmonics below -60 dB, and several times cheaper than a library call per sample.
    /// </summary>
    public static float Sin(float phase)
    {
        float x = 2f * phase - 1f;              // sin(2πp) = -sin(πx)
        float y = 4f * x * (1f - MathF.Abs(x));
        y = 0.225f * (y * MathF.Abs(y) - y) + y;
        return -y;
    }

    // Smooths the step of a discontinuity over the sample on each side of it.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
