namespace Canopy.Content;

/// <summary>The first three formant frequencies of a vowel, in Hz.</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel A = new(760f, 1200f, 2600f);
    public static readonly Vowel E = new(530f, 1840f, 2480f);
    public static readonly Vowel I = new(300f, 2200f, 3000f);
    public static readonly Vowel O = new(520f, 860f, 2400f);
    public static readonly Vowel U = new(330f, 800f, 2250f);

    /// <summary>A darker, bigger throat: every formant lowered, for growls.</summary>
    public Vowel Darker(float factor) => new(F1 * factor, F2 * factor, F3 * factor);

    public static Vowel Lerp(Vowel a, Vowel b, float x)
        => new(Env.Lerp(a.F1, b.F1, x), Env.Lerp(a.F2, b.F2, x), Env.Lerp(a.F3, b.F3, x));
}

/// <summary>
/// A cartoon voice: a buzzing glottal source with some breath, shaped by three formant band-passes
/// that slide from one vowel to another. Enough to read as "ow!", "hya!" or "ha".
/// </summary>
public static class Vocal
{
    public static void Say(SoundBuffer b, int start, float gate, Adsr env, float pitchFrom, float pitchTo,
        Vowel from, Vowel to, float gain, int seed, float breath = 0.15f, float vibratoRate = 6f, float vibratoDepth = 0f,
        float roughness = 0f)
    {
        float rate = b.sampleRate;
        int n = b.Samples(env.Length(gate));
        if (n == 0) return;
        var level = new EnvelopeCursor(env, gate, rate);
        var glottis = new Osc();
        var vibrato = new Osc();
        var noise = new Noise(seed);
        var f1 = new Svf(from.F1, 6f, rate);
        var f2 = new Svf(from.F2, 9f, rate);
        var f3 = new Svf(from.F3, 12f, rate);
        float glide = MathF.Pow(pitchTo / pitchFrom, 1f / n);
        float pitch = pitchFrom;
        float jitter = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            if (i % 16 == 0)
            {
                var v = Vowel.Lerp(from, to, x);
                f1.Set(v.F1, 6f, rate);
                f2.Set(v.F2, 9f, rate);
                f3.Set(v.F3, 12f, rate);
                // A growl is a voice whose pitch stumbles from cycle to cycle.
                jitter = roughness * noise.Next();
            }
            float f = pitch * (1f + jitter);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * vibrato.Next(Wave.Sine, vibratoRate, rate);
            float source = glottis.Next(Wave.Saw, f, rate) * 0.8f + noise.Next() * breath;
            float voiced = f1.BandUnity(source) + 0.6f * f2.BandUnity(source) + 0.3f * f3.BandUnity(source);
            b.Add(start + i, voiced * level.Next() * gain);
            pitch *= glide;
        }
    }
}
