namespace Canopy.Engine;

/// <summary>An element that draws something: it has a colour and can catch the pointer.</summary>
public abstract class Graphic : UIElement
{
    public Color color = Color.white;

    /// <summary>Whether the pointer hits this graphic (and is kept from what lies beneath it).</summary>
    public bool raycastTarget = true;

    /// <summary>A button on this object or above it darkens or fades the graphic by this, per state.</summary>
    [Runtime] internal Color tint = Color.white;

    /// <summary>The tint of the button this graphic belongs to, white when none (from the last layout).</summary>
    public Color stateTint => tint;

    protected Graphic() => uiKind = UIKind.Graphic;

    /// <summary>The colour the renderer uses: the graphic's colour under its button's tint.</summary>
    public Color drawColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }
}
