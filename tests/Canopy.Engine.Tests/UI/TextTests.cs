using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

public class TextTests : EngineTest
{
    private readonly Canvas _canvas;

    // Built after the base constructor has started a fresh host.
    public TextTests() => _canvas = UIFixture.MakeCanvas();

    private Text MakeLabel(string content, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = UIFixture.AddCentred<Text>(_canvas.sceneObject, "label", size);
        text.text = content;
        // The expected sizes below rest on this: glyph measures are fractions of the font size,
        // and a line is 20 units high.
        text.fontSize = 20;
        text.alignment = alignment;
        UISystem.UpdateLayout(1280, 720);
        return text;
    }

    /// <summary>
    /// Reading the mesh is what makes a stale text rebuild, so some tests call this only for that
    /// effect and drop the list.
    /// </summary>
    private static List<UIVertex> Vertices(Text t)
    {
        var list = new List<UIVertex>();
        foreach (var v in t.mesh.vertices) list.Add(v);
        return list;
    }

    [Fact]
    public void Each_visible_glyph_is_one_quad_coloured_by_its_markup()
    {
        var t = MakeLabel("<color=red>AB</color> C", new Vector2(400, 50));
        t.color = Color.white;
        var v = Vertices(t);
        Assert.Equal("AB C", t.visibleText.ToString());
        Assert.Equal(12, v.Count);   // A, B, C; the space has no quad
        // Two triangles for each of the three quads: 3 × 6 = 18 indices.
        Assert.Equal(18, t.mesh.currentIndexCount);
        Assert.All(v.Take(8), x => Assert.Equal(new Color32(255, 0, 0, 255), x.color));
        // Only the marked part is red; C, outside the tag, takes the label's own colour.
        Assert.All(v.Skip(8), x => Assert.Equal(Color32.white, x.color));
    }

    [Fact]
    public void Long_text_wraps_at_spaces_within_the_width_and_keeps_newlines()
    {
        var t = MakeLabel("aaaa cccc eeee\nnn", new Vector2(115, 200));
        // Each word of four x-height letters is 4 × 0.55 × 20 = 44 wide: two fit in 115 with the space.
        var rows = Vertices(t).Select(x => MathF.Round(x.position.Y)).Distinct().Count();
        Assert.Equal(3 * 2, rows);   // three lines, each with a bottom and a top height
        Assert.True(t.preferredWidth <= 115f);
        Assert.Equal(3 * 20f, t.preferredHeight, 3);
    }

    /// <summary>
    /// The rectangle runs from -200 to 200 and from -25 to 25. Centred, the text starts at -22 / 2
    /// = -11 with its line top at 20 / 2 = 10; at the lower right it starts at 200 - 22 = 178 with
    /// its top at -25 + 20 = -5.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f, 25f)]
    [InlineData(TextAnchor.MiddleCenter, -11f, 10f)]
    [InlineData(TextAnchor.LowerRight, 178f, -5f)]
    public void Alignment_places_the_text_in_its_rectangle(TextAnchor alignment, float expectedLeft, float expectedLineTop)
    {
        // "xx" is 22 wide and one 20-unit line high in a 400×50 rectangle around its centre.
        var t = MakeLabel("xx", new Vector2(400, 50), alignment);
        var v = Vertices(t);
        // A quad hugs the glyph's ink, not its line box. Taking off the left offset and adding the
        // gap above the glyph, both scaled by the font size, gives the edges that alignment works
        // with.
        float left = v.Min(x => x.position.X) - BuiltinFont.Instance.GetGlyph('x').offsetX * 20f;
        float top = v.Max(x => x.position.Y) + BuiltinFont.Instance.GetGlyph('x').top * 20f;
        Assert.Equal(expectedLeft, left, 2);
        Assert.Equal(expectedLineTop, top, 2);
    }

