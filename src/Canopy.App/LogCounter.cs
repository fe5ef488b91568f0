using Canopy.Engine;

namespace Canopy.App;

/// <summary>Counts warnings and errors so that a run can end with a summary.</summary>
internal sealed class LogCounter : ILogSink
{
    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning) Warnings++;
        else if (entry.Level == LogLevel.Error) Errors++;
    }
}
