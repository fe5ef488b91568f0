namespace Canopy.Content;

/// <summary>
/// Two channels that parts are panned into, wrapping for loops. Echoes are taps of the dry part read back with
/// wrap-around, not a feedback line, so they stay seamless across the loop point too.
/// </summary>
public sealed class StereoMix
{
    public StereoMix(int sampleRate, int length, bool wrap = true)
    {
        left = new SoundBuffer(sampleRate, length, wrap);
        right = new SoundBuffer(sampleRate, length, wrap);
    }

    public readonly SoundBuffer left;
    public readonly SoundBuffer right;

    public int Length => left.Length;
    public int sampleRate => left.sampleRate;

    /// <summary>Adds a mono part; <paramref name="pan"/> -1 left .. 1 right with equal power.</summary>
    public void Add(SoundBuffer part, float gain, float pan = 0f, int offset = 0)
    {
        Gains(pan, out float l, out float r);
        left.Mix(part, gain * l, offset);
        right.Mix(part, gain * r, offset);
    }

    /// <summary>
    /// Echo taps every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> times the
    /// last, bouncing between the sides.
    /// </summary>
    public void AddEcho(SoundBuffer part, float gain, float delaySeconds, float feedback, int taps, float width = 0.7f)
    {
        float tapGain = gain;
        for (int k = 1; k <= taps; k++)
        {
            Add(part, tapGain, k % 2 == 1 ? -width : width, left.At(delaySeconds * k));
            tapGain *= feedback;
        }
    }

    /// <summary>A mono sound that travels across the stereo field from one pan to another.</summary>
    public static StereoMix Sweep(SoundBuffer mono, float fromPan, float toPan)
    {
        var mix = new StereoMix(mono.sampleRate, mono.Length, wrap: false);
        for (int i = 0; i < mono.Length; i++)
        {
            Gains(Env.Lerp(fromPan, toPan, (float)i / mono.Length), out float l, out float r);
            mix.left.data[i] = mono.data[i] * l;
            mix.right.data[i] = mono.data[i] * r;
        }
        return mix;
    }

    public float[] Interleave()
    {
        var samples = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            samples[2 * i] = left.data[i];
            samples[2 * i + 1] = right.data[i];
        }
        return samples;
    }

    private static void Gains(float pan, out float l, out float r)
    {
        // Equal-power pan, scaled so the centre keeps unit gain on both sides.
        float x = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        l = MathF.Cos(x) * MathF.Sqrt(2f);
        r = MathF.Sin(x) * MathF.Sqrt(2f);
        l = MathF.Min(l, 1f);
        r = MathF.Min(r, 1f);
    }
}
