namespace Canopy.Engine;

/// <summary>What the game may ask of the process: quitting and the frame rate it would like.</summary>
public static class Application
{
    /// <summary>Frames per second the host should aim for; -1 means the host's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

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
