namespace Canopy.Content;

/// <summary>Coins, the magnet, letters and fruit: bright, rewarding sounds.</summary>
public static class PowerupSounds
{
    /// <summary>The two-note coin ping: a short B5 straight into a ringing E6.</summary>
    public static SynthSound Coin(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.5f);
        float b5 = Pitch.Hz("B5"), e6 = Pitch.Hz("E6");
        Fx.Tone(b, 0, 0.06f, new Adsr(0.002f, 0.02f, 0.8f, 0.015f), Wave.Square, b5, b5, 0.25f, lowPass: 6000f);
        Fx.Tone(b, b.At(0.065f), 0.05f, new Adsr(0.002f, 0.3f, 0.15f, 0.1f), Wave.Square, e6, e6, 0.25f, lowPass: 6000f);
        TunedInstruments.Bell(b, 0, b5, 0f, 0.3f);
        TunedInstruments.Bell(b, b.At(0.065f), e6, 0f, 0.45f);
        return b;
    }

    /// <summary>A tiny tick, short enough for twenty a second while counting.</summary>
    public static SynthSound Default(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.12f);
        Fx.Strike(b, 0, Pitch.Hz("G6"), 0.8f, stackalloc Overtone[] { new(1f, 1f, 0.025f), new(2.76f, 0.3f, 0.01f) });
        Fx.Click(b, 0, 0.3f, 200, 5000f);
        return b;
    }

    /// <summary>The magnet at work: a wavering hum and a swirl of air, looping.</summary>
    public static SynthSound VacuumLoop(int rate)
    {
        const float length = 2f;
        return SoundBuffer.Seamless(rate, length, 0.25f, raw =>
        {
            var hum = new Osc();
            var hum2 = new Osc(0.3f);
            var noise = new Noise(210);
            var swirl = new Svf(1000f, 3f, rate);
            var lowPass = new OnePole(1200f, rate);
            for (int i = 0; i < raw.Length; i++)
            {
                float t = (float)i / rate;
                if (i % 8 == 0) swirl.Set(1500f + 900f * MathF.Sin(MathF.Tau * t / length * 2f), 3f, rate);
                float tremolo = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 8f * t);
                float x = lowPass.LowPass(hum.Next(Wave.Saw, 110f, rate) + hum2.Next(Wave.Saw, 111.3f, rate)) * 0.5f * tremolo
                          + swirl.BandUnity(noise.Next()) * 0.5f;
                raw.data[i] = x;
            }
        });
    }

    /// <summary>The magnet running down: a falling saw and a sinking whoosh.</summary>
    public static SynthSound VacuumEnd(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.75f);
        Fx.Tone(b, 0, 0.4f, new Adsr(0.01f, 0.2f, 0.7f, 0.25f), Wave.Saw, 880f, 110f, 0.4f, lowPass: 2200f);
        Fx.Noise(b, 0, 0.35f, new Adsr(0.01f, 0.2f, 0.6f, 0.25f), FilterMode.Band, 2500f, 300f, 2f, 0.6f, 220);
        return b;
    }

    public static SynthSound Poof(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.45f);
        Fx.Noise(b, 0, 0.05f, new Adsr(0.004f, 0.15f, 0.2f, 0.2f), FilterMode.Low, 4000f, 300f, 0.8f, 1f, 230);
        Fx.Thump(b, 0, 95f, 50f, 0.03f, 0.06f, 0.6f);
        return b;
    }

    /// <summary>Picking the magnet up: a rising sweep under a climbing arpeggio of bells.</summary>
    public static SynthSound CollectVacuum(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 1f);
        Fx.Tone(b, 0, 0.3f, new Adsr(0.02f, 0.2f, 0.6f, 0.2f), Wave.Triangle, 400f, 1600f, 0.3f);
        string[] arpeggio = { "C6", "E6", "G6", "C7" };
        for (int k = 0; k < arpeggio.Length; k++)
            TunedInstruments.Bell(b, b.At(0.06f * k), Pitch.Hz(arpeggio[k]), 0f, 0.4f);
        Fx.Noise(b, 0, 0.25f, new Adsr(0.05f, 0.2f, 0.5f, 0.3f), FilterMode.High, 5000f, 9000f, 0.7f, 0.15f, 240);
        return b;
    }

    /// <summary>One kalimba note; the game raises its pitch letter by letter.</summary>
    public static SynthSound LetterStep(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.6f);
        TunedInstruments.Kalimba(b, 0, Pitch.Hz("C6"), 0f, 0.9f);
        TunedInstruments.Bell(b, 0, Pitch.Hz("C7"), 0f, 0.12f);
        return b;
    }

    /// <summary>The word or the fruit set is complete: a marimba run up to a bell chord.</summary>
    public static SynthSound LetterComplete(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 1.5f);
        string[] run = { "C5", "E5", "G5", "C6", "E6" };
        for (int k = 0; k < run.Length; k++)
            TunedInstruments.Marimba(b, b.At(0.075f * k), Pitch.Hz(run[k]), 0f, 0.6f);
        int chord = b.At(0.4f);
        foreach (var note in new[] { "C6", "E6", "G6" }) TunedInstruments.Bell(b, chord, Pitch.Hz(note), 0f, 0.3f);
        Fx.Noise(b, chord, 0.2f, new Adsr(0.05f, 0.2f, 0.4f, 0.4f), FilterMode.High, 6000f, 10000f, 0.7f, 0.1f, 250);
        return b;
    }

    /// <summary>Two crunchy bites of fruit.</summary>
    public static SynthSound Eat(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.4f);
        for (int k = 0; k < 2; k++)
        {
            int at = b.At(0.13f * k);
            Fx.NoiseHit(b, at, FilterMode.Band, 1500f + 500f * k, 0.8f, 0.002f, 0.035f, 1f, 260 + k);
            Fx.NoiseHit(b, at + b.At(0.015f), FilterMode.Band, 3000f, 1.2f, 0.001f, 0.02f, 0.5f, 270 + k);
            Fx.Thump(b, at, 220f, 130f, 0.02f, 0.03f, 0.4f);
        }
        return b;
    }
}
