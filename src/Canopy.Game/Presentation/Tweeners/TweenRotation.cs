/*
 * Turns an object by blending two sets of angles, either along one arc or axis by axis: the base
 * tweener supplies the factor, and OnUpdate writes the resulting local rotation.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Turns its object relative to its parent, between two sets of angles in degrees.</summary>
public sealed class TweenRotation : TalvoTweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    [Runtime] private Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Quaternion rotation
    {
        get => cachedTransform.localRotation;
        set => cachedTransform.localRotation = value;
    }

    public Quaternion value { get => rotation; set => rotation = value; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (quaternionLerp)
        {
            // Slerp takes the shorter arc: from 0 to 270 about one axis it turns 90 degrees
            // backwards.
            value = Quaternion.Slerp(MathX.Euler(from), MathX.Euler(to), factor);
        }
        else
        {
            // Each angle runs straight through its numbers, so 350 to 10 passes 180 halfway
            // instead of crossing 0.
            value = MathX.Euler(
                MathX.Lerp(from.X, to.X, factor),
                MathX.Lerp(from.Y, to.Y, factor),
                MathX.Lerp(from.Z, to.Z, factor));
        }
    }

    // Angles as the transform reports them: each 0…360.
    public override void SetStartToCurrentValue() => from = MathX.ToEuler(value);
    public override void SetEndToCurrentValue() => to = MathX.ToEuler(value);
    public void SetCurrentValueToStart() => value = MathX.Euler(from);
    public void SetCurrentValueToEnd() => value = MathX.Euler(to);

    public static TweenRotation? Begin(SceneObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration, 0f);
        if (comp == null) return null;
        comp.from = MathX.ToEuler(comp.value);
        // A turn of -10 about one axis comes back as 350, so from 0 the axis-by-axis blend goes
        // the long way round. Begin leaves quaternionLerp as the component has it.
        comp.to = MathX.ToEuler(rot);
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }
}
