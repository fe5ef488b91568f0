using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A rectangle of the interface. Its anchors pick a region of the parent's rectangle (fractions
/// 0..1); <see cref="sizeDelta"/> is added to that region's size; the pivot is the point of the
/// element that its transform's local position (x, y, in canvas units) places relative to the
/// anchors. The transform's local scale scales the element and its children around the pivot.
/// When an object carries several elements (an image and a button), the first one lays it out and
/// the others share its rectangle. An object without an element passes its parent's rectangle on.
/// </summary>
public abstract class UIElement : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    // Geometry from the last layout: the rectangle around the pivot in the element's own units and
    // the mapping of those units to screen pixels (y up).
    [Runtime] internal Rect localRect;
    [Runtime] internal Vector2 screenOrigin;
    [Runtime] internal Vector2 screenScale = Vector2.One;
    [Runtime] internal int layoutStamp = -1;
    [Runtime] internal Canvas? layoutCanvas;

    protected UIElement() => uiKind = UIKind.Element;

    /// <summary>The position relative to the anchors, in canvas units (the transform's local x, y).</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The rectangle around the pivot in the element's units, from the last layout.</summary>
    public Rect rect => localRect;

    /// <summary>Where the element was on screen at the last layout, in pixels with y up.</summary>
    public Rect screenRect
    {
        get
        {
            var a = LocalToScreen(localRect.min);
            var b = LocalToScreen(localRect.max);
            return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>True when the last layout placed the element (it is on an active canvas).</summary>
    public bool isLaidOut => layoutStamp == UISystem.layoutStamp && layoutCanvas != null;

    /// <summary>The canvas the element was laid out on, or none.</summary>
    public Canvas? canvas => isLaidOut ? layoutCanvas : null;

    public Vector2 LocalToScreen(Vector2 local) => screenOrigin + local * screenScale;

    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>Sets the whole layout at once.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        this.anchoredPosition = anchoredPosition;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
        => SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2f * inset, -2f * inset), Vector2.Zero);

    /// <summary>The element's size for a parent rectangle of the given size.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;
}
