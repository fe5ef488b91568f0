namespace Canopy.Content;

/// <summary>The pitched instruments of the jungle band, each usable as an <see cref="Instrument"/>.</summary>
public static class TunedInstruments
{
    // Marimba bars are tuned so the first overtone sits near four times the fundamental.
    private static readonly Overtone[] MarimbaBar =
    {
        new(1f, 1f, 0.32f), new(3.93f, 0.25f, 0.07f), new(9.2f, 0.07f, 0.02f),
    };

    // Kalimba tines: a clean fundamental and bright, quickly dying inharmonic overtones.
    private static readonly Overtone[] KalimbaTine =
    {
        new(1f, 1f, 0.6f), new(5.8f, 0.22f, 0.05f), new(12.2f, 0.06f, 0.015f),
    };

    private static readonly Overtone[] BellPartials =
    {
        new(1f, 1f, 1.1f), new(2.76f, 0.4f, 0.4f), new(5.4f, 0.2f, 0.15f), new(8.93f, 0.08f, 0.07f),
    };

    public static void Marimba(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        Fx.Strike(t, start, frequency, velocity, MarimbaBar);
        Fx.Click(t, start, 0.15f * velocity, start, 2000f);
    }

    public static void Kalimba(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        Fx.Strike(t, start, frequency, velocity, KalimbaTine);
        Fx.Click(t, start, 0.1f * velocity, start, 4000f);
    }

    /// <summary>A small bright bell for sparkles and jingles.</summary>
    public static void Bell(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Fx.Strike(t, start, frequency, velocity, BellPartials);

    /// <summary>A plucked zither string (Karplus-Strong), the kung-fu theme's lead.</summary>
    public static void Zither(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        float rate = t.sampleRate;
        var str = new PluckedString(frequency, rate, brightness: 0.55f, sustain: 0.997f, seed: start);
        int n = t.Samples(gate + 1.2f);
        int pick = t.Samples(0.001f);
        for (int i = 0; i < n; i++)
        {
            float time = i / rate;
            // The string is damped after its note, not cut; the pick takes a millisecond, not a step.
            float damp = time < gate ? 1f : MathF.Exp(-(time - gate) / 0.25f);
            if (i < pick) damp *= (float)i / pick;
            t.Add(start + i, str.Next() * damp * velocity);
        }
    }

    /// <summary>A round plucked bass: a saw over a sine through a low-pass that closes after the pluck.</summary>
    public static void PluckBass(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        float rate = t.sampleRate;
        var adsr = new Adsr(0.004f, 0.25f, 0.55f, 0.06f);
        int n = t.Samples(adsr.Length(gate));
        var env = new EnvelopeCursor(adsr, gate, rate);
        float dt = frequency / rate;
        var saw = new Osc();
        var sub = new Osc();
        var filter = new Svf(1400f, 0.9f, rate);
        for (int i = 0; i < n; i++)
        {
            if (i % 8 == 0) filter.Set(180f + 1300f * MathF.Exp(-i / rate / 0.09f), 0.9f, rate);
            float x = 0.6f * saw.Step(Wave.Saw, dt) + 0.6f * sub.Step(Wave.Sine, dt);
            t.Add(start + i, filter.Low(x) * env.Next() * velocity);
        }
    }

    /// <summary>A warm pad: two detuned saws and a sub octave, gently low-passed, slow to swell.</summary>
    public static void Pad(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Layered(t, start, frequency, gate, velocity, Wave.Saw, new Adsr(0.35f, 0.6f, 0.75f, 0.8f), 1600f);

    /// <summary>A soft, hollow pad for calm moments: triangles only, slower still.</summary>
    public static void SoftPad(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Layered(t, start, frequency, gate, velocity, Wave.Triangle, new Adsr(0.9f, 1f, 0.8f, 1.4f), 2500f);

    /// <summary>A short, bright saw chord tone for tense stabs.</summary>
    public static void Stab(SoundBuffer t, int start, float frequency, float gate, float velocity)
        => Layered(t, start, frequency, gate, velocity, Wave.Saw, new Adsr(0.004f, 0.12f, 0.25f, 0.08f), 2800f);

    /// <summary>A breathy wooden flute with a vibrato that comes in as the note is held.</summary>
    public static void Flute(SoundBuffer t, int start, float frequency, float gate, float velocity)
    {
        float rate = t.sampleRate;
        var adsr = new Adsr(0.07f, 0.2f, 0.8f, 0.18f);
        int n = t.Samples(adsr.Length(gate));
        var env = new EnvelopeCursor(adsr, gate, rate);
        var tone = new Osc();
        var vibrato = new Osc();
        var noise = new Noise(start);
        var breath = new Svf(frequency * 2f, 2f, rate);
        for (int i = 0; i < n; i++)
        {
            float time = i / rate;
            float depth = 0.006f * Math.Clamp((time - 0.25f) / 0.3f, 0f, 1f);
            float f = frequency * (1f + depth * vibrato.Next(Wave.Sine, 5f, rate));
            float p = tone.phase;
            float x = tone.Next(Wave.Sine, f, rate) + 0.12f * Osc.Sin(Osc.Fract(2f * p))
                      + 0.25f * breath.BandUnity(noise.Next());
            t.Add(start + i, x * env.Next() * velocity);
        }
    }

    private static void Layered(SoundBuffer t, int start, float frequency, float gate, float velocity, Wave wave, Adsr adsr,
        float cutoff)
    {
        float rate = t.sampleRate;
        int n = t.Samples(adsr.Length(gate));
        var env = new EnvelopeCursor(adsr, gate, rate);
        float detune = Pitch.Ratio(0.08f);
        float up = frequency * detune / rate, down = frequency / detune / rate, low = frequency * 0.5f / rate;
        // Start the layers apart so they don't sum into one hard edge at note-on.
        var a = new Osc(0f);
        var b = new Osc(0.37f);
        var sub = new Osc(0.61f);
        var lp1 = new OnePole(cutoff, rate);
        var lp2 = new OnePole(cutoff, rate);
        for (int i = 0; i < n; i++)
        {
            float x = 0.45f * a.Step(wave, up) + 0.45f * b.Step(wave, down) + 0.3f * sub.Step(Wave.Sine, low);
            t.Add(start + i, lp2.LowPass(lp1.LowPass(x)) * env.Next() * velocity);
        }
    }
}
