using System.Runtime.Versioning;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Canopy.App.Platform;

/// <summary>
/// GLFW's functions inside the raylib library: exported where the library exports them, else from
/// its ELF symbol table (the build we ship compiles GLFW in with hidden visibility). Found once.
/// </summary>
internal static class GlfwFunctions
{
    public const int Init = 0, GetError = 1, SetMouseButtonCallback = 2, GetCurrentContext = 3;

    // GLFW's, then two of raylib's own exports: they give the load offset, and prove the file on disk is the one loaded.
    private static readonly string[] Names =
        { "glfwInit", "glfwGetError", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "GetWindowHandle", "IsWindowFocused" };
    private const int Anchor = 4, Check = 5;

    private static nint[]? _found;
    private static string? _why;

    /// <summary>The function's address, or 0 with the reason in <paramref name="why"/> when it is out of reach.</summary>
    public static nint Find(int function, out string? why)
    {
        if (_found == null && _why == null) _why = Resolve(out _found);
        nint address = _found?[function] ?? 0;
        why = address != 0 ? null : _why ?? $"the raylib library does not list {Names[function]}";
        return address;
    }

    private static string? Resolve(out nint[]? found)
    {
        found = null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return "the raylib library is not loaded";
            var exported = new nint[Names.Length];
            bool any = false;
            for (int i = 0; i < Anchor; i++) any |= NativeLibrary.TryGetExport(library, Names[i], out exported[i]);
            if (any)
            {
                found = exported;
                return null;
            }
            if (!OperatingSystem.IsLinux()) return "the raylib library does not export GLFW's functions";
            return FromSymbolTable(library, out found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    // Hidden symbols: the file's symbol table gives link-time addresses; an exported function gives the load offset.
    [SupportedOSPlatform("linux")]
    private static string? FromSymbolTable(nint library, out nint[]? found)
    {
        found = null;
        if (!NativeLibrary.TryGetExport(library, Names[Anchor], out nint anchor) || !NativeLibrary.TryGetExport(library, Names[Check], out nint check))
            return "the raylib library lacks its own exports";
        string? path = MappedFile(anchor);
        if (path == null) return "the raylib library's file was not found";
        Span<ulong> values = stackalloc ulong[Names.Length];
        if (!ElfSymbols.TryFind(File.ReadAllBytes(path), Names, values)) return $"'{path}' has no readable symbol table";
        if (values[Anchor] == 0 || values[Check] == 0) return $"'{path}' does not list GLFW's functions";
        ulong offset = (ulong)anchor - values[Anchor];
        if (offset + values[Check] != (ulong)check) return $"'{path}' is not the library that was loaded";
        found = new nint[Names.Length];
        for (int i = 0; i < Anchor; i++) found[i] = values[i] != 0 ? (nint)(offset + values[i]) : 0;
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from this process's memory map.</summary>
    [SupportedOSPlatform("linux")]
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
