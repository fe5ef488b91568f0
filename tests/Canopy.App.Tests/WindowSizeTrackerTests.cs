/*
 * Drives a WindowSizeTracker with simulated 60 Hz frames to check when a window size is worth
 * saving. The tests pass in their own clock, so no real time elapses. Observe answers whether to
 * save now, Switching announces a fullscreen change, and Unsaved hands over a size still pending
 * at closing.
 */
using Canopy.App.Platform;

namespace Canopy.App.Tests;

public class WindowSizeTrackerTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Feeds one size per frame for <paramref name="seconds"/>; returns the sizes it decided to save.</summary>
    private static List<(int, int)> Feed(WindowSizeTracker tracker, ref double now, int width, int height, bool plain, double seconds)
    {
        var saved = new List<(int, int)>();
        // The clock is passed by reference, so successive calls continue one timeline.
        for (double end = now + seconds; now < end; now += Frame)
            if (tracker.Observe(width, height, plain, now)) saved.Add((width, height));
        return saved;
    }

    [Fact]
    public void A_drag_resize_is_saved_once_when_it_holds_still()
    {
        var tracker = new WindowSizeTracker(1280, 720);
        double now = 0;
        Assert.Empty(Feed(tracker, ref now, 1280, 720, true, 2));
        // A duration of one frame gives one observation per width, so no size in the drag holds
        // long enough to be saved.
        for (int w = 1000; w < 1100; w += 5) Assert.Empty(Feed(tracker, ref now, w, 600, true, Frame));
        Assert.Equal(new[] { (1095, 600) }, Feed(tracker, ref now, 1095, 600, true, 2));
        Assert.False(tracker.Unsaved(out _, out _));
    }

    [Fact]
    public void The_fullscreen_size_is_never_saved_even_while_the_window_is_given_back()
    {
        var tracker = new WindowSizeTracker(800, 600);
        double now = 0;
        Assert.Empty(Feed(tracker, ref now, 800, 600, true, 1));
        tracker.Switching(now);
        Assert.Empty(Feed(tracker, ref now, 1920, 1080, false, 3));
        Assert.False(tracker.Unsaved(out _, out _));

        // Leaving fullscreen: the flag clears at once, the old size comes back a few frames later.
        tracker.Switching(now);
        // The stale fullscreen size arrives flagged as plain for 0.2 s; only the preceding
        // Switching call distinguishes it from a real resize.
        Assert.Empty(Feed(tracker, ref now, 1920, 1080, true, 0.2));
        Assert.Empty(Feed(tracker, ref now, 800, 600, true, 3));
        Assert.False(tracker.Unsaved(out _, out _));
    }

    [Fact]
    public void A_resize_just_before_closing_is_still_saved()
    {
        var tracker = new WindowSizeTracker(1280, 720);
        double now = 0;
        Assert.Empty(Feed(tracker, ref now, 1000, 700, true, 0.1));
        Assert.True(tracker.Unsaved(out int w, out int h));
        Assert.Equal((1000, 700), (w, h));
        // The first call also marks the size as handled, so a second one reports nothing.
        Assert.False(tracker.Unsaved(out _, out _));
    }
}
