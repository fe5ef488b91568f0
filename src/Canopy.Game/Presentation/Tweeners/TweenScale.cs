using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Scales its object relative to its parent.</summary>
public sealed class TweenScale : TalvoTweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;
    /// <summary>Kept for the scene data; nothing reads it.</summary>
    public bool updateTable;

    [Runtime] private Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 scale
    {
        get => cachedTransform.localScale;
        set => cachedTransform.localScale = value;
    }

    public Vector3 value { get => scale; set => scale = value; }

    // A pop-up does not zoom with reduced motion: it stands at the end it is heading for.
    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (Accessibility.reduceMotion) factor = amountPerDelta < 0f ? 0f : 1f;
        value = from * (1f - factor) + to * factor;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenScale? Begin(SceneObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration, 0f);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = scale;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }
}
