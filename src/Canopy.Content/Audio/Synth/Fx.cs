namespace Canopy.Content;

/// <summary>One overtone of a struck sound: frequency ratio to the fundamental, level, decay time constant.</summary>
public readonly record struct Overtone(float Ratio, float Amplitude, float Decay);

/// <summary>
/// The building blocks every sound is drawn with. Each draws into a buffer from a start sample and
/// adds to what is there. Glides are exponential (equal steps in pitch), as the ear hears them.
/// </summary>
public static class Fx
{
    // Filters sweeping with a glide are re-tuned every few samples: the tangent per sample buys nothing audible.
    private const int RetuneEvery = 8;

    // Exponential tails are cut after this many time constants, about 52 dB down.
    private const float TailDecays = 6f;

    /// <summary>An oscillator gliding from <paramref name="from"/> to <paramref name="to"/> Hz over the whole envelope.</summary>
    public static void Tone(SoundBuffer b, int start, float gate, Adsr env, Wave wave, float from, float to, float gain,
        float vibratoRate = 0f, float vibratoDepth = 0f, float lowPass = 0f, float pulseWidth = 0.5f)
    {
        float rate = b.sampleRate;
        int n = b.Samples(env.Length(gate));
        if (n == 0) return;
        float glide = MathF.Pow(to / from, 1f / n);
        float frequency = from;
        var osc = new Osc();
        var vibrato = new Osc();
        var tone = new OnePole(lowPass, rate);
        var level = new EnvelopeCursor(env, gate, rate);
        for (int i = 0; i < n; i++)
        {
            float f = frequency;
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * vibrato.Next(Wave.Sine, vibratoRate, rate);
            float x = osc.Next(wave, f, rate, pulseWidth);
            if (lowPass > 0f) x = tone.LowPass(x);
            b.Add(start + i, x * level.Next() * gain);
            frequency *= glide;
        }
    }

    /// <summary>
    /// A sine whose pitch falls from <paramref name="from"/> toward <paramref name="to"/> with time
    /// constant <paramref name="sweep"/>, decaying with <paramref name="decay"/>: kicks, thuds, landings.
    /// </summary>
    public static void Thump(SoundBuffer b, int start, float from, float to, float sweep, float decay, float gain)
    {
        float rate = b.sampleRate;
        const float attack = 0.0015f;
        int n = b.Samples(attack + decay * TailDecays);
        float sweepStep = MathF.Exp(-1f / (sweep * rate));
        float decayStep = MathF.Exp(-1f / (decay * rate));
        float excess = from - to, level = 1f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            float amp = t < attack ? t / attack : (level *= decayStep);
            b.Add(start + i, Osc.Sin(phase) * amp * gain);
            phase = Osc.Fract(phase + (to + excess) / rate);
            excess *= sweepStep;
        }
    }

    /// <summary>Filtered noise with the filter's cutoff gliding from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void Noise(SoundBuffer b, int start, float gate, Adsr env, FilterMode mode, float from, float to,
        float q, float gain, int seed)
    {
        float rate = b.sampleRate;
        int n = b.Samples(env.Length(gate));
        if (n == 0) return;
        float glide = MathF.Pow(to / from, 1f / n);
        float cutoff = from;
        var noise = new Noise(seed);
        var filter = new Svf(cutoff, q, rate);
        var level = new EnvelopeCursor(env, gate, rate);
        for (int i = 0; i < n; i++)
        {
            if (i % RetuneEvery == 0) filter.Set(cutoff, q, rate);
            float x = filter.Run(mode, noise.Next());
            b.Add(start + i, x * level.Next() * gain);
            cutoff *= glide;
        }
    }

    /// <summary>Noise with a percussive envelope through a fixed filter: hats, shakers, snares, clicks.</summary>
    public static void NoiseHit(SoundBuffer b, int start, FilterMode mode, float cutoff, float q, float attack, float decay,
        float gain, int seed)
    {
        float rate = b.sampleRate;
        int rise = Math.Max(1, b.Samples(attack));
        int n = rise + b.Samples(decay * TailDecays);
        float fall = MathF.Exp(-1f / (decay * rate));
        var noise = new Noise(seed);
        var filter = new Svf(cutoff, q, rate);
        float level = 1f;
        for (int i = 0; i < n; i++)
        {
            float amp = i < rise ? (float)i / rise : (level *= fall);
            b.Add(start + i, filter.Run(mode, noise.Next()) * amp * gain);
        }
    }

    /// <summary>A struck or plucked body: a sum of decaying sine partials over a fundamental.</summary>
    public static void Strike(SoundBuffer b, int start, float frequency, float gain, ReadOnlySpan<Overtone> partials,
        float decayScale = 1f)
    {
        float rate = b.sampleRate;
        foreach (var p in partials)
        {
            float f = frequency * p.Ratio;
            if (f >= rate * 0.45f) continue;
            float decay = p.Decay * decayScale;
            var partial = new Partial(f, p.Amplitude * gain, decay, rate);
            int n = b.Samples(decay * TailDecays);
            for (int i = 0; i < n; i++) b.Add(start + i, partial.Next());
        }
    }

    /// <summary>A very short high-passed tick: a mallet's contact, a button's click.</summary>
    public static void Click(SoundBuffer b, int start, float gain, int seed, float cutoff = 3000f)
        => NoiseHit(b, start, FilterMode.High, cutoff, 0.7f, 0.0005f, 0.002f, gain, seed);
}
