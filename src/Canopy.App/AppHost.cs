using System.Globalization;
using Canopy.App.Platform;
using Canopy.App.Rendering;
using Canopy.App.Replay;
using Canopy.Content;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App;

/// <summary>
/// The host: gives the engine its clock, input, pictures and sound. Both kinds of run go through
/// one <see cref="HostLoop"/>: a windowed run (<see cref="WindowBackend"/>) paces itself to the
/// game's target frame rate; a headless (<see cref="HeadlessBackend"/>) or screenshot run steps a
/// manual clock of 1/60 s per frame, so its game time does not depend on how fast the machine draws.
/// </summary>
internal static class AppHost
{
    public const string LogFileName = "canopy.log";
    /// <summary>A headless run whose data folder another copy of the game holds: it does not play.</summary>
    public const int FolderInUseExitCode = 3;

    public static int Run(AppOptions options)
    {
        var counter = new LogCounter();
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(counter);

        string folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
        }
        catch (DataFolderUnknownException e)
        {
            Console.Error.WriteLine($"canopy: {Log.Escape(e.Message)}.");
            return 1;
        }

        // One copy of the game saves in a folder at a time; the lock goes with the process, however it ends.
        using var folderLock = DataFolderLock.Take(folder);
        string? heldBack = null;
        if (folderLock.HeldByAnother)
        {
            string inUse = $"the data folder '{folder}' is in use by another copy of Canopy";
            if (options.Headless || options.RecordPath != null || options.ReplayPath != null)
            {
                Console.Error.WriteLine($"canopy: {inUse}; this run stops (exit code {FolderInUseExitCode}) rather than play without saving. " +
                                        "Close the other copy, or give this one a folder of its own with --data-dir DIR.");
                return FolderInUseExitCode;
            }
            heldBack = inUse;
        }
        else if (folderLock.Problem != null)
            Log.Warning($"Could not lock the data folder against a second copy of the game: {folderLock.Problem}. Playing on as its only copy.");

        // A recording that cannot be written, or a replay that cannot be read, stops the start. Opened once
        // the folder is known to be this copy's, so a run that stops there never empties an earlier recording.
        using var session = ReplaySession.Open(options, out string? replayError);
        if (replayError != null)
        {
            Console.Error.WriteLine($"canopy: {Log.Escape(replayError)}");
            return 2;
        }

        FileLogSink? fileLog = null;
        // The other copy's log is its own: a second copy logs to the console only.
        if (heldBack == null)
        {
            try
            {
                fileLog = new FileLogSink(Path.Combine(folder, LogFileName));
                Log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not open the log file in '{folder}': {e.Message.TrimEnd('.')}. Logging to the console only.");
            }
        }

