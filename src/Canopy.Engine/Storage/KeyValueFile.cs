using System.Globalization;
using System.Text;

namespace Canopy.Engine;

/// <summary>
/// A persistent set of integers by key, kept in one readable text file: a header line, one
/// <c>key=value</c> per line, and an end line with the number of keys and a checksum of everything
/// above it, so that a file cut short or changed on the disk is known as such. Writes go to a
/// temporary file that is synced to the disk, renamed over the real one, and the folder synced, so an
/// interrupted write leaves the previous save whole. A damaged file is kept aside, reported, and the
/// store starts empty; a failed write keeps the values in memory. Only regular files are opened, and
/// a file the game may not read is never moved nor written over. Files are the user's own (0600).
/// </summary>
public sealed class KeyValueFile
{
    /// <summary>The header written now: the file ends with its end line.</summary>
    public const string Header = "# canopy-store 2";
    /// <summary>The header of files written before the end line existed; they are read as before.</summary>
    public const string HeaderVersion1 = "# canopy-store 1";
    internal const string EndLinePrefix = "# end ";

    // Alternative temporary names, for when a folder sits where the temporary file goes.
    private const int TempNames = 4;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clock;

    // The last write failed with this message; repeats of it are not logged again.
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

    /// <summary>True while some change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    internal string? TempPath => Path is null ? null : TempName(0);

    /// <summary>Runs between writing the temporary file and renaming it; tests stop the save there as a crash would.</summary>
    internal Action? BeforeReplace;

    /// <summary>Tests stand in for a disk that fails: given what is being synced, a non-zero error number fails it.</summary>
    internal Func<SyncTarget, int>? SyncFault;

    /// <summary>How the file is read; tests stand in for a file the user may not read (they run as root).</summary>
    internal Func<string, byte[]> ReadFile = File.ReadAllBytes;

    internal enum SyncTarget { TemporaryFile, Folder }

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
    /// file, or a FIFO, socket or device at the file's place, is renamed aside with a warning and the
    /// store starts empty. A folder at the file's place and a file that cannot be read are left as
    /// they are: the store starts empty in memory and never writes over them.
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
        if (Path is null) return;

        DiscardLeftoverTemps();

