namespace Canopy.Content;

/// <summary>
/// One exponentially decaying sine, computed by rotating a phasor: two multiplies per sample instead
/// of a sine call. Sums of partials make mallets, bells and plucked bars.
/// </summary>
public struct Partial
{
    private float _re, _im;
    private readonly float _c, _s;

    public Partial(float frequency, float amplitude, float decaySeconds, float sampleRate)
    {
        float w = MathF.Tau * Math.Min(frequency, sampleRate * 0.49f) / sampleRate;
        float r = decaySeconds > 0f ? MathF.Exp(-1f / (decaySeconds * sampleRate)) : 0f;
        _c = MathF.Cos(w) * r;
        _s = MathF.Sin(w) * r;
        // Starting on the real axis makes the output a sine that begins at zero: no onset click.
        _re = amplitude;
        _im = 0f;
    }

    public float Next()
    {
        float re = _re * _c - _im * _s;
        _im = _re * _s + _im * _c;
        _re = re;
        return _im;
    }
}
