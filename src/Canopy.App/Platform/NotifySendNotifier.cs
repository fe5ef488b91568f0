using System.Runtime.Versioning;
using System.Diagnostics;
using System.Globalization;
using Canopy.Engine;

namespace Canopy.App.Platform;

/// <summary>
/// Desktop notifications through the freedesktop "notify-send" program. It is started with an
/// argument list, never through a shell, and the notification's words come after "--", so no text
/// from outside can be read as an option. Runs are not waited for: <see cref="Poll"/> reports, on the
/// game's thread, any that failed (no notification service on the desktop, for one).
/// </summary>
internal sealed class NotifySendNotifier : IDesktopNotifier, IDisposable
{
    public const string ProgramName = "notify-send";
    public const string AppName = "Canopy";

    /// <summary>A run still going after this long is stopped and reported.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly List<Run> _runs = new();

    private sealed record Run(Process Process, Task<string> Errors, long StartedAt);

    public string Program { get; }

    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("freebsd")]
    public NotifySendNotifier(string program) => Program = program;

    /// <summary>The notifier when notify-send is on the PATH of a freedesktop system, else none (the desktop offers no notifications).</summary>
    public static NotifySendNotifier? Find(string? pathVariable)
    {
        // A freedesktop program: elsewhere (Windows, macOS) a notification is a line in the log.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return FindOnPath(pathVariable, ProgramName) is { } path ? new NotifySendNotifier(path) : null;
    }

    /// <summary>
    /// The first executable file of that name in the PATH's folders. Folders given relative to the
    /// working directory (an empty entry, ".") are passed over: whatever lies where the game was started
    /// from must not be run in the desktop's name.
    /// </summary>
    public static string? FindOnPath(string? pathVariable, string name)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        foreach (var dir in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, name);
            try
            {
                if (!File.Exists(candidate)) continue;
                if (OperatingSystem.IsWindows()) return candidate;
                var mode = File.GetUnixFileMode(candidate);
                if ((mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0) return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The arguments for a notification: options first, then "--", then the title and the text as they are.</summary>
    public static IReadOnlyList<string> ArgumentsFor(PushNotification notification)
    {
        string title = string.IsNullOrWhiteSpace(notification.title) ? AppName : notification.title;
        return new[] { "--app-name=" + AppName, "--", title, notification.body ?? "" };
    }

    public bool Show(PushNotification notification, out string? problem)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in ArgumentsFor(notification)) start.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                problem = $"{ProgramName} did not start";
                return false;
            }
            // Both pipes are drained at once, so a chatty run can never block on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _runs.Add(new Run(process, process.StandardError.ReadToEndAsync(), Stopwatch.GetTimestamp()));
            problem = null;
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            problem = $"{ProgramName} could not be started: {e.Message}";
            return false;
        }
    }

    /// <summary>Whether a notification run is still going.</summary>
    public bool Busy => _runs.Count > 0;

    /// <summary>Reports finished runs that failed, and stops runs that hang. Called once a frame.</summary>
    public void Poll()
    {
        for (int i = _runs.Count - 1; i >= 0; i--)
        {
            var run = _runs[i];
            if (!run.Process.HasExited)
            {
                if (Stopwatch.GetElapsedTime(run.StartedAt) < Patience) continue;
                try { run.Process.Kill(); }
                catch (InvalidOperationException) { }
                Log.Warning($"{ProgramName} did not finish within {Patience.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s and was stopped: the desktop may not have shown the notification.");
            }
            else if (run.Process.ExitCode != 0)
            {
                string why = run.Errors.Wait(TimeSpan.FromSeconds(1)) ? FirstLine(run.Errors.Result) : "";
                Log.Warning($"The desktop did not show the notification: {ProgramName} exited with {run.Process.ExitCode.ToString(CultureInfo.InvariantCulture)}" +
                            (why.Length > 0 ? $" ({why})." : "."));
            }
            run.Process.Dispose();
            _runs.RemoveAt(i);
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(new[] { '\r', '\n' });
        return (end >= 0 ? text[..end] : text).Trim();
    }

    public void Dispose()
    {
        foreach (var run in _runs) run.Process.Dispose();
        _runs.Clear();
    }
}
