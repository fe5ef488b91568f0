namespace Canopy.Engine;

/// <summary>
/// Plays a clip through the shared mixer. Its settings (clip, volume, pitch, pan, loop, play on awake)
/// are stored, so copies of a template sound the same; the playback state lives in its voice.
/// The voice is mixed only while the source is active and enabled: switching it off holds the
/// position (it reports not playing meanwhile) and switching it on again goes on from there.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Stored] private AudioClip? _clip;
    [Stored] private float _volume = 1f;
    [Stored] private float _pitch = 1f;
    [Stored] private float _panStereo;
    [Stored] private bool _loop;
    [Stored] private AudioGroup _group;

    /// <summary>Play from the start every time the source becomes active and enabled.</summary>
    public bool playOnAwake;

    private readonly AudioVoice _voice = new();

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _voice.clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _voice.volume = value;
            _volume = _voice.volume;
        }
    }

    /// <summary>-3..3, 1 being the clip's own speed; values outside are clamped. At 0 or below the sound holds still.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _voice.pitch = value;
            _pitch = _voice.pitch;
        }
    }

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float panStereo
    {
        get => _panStereo;
        set
        {
            _voice.panStereo = value;
            _panStereo = _voice.panStereo;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice.loop = value;
        }
    }

    /// <summary>
    /// The part of the mix the source plays in. Its group's volume scales what is heard; the
    /// source's own <see cref="volume"/> (fades, footsteps) is left as the game sets it.
    /// </summary>
    public AudioGroup mixGroup
    {
        get => _group;
        set
        {
            _group = value;
            _voice.group = value;
        }
    }

    /// <summary>How loud the source is heard: its volume under its group's volume in the shared mixer.</summary>
    public float audibleVolume => _volume * AudioMixer.Shared.GetGroupVolume(_group);

    /// <summary>Playing, not paused, and being mixed (the source is active and enabled).</summary>
    public bool isPlaying => _voice.mixer != null && _voice.isPlaying;

    /// <summary>Playback position in seconds, clamped to the clip.</summary>
    public float time
    {
        get => _voice.time;
        set
        {
            SyncVoice();
            _voice.time = value;
        }
    }

    /// <summary>Playback position in sample frames, clamped to the clip.</summary>
    public int timeSamples
    {
        get => _voice.timeSamples;
        set
        {
            SyncVoice();
            _voice.timeSamples = value;
        }
    }

    /// <summary>The mixer-side state, for the host and for tests.</summary>
    public AudioVoice voice => _voice;

    /// <summary>Plays the clip from the start. Without a clip nothing plays.</summary>
    public void Play()
    {
        SyncVoice();
        _voice.Play();
    }

    public void Stop() => _voice.Stop();

    public void Pause() => _voice.Pause();

    public void UnPause() => _voice.UnPause();

    protected internal override void OnEnable()
    {
        SyncVoice();
        AudioMixer.Shared.Register(_voice);
        if (playOnAwake) _voice.Play();
    }

    protected internal override void OnDisable() => AudioMixer.Shared.Unregister(_voice);

    protected internal override void OnDestroy()
    {
        AudioMixer.Shared.Unregister(_voice);
        _voice.Stop();
    }

    // A copy made by Instantiate receives the stored settings without passing the setters.
    private void SyncVoice()
    {
        _voice.clip = _clip;
        _voice.volume = _volume;
        _voice.pitch = _pitch;
        _voice.panStereo = _panStereo;
        _voice.loop = _loop;
        _voice.group = _group;
    }
}
