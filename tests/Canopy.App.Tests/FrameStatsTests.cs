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
        var stats = new FrameStats { enabled = true };
        // Far more frames than one block holds, with nothing else allocating between them.
        const int frames = 40_000;
        for (int i = 0; i < frames; i++) stats.AddFrame(1, 1, 0, 0, 0, 0);
        Assert.Equal(frames, stats.count);
        // From well after the warm-up (the JIT's own work shows on this thread) across the start of a new block.
        Assert.Equal(0, stats[frames - 1].allocated - stats[20_000].allocated);
    }
}
