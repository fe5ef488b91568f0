/*
 * Paints a proof into a raster image in layers, so that what is drawn later covers what is under
 * it: ground and lanes, the distance scale, the placed objects, the trace if the proof has one,
 * and last the key. Draw fixes the picture's size from the segment's length and builds a Map,
 * through which the drawing steps turn scene positions into pixels. Objects and key share one
 * table of colours, tied together by position in it: KindOf returns an index, and solid scenery
 * uses its entry directly. Nothing is kept between calls.
 */
using System.Globalization;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>
/// A segment seen from above, for a player checking one: the ground and the three lanes with the track
/// running up the picture, every object coloured by its kind, the solver's ways through in green (one
/// bold line per starting lane), or, for a refused segment, the moves it tried in orange and the place
/// that blocks in red. A key and the verdict stand on the right.
/// </summary>
public static class SegmentPicture
{
    /// <summary>
    /// Pixels per unit across, and how far the picture reaches to each side of x = 0: 24 units at
    /// 14 pixels make the track 336 pixels wide. The outer lanes end at 8.5, which leaves 3.5 units
    /// of verge in view.
    /// </summary>
    private const float XScale = 14f, HalfWidth = 12f;
    /// <summary>
    /// Margins in pixels: Left holds the distance labels, Bottom the lane names. MinHeight leaves
    /// room for the key beside a short segment, since the key's height does not depend on the
    /// track's.
    /// </summary>
    private const int Left = 64, Top = 56, Bottom = 48, KeyWidth = 330, Gap = 24, MinHeight = 760;
    private const int KeyScale = 2, LineHeight = 14;

    private static readonly Color Back = new(0.09f, 0.13f, 0.09f);
    private static readonly Color Verge = new(0.20f, 0.36f, 0.16f);
    private static readonly Color Grass = new(0.36f, 0.52f, 0.22f);
    private static readonly Color Lane = new(0.62f, 0.49f, 0.31f);
    private static readonly Color LaneLine = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Ink = new(0.93f, 0.93f, 0.86f);
    private static readonly Color Faint = new(0.7f, 0.75f, 0.65f);

    private static readonly Color Way = new(0.10f, 0.90f, 0.25f);
    private static readonly Color WayAir = new(0.70f, 1f, 0.35f);
    private static readonly Color WayRolled = new(0.0f, 0.55f, 0.20f);
    /// <summary>
    /// Low alpha, because these dots lie over the ground and objects, which have to stay visible
    /// beneath them; the key raises the alpha for its samples.
    /// </summary>
    private static readonly Color Reached = new(0.30f, 0.95f, 0.35f, 0.22f);
    private static readonly Color Tried = new(1f, 0.62f, 0.15f, 0.28f);
    private static readonly Color Block = new(0.95f, 0.08f, 0.08f);

    /// <summary>The kinds of object and their colours, in the order the key lists them.</summary>
    private static readonly (string name, Color colour)[] Kinds =
    {
        ("coins", new Color(1f, 0.84f, 0.1f)),
        ("pick-ups", new Color(1f, 0.45f, 0.78f)),
        ("high bar: roll under", new Color(0.35f, 0.68f, 0.98f)),
        ("fence: jump over", new Color(0.98f, 0.55f, 0.12f)),
        ("middle bar: roll", new Color(0.72f, 0.48f, 0.98f)),
        ("bales (tops to run on)", new Color(0.93f, 0.83f, 0.38f)),
        ("stone gates", new Color(0.58f, 0.58f, 0.62f)),
        ("ramp", new Color(0.55f, 0.33f, 0.18f)),
        ("charging animals", new Color(0.62f, 0.28f, 0.12f)),
        ("bale trails (charge)", new Color(0.80f, 0.62f, 0.18f)),
        ("enemies: roll into", new Color(0.55f, 0.16f, 0.62f)),
        ("solid scenery", new Color(0.15f, 0.15f, 0.15f)),
    };

