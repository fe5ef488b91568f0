using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// The root of an interface drawn over the 3D view. Its elements are laid out in canvas units on a
/// reference resolution that is scaled to the screen. Canvases draw in order of
/// <see cref="sortOrder"/>; inside one canvas, elements draw in hierarchy order (later on top).
/// A canvas below another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 fits the reference width to the screen, 1 the height; between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    public int sortOrder;

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    [Runtime] public float scaleFactor = 1f;

    /// <summary>The canvas's size in canvas units at the last layout.</summary>
    [Runtime] public Vector2 size = new(1280f, 720f);

    [Runtime] internal int enableOrder;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
        float rw = referenceResolution.X > 0f ? referenceResolution.X : 1280f;
        float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 720f;
        // A narrow or a flat window must never cut off what the layout placed near an edge.
        if (scaleMode == CanvasScaleMode.Expand)
            return MathF.Min(Math.Max(1, screenWidth) / rw, Math.Max(1, screenHeight) / rh);
        float match = MathX.Clamp01(matchWidthOrHeight);
        // Blending in log space makes a screen twice as wide and half as high come out even.
        float logW = MathF.Log2(Math.Max(1, screenWidth) / rw);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / rh);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => UISystem.AddCanvas(this);

    protected internal override void OnDisable() => UISystem.RemoveCanvas(this);

    protected internal override void OnDestroy() => UISystem.RemoveCanvas(this);
}
