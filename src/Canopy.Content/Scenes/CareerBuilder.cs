/*
 * Builds the career window once, as empty interface parts, and hands them to a CareerWindow
 * component that works on them from then on. Build first makes the opening button in the menu,
 * then the window under the canvas, then the chart, the day rows and the totals band inside it.
 * Labels start blank and bars almost flat, because no record is read here; only the number of kept
 * runs shapes the layout. The component's fields are filled last, once the parts they point to
 * exist.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>The CAREER button beside DAILY and its window: the chart of the last runs, the daily bests, the totals.</summary>
public static class CareerBuilder
{
    public const string RootName = "Career";

    /// <summary>
    /// Sizes tie together: the chart's box is 664 wide around x -150 and ends at 182, while the
    /// daily box, 290 wide around 332, starts at 187. Widening either one needs new offsets.
    /// </summary>
    private const float WindowWidth = 1000f, WindowHeight = 640f;
    private const float ChartWidth = 640f, ChartHeight = 300f;
    private const int DayRows = 8;

    public static CareerWindow Build(SceneObject canvas, SceneObject menu)
    {
        // Shares anchor, height and size with DAILY, mirrored at 120 against -120: two 210-wide
        // buttons leave a gap of 30 between them.
        var open = Button(menu, "CareerButton", "CAREER", anchor: new Vector2(0.5f, 0.2f), size: new Vector2(210, 72), offset: new Vector2(120, 104),
            face: Bark, captionColor: Cream, fontSize: 36);

        var root = SceneObject.CreateChild(canvas, RootName);
        var career = root.AddComponent<CareerWindow>();
        var (holder, window, slide, close) = Window(root, "CareerWindow", "CAREER", new Vector2(WindowWidth, WindowHeight), "CloseCareerButton");
        close.onClick.AddStored(career, nameof(CareerWindow.close));

        // The chart: bars standing on its floor, one slot per kept run, oldest on the left.
        var chart = Box(window, "Chart", anchor: Middle, size: new Vector2(ChartWidth + 24, ChartHeight + 70), offset: new Vector2(-150, 10), color: Shade, corner: 20).sceneObject;
        var floor = Element<Image>(chart, "floor", anchor: new Vector2(0.5f, 0f), size: new Vector2(ChartWidth, 3), offset: new Vector2(0, 24), pivot: new Vector2(0.5f, 0f));
        floor.color = Cream;
        // An invisible frame giving bars, dots and marker one origin at its lower left corner. Its
        // offset of 27 is the floor's 24 plus its thickness of 3, so bars stand on the floor's top
        // edge.
        var plot = Element<Image>(chart, "plot", anchor: new Vector2(0.5f, 0f), size: new Vector2(ChartWidth, ChartHeight), offset: new Vector2(0, 27), pivot: new Vector2(0.5f, 0f));
        plot.color = Color.clear;
        plot.raycastTarget = false;
        float slot = ChartWidth / CareerRecords.MaxRuns;
        var bars = new Image[CareerRecords.MaxRuns];
        var dots = new Image[CareerRecords.MaxRuns];
        for (int i = 0; i < bars.Length; i++)
        {
            // The slot's centre, not its edge: with slots 32 wide, the first two bars would stand
            // at 16 and 48. Bar and dot of one index share this x, so the two arrays must stay
            // equally long and in the same order.
            float x = slot * (i + 0.5f);
            // The pivot at the bottom centre makes a change of height grow the bar upwards from
            // the floor.
            bars[i] = Element<Image>(plot.sceneObject, "bar" + i, anchor: Vector2.Zero, size: new Vector2(slot * 0.72f, 2), offset: new Vector2(x, 0), pivot: new Vector2(0.5f, 0f));
            bars[i].raycastTarget = false;
            dots[i] = Element<Image>(plot.sceneObject, "coins" + i, anchor: Vector2.Zero, size: new Vector2(6, 6), offset: new Vector2(x, 0), pivot: new Vector2(0.5f, 0.5f));
            dots[i].color = new Color(1f, 0.55f, 0.2f, 1f);
            dots[i].shape = ImageShape.Circle;
            dots[i].raycastTarget = false;
        }
        var marker = Element<Image>(plot.sceneObject, "bestMarker", anchor: Vector2.Zero, size: new Vector2(14, 14), offset: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        marker.color = Sun;
        marker.shape = ImageShape.Circle;
        marker.raycastTarget = false;
        var bestLabel = Label(chart, "best", "", anchor: new Vector2(0f, 1f), size: new Vector2(300, 34), offset: new Vector2(168, -22), fontSize: 26, color: Sun, alignment: TextAnchor.MiddleLeft);
        var note = Label(chart, "note", "", anchor: new Vector2(0.5f, 0f), size: new Vector2(ChartWidth, 22), offset: new Vector2(0, 10), fontSize: 16, color: Cream);

        // The daily bests, newest first, beside the chart.
        var daysBox = Box(window, "DailyBests", anchor: Middle, size: new Vector2(290, ChartHeight + 70), offset: new Vector2(332, 10), color: Shade, corner: 20).sceneObject;
        Label(daysBox, "caption", "DAILY BESTS", anchor: new Vector2(0.5f, 1f), size: new Vector2(270, 34), offset: new Vector2(0, -24), fontSize: 26, color: Sun);
        // Row i hangs at -66 - 36i, so the eighth is at -318 in a box 370 tall; more rows need a
        // taller box or a smaller step.
        var rows = new Text[DayRows];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = Label(daysBox, "day" + i, "", anchor: new Vector2(0.5f, 1f), size: new Vector2(270, 30), offset: new Vector2(0, -66 - i * 36), fontSize: 20, color: Cream, alignment: TextAnchor.MiddleLeft);

        var totalsBand = Box(window, "Totals", anchor: new Vector2(0.5f, 0f), size: new Vector2(WindowWidth - 60, 56), offset: new Vector2(0, 52), color: Shade, corner: 24).sceneObject;
        var totals = Label(totalsBand, "totals", "", anchor: Middle, size: new Vector2(WindowWidth - 80, 48), offset: Vector2.Zero, fontSize: 26, color: Cream);

        career.holder = holder;
        career.slide = slide;
        // 20 less than the plot, that is 280: a 14-high marker centred there reaches 287 and stays
        // inside the 300.
        career.chartHeight = ChartHeight - 20f;
        career.bars = bars;
        career.coinDots = dots;
        career.bestMarker = marker;
        career.bestLabel = bestLabel;
        career.chartNote = note;
        career.dayRows = rows;
        career.totals = totals;
        open.onClick.AddStored(career, nameof(CareerWindow.open));
        return career;
    }
}
