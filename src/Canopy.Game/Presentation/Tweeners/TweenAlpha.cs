using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Fades the alpha of the image on its own object.</summary>
public sealed class TweenAlpha : TalvoTweener
{
    public float from = 1f;
    public float to = 1f;

    [Runtime] private Image? mSource;
    [Runtime] private bool mReported;

    // Looked up once; without an image the tweener reports it and switches itself off.
    private Image? source
    {
        get
        {
            if (mSource.IsAlive()) return mSource;
            mSource = GetComponent<Image>();
            if (mSource == null)
            {
                if (!mReported) Log.Error("TweenAlpha  needs an Image to work with", this);
                mReported = true;
                enabled = false;
            }
            return mSource;
        }
    }

    public float alpha
    {
        get => source is { } image ? image.color.a : 0f;
        set
        {
            var image = source;
            if (image == null) return;
            image.color = image.color.WithAlpha(value);
            // An invisible image costs nothing to draw: switch it off.
            image.enabled = image.color.a > 0.01f;
        }
    }

    public float value { get => alpha; set => alpha = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    /// <summary>Fades the object's image from its current alpha to <paramref name="targetVolume"/> (the target alpha).</summary>
    public static TweenAlpha? Begin(SceneObject go, float duration, float targetVolume)
    {
        var comp = Begin<TweenAlpha>(go, duration, 0f);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = targetVolume;
        if (targetVolume > 0f && comp.source is { } image) image.enabled = true;
        return comp;
    }
}
