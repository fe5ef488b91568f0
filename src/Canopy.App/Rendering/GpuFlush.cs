using System.Runtime.InteropServices;

namespace Canopy.App.Rendering;

/// <summary>
/// Hands the graphics driver what is drawn so far (glFlush), so that a renderer which draws late
/// (a software one rasterizes a whole batch of work at once, on its own threads) starts on it
/// while the CPU goes on (building the interface, waiting for the frame's moment), instead of doing
/// everything when the frame is shown. Raylib does not offer the call; it is looked up in the system's GL library, and where
/// none is found it does nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glFlush", out var flush)) return null;
        return (delegate* unmanaged<void>)flush;
    }
}