        switch (UnixFile.KindOf(Path, out string special))
        {
            case FileKind.Missing:
                return;
            case FileKind.Folder:
                _folderInTheWay = true;
                Log.Warning($"Key-value store file '{Path}' is a folder, not a file; left it untouched. Starting from defaults: " +
                            "nothing is saved while that folder has the file's name.");
                return;
            case FileKind.Special:
                SetAside($"is {special}, not a regular file", damaged: false);
                return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadFile(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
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

        if (!UnixFile.KeepPrivate(Path))
            Log.Info($"Could not make '{Path}' readable by its owner alone.");

        string? problem = Parse(bytes, _values);
        if (problem is not null)
        {
            _values.Clear();
            SetAside(problem, damaged: true);
        }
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
        if (_inTheWay is not null)
        {
            ReportFailure(_inTheWay, retried: false);
            return false;
        }
        if (UnixFile.KindOf(Path) == FileKind.Folder)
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

        string? tmp = null;
        bool tmpCreated = false;
        try
        {
            string folder = System.IO.Path.GetDirectoryName(Path)!;
            UnixFile.CreatePrivateFolder(folder);
            byte[] bytes = Serialize();
            tmp = FreeTempName();
            // CreateNew: the name was just freed, and a FIFO that appeared there since is refused, not opened.
            using (var stream = new FileStream(tmp, UnixFile.NewPrivateFile(FileMode.CreateNew)))
            {
                tmpCreated = true;
                stream.Write(bytes);
                int error = Sync(SyncTarget.TemporaryFile, stream, folder);
                if (error != 0) throw new IOException($"writing it to the disk failed: {UnixFile.Describe(error)}");
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, Path, overwrite: true);
            tmpCreated = false;
            int folderError = Sync(SyncTarget.Folder, null, folder);
            if (folderError != 0)
                throw new IOException($"the file was replaced, but its folder could not be synced to the disk ({UnixFile.Describe(folderError)}), so a power cut may undo it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (tmpCreated) TryDelete(tmp!);
            ReportFailure(e.Message, retried: true);
            return false;
        }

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

    private int Sync(SyncTarget target, FileStream? stream, string folder)
    {
        int fault = SyncFault?.Invoke(target) ?? 0;
        if (fault != 0) return fault;
        return target == SyncTarget.TemporaryFile ? UnixFile.Sync(stream!) : UnixFile.SyncFolder(folder);
    }

    private void ReportFailure(string reason, bool retried)
    {
        _changedSinceFailure = false;
        if (reason == _lastFailure) return;
        _lastFailure = reason;
        string after = retried ? "The values stay in memory and saving is retried." : "The values stay in memory.";
        Log.Error($"Could not save the key-value store to '{Path}': {reason.TrimEnd('.')}. {after}");
    }

    private string TempName(int n) => n == 0 ? Path + ".tmp" : Path + ".tmp-" + (n + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The temporary file's name, cleared of a leftover from an interrupted save. A folder with that
    /// name is not ours to remove: the save goes through the next name instead.
    /// </summary>
    private string FreeTempName()
    {
        for (int n = 0; n < TempNames; n++)
        {
            string name = TempName(n);
            FileKind kind = UnixFile.KindOf(name);
            if (kind == FileKind.Folder) continue;
            if (kind != FileKind.Missing && !TryDelete(name)) continue;
            if (n > 0 && !_tempDetourReported)
            {
                _tempDetourReported = true;
                Log.Warning($"A folder is in the way of the key-value store's temporary file '{TempName(0)}'; saving through '{name}' instead.");
            }
            return name;
        }
        throw new IOException($"folders have the names of its temporary files ('{TempName(0)}' to '{TempName(TempNames - 1)}')");
    }

    private void DiscardLeftoverTemps()
    {
        for (int n = 0; n < TempNames; n++)
        {
            string tmp = TempName(n);
            FileKind kind = UnixFile.KindOf(tmp);
            if (kind is FileKind.Missing or FileKind.Folder) continue;
            // Left by a write that never finished: it may be cut short, and the real file still holds the last save.
            if (TryDelete(tmp))
                Log.Info($"Deleted '{tmp}', left over from an interrupted save of the key-value store.");
        }
    }

    private void SetAside(string reason, bool damaged)
    {
        string aside = AsidePath(damaged ? ".damaged-" : ".set-aside-");
        string what = damaged ? $"is damaged ({reason})" : reason;
        try
        {
            File.Move(Path!, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _inTheWay = "the file there could not be moved aside, and saving would replace it";
            Log.Warning($"Key-value store file '{Path}' {what} and could not be moved aside ({e.Message}); starting from defaults and leaving the file untouched.");
            return;
        }
        Log.Warning(damaged
            ? $"Key-value store file '{Path}' {what}; kept it as '{aside}' and starting from defaults."
            : $"Key-value store file '{Path}' {what}; moved it aside as '{aside}' and starting from defaults.");
    }

    /// <summary>Copies the file on disk aside (once per load) and says where, or why not.</summary>
    private string KeepCopy()
    {
        if (_keptCopy is not null) return $"a copy of the file is kept as '{_keptCopy}'";
        if (UnixFile.KindOf(Path!) != FileKind.Regular) return "there is no file on disk to keep a copy of";
        string copy = AsidePath(".damaged-");
        try
        {
            File.Copy(Path!, copy, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep a copy of the file ({e.Message})";
        }
        _keptCopy = copy;
        return $"kept a copy of the file as '{copy}'";
    }

    private string AsidePath(string infix)
    {
        string stem = Path + infix + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        // Bounded: a folder the game may not look into answers "unknown" for every name.
        for (int n = 2; n < 1000 && UnixFile.KindOf(candidate) != FileKind.Missing; n++)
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
        byte[] end = Encoding.ASCII.GetBytes(EndLine(keys.Length, Crc32.Of(body)));
        return [.. body, .. end];
    }

    internal static string EndLine(int count, uint checksum)
        => EndLinePrefix + count.ToString(CultureInfo.InvariantCulture) + " " + checksum.ToString("x8", CultureInfo.InvariantCulture) + "\n";

    /// <summary>Reads <paramref name="bytes"/> into <paramref name="into"/>; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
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

        // A file of the first version has no end line: read it as before, with what a text editor
        // may add (a byte-order mark, CRLF line ends, blank lines).
        if (first.Length > 0 && first[0] == '\uFEFF') first = first[1..];
        if (first.EndsWith('\r')) first = first[..^1];
        if (first == Header) return "line 1: a byte-order mark or a CR line end was added around the header, and this version of the file must stay exactly as written";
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
        if (Crc32.Of(bytes.AsSpan(0, bodyLength)) != checksum)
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

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
