namespace Canopy.Engine;

/// <summary>
/// A software mixer: sums every playing voice into interleaved stereo float frames at its output rate,
/// resampling each clip by linear interpolation at clip rate × pitch / output rate.
/// The sum passes a soft limiter so it never leaves -1..1. Rendering allocates nothing.
/// Voices are registered, changed, advanced and rendered on the engine's main thread, on the game's
/// clock; a sound device plays them on its own thread through an <see cref="AudioFeed"/>.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultOutputRate = 44100;
    public const int OutputChannels = 2;

    private const int ScratchFrames = 1024;

    internal readonly List<AudioVoice> _voices = new();
    private readonly float[] _scratch = new float[ScratchFrames * OutputChannels];
    private float _masterVolume = 1f;
    internal readonly float[] _groupVolumes = NewGroupVolumes();

    /// <summary>The mixer that audio sources play through and the host renders.</summary>
    public static readonly AudioMixer Shared = new();

    static AudioMixer() => EngineLoop.Register(new ResetHook());

    /// <summary>A fresh host drops its scenes wholesale, so the shared mixer forgets their voices here.</summary>
    private sealed class ResetHook : IEngineSubsystem
    {
        public void Reset()
        {
            Shared.Clear();
            Shared.masterVolume = 1f;
            Array.Fill(Shared._groupVolumes, 1f);
            Shared.paused = false;
        }
    }

    public AudioMixer(int outputRate = DefaultOutputRate)
    {
        if (outputRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(outputRate), outputRate, "The mixer's output rate must be positive.");
        this.outputRate = outputRate;
    }

    /// <summary>Frames per second of the rendered output.</summary>
    public int outputRate { get; }

    /// <summary>Scales the whole mix, 0..1.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume of a group of voices, 0..1 (1 until set).</summary>
    public float GetGroupVolume(AudioGroup group)
        => (uint)group < (uint)_groupVolumes.Length ? _groupVolumes[(int)group] : 1f;

    /// <summary>Scales every voice of the group, 0..1 (NaN counts as 0); the voices' own volumes stay as they are.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if ((uint)group >= (uint)_groupVolumes.Length) return;
        _groupVolumes[(int)group] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    }

    internal static float[] NewGroupVolumes()
    {
        var volumes = new float[Enum.GetValues<AudioGroup>().Length];
        Array.Fill(volumes, 1f);
        return volumes;
    }

    /// <summary>A paused mixer renders silence and holds every voice where it is.</summary>
    public bool paused;

    public int voiceCount => _voices.Count;

    public bool IsRegistered(AudioVoice voice) => voice.mixer == this;

    /// <summary>Adds the voice to the mix; a voice belongs to one mixer at a time.</summary>
    public void Register(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.mixer == this) return;
        voice.mixer?.Unregister(voice);
        voice.mixer = this;
        voice.mixerSlot = _voices.Count;
        _voices.Add(voice);
    }

    /// <summary>Takes the voice out of the mix; its playback state is kept.</summary>
    public void Unregister(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.mixer != this) return;
        // Swap the last voice into the freed slot: order does not matter to a sum.
        int slot = voice.mixerSlot;
        int last = _voices.Count - 1;
        var moved = _voices[last];
        _voices[slot] = moved;
        moved.mixerSlot = slot;
        _voices.RemoveAt(last);
        voice.mixer = null;
        voice.mixerSlot = -1;
    }

    /// <summary>Unregisters every voice.</summary>
    public void Clear()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].mixer = null;
            _voices[i].mixerSlot = -1;
        }
        _voices.Clear();
    }

    /// <summary>Renders <paramref name="frames"/> interleaved stereo frames into <paramref name="output"/>.</summary>
    public void Render(Span<float> output, int frames)
    {
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The number of frames cannot be negative.");
        if (output.Length < frames * OutputChannels)
            throw new ArgumentException($"The output holds {output.Length} samples; {frames} stereo frames need {frames * OutputChannels}.", nameof(output));

        var mix = output.Slice(0, frames * OutputChannels);
        mix.Clear();
        if (paused || frames == 0) return;

        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.isPlaying) MixVoice(voice, mix, frames, render: true);
        }
        VoiceMix.Finish(mix, _masterVolume);
    }

    /// <summary>
    /// Moves every playing voice on by <paramref name="frames"/> output frames, exactly as
    /// <see cref="Render(Span{float}, int)"/> of the same block would, without mixing anything: for a
    /// host with nothing to play the sound on. Voices end and loop at the same frames either way.
    /// </summary>
    public void Advance(int frames)
    {
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The number of frames cannot be negative.");
        if (paused || frames == 0) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.isPlaying) MixVoice(voice, Span<float>.Empty, frames, render: false);
        }
    }

    /// <summary>Renders interleaved stereo 16-bit frames, as a sound device takes them.</summary>
    public void Render(Span<short> output, int frames)
    {
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The number of frames cannot be negative.");
        if (output.Length < frames * OutputChannels)
            throw new ArgumentException($"The output holds {output.Length} samples; {frames} stereo frames need {frames * OutputChannels}.", nameof(output));

        int done = 0;
        while (done < frames)
        {
            int chunk = Math.Min(ScratchFrames, frames - done);
            var scratch = _scratch.AsSpan(0, chunk * OutputChannels);
            Render(scratch, chunk);
            var dest = output.Slice(done * OutputChannels, chunk * OutputChannels);
            for (int i = 0; i < scratch.Length; i++) dest[i] = (short)MathF.Round(scratch[i] * short.MaxValue);
            done += chunk;
        }
    }

    private void MixVoice(AudioVoice voice, Span<float> mix, int frames, bool render)
    {
        float volume = voice.volume * GetGroupVolume(voice.group);
        if (VoiceMix.Mix(voice.clip!, voice.pitch, volume, voice.panStereo, voice.loop, ref voice.cursor, mix, frames, outputRate, render))
            voice.Finish();
    }
}
