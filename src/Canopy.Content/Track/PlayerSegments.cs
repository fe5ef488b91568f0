using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The player's own segments: every .seg file of the "segments" folder in the data folder, read with
/// the reader and limits of the built-in ones and proven passable by the same solver before it may be
/// laid. A file that does not read, cannot be passed, is of another kind than regular or takes an
/// identifier already used is refused with its reason; it never stops the game and the built-in
/// segments are never affected.
/// </summary>
public static class PlayerSegments
{
    public const string FolderName = "segments";

    /// <summary>Files read at most, the first by name: each is proven at start, so their number bounds the start.</summary>
    public const int MaxFiles = 100;

    /// <summary>The player's folder, set by the host from the data folder; none: no player segments are read.</summary>
    public static string? folder;

    /// <summary>A segment to try out (--segment): laid again and again in the track generator's test mode, behind a start segment.</summary>
    public static SegmentDefinition? tryOut;

    /// <summary>What the last start made of the folder (the opening screen's panel, the headless summary).</summary>
    public static PlayerSegmentReport report { get; private set; } = new();

    public static SegmentReaderOptions ReaderOptions => new() { knownPrefabs = DecorPrefabs.Names.ToArray() };

    private static Task<PlayerSegmentReport>? _loading;

    /// <summary>
    /// Starts reading and proving the player's folder on a worker while the main scene is being built
    /// (<see cref="Finish"/> takes the result), so the start does not wait for the proofs. The solver's
    /// tables are read from the game's templates first, here, on the thread that owns the engine; an
    /// empty folder costs nothing more.
    /// </summary>
    public static void BeginLoad()
    {
        _loading = null;
        if (folder is not { } f) return;
        try
        {
            if (!Directory.Exists(f) || Directory.GetFiles(f, "*" + SegmentReader.Extension).Length == 0) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;   // Finish reads it again and says why
        }
        var check = PassabilityCheck.ForGame();
        _loading = Task.Run(() => Load(f, SegmentLibrary.LoadEmbedded(ReaderOptions), check));
    }

    /// <summary>
    /// The player's segments for the track being built: what <see cref="BeginLoad"/> started, or read
    /// now; each refused file is logged, and the report kept in <see cref="report"/>.
    /// </summary>
    public static PlayerSegmentReport Finish(SegmentSet builtIns)
    {
        var loading = _loading;
        _loading = null;
        if (folder == null)
        {
            report = new PlayerSegmentReport();
            return report;
        }
        PlayerSegmentReport result;
        try { result = loading != null ? loading.GetAwaiter().GetResult() : Load(folder, builtIns); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader and the solver mean to report every problem themselves; should anything slip
            // past them, the player's segments are left out and the game goes on with its own.
            result = new PlayerSegmentReport { folder = folder, problem = $"your segments could not be read ({e.GetType().Name}: {e.Message})" };
        }
        report = result;
        if (result.problem != null) Log.Warning($"Your segments folder '{result.folder}': {result.problem}");
        foreach (var e in result.entries)
            if (!e.laid) Log.Warning("Your segment is not laid: " + e.reason);
        return result;
    }

