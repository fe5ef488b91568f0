namespace Canopy.App.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Percentiles_take_the_nearest_rank(double share, double expected)
    {
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(sorted, share));
    }

    [Fact]
    public void The_records_own_blocks_do_not_count_as_bytes_the_game_allocated()
    {
        // Far more frames than one block holds, with nothing else allocating between them. A first record
        // of as many frames takes the JIT's tiering of this loop, which shows on this thread, out of the one measured.
        const int frames = 40_000;
        var warm = new FrameStats { enabled = true };
        for (int i = 0; i < frames; i++) warm.AddFrame(1, 1, 0, 0, 0, 0);
        var stats = new FrameStats { enabled = true };
        for (int i = 0; i < frames; i++) stats.AddFrame(1, 1, 0, 0, 0, 0);
        Assert.Equal(frames, stats.Count);
        // From well after the warm-up (the JIT's own work shows on this thread) across the start of a new block.
        Assert.Equal(0, stats[frames - 1].Allocated - stats[20_000].Allocated);
    }

    [Fact]
    public void Each_screen_gets_its_own_figures_when_it_was_shown_long_enough()
    {
        var stats = new FrameStats { enabled = true };
        // The first 30 frames are the warm-up and are left out of every line.
        for (int i = 0; i < 30; i++) stats.AddFrame(50, 1, 0, 0, 0, 0, FrameScreen.Other);
        for (int i = 0; i < 100; i++) stats.AddFrame(2, 1, 0.5, 0.25, 0, 0, FrameScreen.Menu);
        for (int i = 0; i < 100; i++) stats.AddFrame(i < 98 ? 6 : 40, 1, 2, 3, 0, 0, FrameScreen.Shop);
        for (int i = 0; i < 10; i++) stats.AddFrame(9, 1, 0, 0, 0, 0, FrameScreen.Run);

        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        try { stats.Print("window", 4.0); }
        finally { Console.SetOut(console); }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal(3, lines.Length);
        Assert.StartsWith("stats (window): 240 frames", lines[0]);
        Assert.Equal("stats (window, menu): 100 frames; frame work p50 2.00, p95 2.00, p99 2.00, worst 2.00 ms; engine 1.00 ms, world 0.50 ms, interface 0.25 ms a frame", lines[1]);
        // Two slow frames of a hundred: the p99 is the slow one.
        Assert.Equal("stats (window, shop): 100 frames; frame work p50 6.00, p95 6.00, p99 40.00, worst 40.00 ms; engine 1.00 ms, world 2.00 ms, interface 3.00 ms a frame", lines[2]);
    }
}
