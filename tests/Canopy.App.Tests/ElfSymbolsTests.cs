/*
 * Checks ElfSymbols.TryFind on the shipped raylib library and on bytes it must reject; values[i]
 * answers Names[i], and zero means not found.
 */
using Canopy.App.Platform;

namespace Canopy.App.Tests;

public class ElfSymbolsTests
{
    /// <summary>
    /// Order matters: the first test reads its results by index and expects just the last name to
    /// be missing.
    /// </summary>
    private static readonly string[] Names = { "glfwSetMouseButtonCallback", "GetWindowHandle", "noSuchFunction" };

    private static string ShippedRaylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_lists_glfw_beside_its_own_exports()
    {
        var values = new ulong[Names.Length];
        // True even with one name missing, so success alone does not prove that each slot is
        // filled.
        Assert.True(ElfSymbols.TryFind(File.ReadAllBytes(ShippedRaylib), Names, values));
        Assert.NotEqual(0UL, values[0]);
        Assert.NotEqual(0UL, values[1]);
        Assert.NotEqual(values[0], values[1]);
        Assert.Equal(0UL, values[2]);
    }

    public static TheoryData<string, byte[]> NotElf()
    {
        byte[] real = File.ReadAllBytes(ShippedRaylib);
        byte[] wrongClass = real[..64];
        // Byte 4 of an ELF header is its class, and 1 means 32-bit; the range made a copy, so real
        // is unchanged.
        wrongClass[4] = 1;
        // Keeps the header whole but cuts off the section table it points to.
        byte[] farSections = real[..4096];
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "text", "#!/bin/sh\necho not a library, padded to the size of a header.......\n"u8.ToArray() },
            { "32-bit", wrongClass },
            { "cut short", farSections },
        };
    }

    [Theory]
    [MemberData(nameof(NotElf))]
    public void Other_bytes_find_nothing_and_do_not_throw(string what, byte[] bytes)
    {
        var values = new ulong[Names.Length];
        Assert.False(ElfSymbols.TryFind(bytes, Names, values), what);
        // The array starts zeroed, so this catches a rejected input that still wrote a partial
        // result.
        Assert.All(values, v => Assert.Equal(0UL, v));
    }
}
