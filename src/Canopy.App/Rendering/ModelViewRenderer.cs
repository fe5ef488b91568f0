using System.Numerics;
using Canopy.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Canopy.App.Rendering;

/// <summary>
/// Draws the interface's model views. Before the interface is drawn, every model view of the frame
/// renders its target's shapes into its own corner of one shared render texture, cleared to
/// transparent and with its own depth buffer, so the world drawn earlier neither shows through nor
/// hides a model. One texture for all: under a software renderer each switch of render target
/// stalls the pipeline (measured here at about 2 ms a switch under Xvfb). The interface pass then draws
/// each view's corner into the view's rectangle in its place in the drawing order, so a dialog drawn
/// later covers it like any other element. Same shader as the world, without bend or fog, and lit
/// from over the camera's shoulder. The texture is released once no view is drawn; the rest goes
/// with the window's graphics context.
/// </summary>
internal sealed class ModelViewRenderer
{
    // As in the world: a round shape smaller than this on screen (radius in pixels) gets fewer faces.
    private const float CoarseBelowPixels = 16f;

    private readonly WorldShader _shader = new();
    private readonly MeshBatch _batch;
    private readonly ShapeMesh[] _meshes = ShapeMesh.BuildAll();
    private readonly ShapeMesh[] _coarseMeshes = ShapeMesh.BuildCoarse();
    private readonly List<Slot> _slots = new();
    private RenderTexture2D _atlas;
    private int _atlasWidth, _atlasHeight;
    private bool _warnedFull;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnitAtOne;

    /// <summary>Where a view's picture is in the shared texture (rows counted from its bottom).</summary>
    private readonly record struct Slot(ModelView view, int x, int y, int width, int height);

    public ModelViewRenderer() => _batch = new MeshBatch(_shader.shader);

    /// <summary>Shapes drawn into views in the last frame.</summary>
    public int drawnThisFrame { get; private set; }

    /// <summary>Renders every model view among the frame's graphics into the shared texture; call before the interface is drawn.</summary>
    public void RenderAll(IReadOnlyList<Graphic> graphics)
    {
        _slots.Clear();
        drawnThisFrame = 0;
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        int x = 0, y = 0, shelf = 0;
        bool begun = false;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not ModelView view || view.drawColor.a <= 0.001f) continue;
            var r = view.screenRect;
            int w = (int)MathF.Ceiling(r.width), h = (int)MathF.Ceiling(r.height);
            if (w < 2 || h < 2 || !view.TryGetView(out var eye, out var lookAt, out var up)) continue;

            if (!begun)
            {
                EnsureAtlas(screenW, screenH);
                // What the 2D batch holds so far belongs to the screen, not to the texture.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginTextureMode(_atlas);
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                begun = true;
            }
            // Shelves left to right, bottom to top; views on one screen fit a texture of the screen's size.
            if (x + w > _atlasWidth) { x = 0; y += shelf; shelf = 0; }
            if (w > _atlasWidth || y + h > _atlasHeight)
            {
                if (!_warnedFull) Log.Warning($"Model view '{view.name}' does not fit the views' texture this frame: it is left out.", view);
                _warnedFull = true;
                continue;
            }
            RenderView(view, x, y, w, h, eye, lookAt, up);
            _slots.Add(new Slot(view, x, y, w, h));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        if (begun) Raylib.EndTextureMode();
        else if (_atlasWidth > 0) ReleaseAtlas();
    }

    /// <summary>Draws the view's picture from the shared texture into <paramref name="screen"/> (Raylib's screen rectangle, y down).</summary>
    public void Draw(ModelView view, Rectangle screen, RColor tint)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (!ReferenceEquals(s.view, view)) continue;
            // The texture is stored bottom-up: a negative height reads the corner the right way up.
            Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(s.x, s.y, s.width, -s.height),
                new Rectangle(screen.X, screen.Y, s.width, s.height), Vector2.Zero, 0f, tint);
            return;
        }
    }

    private void RenderView(ModelView view, int x, int y, int w, int h, Vector3 eye, Vector3 lookAt, Vector3 up)
    {
        Rlgl.Viewport(x, y, w, h);
        float reach = MathF.Max(0.01f, Vector3.Distance(eye, lookAt));
        // The projection of Raylib's 3D mode, but for this corner's shape rather than the whole texture's.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(view.fieldOfView * MathX.Deg2Rad, w / (double)h, reach * 0.05, reach * 4.0));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(Mirror(eye), Mirror(lookAt), Mirror(up)));
        Rlgl.EnableDepthTest();
        Rlgl.Scalef(-1f, 1f, 1f);

        var forward = Vector3.Normalize(lookAt - eye);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var camUp = Vector3.Cross(forward, right);
        _eye = eye;
        _forward = forward;
        _pixelsPerUnitAtOne = h * 0.5f / MathF.Tan(view.fieldOfView * MathX.Deg2Rad * 0.5f);
        var light = Vector3.Normalize(forward * 0.8f - camUp * 0.7f + right * 0.45f);
        var a = RenderSettings.ambientLight;
        var ambient = new Engine.Color(a.r * 1.2f, a.g * 1.2f, a.b * 1.2f);
        _shader.SetFrame(eye, Vector4.Zero, 0f, light, RenderSettings.sunColor, ambient, fogOn: false);
        SubmitTree(view.target!.transform);
        _batch.Flush();
        // Pops the projection, resets the model-view matrix and switches the depth test off again.
        Raylib.EndMode3D();
    }

    private void SubmitTree(Engine.Transform t)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        var r = o.GetComponent<MeshRenderer>();
        if (r != null && r.isVisible)
        {
            var m = t.localToWorldMatrix;
            _batch.AddShape(IsSmall(r.shape, m) ? _coarseMeshes[(int)r.shape] : _meshes[(int)r.shape], m, r.color, r.unlit);
            drawnThisFrame++;
        }
        for (int i = 0; i < t.childCount; i++) SubmitTree(t.GetChild(i));
    }

    private bool IsSmall(PrimitiveShape shape, in Matrix4x4 m)
    {
        float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
        float depth = MathF.Max(0.01f, Vector3.Dot(m.Translation - _eye, _forward));
        return PrimitiveShapes.BoundingRadius(shape) * scale * _pixelsPerUnitAtOne / depth < CoarseBelowPixels;
    }

    private void EnsureAtlas(int w, int h)
    {
        if (_atlasWidth == w && _atlasHeight == h) return;
        if (_atlasWidth > 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = Raylib.LoadRenderTexture(w, h);
        _atlasWidth = w;
        _atlasHeight = h;
    }

    private void ReleaseAtlas()
    {
        Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
        _atlasWidth = _atlasHeight = 0;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
