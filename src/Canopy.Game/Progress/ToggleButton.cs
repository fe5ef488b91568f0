using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// An on/off switch: slides its knob, keeps its state under a key of the store (when it has one) and
/// calls its listeners on each change. The menu's sound switch is one, with the key "audio".
/// </summary>
public sealed class ToggleButton : Behaviour
{
    /// <summary>Moves the knob: forward = on, reverse = off.</summary>
    public TweenPosition? toggleTween;
    /// <summary>Key in the store; empty = the state is not stored.</summary>
    public string togglePref = "";
    [Runtime] public bool toggleState;
    public EventList? onToggleOn = new();
    public EventList? onToggleOff = new();

    private bool stored => !string.IsNullOrEmpty(togglePref);

    // Only a stored "on" changes anything at start; otherwise the switch stays as the scene shows it.
    protected override void OnStart()
    {
        if (stored && KeyValueStore.GetInt(togglePref, StoredKeys.ToggleDefault) == 1) doToggleOn();
    }

    public void toggleSwitch()
    {
        if (toggleState) doToggleOff();
        else doToggleOn();
    }

    public void doToggleOn()
    {
        toggleState = true;
        if (toggleTween.IsAlive()) toggleTween!.Play(true);
        if (stored) KeyValueStore.SetInt(togglePref, 1);
        onToggleOn?.Invoke();
    }

    public void doToggleOff()
    {
        toggleState = false;
        if (toggleTween.IsAlive()) toggleTween!.Play(false);
        if (stored) KeyValueStore.SetInt(togglePref, 0);
        onToggleOff?.Invoke();
    }
}
