/*
 * Each update blends world position, world rotation and local scale by the given factor, reading
 * the target's transform afresh so that a moving target is followed. The start is the live from
 * transform, or else the pose captured on the first update that had a target.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Moves, turns and scales its object together, from another object's transform (or from where it
/// stood when first used) to a target object's transform.
/// </summary>
public sealed class TweenTransform : TalvoTweener
{
    public Transform? from;
    public Transform? to;
    public bool parentWhenFinished;

    [Runtime] private Transform? mTrans;
    [Runtime] private Vector3 mPos;
    [Runtime] private Quaternion mRot;
    [Runtime] private Vector3 mScale;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Without a live target the object stays put, and neither the pose capture nor the
        // parenting below happens.
        if (!to.IsAlive()) return;
        var target = to!;

        // Captured before the writes below overwrite the pose, and kept for later updates.
        if (mTrans == null)
        {
            mTrans = transform;
            mPos = mTrans.position;
            mRot = mTrans.rotation;
            mScale = mTrans.localScale;
        }

        if (from.IsAlive())
        {
            var start = from!;
            mTrans.position = start.position * (1f - factor) + target.position * factor;
            mTrans.localScale = start.localScale * (1f - factor) + target.localScale * factor;
            mTrans.rotation = Quaternion.Slerp(start.rotation, target.rotation, factor);
        }
        else
        {
            // With x going from 2 to 10, a factor of 0.25 gives 2 * 0.75 + 10 * 0.25 = 4.
            mTrans.position = mPos * (1f - factor) + target.position * factor;
            mTrans.localScale = mScale * (1f - factor) + target.localScale * factor;
            mTrans.rotation = Quaternion.Slerp(mRot, target.rotation, factor);
        }

        if (parentWhenFinished && isFinished) mTrans.SetParent(target);
    }

    public static TweenTransform? Begin(SceneObject go, float duration, Transform? to) => Begin(go, duration, null, to);

    public static TweenTransform? Begin(SceneObject go, float duration, Transform? from, Transform? to)
    {
        var comp = Begin<TweenTransform>(go, duration, 0f);
        if (comp == null) return null;
        comp.from = from;
        comp.to = to;
        // A duration of zero or less asks for the finished state at once, after from and to are
        // set.
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }
}
