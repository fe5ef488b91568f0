/*
 * Checks the vertex colours that the gradient effect writes into a label's mesh. Label builds a
 * canvas with one text and the effect, runs a frame and the layout, and Vertices then copies the
 * finished mesh into a list for comparison. Two tests instead pass hand-made meshes straight to
 * ModifyMesh to reach the flat, empty and switched-off cases. The glyph checks rely on four
 * vertices per glyph in text order, with the first at the bottom and the second at the top.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Presentation;

public sealed class GradientTextTests : GameTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    /// <summary>
    /// The alpha of 128 differs from the label's own 255, so a test can see whether alpha is taken
    /// from the gradient too.
    /// </summary>
    private static readonly Color32 Blue = new(0, 0, 255, 128);

    /// <summary>A label on a canvas, laid out once, with the effect on it (defaults: white over black).</summary>
    private static (Text text, GraidentTextEffect effect) Label(string content, Action<GraidentTextEffect>? setUp = null)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.CreateChild(canvas, "label");
        var text = o.AddComponent<Text>();
        text.SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800, 400), Vector2.Zero);
        text.fontSize = 100;
        // Red occurs nowhere in the default white-to-black gradient, so a vertex the effect missed
        // would stand out.
        text.color = Color.red;
        text.wrap = false;
        text.text = content;
        var effect = o.AddComponent<GraidentTextEffect>();
        // The colours are set before the frame and the layout run, so the first mesh is already
        // built with them.
        setUp?.Invoke(effect);
        EngineHost.Step();
        UISystem.UpdateLayout();
        return (text, effect);
    }

    private static List<UIVertex> Vertices(Text text)
    {
        var list = new List<UIVertex>();
        var mesh = text.mesh;
        for (int i = 0; i < mesh.currentVertCount; i++) list.Add(mesh.GetUIVertex(i));
        return list;
    }

    // The same sum the effect does: t first, then the channel.
    private static byte Grey(float y, float low, float high) => (byte)(255 * ((y - low) / (high - low)));

    [Fact]
    public void One_line_runs_from_black_at_its_lowest_point_to_white_at_its_highest()
    {
        var (text, _) = Label("Tag");
        var v = Vertices(text);
        // The gradient spans the real extent of the vertices and not the label's 800 by 400 box,
        // so the expected greys start from the lowest and highest vertex.
        float low = v.Min(p => p.position.Y), high = v.Max(p => p.position.Y);
        Assert.All(v, p =>
        {
            byte g = Grey(p.position.Y, low, high);
            Assert.Equal(new Color32(g, g, g, 255), p.color);
        });
        Assert.Contains(v, p => p.color == Color32.white);
        Assert.Contains(v, p => p.color == Color32.black);

        // "T" is a capital, "a" an x-height letter: the short glyph's top is darker than the tall one's.
        Color32 TopOf(int glyph) => v[glyph * 4 + 1].color;
        Assert.Equal(Color32.white, TopOf(0));
        Assert.True(TopOf(1).r < TopOf(0).r, $"the top of 'a' ({TopOf(1).r}) darker than the top of 'T' ({TopOf(0).r})");
        // The descender of "g" is the label's lowest point.
        Assert.Equal(Color32.black, v[2 * 4].color);
    }

    [Fact]
    public void Several_lines_share_one_gradient_from_the_top_line_to_the_bottom_line()
    {
        var (text, _) = Label("AB\nCD\nEF");
        var v = Vertices(text);
        // Line by line the glyph tops get darker: one gradient over the whole label, not one per line.
        byte TopOfLine(int line) => v[line * 8 + 1].color.r;
        Assert.Equal(255, TopOfLine(0));
        Assert.True(TopOfLine(0) > TopOfLine(1) && TopOfLine(1) > TopOfLine(2));
        Assert.Equal(0, v[2 * 8].color.r);
    }

    [Fact]
    public void Equal_colours_give_the_label_that_colour_throughout_alpha_included()
    {
        var (text, _) = Label("Jungle\nrun", e => e.topColor = e.bottomColor = Blue);
        Assert.All(Vertices(text), p => Assert.Equal(Blue, p.color));
    }

    [Fact]
    public void Every_other_part_of_a_vertex_is_left_as_the_label_built_it()
    {
        var (text, effect) = Label("Canopy", e => { e.topColor = Red; e.bottomColor = Blue; });
        // The tinted vertices are copied before the effect goes off, because the next layout
        // rebuilds the label's mesh in plain colour.
        var tinted = Vertices(text);
        effect.enabled = false;
        UISystem.UpdateLayout();
        var plain = Vertices(text);

        Assert.Equal(plain.Count, tinted.Count);
        for (int i = 0; i < plain.Count; i++)
        {
            Assert.Equal(plain[i].position, tinted[i].position);
            Assert.Equal(plain[i].uv0, tinted[i].uv0);
            // Switched off, the label's own colour is back.
            Assert.Equal((Color32)Color.red, plain[i].color);
        }
    }

    [Fact]
    public void A_mesh_at_one_height_takes_the_blend_halfway()
    {
        // Halfway between the two colours lie 127.5, 177.5, 227.5 and 127.5. The expected bytes
        // 127, 177, 227 and 127 show that the fraction is cut off, not rounded.
        var (_, effect) = Label("", e => { e.topColor = Color32.white; e.bottomColor = new Color32(0, 100, 200, 0); });
        var flat = new UIVertexHelper();
        // All three vertices share the height 7, so highest minus lowest is zero and the usual
        // division has no usable result. The fixed blend takes its place.
        for (int i = 0; i < 3; i++) flat.AddVert(new UIVertex(new Vector3(i * 10f, 7f, 0f), Red, Vector2.Zero));
        flat.AddTriangle(0, 1, 2);

        effect.ModifyMesh(flat);

        for (int i = 0; i < 3; i++) Assert.Equal(new Color32(127, 177, 227, 127), flat.GetUIVertex(i).color);
        Assert.Equal(0.5f, GraidentTextEffect.FlatMeshBlend);
    }

    [Fact]
    public void Switched_off_or_on_an_empty_mesh_it_changes_nothing()
    {
        var (_, effect) = Label("");
        var empty = new UIVertexHelper();
        effect.ModifyMesh(empty);
        Assert.Equal(0, empty.currentVertCount);

        var mesh = new UIVertexHelper();
        // This quad is 10 units high, so a working effect would recolour it. Red corners
        // afterwards prove that the disabled effect returned early.
        mesh.AddQuad(new UIVertex(new Vector3(0, 0, 0), Red, Vector2.Zero), new UIVertex(new Vector3(0, 10, 0), Red, Vector2.Zero),
            new UIVertex(new Vector3(10, 10, 0), Red, Vector2.Zero), new UIVertex(new Vector3(10, 0, 0), Red, Vector2.Zero));
        effect.enabled = false;
        effect.ModifyMesh(mesh);
        for (int i = 0; i < 4; i++) Assert.Equal(Red, mesh.GetUIVertex(i).color);
    }
}
