using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// The world-bending globals as the world's shader applies them: a point is pushed sideways and down
/// by the bend sizes times the square of its distance ahead of the camera. Written once here, so the
/// renderer's culling and anything that must know where a world point lands on screen (the interface
/// keeping clear of the track ahead) bend it the way the picture does.
/// </summary>
public static class WorldBend
{
    public const string BendX = "_V_CW_X_Bend_Size";
    public const string BendY = "_V_CW_Y_Bend_Size";
    public const string BendZ = "_V_CW_Z_Bend_Size";
    public const string BendBias = "_V_CW_Z_Bend_Bias";
    public const string CameraBendOffset = "_V_CW_Camera_Bend_Offset";

    /// <summary>Bend per unit of size and per squared unit of distance ahead of the camera.</summary>
    public const float BendScale = 0.001f;

    /// <summary>The bend sizes as the shader uses them (x, y, z per squared unit ahead) and the z bias.</summary>
    public static Vector4 Current() => new(
        ShaderGlobals.GetGlobalFloat(BendX) * BendScale,
        ShaderGlobals.GetGlobalFloat(BendY) * BendScale,
        ShaderGlobals.GetGlobalFloat(BendZ) * BendScale,
        ShaderGlobals.GetGlobalFloat(BendBias));

    public static float CurrentOffset() => ShaderGlobals.GetGlobalFloat(CameraBendOffset);

    /// <summary>Where the shader moves a world point.</summary>
    public static Vector3 Bent(Vector3 p, Vector3 cameraPos, Vector4 bend, float offset)
    {
        float ahead = MathF.Max(0f, p.Z - cameraPos.Z - offset - bend.W);
        float k = ahead * ahead;
        return p + new Vector3(bend.X * k, -bend.Y * k, -bend.Z * k);
    }

    /// <summary>Where the shader moves a world point under the globals as they are now.</summary>
    public static Vector3 Bent(Vector3 p, Vector3 cameraPos) => Bent(p, cameraPos, Current(), CurrentOffset());
}
