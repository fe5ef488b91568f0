using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The player's accessibility settings, each kept in the store (1 = on; absent or 0 = off): reduce
/// motion (no camera shake, no flash in front of the camera, no zooming pop-ups or field-of-view
/// pulse), larger text (every label drawn larger as far as its place holds it) and outlines on
/// obstacles and enemies (for players who tell colours apart poorly).
/// </summary>
public static class Accessibility
{
    public const string ReduceMotionKey = "reduceMotion";
    public const string LargerTextKey = "largerText";
    public const string OutlinesKey = "obstacleOutlines";

    /// <summary>How much larger the labels grow with larger text on.</summary>
    public const float LargerTextScale = 1.3f;

    public static bool reduceMotion => KeyValueStore.GetInt(ReduceMotionKey, 0) == 1;
    public static bool largerText => KeyValueStore.GetInt(LargerTextKey, 0) == 1;
    public static bool outlines => KeyValueStore.GetInt(OutlinesKey, 0) == 1;

    /// <summary>Hands the stored text size and outlines to the engine; reduce motion is read where the motion is made.</summary>
    public static void Apply()
    {
        Text.sizeScale = largerText ? LargerTextScale : 1f;
        RenderSettings.outlines = outlines;
    }
}
