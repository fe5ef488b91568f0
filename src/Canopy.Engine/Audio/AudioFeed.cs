namespace Canopy.Engine;

/// <summary>The sound device's copy of one voice: its own position and gains, moved on by the device's clock.</summary>
internal sealed class DeviceVoice
{
    public VoiceCursor cursor;
    public int epoch;
    public bool playing;
}

/// <summary>
/// Hands a mixer's voices to a sound device that renders on a thread of its own (its callback), so a
/// late frame never leaves it without sound. Once a frame the game publishes what every voice is set
/// to; whenever the device wants sound it renders from the latest state published, at its own pace,
/// through the same walk as the mixer. Three snapshot buffers change hands by one atomic exchange: the
/// game never waits for the device nor the device for the game, and nothing is allocated once the
/// buffers hold as many voices as the scene has.
/// The device follows the game's starts, stops and jumps (<c>time</c> set) and otherwise keeps its own
/// clock: what the game reads of its sounds stays on the game clock, and a sound the game clock has
/// already ended still plays its last milliseconds out. One feed per mixer.
/// </summary>
public sealed class AudioFeed
{
    private enum VoiceState : byte { Idle, Playing, Held }

    private struct VoiceFrame
    {
        public DeviceVoice device;
        public AudioClip? clip;
        public int epoch;
        public double epochPosition;
        public float volume;
        public float pitch;
        public float pan;
        public bool loop;
        public AudioGroup group;
        public VoiceState state;
    }

    private sealed class Snapshot
    {
        public VoiceFrame[] voices = new VoiceFrame[64];
        public int count;
        public readonly float[] groups = AudioMixer.NewGroupVolumes();
        public float master = 1f;
        public bool paused;
    }

    // The ready slot's index carries this flag from a publish until the device takes it.
    private const int Fresh = 4;

    private readonly AudioMixer _mixer;
    private readonly Snapshot[] _snapshots = { new(), new(), new() };
    private int _writing;        // the game's buffer
    private int _ready = 1;      // the latest published, shared
    private int _reading = 2;    // the device's buffer

    public AudioFeed(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
    }

    /// <summary>Frames per second the device is fed at: the mixer's output rate.</summary>
    public int outputRate => _mixer.outputRate;

    /// <summary>On the game's thread, once a frame: hands the device what every voice is set to now.</summary>
    public void Publish()
    {
        var snapshot = _snapshots[_writing];
        var voices = _mixer._voices;
        if (snapshot.voices.Length < voices.Count)
            snapshot.voices = new VoiceFrame[Math.Max(voices.Count, 2 * snapshot.voices.Length)];
        var frames = snapshot.voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            ref var frame = ref frames[i];
            frame.device = voice.device;
            frame.clip = voice.clip;
            frame.epoch = voice.epoch;
            frame.epochPosition = voice.epochPosition;
            frame.volume = voice.volume;
            frame.pitch = voice.pitch;
            frame.pan = voice.panStereo;
            frame.loop = voice.loop;
            frame.group = voice.group;
            frame.state = !voice.isStarted || voice.clip == null ? VoiceState.Idle : voice.isPaused ? VoiceState.Held : VoiceState.Playing;
        }
        // Voices gone since this buffer was last filled must not keep their clips alive here.
        if (snapshot.count > voices.Count) Array.Clear(frames, voices.Count, snapshot.count - voices.Count);
        snapshot.count = voices.Count;
        _mixer._groupVolumes.CopyTo(snapshot.groups, 0);
        snapshot.master = _mixer.masterVolume;
        snapshot.paused = _mixer.paused;
        _writing = Interlocked.Exchange(ref _ready, _writing | Fresh) & ~Fresh;
    }

    /// <summary>On the device's thread: renders interleaved stereo frames from the latest state the game published.</summary>
    public void Render(Span<float> output, int frames)
    {
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The number of frames cannot be negative.");
        if (output.Length < frames * AudioMixer.OutputChannels)
            throw new ArgumentException($"The output holds {output.Length} samples; {frames} stereo frames need {frames * AudioMixer.OutputChannels}.", nameof(output));
        if ((Volatile.Read(ref _ready) & Fresh) != 0) _reading = Interlocked.Exchange(ref _ready, _reading) & ~Fresh;

        var mix = output.Slice(0, frames * AudioMixer.OutputChannels);
        mix.Clear();
        var snapshot = _snapshots[_reading];
        if (snapshot.paused || frames == 0) return;
        int rate = outputRate;
        for (int i = 0; i < snapshot.count; i++)
        {
            ref var frame = ref snapshot.voices[i];
            var device = frame.device;
            if (device.epoch != frame.epoch)
            {
                // The game started, stopped or moved the voice: start where it says, with the gain at once.
                device.epoch = frame.epoch;
                device.cursor = new VoiceCursor { position = frame.epochPosition };
                device.playing = frame.state != VoiceState.Idle;
            }
            if (!device.playing || frame.state == VoiceState.Held || frame.clip == null) continue;
            int group = (int)frame.group;
            float volume = frame.volume * ((uint)group < (uint)snapshot.groups.Length ? snapshot.groups[group] : 1f);
            if (VoiceMix.Mix(frame.clip, frame.pitch, volume, frame.pan, frame.loop, ref device.cursor, mix, frames, rate, render: true))
                device.playing = false;
        }
        VoiceMix.Finish(mix, snapshot.master);
    }
}
