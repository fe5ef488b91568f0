using System.Diagnostics;
using System.Globalization;
using Canopy.App.Platform;
using Canopy.App.Rendering;
using Canopy.App.Replay;
using Canopy.Content;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App;

/// <summary>
/// The host: gives the engine its clock, input, pictures and sound. A windowed run paces itself to
/// the game's target frame rate; a headless or screenshot run steps a manual clock of 1/60 s per
/// frame, so its game time does not depend on how fast the machine draws.
/// </summary>
internal static class AppHost
{
    public const string LogFileName = "canopy.log";
    private const float ManualFrame = 1f / 60f;
    private const double DefaultHeadlessSeconds = 60.0;

    public static int Run(AppOptions options)
    {
        // A recording that cannot be written, or a replay that cannot be read, stops the start.
        using var session = ReplaySession.Open(options, out string? replayError);
        if (replayError != null)
        {
            Console.Error.WriteLine($"canopy: {replayError}");
            return 2;
        }
        var counter = new LogCounter();
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(counter);

        string folder = DataFolder.Resolve(options.dataDir);
        FileLogSink? fileLog = null;
        try
        {
            fileLog = new FileLogSink(Path.Combine(folder, LogFileName));
            Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the log file in '{folder}': {e.Message.TrimEnd('.')}. Logging to the console only.");
        }

        try
        {
            KeyValueFile.wallClock = static () => DateTime.Now;
            KeyValueStore.Open(session?.StorePath(folder) ?? Path.Combine(folder, DataFolder.StoreFileName));
            int seed = options.seed ?? Environment.TickCount;
            GameRandom.InitState(seed);
            session?.Begin(seed);
            Log.Info($"Canopy starting ({(options.headless ? "headless" : "window")}, seed {seed}, data in '{folder}').");

            DesktopServices.Install(options);
            SoundLibrary.cacheFolder = folder;   // later starts read the sounds instead of making them
            int code = options.headless ? RunHeadless(options, session) : RunWindow(options, folder, session);
            if (session != null) code = session.Finish(code);
            Console.WriteLine($"Canopy stopped after {GameTime.frameCount} frames and {GameTime.unscaledTime.ToString("0.0", CultureInfo.InvariantCulture)} s: " +
                              $"{counter.warnings} warning(s), {counter.errors} error(s).");
            return code;
        }
        catch (Exception e)
        {
            Log.Error($"Canopy stopped on an unexpected {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
        finally
        {
            if (fileLog != null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    private static int RunHeadless(AppOptions options, ReplaySession? session)
    {
        ContentEntry.Start(options);
        var audio = new SilentAudio();
        var stats = new FrameStats { enabled = options.stats };
        // A replay runs to the end of its recording.
        double seconds = options.seconds ?? (session is { replaying: true } ? double.PositiveInfinity : DefaultHeadlessSeconds);
        var watch = Stopwatch.StartNew();
        while (GameTime.unscaledTimeExact < seconds - 1e-9 && !Application.quitRequested)
        {
            float dt = session?.BeforeFrame(ManualFrame) ?? ManualFrame;
            if (session is { finished: true }) break;
            long start = Stopwatch.GetTimestamp();
            EngineLoop.Tick(dt);
            NoteOpeningScreen();
            audio.Advance(dt);
            session?.AfterFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats.AddFrame(ms, ms, 0, 0, RenderList.count, 0);
        }
        int code = AuditPools();
        // What the pick-ups gave over the session, in one line anyone can check from outside.
        if (SceneObject.FindObjectOfType<PickupTally>() is { } tally) Console.WriteLine(tally.Summary());
        EngineLoop.Quit();
        if (options.stats) stats.Print("headless", watch.Elapsed.TotalSeconds);
        double wall = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"Ran {GameTime.unscaledTime.ToString("0.0", CultureInfo.InvariantCulture)} s of game time in " +
                          $"{wall.ToString("0.0", CultureInfo.InvariantCulture)} s: {(GameTime.unscaledTime / Math.Max(wall, 1e-6)).ToString("0", CultureInfo.InvariantCulture)}x real time.");
        if (code != 0) return code;
        return Application.quitRequested ? Application.quitExitCode : 0;
    }

    private static bool openingSeen;

    /// <summary>One line when the opening screen first runs, timed from the process start, so start-up can be measured from outside.</summary>
    private static void NoteOpeningScreen()
    {
        if (openingSeen || Canopy.Game.GameGlobals.Instance is not { } hub
            || hub.currentGameState != Canopy.Game.GameGlobals.OpeningSceneStateName) return;
        openingSeen = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"Opening screen ready after {ms.ToString("0", CultureInfo.InvariantCulture)} ms.");
    }

    /// <summary>The soak's invariants: no pool growth and no pooled copy left anywhere but parked or on the track.</summary>
    private static int AuditPools()
    {
        var audit = SceneObject.FindObjectOfType<Canopy.Content.PoolAudit>();
        if (audit == null) return 0;
        var problems = audit.Check();
        Console.WriteLine(audit.Summary() + (problems.Count == 0 ? ", no growth, no leaked copy." : $", {problems.Count} problem(s)."));
        foreach (var p in problems) Log.Error("Pool audit: " + p);
        return problems.Count == 0 ? 0 : 1;
    }

    private static int RunWindow(AppOptions options, string folder, ReplaySession? session)
    {
        bool manualClock = options.screenshotPath != null;
        // A replay's input and focus come from its recording, not from the window.
        bool replaying = session is { replaying: true };
        // A screenshot run is scripted: its picture must not depend on how a player left the window.
        var window = new WindowKeeper(options, manualClock || replaying ? null : Path.Combine(folder, WindowSizeFile.FileName));
        if (!DisplayCheck.Reachable())
        {
            Log.Error(DisplayCheck.Advice(Environment.GetEnvironmentVariable("DISPLAY")));
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(window.startWidth, window.startHeight, "Canopy");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available? --headless runs without one).");
            return 1;
        }
        window.Opened();
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);   // the host paces frames itself (see Pace)

        // Everything that holds Raylib resources is released before the window closes (see finally).
        RaylibFont? font = null;
        WorldRenderer? world = null;
        AudioOutput? audio = null;
        int exitCode = 0;
        double? stopAt = options.seconds;
        try
        {
            font = RaylibFont.LoadBest();
            UIFont.current = font;
            world = new WorldRenderer();
            var ui = new UIRenderer(font);
            audio = AudioOutput.Open(options.screenshotPath == null && session == null);
            var input = new RaylibInput();
            var stats = new FrameStats { enabled = options.stats };

            ContentEntry.Start(options);
            var watch = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            bool focused = Raylib.IsWindowFocused(), focusLost = false;
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;   // the window's close button
                long frameStart = Stopwatch.GetTimestamp();
                float dt = manualClock ? ManualFrame : (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
                last = frameStart;
                if (session != null) dt = session.BeforeFrame(dt);
                if (session is { finished: true }) break;

                if (!replaying) input.Poll();
                double now = watch.Elapsed.TotalSeconds;
                window.Frame(!replaying && input.fullscreenToggled, now);
                // A scripted screenshot run must not pause on whatever the display's focus does.
                if (!manualClock && !replaying) FollowFocus(ref focused, ref focusLost, window.IsSwitching(now), session);
                EngineLoop.Tick(dt);
                NoteOpeningScreen();
                session?.AfterFrame();
                audio.Pump(dt);
                double tickMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;

                UISystem.UpdateLayout();
                Raylib.BeginDrawing();
                world.Draw();
                double worldMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - tickMs;
                ui.Draw();
                Rlgl.DrawRenderBatchActive();
                double uiMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - tickMs - worldMs;

                bool shot = options.screenshotPath != null && GameTime.unscaledTimeExact >= options.screenshotAt - 1e-9;
                if (shot && !SaveScreenshot(options.screenshotPath!)) exitCode = 1;
                Raylib.EndDrawing();
                double busyMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                stats.AddFrame(busyMs, tickMs, worldMs, uiMs, RenderList.count, world.drawnLastFrame);

                if (shot || Application.quitRequested) break;
                if (stopAt.HasValue && GameTime.unscaledTimeExact >= stopAt.Value - 1e-9) break;
                if (!manualClock) Pace(frameStart, replaying ? dt : null);
            }
            EngineLoop.Quit();
            if (options.stats) stats.Print("window", watch.Elapsed.TotalSeconds);
            if (Application.quitRequested && exitCode == 0) exitCode = Application.quitExitCode;
        }
        finally
        {
            UIFont.current = BuiltinFont.Instance;
            window.Closing();
            audio?.Dispose();
            world?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// A run must not go on unseen: losing the focus pauses it, and it stays paused until the player
    /// resumes it. While <paramref name="hold"/> (a fullscreen switch settling) a loss only counts if
    /// the focus has not come back by the end.
    /// </summary>
    private static void FollowFocus(ref bool focused, ref bool lost, bool hold, ReplaySession? session)
    {
        bool now = Raylib.IsWindowFocused();
        if (focused && !now) lost = true;
        focused = now;
        if (now) lost = false;
        else if (lost && !hold)
        {
            lost = false;
            if (HostRequests.PauseForLostFocus())
            {
                session?.HostPaused();
                Log.Info("Paused: the window lost focus.");
            }
        }
    }

    /// <summary>Waits out the rest of the frame the game asked for (60 per second unless it says otherwise), or of a replayed frame.</summary>
    private static void Pace(long frameStart, double? replayedFrame = null)
    {
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        double frameSeconds = replayedFrame ?? 1.0 / fps;
        while (true)
        {
            double left = frameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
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
