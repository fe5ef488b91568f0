using System.Diagnostics;
using Canopy.App.Platform;
using Canopy.App.Rendering;
using Canopy.App.Replay;
using Canopy.Content;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App;

/// <summary>
/// A run in the Raylib window: the real clock (or the manual one for a scripted screenshot), the
/// window's input, F11 and focus, the sound device, the renderer, and pacing to the game's frame
/// rate. The window itself is opened and closed by the host around it.
/// </summary>
internal sealed class WindowBackend : IHostBackend
{
    private readonly WindowKeeper _window;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly AudioOutput _audio;
    private readonly RaylibInput _input;
    private readonly ReplaySession? _session;
    private readonly bool _manualClock;
    private readonly bool _replaying;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last = Stopwatch.GetTimestamp();
    // A millisecond to spare between the expected end of drawing and the frame's moment.
    private readonly FrameBeat _beat = new(Stopwatch.Frequency / 1000);
    private bool _focused = Raylib.IsWindowFocused(), _focusLost;
    private readonly InputProbe? _probe = InputProbe.FromEnvironment();

    /// <param name="manualClock">A scripted screenshot run: 1/60 s a frame, no pacing, and no pause on whatever the display's focus does.</param>
    public WindowBackend(WindowKeeper window, WorldRenderer world, UIRenderer ui, AudioOutput audio, RaylibInput input, ReplaySession? session, bool manualClock)
    {
        _window = window;
        _world = world;
        _ui = ui;
        _audio = audio;
        _input = input;
        _session = session;
        _manualClock = manualClock;
        // A replay's input and focus come from its recording, not from the window.
        _replaying = session is { Replaying: true };
    }

    public string Mode => "window";
    public bool ShowsFirstFrame => true;
    public bool ReportsSoak => false;
    public bool CloseRequested => Raylib.WindowShouldClose();   // the window's close button

    public float FrameLength(long frameStart)
    {
        float dt = _manualClock ? HostLoop.ManualFrame : (float)Stopwatch.GetElapsedTime(_last, frameStart).TotalSeconds;
        _last = frameStart;
        return dt;
    }

    public void AwaitInput()
    {
        // A replay's input is in its recording, and a scripted screenshot has no beat.
        if (_manualClock || _replaying) return;
        var at = _beat.InputMoment(FrameTicks(0f));
        if (at != null) WaitUntil(at.Value);
    }

    public void BeforeTick()
    {
        if (!_replaying) _input.Poll();
        double now = _watch.Elapsed.TotalSeconds;
        _window.Frame(!_replaying && _input.FullscreenToggled, now);
        if (!_manualClock && !_replaying) FollowFocus(_window.IsSwitching(now));
        _probe?.BeforeTick();
    }

    public void AfterTick(float dt)
    {
        _audio.Pump(dt);
        _probe?.AfterTick();
    }

    public FrameDraw Draw(string? screenshotPath)
    {
        long start = Stopwatch.GetTimestamp();
        UISystem.UpdateLayout();
        _world.cover = InterfaceCover.TryFind(UISystem.graphics, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), out var cover) ? cover : null;
        Raylib.BeginDrawing();
        _world.Draw();
        // The world goes to the driver now, to be drawn while the interface is built.
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
        double worldMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _ui.Draw();
        Rlgl.DrawRenderBatchActive();
        // And the interface, to be drawn while the host waits for the frame's moment.
        GpuFlush.Now();
        double uiMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds - worldMs;
        bool saved = screenshotPath == null || SaveScreenshot(screenshotPath);
        return new FrameDraw(worldMs, uiMs, _world.DrawnLastFrame, saved);
    }

    public void Present()
    {
        Raylib.EndDrawing();
        // EndDrawing fetched the window's events; take them before the next fetch empties its queue.
        if (!_replaying) _input.Collect();
        _probe?.AfterPresent();
    }

    /// <summary>Waits for the frame's moment on the beat: 60 a second unless the game asks otherwise, or a replayed frame's own length.</summary>
    public void Pace(long frameStart, float dt)
    {
        if (_manualClock) return;
        long now = Stopwatch.GetTimestamp();
        _beat.NoteWork(now - frameStart);
        WaitUntil(_beat.Due(frameStart, now, FrameTicks(dt)));
    }

    private long FrameTicks(float dt)
    {
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        return (long)((_replaying ? dt : 1.0 / fps) * Stopwatch.Frequency);
    }

    /// <summary>
    /// A run must not go on unseen: losing the focus pauses it, and it stays paused until the player
    /// resumes it. While <paramref name="hold"/> (a fullscreen switch settling) a loss only counts if
    /// the focus has not come back by the end.
    /// </summary>
    private void FollowFocus(bool hold)
    {
        bool now = Raylib.IsWindowFocused();
        if (_focused && !now) _focusLost = true;
        _focused = now;
        if (now) _focusLost = false;
        else if (_focusLost && !hold)
        {
            _focusLost = false;
            if (HostRequests.PauseForLostFocus())
            {
                _session?.HostPaused();
                Log.Info("Paused: the window lost focus.");
            }
        }
    }

    private static void WaitUntil(long due)
    {
        while (true)
        {
            double left = (due - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
            if (left <= 0) return;
            // Sleep coarsely, then spin the last millisecond: sleeps overshoot.
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(50);
        }
    }

    private static bool SaveScreenshot(string path)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the folder for the screenshot '{path}': {e.Message}");
            return false;
        }
        // TakeScreenshot writes beside the working directory; export the picture to the full path instead.
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to '{path}'.");
        else Log.Error($"Could not save the screenshot to '{path}'.");
        return ok;
    }
}
