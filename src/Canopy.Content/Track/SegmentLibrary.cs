using Canopy.Engine;

namespace Canopy.Content;

/// <summary>The segments read from a set of files, and the files that could not be read.</summary>
public sealed class SegmentSet
{
    public readonly List<SegmentDefinition> segments = new();
    /// <summary>One entry per file left out, each naming the file and the line.</summary>
    public readonly List<SegmentFormatException> errors = new();
    /// <summary>What the track has to do without because no segment of a kind was left (see <see cref="EnsurePlayable"/>).</summary>
    public readonly List<string> shortages = new();

    public SegmentDefinition? Find(string id)
    {
        foreach (var s in segments)
            if (s.ID == id) return s;
        return null;
    }

    public List<SegmentDefinition> OfKind(SegmentKind kind)
    {
        var result = new List<SegmentDefinition>();
        foreach (var s in segments)
            if (s.kind == kind) result.Add(s);
        return result;
    }

    /// <summary>Writes every error and shortage to the engine's log; the segments that were read stay usable.</summary>
    public void LogErrors()
    {
        foreach (var e in errors) Log.Error("Track segment left out: " + e.Message);
        foreach (var s in shortages) Log.Error(s);
    }

    /// <summary>
    /// Makes sure the generator can always lay something: without a fallback segment, the built-in one
    /// (<see cref="SegmentLibrary.BuiltInFallback"/>) joins the set; a missing start, regular or tutorial
    /// segment is noted, since the generator then lays the fallback in its place.
    /// </summary>
    public void EnsurePlayable()
    {
        if (Count(SegmentKind.Fallback) == 0)
        {
            segments.Add(SegmentLibrary.BuiltInFallback());
            shortages.Add("No fallback segment could be read: the track falls back on the plain ground built into the game.");
        }
        if (Count(SegmentKind.Start) == 0)
            shortages.Add("No start segment could be read: every run opens on the fallback segment.");
        if (Count(SegmentKind.Regular) == 0)
            shortages.Add("No regular segment could be read: the track is made of fallback segments only.");
        if (Count(SegmentKind.Tutorial) == 0)
            shortages.Add("No tutorial segment could be read: until the tutorial is completed, runs are made of fallback segments only.");
    }

    private int Count(SegmentKind kind)
    {
        int n = 0;
        foreach (var s in segments)
            if (s.kind == kind) n++;
        return n;
    }
}

/// <summary>
/// Loads every segment file: those built into the content assembly, or those of a folder. A file
/// that cannot be read is left out and reported; the others still load.
/// </summary>
public static class SegmentLibrary
{
    /// <summary>Resource names of built-in segment files start with this.</summary>
    public const string ResourcePrefix = "Canopy.Content.Track.Segments.";

    /// <summary>
    /// Lets a test start the real game on other segment files: it gets the built-in files and returns
    /// those to load instead (a broken one added, or the start segments spoilt).
    /// </summary>
    internal static Func<List<(string name, string text)>, List<(string name, string text)>>? replaceEmbedded;

    /// <summary>
    /// The game's segments: every built-in file that reads, and whatever it takes to keep the track
    /// going when a kind is missing (<see cref="SegmentSet.EnsurePlayable"/>).
    /// </summary>
    public static SegmentSet LoadEmbedded(SegmentReaderOptions? options = null)
    {
        var assembly = typeof(SegmentLibrary).Assembly;
        var files = new List<(string name, string text)>();
        var unread = new List<SegmentFormatException>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !resource.EndsWith(SegmentReader.Extension, StringComparison.Ordinal))
                continue;
            string name = resource[ResourcePrefix.Length..];
            using var stream = assembly.GetManifestResourceStream(resource)!;
            var text = SegmentReader.ReadBounded(stream, name, out var error);
            if (text != null) files.Add((name, text));
            else unread.Add(error!);
        }
        if (replaceEmbedded != null) files = replaceEmbedded(files);
        var set = Load(files, options);
        set.errors.InsertRange(0, unread);
        set.EnsurePlayable();
        return set;
    }

    /// <summary>Every *.seg file of a folder (tools and tests); a missing folder or an unreadable file is an error of the set.</summary>
    public static SegmentSet LoadDirectory(string directory, SegmentReaderOptions? options = null)
    {
        string[] paths;
        try { paths = Directory.GetFiles(directory, "*" + SegmentReader.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            var none = new SegmentSet();
            none.errors.Add(new SegmentFormatException(directory, 0, "the folder cannot be read: " + e.Message));
            return none;
        }
        var files = new List<(string name, string text)>();
        var unread = new List<SegmentFormatException>();
        foreach (var path in paths)
        {
            var text = SegmentReader.ReadText(path, out var error);
            if (text != null) files.Add((Path.GetFileName(path), text));
            else unread.Add(error!);
        }
        var set = Load(files, options);
        set.errors.InsertRange(0, unread);
        return set;
    }

    /// <summary>
    /// Laid when no fallback file could be read: the three lanes on plain ground with its verge, no
    /// objects, so that it can be passed at any speed.
    /// </summary>
    public static SegmentDefinition BuiltInFallback() => SegmentReader.Parse(BuiltInFallbackText, "built-in fallback");

    internal const string BuiltInFallbackText =
        "segment builtin_fallback\n"
        + "kind fallback\n"
        + "length 120\n"
        + "ground  cube at 0 -0.5 60  size 20 1 120  colour #6b8e3a\n"
        + "scenery cube at 0 -0.62 60 size 90 1 120  colour #4e9a3a\n";

    /// <summary>Reads the given files in name order; a second segment with an ID already used is an error of its file.</summary>
    public static SegmentSet Load(IEnumerable<(string name, string text)> files, SegmentReaderOptions? options = null)
    {
        var ordered = new List<(string name, string text)>(files);
        ordered.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        var set = new SegmentSet();
        foreach (var (name, text) in ordered)
        {
            try
            {
                var segment = SegmentReader.Parse(text, name, options);
                var earlier = set.Find(segment.ID);
                if (earlier != null)
                    throw new SegmentFormatException(name, segment.line, $"the segment ID '{segment.ID}' is already used by {earlier.source}");
                set.segments.Add(segment);
            }
            catch (SegmentFormatException e)
            {
                set.errors.Add(e);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The reader means to report every problem itself; should anything slip past it, this
                // file is still the only one to go.
                set.errors.Add(new SegmentFormatException(name, 0, $"could not be read ({e.GetType().Name}: {e.Message})"));
            }
        }
        return set;
    }
}
