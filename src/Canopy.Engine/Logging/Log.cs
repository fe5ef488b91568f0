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
        var entry = new LogEntry(level, message, context);
        for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(entry);
    }
}

/// <summary>
/// Appends log lines to a file, one line per entry, flushed at once so a crash keeps the tail. Only a
/// regular file is opened (a FIFO there would block the start for ever; a link would write elsewhere).
/// A log the game creates is the user's own (0600 on Unix). It is kept small: once it passes <see cref="DefaultMaxBytes"/> it becomes
/// "&lt;file&gt;.1" (replacing the one before) and a new file starts. A write that fails (a full disk)
/// stops the file log rather than the game.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The file log's own failures cannot go to itself: standard error is all that is left.")]
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 256 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;

    /// <summary>Opens <paramref name="path"/> for appending; throws <see cref="IOException"/> when it is not a file that can be written.</summary>
    public FileLogSink(string path) : this(path, DefaultMaxBytes) { }

    internal FileLogSink(string path, long maxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        UnixFile.CreatePrivateFolder(Path.GetDirectoryName(_path)!);
        _writer = Open();
        if (_length >= _maxBytes) Rotate();
    }

    /// <summary>The rotated file: the log before the current one.</summary>
    public string PreviousPath => _path + ".1";

    public void Write(in LogEntry entry)
    {
        if (_writer is null) return;
        string line = $"[{entry.Level}] {entry.Message}";
        try
        {
            _writer.WriteLine(line);
            _length += Encoding.UTF8.GetByteCount(line) + 1;
            if (_length >= _maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop($"could not write to it ({e.Message})");
        }
    }

    public void Dispose() => Close();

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
        var stream = new FileStream(_path, UnixFile.NewPrivateFile(FileMode.Append));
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
            Stop($"could not start a new one after '{PreviousPath}' ({e.Message})");
        }
    }

    // The log cannot log its own failure to itself: the console gets it, and the game goes on.
    private void Stop(string reason)
    {
        Close();
        Console.Error.WriteLine($"warning: the log file '{_path}' is no longer written: {reason}.");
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
