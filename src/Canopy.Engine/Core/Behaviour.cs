using System.Collections;
using System.Reflection;

namespace Canopy.Engine;

/// <summary>
/// A component that can be switched on and off and receives the engine's callbacks.
/// Only the callbacks a type overrides are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    [Runtime] internal bool enableCalled;   // OnEnable ran without a matching OnDisable
    [Runtime] internal bool started;
    [Runtime] internal bool startQueued;
    [Runtime] internal int frameSlot = -1;
    [Runtime] internal int physicsSlot = -1;
    [Runtime] internal int inputSlot = -1;
    [Runtime] internal int quitSlot = -1;
    [Runtime] internal int routineCount;
    [Runtime] private CallbackMask _callbacks;
    [Runtime] private bool _callbacksKnown;

    protected Behaviour() => isBehaviour = true;

    // Read at every activation and destruction: kept on the instance instead of a lookup by type each time.
    internal CallbackMask callbacks
    {
        get
        {
            if (!_callbacksKnown)
            {
                _callbacks = CallbackMask.Of(GetType());
                _callbacksKnown = true;
            }
            return _callbacks;
        }
    }

    /// <summary>Switches the component's callbacks on and off.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshEnabled(this);
        }
    }

    internal bool enabledField { get => _enabled; set => _enabled = value; }

    public bool isActiveAndEnabled => _enabled && isAttached && sceneObject.activeInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    /// <summary>
    /// Every frame, after the input is read and before the physics steps: for turning the player's
    /// input into moves, so a move made this frame is already in this frame's physics.
    /// </summary>
    protected internal virtual void OnInput() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnQuit() { }

    // --- timed routines -------------------------------------------------------------------

    /// <summary>Runs the routine up to its first wait now; the engine resumes it afterwards.</summary>
    public Routine? StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => RoutineScheduler.Stop(routine);

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    // --- delayed calls by name ------------------------------------------------------------

    /// <summary>Calls the named parameterless method of this component after some scaled seconds.</summary>
    public void InvokeLater(string methodName, float seconds) => DelayedCalls.Schedule(this, methodName, seconds);

    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);
}

/// <summary>Which engine callbacks a behaviour type overrides, looked up once per type.</summary>
internal readonly struct CallbackMask
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public readonly bool create, enable, start, input, frame, physics, triggerBegin, triggerEnd, disable, destroy, quit;

    private CallbackMask(Type t)
    {
        create = Overrides(t, nameof(Behaviour.OnCreate));
        enable = Overrides(t, nameof(Behaviour.OnEnable));
        start = Overrides(t, nameof(Behaviour.OnStart));
        input = Overrides(t, nameof(Behaviour.OnInput));
        frame = Overrides(t, nameof(Behaviour.OnFrame));
        physics = Overrides(t, nameof(Behaviour.OnPhysicsStep));
        triggerBegin = Overrides(t, nameof(Behaviour.OnTriggerBegin));
        triggerEnd = Overrides(t, nameof(Behaviour.OnTriggerEnd));
        disable = Overrides(t, nameof(Behaviour.OnDisable));
        destroy = Overrides(t, nameof(Behaviour.OnDestroy));
        quit = Overrides(t, nameof(Behaviour.OnQuit));
    }

    public bool anyTrigger => triggerBegin || triggerEnd;

    public static CallbackMask Of(Type t)
    {
        if (Cache.TryGetValue(t, out var mask)) return mask;
        mask = new CallbackMask(t);
        Cache[t] = mask;
        return mask;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, types: method.StartsWith("OnTrigger", StringComparison.Ordinal) ? new[] { typeof(Collider) } : Type.EmptyTypes,
            modifiers: null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
