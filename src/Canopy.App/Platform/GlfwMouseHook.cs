using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>
/// Raylib only keeps the mouse buttons' state at the last poll, so a click pressed and released
/// between two frames never shows. GLFW, which raylib links in, reports every press and release
/// to a callback: this puts ours in front of raylib's (calling it on, so raylib's own state keeps
/// working) and queues the left button's changes with the pointer's place at that moment.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const int LeftButton = 0, Press = 1, Release = 0;

    private static PointerEvents? _events;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>
    /// Installs the hook on the open window, feeding <paramref name="events"/>. Returns false, having
    /// said why in the log, when GLFW cannot be reached; the caller then falls back to polling.
    /// </summary>
    public static bool Install(PointerEvents events)
    {
        if (_events != null) return true;
        string? why = null;
        try
        {
            nint setCallback = GlfwFunctions.Find(GlfwFunctions.SetMouseButtonCallback, out why);
            if (setCallback == 0) return Fail(why);
            nint getContext = GlfwFunctions.Find(GlfwFunctions.GetCurrentContext, out _);
            nint window = getContext != 0 ? ((delegate* unmanaged[Cdecl]<nint>)getContext)() : 0;
            // On Linux raylib's window handle is the GLFW window itself (elsewhere it is the system's).
            if (window == 0 && OperatingSystem.IsLinux()) window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return Fail("no GLFW window is current");

            _events = events;
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Fail(e.Message);
        }
    }

    private static bool Fail(string? why)
    {
        Log.Warning($"Mouse clicks shorter than a frame may be missed: GLFW's mouse callback is out of reach ({why}).");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_previous != null) _previous(window, button, action, mods);
        // Raylib's cursor callback has already seen every move queued before this press.
        if (button == LeftButton && (action == Press || action == Release))
            _events?.Add(action == Press, Raylib.GetMousePosition());
    }
}
