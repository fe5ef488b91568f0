using System.Runtime.InteropServices;

namespace Canopy.App.Platform;

/// <summary>
/// Raylib crashes the process when GLFW cannot reach the X display, instead of reporting it; so on
/// Linux the host knocks on the display itself first and can say plainly what is wrong.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>What the player reads when <see cref="Reachable"/> is false: what is wrong, and the two ways on.</summary>
    public static string Advice(string? display)
    {
        string what = string.IsNullOrWhiteSpace(display) ? "DISPLAY is not set" : $"no X display answers at DISPLAY='{display}'";
        return $"The window could not be opened: {what}. Set DISPLAY to a running X display, or run with --headless to play without a window.";
    }

    /// <summary>False only when X11 is there but refuses the connection; anything it cannot tell is left to raylib.</summary>
    public static bool Reachable()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)) return true;
        nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0) return false;
        ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        return true;
    }
}
