using System.Globalization;
using System.Text;

namespace Canopy.Engine;

/// <summary>
/// A persistent set of integers by key, kept in one readable text file: a header line, then one
/// <c>key=value</c> per line. Writes go to a temporary file that is flushed to disk and then renamed
/// over the real one, so an interrupted write leaves the previous save whole. A damaged file is kept
/// aside, reported, and the store starts empty; a failed write keeps the values in memory.
/// </summary>
public sealed class KeyValueFile
{
    public const string Header = "# canopy-store 1";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clock;

    // The last write failed with this message; repeats of it are not logged again.
    private string? _lastFailure;
    // Values changed since the last failed write, so a frame-end flush is worth another try.
    private bool _changedSinceFailure;
    // The file on disk could not be read nor moved aside: writing over it would destroy it.
    private bool _unreadableInTheWay;

    /// <summary>A store backed by the file at <paramref name="path"/>; call <see cref="Load"/> to read it.</summary>
    public KeyValueFile(string path) : this(System.IO.Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path))), null) { }

    internal KeyValueFile(string? path, Func<DateTime>? clock)
    {
        Path = path;
        _clock = clock ?? (static () => DateTime.Now);
    }

    /// <summary>A store that lives in memory only and never touches the disk.</summary>
    public static KeyValueFile InMemory() => new(null, null);

    /// <summary>Full path of the backing file; null for an in-memory store.</summary>
    public string? Path { get; }

    public bool IsInMemory => Path is null;

    /// <summary>True while some change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    internal string? TempPath => Path is null ? null : Path + ".tmp";

    /// <summary>Runs between writing the temporary file and renaming it; tests stop the save there as a crash would.</summary>
    internal Action? BeforeReplace;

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
    /// Replaces the values in memory with the file's. A missing file is an empty store; a leftover
    /// temporary file from an interrupted write is deleted unread (it may be incomplete); a damaged
    /// file is renamed aside with a warning and the store starts empty.
    /// </summary>
    public void Load()
    {
        _values.Clear();
        IsDirty = false;
        _lastFailure = null;
        _changedSinceFailure = false;
        _unreadableInTheWay = false;
        if (Path is null) return;

        DiscardLeftoverTemp();

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it could not be read: " + e.Message);
            return;
        }

        string? problem = Parse(bytes, _values);
        if (problem is not null)
        {
            _values.Clear();
            SetAside(problem);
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
        if (_unreadableInTheWay)
        {
            ReportFailure("an unreadable file that could not be moved aside is in the way");
            return false;
        }

        string tmp = TempPath!;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            ReportFailure(e.Message);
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

    private void ReportFailure(string reason)
    {
        _changedSinceFailure = false;
        if (reason == _lastFailure) return;
        _lastFailure = reason;
        Log.Error($"Could not save the key-value store to '{Path}': {reason}. The values stay in memory and saving is retried.");
    }

    private void DiscardLeftoverTemp()
    {
        string tmp = TempPath!;
        if (!File.Exists(tmp)) return;
        // Left by a write that never finished: it may be cut short, and the real file still holds the last save.
        if (TryDelete(tmp))
            Log.Info($"Deleted '{tmp}', left over from an interrupted save of the key-value store.");
    }

    private void SetAside(string reason)
    {
        string aside = AsidePath();
        try
        {
            File.Move(Path!, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableInTheWay = true;
            Log.Warning($"Key-value store file '{Path}' is damaged ({reason}) and could not be moved aside ({e.Message}); starting from defaults and leaving the file untouched.");
            return;
        }
        Log.Warning($"Key-value store file '{Path}' is damaged ({reason}); kept it as '{aside}' and starting from defaults.");
    }

    private string AsidePath()
    {
        string stem = Path + ".damaged-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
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
        return StrictUtf8.GetBytes(text.ToString());
    }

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
        // Tolerate what a text editor may add: a byte-order mark, CRLF line ends, blank lines.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            int number = i + 1;
            if (i == 0)
            {
                if (line != Header) return $"line 1: expected the header \"{Header}\", found \"{Escape(line)}\"";
                continue;
            }
            if (string.IsNullOrWhiteSpace(line)) continue;

            int eq = line.IndexOf('=');
            if (eq < 0) return $"line {number}: expected key=value, found \"{Escape(line)}\"";
            string key = line[..eq];
            string? keyProblem = KeyProblem(key);
            if (keyProblem is not null) return $"line {number}: the key \"{Escape(key)}\" is not valid: {keyProblem}";
            string valueText = line[(eq + 1)..];
            if (!int.TryParse(valueText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                return $"line {number}: the value \"{Escape(valueText)}\" of \"{Escape(key)}\" is not an integer";
            if (!into.TryAdd(key, value)) return $"line {number}: the key \"{Escape(key)}\" appears twice";
        }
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
