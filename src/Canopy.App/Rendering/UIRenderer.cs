using System.Numerics;
using Canopy.Engine;
using Raylib_cs;
using EColor = Canopy.Engine.Color;
using Image = Canopy.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Canopy.App.Rendering;

/// <summary>
/// Draws the interface over the world in the order the UI system laid it out. Images are flat
/// shapes (a fill shows part of them); texts are the engine's glyph quads with their vertex colours,
/// textured from the font's atlas; model views render their model into their rectangle in turn.
/// Screen coordinates flip here: the engine's are y up.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    private const int CircleSegments = 48;
    private readonly RaylibFont _font;
    private readonly Vector2[] _fan = new Vector2[CircleSegments + 8];
    private int _screenH;
    // Made when the interface first shows a model: most screens never do.
    private ModelViewRenderer? _models;

    /// <summary>Releases the model views' batch and shader, before the window's graphics context goes.</summary>
    public void Dispose() => _models?.Dispose();

    public UIRenderer(RaylibFont font) => _font = font;

    public void Draw()
    {
        _screenH = Raylib.GetScreenHeight();
        var graphics = UISystem.graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.drawColor.a <= 0.001f) continue;
            if (g is Image image) DrawImage(image);
            else if (g is Text text) DrawText(text);
            else if (g is ModelView view) (_models ??= new ModelViewRenderer()).Draw(view, ToScreen(view.screenRect), WorldRenderer.ToRaylib(view.drawColor));
        }
    }

    // --- images ---------------------------------------------------------------------------------

    private void DrawImage(Image image)
    {
        var r = image.screenRect;
        if (r.width <= 0f || r.height <= 0f) return;
        float fill = image.fillAmount;
        if (fill <= 0f) return;
        var color = WorldRenderer.ToRaylib(image.drawColor);

        if (fill < 1f && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, r, fill, color);
            return;
        }

        bool clip = fill < 1f;
        if (clip)
        {
            // A bar fill shows the shape cut at the fill line.
            var part = image.fillMethod == FillMethod.Horizontal
                ? (image.fillOrigin == 1 ? new Engine.Rect(r.xMax - r.width * fill, r.y, r.width * fill, r.height) : new Engine.Rect(r.x, r.y, r.width * fill, r.height))
                : (image.fillOrigin == 1 ? new Engine.Rect(r.x, r.yMax - r.height * fill, r.width, r.height * fill) : new Engine.Rect(r.x, r.y, r.width, r.height * fill));
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)MathF.Floor(part.x), (int)MathF.Floor(_screenH - part.yMax),
                (int)MathF.Ceiling(part.width), (int)MathF.Ceiling(part.height));
        }

        var rec = ToScreen(r);
        switch (image.shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(rec, color);
                break;
            case ImageShape.RoundedRectangle:
                float radius = image.cornerRadius * MathF.Abs(image.ScreenScaleY());
                float roundness = MathX.Clamp01(2f * radius / MathF.Max(1f, MathF.Min(rec.Width, rec.Height)));
                Raylib.DrawRectangleRounded(rec, roundness, 8, color);
                break;
            case ImageShape.Circle:
                DrawEllipseSector(new Vector2(rec.X + rec.Width / 2, rec.Y + rec.Height / 2), rec.Width / 2, rec.Height / 2, 0f, MathF.Tau, color);
                break;
        }

        if (clip) Raylib.EndScissorMode();
    }

    private void DrawRadial(Image image, Engine.Rect r, float fill, RColor color)
    {
        var centre = new Vector2(r.x + r.width / 2, _screenH - (r.y + r.height / 2));
        float sweep = fill * MathF.Tau * (image.fillClockwise ? 1f : -1f);
        // Angles in screen space (y down): 0 points right, -π/2 points up; the pie starts at the top.
        float start = -MathF.PI / 2f;
        if (image.shape == ImageShape.Circle)
        {
            DrawEllipseSector(centre, r.width / 2, r.height / 2, start, sweep, color);
            return;
        }
        // A rectangle's pie: a fan from the centre through each corner the sweep passes (the edges
        // between corners are straight, so those points are all it needs).
        float hw = r.width / 2, hh = r.height / 2;
        float dir = image.fillClockwise ? 1f : -1f;
        float cornerAngle = MathF.Atan2(hh, hw);
        Span<float> along = stackalloc float[4];
        int corners = 0;
        foreach (float c in stackalloc float[] { -cornerAngle, cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle })
        {
            float delta = ((c - start) * dir % MathF.Tau + MathF.Tau) % MathF.Tau;
            if (delta <= 0f || delta >= MathF.Abs(sweep)) continue;
            int at = corners++;
            while (at > 0 && along[at - 1] > delta) { along[at] = along[at - 1]; at--; }
            along[at] = delta;
        }
        int count = 0;
        _fan[count++] = centre + RectPoint(start, hw, hh);
        for (int k = 0; k < corners; k++) _fan[count++] = centre + RectPoint(start + along[k] * dir, hw, hh);
        _fan[count++] = centre + RectPoint(start + sweep, hw, hh);
        DrawFan(centre, count, color);
    }

    private static Vector2 RectPoint(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private void DrawEllipseSector(Vector2 centre, float rx, float ry, float start, float sweep, RColor color)
    {
        int segments = Math.Max(3, (int)MathF.Ceiling(CircleSegments * MathF.Abs(sweep) / MathF.Tau));
        for (int i = 0; i <= segments; i++)
        {
            float a = start + sweep * i / segments;
            _fan[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        DrawFan(centre, segments + 1, color);
    }

    /// <summary>Triangles from the centre to each pair of neighbouring points (culling is off: winding does not matter).</summary>
    private void DrawFan(Vector2 centre, int count, RColor color)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = _fan[i];
            var b = _fan[i + 1];
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
    }

    // --- texts ----------------------------------------------------------------------------------

    private void DrawText(Text text)
    {
        var mesh = text.mesh;
        var vertices = mesh.vertices;
        if (vertices.Length == 0) return;
        // Vertex colours carry the text's colour already; only a button's tint is added here.
        var tint = text.stateTint;
        float tr = tint.r, tg = tint.g, tb = tint.b, ta = tint.a;

        Rlgl.CheckRenderBatchLimit(vertices.Length);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            // Engine quads run bottom-left, top-left, top-right, bottom-right; Raylib's run top-left first.
            Emit(text, vertices[q + 1], tr, tg, tb, ta);
            Emit(text, vertices[q], tr, tg, tb, ta);
            Emit(text, vertices[q + 3], tr, tg, tb, ta);
            Emit(text, vertices[q + 2], tr, tg, tb, ta);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Emit(Text text, in UIVertex v, float tr, float tg, float tb, float ta)
    {
        var c = v.color;
        Rlgl.Color4ub(Scale(c.r, tr), Scale(c.g, tg), Scale(c.b, tb), Scale(c.a, ta));
        Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
        var p = text.LocalToScreen(new Vector2(v.position.X, v.position.Y));
        Rlgl.Vertex2f(p.X, _screenH - p.Y);
    }

    private static byte Scale(byte b, float k) => (byte)MathX.Clamp(b * k + 0.5f, 0f, 255f);

    private Rectangle ToScreen(Engine.Rect r) => new(r.x, _screenH - r.yMax, r.width, r.height);
}

internal static class UIElementExtensions
{
    /// <summary>Pixels per canvas unit vertically for this element (its canvas scale times its own scale).</summary>
    public static float ScreenScaleY(this UIElement e)
    {
        var r = e.rect;
        return r.height != 0f ? e.screenRect.height / r.height : 1f;
    }
}
