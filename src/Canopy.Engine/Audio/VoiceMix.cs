namespace Canopy.Engine;

/// <summary>Where a voice stands in its clip, and the gains its last block ended on.</summary>
internal struct VoiceCursor
{
    /// <summary>Playback position in sample frames of the clip; fractional while resampling.</summary>
    public double position;

    // The gains applied at the end of the last block, so that a volume change ramps over the next
    // block instead of stepping (a fade set once per frame would otherwise buzz).
    public float gainLeft;
    public float gainRight;
    public bool hasGain;
}

/// <summary>
/// The one walk of a voice through its clip: linear-interpolation resampling at clip rate × pitch /
/// output rate, gains ramped over the block, ends and loops. The game's mixer and the sound device's
/// feed both go through it, and rendering and advancing share it, so a voice's position cannot drift
/// between them.
/// </summary>
internal static class VoiceMix
{
    // Below the knee the limiter is transparent; above it the sum bends smoothly toward ±1.
    private const float LimiterKnee = 0.8f;

    /// <summary>
    /// Mixes (or, without <paramref name="render"/>, only walks) <paramref name="frames"/> output frames of
    /// one voice into <paramref name="mix"/>, moving its cursor on. Returns true when a voice that does not
    /// loop ran off the end of its clip; its cursor is then back at the start.
    /// </summary>
    public static bool Mix(AudioClip clip, float pitch, float volume, float pan, bool loop, ref VoiceCursor cursor,
        Span<float> mix, int frames, int outputRate, bool render)
    {
        int length = clip.samplesPerChannel;
        if (length == 0)
        {
            cursor = default;
            return true;
        }
        // A clip that holds only its length (a host that plays nothing) is walked, never read.
        if (clip.isSilent) render = false;

        double step = pitch > 0f ? clip.frequency * (double)pitch / outputRate : 0.0;

        // Balance: the side the voice is panned away from is attenuated, the other kept whole.
        float targetLeft = volume * (pan > 0f ? 1f - pan : 1f);
        float targetRight = volume * (pan < 0f ? 1f + pan : 1f);
        float gainLeft = cursor.hasGain ? cursor.gainLeft : targetLeft;
        float gainRight = cursor.hasGain ? cursor.gainRight : targetRight;
        float rampLeft = (targetLeft - gainLeft) / frames;
        float rampRight = (targetRight - gainRight) / frames;

        // A 16-bit clip is read as it is held: no float copy is ever made to play it.
        var pcm = clip.pcm16;
        var floats = pcm == null ? clip.samples : null;
        bool stereo = clip.channels == 2;
        double pos = cursor.position;
        bool finished = false;
        int f = 0;

        while (f < frames)
        {
            // Fast run: frames whose interpolation pair lies inside the clip need no wrap or end test.
            // One frame of margin absorbs the rounding of the running position.
            int run = 0;
            if (pos < length - 1)
            {
                run = frames - f;
                if (step > 0.0)
                {
                    double room = (length - 1 - pos) / step - 1.0;
                    if (room < run) run = room > 0.0 ? (int)room : 0;
                }
            }
            if (run > 0)
            {
                if (render)
                {
                    var runMix = mix.Slice(2 * f, 2 * run);
                    if (pcm != null && stereo) MixStereoRun(new Pcm16Samples(pcm), pos, step, runMix, ref gainLeft, ref gainRight, rampLeft, rampRight);
                    else if (pcm != null) MixMonoRun(new Pcm16Samples(pcm), pos, step, runMix, ref gainLeft, ref gainRight, rampLeft, rampRight);
                    else if (stereo) MixStereoRun(new FloatSamples(floats!), pos, step, runMix, ref gainLeft, ref gainRight, rampLeft, rampRight);
                    else MixMonoRun(new FloatSamples(floats!), pos, step, runMix, ref gainLeft, ref gainRight, rampLeft, rampRight);
                }
                pos += step * run;
                f += run;
                continue;
            }

            // Edge frame: near the end, where the next frame is the first (looping) or the last held.
            gainLeft += rampLeft;
            gainRight += rampRight;
            if (render && pcm != null) MixEdgeFrame(new Pcm16Samples(pcm), pos, length, loop, stereo, mix.Slice(2 * f, 2), gainLeft, gainRight);
            else if (render) MixEdgeFrame(new FloatSamples(floats!), pos, length, loop, stereo, mix.Slice(2 * f, 2), gainLeft, gainRight);
            f++;

            pos += step;
            if (pos >= length)
            {
                if (!loop)
                {
                    finished = true;
                    break;
                }
                pos -= length;
                // A very short clip at a high pitch can pass its whole length more than once a frame.
                if (pos >= length) pos %= length;
            }
        }

        if (finished)
        {
            cursor = default;
            return true;
        }

        cursor.position = pos;
        cursor.gainLeft = targetLeft;
        cursor.gainRight = targetRight;
        cursor.hasGain = true;
        return false;
    }

