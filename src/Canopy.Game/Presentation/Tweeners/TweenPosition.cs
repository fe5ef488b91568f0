/*
 * Moves an object along a straight line between two points: the base tweener supplies the shaped
 * factor, OnUpdate blends the points, and position writes the result in the space that worldSpace
 * selects.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Moves its object, in world space or relative to its parent.</summary>
public sealed class TweenPosition : TalvoTweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    [Runtime] private Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 position
    {
        get => worldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set
        {
            if (worldSpace) cachedTransform.position = value;
            else cachedTransform.localPosition = value;
        }
    }

    public Vector3 value { get => position; set => position = value; }

    /// <summary>
    /// From X 120 to -120, a factor of 0.25 gives 90 - 30 = 60. The factor is not clamped here, so
    /// a curve that leaves 0…1 carries the object past its ends.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var comp = Begin<TweenPosition>(go, duration, 0f);
        if (comp == null) return null;
        // Set first: it decides which position is read as the start.
        comp.worldSpace = worldSpace;
        // Read in the space just set, so pos must be given in that same space.
        comp.from = comp.value;
        comp.to = pos;
        if (duration <= 0f)
        {
            // With no time to play, the object lands on pos here, and switching off stops further
            // frame updates.
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }
}
