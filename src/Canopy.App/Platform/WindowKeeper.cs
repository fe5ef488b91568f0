using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>
/// The window's size and fullscreen switch. The size comes from the command line, else from the
/// size the window had last time, else the default; the plain window's size is saved as it changes.
/// Fullscreen is borderless on the current monitor: it behaves under any window manager (and with
/// none, as under Xvfb) and never changes the monitor's video mode.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly string? _path;
    private readonly bool _remembered;
    private readonly WindowSizeTracker _tracker;

    public int StartWidth { get; }
    public int StartHeight { get; }

    /// <param name="sizeFile">Where the size is kept; null for a run that must neither read nor write it.</param>
    /// <param name="mayWrite">False when the size is read but never written (another copy of the game holds the folder).</param>
    public WindowKeeper(AppOptions options, string? sizeFile, bool mayWrite = true)
    {
        _path = mayWrite ? sizeFile : null;
        var saved = sizeFile != null && (options.Width == null || options.Height == null) ? WindowSizeFile.Read(sizeFile) : null;
        _remembered = saved != null;
        StartWidth = options.Width ?? saved?.width ?? AppOptions.DefaultWidth;
        StartHeight = options.Height ?? saved?.height ?? AppOptions.DefaultHeight;
        _tracker = new WindowSizeTracker(StartWidth, StartHeight);
    }

    /// <summary>Once the window is open: a remembered size bigger than today's monitor is shrunk to fit.</summary>
    public void Opened()
    {
        if (!_remembered || !CurrentMonitor(out int monitor)) return;
        int w = Math.Min(StartWidth, Raylib.GetMonitorWidth(monitor));
        int h = Math.Min(StartHeight, Raylib.GetMonitorHeight(monitor));
        if (w != StartWidth || h != StartHeight) Raylib.SetWindowSize(w, h);
    }

    /// <summary>Each frame, after input: switches fullscreen when asked and saves a settled new size.</summary>
    public void Frame(bool toggleFullscreen, double now)
    {
        if (toggleFullscreen) ToggleFullscreen(now);
        if (_path == null) return;
        bool plain = !IsFullscreen() && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_tracker.Observe(w, h, plain, now)) WindowSizeFile.Write(_path, w, h);
    }

    /// <summary>A fullscreen switch is settling: window managers may take the focus away for a moment meanwhile.</summary>
    public bool IsSwitching(double now) => _tracker.IsSwitching(now);

    /// <summary>Before the window closes: saves a size changed too recently to have settled.</summary>
    public void Closing()
    {
        if (_path != null && _tracker.Unsaved(out int w, out int h)) WindowSizeFile.Write(_path, w, h);
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private void ToggleFullscreen(double now)
    {
        _tracker.Switching(now);
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        else if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else if (CurrentMonitor(out _)) Raylib.ToggleBorderlessWindowed();
        else Log.Warning("Fullscreen is not available: the window's monitor reports no usable size.");
    }

    private static bool CurrentMonitor(out int monitor)
    {
        monitor = Raylib.GetCurrentMonitor();
        return monitor >= 0 && monitor < Raylib.GetMonitorCount()
            && Raylib.GetMonitorWidth(monitor) >= WindowSizeFile.MinSize && Raylib.GetMonitorHeight(monitor) >= WindowSizeFile.MinSize;
    }
}
