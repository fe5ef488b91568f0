using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// Capital letters A to Z built from boxes, one box per pen stroke, drawn on a grid 4 wide and 6 tall
/// (the origin at the bottom left) and centred on their holder.
/// </summary>
public static class BlockLetters
{
    public const string Alphabet = "abcdefghijklmnopqrstuvwxyz";

    // Strokes as x0 y0 x1 y1 on the grid.
    private static readonly Dictionary<char, float[]> Strokes = new()
    {
        ['a'] = new float[] { 0, 0, 2, 6, 2, 6, 4, 0, 1, 2.4f, 3, 2.4f },
        ['b'] = new float[] { 0, 0, 0, 6, 0, 6, 3, 6, 3, 6, 3, 3, 0, 3, 4, 3, 4, 3, 4, 0, 0, 0, 4, 0 },
        ['c'] = new float[] { 0, 0, 0, 6, 0, 6, 4, 6, 0, 0, 4, 0 },
        ['d'] = new float[] { 0, 0, 0, 6, 0, 6, 2.5f, 6, 2.5f, 6, 4, 4, 4, 4, 4, 2, 4, 2, 2.5f, 0, 2.5f, 0, 0, 0 },
        ['e'] = new float[] { 0, 0, 0, 6, 0, 6, 4, 6, 0, 3, 3, 3, 0, 0, 4, 0 },
        ['f'] = new float[] { 0, 0, 0, 6, 0, 6, 4, 6, 0, 3, 3, 3 },
        ['g'] = new float[] { 0, 0, 0, 6, 0, 6, 4, 6, 0, 0, 4, 0, 4, 0, 4, 3, 2, 3, 4, 3 },
        ['h'] = new float[] { 0, 0, 0, 6, 4, 0, 4, 6, 0, 3, 4, 3 },
        ['i'] = new float[] { 2, 0, 2, 6, 0.5f, 6, 3.5f, 6, 0.5f, 0, 3.5f, 0 },
        ['j'] = new float[] { 1.5f, 6, 4, 6, 3.5f, 6, 3.5f, 0, 0, 0, 3.5f, 0, 0, 0, 0, 2 },
        ['k'] = new float[] { 0, 0, 0, 6, 0, 3, 4, 6, 0, 3, 4, 0 },
        ['l'] = new float[] { 0, 0, 0, 6, 0, 0, 4, 0 },
        ['m'] = new float[] { 0, 0, 0, 6, 4, 0, 4, 6, 0, 6, 2, 3, 2, 3, 4, 6 },
        ['n'] = new float[] { 0, 0, 0, 6, 4, 0, 4, 6, 0, 6, 4, 0 },
        // Cut corners: a square O would be the digit 0.
        ['o'] = new float[] { 1.4f, 0, 2.6f, 0, 2.6f, 0, 4, 1.6f, 4, 1.6f, 4, 4.4f, 4, 4.4f, 2.6f, 6, 2.6f, 6, 1.4f, 6, 1.4f, 6, 0, 4.4f, 0, 4.4f, 0, 1.6f, 0, 1.6f, 1.4f, 0 },
        ['p'] = new float[] { 0, 0, 0, 6, 0, 6, 4, 6, 4, 6, 4, 3, 0, 3, 4, 3 },
        ['q'] = new float[] { 0, 0, 0, 6, 4, 0, 4, 6, 0, 6, 4, 6, 0, 0, 4, 0, 2.5f, 1.5f, 4.5f, -0.5f },
        ['r'] = new float[] { 0, 0, 0, 6, 0, 6, 4, 6, 4, 6, 4, 3, 0, 3, 4, 3, 1.5f, 3, 4, 0 },
        // One long slant through the middle: a square S, with a bar across, would be the digit 5.
        ['s'] = new float[] { 1, 6, 4, 6, 1, 6, 0, 4.6f, 0, 4.6f, 4, 1.4f, 4, 1.4f, 3, 0, 3, 0, 0, 0 },
        ['t'] = new float[] { 0, 6, 4, 6, 2, 0, 2, 6 },
        ['u'] = new float[] { 0, 0, 0, 6, 4, 0, 4, 6, 0, 0, 4, 0 },
        ['v'] = new float[] { 0, 6, 2, 0, 2, 0, 4, 6 },
        ['w'] = new float[] { 0, 6, 1, 0, 1, 0, 2, 3, 2, 3, 3, 0, 3, 0, 4, 6 },
        ['x'] = new float[] { 0, 0, 4, 6, 0, 6, 4, 0 },
        ['y'] = new float[] { 0, 6, 2, 3, 4, 6, 2, 3, 2, 3, 2, 0 },
        ['z'] = new float[] { 0, 6, 4, 6, 4, 6, 0, 0, 0, 0, 4, 0 },
    };

    /// <summary>Strokes of a letter (any case), or 0 for a character without a model.</summary>
    public static int StrokeCount(char letter) => Strokes.TryGetValue(char.ToLowerInvariant(letter), out var s) ? s.Length / 4 : 0;

    /// <summary>
    /// Builds <paramref name="letter"/> <paramref name="height"/> tall as a joint named by the letter in
    /// lower case; none for a character outside A to Z.
    /// </summary>
    public static SceneObject? Build(SceneObject parent, char letter, float height, Color color)
    {
        char key = char.ToLowerInvariant(letter);
        if (!Strokes.TryGetValue(key, out var strokes)) return null;
        var root = Joint(parent, key.ToString(), Vector3.Zero);
        float cell = height / 6f, thick = cell * 0.95f;
        for (int i = 0; i + 3 < strokes.Length; i += 4)
        {
            var a = new Vector2(strokes[i] - 2f, strokes[i + 1] - 3f) * cell;
            var b = new Vector2(strokes[i + 2] - 2f, strokes[i + 3] - 3f) * cell;
            var d = b - a;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var mid = (a + b) * 0.5f;
            // Each stroke runs a thickness past both ends so that corners close.
            Box(root, "stroke" + i / 4, V(mid.X, mid.Y, 0), V(d.Length() + thick, thick, thick), color, V(0, 0, angle));
        }
        return root;
    }
}
