namespace Canopy.Content;

/// <summary>The runner's own sounds: moves, footsteps, cries and karate.</summary>
public static class PlayerSounds
{
    public static SynthSound Jump(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.32f);
        // A rising chirp, hollow square under a clean octave, with a breath of air.
        var env = new Adsr(0.005f, 0.1f, 0.5f, 0.12f);
        Fx.Tone(b, 0, 0.16f, env, Wave.Square, 280f, 880f, 0.3f, lowPass: 3500f, pulseWidth: 0.3f);
        Fx.Tone(b, 0, 0.16f, env, Wave.Sine, 560f, 1760f, 0.35f);
        Fx.Noise(b, 0, 0.1f, new Adsr(0.01f, 0.08f, 0.3f, 0.1f), FilterMode.Band, 800f, 3000f, 1.5f, 0.3f, 11);
        return b;
    }

    public static SynthSound Land(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.4f);
        Fx.Thump(b, 0, 160f, 60f, 0.03f, 0.06f, 1f);
        // Leaves and earth under the feet.
        Fx.Noise(b, 0, 0.03f, new Adsr(0.002f, 0.05f, 0.2f, 0.08f), FilterMode.Band, 1400f, 500f, 1f, 1.1f, 12);
        return b;
    }

    public static SynthSound Duck(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.45f);
        // A downward swoosh: the air closes from bright to dark.
        Fx.Noise(b, 0, 0.15f, new Adsr(0.03f, 0.1f, 0.7f, 0.22f), FilterMode.Band, 3200f, 350f, 2f, 0.9f, 13);
        Fx.Tone(b, 0, 0.1f, new Adsr(0.02f, 0.1f, 0.4f, 0.15f), Wave.Sine, 420f, 140f, 0.25f);
        return b;
    }

    public static SynthSound Left(int rate) => LaneWhoosh(rate, 0.7f, -0.7f, 14);

    public static SynthSound Right(int rate) => LaneWhoosh(rate, -0.7f, 0.7f, 15);

    public static SynthSound Stumble(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.6f);
        // A trip: two quick thuds of feet catching, a scrape, and a surprised grunt.
        Fx.Thump(b, 0, 130f, 55f, 0.02f, 0.05f, 0.8f);
        Fx.Thump(b, b.At(0.09f), 110f, 45f, 0.02f, 0.06f, 0.9f);
        Fx.Noise(b, b.At(0.05f), 0.15f, new Adsr(0.02f, 0.1f, 0.6f, 0.15f), FilterMode.Band, 1500f, 500f, 1.2f, 0.5f, 16);
        Vocal.Say(b, b.At(0.03f), 0.08f, new Adsr(0.01f, 0.05f, 0.6f, 0.08f), 240f, 190f, Vowel.U, Vowel.O, 0.5f, 17);
        return b;
    }

    /// <summary>"Ow!": the first three are quick cries, the fourth the big one at the end of a run.</summary>
    public static SynthSound Ouch(int rate, int which)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.7f);
        switch (which)
        {
            case 1:
                Vocal.Say(b, 0, 0.12f, new Adsr(0.01f, 0.05f, 0.7f, 0.12f), 420f, 300f, Vowel.A, Vowel.U, 0.9f, 21);
                break;
            case 2:
                Vocal.Say(b, 0, 0.1f, new Adsr(0.008f, 0.05f, 0.7f, 0.14f), 380f, 250f, Vowel.E, Vowel.O, 0.9f, 22);
                break;
            case 3:
                Vocal.Say(b, 0, 0.09f, new Adsr(0.006f, 0.04f, 0.7f, 0.1f), 470f, 350f, Vowel.A, Vowel.O, 0.9f, 23);
                break;
            default:
                Vocal.Say(b, 0, 0.3f, new Adsr(0.015f, 0.1f, 0.8f, 0.25f), 540f, 240f, Vowel.A, Vowel.U, 0.9f, 24,
                    breath: 0.25f, vibratoRate: 9f, vibratoDepth: 0.03f);
                break;
        }
        return b;
    }

    public static SynthSound Death(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 1.7f);
        // A long descending wail over a sinking wobble, then the fall.
        Vocal.Say(b, 0, 1f, new Adsr(0.03f, 0.3f, 0.8f, 0.3f), 620f, 120f, Vowel.A, Vowel.U, 0.7f, 25,
            breath: 0.2f, vibratoRate: 7f, vibratoDepth: 0.04f);
        Fx.Tone(b, 0, 1f, new Adsr(0.02f, 0.4f, 0.6f, 0.3f), Wave.Square, 700f, 90f, 0.18f,
            vibratoRate: 12f, vibratoDepth: 0.03f, lowPass: 1800f);
        Fx.Thump(b, b.At(1.15f), 120f, 40f, 0.04f, 0.08f, 0.9f);
        Fx.Noise(b, b.At(1.15f), 0.04f, new Adsr(0.003f, 0.06f, 0.2f, 0.1f), FilterMode.Low, 900f, 300f, 0.8f, 0.5f, 26);
        return b;
    }

    /// <summary>One karate blow: a swish, the impact's crack and body, and on some a shout.</summary>
    public static SynthSound KarateSingle(int rate, int which)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.5f);
        Blow(b, 0, which, 30 + which);
        if (which % 2 == 0)
            Vocal.Say(b, 0, 0.08f, new Adsr(0.01f, 0.04f, 0.7f, 0.08f), 300f + 20f * which, 380f, Vowel.I, Vowel.A, 0.45f, 40 + which);
        return b;
    }

    /// <summary>A flurry of blows climbing in pitch and ending on a shout.</summary>
    public static SynthSound KarateMulti(int rate)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.9f);
        for (int k = 0; k < 4; k++) Blow(b, b.At(0.09f * k), k + 1, 50 + k);
        Vocal.Say(b, b.At(0.27f), 0.12f, new Adsr(0.01f, 0.06f, 0.7f, 0.12f), 320f, 420f, Vowel.I, Vowel.A, 0.5f, 55);
        return b;
    }

    /// <summary>Looping steps at running pace; left and right feet differ a little.</summary>
    public static SynthSound FootSteps(int rate)
    {
        const float stride = 0.3f;
        var b = SoundBuffer.OfSeconds(rate, 4 * stride, wrap: true);
        for (int k = 0; k < 4; k++)
        {
            int at = b.At(k * stride);
            float foot = k % 2 == 0 ? 1f : 0.85f;
            Fx.Thump(b, at, 150f * foot, 70f * foot, 0.015f, 0.035f, 0.5f);
            Fx.NoiseHit(b, at, FilterMode.Band, 1800f * foot, 1.1f, 0.002f, 0.03f, 1.4f, 60 + k);
            Fx.NoiseHit(b, at + b.At(0.02f), FilterMode.High, 4000f, 0.7f, 0.004f, 0.025f, 0.2f, 70 + k);
        }
        return b;
    }

    private static void Blow(SoundBuffer b, int at, int which, int seed)
    {
        int impact = at + b.At(0.05f);
        Fx.Noise(b, at, 0.03f, new Adsr(0.01f, 0.02f, 0.5f, 0.03f), FilterMode.Band, 1200f, 4500f, 1.5f, 0.4f, seed);
        Fx.NoiseHit(b, impact, FilterMode.Band, 1600f + 350f * which, 0.9f, 0.0008f, 0.04f, 1f, seed + 100);
        Fx.Thump(b, impact, 240f + 30f * which, 90f, 0.02f, 0.06f, 0.9f);
        Fx.Tone(b, impact, 0.03f, new Adsr(0.002f, 0.05f, 0.2f, 0.06f), Wave.Square, 180f + 25f * which, 120f, 0.15f, lowPass: 1500f);
    }

    private static StereoMix LaneWhoosh(int rate, float fromPan, float toPan, int seed)
    {
        var b = SoundBuffer.OfSeconds(rate, 0.32f);
        // A band-passed rush of air that opens up, passing from one side to the other.
        Fx.Noise(b, 0, 0.1f, new Adsr(0.04f, 0.06f, 0.8f, 0.16f), FilterMode.Band, 600f, 2800f, 2.5f, 1f, seed);
        Fx.Noise(b, 0, 0.08f, new Adsr(0.03f, 0.05f, 0.6f, 0.12f), FilterMode.High, 3000f, 6000f, 0.7f, 0.15f, seed + 1);
        return StereoMix.Sweep(b, fromPan, toPan);
    }
}