    [Fact]
    public void Modifiers_run_on_each_rebuild_only_and_may_recolour_vertices()
    {
        var t = MakeLabel("Hop", new Vector2(200, 40));
        var gradient = t.sceneObject.AddComponent<TopWhiteBottomBlack>();
        UISystem.UpdateLayout(1280, 720);
        EngineHost.RunFrames(5);
        // Built when first read (as the renderer reads it), then kept while nothing changes.
        var v = Vertices(t);
        Vertices(t);
        Assert.Equal(1, gradient.calls);

        float high = v.Max(x => x.position.Y), low = v.Min(x => x.position.Y);
        Assert.All(v.Where(x => x.position.Y == high), x => Assert.Equal(Color32.white, x.color));
        Assert.All(v.Where(x => x.position.Y == low), x => Assert.Equal(Color32.black, x.color));
        // "o" and "p" are short at the top: their tops are below the label's highest point.
        Assert.Contains(v, x => x.position.Y < high && x.position.Y > low);

        t.text = "Jump";
        EngineHost.Step();
        Vertices(t);
        Assert.Equal(2, gradient.calls);

        gradient.enabled = false;
        EngineHost.Step();
        Vertices(t);
        Assert.Equal(2, gradient.calls);
        // A call count still at 2 could also mean the old mesh was kept. The lowest vertex no
        // longer being black shows that disabling the modifier caused a rebuild without it.
        Assert.NotEqual(Color32.black, Vertices(t).First(x => x.position.Y == Vertices(t).Min(y => y.position.Y)).color);
    }

    [Fact]
    public void A_failing_modifier_is_logged_and_the_text_still_has_its_mesh()
    {
        var t = MakeLabel("ok", new Vector2(200, 40));
        t.sceneObject.AddComponent<Throwing>();
        UISystem.UpdateLayout(1280, 720);
        // Two glyphs of four vertices each. This read comes before the log check because the
        // modifier runs, and throws, during the build.
        Assert.Equal(8, t.mesh.currentVertCount);
        Assert.Single(log.Errors);
    }

    // (text, rectangle, wraps, what the larger size comes to at 1.5 times: full, none, or between)
    public static TheoryData<string, float, float, bool, string> LargerTextCases => new()
    {
        { "PLAY", 400, 60, true, "full" },                 // room all round
        { "PLAY", 400, 26, true, "between" },              // the height stops it
        { "A long line of words here", 260, 40, false, "between" },   // the width stops a line that may not wrap
        { "A long line of words here", 260, 80, true, "full" },       // wrapped onto more lines, it fits the height
        { "A long line of words here", 10, 10, true, "none" },        // no room even at its own size: it never shrinks
    };

    [Theory]
    [MemberData(nameof(LargerTextCases))]
    public void Larger_text_grows_a_label_as_far_as_its_rectangle_holds_it(string content, float width, float height, bool wrap, string growth)
    {
        var t = MakeLabel(content, new Vector2(width, height));
        t.wrap = wrap;
        Assert.Equal(20f, t.drawnFontSize);

        Text.sizeScale = 1.5f;
        float size = t.drawnFontSize;
        switch (growth)
        {
            case "full": Assert.Equal(30f, size, 0.01f); break;
            case "none": Assert.Equal(20f, size, 0.01f); break;
            default: Assert.InRange(size, 20.5f, 29.5f); break;
        }
        if (growth != "none")
            foreach (var v in t.mesh.vertices)
                Assert.InRange(v.position.X, t.rect.xMin - 0.5f, t.rect.xMax + 0.5f);

        Text.sizeScale = 1f;
        Assert.Equal(20f, t.drawnFontSize);
    }

    [Fact]
    public void An_unchanged_text_rebuilds_nothing_from_frame_to_frame()
    {
        var t = MakeLabel("Score 1234", new Vector2(300, 40));
        t.sceneObject.AddComponent<TopWhiteBottomBlack>();
        // A few frames first get one-time allocations out of the way, so the fifty passes below
        // can be held to exactly zero bytes on this thread.
        EngineHost.RunFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) UISystem.UpdateLayout(1280, 720);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private sealed class TopWhiteBottomBlack : Behaviour, ITextMeshModifier
    {
        public int calls;
        private readonly List<UIVertex> _stream = new();

        public void ModifyMesh(UIVertexHelper helper)
        {
            calls++;
            helper.GetUIVertexStream(_stream);
            // Needs at least one glyph, as Min and Max throw on an empty list, and two different
            // heights, as the blend divides by their difference. The lowest vertex gets 0 and
            // turns black, the highest gets 1 and turns white.
            float low = _stream.Min(v => v.position.Y), high = _stream.Max(v => v.position.Y);
            var v = new UIVertex();
            for (int i = 0; i < helper.currentVertCount; i++)
            {
                helper.PopulateUIVertex(ref v, i);
                v.color = Color32.Lerp(Color32.black, Color32.white, (v.position.Y - low) / (high - low));
                helper.SetUIVertex(v, i);
            }
        }
    }

    private sealed class Throwing : Behaviour, ITextMeshModifier
    {
        public void ModifyMesh(UIVertexHelper helper) => throw new InvalidOperationException("broken");
    }
}
