using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Times the phase after a stumble in which the two chasers run close behind the runner. It only keeps
/// the state; showing, animating and hiding the chasers is done by the listeners of its three lists.
/// </summary>
public sealed class CriticalModeController : Behaviour
{
    public enum CriticalModeState
    {
        Idle = 0,
        onEnter = 1,
        onExit = 2,
    }

    internal static CriticalModeController? instance;

    public static CriticalModeController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>A fresh host has no chase until its scene makes one.</summary>
    internal static void ResetStatics() => instance = null;

    [Runtime] public CriticalModeState currentState = CriticalModeState.Idle;
    public float criticalModeDuration;
    public EventList? onEnterState;
    public EventList? onExitState;
    public EventList? onReset;

    // Counts play time only, so a pause never shortens the chase.
    internal float timeEplased;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    public void doOnEnter()
    {
        if (onEnterState == null || currentState != CriticalModeState.Idle) return;
        currentState = CriticalModeState.onEnter;
        onEnterState.Invoke();
    }

    public void doOnExit()
    {
        if (onExitState == null) return;
        currentState = CriticalModeState.onExit;
        timeEplased = 0f;
        onExitState.Invoke();
    }

    public void HideVillains()
    {
        if (currentState != CriticalModeState.onExit) return;
        currentState = CriticalModeState.Idle;
        onReset?.Invoke();
    }

    public void Reset()
    {
        timeEplased = 0f;
        currentState = CriticalModeState.Idle;
    }

    protected override void OnPhysicsStep()
    {
        var hub = GameGlobals.Instance;
        if (hub == null || !hub.isInGamePlay() || currentState != CriticalModeState.onEnter) return;
        timeEplased += GameTime.deltaTime;
        if (timeEplased >= criticalModeDuration) doOnExit();
    }
}
