namespace Canopy.Content;

/// <summary>
/// Attack, decay, sustain, release. <paramref name="gate"/> in <see cref="At"/> is how long the note is
/// held; the release starts from whatever level the note had reached then, so short notes never click.
/// Decay and release are curved (squared) as a struck or plucked sound fades, not straight lines.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Seconds from note-on until the envelope is silent.</summary>
    public float Length(float gate) => gate + Release;

    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = 1f - (t - gate) / Release;
        return r <= 0f ? 0f : Held(gate) * r * r;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float d = 1f - t / Decay;
            return Sustain + (1f - Sustain) * d * d;
        }
        return Sustain;
    }
}

/// <summary>
/// Walks an envelope sample by sample, working it out exactly every 16 samples and straight in between:
/// far cheaper than <see cref="Adsr.At"/> per sample and indistinguishable from it.
/// </summary>
public struct EnvelopeCursor
{
    private const int Block = 16;
    private readonly Adsr _env;
    private readonly float _gate;
    private readonly float _rate;
    private int _index;
    private float _level;
    private float _slope;

    public EnvelopeCursor(Adsr env, float gate, float sampleRate)
    {
        _env = env;
        _gate = gate;
        _rate = sampleRate;
        _index = 0;
        _level = env.At(0f, gate);
        _slope = 0f;
    }

    public float Next()
    {
        if (_index % Block == 0)
        {
            float target = _env.At((_index + Block) / _rate, _gate);
            _slope = (target - _level) / Block;
        }
        float level = _level;
        _level += _slope;
        _index++;
        return level;
    }
}

/// <summary>Small shaping helpers.</summary>
public static class Env
{
    public static float Lerp(float a, float b, float x) => a + (b - a) * Math.Clamp(x, 0f, 1f);
}
