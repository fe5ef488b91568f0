using System.Buffers.Binary;

namespace Canopy.App.Platform;

/// <summary>
/// Reads function symbols from a 64-bit little-endian ELF file's symbol tables. The raylib build we
/// ship compiles GLFW in with hidden visibility: its functions are in the file's full symbol table
/// but not exported, so this is the only way to reach them.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTable = 2, DynamicSymbolTable = 11;
    private const int FunctionType = 2;

    /// <summary>
    /// The link-time addresses of the named functions (0 where a name is missing). Returns false
    /// when the bytes are not a 64-bit little-endian ELF file or its tables are out of bounds.
    /// </summary>
    public static bool TryFind(ReadOnlySpan<byte> file, ReadOnlySpan<string> names, Span<ulong> values)
    {
        values.Clear();
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return false;
        if (file[4] != 2 || file[5] != 1) return false;   // 64-bit, little-endian

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (entrySize < SectionHeaderSize || !Fits(file, sectionsAt, (ulong)entrySize * (ulong)count)) return false;

        bool anyTable = false;
        for (int i = 0; i < count; i++)
        {
            var section = file.Slice((int)sectionsAt + i * entrySize, SectionHeaderSize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type != SymbolTable && type != DynamicSymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (!Fits(file, at, size) || link >= count) return false;

            var stringsHeader = file.Slice((int)sectionsAt + (int)link * entrySize, SectionHeaderSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]);
            if (!Fits(file, stringsAt, stringsSize)) return false;
            var strings = file.Slice((int)stringsAt, (int)stringsSize);
            anyTable = true;

            var symbols = file.Slice((int)at, (int)size);
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                if ((symbol[4] & 0xf) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var name = strings[(int)nameAt..];
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (int n = 0; n < names.Length; n++)
                    if (values[n] == 0 && SameName(name, names[n])) values[n] = value;
            }
        }
        return anyTable;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong at, ulong size) => at <= (ulong)file.Length && size <= (ulong)file.Length - at;

    private static bool SameName(ReadOnlySpan<byte> ascii, string name)
    {
        if (ascii.Length != name.Length) return false;
        for (int i = 0; i < ascii.Length; i++)
            if (ascii[i] != name[i]) return false;
        return true;
    }
}
