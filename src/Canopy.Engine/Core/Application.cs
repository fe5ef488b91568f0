namespace Canopy.Engine;

/// <summary>What the game may ask of the process: quitting and the frame rate it would like.</summary>
public static class Application
{
    /// <summary>Frames per second the host should aim for; -1 means the host's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>
    /// Whether the host shows a picture. A host that draws nothing (headless) turns it off, and work
    /// whose only result is on screen (the decor creatures' poses and flights) is then skipped. It
    /// belongs to the process, so an engine reset keeps it.
    /// </summary>
    public static bool isDrawing { get; set; } = true;

    public static bool isQuitting { get; internal set; }
    public static bool quitRequested { get; private set; }
    public static int quitExitCode { get; private set; }

    /// <summary>Raised when the application quits, after every behaviour's OnQuit.</summary>
    public static event Action? quitting;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        quitRequested = true;
        quitExitCode = exitCode;
    }

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void Reset()
    {
        targetFrameRate = -1;
        isQuitting = false;
        quitRequested = false;
        quitExitCode = 0;
        quitting = null;
    }
}
