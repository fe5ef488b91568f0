namespace Canopy.Content;

/// <summary>
/// The charging animals' running loops. Each loop is a whole number of the stride of the animal's
/// "Run" clip (see <c>AnimalModels</c>), so the feet heard keep the pace of the legs seen. Footfalls are
/// drawn into wrapping buffers: one that rings over the loop point carries on at its start.
/// </summary>
public static class AnimalSounds
{
    /// <summary>Where in the stride a foot lands (0..1) and how hard.</summary>
    public readonly record struct Beat(float At, float Level);

    // Heavy animals cannot gallop: a hurried walk, the diagonal feet landing just apart ("ba-boom").
    private static readonly Beat[] Amble = { new(0f, 1f), new(0.09f, 0.75f), new(0.5f, 0.95f), new(0.59f, 0.7f) };
    private static readonly Beat[] EvenWalk = { new(0f, 1f), new(0.25f, 0.8f), new(0.5f, 0.95f), new(0.75f, 0.8f) };

    // Four beats, then the moment all feet are in the air: "ta-ta-ta-ta  ta-ta-ta-ta".
    private static readonly Beat[] Gallop = { new(0f, 1f), new(0.11f, 0.8f), new(0.24f, 0.9f), new(0.35f, 0.8f) };
    private static readonly Beat[] LongGallop = { new(0f, 1f), new(0.1f, 0.85f), new(0.28f, 0.9f), new(0.38f, 0.8f) };
    private static readonly Beat[] Bound = { new(0f, 1f), new(0.08f, 0.8f), new(0.2f, 0.85f), new(0.28f, 0.75f) };
    private static readonly Beat[] HeavyGallop = { new(0f, 1f), new(0.12f, 0.8f), new(0.3f, 0.9f), new(0.42f, 0.75f) };
    private static readonly Beat[] CatGallop = { new(0f, 1f), new(0.1f, 0.8f), new(0.3f, 0.9f), new(0.4f, 0.8f) };

    /// <summary>Slow, ground-shaking thuds over a rumble, and once a loop the trunk's trumpet.</summary>
    public static SynthSound Elephant(int rate)
    {
        const float cycle = 0.9f;
        var b = SoundBuffer.Seamless(rate, 3 * cycle, 0.3f, raw => Rumble(raw, 60f, 0.05f, 500));
        Gait(b, cycle, 3, new Foot(130f, 36f, 0.16f, 0.8f, 0f, 0f, 480f, 0.06f, 3.5f), Amble, 510);
        Trumpet(b, b.At(0.95f), 0.75f, 430f, 0.55f, 520);
        return b;
    }

    /// <summary>Quick heavy steps, round and dull, and a grunt.</summary>
    public static SynthSound Hippo(int rate)
    {
        const float cycle = 0.6f;
        var b = SoundBuffer.Seamless(rate, 3 * cycle, 0.25f, raw => Rumble(raw, 70f, 0.03f, 530));
        Gait(b, cycle, 3, new Foot(150f, 45f, 0.1f, 0.7f, 0f, 0f, 600f, 0.045f, 3f), EvenWalk, 540);
        Vocal.Say(b, b.At(0.75f), 0.22f, new Adsr(0.02f, 0.1f, 0.7f, 0.15f), 105f, 80f, Vowel.O.Darker(0.7f), Vowel.U.Darker(0.7f),
            0.9f, 550, breath: 0.3f, roughness: 0.15f);
        return b;
    }

    /// <summary>A heavy gallop on three-toed hooves, and a snort through the nose.</summary>
    public static SynthSound Rhino(int rate)
    {
        const float cycle = 0.65f;
        var b = new SoundBuffer(rate, Frames(rate, cycle, 3), wrap: true);
        Gait(b, cycle, 3, new Foot(115f, 44f, 0.09f, 0.7f, 380f, 0.5f, 700f, 0.045f, 2.5f), HeavyGallop, 560);
        for (int k = 0; k < 2; k++)
            Fx.Noise(b, b.At(1.2f + 0.14f * k), 0.06f, new Adsr(0.005f, 0.04f, 0.5f, 0.08f), FilterMode.Band, 1500f, 700f, 1.2f,
                2f - 0.4f * k, 570 + k);
        return b;
    }

    /// <summary>A long, rolling gallop: deep knocks of big hooves far apart.</summary>
    public static SynthSound Giraffe(int rate)
    {
        const float cycle = 0.8f;
        var b = new SoundBuffer(rate, Frames(rate, cycle, 3), wrap: true);
        Gait(b, cycle, 3, new Foot(140f, 58f, 0.06f, 0.8f, 520f, 0.7f, 1200f, 0.035f, 1.5f), LongGallop, 580);
        return b;
    }

    /// <summary>A brisk gallop of hard, clopping hooves.</summary>
    public static SynthSound Zebra(int rate)
    {
        const float cycle = 0.5f;
        var b = new SoundBuffer(rate, Frames(rate, cycle, 4), wrap: true);
        Gait(b, cycle, 4, new Foot(160f, 70f, 0.045f, 0.7f, 700f, 0.9f, 1600f, 0.03f, 1.4f), Gallop, 590);
        return b;
    }

    /// <summary>The lightest and quickest: small bright hooves bounding.</summary>
    public static SynthSound Gazelle(int rate)
    {
        const float cycle = 0.45f;
        var b = new SoundBuffer(rate, Frames(rate, cycle, 4), wrap: true);
        Gait(b, cycle, 4, new Foot(210f, 95f, 0.03f, 0.5f, 950f, 1f, 2200f, 0.025f, 1.2f), Bound, 600);
        return b;
    }

