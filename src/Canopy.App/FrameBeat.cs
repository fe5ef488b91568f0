namespace Canopy.App;

/// <summary>
/// The moments frames go on screen: a steady beat counted from the last frame shown, not from when
/// each frame began, so a frame that drew quickly waits and the next one, starting late, does not
/// show late. A frame already past its moment is shown at once and the beat starts again from it.
/// Times are stopwatch ticks.
/// </summary>
internal sealed class FrameBeat
{
    private long _lastShown;
    private bool _started;

    /// <summary>When the frame that began at <paramref name="frameStart"/> is due, <paramref name="frameTicks"/> after the last one; remembers it as shown.</summary>
    public long Due(long frameStart, long now, long frameTicks)
    {
        long due = (_started ? _lastShown : frameStart) + frameTicks;
        if (due < now) due = now;
        _lastShown = due;
        _started = true;
        return due;
    }
}
