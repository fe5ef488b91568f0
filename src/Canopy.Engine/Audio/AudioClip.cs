namespace Canopy.Engine;

/// <summary>
/// Sound data: interleaved samples (nominally -1..1) at a sample rate, mono or stereo, held either as
/// floats or as 16-bit integers. The game's own sounds are held in 16 bits: half the memory, and no
/// loss a sound device would keep, since the mix goes out in 16 bits anyway.
/// An engine object, so that copies of a template share the clip instead of duplicating its samples.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Full scale of a 16-bit sample: <c>x</c> is held as round(x × 32767).</summary>
    public const float Pcm16Scale = short.MaxValue;

    private float[]? _samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, samples.Length, channels, frequency, nameof(samples));
        this.name = name;
        _samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        samplesPerChannel = samples.Length / channels;
    }

    /// <summary>A clip held as 16-bit samples (see <see cref="ToPcm16"/>); the array is kept, not copied.</summary>
    public AudioClip(string name, short[] pcm16, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(pcm16);
        Validate(name, pcm16.Length, channels, frequency, nameof(pcm16));
        this.name = name;
        this.pcm16 = pcm16;
        this.channels = channels;
        this.frequency = frequency;
        samplesPerChannel = pcm16.Length / channels;
    }

    private AudioClip(string name, int frames, int channels, int frequency)
    {
        Validate(name, checked(frames * channels), channels, frequency, nameof(frames));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samplesPerChannel = frames;
        isSilent = true;
    }

    /// <summary>
    /// A clip that holds only its length: it plays, loops and ends exactly as the sound it stands for,
    /// and is heard as silence. For a host that has nothing to play sounds on.
    /// </summary>
    public static AudioClip Silent(string name, int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, frames, channels, frequency);
    }

    /// <summary>Holds no samples (see <see cref="Silent"/>).</summary>
    public bool isSilent { get; }

    private static void Validate(string name, int length, int channels, int frequency, string parameter)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': a clip has 1 or 2 channels.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': the sample rate must be positive.");
        if (length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {length} samples do not split into whole frames of {channels} channels.", parameter);
    }

    /// <summary>
    /// Interleaved float samples: frame k of a stereo clip is samples[2k] (left) and samples[2k+1] (right).
    /// For a 16-bit clip this is a float copy, made on first read and kept, for tools that inspect the
    /// sound; the mixer reads <see cref="pcm16"/> and never makes it.
    /// </summary>
    public float[] samples => _samples ??= isSilent ? new float[samplesPerChannel * channels] : FromPcm16(pcm16!);

    /// <summary>The 16-bit samples, interleaved as <see cref="samples"/>; null for a clip held as floats.</summary>
    public short[]? pcm16 { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int samplesPerChannel { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samplesPerChannel / frequency;

    /// <summary>Bytes of sample data the clip holds for playback.</summary>
    public long sampleBytes => isSilent ? 0 : pcm16 != null ? 2L * pcm16.Length : 4L * _samples!.Length;

    /// <summary>
    /// Float samples as 16-bit ones, rounded to the nearest step; values past ±1 are held at full scale
    /// and an invalid one (NaN) becomes silence, so nothing invalid reaches the mix.
    /// </summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    public static short ToPcm16(float x)
        => float.IsNaN(x) ? (short)0 : (short)MathF.Round(Math.Clamp(x, -1f, 1f) * Pcm16Scale);

    public static float[] FromPcm16(ReadOnlySpan<short> pcm)
    {
        var samples = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] * (1f / Pcm16Scale);
        return samples;
    }
}
