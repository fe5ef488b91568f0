namespace Canopy.App;

/// <summary>
/// The moments frames go on screen: a steady beat counted from the last frame shown, not from when
/// each frame began, so a frame that drew quickly waits and the next one, starting late, does not
/// show late. A frame already past its moment is shown at once and the beat starts again from it.
/// Times are stopwatch ticks.
///
/// The beat also says when the coming frame should read its input: as late as still lets it be
/// made by its moment, judged by the slowest of the last frames and a margin, so what the player
/// pressed while the host waited reaches the frame that is shown next.
/// </summary>
internal sealed class FrameBeat
{
    private const int WorkWindow = 30;

    private readonly long[] _work = new long[WorkWindow];
    private readonly long _margin;
    private int _workCount, _workNext;
    private long _lastShown;
    private bool _started;

    /// <param name="marginTicks">Kept free between a frame's expected end of drawing and its moment.</param>
    public FrameBeat(long marginTicks = 0) => _margin = marginTicks;

    /// <summary>How long the last frame took from reading its input to being drawn.</summary>
    public void NoteWork(long ticks)
    {
        _work[_workNext] = Math.Max(0, ticks);
        _workNext = (_workNext + 1) % WorkWindow;
        if (_workCount < WorkWindow) _workCount++;
    }

    /// <summary>When the coming frame should read its input; null before the first frame is shown.</summary>
    public long? InputMoment(long frameTicks)
    {
        if (!_started) return null;
        long slowest = 0;
        for (int i = 0; i < _workCount; i++) slowest = Math.Max(slowest, _work[i]);
        return _lastShown + frameTicks - slowest - _margin;
    }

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