        try
        {
            KeyValueFile.wallClock = static () => DateTime.Now;
            string storePath = Path.Combine(folder, DataFolder.StoreFileName);
            if (heldBack == null) DiscardLeftovers(folder, storePath);
            else
            {
                SoundLibrary.cacheWritable = false;
                Log.Warning($"Playing without saving: {heldBack}. Nothing of this session is kept; close the other copy to keep your progress.");
            }
            KeyValueStore.Open(session?.StorePath(folder) ?? storePath, writesHeldBackBecause: heldBack);
            int seed = options.Seed ?? Environment.TickCount;
            GameRandom.InitState(seed);
            Canopy.Game.DailyJungle.today = DateTime.UtcNow.ToString(Canopy.Game.DailyJungle.DateFormat, CultureInfo.InvariantCulture);
            Canopy.Game.GhostRace.fileToRace = options.GhostPath;
            if (options.Daily != null) Canopy.Game.DailyJungle.sessionDate = options.Daily.Length > 0 ? options.Daily : Canopy.Game.DailyJungle.today;
            session?.Begin(seed);
            Log.Info($"Canopy starting ({(options.Headless ? "headless" : "window")}, seed {seed}, data in '{folder}').");

            DesktopServices.Install(options);
            SoundLibrary.cacheFolder = folder;   // later starts read the sounds instead of making them
            PlayerSegments.folder = Path.Combine(folder, PlayerSegments.FolderName);
            int code = options.Headless ? RunHeadless(options, session) : RunWindow(options, folder, session, heldBack == null);
            if (session != null) code = session.Finish(code);
            Console.WriteLine($"Canopy stopped after {GameTime.frameCount} frames and {GameTime.unscaledTime.ToString("0.0", CultureInfo.InvariantCulture)} s: " +
                              $"{counter.Warnings} warning(s), {counter.Errors} error(s).");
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

    /// <summary>
    /// What a kill left in the folder: a demo's copy of the save, and the temporary files of the
    /// caches, the window size and the ghosts (the store clears its own, the career's too). Only the copy that holds the folder
    /// does this: another one's writes may be under way.
    /// </summary>
    private static void DiscardLeftovers(string folder, string storePath)
    {
        AttractMode.DiscardLeftoverDemo(storePath);
        // The career file is opened only at a run's end; its leftover is cleared with the others.
        string career = Canopy.Game.CareerRecords.PathFor(storePath);
        var written = new List<string> { career, career + KeyValueFile.PreviousSuffix };
        foreach (string name in (string[])[.. SoundLibrary.cacheFileNames, WindowSizeFile.FileName]) written.Add(Path.Combine(folder, name));
        // The ghosts' names follow the day or the seed: their leftovers are found by name.
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(folder, Canopy.Game.GhostRace.FilePattern(storePath) + ".tmp*"))
                written.Add(tmp[..tmp.LastIndexOf(".tmp", StringComparison.Ordinal)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (string path in written)
            foreach (string tmp in DataFile.DiscardLeftovers(path))
                Log.Info($"Deleted '{tmp}', left over from an interrupted write.");
    }

    private static int RunHeadless(AppOptions options, ReplaySession? session)
    {
        // Nothing is heard: the sounds are clips of their lengths only, neither made nor read.
        SoundLibrary.makeSounds = false;
        ContentEntry.Start(options);
        // Nothing is drawn: animation and motion that only the eye reads may stand still.
        Application.isDrawing = false;
        return HostLoop.For(new HeadlessBackend(), session, options, headless: true).Run();
    }

    private static int RunWindow(AppOptions options, string folder, ReplaySession? session, bool mayWrite)
    {
        bool manualClock = options.ScreenshotPath != null;
        bool replaying = session is { Replaying: true };
        // A screenshot run is scripted: its picture must not depend on how a player left the window.
        var window = new WindowKeeper(options, manualClock || replaying ? null : Path.Combine(folder, WindowSizeFile.FileName), mayWrite);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var answer = DisplayCheck.Knock(display, DisplayCheck.AnswerLimit);
        if (answer is DisplayAnswer.Refused or DisplayAnswer.Silent or DisplayAnswer.NoOpenGl)
        {
            Log.Error(DisplayCheck.Advice(display, answer));
            return 1;
        }
        if (!DisplayCheck.StartGlfw(out string? glfwProblem))
        {
            Log.Error($"The window could not be opened: the display at DISPLAY='{display}' answered, then GLFW could not open it ({glfwProblem}). " +
                      "Try again, or run with --headless to play without a window.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fontAtlas = RaylibFont.Prepare();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(window.StartWidth, window.StartHeight, "Canopy");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available? --headless runs without one).");
            return 1;
        }
        window.Opened();
        // SHARE puts its line on the desktop's clipboard while the window is open.
        Clipboard.host = static text => Raylib.SetClipboardText(text);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);   // the host paces frames itself (see Pace)

        // Everything that holds Raylib resources is released before the window closes (see finally).
        RaylibFont? font = null;
        WorldRenderer? world = null;
        UIRenderer? ui = null;
        AudioOutput? audio = null;
        try
        {
            font = RaylibFont.LoadBest(fontAtlas);
            UIFont.current = font;
            world = new WorldRenderer();
            ui = new UIRenderer(font);
            audio = AudioOutput.Open(options.ScreenshotPath == null && session == null);
            SoundLibrary.makeSounds = audio.PlaysSound;
            var input = new RaylibInput();

            ContentEntry.Start(options);
            // Made after the scene starts loading: the first frame's length counts from here.
            var backend = new WindowBackend(window, world, ui, audio, input, session, manualClock);
            return HostLoop.For(backend, session, options, headless: false).Run();
        }
        finally
        {
            UIFont.current = BuiltinFont.Instance;
            window.Closing();
            audio?.Dispose();
            ui?.Dispose();
            world?.Dispose();
            font?.Dispose();
            Clipboard.host = null;
            Raylib.CloseWindow();
        }
    }
}
