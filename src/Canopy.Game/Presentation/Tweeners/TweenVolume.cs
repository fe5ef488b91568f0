using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Fades the volume of the audio source on its own object.</summary>
public sealed class TweenVolume : TalvoTweener
{
    public float from = 1f;
    public float to = 1f;

    [Runtime] private AudioSource? mSource;
    [Runtime] private bool mReported;

    // Looked up once; without a source the tweener reports it and switches itself off.
    public AudioSource? audioSource
    {
        get
        {
            if (mSource.IsAlive()) return mSource;
            mSource = GetComponent<AudioSource>();
            if (mSource == null)
            {
                if (!mReported) Log.Error("TweenVolume needs an AudioSource to work with", this);
                mReported = true;
                enabled = false;
            }
            return mSource;
        }
    }

    public float volume
    {
        get => audioSource is { } source ? source.volume : 0f;
        set
        {
            var source = audioSource;
            if (source == null) return;
            source.volume = value;
            // A silent source is switched off rather than mixed at zero.
            source.enabled = source.volume > 0.01f;
        }
    }

    public float value { get => volume; set => volume = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenVolume? Begin(SceneObject go, float duration, float targetVolume)
    {
        var comp = Begin<TweenVolume>(go, duration, 0f);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = targetVolume;
        if (targetVolume > 0f && comp.audioSource is { } source)
        {
            source.enabled = true;
            source.Play();
        }
        return comp;
    }
}
