namespace Canopy.Content;

/// <summary>
/// A mono buffer that sounds are drawn into. A wrapping buffer sends writes past its end to its
/// start, so a loop built that way is seamless by construction: a note that rings over the loop
/// point simply goes on at the beginning.
/// </summary>
public sealed class SoundBuffer
{
    /// <summary>A buffer <paramref name="length"/> samples long.</summary>
    public SoundBuffer(int sampleRate, int length, bool wrap = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A sound needs at least one sample.");
        this.sampleRate = sampleRate;
        data = new float[length];
        this.wrap = wrap;
    }

    /// <summary>A buffer <paramref name="seconds"/> long.</summary>
    public static SoundBuffer OfSeconds(int sampleRate, float seconds, bool wrap = false)
        => new(sampleRate, Math.Max(1, (int)MathF.Round(seconds * sampleRate)), wrap);

    public readonly int sampleRate;
    public readonly float[] data;
    public readonly bool wrap;

    public int Length => data.Length;

    public float Seconds => (float)data.Length / sampleRate;

    /// <summary>The sample index of a time in seconds.</summary>
    public int At(float seconds) => (int)MathF.Round(seconds * sampleRate);

    public int Samples(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds * sampleRate));

    public void Add(int index, float value)
    {
        if ((uint)index < (uint)data.Length) data[index] += value;
        else if (wrap) data[Mod(index)] += value;
    }

    public void Clear() => Array.Clear(data);

    /// <summary>Adds another buffer of the same rate, starting at <paramref name="offset"/>.</summary>
    public void Mix(SoundBuffer other, float gain, int offset = 0)
    {
        var src = other.data;
        int i = 0;
        while (i < src.Length)
        {
            // Copy in runs that don't cross the end of this buffer; past the end a run either wraps or stops.
            int dest = offset + i;
            if (wrap) dest = Mod(dest);
            else if (dest >= data.Length) return;
            else if (dest < 0) { i = -offset; continue; }
            int run = Math.Min(src.Length - i, data.Length - dest);
            for (int k = 0; k < run; k++) data[dest + k] += src[i + k] * gain;
            i += run;
        }
    }

    /// <summary>
    /// A loop of continuous material (wind, a filtered noise bed) that cannot be written by wrapping:
    /// renders <paramref name="seconds"/> plus a cross-fade, then folds the overhang over the start with
    /// an equal-power fade, so the last sample leads straight into the first.
    /// </summary>
    public static SoundBuffer Seamless(int sampleRate, float seconds, float crossfadeSeconds, Action<SoundBuffer> render)
    {
        var loop = OfSeconds(sampleRate, seconds, wrap: true);
        int fade = Math.Clamp((int)(crossfadeSeconds * sampleRate), 1, loop.Length);
        var raw = new SoundBuffer(sampleRate, loop.Length + fade);
        render(raw);
        Array.Copy(raw.data, loop.data, loop.Length);
        for (int i = 0; i < fade; i++)
        {
            float x = (i + 0.5f) / fade * (MathF.PI / 2f);
            loop.data[i] = raw.data[i] * MathF.Sin(x) + raw.data[loop.Length + i] * MathF.Cos(x);
        }
        return loop;
    }

    private int Mod(int index)
    {
        int m = index % data.Length;
        return m < 0 ? m + data.Length : m;
    }
}