    /// <summary>
    /// Works with or without a trace: a proof that has none still gives the ground, the objects and
    /// the verdict.
    /// </summary>
    public static RasterImage Draw(SegmentProof proof)
    {
        var s = proof.segment;
        // Up to 400 units the scale is a fixed 3 pixels per unit, so pictures of such segments can
        // be compared by size. Longer ones are fitted to 1600 pixels, 800 units giving 2 pixels
        // per unit, until the floor of 0.05 is met at 32000 units and the picture grows again.
        float zScale = s.zSize <= 400f ? 3f : MathF.Max(0.05f, 1600f / s.zSize);
        int trackWidth = (int)(2f * HalfWidth * XScale);
        int trackHeight = (int)MathF.Ceiling(s.zSize * zScale);
        int width = Left + trackWidth + Gap + KeyWidth;
        // A segment of 120 units needs 56 + 360 + 48 = 464 pixels and gets the minimum of 760; one
        // of 400 needs 1304 and gets that.
        int height = Math.Max(MinHeight, Top + trackHeight + Bottom);
        var image = new RasterImage(width, height, Back);
        var map = new Map(zScale, s.zSize);

        DrawGround(image, map, s);
        DrawScale(image, map, s);
        foreach (var p in s.placeholders) DrawObject(image, map, p);
        if (proof.trace is { } trace) DrawTrace(image, map, trace);
        DrawKey(image, Left + trackWidth + Gap, proof);
        return image;
    }

    /// <summary>Scene units to pixels: x across, z up the picture.</summary>
    private readonly record struct Map(float zScale, float length)
    {
        public float X(float x) => Left + (x + HalfWidth) * XScale;
        /// <summary>
        /// Pixel rows count downwards, so z is subtracted from the length: with 120 units at scale
        /// 3, z = 0 falls on row 416 and z = 120 on row 56.
        /// </summary>
        public float Y(float z) => Top + (length - z) * zScale;
    }

    /// <summary>
    /// Takes scene corners with z0 the near edge and z1 the far one; the far edge becomes the upper
    /// row. The lower row is pushed to at least one below the upper, so a thin box on a long,
    /// squeezed segment still shows.
    /// </summary>
    private static void Rect(RasterImage image, Map map, float x0, float z0, float x1, float z1, Color c)
        => image.Fill((int)MathF.Round(map.X(x0)), (int)MathF.Round(map.Y(z1)), (int)MathF.Round(map.X(x1)), Math.Max((int)MathF.Round(map.Y(z0)), (int)MathF.Round(map.Y(z1)) + 1), c);

    private static void DrawGround(RasterImage image, Map map, SegmentDefinition s)
    {
        Rect(image, map, -HalfWidth, 0f, HalfWidth, s.zSize, Verge);
        foreach (var piece in s.pieces)
        {
            var half = piece.size * 0.5f;
            // Ground is cut to the picture's width, or a wide box would paint over the scale on
            // the left and the key on the right.
            if (piece.role == PieceRole.Ground)
                Rect(image, map, MathF.Max(-HalfWidth, piece.position.X - half.X), piece.position.Z - half.Z, MathF.Min(HalfWidth, piece.position.X + half.X), piece.position.Z + half.Z, Grass);
        }
        for (int lane = -1; lane <= 1; lane++)
        {
            // Lane centres are 6 units apart and each strip is 5 wide, so the middle lane covers
            // -2.5 to 2.5, the right one 3.5 to 8.5, and a unit of ground shows between them.
            Rect(image, map, lane * 6f - 2.5f, 0f, lane * 6f + 2.5f, s.zSize, Lane);
            float x = map.X(lane * 6f);
            image.Line(x, map.Y(s.zSize), x, map.Y(0f), LaneLine);
        }
        // A second pass over the pieces, after the lanes, because solid scenery standing on a lane
        // would otherwise be painted over by it.
        foreach (var piece in s.pieces)
        {
            if (piece.role != PieceRole.Scenery || !piece.solid) continue;
            var half = piece.size * 0.5f;
            if (piece.position.X + half.X < -HalfWidth || piece.position.X - half.X > HalfWidth) continue;
            Rect(image, map, piece.position.X - half.X, piece.position.Z - half.Z, piece.position.X + half.X, piece.position.Z + half.Z, Kinds[11].colour);
        }
    }

    private static void DrawScale(RasterImage image, Map map, SegmentDefinition s)
    {
        // Beyond 400 units the step is the first power of ten not below an eighth of the length,
        // which keeps the scale to eight steps at most: 800 units are marked every 100, 4000 every
        // 1000.
        float every = s.zSize <= 400f ? 50f : MathF.Pow(10f, MathF.Ceiling(MathF.Log10(s.zSize / 8f)));
        // The small tolerance keeps the mark at the far end when the length is a multiple of the
        // step but rounding puts z slightly above it.
        for (float z = 0f; z <= s.zSize + 0.01f; z += every)
        {
            int y = (int)map.Y(z);
            image.Fill(Left - 8, y, Left, y + 1, Faint);
            string label = Num(z);
            PictureFont.Draw(image, Left - 12 - PictureFont.Width(label, KeyScale), y - 5, label, Faint, KeyScale);
        }
        PictureFont.Draw(image, 8, Top - 40, "Z", Faint, KeyScale);
        int bottom = (int)map.Y(0f) + 10;
        string[] lanes = { "LEFT", "MIDDLE", "RIGHT" };
        for (int lane = -1; lane <= 1; lane++)
            PictureFont.Draw(image, (int)map.X(lane * 6f) - PictureFont.Width(lanes[lane + 1], KeyScale) / 2, bottom, lanes[lane + 1], Faint, KeyScale);
        PictureFont.Draw(image, Left, Top - 24, "THE RUNNER GOES UP THE PICTURE", Faint, KeyScale);
    }

