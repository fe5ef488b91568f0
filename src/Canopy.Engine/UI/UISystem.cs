using System.Numerics;
using System.Runtime.CompilerServices;

namespace Canopy.Engine;

/// <summary>
/// Lays out every canvas, keeps the list of graphics in drawing order, and turns pointer presses
/// into button clicks. Layout runs right after input is polled (so clicks hit what the player saw)
/// and again when the host draws. Canvases draw by sort order (ties in the order they were
/// enabled); inside a canvas, hierarchy order — a child over its parent, a later sibling over an
/// earlier one. The topmost pointer target under a press takes it; a panel that catches the pointer
/// keeps it from the buttons beneath.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> SortedRoots = new();
    private static readonly List<Graphic> DrawList = new();
    private static readonly List<UIElement> Targets = new();
    private static Button? _pressed;
    private static int _enableCounter;
    private static bool _registered;

    /// <summary>Bumped by every layout; an element laid out with an older stamp is not on screen.</summary>
    internal static int layoutStamp { get; private set; }

    /// <summary>The graphics of the last layout in drawing order (first drawn first).</summary>
    public static IReadOnlyList<Graphic> graphics => DrawList;

    /// <summary>Root canvases of the last layout, in drawing order.</summary>
    public static IReadOnlyList<Canvas> canvases => SortedRoots;

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        EngineLoop.Register(new Hook());
    }

    internal static void AddCanvas(Canvas c)
    {
        EnsureRegistered();
        if (Canvases.Contains(c)) return;
        c.enableOrder = ++_enableCounter;
        Canvases.Add(c);
    }

    internal static void RemoveCanvas(Canvas c) => Canvases.Remove(c);

    internal static void ForgetPress(Button b)
    {
        if (_pressed == b) _pressed = null;
    }

    // --- layout ---------------------------------------------------------------------------------

    /// <summary>Lays out every canvas for the current screen size (from <see cref="Input"/>).</summary>
    public static void UpdateLayout() => UpdateLayout(Input.screenWidth, Input.screenHeight);

    public static void UpdateLayout(int screenWidth, int screenHeight)
    {
        layoutStamp++;
        DrawList.Clear();
        Targets.Clear();
        SortRoots();
        for (int i = 0; i < SortedRoots.Count; i++)
        {
            var canvas = SortedRoots[i];
            float scale = canvas.ScaleFor(screenWidth, screenHeight);
            canvas.scaleFactor = scale;
            canvas.size = new Vector2(screenWidth / scale, screenHeight / scale);
            // The canvas's own rectangle is the screen, around its centre.
            var rect = new Rect(-canvas.size.X * 0.5f, -canvas.size.Y * 0.5f, canvas.size.X, canvas.size.Y);
            var origin = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
            var pixels = new Vector2(scale, scale);
            LayOutObject(canvas.sceneObject, canvas, rect, origin, pixels, Color.white, isCanvasRoot: true);
        }
    }

    private static void SortRoots()
    {
        SortedRoots.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.isActiveAndEnabled || HasCanvasAbove(c)) continue;
            // Insertion keeps ties in enable order and allocates nothing.
            int at = SortedRoots.Count;
            while (at > 0 && Later(SortedRoots[at - 1], c)) at--;
            SortedRoots.Insert(at, c);
        }

        static bool Later(Canvas a, Canvas b) => a.sortOrder > b.sortOrder || (a.sortOrder == b.sortOrder && a.enableOrder > b.enableOrder);
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { } outer && outer.enabled) return true;
        return false;
    }

    /// <summary>
    /// Places one object given its parent's rectangle (in the parent's units) and the parent's
    /// mapping to pixels, then its children.
    /// </summary>
    private static void LayOutObject(SceneObject o, Canvas canvas, Rect parentRect, Vector2 parentOrigin, Vector2 parentScale,
        Color parentTint, bool isCanvasRoot)
    {
        var comps = o.components;
        UIElement? layout = null;
        Button? button = null;
        // Components tell their kind by a byte their constructors set, so the casts below are sound.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var kind = c.uiKind;
            if (kind == UIKind.None || c.destroyed) continue;
            layout ??= Unsafe.As<UIElement>(c);
            if (kind == UIKind.Button && button == null) button = Unsafe.As<Button>(c);
        }

        Rect rect;
        Vector2 origin, scale;
        var t = o.transform;
        var ls = t.localScale;
        if (isCanvasRoot)
        {
            rect = parentRect;
            origin = parentOrigin;
            scale = parentScale;
        }
        else if (layout != null)
        {
            var aMin = parentRect.min + parentRect.size * layout.anchorMin;
            var aMax = parentRect.min + parentRect.size * layout.anchorMax;
            var size = aMax - aMin + layout.sizeDelta;
            var lp = t.localPosition;
            var pivotInParent = Vector2.Lerp(aMin, aMax, layout.pivot) + new Vector2(lp.X, lp.Y);
            rect = new Rect(-layout.pivot * size, size);
            origin = parentOrigin + pivotInParent * parentScale;
            scale = parentScale * new Vector2(ls.X, ls.Y);
        }
        else
        {
            // A plain grouping object: the parent's rectangle, moved and scaled with the object.
            var lp = t.localPosition;
            rect = parentRect;
            origin = parentOrigin + new Vector2(lp.X, lp.Y) * parentScale;
            scale = parentScale * new Vector2(ls.X, ls.Y);
        }

        // A button's state tints every graphic of its subtree (its face and caption).
        var tint = parentTint;
        if (button != null && button.isActiveAndEnabled) tint = Multiply(tint, button.currentTint);
        if (layout != null)
        {
            int stamp = layoutStamp;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                var kind = c.uiKind;
                if (kind == UIKind.None || c.destroyed) continue;
                var e = Unsafe.As<UIElement>(c);
                e.localRect = rect;
                e.screenOrigin = origin;
                e.screenScale = scale;
                e.layoutStamp = stamp;
                e.layoutCanvas = canvas;
                if (!e.enabled) continue;
                if (kind == UIKind.Graphic)
                {
                    var g = Unsafe.As<Graphic>(c);
                    g.tint = tint;
                    // A text builds its mesh when it is read (drawn, measured), not here: a frame without a
                    // reader (every headless frame) pays nothing for a label that changed.
                    DrawList.Add(g);
                    if (g.raycastTarget) Targets.Add(g);
                }
                else if (kind == UIKind.Button) Targets.Add(e);
            }
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (!child.activeSelf || child.destroyed) continue;
            LayOutObject(child, canvas, rect, origin, scale, tint, isCanvasRoot: false);
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    // --- pointer ----------------------------------------------------------------------------------

    /// <summary>The topmost pointer target of the last layout under a screen point (pixels, y up), or none.</summary>
    public static UIElement? Raycast(Vector2 screenPoint)
    {
        for (int i = Targets.Count - 1; i >= 0; i--)
        {
            var e = Targets[i];
            if (e.isActiveAndEnabled && e.ContainsScreenPoint(screenPoint)) return e;
        }
        return null;
    }

    /// <summary>The button that receives a press on this target: on its object or the nearest above it.</summary>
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

    private static void HandlePointer()
    {
        if (Input.pointerDown)
        {
            if (_pressed != null) _pressed.isPressed = false;
            var button = ButtonOf(Raycast(Input.mousePosition));
            Input.pointerOverUI = button != null;
            _pressed = button != null && button.interactable ? button : null;
            if (_pressed != null) _pressed.isPressed = true;
        }
        else if (Input.pointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed == null) return;
            pressed.isPressed = false;
            if (pressed.isActiveAndEnabled && ButtonOf(Raycast(Input.mousePosition)) == pressed) pressed.Press();
        }
        else if (!Input.pointerHeld) Input.pointerOverUI = false;
    }

    internal static void ResetState()
    {
        Canvases.Clear();
        SortedRoots.Clear();
        DrawList.Clear();
        Targets.Clear();
        _pressed = null;
        _enableCounter = 0;
        Text.ResetStatics();
    }

    private sealed class Hook : IEngineSubsystem
    {
        public void AfterInput()
        {
            UpdateLayout();
            HandlePointer();
        }

        public void Reset() => ResetState();
    }
}
