namespace Canopy.Engine;

/// <summary>
/// A flat shape in a colour: rectangle, rounded rectangle or circle filling the element's rectangle.
/// A fill amount below 1 shows only that part of it (loading bars, timers).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 12f;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 grows a bar from the left or bottom; 1 from the right or top.</summary>
    public int fillOrigin;

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise = true;

    [Stored] private float _fillAmount = 1f;

    /// <summary>The part shown, kept within 0..1 (a value outside is clamped, NaN counts as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}
