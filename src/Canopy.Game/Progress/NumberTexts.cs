using System.Globalization;

namespace Canopy.Game;

/// <summary>
/// The texts of the numbers the labels show, made once and shared: the score climbs by one several
/// times a second, and a new string for each step would be garbage every few frames. Numbers are
/// kept in blocks of 1024; the first blocks are made together on first use, a later block when the
/// count first reaches it (once every minute or so of running). Negative and very large numbers are
/// written out each time.
/// </summary>
public static class NumberTexts
{
    private const int BlockBits = 10;
    private const int BlockSize = 1 << BlockBits;
    private const int Blocks = 1024;
    private const int BlocksMadeAtOnce = 4;

    // Immutable once made: no state to clear between sessions.
    private static readonly string[]?[] Made = new string[]?[Blocks];

    public static string Of(int value)
    {
        if (value < 0 || value >= BlockSize * Blocks) return value.ToString(CultureInfo.InvariantCulture);
        int block = value >> BlockBits;
        var texts = Made[block];
        if (texts == null)
        {
            if (block < BlocksMadeAtOnce)
            {
                for (int b = 0; b < BlocksMadeAtOnce; b++) Made[b] ??= MakeBlock(b);
                texts = Made[block]!;
            }
            else texts = Made[block] = MakeBlock(block);
        }
        return texts[value & (BlockSize - 1)];
    }

    private static string[] MakeBlock(int block)
    {
        var texts = new string[BlockSize];
        int first = block << BlockBits;
        for (int i = 0; i < BlockSize; i++) texts[i] = (first + i).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
