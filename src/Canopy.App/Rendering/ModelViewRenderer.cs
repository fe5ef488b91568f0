using System.Numerics;
using Canopy.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Canopy.App.Rendering;

/// <summary>
/// Draws the interface's model views: each view's model is rendered straight onto the screen in
/// the view's place in the interface's drawing order, so what the interface drew before shows
/// behind the model and a dialog drawn later covers it like any other element. The depth buffer is
/// cleared inside the view's rectangle only (colour writes masked), so the world drawn earlier
/// neither shows through nor hides the model. No picture is kept between frames: under a software
/// renderer a texture of the views costs a render-target switch (which stalls the pipeline), its
/// clear and its copy to the screen every frame, more than the models themselves, and the shop's
/// models move every frame anyway (an idle clip, a turning camera). Same shader as the world,
/// without bend or fog, and lit from over the camera's shoulder. Corners of parts that stand still
/// are kept between frames (<see cref="ShapeBatch.AddCached"/>; these models are drawn by no other batch).
/// </summary>
internal sealed class ModelViewRenderer : IDisposable
{
    // As in the world: a round shape smaller than this on screen (radius in pixels) gets fewer faces.
    internal const float CoarseBelowPixels = 16f;

    private readonly WorldShader _shader = new();
    private readonly MeshBatch _batch;
    private readonly ShapeMesh[] _meshes = ShapeMesh.BuildAll();
    private readonly ShapeMesh[] _coarseMeshes = ShapeMesh.BuildCoarse();
    private readonly ModelViewShapes _shapes;
    private int _frameOfBatch = -1;

    public ModelViewRenderer()
    {
        _batch = new MeshBatch(_shader.shader);
        _shapes = new ModelViewShapes(_batch.shapes, _meshes, _coarseMeshes, CoarseBelowPixels);
    }

    /// <summary>
    /// Draws the view's model into <paramref name="screen"/> (Raylib's screen rectangle, y down) at
    /// once, over what is drawn so far; <paramref name="tint"/> multiplies the model's colours.
    /// </summary>
    public void Draw(ModelView view, Rectangle screen, RColor tint)
    {
        int x = (int)MathF.Floor(screen.X), top = (int)MathF.Floor(screen.Y);
        int w = (int)MathF.Ceiling(screen.X + screen.Width) - x, h = (int)MathF.Ceiling(screen.Y + screen.Height) - top;
        if (w < 2 || h < 2 || !view.TryGetView(out var eye, out var lookAt, out var up)) return;
        int frame = GameTime.frameCount;
        if (frame != _frameOfBatch)
        {
            // Once a frame: corners kept for parts no view drew last frame are given back.
            _frameOfBatch = frame;
            _shapes.BeginFrame();
        }

        // Draws what the 2D batch holds so far (it lies under the model), then keeps to the view.
        Raylib.BeginScissorMode(x, top, w, h);
        // The depth only: the colour mask keeps what is drawn under the model.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        RenderView(view, x, Raylib.GetScreenHeight() - top - h, w, h, eye, lookAt, up, tint);   // GL counts rows from the bottom
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void RenderView(ModelView view, int x, int y, int w, int h, Vector3 eye, Vector3 lookAt, Vector3 up, RColor tint)
    {
        Rlgl.Viewport(x, y, w, h);
        float reach = MathF.Max(0.01f, Vector3.Distance(eye, lookAt));
        // The projection of Raylib's 3D mode, but for this view's shape rather than the screen's.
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
        var light = Vector3.Normalize(forward * 0.8f - camUp * 0.7f + right * 0.45f);
        var a = RenderSettings.ambientLight;
        var ambient = new Engine.Color(a.r * 1.2f, a.g * 1.2f, a.b * 1.2f);
        _shader.SetFrame(eye, Vector4.Zero, 0f, light, RenderSettings.sunColor, ambient, fogOn: false);
        float pixelsPerUnitAtOne = h * 0.5f / MathF.Tan(view.fieldOfView * MathX.Deg2Rad * 0.5f);
        _shapes.Submit(view.target!.transform, eye, forward, pixelsPerUnitAtOne, ToEngine(tint));
        _batch.Flush();
        // Pops the projection, resets the model-view matrix and switches the depth test off again.
        Raylib.EndMode3D();
    }

    private static Engine.Color ToEngine(RColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        _batch.Dispose();
        _shader.Dispose();
    }
}
