using System.Runtime.Versioning;
using System.Runtime.InteropServices;

namespace Canopy.App.Platform;

/// <summary>What an X display did when the host knocked.</summary>
internal enum DisplayAnswer
{
    Answered,
    /// <summary>Nothing listens there, the connection was closed, or the display refused this client.</summary>
    Refused,
    /// <summary>The connection was taken but no answer came within the time limit.</summary>
    Silent,
    /// <summary>The display answered but has no OpenGL (GLX): raylib could not draw on it.</summary>
    NoOpenGl,
    /// <summary>No way to ask (not Linux, no X library): left to raylib.</summary>
    Unknown,
}

/// <summary>
/// Raylib crashes the process when GLFW cannot reach the X display or make a window on it, instead of
/// reporting it; so on Linux the host knocks on the display itself first, with a time limit (a display
/// that takes the connection and never answers would hang the start for ever) and a look for OpenGL,
/// and then starts GLFW itself, so that a display that answered the knock but not GLFW is told too.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>How long the display has to answer: far more than any X server at work needs, even on a loaded machine.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    /// <summary>What the player reads when the display did not answer: what is wrong, and the two ways on.</summary>
    public static string Advice(string? display, DisplayAnswer answer)
    {
        string what = string.IsNullOrWhiteSpace(display) ? "DISPLAY is not set" : answer switch
        {
            DisplayAnswer.Silent => $"the X display at DISPLAY='{display}' took the connection but did not answer within {AnswerLimit.TotalSeconds:0} s",
            DisplayAnswer.NoOpenGl => $"the X display at DISPLAY='{display}' has no OpenGL (its GLX extension is missing)",
            _ => $"no X display answers at DISPLAY='{display}'",
        };
        return $"The window could not be opened: {what}. Set DISPLAY to a running X display with OpenGL, or run with --headless to play without a window.";
    }

    /// <summary>
    /// Opens a connection to <paramref name="display"/> (null: the DISPLAY the process started with),
    /// asks whether it has GLX (without it GLFW makes no window and raylib dies) and closes it, waiting
    /// at most <paramref name="limit"/>. A connection that does not answer is left to its own thread:
    /// nothing else of the game waits on it.
    /// </summary>
    public static DisplayAnswer Knock(string? display, TimeSpan limit)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return DisplayAnswer.Unknown;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out nint query)) return DisplayAnswer.Unknown;
        var knock = new Knocker(open, query, close, display);
        new Thread(knock.Run) { IsBackground = true, Name = "display check" }.Start();
        return knock.Wait(limit);
    }

    /// <summary>
    /// Starts GLFW before raylib does: raylib, when GLFW fails to start (a display that answered the
    /// knock but not GLFW), goes on to set up drawing in a window that was never made and dies.
    /// Started here, raylib finds GLFW running and uses it. True when GLFW runs, or when it is out of
    /// reach (then raylib starts it as before).
    /// </summary>
    public static bool StartGlfw(out string? why)
    {
        why = null;
        nint init = GlfwFunctions.Find(GlfwFunctions.Init, out _);
        if (init == 0) return true;
        return ((delegate* unmanaged[Cdecl]<int>)init)() != 0 || Failed("GLFW could not start", out why);
    }

    /// <summary>False, with GLFW's own description of its last error (or <paramref name="fallback"/>).</summary>
    private static bool Failed(string fallback, out string why)
    {
        nint getError = GlfwFunctions.Find(GlfwFunctions.GetError, out _);
        byte* description = null;
        if (getError != 0) ((delegate* unmanaged[Cdecl]<byte**, int>)getError)(&description);
        why = (description != null ? Marshal.PtrToStringUTF8((nint)description) : null) ?? fallback;
        return false;
    }

    /// <summary>One knock, on a thread of its own, which closes the connection whenever it comes; the waiter may give up first.</summary>
    [SupportedOSPlatform("linux")]
    private sealed class Knocker(nint open, nint query, nint close, string? display)
    {
        private readonly ManualResetEventSlim _done = new();
        private readonly object _gate = new();
        private DisplayAnswer _answer = DisplayAnswer.Refused;
        private bool _abandoned;

        public void Run()
        {
            nint name = display == null ? 0 : Marshal.StringToCoTaskMemUTF8(display);
            nint connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
            if (name != 0) Marshal.FreeCoTaskMem(name);
            var answer = DisplayAnswer.Refused;
            if (connection != 0)
            {
                int opcode, firstEvent, firstError;
                byte* glx = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
                bool hasGlx = ((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(connection, glx, &opcode, &firstEvent, &firstError) != 0;
                answer = hasGlx ? DisplayAnswer.Answered : DisplayAnswer.NoOpenGl;
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            }
            lock (_gate)
            {
                _answer = answer;
                if (_abandoned) return;
                _done.Set();
            }
        }

        public DisplayAnswer Wait(TimeSpan limit)
        {
            bool done = _done.Wait(limit);
            lock (_gate)
            {
                if (!done && !_done.IsSet)
                {
                    _abandoned = true;
                    return DisplayAnswer.Silent;
                }
            }
            _done.Dispose();
            return _answer;
        }
    }
}