    /// <summary>Soft padded paws kicking up earth, a huff each stride and a low growl.</summary>
    public static SynthSound Lion(int rate)
    {
        const float cycle = 0.5f;
        var b = new SoundBuffer(rate, Frames(rate, cycle, 4), wrap: true);
        Gait(b, cycle, 4, new Foot(120f, 52f, 0.05f, 0.7f, 0f, 0f, 900f, 0.05f, 2.5f), CatGallop, 610);
        Huffs(b, cycle, 4, 620f, 620);
        Vocal.Say(b, b.At(1.05f), 0.35f, new Adsr(0.04f, 0.1f, 0.8f, 0.15f), 95f, 80f, Vowel.O.Darker(0.6f), Vowel.A.Darker(0.6f),
            0.5f, 630, breath: 0.35f, roughness: 0.2f);
        return b;
    }

    /// <summary>Padded paws a little lighter than the lion's, quicker huffs and a short snarl.</summary>
    public static SynthSound Tiger(int rate)
    {
        const float cycle = 0.5f;
        var b = new SoundBuffer(rate, Frames(rate, cycle, 4), wrap: true);
        Gait(b, cycle, 4, new Foot(130f, 58f, 0.05f, 0.65f, 0f, 0f, 1100f, 0.045f, 2.5f), CatGallop, 640);
        Huffs(b, cycle, 4, 800f, 650);
        Vocal.Say(b, b.At(1.3f), 0.2f, new Adsr(0.02f, 0.08f, 0.8f, 0.12f), 150f, 120f, Vowel.A.Darker(0.75f), Vowel.O.Darker(0.75f),
            0.5f, 660, breath: 0.4f, roughness: 0.25f);
        return b;
    }

    private static int Frames(int rate, float cycle, int cycles) => (int)MathF.Round(cycle * cycles * rate);

    /// <summary>Lays the gait's beats over every stride of the loop.</summary>
    private static void Gait(SoundBuffer b, float cycle, int cycles, in Foot foot, Beat[] beats, int seed)
    {
        var noise = new Noise(seed);
        for (int c = 0; c < cycles; c++)
            for (int k = 0; k < beats.Length; k++)
            {
                // A few milliseconds of looseness and some give in the force: no two strides alike.
                float t = (c + beats[k].At) * cycle + noise.Range(-0.004f, 0.004f);
                Footfalls.Step(b, b.At(t), foot, beats[k].Level * noise.Range(0.85f, 1f), seed + 10 * (c * beats.Length + k + 1));
            }
    }

    /// <summary>A breath pushed out with each stride, as the forelegs land.</summary>
    private static void Huffs(SoundBuffer b, float cycle, int cycles, float pitch, int seed)
    {
        for (int c = 0; c < cycles; c++)
            Fx.Noise(b, b.At((c + 0.55f) * cycle), 0.05f, new Adsr(0.01f, 0.04f, 0.4f, 0.06f), FilterMode.Band, pitch, pitch * 0.65f,
                1.5f, 1.2f, seed + c);
    }

    /// <summary>The ground trembling under a heavy body: low-passed noise at a steady <paramref name="rms"/>.</summary>
    internal static void Rumble(SoundBuffer raw, float cutoff, float rms, int seed)
    {
        float rate = raw.sampleRate;
        var noise = new Noise(seed);
        var first = new OnePole(cutoff, rate);
        var second = new OnePole(cutoff, rate);
        double sum = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float x = second.LowPass(first.LowPass(noise.Next()));
            raw.data[i] = x;
            sum += x * x;
        }
        float gain = rms / MathF.Max(1e-6f, MathF.Sqrt((float)(sum / raw.Length)));
        for (int i = 0; i < raw.Length; i++) raw.data[i] *= gain;
    }

    /// <summary>
    /// An elephant's trumpet: a raspy, brassy blare through the trunk that leaps up a fifth, wavers
    /// and sags. It brightens with its loudness, as a brass note does.
    /// </summary>
    private static void Trumpet(SoundBuffer b, int start, float seconds, float pitch, float gain, int seed)
    {
        float rate = b.sampleRate;
        var adsr = new Adsr(0.06f, 0.15f, 0.8f, 0.25f);
        float gate = seconds - adsr.Release;
        int n = b.Samples(adsr.Length(gate));
        var level = new EnvelopeCursor(adsr, gate, rate);
        var voice = new Osc();
        var vibrato = new Osc();
        var rasp = new Osc();
        var noise = new Noise(seed);
        var trunk = new Svf(1000f, 2.5f, rate);
        var nasal = new Svf(2400f, 4f, rate);
        var tone = new OnePole(1000f, rate);
        float jitter = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            float contour = x < 0.15f ? 0.67f + 0.33f * Smooth(x / 0.15f) : 1f - 0.12f * (x - 0.15f) / 0.85f;
            // The trunk flutters: the pitch stumbles a little every few cycles.
            if (i % 32 == 0) jitter = 0.025f * noise.Next();
            float env = level.Next();
            if (i % 8 == 0) tone.SetCutoff(700f + 4000f * env, rate);
            float wobble = vibrato.Next(Wave.Sine, 7f, rate);
            float f = pitch * contour * (1f + jitter + 0.025f * x * wobble);
            float source = voice.Next(Wave.Saw, f, rate);
            float y = tone.LowPass(source) + 0.9f * trunk.BandUnity(source) + 0.4f * nasal.BandUnity(source) + 0.08f * noise.Next();
            float buzz = 1f + 0.3f * rasp.Next(Wave.Sine, 43f, rate);
            b.Add(start + i, MathF.Tanh(1.6f * y) * buzz * env * gain);
        }
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
