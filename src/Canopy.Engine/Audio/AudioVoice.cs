namespace Canopy.Engine;

/// <summary>
/// The part of the mix a sound belongs to; the player sets each group's volume (music against
/// everything else). New groups go at the end: the values are kept with the scene.
/// </summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// The mixer's playback state of one sound: which clip, how loud, how fast, where in the clip.
/// Volume is clamped to 0..1 and pitch to -3..3 as the engine's audio sources are; a pitch of 0
/// or below holds the playback position (reverse playback is not supported).
/// </summary>
public sealed class AudioVoice
{
    public const float MinPitch = -3f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _panStereo;
    private bool _playing;
    private bool _paused;

    /// <summary>Where the game's clock has the voice, and the gains its last block ended on.</summary>
    internal VoiceCursor cursor;

    /// <summary>Playback position in sample frames of the clip; fractional while resampling.</summary>
    internal double position
    {
        get => cursor.position;
        set => cursor.position = value;
    }

    // Counts the game's starts, stops and jumps: a sound device's copy of the voice (see AudioFeed)
    // takes the position from the game only when this has moved, and otherwise keeps its own pace.
    internal int epoch;
    internal double epochPosition;

    /// <summary>The sound device's side of the voice; touched only on the device's thread.</summary>
    internal readonly DeviceVoice device = new();

    internal AudioMixer? mixer;
    internal int mixerSlot = -1;

    public AudioVoice() { }

    public AudioVoice(AudioClip? clip) => _clip = clip;

    /// <summary>The clip to play. Changing it stops the voice and rewinds it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 is the clip's own rate, 2 an octave up and twice as fast.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Balance between the output's channels: -1 left only, 0 centre, 1 right only.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Start again from the beginning when the end of the clip is reached.</summary>
    public bool loop;

    /// <summary>The mixer scales the voice by this group's volume, on top of its own.</summary>
    public AudioGroup group;

    /// <summary>Started and not stopped; may be paused.</summary>
    public bool isStarted => _playing;

    public bool isPaused => _paused;

    /// <summary>True while the voice advances: started, not paused, with a clip.</summary>
    public bool isPlaying => _playing && !_paused && _clip != null;

    /// <summary>Playback position in seconds, clamped to the clip.</summary>
    public float time
    {
        get => _clip == null ? 0f : (float)(position / _clip.frequency);
        set => SetPosition(_clip == null ? 0.0 : (double)value * _clip.frequency);
    }

    /// <summary>Playback position in sample frames, clamped to the clip.</summary>
    public int timeSamples
    {
        get => (int)position;
        set => SetPosition(value);
    }

    /// <summary>Plays from the start of the clip; does nothing without a clip.</summary>
    public void Play()
    {
        _paused = false;
        _playing = _clip != null;
        // A fresh start takes its gain at once: ramping up from the last block would soften the attack.
        cursor = default;
        Jumped();
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        position = 0;
        Jumped();
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>A non-looping voice ran off the end of its clip (the device's copy plays its own end out).</summary>
    internal void Finish()
    {
        _playing = false;
        _paused = false;
        cursor = default;
    }

    private void Jumped()
    {
        epoch++;
        epochPosition = position;
    }

    private void SetPosition(double frames)
    {
        int last = _clip == null ? 0 : Math.Max(0, _clip.samplesPerChannel - 1);
        position = double.IsNaN(frames) ? 0.0 : Math.Clamp(frames, 0.0, last);
        Jumped();
    }
}