    private static void MixEdgeFrame<T>(T data, double pos, int length, bool loop, bool stereo, Span<float> frame,
        float gainLeft, float gainRight) where T : struct, ISampleData
    {
        int i = (int)pos;
        float frac = (float)(pos - i);
        int j = i + 1 < length ? i + 1 : (loop ? 0 : i);
        float left, right;
        if (stereo)
        {
            left = Lerp(data[2 * i], data[2 * j], frac);
            right = Lerp(data[2 * i + 1], data[2 * j + 1], frac);
        }
        else
        {
            left = right = Lerp(data[i], data[j], frac);
        }
        frame[0] += left * gainLeft;
        frame[1] += right * gainRight;
    }

    // The runs step a 32.32 fixed-point position: integer index and fraction without a double-to-int
    // conversion per frame. Over one block the step's rounding drifts by far less than a sample.
    private const double FixedOne = 4294967296.0;
    private const float FixedFraction = 1f / 4294967296f;

    private static void MixMonoRun<T>(T data, double pos, double step, Span<float> mix,
        ref float gainLeft, ref float gainRight, float rampLeft, float rampRight) where T : struct, ISampleData
    {
        long p = (long)(pos * FixedOne), dp = (long)(step * FixedOne);
        float gl = gainLeft, gr = gainRight;
        for (int k = 0; k < mix.Length; k += 2)
        {
            int i = (int)(p >> 32);
            float s = Lerp(data[i], data[i + 1], (p & 0xFFFFFFFFL) * FixedFraction);
            gl += rampLeft;
            gr += rampRight;
            mix[k] += s * gl;
            mix[k + 1] += s * gr;
            p += dp;
        }
        gainLeft = gl;
        gainRight = gr;
    }

    private static void MixStereoRun<T>(T data, double pos, double step, Span<float> mix,
        ref float gainLeft, ref float gainRight, float rampLeft, float rampRight) where T : struct, ISampleData
    {
        long p = (long)(pos * FixedOne), dp = (long)(step * FixedOne);
        float gl = gainLeft, gr = gainRight;
        for (int k = 0; k < mix.Length; k += 2)
        {
            int a = 2 * (int)(p >> 32);
            float frac = (p & 0xFFFFFFFFL) * FixedFraction;
            gl += rampLeft;
            gr += rampRight;
            mix[k] += Lerp(data[a], data[a + 2], frac) * gl;
            mix[k + 1] += Lerp(data[a + 1], data[a + 3], frac) * gr;
            p += dp;
        }
        gainLeft = gl;
        gainRight = gr;
    }

    // The runs are generic over how a clip holds its samples; struct readers let the JIT make one
    // straight loop per form, with no call or branch per sample.
    private interface ISampleData
    {
        float this[int index] { get; }
    }

    private readonly struct FloatSamples(float[] data) : ISampleData
    {
        public float this[int index] => data[index];
    }

    private readonly struct Pcm16Samples(short[] data) : ISampleData
    {
        // The very expression AudioClip.FromPcm16 uses, so a 16-bit clip mixes exactly as its float copy.
        public float this[int index] => data[index] * (1f / AudioClip.Pcm16Scale);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;


    /// <summary>Scales a summed block by the master volume and passes it through the limiter.</summary>
    public static void Finish(Span<float> mix, float master)
    {
        for (int i = 0; i < mix.Length; i++) mix[i] = Limit(mix[i] * master);
    }

    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        if (float.IsNaN(a)) return 0f;
        // Rational curve z/(1+z): slope 1 at the knee, approaches 1 but never passes it.
        float z = (a - LimiterKnee) / (1f - LimiterKnee);
        float y = float.IsPositiveInfinity(z) ? 1f : LimiterKnee + (1f - LimiterKnee) * (z / (1f + z));
        return x < 0f ? -y : y;
    }
}