    /// <summary>
    /// Reads and proves the folder's files against the built-in set. A missing folder is made (so the
    /// player finds it) and holds nothing. Logs nothing, so that it may run on a worker when given the
    /// <paramref name="check"/>; without one it reads the solver's tables itself (on the engine's thread).
    /// </summary>
    public static PlayerSegmentReport Load(string folder, SegmentSet builtIns, PassabilityCheck? check = null)
    {
        var result = new PlayerSegmentReport { folder = folder };
        string[] paths;
        try
        {
            Directory.CreateDirectory(folder);
            paths = Directory.GetFiles(folder, "*" + SegmentReader.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            result.problem = "cannot be read: " + e.Message;
            return result;
        }
        Array.Sort(paths, StringComparer.Ordinal);

        var files = new List<(string name, string text)>();
        for (int i = 0; i < paths.Length; i++)
        {
            string name = Path.GetFileName(paths[i]);
            if (i >= MaxFiles)
            {
                result.entries.Add(new PlayerSegmentEntry { file = name, reason = $"{name}:0: not read: the folder holds more than {MaxFiles} segment files, and the first {MaxFiles} by name are read" });
                continue;
            }
            var text = SegmentReader.ReadText(paths[i], out var error);
            if (text != null) files.Add((name, text));
            else result.entries.Add(new PlayerSegmentEntry { file = name, reason = error!.Message });
        }

        var set = SegmentLibrary.Load(files, ReaderOptions);
        foreach (var e in set.errors) result.entries.Add(new PlayerSegmentEntry { file = e.File, reason = e.Message });
        // After the check is made the proofs only read its tables, so they run side by side.
        if (set.segments.Count > 0) check ??= PassabilityCheck.ForGame();
        var refusals = new string?[set.segments.Count];
        Parallel.For(0, set.segments.Count, i => refusals[i] = Refusal(set.segments[i], builtIns, check!, out _));
        for (int i = 0; i < set.segments.Count; i++)
        {
            var s = set.segments[i];
            result.entries.Add(new PlayerSegmentEntry { file = s.source, segment = s, laid = refusals[i] == null, reason = refusals[i] ?? "" });
        }
        result.entries.Sort(static (a, b) => string.CompareOrdinal(a.file, b.file));
        return result;
    }

    /// <summary>
    /// Why a segment that reads may not be laid, or none: only a regular segment joins the track, its
    /// identifier must be free, and it must be passable. <paramref name="proof"/> is the solver's
    /// finding when it got that far.
    /// </summary>
    public static string? Refusal(SegmentDefinition s, SegmentSet builtIns, PassabilityCheck check, out SegmentProof? proof, bool trace = false)
    {
        proof = null;
        if (s.kind != SegmentKind.Regular)
            return $"{s.source}:{s.line}: only regular segments can be added (this one is of kind {KindWord(s.kind)}): the start, tutorial and fallback segments are the game's own";
        if (builtIns.Find(s.ID) is { } taken)
            return $"{s.source}:{s.line}: the segment ID '{s.ID}' is already used by the built-in segment {taken.source}; give yours another one";
        proof = check.Prove(s, trace: trace);
        return proof.passable ? null : proof.problems[0];
    }

    /// <summary>
    /// Checks one file as the folder's files are checked at start (against the built-in segments),
    /// naming it in messages as given; with <paramref name="trace"/> the proof keeps what a picture shows.
    /// </summary>
    public static SegmentCheckResult CheckFile(string path, bool trace = false)
    {
        var text = SegmentReader.ReadText(path, out var error);
        if (text == null) return new SegmentCheckResult(SegmentCheckResult.Unreadable, $"{path}:{error!.Line}: {error.Problem}", null);
        // Read as the folder's files are at start, so both say the same of a file and neither lets a reader fault through.
        var read = SegmentLibrary.Load(new[] { (path, text) }, ReaderOptions);
        if (read.errors.Count > 0) return new SegmentCheckResult(SegmentCheckResult.Unreadable, read.errors[0].Message, null);
        var s = read.segments[0];
        var builtIns = SegmentLibrary.LoadEmbedded(ReaderOptions);
        string? refusal;
        SegmentProof? proof;
        try { refusal = Refusal(s, builtIns, PassabilityCheck.ForGame(), out proof, trace); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new SegmentCheckResult(SegmentCheckResult.Refused, $"{path}:{s.line}: could not be proven ({e.GetType().Name}: {e.Message})", new SegmentProof(s, null));
        }
        proof ??= new SegmentProof(s, null);
        return refusal == null
            ? new SegmentCheckResult(SegmentCheckResult.Passable, $"{path}: passable", proof)
            : new SegmentCheckResult(SegmentCheckResult.Refused, refusal, proof);
    }

    private static string KindWord(SegmentKind kind) => kind.ToString().ToLowerInvariant();
}
