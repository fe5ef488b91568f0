/*
 * Checks how canvases and elements turn into screen rectangles and a draw list. Each test builds a
 * small hierarchy through UIFixture, runs one layout pass for a chosen screen size, and then reads
 * screenRect, scaleFactor or UISystem.graphics, which hold the results of that pass. Screen
 * coordinates start at the bottom left with y going up, and the canvases work from a 1280×720
 * reference, so on a screen of that size one canvas unit is one pixel.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

public class LayoutTests : EngineTest
{
    private static void Layout(int width, int height)
    {
        // The size goes in first, because this UpdateLayout call is given none and the canvas
        // scale depends on it.
        Input.SetScreenSize(width, height);
        UISystem.UpdateLayout();
    }

    /// <summary>
    /// Columns are anchor min, anchor max, pivot, size delta, position and the expected rectangle
    /// at 1280×720. In the second row the anchor is (1280, 720), the position moves the pivot to
    /// (1260, 710), and a top-right pivot puts the lower left corner at (1060, 610). Where the
    /// anchors lie apart, the size delta is added to the span between them: 1280 - 20 = 1260 wide
    /// in the stretched row.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchors => new()
    {
        // centred 200×100 at the screen's centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(540, 310, 200, 100) },
        // anchored to the top-right corner, pivot there, moved 20 left and 10 down
        { new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -10), new Rect(1060, 610, 200, 100) },
        // bottom-left corner with a bottom-left pivot
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 40), new(10, 5), new Rect(10, 5, 50, 40) },
        // full stretch inset by 10 on each side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero, new Rect(10, 10, 1260, 700) },
        // a bar across the top: stretched horizontally, 60 high
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 60), Vector2.Zero, new Rect(0, 660, 1280, 60) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_size_and_position_place_the_element(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var canvas = UIFixture.MakeCanvas();
        var e = UIFixture.Add<Image>(canvas.sceneObject, "e", aMin, aMax, pivot, size, pos);
        Layout(1280, 720);
        AssertRect(expected, e.screenRect);
    }

    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio. Between them the blend is by
    /// ratio, not by sum: at 2560×360 the ratios 2 and 0.5 meet at 1, where a plain average would
    /// give 1.25.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1280, 360, 1f, 0.5f)]     // by height: half the height, half the scale
    [InlineData(1280, 360, 0f, 1f)]       // by width: the width is the reference's
    [InlineData(2560, 360, 0.5f, 1f)]     // twice as wide, half as high: they even out
    public void The_canvas_scales_its_reference_resolution_to_the_screen(int w, int h, float match, float expectedScale)
    {
        var canvas = UIFixture.MakeCanvas();
        canvas.matchWidthOrHeight = match;
        var e = UIFixture.AddCentred<Image>(canvas.sceneObject, "e", new Vector2(100, 50));
        Layout(w, h);
        Assert.Equal(expectedScale, canvas.scaleFactor, 4);
        AssertRect(new Rect(w / 2f - 50 * expectedScale, h / 2f - 25 * expectedScale, 100 * expectedScale, 50 * expectedScale), e.screenRect);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios. At 500×720 they are 0.39 and 1, so 0.39 wins; at
    /// 2560×720 they are 2 and 1, so the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(500, 720, 500f / 1280f)]    // a narrow window: the width decides
    [InlineData(2560, 720, 1f)]             // a wide one: the height decides
    [InlineData(1280, 720, 1f)]
    public void An_expanding_canvas_keeps_the_whole_reference_on_screen(int w, int h, float expectedScale)
    {
        var canvas = UIFixture.MakeCanvas();
        canvas.scaleMode = CanvasScaleMode.Expand;
        // A box in the reference's top-left corner, the way a score board sits.
        var corner = UIFixture.Add<Image>(canvas.sceneObject, "corner", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(260, 100), new Vector2(20, -20));
        // Nearly as wide as the reference, so a scale picked from the wrong axis shows: at 500
        // pixels it becomes 1200 × 0.39 = 469 wide and fits, while at scale 1 it would run off
        // both sides.
        var wide = UIFixture.AddCentred<Image>(canvas.sceneObject, "title", new Vector2(1200, 100));
        Layout(w, h);
        Assert.Equal(expectedScale, canvas.scaleFactor, 4);
        foreach (var e in new Image[] { corner, wide })
        {
            var r = e.screenRect;
            Assert.True(r.xMin >= -0.01f && r.xMax <= w + 0.01f && r.yMin >= -0.01f && r.yMax <= h + 0.01f, $"{e.sceneObject.name} at {r} is cut off on a {w}x{h} screen");
        }
    }

    [Fact]
    public void A_child_is_placed_inside_its_parent_and_scales_with_it()
    {
        var canvas = UIFixture.MakeCanvas();
        var panel = UIFixture.AddCentred<Image>(canvas.sceneObject, "panel", new Vector2(400, 200), new Vector2(100, 0));
        var child = UIFixture.Add<Image>(panel.sceneObject, "corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 20), new Vector2(10, 10));
        Layout(1280, 720);
        // panel spans x 540..940, y 260..460
        AssertRect(new Rect(550, 270, 40, 20), child.screenRect);

        // A dialog scaled to half around its centre takes its children with it.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // The rectangles come from a layout pass, so the new scale needs another one. The panel's
        // centre (740, 360) stays put while its size halves to 200×100. The child's inset of 10
        // halves too, giving 640 + 5 = 645 and 310 + 5 = 315.
        Layout(1280, 720);
        AssertRect(new Rect(640, 310, 200, 100), panel.screenRect);
        AssertRect(new Rect(645, 315, 20, 10), child.screenRect);
    }

    [Fact]
    public void A_grouping_object_without_an_element_passes_its_parents_rectangle_on()
    {
        var canvas = UIFixture.MakeCanvas();
        // The group has only a transform. Its child, anchored at the bottom left, still finds the
        // canvas rectangle, shifted by the group's local position, and so lands at (30, -20).
        var group = SceneObject.CreateChild(canvas.sceneObject, "group", new Vector3(30, -20, 0));
        var e = UIFixture.Add<Image>(group, "e", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        Layout(1280, 720);
        AssertRect(new Rect(30, -20, 10, 10), e.screenRect);
    }

    [Fact]
    public void Draw_order_is_hierarchy_order_within_a_canvas_and_sort_order_between_canvases()
    {
        var top = UIFixture.MakeCanvas("top", sortOrder: 5);
        var bottom = UIFixture.MakeCanvas("bottom", sortOrder: -1);
        var a = UIFixture.AddCentred<Image>(top.sceneObject, "a", new Vector2(10, 10));
        var a1 = UIFixture.AddCentred<Image>(a.sceneObject, "a1", new Vector2(10, 10));
        var b = UIFixture.AddCentred<Image>(top.sceneObject, "b", new Vector2(10, 10));
        var c = UIFixture.AddCentred<Image>(bottom.sceneObject, "c", new Vector2(10, 10));
        var hidden = UIFixture.AddCentred<Image>(top.sceneObject, "hidden", new Vector2(10, 10));
        hidden.sceneObject.SetActive(false);
        var off = UIFixture.AddCentred<Image>(top.sceneObject, "off", new Vector2(10, 10));
        off.enabled = false;

        Layout(1280, 720);

        // The canvas with sort order -1 comes first although it was made second. Inside the other
        // one a parent precedes its child, and the child precedes the parent's next sibling, so a1
        // comes before b. The inactive and the disabled image are both left out.
        Assert.Equal(new[] { "c", "a", "a1", "b" }, UISystem.graphics.Select(g => g.name));
        Assert.False(hidden.isLaidOut);
        Assert.True(off.isLaidOut);   // a switched-off image is not drawn, but it is still placed
    }

    /// <summary>
    /// Compares field by field to three decimals, as scaled rectangles carry float rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
