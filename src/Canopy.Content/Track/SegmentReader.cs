/*
 * Turns the text of one track segment into a SegmentDefinition, or stops at the first problem with
 * a SegmentFormatException. ReadText and ReadBounded fetch a limited number of bytes and hand a
 * refusal back through an out parameter, while Read and Parse throw it. Parse gives the text to a
 * new SegmentParser, which splits each line into words, and ReadEntry picks a Read method by the
 * keyword. That method sorts the words with Options and converts them with the value helpers.
 * Rules that need the whole file wait for Validate. Errors take their line from _line, so it must
 * be set before any check.
 */
using System.Globalization;
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>What the reader checks beyond the format itself.</summary>
public sealed class SegmentReaderOptions
{
    /// <summary>When given, every prefab a segment names must be one of these.</summary>
    public IReadOnlyCollection<string>? knownPrefabs;
}

/// <summary>
/// Reads the segment text format (docs/track-segments.md): one entry per line, a keyword and its
/// options. Anything wrong fails with a <see cref="SegmentFormatException"/> naming the file and line.
/// </summary>
public static class SegmentReader
{
    /// <summary>
    /// The dot is part of the value: SegmentLibrary appends it to "*" to search a folder and
    /// compares it with the end of resource names.
    /// </summary>
    public const string Extension = ".seg";

    /// <summary>Placeholders closer than this stand on the same spot.</summary>
    public const float OverlapDistance = 1f;

    /// <summary>
    /// Matched exactly, case included. PlaceholderSettings.Line later parses the accepted text as a
    /// CoinLineRefraction and ignores a name that enum lacks, so a word added only here would pass
    /// the reader and then leave the line's shape unchanged without any message.
    /// </summary>
    public static readonly string[] Refractions = { "None", "LeftStraight", "RightStraight", "LeftCurved", "RightCurved" };

    /// <summary>
    /// Throws what ReadText only hands back. Exactly one of text and error is set there, which is
    /// why the error can be thrown without a further test. Messages carry the file name without its
    /// folder.
    /// </summary>
    public static SegmentDefinition Read(string path, SegmentReaderOptions? options = null)
    {
        var text = ReadText(path, out var error);
        if (text == null) throw error!;
        return Parse(text, Path.GetFileName(path), options);
    }

    /// <summary>
    /// Reads one segment from its text; <paramref name="source"/> names it in messages. Anything wrong
    /// is a <see cref="SegmentFormatException"/>; the work grows in step with the text's length.
    /// </summary>
    public static SegmentDefinition Parse(string text, string source, SegmentReaderOptions? options = null)
        => new SegmentParser(source, options ?? new SegmentReaderOptions()).Parse(text);

