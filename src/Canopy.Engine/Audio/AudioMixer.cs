namespace Canopy.Engine;

/// <summary>
/// A software mixer: sums every playing voice into interleaved stereo float frames at its output rate,
/// resampling each clip by linear interpolation at clip rate × pitch / output rate.
/// The sum passes a soft limiter so it never leaves -1..1. Rendering allocates nothing.
/// Single-threaded: voices are registered, changed and rendered on the engine's main thread.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultOutputRate = 44100;
    public const int OutputChannels = 2;

    // Below the knee the limiter is transparent; above it the sum bends smoothly toward ±1.
    private const float LimiterKnee = 0.8f;

    private const int ScratchFrames = 1024;

    private readonly List<AudioVoice> _voices = new();
    private readonly float[] _scratch = new float[ScratchFrames * OutputChannels];
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = NewGroupVolumes();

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

    private static float[] NewGroupVolumes()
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

        float master = _masterVolume;
        for (int i = 0; i < mix.Length; i++) mix[i] = Limit(mix[i] * master);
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

    // Rendering and advancing share this one walk, so a voice's position cannot drift between them.
    private void MixVoice(AudioVoice voice, Span<float> mix, int frames, bool render)
    {
        var clip = voice.clip!;
        int length = clip.samplesPerChannel;
        if (length == 0)
        {
            voice.Finish();
            return;
        }

        float pitch = voice.pitch;
        double step = pitch > 0f ? clip.frequency * (double)pitch / outputRate : 0.0;

        // Balance: the side the voice is panned away from is attenuated, the other kept whole.
        float pan = voice.panStereo;
        float volume = voice.volume * GetGroupVolume(voice.group);
        float targetLeft = volume * (pan > 0f ? 1f - pan : 1f);
        float targetRight = volume * (pan < 0f ? 1f + pan : 1f);
        float gainLeft = voice.hasRenderedGain ? voice.renderedGainLeft : targetLeft;
        float gainRight = voice.hasRenderedGain ? voice.renderedGainRight : targetRight;
        float rampLeft = (targetLeft - gainLeft) / frames;
        float rampRight = (targetRight - gainRight) / frames;

        // A 16-bit clip is read as it is held: no float copy is ever made to play it.
        var pcm = clip.pcm16;
        var floats = pcm == null ? clip.samples : null;
        bool loop = voice.loop;
        bool stereo = clip.channels == 2;
        double pos = voice.position;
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
            voice.Finish();
            voice.hasRenderedGain = false;
            return;
        }

        voice.position = pos;
        voice.renderedGainLeft = targetLeft;
        voice.renderedGainRight = targetRight;
        voice.hasRenderedGain = true;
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
