using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A focus that a gamepad or the arrow keys move between the buttons a player could press where
/// they are drawn, and a press of the focused one. A button takes the focus when it is active,
/// interactable, laid out on screen, has something to do (a stored listener: a backdrop that only
/// catches presses has none) and a press at its centre would reach it, so the buttons under a
/// dialog or a window are out of reach exactly as they are for the pointer. The focus moves to the
/// nearest button in the pushed direction, preferring one in line over one off to the side; it
/// does not wrap around. Reads the last layout; allocates nothing once its list has grown.
/// </summary>
public sealed class UIFocus
{
    // How much farther a button off to the side may be than one in line: in line wins unless it is much farther.
    private const float SideWeight = 2f;

    private readonly List<Button> _reachable = new();

    /// <summary>The focused button, or none.</summary>
    public Button? focused { get; private set; }

    public void Clear() => focused = null;

    /// <summary>Focuses the button if it can take the focus; false (and no change) otherwise.</summary>
    public bool Focus(Button? button)
    {
        if (button == null || !IsReachable(button)) return false;
        focused = button;
        return true;
    }

    /// <summary>Drops the focus when its button cannot take it any more (hidden, covered, greyed); true while it holds.</summary>
    public bool Validate()
    {
        if (focused != null && !IsReachable(focused)) focused = null;
        return focused != null;
    }

    /// <summary>
    /// Focuses the first of <paramref name="preferred"/> that can take the focus, else the biggest
    /// button within reach (the main one of most screens). False when no button is within reach.
    /// </summary>
    public bool FocusDefault(IReadOnlyList<Button>? preferred)
    {
        if (preferred != null)
            for (int i = 0; i < preferred.Count; i++)
                if (Focus(preferred[i])) return true;
        Button? best = null;
        float bestArea = -1f;
        var all = Reachable();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i].screenRect;
            float area = r.width * r.height;
            if (area > bestArea) (best, bestArea) = (all[i], area);
        }
        focused = best;
        return best != null;
    }

    /// <summary>Moves the focus to the nearest button that way; false (and no change) when there is none.</summary>
    public bool Move(PadDirection direction)
    {
        if (focused == null || direction == PadDirection.None) return false;
        var way = direction switch
        {
            PadDirection.Up => Vector2.UnitY,
            PadDirection.Down => -Vector2.UnitY,
            PadDirection.Right => Vector2.UnitX,
            _ => -Vector2.UnitX,
        };
        var from = focused.screenRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        var all = Reachable();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b == focused) continue;
            var to = b.screenRect.center - from;
            float along = Vector2.Dot(to, way);
            // Beside, not beyond: a button level with this one is not "up" from it.
            if (along < 1f) continue;
            float side = MathF.Abs(to.X * way.Y - to.Y * way.X);
            float score = along + SideWeight * side;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        if (best == null) return false;
        focused = best;
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when there is none or it cannot take the focus now.</summary>
    public bool Submit()
    {
        if (!Validate()) return false;
        focused!.Press();
        return true;
    }

    /// <summary>Every button that can take the focus now, in drawing order (the list is reused by the next call).</summary>
    public IReadOnlyList<Button> Reachable()
    {
        _reachable.Clear();
        var canvases = UISystem.canvases;
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].transform);
        return _reachable;
    }

    private void Collect(Transform t)
    {
        var comps = t.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && IsReachable(b)) _reachable.Add(b);
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].sceneObject.activeSelf) Collect(children[i]);
    }

    /// <summary>The player could press the button where it is drawn.</summary>
    public static bool IsReachable(Button button)
    {
        if (!button.IsAlive() || !button.isActiveAndEnabled || !button.interactable || !button.isLaidOut) return false;
        if (button.onClick.storedCount == 0) return false;
        var centre = button.screenRect.center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > Input.screenWidth || centre.Y > Input.screenHeight) return false;
        return ButtonOf(UISystem.Raycast(centre)) == button;
    }

    // As the interface routes a press: to the nearest enabled button on the hit element or above it, on its canvas.
    private static Button? ButtonOf(UIElement? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var b = t.sceneObject.GetComponent<Button>();
            if (b != null && b.enabled) return b;
            if (t.sceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
