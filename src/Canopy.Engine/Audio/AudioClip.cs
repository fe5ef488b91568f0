namespace Canopy.Engine;

/// <summary>
/// Sound data: interleaved float samples (nominally -1..1) at a sample rate, mono or stereo.
/// An engine object, so that copies of a template share the clip instead of duplicating its samples.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': a clip has 1 or 2 channels.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': the sample rate must be positive.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));

        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        samplesPerChannel = samples.Length / channels;
    }

    /// <summary>Interleaved samples: frame k of a stereo clip is samples[2k] (left) and samples[2k+1] (right).</summary>
    public float[] samples { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int samplesPerChannel { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samplesPerChannel / frequency;
}