    /// <summary>
    /// Gives the index into Kinds, so the numbers here must follow any change in that table's
    /// order. The type is tested first, since bars, fences and ramps have colours of their own
    /// whatever their group; a group not listed counts as coins. Entry 11, solid scenery, comes
    /// from pieces and is not returned here.
    /// </summary>
    private static int KindOf(PlaceholderDefinition p, TrackObjectFootprint f) => p.type switch
    {
        ObjectType.BarrierUp => 2,
        ObjectType.BarrierDown => 3,
        ObjectType.BarrierUpDown => 4,
        ObjectType.Ramp => 7,
        _ => f.group switch
        {
            ObjectGroup.PowerUps or ObjectGroup.Pickables => 1,
            ObjectGroup.Bales1 or ObjectGroup.Bales3 or ObjectGroup.Bales5 => 5,
            ObjectGroup.Tunnels => 6,
            ObjectGroup.MovingObstaclesSingle => 8,
            ObjectGroup.MovingObstaclesTrail3 or ObjectGroup.MovingObstaclesTrail5 => 9,
            ObjectGroup.CharacterObstacles => 10,
            _ => 0,
        },
    };

    private static void DrawObject(RasterImage image, Map map, PlaceholderDefinition p)
    {
        var at = p.position;
        if (p.type is ObjectType.PointsLine or ObjectType.PointsMovingLine)
        {
            // Coin lines are drawn from the placeholder's own settings, without the catalogue.
            // With the defaults of 100 and 15 the dots fall at 0, 15 and so on to 90, seven in
            // all.
            float length = p.length ?? 100f, spacing = p.coinSpacing ?? 15f;
            // The step is held to at least 1, as a spacing of zero or less would keep the loop
            // from ending.
            for (float d = 0f; d <= length + 0.01f; d += MathF.Max(1f, spacing))
                image.Dot(map.X(at.X), map.Y(at.Z + d), 3f, Kinds[0].colour);
            return;
        }
        if (!TrackObjectCatalog.TryGet(p.type, out var f))
        {
            image.Dot(map.X(at.X), map.Y(at.Z), 3f, Kinds[0].colour);   // a coin arc, or a spot the pool leaves empty
            return;
        }
        var colour = Kinds[KindOf(p, f)].colour;
        foreach (var box in f.boxes)
        {
            if (box.role is not (FootprintRole.Obstacle or FootprintRole.Ground or FootprintRole.Pickup)) continue;
            var (min, max) = box.Bounds();
            // A pick-up is marked by a dot of fixed size at its spot, not by its box.
            if (box.role == FootprintRole.Pickup) { image.Dot(map.X(at.X), map.Y(at.Z), 4f, colour); continue; }
            Rect(image, map, at.X + min.X, at.Z + min.Z, at.X + max.X, at.Z + max.Z, colour);
        }
        if (f.moves)
        {
            // It charges down the lane toward the runner: an arrow pointing down the picture.
            float x = map.X(at.X), y = map.Y(at.Z);
            image.Line(x, y - 26f, x, y + 6f, Ink, 2f);
            image.Line(x, y + 6f, x - 6f, y - 2f, Ink, 2f);
            image.Line(x, y + 6f, x + 6f, y - 2f, Ink, 2f);
        }
    }

