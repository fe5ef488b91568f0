namespace Canopy.Content;

/// <summary>A trail of hay bales rolling down the track at the runner.</summary>
public static class BaleSounds
{
    /// <summary>One turn of a bale, in seconds; the loop holds a whole number of them.</summary>
    public const float Turn = 0.4f;
    private const int Turns = 5;

    // The bales of a row roll a little behind one another.
    private static readonly float[] BaleLag = { 0f, 0.13f, 0.27f };

    /// <summary>
    /// A rolling rumble: earth and packed straw pressed down and lifted once a turn, each bale's flat
    /// side bumping the ground, and loose straw crackling.
    /// </summary>
    public static SynthSound Rolling(int rate)
    {
        const float length = Turn * Turns;
        var b = SoundBuffer.Seamless(rate, length, 0.25f, raw =>
        {
            AnimalSounds.Rumble(raw, 75f, 0.04f, 700);
            var noise = new Noise(701);
            var straw = new Svf(350f, 1.2f, rate);
            var rustle = new Svf(3800f, 1.5f, rate);
            for (int i = 0; i < raw.Length; i++)
            {
                float t = (float)i / rate;
                // Whole turns fit the loop, so the swell is the same on both sides of the loop point.
                float press = 0.7f + 0.3f * Osc.Sin(Osc.Fract(t / Turn));
                raw.data[i] = raw.data[i] * press + straw.BandUnity(noise.Next()) * 1f * press
                              + rustle.BandUnity(noise.Next()) * 0.06f;
            }
        });

        var jitter = new Noise(710);
        for (int k = 0; k < Turns; k++)
            for (int j = 0; j < BaleLag.Length; j++)
            {
                float at = k * Turn + BaleLag[j] + jitter.Range(-0.01f, 0.01f);
                Fx.Thump(b, b.At(at), 85f, 38f, 0.02f, 0.07f, (0.4f - 0.08f * j) * jitter.Range(0.8f, 1f));
                Fx.NoiseHit(b, b.At(at), FilterMode.Low, 600f, 0.7f, 0.003f, 0.04f, 0.8f, 720 + 3 * k + j);
            }
        for (int k = 0; k < 24; k++)
            Fx.NoiseHit(b, b.At(jitter.Range(0f, length)), FilterMode.Band, jitter.Range(3000f, 5500f), 2f, 0.0005f, 0.004f,
                jitter.Range(0.3f, 0.6f), 760 + k);
        return b;
    }
}
