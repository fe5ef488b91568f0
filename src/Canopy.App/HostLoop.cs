using System.Diagnostics;
using System.Globalization;
using Canopy.App.Replay;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.App;

/// <summary>
/// Where the loop runs: a window with its renderer, input and sound device, or nothing at all.
/// The loop owns the order of a frame, the stop rules and the closing lines; a backend only does
/// what its platform needs at the points the loop names.
/// </summary>
internal interface IHostBackend
{
    /// <summary>Names the run in the --stats line ("headless", "window").</summary>
    string Mode { get; }

    /// <summary>A window shows a first frame whatever the stop rules say; a run without one may end before its first frame.</summary>
    bool ShowsFirstFrame { get; }

    /// <summary>The soak's closing report (pool audit, pick-ups, speed) is printed by runs without a window.</summary>
    bool ReportsSoak { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Before a frame begins: waits for the latest moment it can read its input and still be shown on time.</summary>
    void AwaitInput() { }

    /// <summary>The length of the frame about to start at <paramref name="frameStart"/>, before a replay replaces it.</summary>
    float FrameLength(long frameStart);

    /// <summary>Before the engine's frame: input, the fullscreen switch, the focus.</summary>
    void BeforeTick();

    /// <summary>After the engine's frame: the sound.</summary>
    void AfterTick(float dt);

    /// <summary>Draws the frame, not yet shown; saves it to <paramref name="screenshotPath"/> when a picture is due.</summary>
    FrameDraw Draw(string? screenshotPath);

    /// <summary>Waits for the moment the frame that started at <paramref name="frameStart"/> (<paramref name="dt"/> of game clock) is due on screen.</summary>
    void Pace(long frameStart, float dt);

    /// <summary>Shows the drawn frame.</summary>
    void Present();
}

/// <summary>What drawing a frame took, and whether a picture asked for was saved.</summary>
internal readonly record struct FrameDraw(double WorldMs, double UiMs, int Drawn, bool ScreenshotSaved)
{
    public static readonly FrameDraw None = new(0, 0, 0, true);
}

/// <summary>Why a host loop stopped.</summary>
public enum HostStop { Seconds, Quit, ReplayFinished, Screenshot, WindowClosed }

/// <summary>
/// The host's one loop, for the window and for headless runs alike: frame order, stop rules
/// (game seconds, a quit the game asked for, the end of a replay, a screenshot taken, the window
/// closed), frame statistics, the opening-screen line and the closing report.
/// </summary>
internal sealed class HostLoop
{
    public const float ManualFrame = 1f / 60f;

    /// <summary>
    /// The longest frame the host hands the engine: a stall (a dragged window, a suspended machine)
    /// counts as one such frame on every clock, as it already does on the game's, so a recording never
    /// holds a longer one.
    /// </summary>
    public const float LongestFrame = GameTime.DefaultMaximumDeltaTime;
    public const double DefaultHeadlessSeconds = 60.0;

    private readonly IHostBackend _backend;
    private readonly ReplaySession? _session;
    private readonly double _stopAt;
    private readonly string? _screenshotPath;
    private readonly double _screenshotAt;
    private readonly bool _stats;
    private bool _openingSeen;

    public HostLoop(IHostBackend backend, ReplaySession? session, double stopAt, string? screenshotPath = null, double screenshotAt = 0, bool stats = false)
    {
        _backend = backend;
        _session = session;
        _stopAt = stopAt;
        _screenshotPath = screenshotPath;
        _screenshotAt = screenshotAt;
        _stats = stats;
    }

    /// <summary>The loop a run's options ask for.</summary>
    public static HostLoop For(IHostBackend backend, ReplaySession? session, AppOptions options, bool headless)
        => new(backend, session, StopAt(options, headless, session is { Replaying: true }), options.ScreenshotPath, options.ScreenshotAt, options.Stats);

    /// <summary>
    /// The game second at which a run stops: --seconds when given; else a window runs until it is
    /// closed, a replay to the end of its recording, and any other headless run for a minute.
    /// </summary>
    public static double StopAt(AppOptions options, bool headless, bool replaying)
        => options.Seconds ?? (headless && !replaying ? DefaultHeadlessSeconds : double.PositiveInfinity);

    /// <summary>Why the last <see cref="Run"/> stopped.</summary>
    public HostStop StoppedBy { get; private set; }

