using System.Reflection;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game;

/// <summary>
/// Animates one property between a start and an end value: a progress factor 0…1 advances each frame
/// (or physics step) in the current direction, is shaped by an easing method and a curve, and is handed
/// to the subclass, which writes the property.
/// </summary>
public abstract class TalvoTweener : Behaviour
{
    public enum Method
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }

    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    // Single-precision constants, so the shaped values match to the last bit.
    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;

    /// <summary>The tweener whose finish notifications are being delivered, or none.</summary>
    public static TalvoTweener? current;

    /// <summary>A fresh host delivers no notifications; the message lookups depend on types only and stay.</summary>
    internal static void ResetStatics() => current = null;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve = DefaultCurve();
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public bool useFixedUpdate;
    public List<TalvoEvent> onFinished = new();
    public SceneObject? eventReceiver;
    public string? callWhenFinished;

    [Runtime] private bool mStarted;
    [Runtime] private float mStartTime;
    [Runtime] private float mDuration;
    [Runtime] private float mAmountPerDelta = 1000f;
    [Runtime] private float mFactor;
    [Runtime] private List<TalvoEvent>? mTemp;
    // Made with the tweener, so that even its first finish costs nothing in the middle of play.
    [Runtime] private List<TalvoEvent>? mSpare = new();

    private static readonly Dictionary<(Type receiver, string message, Type tweener), MethodInfo?> MessageMethods = new();

    /// <summary>Two keys with unit slopes inside and flat outside: maps each value in 0…1 to itself.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>Factor change per second; its sign is the direction. Recomputed only when the duration changes.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return 1000f;
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(1f / duration) * (mAmountPerDelta < 0f ? -1f : 1f);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = MathX.Clamp01(value);
    }

    protected override void OnStart() => DoUpdate();

    protected override void OnFrame()
    {
        if (!useFixedUpdate) DoUpdate();
    }

    protected override void OnPhysicsStep()
    {
        if (useFixedUpdate) DoUpdate();
    }

    // The next start measures the delay again; the factor is kept.
    protected override void OnDisable() => mStarted = false;

    protected void DoUpdate()
    {
        bool unscaled = ignoreTimeScale && !useFixedUpdate;
        float delta = unscaled ? GameTime.unscaledDeltaTime : GameTime.deltaTime;
        float time = unscaled ? GameTime.unscaledTime : GameTime.time;

        if (!mStarted)
        {
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }

        if (time < mStartTime) return;

        mFactor += duration == 0f ? 1f : amountPerDelta * delta;

        if (style == Style.Loop)
        {
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f)) Finish();
        else Sample(mFactor, false);
    }

    private void Finish()
    {
        mFactor = MathX.Clamp01(mFactor);
        Sample(mFactor, true);
        enabled = false;

        // A finish raised from within this tweener's own callbacks delivers nothing a second time.
        if (current == this) return;

        var before = current;
        current = this;
        try
        {
            if (onFinished != null)
            {
                // Entries added while the list is delivered go to a fresh list; the delivered one is
                // emptied afterwards and kept as the next fresh list, so a finish costs no new list.
                var delivering = onFinished;
                var fresh = mSpare ?? new List<TalvoEvent>();
                mSpare = null;
                mTemp = delivering;
                onFinished = fresh;
                TalvoEvent.Execute(delivering);
                for (int i = 0; i < delivering.Count; i++)
                {
                    var entry = delivering[i];
                    if (entry != null && !entry.oneShot && !Holds(onFinished, entry)) onFinished.Add(entry);
                }
                mTemp = null;
                if (!ReferenceEquals(delivering, onFinished))
                {
                    delivering.Clear();
                    mSpare = delivering;
                }
            }

            if (eventReceiver.IsAlive() && !string.IsNullOrEmpty(callWhenFinished))
                SendFinishedMessage(eventReceiver!, callWhenFinished!);
        }
        finally
        {
            current = before;
        }
    }

    private static bool Holds(List<TalvoEvent> list, TalvoEvent entry)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Equals(entry)) return true;
        return false;
    }

    // The message goes to every behaviour of the receiver that has a method of that name taking the
    // tweener (or nothing); one without such a method ignores it.
    private void SendFinishedMessage(SceneObject receiver, string message)
    {
        var behaviours = receiver.GetComponents<Behaviour>();
        for (int i = 0; i < behaviours.Length; i++)
        {
            var b = behaviours[i];
            var m = FindMessageMethod(b.GetType(), message);
            if (m == null) continue;
            try { m.Invoke(b, m.GetParameters().Length == 0 ? null : new object?[] { this }); }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                Log.Error($"{inner.GetType().Name} in '{message}' on '{b.name}': {inner.Message}", b);
            }
        }
    }

    private MethodInfo? FindMessageMethod(Type type, string message)
    {
        if (MessageMethods.TryGetValue((type, message, GetType()), out var found)) return found;
        found = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != message) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(GetType())) { found = m; break; }
            if (ps.Length == 0) found ??= m;
        }
        MessageMethods[(type, message, GetType())] = found;
        return found;
    }

    /// <summary>Shapes the factor with the method and the curve, then writes the property.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float f = MathX.Clamp01(factor);
        switch (method)
        {
            case Method.EaseIn:
                f = steeperCurves ? f * f : 1f - MathF.Sin(HalfPi * (1f - f));
                break;
            case Method.EaseOut:
                if (steeperCurves)
                {
                    f = 1f - f;
                    f = 1f - f * f;
                }
                else f = MathF.Sin(HalfPi * f);
                break;
            case Method.EaseInOut:
                if (steeperCurves)
                {
                    float g = f * 2f - 1f;
                    float sign = g < 0f ? -1f : 1f;
                    float h = 1f - MathF.Abs(g);
                    f = sign * (1f - h * h) * 0.5f + 0.5f;
                }
                else f -= MathF.Sin(f * TwoPi) / TwoPi;
                break;
            case Method.BounceIn:
                f = BounceLogic(f);
                break;
            case Method.BounceOut:
                f = 1f - BounceLogic(1f - f);
                break;
        }
        if (animationCurve != null) f = animationCurve.Evaluate(f);
        OnUpdate(f, isFinished);
    }

    /// <summary>The piecewise parabolas of the standard bounce.</summary>
    public static float BounceLogic(float val)
    {
        const float k = 7.5625f;
        if (val < 0.363636f) return k * val * val;
        if (val < 0.727272f)
        {
            val -= 0.545454f;
            return k * val * val + 0.75f;
        }
        if (val < 0.90909f)
        {
            val -= 0.818181f;
            return k * val * val + 0.9375f;
        }
        val -= 0.9545454f;
        return k * val * val + 0.984375f;
    }

    public void Play() => Play(true);
    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public virtual void Play(bool forward)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        if (!enabled)
        {
            enabled = true;
            mStarted = false;
        }
        DoUpdate();
    }

    /// <summary>Back to the start of the current direction, without playing.</summary>
    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>Reverses the direction, or starts forward from the beginning.</summary>
    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>Writes the property for the shaped factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }
    public virtual void SetEndToCurrentValue() { }

    // --- finish list ------------------------------------------------------------------------------

    /// <summary>The finish list holds only this callback.</summary>
    public void SetOnFinished(TalvoEvent.Callback del) => TalvoEvent.Set(onFinished, del);

    public void SetOnFinished(TalvoEvent del) => TalvoEvent.Set(onFinished, del);

    /// <summary>Adds the callback unless an equal entry is already there.</summary>
    public void AddOnFinished(TalvoEvent.Callback del) => TalvoEvent.Add(onFinished, del);

    public void AddOnFinished(TalvoEvent del) => TalvoEvent.Add(onFinished, del);

    /// <summary>Removes the entry from the finish list and from the list being delivered.</summary>
    public void RemoveOnFinished(TalvoEvent del)
    {
        TalvoEvent.Remove(onFinished, del);
        TalvoEvent.Remove(mTemp, del);
    }

    // --- making a tweener by code --------------------------------------------------------------------

    /// <summary>
    /// Prepares a tweener of type T on the object (reusing one of tween group 0, else adding one) and
    /// switches it on; none when no component can be added.
    /// </summary>
    public static T? Begin<T>(SceneObject go, float duration, float delay) where T : TalvoTweener, new()
    {
        if (!go.IsAlive()) return null;
        var comp = go.GetComponent<T>();
        if (comp != null && comp.tweenGroup != 0)
        {
            comp = null;
            var all = go.GetComponents<T>();
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i].tweenGroup == 0) { comp = all[i]; break; }
            }
        }
        comp ??= go.AddComponent<T>();
        if (!comp.IsAlive()) return null;

        TalvoTweener t = comp;
        t.mStarted = false;
        t.mFactor = 0f;
        t.duration = duration;
        t.mDuration = duration;
        t.delay = delay;
        t.mAmountPerDelta = duration > 0f ? MathF.Abs(1f / duration) : 1000f;
        t.style = Style.Once;
        t.animationCurve = DefaultCurve();
        t.eventReceiver = null;
        t.callWhenFinished = null;
        t.onFinished?.Clear();
        t.mTemp?.Clear();
        t.enabled = true;
        return comp;
    }
}
