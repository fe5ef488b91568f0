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
    private static readonly string[] Names =
        { "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "GetWindowHandle", "IsWindowFocused" };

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
            if (!Resolve(out nint setCallback, out nint getContext, out why)) return Fail(why);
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

    /// <summary>Finds GLFW's functions: exported where the library exports them, else from its ELF symbol table.</summary>
    private static bool Resolve(out nint setCallback, out nint getContext, out string? why)
    {
        setCallback = getContext = 0;
        why = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library))
        {
            why = "the raylib library is not loaded";
            return false;
        }
        if (NativeLibrary.TryGetExport(library, Names[0], out setCallback))
        {
            NativeLibrary.TryGetExport(library, Names[1], out getContext);
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            why = "the raylib library does not export it";
            return false;
        }

        // Hidden symbols: the file's symbol table gives link-time addresses; an exported function
        // gives the load offset, and a second one proves the file on disk is the one loaded.
        if (!NativeLibrary.TryGetExport(library, Names[2], out nint anchor) || !NativeLibrary.TryGetExport(library, Names[3], out nint check))
        {
            why = "the raylib library lacks its own exports";
            return false;
        }
        string? path = MappedFile(anchor);
        if (path == null)
        {
            why = "the raylib library's file was not found";
            return false;
        }
        Span<ulong> values = stackalloc ulong[Names.Length];
        if (!ElfSymbols.TryFind(File.ReadAllBytes(path), Names, values))
        {
            why = $"'{path}' has no readable symbol table";
            return false;
        }
        if (values[0] == 0 || values[2] == 0 || values[3] == 0)
        {
            why = $"'{path}' does not list GLFW's functions";
            return false;
        }
        ulong offset = (ulong)anchor - values[2];
        if (offset + values[3] != (ulong)check)
        {
            why = $"'{path}' is not the library that was loaded";
            return false;
        }
        setCallback = (nint)(offset + values[0]);
        getContext = values[1] != 0 ? (nint)(offset + values[1]) : 0;
        return true;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from this process's memory map.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end)) continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}