    /// <summary>Runs frames until a stop rule holds, then quits the engine and prints the closing lines; returns the exit code.</summary>
    public int Run()
    {
        var stats = new FrameStats { enabled = _stats };
        var watch = Stopwatch.StartNew();
        int code = 0;
        bool running = _backend.ShowsFirstFrame || !ReachedEnd();
        if (!running) StoppedBy = Application.quitRequested ? HostStop.Quit : HostStop.Seconds;
        while (running)
        {
            if (_backend.CloseRequested) { StoppedBy = HostStop.WindowClosed; break; }
            // The wait for the frame's moment comes mostly here, before the input is read, so a key
            // pressed meanwhile is in the frame that is shown next; the rest of it comes before showing.
            _backend.AwaitInput();
            long frameStart = Stopwatch.GetTimestamp();
            float dt = MathF.Min(_backend.FrameLength(frameStart), LongestFrame);
            if (_session != null) dt = _session.BeforeFrame(dt);
            if (_session is { Finished: true }) { StoppedBy = HostStop.ReplayFinished; break; }

            _backend.BeforeTick();
            EngineLoop.Tick(dt);
            NoteOpeningScreen();
            _session?.AfterFrame();
            _backend.AfterTick(dt);
            double tickMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;

            bool shot = _screenshotPath != null && GameTime.unscaledTimeExact >= _screenshotAt - 1e-9;
            var draw = _backend.Draw(shot ? _screenshotPath : null);
            if (shot && !draw.ScreenshotSaved) code = 1;
            bool last = shot || ReachedEnd();
            // The wait comes between drawing and showing, so frames reach the screen at an even beat
            // however long each one took to draw; it is not counted as work.
            double drawnMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (!last) _backend.Pace(frameStart, dt);
            long shown = Stopwatch.GetTimestamp();
            _backend.Present();
            if (_stats)
            {
                double busyMs = drawnMs + Stopwatch.GetElapsedTime(shown).TotalMilliseconds;
                stats.AddFrame(busyMs, tickMs, draw.WorldMs, draw.UiMs, RenderList.count, draw.Drawn, Screen());
            }

            if (shot) { StoppedBy = HostStop.Screenshot; break; }
            if (last) { StoppedBy = Application.quitRequested ? HostStop.Quit : HostStop.Seconds; break; }
        }

        int audit = 0;
        if (_backend.ReportsSoak)
        {
            audit = AuditPools();
            // What the pick-ups gave over the session, in one line anyone can check from outside.
            if (SceneObject.FindObjectOfType<PickupTally>() is { } tally) Console.WriteLine(tally.Summary());
            Console.WriteLine(PlayerSegments.report.Summary);
        }
        EngineLoop.Quit();
        double wall = watch.Elapsed.TotalSeconds;
        if (_stats) stats.Print(_backend.Mode, wall);
        if (_backend.ReportsSoak)
            Console.WriteLine($"Ran {GameTime.unscaledTime.ToString("0.0", CultureInfo.InvariantCulture)} s of game time in " +
                              $"{wall.ToString("0.0", CultureInfo.InvariantCulture)} s: {(GameTime.unscaledTime / Math.Max(wall, 1e-6)).ToString("0", CultureInfo.InvariantCulture)}x real time.");
        if (code == 0) code = audit;
        if (code == 0 && Application.quitRequested) code = Application.quitExitCode;
        return code;
    }

    private bool ReachedEnd() => Application.quitRequested || GameTime.unscaledTimeExact >= _stopAt - 1e-9;

    /// <summary>What the frame showed: the shop (over the opening screen), the opening screen, a run under way, or something else.</summary>
    private static FrameScreen Screen()
    {
        if (Canopy.Game.GameGlobals.Instance is not { } hub) return FrameScreen.Other;
        if (Canopy.Game.ShopWindow.Instance is { shopWindowHolder: { } shop } && shop.IsAlive() && shop.activeInHierarchy) return FrameScreen.Shop;
        return hub.currentGameState switch
        {
            Canopy.Game.GameGlobals.OpeningSceneStateName => FrameScreen.Menu,
            Canopy.Game.GameGlobals.GameRunningStateName => FrameScreen.Run,
            _ => FrameScreen.Other,
        };
    }

    /// <summary>One line when the opening screen first runs, timed from the process start, so start-up can be measured from outside.</summary>
    private void NoteOpeningScreen()
    {
        if (_openingSeen || Canopy.Game.GameGlobals.Instance is not { } hub
            || hub.currentGameState != Canopy.Game.GameGlobals.OpeningSceneStateName) return;
        _openingSeen = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"Opening screen ready after {ms.ToString("0", CultureInfo.InvariantCulture)} ms.");
    }

    /// <summary>The soak's invariants: no pool growth and no pooled copy left anywhere but parked or on the track.</summary>
    private static int AuditPools()
    {
        var audit = SceneObject.FindObjectOfType<PoolAudit>();
        if (audit == null) return 0;
        var problems = audit.Check();
        Console.WriteLine(audit.Summary() + (problems.Count == 0 ? ", no growth, no leaked copy." : $", {problems.Count} problem(s)."));
        foreach (var p in problems) Log.Error("Pool audit: " + p);
        return problems.Count == 0 ? 0 : 1;
    }
}
