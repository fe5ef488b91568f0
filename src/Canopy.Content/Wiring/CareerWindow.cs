using System.Globalization;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The career as a picture, opened from the opening screen: the last runs as a chart (a bar for each
/// run's score, a dot for its coins, the best run marked), the daily bests by date and the totals,
/// read from the career file each time the window opens; the back key closes it.
/// </summary>
public sealed class CareerWindow : MenuWindowBehaviour
{
    public const string NoRunsText = "No runs yet: your runs show here once they end.";

    public TweenPosition? slide;
    /// <summary>The chart's height in canvas units: a bar of the best score is this tall.</summary>
    public float chartHeight = 260f;
    /// <summary>One bar and one coin dot per kept run, in run order; the extra ones are hidden.</summary>
    public Image[] bars = Array.Empty<Image>();
    public Image[] coinDots = Array.Empty<Image>();
    public Image? bestMarker;
    public Text? bestLabel;
    public Text? chartNote;
    /// <summary>Rows of the daily bests, newest first.</summary>
    public Text[] dayRows = Array.Empty<Text>();
    public Text? totals;

    /// <summary>The runs the chart shows, as it last read them.</summary>
    [Runtime] public List<RunEntry> shown = new();

    protected override void OnCreate()
    {
        if (holder.IsAlive()) holder!.SetActive(false);
    }

    protected override void Fill() => Refresh();

    protected override void Shown()
    {
        if (!slide.IsAlive()) return;
        slide!.ResetToBeginning();
        slide.PlayForward();
    }

    /// <summary>Reads the career file and lays out the chart, the days and the totals.</summary>
    public void Refresh()
    {
        shown = CareerRecords.Runs();
        int maxScore = 1, maxCoins = 1, best = -1;
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].score > maxScore) maxScore = shown[i].score;
            if (shown[i].coins > maxCoins) maxCoins = shown[i].coins;
            if (best < 0 || shown[i].score > shown[best].score) best = i;
        }
        for (int i = 0; i < bars.Length; i++)
        {
            bool used = i < shown.Count;
            bars[i].sceneObject.SetActive(used);
            coinDots[i].sceneObject.SetActive(used);
            if (!used) continue;
            var run = shown[i];
            float h = BarHeight(run.score, maxScore);
            var size = bars[i].sizeDelta;
            bars[i].sizeDelta = new System.Numerics.Vector2(size.X, h);
            // A daily run's bar in the sun's colour, a run of a seed in leaf green; the best in cream.
            bars[i].color = i == best ? UIKit.Cream : run.day > 0 ? UIKit.Sun : UIKit.Leaf;
            var dot = coinDots[i];
            dot.anchoredPosition = new System.Numerics.Vector2(dot.anchoredPosition.X, BarHeight(Math.Max(0, run.coins), maxCoins));
        }
        if (bestMarker.IsAlive())
        {
            bestMarker!.sceneObject.SetActive(best >= 0);
            if (best >= 0)
            {
                var bar = bars[best];
                bestMarker.anchoredPosition = new System.Numerics.Vector2(bar.anchoredPosition.X, bar.sizeDelta.Y + 16f);
            }
        }
        if (bestLabel.IsAlive()) bestLabel!.text = best >= 0 ? string.Create(CultureInfo.InvariantCulture, $"TOP RUN {shown[best].score}") : "";
        if (chartNote.IsAlive())
            chartNote!.text = shown.Count == 0 ? NoRunsText
                : string.Create(CultureInfo.InvariantCulture, $"LAST {shown.Count} RUNS   bars: score (daily runs in gold)   dots: coins, up to {maxCoins}");

        var days = CareerRecords.DailyBests();
        for (int i = 0; i < dayRows.Length; i++)
        {
            int d = days.Count - 1 - i;
            dayRows[i].text = d < 0 ? (i == 0 ? "No daily runs yet" : "")
                : string.Create(CultureInfo.InvariantCulture, $"{CareerRecords.DateOf(days[d].day)}   {days[d].best}   {days[d].metres} m");
        }
        if (totals.IsAlive())
            totals!.text = string.Create(CultureInfo.InvariantCulture,
                $"TOTAL SCORE {KeyValueStore.GetInt(StoredKeys.TotalScore)}   TOTAL COINS {KeyValueStore.GetInt(StoredKeys.TotalCoins)}   BEST {KeyValueStore.GetInt(StoredKeys.HighScore)}");
    }

    /// <summary>How tall a value's bar stands: in proportion to the highest, at least a sliver so a run of 0 still shows.</summary>
    public float BarHeight(int value, int max) => Math.Max(2f, chartHeight * Math.Max(0, value) / Math.Max(1, max));
}
