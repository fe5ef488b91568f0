/*
 * Builds the GLSL program that draws the world and feeds it its uniforms. The constructor compiles
 * the program and looks up the uniform locations; WorldRenderer then calls SetFrame before it
 * submits shapes, and SetOutline and SetFog to switch modes within the frame. Uniform values stay
 * in the program until overwritten, and they apply when a batch is drawn, not when a shape is
 * submitted. So the caller must flush pending shapes before each switch and restore the mode after
 * the flush that used it.
 */
using System.Numerics;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Rendering;

/// <summary>
/// The one shader of the world: lit by ambient light and one sun (with soft wrap-around shading),
/// faded into linear fog, and bent by the world-bending globals. Vertices arrive in world space
/// (the renderer transforms them as it submits them), so the bend works on world positions.
/// A vertex with a zero normal is drawn unlit.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>
    /// The shift grows with the square of the distance along world z past the bend's origin: with
    /// bend.y = 0.001, a vertex 100 units past it has k = 10000 and drops 10 units. Anything nearer
    /// gets k = 0 and stays put. Normal, position and fog distance are passed on unbent.
    /// WorldRenderer culls with WorldBend.Bent, so a change to this formula must be matched there
    /// or visible shapes may be culled.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 cameraPos;
        uniform vec4 bend;          // x, y, z bend sizes (already scaled), z bias
        uniform float bendOffset;   // moves the bend's origin along z from the camera
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out float fragDistance;
        void main()
        {
            vec3 p = vertexPosition;
            float ahead = max(0.0, p.z - cameraPos.z - bendOffset - bend.w);
            float k = ahead * ahead;
            p += vec3(bend.x * k, -bend.y * k, -bend.z * k);
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            fragPosition = vertexPosition;
            fragDistance = distance(vertexPosition, cameraPos);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Wrap shading reaches zero only where the dot product is -0.35; a face side-on to the sun
    /// still gets 0.35 / 1.35, about 0.26. Fog runs linearly: from 50 to 150, a distance of 100
    /// blends half. It also covers hulls and unlit vertices, and leaves alpha alone. The 0.001
    /// floor prevents division by zero when start and end coincide.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in float fragDistance;
        uniform vec3 cameraPos;
        uniform float outline;       // 1 while outline hulls are drawn
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fog;            // start, end, on (0 or 1)
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragColor.rgb;
            vec3 lit = base;
            float len = length(fragNormal);
            if (outline > 0.5)
            {
                // A hull shows only its far side, around the shape drawn in front of it: an outline.
                if (dot(fragNormal, cameraPos - fragPosition) > 0.0) discard;
            }
            else if (len > 0.01)
            {
                vec3 n = fragNormal / len;
                // Wrap lighting: the shadow side is shaded, not black.
                float wrap = clamp((dot(n, -sunDirection) + 0.35) / 1.35, 0.0, 1.0);
                float sky = 0.8 + 0.2 * n.y;
                lit = base * (ambient * sky + sunColor * wrap);
            }
            float f = fog.z * clamp((fragDistance - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f), fragColor.a);
        }
        """;

    /// <summary>
    /// Shared with the MeshBatch that draws with it, but owned and unloaded here.
    /// </summary>
    public readonly Shader shader;
    /// <summary>
    /// The names looked up must match the GLSL exactly: an unknown one gives -1, and setting that
    /// location is silently ignored.
    /// </summary>
    private readonly int _cameraPos, _bend, _bendOffset, _sunDirection, _sunColor, _ambient, _fogColor, _fog, _outline;

    public WorldShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The world shader did not compile.");
        _cameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        _bend = Raylib.GetShaderLocation(shader, "bend");
        _bendOffset = Raylib.GetShaderLocation(shader, "bendOffset");
        _sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fog = Raylib.GetShaderLocation(shader, "fog");
        _outline = Raylib.GetShaderLocation(shader, "outline");
        // SetFrame leaves this uniform alone, so it needs a known value from the start.
        SetOutline(false);
    }

    /// <summary>
    /// The sun direction must not be zero, since normalizing it would give NaN. Fog colour and
    /// distances come from RenderSettings, not from the arguments.
    /// </summary>
    public void SetFrame(Vector3 cameraPos, Vector4 bend, float bendOffset, Vector3 sunDirection, Engine.Color sun, Engine.Color ambient, bool fogOn)
    {
        Set(_cameraPos, cameraPos);
        SetVec4(_bend, bend);
        SetFloat(_bendOffset, bendOffset);
        Set(_sunDirection, Vector3.Normalize(sunDirection));
        Set(_sunColor, new Vector3(sun.r, sun.g, sun.b));
        Set(_ambient, new Vector3(ambient.r, ambient.g, ambient.b));
        var fc = RenderSettings.fogColor;
        Set(_fogColor, new Vector3(fc.r, fc.g, fc.b));
        SetFog(fogOn);
    }

    /// <summary>While on, what is drawn is outline hulls: their own colour, unlit, only the faces turned away.</summary>
    public void SetOutline(bool on) => SetFloat(_outline, on ? 1f : 0f);

    /// <summary>
    /// Off sends 0 as the third component, which multiplies the fog factor away whatever the
    /// distances.
    /// </summary>
    public void SetFog(bool on) => Set(_fog, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, on ? 1f : 0f));

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(shader);
}
