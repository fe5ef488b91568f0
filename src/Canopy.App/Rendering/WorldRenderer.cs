using System.Numerics;
using Canopy.Engine;
using Raylib_cs;
using EColor = Canopy.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Canopy.App.Rendering;

/// <summary>
/// Draws every listed mesh renderer through the main camera in one batched pass: shapes outside the
/// view or beyond the fog are skipped on the CPU, the rest are written in world space into a
/// <see cref="MeshBatch"/> (a few draw calls a frame; scenery that stands still keeps its
/// transformed corners from frame to frame), and the world shader lights, fogs and bends them.
/// Small round shapes, and fogged ones, use coarser meshes; long flat ones finer.
/// The world is left-handed (x right, z forward); Raylib's is right-handed, so the view mirrors x
/// (camera and scene together) to show +x on the right.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly WorldShader _shader = new();
    private readonly MeshBatch _batch;
    // A round shape smaller than this on screen (radius in pixels) is drawn with fewer faces.
    private const float CoarseBelowPixels = 16f;
    // One smaller than this would cover about a pixel: not worth its vertices.
    private const float SkipBelowPixels = 0.6f;
    // A flat shape longer than this along z is drawn cut into strips, so that it follows the bend.
    private const float LongShape = 12f;
    private const int LongStrips = 8;

    private readonly ShapeMesh[] _meshes = ShapeMesh.BuildAll();
    private readonly ShapeMesh[] _coarseMeshes = ShapeMesh.BuildCoarse();
    private readonly ShapeMesh?[] _longMeshes = ShapeMesh.BuildLong(LongStrips);
    private float _pixelsPerUnitAtOne;
    private readonly List<MeshRenderer> _translucent = new();
    private readonly List<MeshRenderer> _unfogged = new();
    private readonly List<(MeshRenderer r, float depth, bool coarse)> _outlined = new();
    // The dark hull behind an outlined shape stands out by about this many pixels of a 720-pixel-high view.
    private const float OutlinePixels = 2f;
    // A part smaller than this on screen (radius in pixels) shows no rim worth drawing.
    private const float OutlineFromPixels = 4f;
    private static readonly EColor OutlineColor = new(0.04f, 0.05f, 0.04f);

    /// <summary>Where the interface will paint over the world this frame (screen pixels, y up): shapes wholly behind it are not drawn.</summary>
    public Engine.Rect? cover;

    /// <summary>Shapes submitted in the last frame (after culling), outline hulls included.</summary>
    public int DrawnLastFrame { get; private set; }

    public WorldRenderer()
    {
        _batch = new MeshBatch(_shader.shader);
        // The mirrored view turns every triangle's winding around; the unit shapes do not rely on it.
        Rlgl.DisableBackfaceCulling();
    }

    public void Draw()
    {
        DrawnLastFrame = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = Camera.main;
        if (cam == null && Camera.allCamerasCount > 0) cam = Camera.GetCamera(0);
        if (cam == null)
        {
            Raylib.ClearBackground(ToRaylib(RenderSettings.skyHorizonColor));
            return;
        }

        var t = cam.transform;
        var pos = t.position;
        var forward = Vector3.Normalize(t.forward);
        var up = Vector3.Normalize(t.up);
        var right = Vector3.Normalize(t.right);
        float aspect = w / (float)Math.Max(1, h);
        float fovY = cam.fieldOfView * MathX.Deg2Rad;

        DrawBackground(cam, forward, fovY, w, h);

        var view = new View(pos, forward, right, up, fovY, aspect, cam.nearClipPlane, cam.farClipPlane);
        // Past the fog's end a fogged shape is the fog's colour: nothing to draw.
        float fogCull = RenderSettings.fog ? RenderSettings.fogEndDistance : float.PositiveInfinity;
        _pixelsPerUnitAtOne = h * 0.5f / MathF.Tan(fovY * 0.5f);
        var bend = WorldBend.Current();
        float bendOffset = WorldBend.CurrentOffset();

        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        var rayCam = new Camera3D(Mirror(pos), Mirror(pos + forward), Mirror(up), cam.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rayCam);
        Rlgl.Scalef(-1f, 1f, 1f);

        var sun = Light.sun;
        Vector3 sunDir = sun != null ? sun.transform.forward : RenderSettings.sunDirection;
        EColor sunColor = sun != null ? sun.color * sun.intensity : RenderSettings.sunColor;
        _shader.SetFrame(pos, bend, bendOffset, sunDir, sunColor, RenderSettings.ambientLight, RenderSettings.fog);

        _translucent.Clear();
        _unfogged.Clear();
        _outlined.Clear();
        bool outlines = RenderSettings.outlines;
        _batch.shapes.BeginFrame();
        var items = RenderList.items;
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i];
            if (!cam.IsDrawn(r.sceneObject.layer)) continue;
            var m = r.transform.localToWorldMatrix;
            if (!view.SeesSphere(m, PrimitiveShapes.BoundingRadius(r.shape), bend, bendOffset, out float depth, out float radius, out var seen)) continue;
            if (cover is { } c && Behind(c, seen, w, h)) continue;
            float pixels = radius * _pixelsPerUnitAtOne / MathF.Max(depth, 0.01f);
            if (pixels < SkipBelowPixels) continue;
            if (!r.receiveFog) { _unfogged.Add(r); continue; }
            if (depth - radius > fogCull) continue;
            if (r.color.a < 0.995f) { _translucent.Add(r); continue; }
            // Fog takes the contrast out of a far shape's outline and shading, so its faces count for
            // less: in the fog's second half a shape goes coarse at twice the size, and so on.
            float clear = RenderSettings.fog ? 1f - MathX.Clamp01((depth - RenderSettings.fogStartDistance)
                / MathF.Max(1f, RenderSettings.fogEndDistance - RenderSettings.fogStartDistance)) : 1f;
            bool coarse = pixels * clear < CoarseBelowPixels;
            Submit(r, m, coarse);
            if (outlines && r.outlined && pixels >= OutlineFromPixels) _outlined.Add((r, depth, coarse));
        }
        if (_outlined.Count > 0) DrawOutlines(h);
        // Translucent shapes go last so what lies behind them is already drawn.
        for (int i = 0; i < _translucent.Count; i++) Submit(_translucent[i], _translucent[i].transform.localToWorldMatrix);
        _batch.Flush();
        if (_unfogged.Count > 0)
        {
            _shader.SetFog(false);
            for (int i = 0; i < _unfogged.Count; i++) Submit(_unfogged[i], _unfogged[i].transform.localToWorldMatrix);
            _batch.Flush();
            _shader.SetFog(RenderSettings.fog);
        }

        Raylib.EndMode3D();
    }

    /// <summary>Whether the sphere seen at <paramref name="seen"/> (camera space: right, up, ahead; radius) lies wholly inside the rectangle on screen.</summary>
    private bool Behind(Engine.Rect c, Vector4 seen, int w, int h)
    {
        float ahead = seen.Z - seen.W;
        if (ahead <= 0.01f) return false;
        // The sphere's outline on screen lies within this radius of its centre's image.
        float k = _pixelsPerUnitAtOne / seen.Z, r = seen.W * _pixelsPerUnitAtOne / ahead;
        float x = w * 0.5f + seen.X * k, y = h * 0.5f + seen.Y * k;
        return x - r >= c.x && x + r <= c.xMax && y - r >= c.y && y + r <= c.yMax;
    }

    private void Submit(MeshRenderer r, in Matrix4x4 m, bool coarse = false)
    {
        _batch.shapes.AddCached(r, MeshFor(r.shape, m, coarse), m);
        DrawnLastFrame++;
    }

    private ShapeMesh MeshFor(PrimitiveShape shape, in Matrix4x4 m, bool coarse)
    {
        var mesh = coarse ? _coarseMeshes[(int)shape] : _meshes[(int)shape];
        if (_longMeshes[(int)shape] is { } strips && MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33) > LongShape) mesh = strips;
        return mesh;
    }

    /// <summary>
    /// Outlines for obstacles and enemies: each shape again, a little larger on every side (by the same
    /// few pixels near and far) and dark, of which the shader keeps only the faces turned away from the
    /// camera. Those lie behind the shape, so only a rim around it shows. Drawn after the solid shapes,
    /// the depth test does the rest; no extra pass over the screen.
    /// </summary>
    private void DrawOutlines(int screenHeight)
    {
        _batch.Flush();
        _shader.SetOutline(true);
        float perDepth = OutlinePixels * screenHeight / 720f / _pixelsPerUnitAtOne;
        for (int i = 0; i < _outlined.Count; i++)
        {
            var (r, depth, coarse) = _outlined[i];
            var m = r.transform.localToWorldMatrix;
            float w = MathF.Max(depth, 1f) * perDepth;
            var hull = Matrix4x4.CreateScale(Grown(m.M11, m.M12, m.M13, w), Grown(m.M21, m.M22, m.M23, w), Grown(m.M31, m.M32, m.M33, w)) * m;
            _batch.shapes.Add(MeshFor(r.shape, hull, coarse), hull, OutlineColor, unlit: false);
            DrawnLastFrame++;
        }
        _batch.Flush();
        _shader.SetOutline(false);
    }

    // The local scale along one axis that makes a unit shape of that world length 2w longer.
    private static float Grown(float x, float y, float z, float w)
    {
        float length = MathF.Sqrt(x * x + y * y + z * z);
        return length > 1e-4f ? 1f + 2f * w / length : 1f;
    }

    /// <summary>Sky: a blend from the top colour down to the horizon colour at the horizon line, that colour below.</summary>
    private static void DrawBackground(Camera cam, Vector3 forward, float fovY, int w, int h)
    {
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
            return;
        }
        var horizonColor = ToRaylib(RenderSettings.skyHorizonColor);
        Raylib.ClearBackground(horizonColor);
        float elevation = MathF.Asin(MathX.Clamp(forward.Y, -1f, 1f));
        float ndc = -MathF.Tan(elevation) / MathF.Tan(fovY * 0.5f);
        int horizonY = (int)MathX.Clamp((0.5f - ndc * 0.5f) * h, 0f, h);
        if (horizonY > 0) Raylib.DrawRectangleGradientV(0, 0, w, horizonY, ToRaylib(RenderSettings.skyTopColor), horizonColor);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static byte ToByte(float v) => ShapeBatch.ToByte(v);

    public static RColor ToRaylib(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        _batch.Dispose();
        _shader.Dispose();
    }

    /// <summary>The camera's view cone, in world space, for culling bounding spheres.</summary>
    private readonly struct View
    {
        private readonly Vector3 _pos, _forward, _right, _up;
        private readonly float _near, _far, _cosH, _sinH, _cosV, _sinV;

        public View(Vector3 pos, Vector3 forward, Vector3 right, Vector3 up, float fovY, float aspect, float near, float far)
        {
            _pos = pos; _forward = forward; _right = right; _up = up; _near = near; _far = far;
            float halfV = fovY * 0.5f;
            float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
            _cosH = MathF.Cos(halfH); _sinH = MathF.Sin(halfH);
            _cosV = MathF.Cos(halfV); _sinV = MathF.Sin(halfV);
        }

        /// <summary>Whether the shape's bounding sphere is in view; <paramref name="seen"/> is where it is drawn, bent (right, up, ahead of the camera; radius).</summary>
        public bool SeesSphere(in Matrix4x4 m, float unitRadius, Vector4 bend, float bendOffset, out float depth, out float radius, out Vector4 seen)
        {
            seen = default;
            float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            radius = unitRadius * scale;
            var centre = m.Translation;
            var d = centre - _pos;
            float z = Vector3.Dot(d, _forward);
            depth = z;
            if (z + radius < _near || z - radius > _far) return false;
            // The shader moves far shapes: test where they will be drawn. The bend grows along z, so a
            // long shape is tested as the sphere around its least and its most bent ends.
            float zNear = MathF.Max(centre.Z - radius, _pos.Z), zFar = MathF.Max(centre.Z + radius, _pos.Z);
            var d0 = WorldBend.Bent(new Vector3(centre.X, centre.Y, zNear), _pos, bend, bendOffset) - new Vector3(centre.X, centre.Y, zNear);
            var d1 = WorldBend.Bent(new Vector3(centre.X, centre.Y, zFar), _pos, bend, bendOffset) - new Vector3(centre.X, centre.Y, zFar);
            var bent = centre + (d0 + d1) * 0.5f - _pos;
            z = Vector3.Dot(bent, _forward);
            float x = Vector3.Dot(bent, _right), y = Vector3.Dot(bent, _up);
            float r = radius * 1.05f + (d1 - d0).Length() * 0.5f + 0.5f;
            if (x * _cosH - z * _sinH > r || -x * _cosH - z * _sinH > r) return false;
            if (y * _cosV - z * _sinV > r || -y * _cosV - z * _sinV > r) return false;
            seen = new Vector4(x, y, z, r);
            return true;
        }
    }
}