    /// <summary>
    /// The text of a segment file, or none with the reason. An empty size is never opened: that is how
    /// a FIFO, socket or device shows, and opening one can block for ever or read without end. At most
    /// <see cref="SegmentLimits.FileBytes"/> are read, however large the file has grown meanwhile.
    /// </summary>
    public static string? ReadText(string path, out SegmentFormatException? error)
    {
        string file = Path.GetFileName(path);
        error = null;
        try
        {
            // Existence and length come from the file system's record, without opening the file,
            // so the refusals below happen before a stream exists.
            var info = new FileInfo(path);
            // A link is measured by what it leads to: a link to a FIFO must not be opened either.
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            if (!info.Exists)
            {
                error = new SegmentFormatException(file, 0, Directory.Exists(info.FullName) ? "cannot be read: it is a folder" : "cannot be read: there is no such file");
                return null;
            }
            if (info.Length == 0)
            {
                error = new SegmentFormatException(file, 0, "nothing to read: the file is empty, or is not a regular file (a FIFO, socket or device is never opened)");
                return null;
            }
            // A first refusal by the recorded size, which saves reading the file. ReadBounded
            // counts again while it reads, because the size may change between this test and the
            // last read.
            if (info.Length > SegmentLimits.FileBytes)
            {
                error = TooLarge(file, info.Length);
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadBounded(stream, file, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Failures of opening and reading end up as the same kind of error as a refusal, so a
            // caller such as SegmentLibrary.LoadDirectory can list the file and go on with the
            // next one. Other exception types pass through.
            error = new SegmentFormatException(file, 0, "cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The text of a stream of at most <see cref="SegmentLimits.FileBytes"/>; a longer one is refused unread.</summary>
    internal static string? ReadBounded(Stream stream, string file, out SegmentFormatException? error)
    {
        error = null;
        var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the block is written, so the memory stream never holds more than the
            // limit. A file of exactly 4,194,304 bytes passes; one byte more is refused.
            if (bytes.Length + read > SegmentLimits.FileBytes)
            {
                // A stream that cannot seek has no known length, so the message then gives the
                // bytes counted up to this point, which may be fewer than the whole.
                error = TooLarge(file, stream.CanSeek ? stream.Length : bytes.Length + read);
                return null;
            }
            bytes.Write(buffer, 0, read);
        }
        return FromBytes(bytes.ToArray());
    }

    /// <summary>
    /// Shared by the test on the recorded size and the one made while reading, so both refusals
    /// read the same.
    /// </summary>
    internal static SegmentFormatException TooLarge(string file, long bytes)
        => new(file, 0, $"the file has {bytes} bytes; a segment file may have at most {SegmentLimits.FileBytes} ({SegmentLimits.FileBytes / (1024 * 1024)} MiB)");

    /// <summary>UTF-8, with or without a byte order mark, as the files are written.</summary>
    internal static string FromBytes(byte[] bytes)
    {
        // The reader drops a byte order mark, which would otherwise stick to the first keyword and
        // make it unknown. Bytes that are not valid UTF-8 become replacement characters instead of
        // raising an exception.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>
/// Holds the state of one parse and serves one text only: Parse does not clear the segment, the
/// name tables or the totals, and the segment it returns is the one it filled. SegmentReader.Parse
/// therefore makes a new parser for each call.
/// </summary>
internal sealed class SegmentParser
{
    /// <summary>
    /// Used for the "did you mean" hint and to tell an unknown word from a known entry placed too
    /// early. A new entry needs its word here as well as a case in ReadEntry.
    /// </summary>
    private static readonly string[] Keywords = { "segment", "kind", "length", "spawn", "injected", "ground", "scenery", "place", "decor", "sign", "spin", "orbit", "trigger" };

    /// <summary>
    /// Each table maps an option to the number of words that must follow it: "at" takes 3, "solid"
    /// none. Options reads by these counts and also lists the keys in its error message, so adding
    /// an option here makes it accepted, but the Read method still has to use it.
    /// </summary>
    private static readonly Dictionary<string, int> PieceOptions = new() { ["at"] = 3, ["size"] = 3, ["rotate"] = 3, ["colour"] = 1, ["color"] = 1, ["solid"] = 0 };
    private static readonly Dictionary<string, int> PrefabPieceOptions = new() { ["at"] = 3, ["scale"] = 3, ["rotate"] = 3, ["solid"] = 0 };
    private static readonly Dictionary<string, int> PlaceOptions = new()
    {
        ["at"] = 3, ["group"] = 1, ["exact"] = 0, ["name"] = 1, ["length"] = 1, ["spacing"] = 1,
        ["refraction"] = 1, ["over"] = 1, ["speed"] = 1, ["last"] = 0, ["single"] = 0,
    };
    private static readonly Dictionary<string, int> DecorOptions = new() { ["at"] = 3, ["rotate"] = 3, ["scale"] = 3, ["anim"] = 1 };
    private static readonly Dictionary<string, int> SignOptions = new() { ["at"] = 3, ["rotate"] = 3, ["scale"] = 3 };
    private static readonly Dictionary<string, int> SpinOptions = new() { ["at"] = 3, ["rotate"] = 3, ["scale"] = 3, ["rates"] = 3 };
    /// <summary>
    /// An orbit has no "rotate" or "scale" here, so Options refuses them before ReadDecor looks for
    /// them.
    /// </summary>
    private static readonly Dictionary<string, int> OrbitOptions = new() { ["at"] = 3, ["radius"] = 1, ["count"] = 1, ["points"] = 1 };
    private static readonly Dictionary<string, int> TriggerOptions = new() { ["at"] = 3, ["size"] = 3 };

    private readonly string _source;
    private readonly SegmentReaderOptions _options;
    private readonly SegmentDefinition _segment = new();
    // Names seen so far, so that a second one is found at once however many there are.
    private readonly Dictionary<string, PlaceholderDefinition> _placeholderNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TriggerDefinition> _triggerNames = new(StringComparer.Ordinal);
    /// <summary>
    /// The line on which each of these entries stood, or 0 while it has not been seen. Once fills
    /// them to catch repeats; Validate reads them to find missing entries and to place its errors.
    /// </summary>
    private int _kindLine, _lengthLine, _spawnLine, _injectedLine;
    /// <summary>
    /// Running totals over the orbits read so far, for the limits that apply to the segment as a
    /// whole.
    /// </summary>
    private int _orbitCopies, _orbitPoints;
    /// <summary>
    /// The line that Error reports, counted from 1. Parse moves it forward line by line, and
    /// Validate sets it back to the entry it is checking.
    /// </summary>
    private int _line;

    public SegmentParser(string source, SegmentReaderOptions options)
    {
        _source = source;
        _options = options;
        _segment.source = source;
    }

    public SegmentDefinition Parse(string text)
    {
        // Line by line, so that a file stopped early (past a limit) costs no more than what was read.
        int start = 0;
        _line = 0;
        while (true)
        {
            // Handles both kinds of line ending: in "a\r\nb" the first line is found with length 2
            // and trimmed to 1, then the second starts at 3 and runs to the end. A text that ends
            // in a line break yields one more, empty line, which gives no words and is skipped.
            int end = text.IndexOf('\n', start);
            int length = (end < 0 ? text.Length : end) - start;
            while (length > 0 && text[start + length - 1] == '\r') length--;
            _line++;
            // Measured before the line is copied or split, so an overlong line costs no more than
            // the search for its end.
            if (length > SegmentLimits.LineLength)
                Fail($"the line has {length} characters; a line may have at most {SegmentLimits.LineLength}");
            var tokens = Tokenize(text.Substring(start, length));
            if (tokens.Count > 0) ReadEntry(tokens);
            if (end < 0) break;
            start = end + 1;
        }
        // Runs after the last line because entries may come in any order after "segment": the kind
        // may follow the spawn rule, and an arc may name a placeholder written further down.
        Validate();
        return _segment;
    }

    // --- lines ---------------------------------------------------------------------------------

    /// <summary>Splits a line into words; "quoted text" is one word; '#' followed by a space or the line's end starts a comment.</summary>
    private List<string> Tokenize(string line)
    {
        // May return an empty list, for a blank line or a comment, and may hold empty words, since
        // "" in quotes counts as a word. That is why the Read methods test names for emptiness.
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A line can only begin with a keyword, so a leading '#' is always a comment; later on,
            // '#' followed by a letter or digit is a colour.
            if (c == '#' && (tokens.Count == 0 || i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]))) break;
            if (c == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) Fail("a quoted text is not closed");
                // The text between the quotes is taken as it stands, with spaces and '#' included.
                // There is no escape character, so a quoted text cannot contain a quote.
                tokens.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            var word = line.Substring(start, i - start);
            // Such a word could never be written back: a quote only opens or closes a quoted text.
            if (word.Contains('"')) Fail($"'{word}' has a quote inside it: a quoted text starts with a quote after a space");
            tokens.Add(word);
        }
        return tokens;
    }

    private void ReadEntry(List<string> t)
    {
        string keyword = t[0];
        // _segment.line stays 0 until ReadSegment has run, so this holds the "segment" entry to
        // first place. A misspelt keyword gets its own message first; otherwise "segmnt" would be
        // reported only as being out of order, without the hint.
        if (_segment.line == 0 && keyword != "segment")
        {
            if (Array.IndexOf(Keywords, keyword) < 0) Fail($"unknown entry '{keyword}'{Suggest(keyword, Keywords)}");
            Fail($"the file must begin with 'segment <ID>', found '{keyword}'");
        }
        switch (keyword)
        {
            case "segment": ReadSegment(t); break;
            case "kind": ReadKind(t); break;
            case "length": ReadLength(t); break;
            case "spawn": ReadSpawn(t); break;
            case "injected": ReadInjected(t); break;
            case "ground": ReadPiece(t, PieceRole.Ground); break;
            case "scenery": ReadPiece(t, PieceRole.Scenery); break;
            case "place": ReadPlaceholder(t); break;
            case "decor": ReadDecor(t, DecorKind.Animated, DecorOptions); break;
            case "sign": ReadDecor(t, DecorKind.Sign, SignOptions); break;
            case "spin": ReadDecor(t, DecorKind.Spin, SpinOptions); break;
            case "orbit": ReadDecor(t, DecorKind.Orbit, OrbitOptions); break;
            case "trigger": ReadTrigger(t); break;
            default: Fail($"unknown entry '{keyword}'{Suggest(keyword, Keywords)}"); break;
        }
    }

    private void ReadSegment(List<string> t)
    {
        // The ID is kept as written, case included. The line stored at the end doubles as the mark
        // that the segment has begun, so it is set only once the ID has passed.
        if (_segment.line != 0) Fail($"a second 'segment' entry (the first is on line {_segment.line}): one segment per file");
        Expect(t, 2, "segment <ID>");
        string id = t[1];
        if (id.Length == 0) Fail("the segment ID must not be empty");
        if (id.Contains("(Clone)", StringComparison.Ordinal)) Fail($"the segment ID '{id}' must not contain \"(Clone)\"");
        _segment.ID = id;
        _segment.line = _line;
    }

    private void ReadKind(List<string> t)
    {
        // Once comes before the form check, so a repeated entry is reported as a repeat even when
        // it is also malformed. The other single entries keep the same order.
        Once(ref _kindLine, "kind");
        Expect(t, 2, "kind start|regular|tutorial|fallback|test|injection");
        _segment.kind = t[1] switch
        {
            "start" => SegmentKind.Start,
            "regular" => SegmentKind.Regular,
            "tutorial" => SegmentKind.Tutorial,
            "fallback" => SegmentKind.Fallback,
            "test" => SegmentKind.Test,
            "injection" => SegmentKind.Injection,
            _ => throw Error($"unknown segment kind '{t[1]}': expected start, regular, tutorial, fallback, test or injection"),
        };
    }

    private void ReadLength(List<string> t)
    {
        Once(ref _lengthLine, "length");
        Expect(t, 2, "length <number>");
        float length = Number(t[1]);
        // Number has already refused NaN and infinity, so these two comparisons cover every value
        // that can arrive here.
        if (length <= 0f || length > SegmentLimits.Distance)
            Fail($"the length must be greater than 0 and at most {Text(SegmentLimits.Distance)}, not {t[1]}");
        _segment.zSize = length;
    }

    /// <summary>
    /// Accepts one of three forms and sets only the fields of that form. Once allows a single
    /// "spawn" entry, so the forms cannot be combined. Whether the segment may have a rule at all
    /// depends on its kind, which might not be known yet, so Validate decides that.
    /// </summary>
    private void ReadSpawn(List<string> t)
    {
        Once(ref _spawnLine, "spawn");
        if (t.Count == 2 && t[1] == "everywhere") { _segment.CanSpawnAtEveryWhere = true; return; }
        if (t.Count == 2 && t[1] == "maximum") { _segment.CanSpawnAtMaximum = true; return; }
        if (t.Count == 5 && t[1] == "from" && t[3] == "to")
        {
            float from = Number(t[2]);
            float to = Number(t[4]);
            if (from < 0f) Fail($"a spawn window cannot start before 0, not at {t[2]}");
            // An empty window is refused too: "from 200 to 200" fails, while "from 0 to 200"
            // passes.
            if (to <= from) Fail($"the spawn window must end after it starts ({t[2]} to {t[4]})");
            _segment.spawnStartPos = from;
            _segment.spawnEndPos = to;
            return;
        }
        Fail("expected 'spawn from <distance> to <distance>', 'spawn everywhere' or 'spawn maximum'");
    }

    /// <summary>
    /// Only sets the flag; the match with kind injection waits for Validate, because "kind" may
    /// stand on a later line.
    /// </summary>
    private void ReadInjected(List<string> t)
    {
        Once(ref _injectedLine, "injected");
        Expect(t, 1, "injected");
        _segment.injectedTrack = true;
    }

    private void ReadPiece(List<string> t, PieceRole role)
    {
        string what = role == PieceRole.Ground ? "ground" : "scenery";
        if (t.Count < 2) Fail($"expected '{what} <shape>' or '{what} prefab <name>'");
        AtMost(_segment.pieces.Count, SegmentLimits.Pieces, "pieces (ground and scenery)");
        // Ground starts out solid and scenery does not; the "solid" option below can only switch
        // it on for scenery.
        var piece = new PieceDefinition { line = _line, role = role, solid = role == PieceRole.Ground };
        Dictionary<string, List<string>> o;
        if (t[1] == "prefab")
        {
            if (t.Count < 3) Fail($"expected '{what} prefab <name>'");
            piece.prefab = Prefab(t[2]);
            // Options start after the name, at word 3, while those of a shape start at word 2. The
            // two tables also differ: a prefab takes an optional "scale" and no colour, and
            // without a scale it keeps the size of one on each axis.
            o = Options(t, 3, PrefabPieceOptions, what + " prefab");
            if (o.TryGetValue("scale", out var scale)) piece.size = PositiveVector(scale, "scale");
        }
        else
        {
            piece.shape = Shape(t[1]);
            o = Options(t, 2, PieceOptions, what);
            if (!o.TryGetValue("size", out var size)) Fail($"a {what} shape needs a 'size <x> <y> <z>'");
            piece.size = PositiveVector(size!, "size");
            // Both spellings lead to the same field. Options refuses a line that has both, so the
            // order of the two lookups does not matter.
            if (o.TryGetValue("colour", out var colour) || o.TryGetValue("color", out colour)) piece.colour = Colour(colour[0]);
        }
        piece.position = Required(o, "at", what);
        if (o.TryGetValue("rotate", out var rotate)) piece.rotation = Vector(rotate);
        if (o.ContainsKey("solid"))
        {
            if (role == PieceRole.Ground) Fail("ground is always solid; 'solid' is for scenery");
            piece.solid = true;
        }
        _segment.pieces.Add(piece);
    }

    private void ReadPlaceholder(List<string> t)
    {
        if (t.Count < 2) Fail("expected 'place <object type> at <x> <y> <z>'");
        AtMost(_segment.placeholders.Count, SegmentLimits.Placeholders, "placeholders");
        // The type is settled first because the checks below, on coin lines, arcs and moving
        // things, depend on it.
        var p = new PlaceholderDefinition { line = _line, type = ObjectTypeName(t[1]) };
        var o = Options(t, 2, PlaceOptions, "placeholder");
        p.position = Required(o, "at", "placeholder");
        if (o.TryGetValue("group", out var group)) p.group = GroupName(group[0]);
        // Without a name, the type and line number make one, such as PointsLine_12. One line holds
        // one placeholder, so two made-up names never clash; a clash with a name written by hand
        // is caught below.
        p.name = o.TryGetValue("name", out var name) ? PlaceholderName(name[0], "name") : p.type + "_" + _line.ToString(CultureInfo.InvariantCulture);

        if (o.ContainsKey("exact"))
        {
            if (p.group == TrackObject.ObjectGroup.None) Fail("'exact' only matters on a placeholder with a group");
            p.disableShuffle = true;
        }

        // These flags decide which options make sense for this placeholder. A setting on the wrong
        // type fails instead of being ignored, since PlaceholderSettings would not read it there.
        bool coinLine = p.type is TrackObject.ObjectType.PointsLine or TrackObject.ObjectType.PointsMovingLine;
        bool moving = p.type == TrackObject.ObjectType.PointsMovingLine || IsMovingGroup(p.group);
        if (o.TryGetValue("length", out var length)) { Only(coinLine, "length", "coin lines (PointsLine, PointsMovingLine)"); p.length = Extent(length[0], "length"); }
        if (o.TryGetValue("spacing", out var spacing)) { Only(coinLine, "spacing", "coin lines (PointsLine, PointsMovingLine)"); p.coinSpacing = Extent(spacing[0], "spacing"); }
        // Runs for each coin line, even one with neither option, and must follow both lookups
        // above, since the limit depends on length and spacing together.
        if (coinLine) CoinLineSteps(p);
        if (o.TryGetValue("refraction", out var refraction))
        {
            Only(coinLine, "refraction", "coin lines (PointsLine, PointsMovingLine)");
            if (Array.IndexOf(SegmentReader.Refractions, refraction[0]) < 0)
                Fail($"unknown coin line refraction '{refraction[0]}'{Suggest(refraction[0], SegmentReader.Refractions)}: expected {string.Join(", ", SegmentReader.Refractions)}");
            p.coinLineRefraction = refraction[0];
        }
        // Only the form of the name is checked here. The placeholder it names may stand further
        // down the file, so Validate looks it up.
        if (o.TryGetValue("over", out var over)) { Only(p.type == TrackObject.ObjectType.PointsCurve, "over", "coin arcs (PointsCurve)"); p.offsetObject = PlaceholderName(over[0], "over"); }
        if (o.TryGetValue("speed", out var speed)) { Only(moving, "speed", "moving obstacles and moving coin lines"); p.speed = Positive(speed[0], "speed"); }
        bool enemy = p.group == TrackObject.ObjectGroup.CharacterObstacles;
        if (o.ContainsKey("last")) { Only(enemy, "last", "enemies (group CharacterObstacles)"); p.lastWarrior = true; }
        if (o.ContainsKey("single")) { Only(enemy, "single", "enemies (group CharacterObstacles)"); p.singleWarrior = true; }

        // The table serves twice: here it finds a repeated name without a search through the list,
        // and in Validate it resolves the names given with "over".
        if (_placeholderNames.TryGetValue(p.name, out var same)) Fail($"a second placeholder named '{p.name}' (the first is on line {same.line})");
        _placeholderNames.Add(p.name, p);
        _segment.placeholders.Add(p);
    }

    /// <summary>
    /// Serves four keywords. The table passed in decides which options are accepted, and the switch
    /// on the kind then demands those that have no default. A sign needs nothing beyond its
    /// position.
    /// </summary>
    private void ReadDecor(List<string> t, DecorKind kind, Dictionary<string, int> allowed)
    {
        string what = t[0];
        if (t.Count < 2) Fail($"expected '{what} <prefab> at <x> <y> <z>'");
        AtMost(_segment.decor.Count, SegmentLimits.Decor, "decor entries (decor, sign, spin and orbit)");
        var d = new DecorDefinition { line = _line, kind = kind, prefab = Prefab(t[1]) };
        var o = Options(t, 2, allowed, what);
        d.position = Required(o, "at", what);
        if (o.TryGetValue("rotate", out var rotate)) d.rotation = Vector(rotate);
        if (o.TryGetValue("scale", out var scale)) d.scale = PositiveVector(scale, "scale");
        switch (kind)
        {
            case DecorKind.Animated:
                if (!o.TryGetValue("anim", out var anim) || anim[0].Length == 0) Fail("an animated decor needs 'anim <state>'");
                d.animName = anim![0];
                break;
            case DecorKind.Spin:
                if (!o.TryGetValue("rates", out var rates)) Fail("a spinning decor needs 'rates <x> <y> <z>' in degrees per second");
                d.rates = Vector(rates!);
                break;
            case DecorKind.Orbit:
                if (!o.TryGetValue("radius", out var radius)) Fail("an orbit needs 'radius <number>'");
                d.radius = Extent(radius![0], "radius");
                if (!o.TryGetValue("count", out var count)) Fail("an orbit needs 'count <travelling copies>'");
                d.count = WholeNumber(count![0], "count", 1, SegmentLimits.OrbitCount);
                if (o.TryGetValue("points", out var points)) d.points = WholeNumber(points[0], "points", SegmentLimits.OrbitPointsMin, SegmentLimits.OrbitPoints);
                // An orbit without "points" adds its default of 8. Ten orbits of 100 copies reach
                // 1,000 and pass; an eleventh with a single copy makes 1,001 and fails. As each
                // orbit is bounded and the first excess stops the file, the sums cannot overflow.
                _orbitCopies += d.count;
                _orbitPoints += d.points;
                if (_orbitCopies > SegmentLimits.OrbitCopies)
                    Fail($"the orbits of this segment would have {_orbitCopies} travelling copies: a segment may have at most {SegmentLimits.OrbitCopies}");
                if (_orbitPoints > SegmentLimits.OrbitPointsTotal)
                    Fail($"the orbits of this segment would have {_orbitPoints} points: a segment may have at most {SegmentLimits.OrbitPointsTotal}");
                break;
        }
        _segment.decor.Add(d);
    }

    private void ReadTrigger(List<string> t)
    {
        // The name takes the place of a type or prefab, so it is required, and it must be unique
        // among triggers. Placeholders have their own table, so a trigger may share a name with
        // one.
        if (t.Count < 2) Fail("expected 'trigger <name> at <x> <y> <z> size <x> <y> <z>'");
        AtMost(_segment.triggers.Count, SegmentLimits.Triggers, "trigger volumes");
        if (t[1].Length == 0) Fail("a trigger's name must not be empty");
        var trigger = new TriggerDefinition { line = _line, name = t[1] };
        var o = Options(t, 2, TriggerOptions, "trigger");
        trigger.position = Required(o, "at", "trigger");
        if (!o.TryGetValue("size", out var size)) Fail("a trigger needs a 'size <x> <y> <z>'");
        trigger.size = PositiveVector(size!, "size");
        if (_triggerNames.TryGetValue(trigger.name, out var other)) Fail($"a second trigger named '{trigger.name}' (the first is on line {other.line})");
        _triggerNames.Add(trigger.name, trigger);
        _segment.triggers.Add(trigger);
    }

    // --- after the last line -------------------------------------------------------------------

    private void Validate()
    {
        if (_segment.line == 0) { _line = 1; Fail("the file has no 'segment <ID>' entry"); }
        _line = _segment.line;
        if (_lengthLine == 0) Fail($"segment '{_segment.ID}' has no 'length'");
        if (_kindLine == 0) Fail($"segment '{_segment.ID}' has no 'kind'");
        if (_segment.kind == SegmentKind.Regular && _spawnLine == 0)
            Fail($"regular segment '{_segment.ID}' has no 'spawn' rule, so it would never be chosen");
        if (_segment.kind != SegmentKind.Regular && _spawnLine != 0)
        {
            // Points the error at the offending entry instead of the "segment" line set above.
            _line = _spawnLine;
            Fail($"only regular segments have a 'spawn' rule; this one is '{_segment.kind.ToString().ToLowerInvariant()}'");
        }
        if (_segment.injectedTrack && _segment.kind != SegmentKind.Injection)
        {
            _line = _injectedLine;
            Fail("'injected' is for segments of kind injection");
        }

        float zSize = _segment.zSize;
        foreach (var trigger in _segment.triggers)
        {
            _line = trigger.line;
            // Both ends count as inside, so in a segment of length 120 a trigger at 0 or at 120 is
            // accepted. Only its centre is tested, not the box around it.
            if (trigger.position.Z < 0f || trigger.position.Z > zSize)
                Fail($"trigger '{trigger.name}' at z = {Text(trigger.position.Z)} lies outside the segment (0 to {Text(zSize)})");
        }
        // Checks the placeholders in file order and adds each to the grid after its own test, so
        // none is compared with itself and an overlap is reported on the later of the two.
        var all = _segment.placeholders;
        var spots = new OverlapGrid(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            _line = p.line;
            if (p.position.Z < 0f || p.position.Z > zSize)
                Fail($"placeholder '{p.name}' at z = {Text(p.position.Z)} lies outside the segment (0 to {Text(zSize)})");
            if (p.type == TrackObject.ObjectType.PointsLine)
            {
                // A line without a length counts as 100 long, the same figure CoinLineSteps uses.
                // At z = 30 in a segment of 120 it would end at 130 and fail; with "length 90" it
                // ends at exactly 120 and passes.
                float end = p.position.Z + (p.length ?? 100f);
                if (end > zSize) Fail($"the coin line '{p.name}' ends at z = {Text(end)}, past the end of the segment ({Text(zSize)})");
            }
            if (p.offsetObject != null)
            {
                if (!_placeholderNames.TryGetValue(p.offsetObject, out var target))
                    Fail($"'over {p.offsetObject}': there is no placeholder named '{p.offsetObject}' in this segment");
                if (ReferenceEquals(target, p)) Fail($"the coin arc '{p.name}' cannot stand over itself");
            }
            int j = spots.FirstWithin(all, p.position);
            if (j >= 0)
            {
                var q = all[j];
                float apart = Vector3.Distance(p.position, q.position);
                Fail($"placeholder '{p.name}' overlaps '{q.name}' (line {q.line}): they stand {Text(apart)} apart, at least {Text(SegmentReader.OverlapDistance)} is needed");
            }
            spots.Add(i, p.position);
        }
    }

    /// <summary>
    /// The placeholders checked so far, bucketed in cubes as wide as the overlap distance, so that a
    /// spot is compared with the few in its own and the 26 neighbouring cubes instead of with every
    /// one before it. Every spot in the grid keeps the distance from all the others (a closer one
    /// fails the file at once), so a cube never holds more than a handful.
    /// </summary>
    private sealed class OverlapGrid
    {
        // Positions lie within ±SegmentLimits.Distance, so a cube's index fits 21 bits on each axis.
        private const int Offset = 1 << 20;
        /// <summary>
        /// Together these form linked lists without a node for each entry: _first gives the latest
        /// index put into a cube, and _next[i] the one put there before i, with -1 at the end.
        /// Indexes are positions in the placeholder list, so the capacity must be the length of
        /// that list.
        /// </summary>
        private readonly Dictionary<long, int> _first;
        private readonly int[] _next;

        public OverlapGrid(int capacity)
        {
            _first = new Dictionary<long, int>(capacity);
            _next = new int[capacity];
        }

        public void Add(int index, Vector3 at)
        {
            long key = Key(Cell(at.X), Cell(at.Y), Cell(at.Z));
            // Puts the new index at the head of its cube's chain. If 4 and then 9 fall into one
            // cube, _first gives 9, _next[9] is 4 and _next[4] is -1.
            _next[index] = _first.TryGetValue(key, out int head) ? head : -1;
            _first[key] = index;
        }

        /// <summary>The earliest placeholder closer to <paramref name="at"/> than the overlap distance, or -1.</summary>
        public int FirstWithin(List<PlaceholderDefinition> all, Vector3 at)
        {
            // Closer than one cube's width on every axis means at most one cube away on each.
            int cx = Cell(at.X), cy = Cell(at.Y), cz = Cell(at.Z);
            int first = -1;
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_first.TryGetValue(Key(cx + dx, cy + dy, cz + dz), out int j)) continue;
                // Cubes are visited by place and chains run from the latest index back, so the
                // first hit need not be the earliest; the lowest index is kept and later ones are
                // skipped before their distance is worked out. The distance test is strict: two
                // spots exactly 1 apart are allowed.
                for (; j >= 0; j = _next[j])
                    if ((first < 0 || j < first) && Vector3.Distance(at, all[j].position) < SegmentReader.OverlapDistance) first = j;
            }
            return first;
        }

        /// <summary>
        /// Floor, not a cast alone, keeps the cubes equally wide across zero: -0.5 falls into cube
        /// -1 and 0.5 into cube 0, while truncation would put both into 0.
        /// </summary>
        private static int Cell(float v) => (int)MathF.Floor(v / SegmentReader.OverlapDistance);

        /// <summary>
        /// Packs x, y and z into 21 bits each, at bits 42, 21 and 0. The offset makes each part
        /// positive: -100,000 becomes 948,576. Neighbouring cubes stay far inside the range too. A
        /// larger SegmentLimits.Distance or a smaller overlap distance widens the indexes; at an
        /// overlap distance below about 0.1 they would no longer fit, and different cubes could
        /// share a key.
        /// </summary>
        private static long Key(int x, int y, int z) => ((long)(x + Offset) << 42) | ((long)(y + Offset) << 21) | (uint)(z + Offset);
    }

    // --- values --------------------------------------------------------------------------------

    private Dictionary<string, List<string>> Options(List<string> t, int start, Dictionary<string, int> allowed, string what)
    {
        // Walks from the start index, taking an option and then as many words as its table entry
        // says. Values are not examined here: in "at 0 solid 5" the word "solid" is taken as a
        // coordinate and refused later by Number.
        var result = new Dictionary<string, List<string>>();
        int i = start;
        while (i < t.Count)
        {
            string key = t[i];
            if (!allowed.TryGetValue(key, out int arity))
                Fail($"'{key}' is not an option of {Article(what)} {what}{Suggest(key, allowed.Keys)} (options: {string.Join(", ", allowed.Keys)})");
            // The two spellings of colour count as one option, so giving both is a repeat.
            if (result.ContainsKey(key) || key == "color" && result.ContainsKey("colour") || key == "colour" && result.ContainsKey("color"))
                Fail($"'{key}' is given twice");
            // With "at 0 0" at the end of a line of 5 words, i is 2 and i + 3 is 5, past the last
            // index, so it fails here and the copy below stays within the list.
            if (i + arity >= t.Count && arity > 0) Fail($"'{key}' needs {Count(arity)} after it");
            var values = new List<string>(arity);
            for (int k = 1; k <= arity; k++) values.Add(t[i + k]);
            result[key] = values;
            i += arity + 1;
        }
        return result;
    }

    private static string Count(int arity) => arity == 1 ? "a value" : $"{arity} values";

    private static string Article(string what) => "aeiou".Contains(what[0]) ? "an" : "a";

    /// <summary>A position, within <see cref="SegmentLimits.Distance"/> of the segment's start on every axis.</summary>
    private Vector3 Required(Dictionary<string, List<string>> o, string key, string what)
    {
        if (!o.TryGetValue(key, out var values)) Fail($"{Article(what)} {what} needs '{key} <x> <y> <z>'");
        var at = Vector(values!);
        // Parts may be negative, unlike sizes. OverlapGrid depends on this bound, since its keys
        // have room for a limited range of indexes.
        for (int k = 0; k < 3; k++)
            if (MathF.Abs(at[k]) > SegmentLimits.Distance)
                Fail($"every part of '{key}' must be from -{Text(SegmentLimits.Distance)} to {Text(SegmentLimits.Distance)}, not {values![k]}");
        return at;
    }

    private Vector3 Vector(List<string> v) => new(Number(v[0]), Number(v[1]), Number(v[2]));

    private Vector3 PositiveVector(List<string> v, string what)
    {
        // Converts all three parts before testing any, so a word that is not a number is reported
        // before a part that is out of range. The message quotes the part as it was written.
        var result = Vector(v);
        for (int k = 0; k < 3; k++)
            if (!(result[k] > 0f) || result[k] > SegmentLimits.Distance)
                Fail($"every part of '{what}' must be greater than 0 and at most {Text(SegmentLimits.Distance)}, not {v[k]}");
        return result;
    }

    /// <summary>A length, spacing or radius: greater than 0 and at most <see cref="SegmentLimits.Distance"/>.</summary>
    private float Extent(string text, string what)
    {
        float value = Number(text);
        if (value <= 0f || value > SegmentLimits.Distance)
            Fail($"'{what}' must be greater than 0 and at most {Text(SegmentLimits.Distance)}, not {text}");
        return value;
    }

    /// <summary>A coin line takes one coin per step from the pool: a spacing far below the length would ask for millions.</summary>
    private void CoinLineSteps(PlaceholderDefinition p)
    {
        // The figures for a missing option are 100 and 15, which give 6.67, rounded to 7 steps. A
        // length of 100 with a spacing of 0.05 gives 2,000 steps and fails, and the message names
        // 100 / 1,000 = 0.1 as the least spacing.
        float length = p.length ?? 100f, spacing = p.coinSpacing ?? 15f;
        double steps = Math.Round((double)length / spacing, MidpointRounding.ToEven);
        if (steps > SegmentLimits.CoinLineSteps)
            Fail($"the coin line '{p.name}' is {Text(length)} long with a coin every {Text(spacing)}, {steps.ToString(CultureInfo.InvariantCulture)} steps: "
                 + $"a line may have at most {SegmentLimits.CoinLineSteps}, so the spacing must be at least {Text(length / SegmentLimits.CoinLineSteps)}");
    }

    /// <summary>Stops the file at the first entry past the limit of its kind, before it is read any further.</summary>
    private void AtMost(int countSoFar, int limit, string what)
    {
        // Called before the new entry is added, hence the "or equal": with a limit of 250, the
        // 250th entry sees a count of 249 and passes, and the next one fails.
        if (countSoFar >= limit) Fail($"more than {limit} {what}: a segment may have at most {limit}");
    }

    /// <summary>A placeholder's name is found as a child path of "trackObjects", so it needs letters and no '/'.</summary>
    private string PlaceholderName(string text, string option)
    {
        if (text.Length == 0) Fail($"'{option}' needs a placeholder name, not an empty text");
        if (text.Contains('/')) Fail($"'{option} {text}': a placeholder name cannot contain '/'");
        return text;
    }

    private float Number(string text)
    {
        // The invariant culture makes the point the decimal sign on every machine. The finite test
        // is needed because parsing alone accepts "NaN" and turns a number too large for a float,
        // such as 1e39, into infinity.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            Fail($"'{text}' is not a number");
        return value;
    }

    private float Positive(string text, string what)
    {
        // Unlike Extent, this sets no upper bound of its own beyond what a finite float can hold.
        float value = Number(text);
        if (value <= 0f) Fail($"'{what}' must be greater than 0, not {text}");
        return value;
    }

    private int WholeNumber(string text, string what, int minimum, int maximum)
    {
        // Only a sign and digits are allowed, so "8.0" is refused. A number too large for an int
        // fails to parse and gets the same message as one out of range.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < minimum || value > maximum)
            Fail($"'{what}' must be a whole number from {minimum} to {maximum}, not {text}");
        return value;
    }

    private Color Colour(string text)
    {
        // Needs exactly '#' and six hex digits; the short form with three digits is refused. The
        // length test comes first, so an empty text never reaches the index.
        if (text.Length == 7 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return Color.FromHex(rgb);
        throw Error($"'{text}' is not a colour: expected #rrggbb, as in #5a8f3a");
    }

    private PrimitiveShape Shape(string text)
    {
        // Compares with the lower-case names, so "cube" is accepted and "Cube" is not, though the
        // hint then offers "cube". The names come from the enum, so a new shape is readable
        // without a change here.
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            if (ShapeName(shape) == text) return shape;
        var names = Enum.GetValues<PrimitiveShape>().Select(ShapeName).ToArray();
        throw Error($"unknown shape '{text}'{Suggest(text, names)}: expected {string.Join(", ", names)} or 'prefab <name>'");
    }

    internal static string ShapeName(PrimitiveShape shape) => shape.ToString().ToLowerInvariant();

    private TrackObject.ObjectType ObjectTypeName(string text)
    {
        var names = Enum.GetNames<TrackObject.ObjectType>();
        // The name is looked up before parsing because Enum.Parse also accepts numbers and
        // comma-separated lists, which would let through values that no one can read in the file.
        if (Array.IndexOf(names, text) < 0) Fail($"unknown object type '{text}'{Suggest(text, names)}");
        var type = Enum.Parse<TrackObject.ObjectType>(text);
        if (type == TrackObject.ObjectType.None) Fail("a placeholder needs an object type other than None");
        return type;
    }

    private TrackObject.ObjectGroup GroupName(string text)
    {
        // Guards the parse as ObjectTypeName does, but lets None through, which is the same as
        // having no group for the "exact" check.
        var names = Enum.GetNames<TrackObject.ObjectGroup>();
        if (Array.IndexOf(names, text) < 0) Fail($"unknown object group '{text}'{Suggest(text, names)}");
        return Enum.Parse<TrackObject.ObjectGroup>(text);
    }

    private string Prefab(string name)
    {
        if (name.Length == 0) Fail("a prefab name must not be empty");
        // Without a list of known prefabs, any name that is not empty is accepted, so a misspelt
        // one is found here only when the caller supplies the list.
        var known = _options.knownPrefabs;
        if (known != null && !known.Contains(name)) Fail($"unknown prefab '{name}'{Suggest(name, known)}");
        return name;
    }

    private static bool IsMovingGroup(TrackObject.ObjectGroup g)
        => g is TrackObject.ObjectGroup.MovingObstaclesSingle or TrackObject.ObjectGroup.MovingObstaclesTrail3 or TrackObject.ObjectGroup.MovingObstaclesTrail5;

    private void Only(bool allowed, string option, string owners)
    {
        if (!allowed) Fail($"'{option}' is a setting of {owners} only");
    }

    private void Once(ref int seenOn, string keyword)
    {
        // Remembers the line through the reference, so a field left at 0 after the last line means
        // that the entry never came.
        if (seenOn != 0) Fail($"a second '{keyword}' entry (the first is on line {seenOn})");
        seenOn = _line;
    }

    private void Expect(List<string> t, int count, string form)
    {
        if (t.Count != count) Fail($"expected '{form}'");
    }

    internal static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>", did you mean 'x'?" for a name that differs from a known one by case or a couple of letters.</summary>
    private static string Suggest(string text, IEnumerable<string> known)
    {
        string? best = null;
        // Starting at 3 with a strict comparison leaves only names one or two edits away: "lenght"
        // is 2 from "length" and gets the hint. Between equally close names the first wins. A
        // match that differs only by case returns at once.
        int bestDistance = 3;
        foreach (var name in known)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return $" (did you mean '{name}'?)";
            int d = Distance(text, name);
            if (d < bestDistance) { bestDistance = d; best = name; }
        }
        return best != null ? $" (did you mean '{best}'?)" : "";
    }

    private static int Distance(string a, string b)
    {
        // Edit distance, ignoring case, kept in a single row: before each outer step, row[j] is
        // the number of insertions, deletions and replacements between the letters of a taken so
        // far and the first j letters of b. It starts with an empty a, where j insertions are
        // needed.
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // The old row[j] is saved before it is overwritten, because the next column needs
                // it as its diagonal. Without this, the replacement case would use a value from
                // the current row.
                int above = row[j];
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + cost);
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// Builds the error without throwing it, for places where the compiler has to see a throw: a
    /// switch arm, or the end of a method that returns a value.
    /// </summary>
    private SegmentFormatException Error(string problem) => new(_source, _line, problem);

    /// <summary>
    /// The attribute tells the null analysis that nothing after a call runs. Callers rely on this:
    /// they go on to use a looked-up value as if the test had passed, so Fail must always throw.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string problem) => throw Error(problem);
}
