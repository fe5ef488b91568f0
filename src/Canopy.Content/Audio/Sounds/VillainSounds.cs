namespace Canopy.Content;

/// <summary>The chasers: punches that land on them, and their growling laugh while they close in.</summary>
public static class VillainSounds
{
    /// <summary>A punchy body hit; the odd ones knock a grunt out of the chaser.</summary>
    public static SynthSound Hit(int rate, int which)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.5f);
        Fx.Thump(b, 0, 200f - 15f * which, 70f, 0.03f, 0.08f, 1f);
        Fx.NoiseHit(b, 0, FilterMode.Low, 1300f + 200f * which, 0.8f, 0.001f, 0.03f, 1f, 80 + which);
        // The snap of the blow landing, so the hit reads on small speakers too.
        Fx.NoiseHit(b, 0, FilterMode.Band, 3000f, 1f, 0.0005f, 0.012f, 0.9f, 90 + which);
        if (which % 2 == 1)
            Vocal.Say(b, b.At(0.02f), 0.07f, new Adsr(0.01f, 0.04f, 0.6f, 0.08f), 150f + 10f * which, 105f,
                Vowel.U.Darker(0.85f), Vowel.O.Darker(0.85f), 0.6f, 95 + which, roughness: 0.08f);
        return b;
    }

    /// <summary>
    /// The chasers' loop: a low growl underneath, and two "ha-ha-ha" laughs, one voice deeper than the other.
    /// </summary>
    public static SynthSound Stumple(int rate)
    {
        const float length = 3.2f;
        var b = SoundBuffer.Seamless(rate, length, 0.3f, raw =>
        {
            // A growl swells and fades twice over the loop.
            var growl = new SoundBuffer(rate, raw.Length);
            Vocal.Say(growl, 0, raw.Seconds, new Adsr(0.01f, 0f, 1f, 0f), 82f, 76f, Vowel.O.Darker(0.75f), Vowel.A.Darker(0.75f),
                0.6f, 100, breath: 0.3f, roughness: 0.12f);
            for (int i = 0; i < raw.Length; i++)
            {
                float swell = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 2f * i / (rate * length));
                raw.data[i] += growl.data[i] * swell;
            }
        });
        var laughs = new SoundBuffer(rate, b.Length, wrap: true);
        Laugh(laughs, laughs.At(0.2f), 170f, 4, 101);
        Laugh(laughs, laughs.At(1.75f), 125f, 5, 110);
        b.Mix(laughs, 1f);
        return b;
    }

    private static void Laugh(SoundBuffer b, int start, float pitch, int syllables, int seed)
    {
        const float spacing = 0.15f;
        for (int k = 0; k < syllables; k++)
        {
            float p = pitch * MathF.Pow(0.96f, k);
            Vocal.Say(b, start + b.At(spacing * k), 0.06f, new Adsr(0.012f, 0.05f, 0.5f, 0.06f), p * 1.15f, p,
                Vowel.A.Darker(0.9f), Vowel.A.Darker(0.8f), 0.9f, seed + k, breath: 0.35f, roughness: 0.05f);
        }
    }
}
