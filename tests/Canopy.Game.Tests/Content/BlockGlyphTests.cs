using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The block letters (word pick-ups, the SCORE sign) and the block digits (the sign's total, the score
/// pop-ups) stand side by side: a letter and the digit it resembles must not look alike. Each glyph is
/// drawn on a grid over its own outline, as the eye takes it in whatever its size, and the pairs are
/// compared by how much of their ink they share.
/// </summary>
public sealed class BlockGlyphTests : GameTest
{
    private const int Columns = 24, Rows = 36;

    public static TheoryData<char, char> LookAlikes => new() { { 'S', '5' }, { 'Z', '2' }, { 'O', '0' }, { 'I', '1' } };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public void A_letter_and_the_digit_it_resembles_are_plainly_different(char letter, char digit)
    {
        var holder = SceneObject.CreateTemplate("holder");
        var a = Ink(BlockLetters.Build(holder, letter, 6f, Color.white)!);
        var b = Ink(BlockDigits.Build(holder, "digit", digit.ToString(), 6f, Color.white));
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        float shared = both / (float)either;
        // The same silhouette shares most of its ink whatever the stroke widths: a square S and 5 shared
        // 0.88, a square O and 0 0.95; Z and 2, plainly apart, share under 0.4.
        Assert.True(shared < 0.5f, $"{letter} and {digit} share {shared:0.00} of their ink");
    }

    // Which cells of a grid laid over the glyph's outline its boxes cover (the boxes lie in the x-y plane).
    private static bool[] Ink(SceneObject glyph)
    {
        var boxes = glyph.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.transform).ToList();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in boxes)
            foreach (var corner in Corners(t))
            {
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }
        var cells = new bool[Columns * Rows];
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                var p = min + (max - min) * new Vector2((col + 0.5f) / Columns, (row + 0.5f) / Rows);
                cells[row * Columns + col] = boxes.Any(t => Inside(t, p));
            }
        return cells;
    }

    private static IEnumerable<Vector2> Corners(Transform t)
    {
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -0.5f, 0.5f })
            {
                var w = t.TransformPoint(new Vector3(x, y, 0f));
                yield return new Vector2(w.X, w.Y);
            }
    }

    private static bool Inside(Transform t, Vector2 p)
    {
        var local = t.InverseTransformPoint(new Vector3(p.X, p.Y, t.position.Z));
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f;
    }
}
