using System.Globalization;
using System.Text;

namespace Canopy.Engine;

/// <summary>What the player is told when their save could not be used as it was.</summary>
/// <param name="problem">What was wrong with the save, in the player's words.</param>
/// <param name="restoredPrevious">The previous generation was whole and is what the game plays on.</param>
/// <param name="damagedCopy">Where the damaged save is kept; null when it was left in its place.</param>
public sealed record StoreRecovery(string problem, bool restoredPrevious, string? damagedCopy);

/// <summary>
/// A persistent set of integers by key, kept in one readable text file: a header line, one
/// <c>key=value</c> per line, and an end line with the number of keys and a checksum of everything
/// above it, so that a file cut short or changed on the disk is known as such. Writes go through
/// <see cref="DataFile.Replace(string, byte[])"/>, so an interrupted write leaves the previous save
/// whole; before each one the generation on disk is kept beside it (<c>&lt;file&gt;.previous</c>, by
/// the same steps). A damaged file is kept aside and reported, and the store loads the previous
/// generation when that one is whole, else starts empty (<see cref="recovery"/> says which). A failed
/// write keeps the values in memory. Only regular files are opened, and a file the game may not read
/// is never moved nor written over. A link at the file's place is followed on purpose (a synced
/// folder): the generations are written beside the file it names.
/// </summary>
public sealed class KeyValueFile
{
    /// <summary>The header written now: the file ends with its end line.</summary>
    public const string Header = "# canopy-store 2";
    /// <summary>The header of files written before the end line existed; they are read as before.</summary>
    public const string HeaderVersion1 = "# canopy-store 1";
    /// <summary>The previous generation's name: the file's own name with this after it.</summary>
    public const string PreviousSuffix = ".previous";
    /// <summary>A save holds a few dozen short lines; one larger than this is damage, never read into memory.</summary>
    public const int MaxBytes = 1 << 20;
    internal const string EndLinePrefix = "# end ";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clock;

    // Where the generations are written: the file a link at Path names, else Path itself.
    private string? _real;
    // The last failed write's message; repeats of it are not logged again.
    private string? _lastFailure;
    // Values changed since the last failed write, so a frame-end flush is worth another try.
    private bool _changedSinceFailure;
    // Why nothing may be written at the file's place this session (a file there that could not be
    // read, or could not be moved aside); null when saving is allowed.
    private string? _inTheWay;
    // A folder has the file's name: saving waits until it is gone.
    private bool _folderInTheWay;
    // The copy kept of a file whose values were found damaged after loading (one per load).
    private string? _keptCopy;
    private bool _tempDetourReported;
    // The bytes of the whole generation on disk, which becomes the previous one at the next save.
    private byte[]? _wholeOnDisk;
    private string? _previousFailureReported;
    private bool _heldBackReported;

