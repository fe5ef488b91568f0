using System.Text;

namespace Canopy.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: a plain line, a warning or an error, with an optional context object.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();

    public static void AddSink(ILogSink sink) { if (!Sinks.Contains(sink)) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);
    public static void ClearSinks() => Sinks.Clear();

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, EngineObject? context)
    {
        var entry = new LogEntry(level, Escape(message), context);
        for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(entry);
    }

    /// <summary>
    /// The text with every control character but the line break written out as <c>\xHH</c>: names and values read from files reach the terminal and the log, and an escape
    /// sequence or a NUL byte in them must show as what it is instead of acting. Line breaks stay, so
    /// that a stack trace reads as one; text without control characters is returned as it is.
    /// </summary>
    public static string Escape(string text)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) b.Append(c);
            else b.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) => c != '\n' && char.IsControl(c);
}

/// <summary>
/// Appends log lines to a file, one line per entry, flushed at once so a crash keeps the tail. Only a
/// regular file is opened (a FIFO there would block the start for ever; a link would write elsewhere).
/// A log the game creates is the user's own (0600 on Unix). It is kept small: once it passes <see cref="DefaultMaxBytes"/> it becomes
/// "&lt;file&gt;.1" (replacing the one before) and a new file starts. A write that fails (a full disk)
/// costs the file its lines rather than the game its run: each later line tries the file again, and
/// the first one that gets through follows a line saying how many were lost.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The file log's own failures cannot go to itself: standard error is all that is left.")]
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 256 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;
    private bool _disposed;
    /// <summary>Why the file is not being written, while it is not.</summary>
    private string? _failure;
    private int _lost;
    private const int RetryEveryLine = 16;

    /// <summary>Tests put a disk that fills up between the log and its file.</summary>
    private readonly Func<Stream, Stream>? _wrapStream;

    /// <summary>Opens <paramref name="path"/> for appending; throws <see cref="IOException"/> when it is not a file that can be written.</summary>
    public FileLogSink(string path) : this(path, DefaultMaxBytes) { }

    internal FileLogSink(string path, long maxBytes, Func<Stream, Stream>? wrapStream = null)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _wrapStream = wrapStream;
        UnixFile.CreatePrivateFolder(Path.GetDirectoryName(_path)!);
        _writer = Open();
        if (_length >= _maxBytes) Rotate();
    }

    /// <summary>The rotated file: the log before the current one.</summary>
    public string PreviousPath => _path + ".1";

    public void Write(in LogEntry entry)
    {
        if (_disposed) return;
        string line = $"[{entry.Level}] {entry.Message}";
        // Each line tries the file again at first; once many were lost (a full disk, a game logging every
        // frame), only every sixteenth does, so a broken log does not cost the frame a failing open each time.
        if (_writer is null && (_lost >= RetryEveryLine && _lost % RetryEveryLine != 0 || !Resume()))
        {
            _lost++;
            return;
        }
        try
        {
            Append(line);
            if (_length >= _maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lost++;
            Fail($"could not write to it ({e.Message})");
        }
    }

    private void Append(string line)
    {
        _writer!.WriteLine(line);
        _length += Encoding.UTF8.GetByteCount(line) + 1;
    }

    public void Dispose()
    {
        _disposed = true;
        Close();
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was not flushed is lost with the disk that refused it.
        }
        _writer = null;
    }

    private StreamWriter Open()
    {
        // Not followed: appending through a link would write into (and make ours) a file the game never made.
        FileKind kind = UnixFile.KindOf(_path, followLinks: false, out string special, out _);
        if (kind == FileKind.Folder) throw new IOException($"'{_path}' is a folder, not a file; it is left alone");
        if (kind == FileKind.Special) throw new IOException($"'{_path}' is {special}, not a regular file; it is left alone");
        if (kind == FileKind.Link) throw new IOException($"'{_path}' is a symbolic link, not a regular file; it is left alone");
        // A new log is created 0600; one already there keeps the mode its owner gave it.
        Stream stream = new FileStream(_path, UnixFile.NewPrivateFile(FileMode.Append));
        if (_wrapStream != null) stream = _wrapStream(stream);
        _length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        Close();
        try
        {
            File.Move(_path, PreviousPath, overwrite: true);
            _writer = Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"could not start a new one after '{PreviousPath}' ({e.Message})");
        }
    }

    // The log cannot log its own failure to itself: the console gets it once, and the game goes on.
    private void Fail(string reason)
    {
        Close();
        if (_failure != null) return;
        _failure = reason;
        Console.Error.WriteLine(Log.Escape($"warning: the log file '{_path}' is not written for now: {reason}. Later lines try it again."));
    }

    /// <summary>Tries the file again after a failure; true when it takes lines again, the first of them saying what was lost.</summary>
    private bool Resume()
    {
        try
        {
            bool midLine = EndsInsideALine();
            _writer = Open();
            if (midLine) Append("");
            if (_lost > 0) Append($"[{LogLevel.Warning}] {_lost} log line(s) were lost while the log file could not be written: {_failure}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            return false;
        }
        Console.Error.WriteLine(Log.Escape($"warning: the log file '{_path}' is written again ({_lost} line(s) lost)."));
        _failure = null;
        _lost = 0;
        return true;
    }

    // A write that failed half-way leaves part of a line: the next line must not be glued to it.
    private bool EndsInsideALine()
    {
        if (ReadableFile.Problem(_path) != null) return false;
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0) return false;
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }
}

/// <summary>Keeps every entry in memory; tests read what was logged.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    public readonly List<LogEntry> Entries = new();
    public LogCapture() => Log.AddSink(this);
    public void Write(in LogEntry entry) => Entries.Add(entry);
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);
    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);
    public void Clear() => Entries.Clear();
    public void Dispose() => Log.RemoveSink(this);
}
