/*
 * Turns text into filled squares on an image, using a fixed table of dot patterns. Draw looks up
 * each character and moves right by one cell; Width works out the extent from the same cell size
 * without touching the table. The two share that spacing rule, so a change to one needs the same
 * change in the other.
 */
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>Capitals, digits and a few signs three pixels wide and five tall, for the labels of a segment's picture.</summary>
public static class PictureFont
{
    /// <summary>
    /// Each pattern is read row by row from the top, three dots to a row: 'L' is four rows of "#.."
    /// and then "###". Letters are keyed as capitals only.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = ".#.#.#####.##.#", ['B'] = "##.#.###.#.###.", ['C'] = ".###..#..#...##", ['D'] = "##.#.##.##.###.",
        ['E'] = "####..##.#..###", ['F'] = "####..##.#..#..", ['G'] = ".###..#.##.#.##", ['H'] = "#.##.#####.##.#",
        ['I'] = "###.#..#..#.###", ['J'] = "..#..#..##.#.#.", ['K'] = "#.##.###.#.##.#", ['L'] = "#..#..#..#..###",
        ['M'] = "#.########.##.#", ['N'] = "##.#.##.##.##.#", ['O'] = ".#.#.##.##.#.#.", ['P'] = "##.#.###.#..#..",
        ['Q'] = ".#.#.##.###..##", ['R'] = "##.#.###.#.##.#", ['S'] = ".###...#...###.", ['T'] = "###.#..#..#..#.",
        ['U'] = "#.##.##.##.####", ['V'] = "#.##.##.##.#.#.", ['W'] = "#.##.########.#", ['X'] = "#.##.#.#.#.##.#",
        ['Y'] = "#.##.#.#..#..#.", ['Z'] = "###..#.#.#..###", ['0'] = "####.##.##.####", ['1'] = ".#.##..#..#.###",
        ['2'] = "##...#.#.#..###", ['3'] = "##...#.#...###.", ['4'] = "#.##.####..#..#", ['5'] = "####..##...###.",
        ['6'] = ".###..####.####", ['7'] = "###..#.#..#..#.", ['8'] = "####.#####.####", ['9'] = "####.####..###.",
        ['-'] = "......###......", ['.'] = ".............#.", [':'] = "....#.....#....", ['/'] = "..#..#.#.#..#..",
        ['('] = ".#.#..#..#...#.", [')'] = ".#...#..#..#.#.", ['='] = "...###...###...", [','] = "..........#.#..",
        ['_'] = "............###", [';'] = "....#.....#.#..", ['\''] = ".#..#..........", ['+'] = "....#.###.#....", ['%'] = "#.#..#.#.#..#.#",
    };

    public const int GlyphWidth = 3, GlyphHeight = 5;

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/> pixels a dot.</summary>
    public static int Width(string text, int scale) => text.Length * (GlyphWidth + 1) * scale - scale;

    /// <summary>Writes <paramref name="text"/> (lower case is drawn as capitals) with its top-left corner at (x, y).</summary>
    public static void Draw(RasterImage image, int x, int y, string text, Color color, int scale = 2)
    {
        foreach (char raw in text)
        {
            // Invariant casing keeps 'i' mapping to 'I' under every system culture.
            char c = char.ToUpperInvariant(raw);
            // A character without a pattern, such as a space, draws nothing but still takes up a
            // cell.
            if (Glyphs.TryGetValue(c, out var dots))
            {
                // Dot 7 is column 1, row 2, so at scale 2 its square runs from (x + 2, y + 4) to
                // (x + 4, y + 6).
                for (int i = 0; i < dots.Length; i++)
                    if (dots[i] == '#') image.Fill(x + i % GlyphWidth * scale, y + i / GlyphWidth * scale, x + (i % GlyphWidth + 1) * scale, y + (i / GlyphWidth + 1) * scale, color);
            }
            x += (GlyphWidth + 1) * scale;
        }
    }
}
