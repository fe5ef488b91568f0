namespace Canopy.Engine;

/// <summary>
/// A clickable element. A click is a press and a release of the pointer both on this button while
/// it is interactable; the listeners of <see cref="onClick"/> run then, at the start of the frame.
/// A press on a button belongs to the interface: <see cref="Input.pointerOverUI"/> tells the game
/// not to read it as a swipe or a tap. Graphics on the button's object and below it darken while pressed and
/// fade while not interactable.
/// </summary>
public sealed class Button : UIElement
{
    public EventList onClick = new();
    public bool interactable = true;
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledTint = new(0.8f, 0.8f, 0.8f, 0.5f);

    [Runtime] internal bool isPressed;

    public bool pressed => isPressed;

    public Button() => uiKind = UIKind.Button;

    /// <summary>Runs the click listeners as a click would (also for scripted clicks).</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    internal Color currentTint => !interactable ? disabledTint : isPressed ? pressedTint : Color.white;

    protected internal override void OnEnable() => UISystem.EnsureRegistered();

    protected internal override void OnDisable()
    {
        isPressed = false;
        UISystem.ForgetPress(this);
    }
}
