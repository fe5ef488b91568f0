/*
 * Spells each digit as a string of segment letters and turns each letter into one unlit box. Build
 * lays the digits out in a row and asks Segment for every box's place and size, measured from the
 * digit's own centre.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>Numbers built from boxes in the seven-segment style, for floating score effects.</summary>
public static class BlockDigits
{
    // Segments a..g: top, top-right, bottom-right, bottom, bottom-left, top-left, middle.
    private static readonly string[] Segments =
    {
        "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg",
    };

    /// <summary>Builds <paramref name="number"/> centred on the parent, digits <paramref name="size"/> tall.</summary>
    public static SceneObject Build(SceneObject parent, string name, string number, float size, Color color)
    {
        var root = Joint(parent, name, Vector3.Zero);
        float w = size * 0.55f, gap = size * 0.25f, t = size * 0.16f;
        // There is one gap fewer than digits: "10" at size 2.2 is 2 * 1.21 + 0.55 = 2.97 wide.
        float total = number.Length * w + (number.Length - 1) * gap;
        for (int i = 0; i < number.Length; i++)
        {
            int d = number[i] - '0';
            // Any other character draws nothing but still takes up its place in the row.
            if (d < 0 || d > 9) continue;
            // Centre of digit i; for that same "10" the two stand at -0.88 and 0.88.
            float x = -total / 2f + i * (w + gap) + w / 2f;
            foreach (char s in Segments[d])
            {
                var (pos, dims) = Segment(s, w, size, t);
                Shape(root, "seg" + i + s, PrimitiveShape.Cube, new Vector3(x + pos.X, pos.Y, 0), dims, color, unlit: true);
            }
        }
        return root;
    }

    /// <summary>
    /// Height runs from -h/2 to h/2 about the digit's middle. Letters outside a to f fall through
    /// to the middle bar, which is how 'g' is drawn.
    /// </summary>
    private static (Vector2 pos, Vector3 size) Segment(char s, float w, float h, float t) => s switch
    {
        'a' => (new Vector2(0, h / 2), new Vector3(w, t, t)),
        'b' => (new Vector2(w / 2, h / 4), new Vector3(t, h / 2, t)),
        'c' => (new Vector2(w / 2, -h / 4), new Vector3(t, h / 2, t)),
        'd' => (new Vector2(0, -h / 2), new Vector3(w, t, t)),
        'e' => (new Vector2(-w / 2, -h / 4), new Vector3(t, h / 2, t)),
        'f' => (new Vector2(-w / 2, h / 4), new Vector3(t, h / 2, t)),
        _ => (new Vector2(0, 0), new Vector3(w, t, t)),
    };
}
