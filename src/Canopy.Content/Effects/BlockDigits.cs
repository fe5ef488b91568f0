using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// Numbers built from boxes in the seven-segment style, for floating score effects and the score sign.
/// The 0 carries a slash and the 1 a flag, so that they stand apart from the block letters O and I.
/// </summary>
public static class BlockDigits
{
    // Segments a..g: top, top-right, bottom-right, bottom, bottom-left, top-left, middle; s the 0's
    // slash, h the 1's flag.
    private static readonly string[] Segments =
    {
        "abcdefs", "bch", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg",
    };

    /// <summary>Builds <paramref name="number"/> centred on the parent, digits <paramref name="size"/> tall.</summary>
    public static SceneObject Build(SceneObject parent, string name, string number, float size, Color color)
    {
        var root = Joint(parent, name, Vector3.Zero);
        float w = size * 0.55f, gap = size * 0.25f, t = size * 0.16f;
        float total = number.Length * w + (number.Length - 1) * gap;
        for (int i = 0; i < number.Length; i++)
        {
            int d = number[i] - '0';
            if (d < 0 || d > 9) continue;
            float x = -total / 2f + i * (w + gap) + w / 2f;
            foreach (char s in Segments[d])
            {
                var (pos, dims, angle) = Segment(s, w, size, t);
                Shape(root, "seg" + i + s, PrimitiveShape.Cube, new Vector3(x + pos.X, pos.Y, 0), dims, color, new Vector3(0, 0, angle), unlit: true);
            }
        }
        return root;
    }

    private static (Vector2 pos, Vector3 size, float angle) Segment(char s, float w, float h, float t) => s switch
    {
        'a' => (new Vector2(0, h / 2), new Vector3(w, t, t), 0f),
        'b' => (new Vector2(w / 2, h / 4), new Vector3(t, h / 2, t), 0f),
        'c' => (new Vector2(w / 2, -h / 4), new Vector3(t, h / 2, t), 0f),
        'd' => (new Vector2(0, -h / 2), new Vector3(w, t, t), 0f),
        'e' => (new Vector2(-w / 2, -h / 4), new Vector3(t, h / 2, t), 0f),
        'f' => (new Vector2(-w / 2, h / 4), new Vector3(t, h / 2, t), 0f),
        // Corner to corner inside the 0.
        's' => (Vector2.Zero, new Vector3(MathF.Sqrt(w * w + h * h) - t, t * 0.8f, t * 0.8f), MathF.Atan2(h, w) * 180f / MathF.PI),
        // Down to the left from the 1's top.
        'h' => (new Vector2(w / 4, h * 0.4f), new Vector3(w * 0.6f, t, t), 35f),
        _ => (new Vector2(0, 0), new Vector3(w, t, t), 0f),
    };
}
