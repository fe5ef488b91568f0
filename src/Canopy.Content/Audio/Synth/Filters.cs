namespace Canopy.Content;

/// <summary>A one-pole low-pass (and its complementary high-pass): cheap smoothing and tilt.</summary>
public struct OnePole
{
    private float _z;
    private float _a;

    public OnePole(float cutoff, float sampleRate) : this() => SetCutoff(cutoff, sampleRate);

    public void SetCutoff(float cutoff, float sampleRate)
        => _a = 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    public float LowPass(float x) => _z += _a * (x - _z);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// A state-variable filter (trapezoidal, stable under fast cutoff changes) with low-, band- and
/// high-pass outputs. Set the cutoff before processing, and again whenever it moves.
/// </summary>
public struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public Svf(float cutoff, float q, float sampleRate) : this() => Set(cutoff, q, sampleRate);

    public void Set(float cutoff, float q, float sampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, sampleRate * 0.45f) / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Low(float x) { Process(x, out float low, out _, out _); return low; }

    /// <summary>Band-pass scaled to unit gain at the centre, whatever the Q.</summary>
    public float BandUnity(float x) { Process(x, out _, out float band, out _); return band * _k; }

    public float Run(FilterMode mode, float x)
    {
        Process(x, out float low, out float band, out float high);
        return mode switch { FilterMode.Low => low, FilterMode.High => high, _ => band * _k };
    }

    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        high = x - _k * v1 - v2;
    }
}

public enum FilterMode { Low, Band, High }
