namespace Canopy.Content;

/// <summary>The jungle around the track: wind, insects and birds, as one stereo loop.</summary>
public static class AmbienceSounds
{
    private const float Length = 12f;

    public static SynthSound Jungle(int rate)
    {
        var mix = new StereoMix(rate, (int)(Length * rate));
        // Beds are continuous, so they are folded into loops; calls are single events written with wrap-around.
        mix.Add(Bed(rate, 1), 1f, -0.6f);
        mix.Add(Bed(rate, 2), 1f, 0.6f);

        var noise = new Noise(400);
        var call = SoundBuffer.OfSeconds(rate, 1.2f);
        for (int k = 0; k < 14; k++)
        {
            call.Clear();
            // Which bird calls, and when, is left to chance (seeded) so the loop has no audible cycle.
            float pick = noise.NextUnit();
            bool coo = pick >= 0.82f;
            if (pick < 0.38f) Chirps(call, noise.Range(2200f, 3400f), 2 + (int)(noise.NextUnit() * 3f));
            else if (pick < 0.62f) WhistleCall(call, noise.Range(1300f, 1800f));
            else if (!coo) Trill(call, noise.Range(2800f, 3800f), k);
            else Coo(call, noise.Range(380f, 480f));
            float at = (k + noise.Range(-0.4f, 0.4f)) * (Length / 14f);
            // Doves coo in the distance; the small birds are close by.
            float gain = coo ? 0.25f : noise.Range(0.25f, 0.5f);
            mix.Add(call, gain, noise.Range(-0.9f, 0.9f), mix.left.At(at));
        }
        return mix;
    }

    /// <summary>Wind in the canopy and a cicada chorus that swells and settles.</summary>
    private static SoundBuffer Bed(int rate, int seed)
    {
        return SoundBuffer.Seamless(rate, Length, 1f, raw =>
        {
            var noise = new Noise(410 + seed);
            var wind = new Svf(400f, 0.8f, rate);
            var cicada = new Svf(4800f + 300f * seed, 6f, rate);
            float phase = 0.3f * seed;
            for (int i = 0; i < raw.Length; i++)
            {
                float t = (float)i / rate + phase * 10f;
                if (i % 16 == 0) wind.Set(350f + 200f * MathF.Sin(MathF.Tau * 0.07f * t), 0.8f, rate);
                float gust = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 0.11f * t + seed);
                float pulse = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 43f * t);
                float swell = MathF.Max(0f, MathF.Sin(MathF.Tau * 0.13f * t + 2f * seed));
                float x = wind.Low(noise.Next()) * 0.45f * gust
                          + cicada.BandUnity(noise.Next()) * pulse * pulse * swell * 0.45f;
                raw.data[i] = x;
            }
        });
    }

    private static void Chirps(SoundBuffer b, float pitch, int count)
    {
        for (int k = 0; k < count; k++)
            Fx.Tone(b, b.At(0.09f * k), 0.03f, new Adsr(0.005f, 0.02f, 0.6f, 0.03f), Wave.Sine, pitch, pitch * 1.6f, 0.8f);
    }

    private static void WhistleCall(SoundBuffer b, float pitch)
    {
        Fx.Tone(b, 0, 0.18f, new Adsr(0.03f, 0.05f, 0.8f, 0.08f), Wave.Sine, pitch, pitch * 1.5f, 0.7f, vibratoRate: 6f, vibratoDepth: 0.01f);
        Fx.Tone(b, b.At(0.3f), 0.25f, new Adsr(0.03f, 0.05f, 0.8f, 0.12f), Wave.Sine, pitch * 1.5f, pitch * 0.9f, 0.7f, vibratoRate: 6f, vibratoDepth: 0.01f);
    }

    private static void Trill(SoundBuffer b, float pitch, int seed)
        => Fx.Tone(b, 0, 0.35f, new Adsr(0.02f, 0.1f, 0.7f, 0.1f), Wave.Sine, pitch, pitch * 0.85f, 0.6f,
            vibratoRate: 28f + seed, vibratoDepth: 0.06f);

    private static void Coo(SoundBuffer b, float pitch)
    {
        for (int k = 0; k < 2; k++)
            Fx.Tone(b, b.At(0.4f * k), 0.2f, new Adsr(0.06f, 0.1f, 0.7f, 0.15f), Wave.Sine, pitch * 1.08f, pitch, 0.8f);
    }
}
