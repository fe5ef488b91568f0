/*
 * Serialises a SegmentDefinition to text: a header of segment-wide settings, then pieces,
 * placeholders, decor and triggers, each non-empty group set off by a blank line. Write appends to
 * one StringBuilder and leaves out optional words whose value is the default, so a missing word
 * carries meaning for whoever parses the result. Num, Vec, Hex and Word format the values, and
 * shape names come from SegmentParser, so that both sides share one vocabulary. A new keyword or a
 * changed order here has to be matched in the parser.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>Writes a segment in the text format, one entry per line, in a fixed order; the reader reads it back unchanged.</summary>
public static class SegmentWriter
{
    public static string Write(SegmentDefinition s)
    {
        var w = new StringBuilder();
        w.Append("segment ").Append(Word(s.ID)).Append('\n');
        w.Append("kind ").Append(s.kind.ToString().ToLowerInvariant()).Append('\n');
        w.Append("length ").Append(Num(s.zSize)).Append('\n');
        // The first match wins: with both flags set only "everywhere" is written. A segment of
        // another kind than Regular with neither flag gets no spawn line, and its start and end
        // positions are dropped.
        if (s.CanSpawnAtEveryWhere) w.Append("spawn everywhere\n");
        else if (s.CanSpawnAtMaximum) w.Append("spawn maximum\n");
        else if (s.kind == SegmentKind.Regular) w.Append("spawn from ").Append(Num(s.spawnStartPos)).Append(" to ").Append(Num(s.spawnEndPos)).Append('\n');
        if (s.injectedTrack) w.Append("injected\n");

        if (s.pieces.Count > 0) w.Append('\n');
        foreach (var p in s.pieces)
        {
            w.Append(p.role == PieceRole.Ground ? "ground " : "scenery ");
            if (p.prefab != null)
            {
                w.Append("prefab ").Append(Word(p.prefab)).Append(" at ").Append(Vec(p.position));
                // A prefab's size is a scale factor, left out at one; a primitive's size is its
                // actual dimensions and is written even when it is one.
                if (p.size != Vector3.One) w.Append(" scale ").Append(Vec(p.size));
            }
            else
            {
                w.Append(SegmentParser.ShapeName(p.shape)).Append(" at ").Append(Vec(p.position)).Append(" size ").Append(Vec(p.size));
                w.Append(" colour ").Append(Hex(p.colour));
            }
            if (p.rotation != Vector3.Zero) w.Append(" rotate ").Append(Vec(p.rotation));
            // The word is written for scenery only, so the flag of a solid ground piece does not
            // appear in the text.
            if (p.solid && p.role == PieceRole.Scenery) w.Append(" solid");
            w.Append('\n');
        }

        if (s.placeholders.Count > 0) w.Append('\n');
        foreach (var p in s.placeholders)
        {
            w.Append("place ").Append(p.type).Append(" at ").Append(Vec(p.position));
            if (p.group != Canopy.Game.TrackObject.ObjectGroup.None) w.Append(" group ").Append(p.group);
            if (p.disableShuffle) w.Append(" exact");
            w.Append(" name ").Append(Word(p.name));
            // The pattern skips null but not zero: a length of 0 is still written, which keeps
            // "unset" and "zero" apart.
            if (p.length is float length) w.Append(" length ").Append(Num(length));
            if (p.coinSpacing is float spacing) w.Append(" spacing ").Append(Num(spacing));
            if (p.coinLineRefraction != null) w.Append(" refraction ").Append(p.coinLineRefraction);
            if (p.offsetObject != null) w.Append(" over ").Append(Word(p.offsetObject));
            if (p.speed is float speed) w.Append(" speed ").Append(Num(speed));
            if (p.lastWarrior) w.Append(" last");
            if (p.singleWarrior) w.Append(" single");
            w.Append('\n');
        }

        if (s.decor.Count > 0) w.Append('\n');
        foreach (var d in s.decor)
        {
            w.Append(d.kind switch
            {
                DecorKind.Animated => "decor ",
                DecorKind.Sign => "sign ",
                DecorKind.Spin => "spin ",
                _ => "orbit ",
            });
            w.Append(Word(d.prefab)).Append(" at ").Append(Vec(d.position));
            // Orbit entries carry no rotation or scale; values set on them are not saved.
            if (d.kind != DecorKind.Orbit)
            {
                if (d.rotation != Vector3.Zero) w.Append(" rotate ").Append(Vec(d.rotation));
                if (d.scale != Vector3.One) w.Append(" scale ").Append(Vec(d.scale));
            }
            switch (d.kind)
            {
                case DecorKind.Animated: w.Append(" anim ").Append(Word(d.animName)); break;
                case DecorKind.Spin: w.Append(" rates ").Append(Vec(d.rates)); break;
                case DecorKind.Orbit:
                    w.Append(" radius ").Append(Num(d.radius)).Append(" count ").Append(d.count.ToString(CultureInfo.InvariantCulture))
                     .Append(" points ").Append(d.points.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            w.Append('\n');
        }

        if (s.triggers.Count > 0) w.Append('\n');
        foreach (var t in s.triggers)
            w.Append("trigger ").Append(Word(t.name)).Append(" at ").Append(Vec(t.position)).Append(" size ").Append(Vec(t.size)).Append('\n');
        return w.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point; a comma from the machine's locale
    /// would change the format.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Vec(Vector3 v) => Num(v.X) + " " + Num(v.Y) + " " + Num(v.Z);

    private static string Hex(Color c)
    {
        // Clamping keeps each channel at two digits: 1.2 gives 306, held to 255 or "ff", and 0.5
        // gives 127.5, rounded to 128 or "80".
        static int Byte(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return "#" + Byte(c.r).ToString("x2", CultureInfo.InvariantCulture) + Byte(c.g).ToString("x2", CultureInfo.InvariantCulture)
               + Byte(c.b).ToString("x2", CultureInfo.InvariantCulture);
    }

    /// <summary>A name as one word: quoted when it holds spaces or could be taken for a comment.</summary>
    private static string Word(string text)
    {
        // Empty text counts as not plain and comes out as a pair of quotes, so the entry keeps a
        // word in that position. A '#' matters only at the start: "a#b" stays bare.
        bool plain = text.Length > 0 && text[0] != '#';
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || c == '"') plain = false;
        return plain ? text : "\"" + text + "\"";
    }
}
