using System.Diagnostics;
using System.Globalization;

namespace Canopy.App;

/// <summary>
/// Frame timings of a run, printed at its end with --stats: percentiles of the frame's work, the worst
/// frame, the interval between frames, bytes allocated a frame, garbage collections and peak memory.
/// The record keeps its frames in blocks of a fixed size; the bytes those blocks take are left out of
/// the allocation figure, so measuring does not show up as the game allocating. Each frame also
/// notes what was on screen (<see cref="FrameScreen"/>), and the figures are printed again per screen,
/// since a run's whole figures mix the menu, the run and the shop.
/// </summary>
internal sealed class FrameStats
{
    internal readonly record struct Frame(double Busy, double Tick, double World, double Ui, int Shapes, int Drawn, long Allocated, long StartTicks,
        FrameScreen Screen = FrameScreen.Other);

    private const int BlockSize = 1 << 14;
    private readonly List<Frame[]> _blocks = new();
    private int _count;
    private long _ownBytes;
    private readonly int[] _collectionsAtStart = new int[3];

    /// <summary>Off unless --stats asked for it: a long session should not keep a record of every frame.</summary>
    public bool enabled;

    public FrameStats()
    {
        for (int g = 0; g < 3; g++) _collectionsAtStart[g] = GC.CollectionCount(g);
    }

    public int Count => _count;

    public void AddFrame(double busyMs, double tickMs, double worldMs, double uiMs, int shapes, int drawn, FrameScreen screen = FrameScreen.Other)
    {
        if (!enabled) return;
        int block = _count / BlockSize, slot = _count % BlockSize;
        if (block == _blocks.Count)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _blocks.Add(new Frame[BlockSize]);
            _ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _blocks[block][slot] = new Frame(busyMs, tickMs, worldMs, uiMs, shapes, drawn,
            GC.GetAllocatedBytesForCurrentThread() - _ownBytes, Stopwatch.GetTimestamp(), screen);
        _count++;
    }

    internal Frame this[int i] => _blocks[i / BlockSize][i % BlockSize];

    /// <summary>The value below which the given share of the sorted values lie (nearest rank).</summary>
    internal static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public void Print(string mode, double wallSeconds)
    {
        int n = _count;
        if (n == 0) return;
        // The first frames build the scene and warm up the JIT: leave them out of the figures.
        int first = Math.Min(n / 10, 30);
        int steady = n - first;
        var busy = new double[steady];
        var interval = new double[Math.Max(0, steady - 1)];
        double tick = 0, world = 0, ui = 0, shapes = 0, drawn = 0;
        for (int i = 0; i < steady; i++)
        {
            var f = this[first + i];
            busy[i] = f.Busy;
            tick += f.Tick; world += f.World; ui += f.Ui; shapes += f.Shapes; drawn += f.Drawn;
            if (i > 0) interval[i - 1] = Stopwatch.GetElapsedTime(this[first + i - 1].StartTicks, f.StartTicks).TotalMilliseconds;
        }
        tick /= steady; world /= steady; ui /= steady; shapes /= steady; drawn /= steady;
        double avg = busy.Average();
        Array.Sort(busy);
        Array.Sort(interval);
        double allocated = steady > 1 ? (this[n - 1].Allocated - this[first].Allocated) / (double)(steady - 1) : 0;
        var gcs = new int[3];
        for (int g = 0; g < 3; g++) gcs[g] = GC.CollectionCount(g) - _collectionsAtStart[g];
        double peakMb = PeakMemoryBytes() / (1024.0 * 1024.0);

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stats ({0}): {1} frames in {2:0.0} s; frame work {3:0.00} ms average, p50 {4:0.00}, p95 {5:0.00}, p99 {6:0.00}, worst {7:0.00} ms (= {8:0} fps possible); " +
            "frame interval p50 {9:0.00}, p99 {10:0.00}, worst {11:0.00} ms; " +
            "engine {12:0.00} ms, world {13:0.00} ms, interface {14:0.00} ms, presenting {15:0.00} ms a frame; {16:0} shapes listed, {17:0} drawn a frame on average; " +
            "{18:0} bytes allocated a frame; collections {19}/{20}/{21} (gen 0/1/2); peak memory {22:0} MB",
            mode, n, wallSeconds, avg, Percentile(busy, 0.5), Percentile(busy, 0.95), Percentile(busy, 0.99), busy[^1],
            1000.0 / Math.Max(avg, 1e-3),
            Percentile(interval, 0.5), Percentile(interval, 0.99), interval.Length > 0 ? interval[^1] : 0,
            tick, world, ui, Math.Max(0, avg - tick - world - ui), shapes, drawn,
            allocated, gcs[0], gcs[1], gcs[2], peakMb));
        for (var screen = FrameScreen.Menu; screen <= FrameScreen.Shop; screen++) PrintScreen(mode, first, screen);
    }

    /// <summary>The steady frames spent on one screen, when there were enough of them to say something.</summary>
    private void PrintScreen(string mode, int first, FrameScreen screen)
    {
        var busy = new List<double>();
        double tick = 0, world = 0, ui = 0;
        for (int i = first; i < _count; i++)
        {
            var f = this[i];
            if (f.Screen != screen) continue;
            busy.Add(f.Busy);
            tick += f.Tick; world += f.World; ui += f.Ui;
        }
        int n = busy.Count;
        if (n < 30) return;
        busy.Sort();
        var sorted = busy.ToArray();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stats ({0}, {1}): {2} frames; frame work p50 {3:0.00}, p95 {4:0.00}, p99 {5:0.00}, worst {6:0.00} ms; engine {7:0.00} ms, world {8:0.00} ms, interface {9:0.00} ms a frame",
            mode, screen.ToString().ToLowerInvariant(), n, Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1],
            tick / n, world / n, ui / n));
    }

    /// <summary>The process's peak resident memory: the kernel's high-water mark where there is one.</summary>
    private static long PeakMemoryBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    return kb * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}

/// <summary>What a frame showed, for the per-screen figures.</summary>
internal enum FrameScreen : byte { Other, Menu, Run, Shop }
