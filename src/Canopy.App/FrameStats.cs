using System.Globalization;

namespace Canopy.App;

/// <summary>Frame timings of a run, printed at its end with --stats.</summary>
internal sealed class FrameStats
{
    private readonly record struct Frame(double busy, double tick, double world, double ui, int shapes, int drawn, long allocated);

    private readonly List<Frame> _frames = new(1 << 14);

    /// <summary>Off unless --stats asked for it: a long session should not keep a record of every frame.</summary>
    public bool enabled;

    public void AddFrame(double busyMs, double tickMs, double worldMs, double uiMs, int shapes, int drawn)
    {
        if (enabled) _frames.Add(new Frame(busyMs, tickMs, worldMs, uiMs, shapes, drawn, GC.GetAllocatedBytesForCurrentThread()));
    }

    public void Print(string mode, double wallSeconds)
    {
        int n = _frames.Count;
        if (n == 0) return;
        // The first frames build the scene and warm up the JIT: leave them out of the figures.
        var steady = _frames.Skip(Math.Min(n / 10, 30)).ToArray();
        var busy = steady.Select(f => f.busy).OrderBy(x => x).ToArray();
        double avg = busy.Average();
        double p95 = busy[(int)Math.Min(busy.Length - 1, Math.Round(busy.Length * 0.95))];
        double allocated = steady.Length > 1 ? (steady[^1].allocated - steady[0].allocated) / (double)(steady.Length - 1) : 0;
        double tick = steady.Average(f => f.tick), world = steady.Average(f => f.world), ui = steady.Average(f => f.ui);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stats ({0}): {1} frames in {2:0.0} s; frame work {3:0.00} ms average, {4:0.00} ms at the 95th percentile (= {5:0} fps possible); " +
            "engine {6:0.00} ms, world {7:0.00} ms, interface {8:0.00} ms, presenting {9:0.00} ms a frame; {10:0} shapes listed, {11:0} drawn a frame on average; " +
            "{12:0} bytes allocated a frame",
            mode, n, wallSeconds, avg, p95, 1000.0 / Math.Max(avg, 1e-3), tick, world, ui, Math.Max(0, avg - tick - world - ui),
            steady.Average(f => f.shapes), steady.Average(f => f.drawn), allocated));
    }
}