    private static void DrawTrace(RasterImage image, Map map, SegmentTrace t)
    {
        // The colour goes by whether a blocked place was found, the same test DrawKey uses to
        // choose its legend; the two must agree.
        var dots = t.blockedZ == null ? Reached : Tried;
        foreach (var k in t.reached) image.Dot(map.X(k.x), map.Y(k.z), 1.6f, dots);
        foreach (var way in t.ways)
            for (int i = 1; i < way.Count; i++)
            {
                var a = way[i - 1];
                var b = way[i];
                // A stretch takes its look from the state at its end point. Rolled wins over
                // airborne, and a height up to 0.3 still counts as running; the width goes by
                // height alone, so a roll in the air is dark but wide.
                var c = b.rolled ? WayRolled : b.y > 0.3f ? WayAir : Way;
                image.Line(map.X(a.x), map.Y(a.z), map.X(b.x), map.Y(b.z), c, b.y > 0.3f ? 4f : 3f);
            }
        if (t.blockedZ is not float z) return;
        float y = map.Y(z);
        // A faint band makes the place easy to find and the thin solid line in it gives the exact
        // z.
        image.Fill((int)map.X(-HalfWidth), (int)y - 10, (int)map.X(HalfWidth), (int)y + 10, Block with { a = 0.25f });
        image.Fill((int)map.X(-HalfWidth), (int)y - 1, (int)map.X(HalfWidth), (int)y + 2, Block);
        foreach (var p in t.blockers)
        {
            if (!TrackObjectCatalog.TryGet(p.type, out var f)) continue;
            foreach (var box in f.boxes)
            {
                if (box.role != FootprintRole.Obstacle && box.role != FootprintRole.Ground) continue;
                var (min, max) = box.Bounds();
                // The frame is set 2 pixels outside the box, so the object's own colour stays
                // visible inside it.
                image.Outline((int)map.X(p.position.X + min.X) - 2, (int)map.Y(p.position.Z + max.Z) - 2,
                    (int)map.X(p.position.X + max.X) + 2, (int)map.Y(p.position.Z + min.Z) + 2, Block, 3);
            }
        }
        // The lane the runner set off from and could not get through.
        image.Dot(map.X(t.blockedLane * 6f), map.Y(0f) - 6f, 6f, Block);
    }

    private static void DrawKey(RasterImage image, int x, SegmentProof proof)
    {
        int y = Top - 40;
        PictureFont.Draw(image, x, y, "SEGMENT " + proof.segment.ID, Ink, 3);
        y += 28;
        if (proof.passable) PictureFont.Draw(image, x, y, "PASSABLE", Way, 3);
        else PictureFont.Draw(image, x, y, "REFUSED", Block, 3);
        y += 28;
        // Entry distance and speed are printed only when the trace holds some result, either
        // points reached or a blocked place.
        if (proof.trace is { } t && (t.reached.Count > 0 || t.blockedZ != null))
        {
            PictureFont.Draw(image, x, y, $"ENTERING AT DISTANCE {Num(t.entry)}, SPEED {Num(t.speed)}", Faint, KeyScale);
            y += 2 * LineHeight;
        }
        foreach (var (name, colour) in Kinds)
        {
            image.Fill(x, y, x + 22, y + 10, colour);
            PictureFont.Draw(image, x + 30, y, name, Ink, KeyScale);
            y += LineHeight + 4;
        }
        y += 8;
        (Color c, string text)[] lines = proof.passable || proof.trace?.blockedZ == null
            ? new[] { (Way, "a way through, running"), (WayAir, "in the air (a jump)"), (WayRolled, "rolled (kept up where harmless)"), (Reached with { a = 0.8f }, "on some way through") }
            : new[] { (Tried with { a = 0.8f }, "where the moves got"), (Block, "where the runner is stuck"), (Block, "what stands there (framed)") };
        foreach (var (c, text) in lines)
        {
            image.Fill(x, y + 3, x + 22, y + 7, c);
            PictureFont.Draw(image, x + 30, y, text, Ink, KeyScale);
            y += LineHeight + 4;
        }
        // Past this return there is at least one problem, because passable means an empty list;
        // that makes problems[0] below valid.
        if (proof.passable) return;
        y += 12;
        foreach (var line in Wrap(proof.problems[0], (KeyWidth - 10) / ((PictureFont.GlyphWidth + 1) * KeyScale)))
        {
            // Text that would run off the bottom is dropped. For a blocked segment at the minimum
            // height the reason starts at row 390, which leaves room for 26 lines.
            if (y > image.height - LineHeight) break;
            PictureFont.Draw(image, x, y, line, Ink, KeyScale);
            y += LineHeight;
        }
    }

    /// <summary>The text in lines of at most <paramref name="width"/> characters, broken at spaces.</summary>
    internal static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
            // A word longer than a whole line is cut into pieces, and its rest stays open for the
            // next word: "jump abcdefgh x" at width 5 gives "jump", "abcde", "fgh x". The width
            // must be at least 1, since at 0 nothing would be removed and the loop would not end.
            while (line.Length > width)
            {
                lines.Add(line.ToString(0, width));
                line.Remove(0, width);
            }
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>
    /// One decimal at most, and a point whatever the system's language: 50 gives "50", 12.34 gives
    /// "12.3".
    /// </summary>
    private static string Num(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
