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

/// <summary>Writes log lines to the console; warnings and errors go to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info: Console.Out.WriteLine(entry.Message); break;
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + entry.Message); break;
            default: Console.Error.WriteLine("error: " + entry.Message); break;
        }
    }
}

/// <summary>Appends log lines to a file, one line per entry, flushed at once so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }
    public void Write(in LogEntry entry) => _writer.WriteLine($"[{entry.Level}] {entry.Message}");
    public void Dispose() => _writer.Dispose();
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
