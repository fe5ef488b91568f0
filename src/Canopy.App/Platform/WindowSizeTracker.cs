namespace Canopy.App.Platform;

/// <summary>
/// Decides when the window's size is worth remembering: only a plain window's size (never the
/// fullscreen or a maximized one), only once it has held still for a moment (a drag-resize sends
/// dozens), and only when it differs from what the window started with or was last saved.
/// </summary>
internal sealed class WindowSizeTracker
{
    public const double SettleSeconds = 0.5;
    /// <summary>After a fullscreen switch the window manager takes a few frames to give the size back; none of those count.</summary>
    public const double SwitchSeconds = 1.0;

    private int _savedWidth, _savedHeight;
    private int _seenWidth = -1, _seenHeight = -1;
    private double _seenSince, _quietUntil = double.NegativeInfinity;

    public WindowSizeTracker(int startWidth, int startHeight)
    {
        _savedWidth = startWidth;
        _savedHeight = startHeight;
    }

    /// <summary>The window is switching to or from fullscreen at <paramref name="now"/>.</summary>
    public void Switching(double now) => _quietUntil = now + SwitchSeconds;

    /// <summary>Still within <see cref="SwitchSeconds"/> of a fullscreen switch.</summary>
    public bool IsSwitching(double now) => now < _quietUntil;

    /// <summary>
    /// The size this frame; <paramref name="plain"/> is false while fullscreen, maximized or minimized.
    /// True when the size should be saved now (it is then taken as saved).
    /// </summary>
    public bool Observe(int width, int height, bool plain, double now)
    {
        if (!plain || IsSwitching(now))
        {
            _seenWidth = _seenHeight = -1;
            return false;
        }
        if (width != _seenWidth || height != _seenHeight)
        {
            _seenWidth = width;
            _seenHeight = height;
            _seenSince = now;
            return false;
        }
        if (now - _seenSince < SettleSeconds || (width == _savedWidth && height == _savedHeight)) return false;
        _savedWidth = width;
        _savedHeight = height;
        return true;
    }

    /// <summary>At close: the plain size last seen, when it was never saved (a resize just before quitting).</summary>
    public bool Unsaved(out int width, out int height)
    {
        width = _seenWidth;
        height = _seenHeight;
        if (width < 0 || (width == _savedWidth && height == _savedHeight)) return false;
        _savedWidth = width;
        _savedHeight = height;
        return true;
    }
}
