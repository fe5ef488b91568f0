using System.Reflection;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>The segments read from a set of files, and the files that could not be read.</summary>
public sealed class SegmentSet
{
    public readonly List<SegmentDefinition> segments = new();
    /// <summary>One entry per file left out, each naming the file and the line.</summary>
    public readonly List<SegmentFormatException> errors = new();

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

    /// <summary>Writes every error to the engine's log; the segments that were read stay usable.</summary>
    public void LogErrors()
    {
        foreach (var e in errors) Log.Error("Track segment left out: " + e.Message);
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

    public static SegmentSet LoadEmbedded(SegmentReaderOptions? options = null)
    {
        var assembly = typeof(SegmentLibrary).Assembly;
        var files = new List<(string name, string text)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !resource.EndsWith(SegmentReader.Extension, StringComparison.Ordinal))
                continue;
            files.Add((resource[ResourcePrefix.Length..], ReadResource(assembly, resource)));
        }
        return Load(files, options);
    }

    public static SegmentSet LoadDirectory(string directory, SegmentReaderOptions? options = null)
    {
        var set = new SegmentSet();
        var files = new List<(string name, string text)>();
        foreach (var path in Directory.GetFiles(directory, "*" + SegmentReader.Extension))
        {
            try { files.Add((Path.GetFileName(path), File.ReadAllText(path))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                set.errors.Add(new SegmentFormatException(Path.GetFileName(path), 0, "cannot be read: " + e.Message));
            }
        }
        var loaded = Load(files, options);
        set.segments.AddRange(loaded.segments);
        set.errors.AddRange(loaded.errors);
        return set;
    }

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
        }
        return set;
    }

    private static string ReadResource(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