    /// <summary>A store backed by the file at <paramref name="path"/>; call <see cref="Load"/> to read it.</summary>
    public KeyValueFile(string path) : this(System.IO.Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path))), null) { }

    internal KeyValueFile(string? path, Func<DateTime>? clock)
    {
        Path = path;
        _clock = clock ?? (static () => wallClock());
    }

    /// <summary>
    /// The time that names a damaged file kept aside. The host sets it to its clock: engine code reads
    /// none of its own (without a host, files are named after 1970-01-01).
    /// </summary>
    public static Func<DateTime> wallClock { get; set; } = static () => DateTime.UnixEpoch;

    /// <summary>A store that lives in memory only and never touches the disk.</summary>
    public static KeyValueFile InMemory() => new(null, null);

    /// <summary>Full path of the backing file; null for an in-memory store.</summary>
    public string? Path { get; }

    public bool IsInMemory => Path is null;

    /// <summary>Keep the previous generation beside the file (a scratch copy, such as the demo's, keeps none).</summary>
    public bool keepsPreviousGeneration { get; init; } = true;

    /// <summary>
    /// Set when this session may read the file but must write nothing beside it (another copy of the
    /// game holds the data folder): the values live in memory, and nothing on disk is moved or deleted.
    /// </summary>
    public string? writesHeldBackBecause { get; init; }

    /// <summary>Set by <see cref="Load"/> when the file could not be used as it was: what happened, and what the store holds instead.</summary>
    public StoreRecovery? recovery { get; private set; }

    /// <summary>True while some change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    /// <summary>The previous generation's file, beside the file the generations are written to.</summary>
    public string? PreviousPath => Path is null ? null : (_real ?? Path) + PreviousSuffix;

    internal string? TempPath => Path is null ? null : DataFile.TempName(_real ?? Path);

    /// <summary>Runs between writing the temporary file and renaming it; tests stop the save there as a crash would.</summary>
    internal Action? BeforeReplace;

    /// <summary>Tests stand in for a disk that fails: given what is being synced, a non-zero error number fails it.</summary>
    internal Func<DataFile.SyncTarget, int>? SyncFault;

    /// <summary>How the file is read; tests stand in for a file the user may not read (they run as root).</summary>
    internal Func<string, byte[]> ReadFile = ReadCapped;

    /// <summary>A file over the size a save can have: damage, like a changed byte.</summary>
    private sealed class TooLargeException(string message) : IOException(message);

    private static byte[] ReadCapped(string path)
        => DataFile.ReadAll(path, MaxBytes, out DataFileState state, out string problem) ?? throw state switch
        {
            DataFileState.Missing => new FileNotFoundException(problem, path),
            DataFileState.TooLarge => new TooLargeException(problem),
            _ => new IOException(problem),
        };

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; a key that cannot be written to the file throws.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? problem = KeyProblem(key);
        if (problem is not null)
            throw new ArgumentException($"Key-value store key \"{Escape(key)}\" is not valid: {problem}.", nameof(key));
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        MarkChanged();
    }

    /// <summary>Removes <paramref name="key"/>; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key)) return false;
        MarkChanged();
        return true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkChanged();
    }

    /// <summary>
    /// For a value that reads well but cannot be right (a negative total, say): warns, keeps a copy of
    /// the file as it is on disk beside it, and stores <paramref name="replacement"/> in its place.
    /// </summary>
    public void ReplaceDamagedValue(string key, int replacement, string problem)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(problem);
        string found = _values.TryGetValue(key, out int value) ? value.ToString(CultureInfo.InvariantCulture) : "missing";
        string what = $"holds a damaged value: \"{Escape(key)}\" is {found} ({problem})";
        string restart = $"starting \"{Escape(key)}\" from {replacement.ToString(CultureInfo.InvariantCulture)}";
        if (Path is null)
            Log.Warning($"The key-value store {what}; {restart}.");
        else
            Log.Warning($"Key-value store file '{Path}' {what}; {KeepCopy()}, {restart}.");
        SetInt(key, replacement);
    }

    /// <summary>
    /// Replaces the values in memory with the file's. A missing file is an empty store; a leftover
    /// temporary file from an interrupted write is deleted unread (it may be incomplete); a damaged
    /// file, or a FIFO, socket or device at the file's place, is renamed aside with a warning, and the
    /// store holds the previous generation when that one is whole, else starts empty. A folder at the
    /// file's place and a file that cannot be read are left as they are: the store starts empty in
    /// memory and never writes over them.
    /// </summary>
    public void Load()
    {
        _values.Clear();
        IsDirty = false;
        _lastFailure = null;
        _changedSinceFailure = false;
        _inTheWay = null;
        _folderInTheWay = false;
        _keptCopy = null;
        _wholeOnDisk = null;
        recovery = null;
        if (Path is null) return;

        _real = FollowLink(Path);
        if (writesHeldBackBecause is null)
            foreach (string tmp in (List<string>)[.. DataFile.DiscardLeftovers(_real), .. DataFile.DiscardLeftovers(PreviousPath!)])
                Log.Info($"Deleted '{tmp}', left over from an interrupted save of the key-value store.");

        switch (UnixFile.KindOf(_real, out string special))
        {
            case FileKind.Missing:
                return;
            case FileKind.Folder:
                _folderInTheWay = true;
                Log.Warning($"Key-value store file '{Path}' is a folder, not a file; left it untouched. Starting from defaults: " +
                            "nothing is saved while that folder has the file's name.");
                return;
            case FileKind.Special:
                Unusable($"is {special}, not a regular file", damaged: false, $"something that is not a file ({special}) had its name");
                return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadFile(_real);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (TooLargeException e)
        {
            Unusable($"is damaged ({e.Message})", damaged: true, "it has grown far larger than a save can be");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Perhaps a permission problem the player can fix: the file may hold all their progress.
            _inTheWay = "the file there could not be read when the game started, and saving would replace it";
            string why = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            Log.Warning($"Key-value store file '{Path}' could not be read ({why}); left it untouched and will not write over it. " +
                        "Playing on with defaults in memory: progress of this session will not be saved.");
            return;
        }

        string? problem = Parse(bytes, _values, out bool normalised);
        if (problem is null)
        {
            _wholeOnDisk = bytes;
            if (normalised)
                Log.Info($"Key-value store file '{Path}' was read after undoing what a text editor added (a byte-order mark or CRLF line ends); the next save writes it plain.");
            return;
        }
        _values.Clear();
        Unusable($"is damaged ({problem})", damaged: true, "it was changed or cut short on the disk");
    }

    /// <summary>
    /// Writes the values when something changed. Returns false when the write failed: the error is
    /// logged, the values stay in memory and the store stays dirty, so the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (Path is null)
        {
            IsDirty = false;
            return true;
        }
        if (writesHeldBackBecause is not null)
        {
            _changedSinceFailure = false;
            if (!_heldBackReported) Log.Info($"Not saving to '{Path}': {writesHeldBackBecause}.");
            _heldBackReported = true;
            return false;
        }
        if (_inTheWay is not null)
        {
            ReportFailure(_inTheWay, retried: false);
            return false;
        }
        string real = _real ?? Path;
        if (UnixFile.KindOf(real) == FileKind.Folder)
        {
            _folderInTheWay = true;
            ReportFailure("a folder has that name; saving resumes once it is moved or renamed", retried: true);
            return false;
        }
        if (_folderInTheWay)
        {
            _folderInTheWay = false;
            Log.Info($"The folder at '{Path}' is gone: saving the key-value store there again.");
        }

        var hooks = new DataFile.Hooks { syncFault = SyncFault, beforeReplace = BeforeReplace };
        byte[] bytes = Serialize();
        KeepPreviousGeneration(new DataFile.Hooks { syncFault = SyncFault });
        try
        {
            DataFile.Replace(real, stream => stream.Write(bytes), hooks, ReportDetour);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(e.Message, retried: true);
            return false;
        }

        _wholeOnDisk = bytes;
        IsDirty = false;
        if (_lastFailure is not null)
        {
            _lastFailure = null;
            Log.Info($"Key-value store saved to '{Path}' after an earlier failure.");
        }
        return true;
    }

    /// <summary>
    /// The frame-end save: like <see cref="Save"/>, but after a failed write it waits for the values
    /// to change before trying again, so a read-only disk costs one attempt per change, not per frame.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (_lastFailure is not null && !_changedSinceFailure) return;
        if (writesHeldBackBecause is not null && _heldBackReported && !_changedSinceFailure) return;
        Save();
    }

    /// <summary>Why <paramref name="key"/> cannot be stored, or null when it can.</summary>
    internal static string? KeyProblem(string key)
    {
        if (key.Length == 0) return "it is empty";
        if (char.IsWhiteSpace(key[0]) || char.IsWhiteSpace(key[^1])) return "it starts or ends with white space";
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c == '=') return "it contains '='";
            if (c == '\n' || c == '\r') return "it contains a line break";
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) { i++; continue; }
            // A lone surrogate has no UTF-8 form: every later save would fail.
            if (char.IsSurrogate(c)) return "it contains an unpaired surrogate character";
        }
        return null;
    }

    private void MarkChanged()
    {
        IsDirty = true;
        _changedSinceFailure = true;
    }

    /// <summary>
    /// Before the file is replaced, the generation on disk (known whole) becomes the previous one.
    /// A failure here is reported, but the save goes on: the new generation is written whole either way.
    /// </summary>
    private void KeepPreviousGeneration(DataFile.Hooks hooks)
    {
        if (!keepsPreviousGeneration || _wholeOnDisk is null) return;
        byte[] previous = _wholeOnDisk;
        try
        {
            DataFile.Replace(PreviousPath!, stream => stream.Write(previous), hooks, null);
            _previousFailureReported = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_previousFailureReported == e.Message) return;
            _previousFailureReported = e.Message;
            Log.Warning($"Could not keep the previous save as '{PreviousPath}' ({e.Message.TrimEnd('.')}); saving the new one all the same.");
        }
    }

    /// <summary>
    /// The file a link at <paramref name="path"/> names (a player's synced folder, say), followed on
    /// purpose and said in the log; the path itself when it is no link. Only a link to a regular file
    /// is followed: anything else it names (a device, a folder, nothing) is never moved nor written,
    /// and the link itself is what the store deals with.
    /// </summary>
    private static string FollowLink(string path)
    {
        if (UnixFile.KindOf(path, followLinks: false, out _, out _) != FileKind.Link) return path;
        string? real = null;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target is not null) real = System.IO.Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            // A loop of links, say: dealt with as the link itself.
        }
        if (real is null || UnixFile.KindOf(real, followLinks: false, out _, out _) != FileKind.Regular) return path;
        Log.Info($"Key-value store file '{path}' is a link to '{real}': reading it there, and writing each new save beside it.");
        return real;
    }

    private void ReportDetour(string usual, string used)
    {
        if (_tempDetourReported) return;
        _tempDetourReported = true;
        Log.Warning($"A folder is in the way of the key-value store's temporary file '{usual}'; saving through '{used}' instead.");
    }

    private void ReportFailure(string reason, bool retried)
    {
        _changedSinceFailure = false;
        if (reason == _lastFailure) return;
        _lastFailure = reason;
        string after = retried ? "The values stay in memory and saving is retried." : "The values stay in memory.";
        Log.Error($"Could not save the key-value store to '{Path}': {reason.TrimEnd('.')}. {after}");
    }

    /// <summary>
    /// The file cannot be used: it is set aside (unless writes are held back), the previous generation
    /// is loaded when it is whole, and what happened is kept for the player in <see cref="recovery"/>.
    /// </summary>
    private void Unusable(string what, bool damaged, string forPlayer)
    {
        string? aside = null;
        string kept;
        if (writesHeldBackBecause is not null)
        {
            _inTheWay = writesHeldBackBecause;
            kept = "left it in place";
        }
        else if (TryMoveAside(_real!, damaged ? ".damaged-" : ".set-aside-", out aside, out string? failure))
            kept = damaged ? $"kept it as '{aside}'" : $"moved it aside as '{aside}'";
        else
        {
            _inTheWay = "the file there could not be moved aside, and saving would replace it";
            kept = $"could not be moved aside ({failure}), leaving the file untouched";
        }

        string previousNote = "";
        bool restored = keepsPreviousGeneration && LoadPrevious(out previousNote);
        Log.Warning(restored
            ? $"Key-value store file '{Path}' {what}; {kept} and restored the previous save from '{PreviousPath}'."
            : $"Key-value store file '{Path}' {what}; {kept} and starting from defaults{previousNote}.");
        // Written back at once, so the restored values are the save again, not only its previous generation.
        if (restored && _inTheWay is null) IsDirty = true;
        recovery = new StoreRecovery(forPlayer, restored, aside);
    }

    /// <summary>Reads the previous generation into the store when it is whole; else says why not (a damaged one is kept aside).</summary>
    private bool LoadPrevious(out string note)
    {
        string previous = PreviousPath!;
        note = "";
        byte[]? bytes = DataFile.ReadAll(previous, MaxBytes, out DataFileState state, out string problem);
        if (state == DataFileState.Missing) return false;
        if (bytes is not null)
        {
            string? parseProblem = Parse(bytes, _values, out _);
            if (parseProblem is null)
            {
                _wholeOnDisk = bytes;
                return true;
            }
            _values.Clear();
            problem = parseProblem;
        }
        note = $" (the previous save '{previous}' is not whole either: {problem}";
        if (writesHeldBackBecause is null && state is DataFileState.Read or DataFileState.TooLarge &&
            TryMoveAside(previous, ".damaged-", out string? aside, out _))
            note += $"; kept it as '{aside}'";
        note += ")";
        return false;
    }

    private bool TryMoveAside(string file, string infix, out string? aside, out string? failure)
    {
        aside = AsidePath(file, infix);
        failure = null;
        try
        {
            File.Move(file, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            aside = null;
            return false;
        }
    }

    /// <summary>Copies the file on disk aside (once per load) and says where, or why not.</summary>
    private string KeepCopy()
    {
        if (_keptCopy is not null) return $"a copy of the file is kept as '{_keptCopy}'";
        string real = _real ?? Path!;
        if (UnixFile.KindOf(real) != FileKind.Regular) return "there is no file on disk to keep a copy of";
        string copy = AsidePath(real, ".damaged-");
        try
        {
            DataFile.Replace(copy, ReadFile(real));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep a copy of the file ({e.Message})";
        }
        _keptCopy = copy;
        return $"kept a copy of the file as '{copy}'";
    }

    private string AsidePath(string file, string infix)
    {
        string stem = file + infix + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        // Bounded: a folder the game may not look into answers "unknown" for every name.
        for (int n = 2; n < 1000 && UnixFile.KindOf(candidate, followLinks: false, out _, out _) != FileKind.Missing; n++)
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    private byte[] Serialize()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        // Sorted so the file reads the same from save to save.
        Array.Sort(keys, StringComparer.Ordinal);
        var text = new StringBuilder(Header.Length + 1 + keys.Length * 24);
        text.Append(Header).Append('\n');
        foreach (string key in keys)
            text.Append(key).Append('=').Append(_values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        byte[] body = StrictUtf8.GetBytes(text.ToString());
        byte[] end = Encoding.ASCII.GetBytes(EndLine(keys.Length, System.IO.Hashing.Crc32.HashToUInt32(body)));
        return [.. body, .. end];
    }

    internal static string EndLine(int count, uint checksum)
        => EndLinePrefix + count.ToString(CultureInfo.InvariantCulture) + " " + checksum.ToString("x8", CultureInfo.InvariantCulture) + "\n";

    /// <summary>
    /// Reads <paramref name="bytes"/> into <paramref name="into"/>; returns what is wrong, or null.
    /// <paramref name="normalised"/> tells that a byte-order mark or CRLF line ends (what a text
    /// editor adds without changing the content) had to be undone first.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into, out bool normalised)
    {
        normalised = false;
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "it is not valid UTF-8 text";
        }

        int firstBreak = text.IndexOf('\n');
        string first = firstBreak < 0 ? text : text[..firstBreak];
        if (first == Header) return ParseWhole(bytes, text, into);

        // What a text editor may add: a byte-order mark, CRLF line ends (and, to a file of the first
        // version, blank lines). The checksum of the current version is checked on the text as written.
        if (first.Length > 0 && first[0] == '\uFEFF') first = first[1..];
        if (first.EndsWith('\r')) first = first[..^1];
        if (first == Header)
        {
            string plain = (text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text).Replace("\r\n", "\n", StringComparison.Ordinal);
            normalised = true;
            return ParseWhole(StrictUtf8.GetBytes(plain), plain, into);
        }
        if (first != HeaderVersion1) return $"line 1: expected the header \"{Header}\", found \"{Escape(first)}\"";
        string[] lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            string? problem = ParseLine(line, i + 1, into);
            if (problem is not null) return problem;
        }
        return null;
    }

    /// <summary>The current version: exactly what <see cref="Serialize"/> writes, its end line matching the rest.</summary>
    private static string? ParseWhole(byte[] bytes, string text, Dictionary<string, int> into)
    {
        string[] lines = text.Split('\n');
        // A whole file ends with a line break, so the split's last piece is empty.
        int endIndex = lines.Length - 2;
        if (lines[^1].Length != 0) return $"line {lines.Length}: it ends inside a line, so the file was cut short";
        if (endIndex < 1 || !TryReadEndLine(lines[endIndex], out int count, out uint checksum))
            return $"line {endIndex + 1}: expected the end line \"{EndLinePrefix}<keys> <checksum>\", found \"{Escape(lines[endIndex])}\", so the file was cut short";

        int bodyLength = bytes.Length - lines[endIndex].Length - 1;
        if (System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bodyLength)) != checksum)
            return $"line {endIndex + 1}: the checksum does not match the lines above it, so the file was changed or torn";

        for (int i = 1; i < endIndex; i++)
        {
            string? problem = ParseLine(lines[i], i + 1, into);
            if (problem is not null) return problem;
        }
        if (into.Count != count)
            return $"line {endIndex + 1}: the end line counts {count.ToString(CultureInfo.InvariantCulture)} keys, but {into.Count.ToString(CultureInfo.InvariantCulture)} are there";
        return null;
    }

    private static bool TryReadEndLine(string line, out int count, out uint checksum)
    {
        count = 0;
        checksum = 0;
        if (!line.StartsWith(EndLinePrefix, StringComparison.Ordinal)) return false;
        string[] parts = line[EndLinePrefix.Length..].Split(' ');
        return parts.Length == 2 && parts[1].Length == 8 && parts[0].Length is > 0 and <= 10 &&
               parts[0].All(char.IsAsciiDigit) && parts[1].All(char.IsAsciiHexDigitLower) &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out count) &&
               uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out checksum);
    }

    private static string? ParseLine(string line, int number, Dictionary<string, int> into)
    {
        int eq = line.IndexOf('=');
        if (eq < 0) return $"line {number}: expected key=value, found \"{Escape(line)}\"";
        string key = line[..eq];
        string? keyProblem = KeyProblem(key);
        if (keyProblem is not null) return $"line {number}: the key \"{Escape(key)}\" is not valid: {keyProblem}";
        string valueText = line[(eq + 1)..];
        if (!int.TryParse(valueText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return $"line {number}: the value \"{Escape(valueText)}\" of \"{Escape(key)}\" is not an integer";
        if (!into.TryAdd(key, value)) return $"line {number}: the key \"{Escape(key)}\" appears twice";
        return null;
    }

    // Keeps log lines on one line and short, whatever the file held.
    private static string Escape(string s)
    {
        const int MaxShown = 60;
        string shown = s.Length > MaxShown ? s[..MaxShown] + "…" : s;
        return shown.Replace("\r", "\\r").Replace("\n", "\\n");
    }
}
