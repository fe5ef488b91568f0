/*
 * Draws the short one-shot sounds of the interface, each layered from a few tones, bells, struck
 * notes and bursts of noise. Every method makes its own buffer, adds its layers at start positions
 * that `At` turns from seconds into samples, and returns it, so no state is shared. Noise seeds
 * are fixed numbers. The buffer's length has to cover its last layer's start, hold and release.
 */
namespace Canopy.Content;

/// <summary>Menu, dialog and tutorial sounds.</summary>
public static class InterfaceSounds
{
    /// <summary>A low two-note buzz falling: "no".</summary>
    public static SynthSound Error(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.45f);
        var env = new Adsr(0.005f, 0.05f, 0.8f, 0.05f);
        Fx.Tone(b, 0, 0.1f, env, Wave.Square, 196f, 196f, 0.35f, lowPass: 1800f);
        Fx.Tone(b, 0, 0.1f, env, Wave.Saw, 198f, 198f, 0.2f, lowPass: 1800f);
        // The second note starts at 0.16 s, after the first has held 0.1 s and released for 0.05
        // s, leaving a tiny gap. It ends at 0.16 + 0.16 + 0.05 = 0.37 s, inside the 0.45 s buffer.
        Fx.Tone(b, b.At(0.16f), 0.16f, env, Wave.Square, 147f, 140f, 0.35f, lowPass: 1800f);
        Fx.Tone(b, b.At(0.16f), 0.16f, env, Wave.Saw, 148.5f, 141f, 0.2f, lowPass: 1800f);
        return b;
    }

    /// <summary>A rising "bloop?" ending on a bell.</summary>
    public static SynthSound Question(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.6f);
        Fx.Tone(b, 0, 0.12f, new Adsr(0.005f, 0.05f, 0.7f, 0.08f), Wave.Triangle, 520f, 900f, 0.5f);
        // The bell enters before the sweep's 0.12 s hold is over, and A5 (880 Hz) lies close to
        // the sweep's 900 Hz end, so the two join.
        TunedInstruments.Bell(b, b.At(0.1f), Pitch.Hz("A5"), 0f, 0.35f);
        return b;
    }

    public static SynthSound Tap(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.08f);
        Fx.Strike(b, 0, 1800f, 0.7f, stackalloc Overtone[] { new(1f, 1f, 0.012f), new(2.3f, 0.3f, 0.006f) });
        Fx.Click(b, 0, 0.4f, 300, 4000f);
        return b;
    }

    /// <summary>A pea whistle: a rising tweet with its rattle and breath.</summary>
    public static SynthSound Whistle(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.55f);
        Fx.Tone(b, 0, 0.32f, new Adsr(0.02f, 0.1f, 0.8f, 0.1f), Wave.Sine, 2000f, 2700f, 0.6f,
            vibratoRate: 38f, vibratoDepth: 0.025f);
        Fx.Noise(b, 0, 0.32f, new Adsr(0.02f, 0.1f, 0.6f, 0.1f), FilterMode.Band, 2300f, 3000f, 3f, 0.25f, 310);
        return b;
    }

    public static SynthSound CharacterSelect(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.7f);
        TunedInstruments.Kalimba(b, 0, Pitch.Hz("G5"), 0f, 0.7f);
        TunedInstruments.Kalimba(b, b.At(0.06f), Pitch.Hz("D6"), 0f, 0.7f);
        Fx.Noise(b, 0, 0.05f, new Adsr(0.02f, 0.05f, 0.4f, 0.1f), FilterMode.Band, 2000f, 5000f, 1.5f, 0.2f, 320);
        return b;
    }

    /// <summary>A little fanfare: a marimba climb, a bell chord and a shimmer.</summary>
    public static SynthSound CharacterUnlock(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 1.6f);
        string[] climb = { "C5", "E5", "G5", "C6" };
        for (int k = 0; k < climb.Length; k++)
            TunedInstruments.Marimba(b, b.At(0.08f * k), Pitch.Hz(climb[k]), 0f, 0.6f);
        // The last climb note starts at 0.24 s, so the chord follows 0.1 s later.
        int chord = b.At(0.34f);
        foreach (var note in new[] { "C5", "G5", "C6", "E6", "G6" })
        {
            // Five notes sound together, so each stays quiet: their bell gains alone add up to
            // 1.1.
            TunedInstruments.Bell(b, chord, Pitch.Hz(note), 0f, 0.22f);
            Fx.Tone(b, chord, 0.3f, new Adsr(0.01f, 0.3f, 0.4f, 0.5f), Wave.Square, Pitch.Hz(note), Pitch.Hz(note), 0.06f, lowPass: 3000f);
        }
        Fx.Noise(b, chord, 0.3f, new Adsr(0.05f, 0.3f, 0.4f, 0.6f), FilterMode.High, 6000f, 11000f, 0.7f, 0.12f, 330);
        return b;
    }
}
