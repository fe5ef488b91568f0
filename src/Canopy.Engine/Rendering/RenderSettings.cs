using System.Numerics;

namespace Canopy.Engine;

/// <summary>Scene-wide look of the world: fog, ambient light, the sun and the sky.</summary>
public static class RenderSettings
{
    static RenderSettings() => RenderingState.EnsureRegistered();

    public static bool fog { get; set; } = true;
    public static Color fogColor { get; set; } = new(0.72f, 0.84f, 0.80f);

    /// <summary>Linear fog: no fog up to the start distance, full fog colour at the end distance.</summary>
    public static float fogStartDistance { get; set; } = 60f;
    public static float fogEndDistance { get; set; } = 260f;

    public static Color ambientLight { get; set; } = new(0.45f, 0.50f, 0.55f);

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 sunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
    public static Color sunColor { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>The sky is drawn as a vertical blend from the top colour to the horizon colour.</summary>
    public static Color skyTopColor { get; set; } = new(0.36f, 0.62f, 0.86f);
    public static Color skyHorizonColor { get; set; } = new(0.72f, 0.84f, 0.80f);

    /// <summary>Shapes marked <see cref="MeshRenderer.outlined"/> (obstacles, enemies) get a dark outline (the player's setting).</summary>
    public static bool outlines { get; set; }

    internal static void Reset()
    {
        outlines = false;
        fog = true;
        fogColor = new Color(0.72f, 0.84f, 0.80f);
        fogStartDistance = 60f;
        fogEndDistance = 260f;
        ambientLight = new Color(0.45f, 0.50f, 0.55f);
        sunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
        sunColor = new Color(1f, 0.95f, 0.85f);
        skyTopColor = new Color(0.36f, 0.62f, 0.86f);
        skyHorizonColor = new Color(0.72f, 0.84f, 0.80f);
    }
}
