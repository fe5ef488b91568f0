using Canopy.Engine;
using Image = Canopy.Engine.Image;

namespace Canopy.App.Rendering;

/// <summary>
/// The part of the screen the interface is about to paint over so thickly that the world behind
/// it cannot be seen: the largest nearly opaque panel, less its rounded corners, where the panels
/// stacked over it (a dimming backdrop, the panel itself) let less than <see cref="MostSeenThrough"/>
/// of the world through. The world need not draw what lies wholly behind it (the shop's window
/// covers nearly the whole screen).
/// </summary>
internal static class InterfaceCover
{
    /// <summary>What the world may still show through: a change behind the cover then moves a colour by at most three steps of 255.</summary>
    public const float MostSeenThrough = 0.012f;
    private const float CandidateAlpha = 0.9f;
    // A smaller cover (a button) hides too little of the world to be worth testing every shape against.
    private const float LeastShareOfScreen = 0.25f;

    /// <summary>The covered rectangle in screen pixels (y up), or false when nothing covers enough.</summary>
    public static bool TryFind(IReadOnlyList<Graphic> graphics, int screenWidth, int screenHeight, out Rect cover)
    {
        cover = default;
        float best = LeastShareOfScreen * screenWidth * screenHeight;
        bool found = false;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Image image || !IsSolid(image) || image.drawColor.a < CandidateAlpha) continue;
            var inner = Inner(image);
            float area = inner.width * inner.height;
            if (area <= best || SeenThrough(graphics, inner) > MostSeenThrough) continue;
            best = area;
            cover = inner;
            found = true;
        }
        return found;
    }

    /// <summary>How much of the world shows through every solid panel that holds all of <paramref name="r"/>.</summary>
    private static float SeenThrough(IReadOnlyList<Graphic> graphics, Rect r)
    {
        float through = 1f;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Image image || !IsSolid(image)) continue;
            var inner = Inner(image);
            if (inner.x <= r.x && inner.y <= r.y && inner.xMax >= r.xMax && inner.yMax >= r.yMax) through *= 1f - MathX.Clamp01(image.drawColor.a);
        }
        return through;
    }

    private static bool IsSolid(Image image)
        => image.fillAmount >= 1f && image.shape is ImageShape.Rectangle or ImageShape.RoundedRectangle && image.screenRect.width > 0f && image.screenRect.height > 0f;

    /// <summary>The image's rectangle, less its rounded corners.</summary>
    private static Rect Inner(Image image)
    {
        var r = image.screenRect;
        if (image.shape != ImageShape.RoundedRectangle) return r;
        float radius = MathF.Min(image.cornerRadius * MathF.Abs(image.ScreenScaleY()), MathF.Min(r.width, r.height) * 0.5f);
        return new Rect(r.x + radius, r.y + radius, r.width - 2f * radius, r.height - 2f * radius);
    }
}
