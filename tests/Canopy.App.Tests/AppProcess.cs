using System.Diagnostics;

namespace Canopy.App.Tests;

/// <summary>The built App (beside these tests) run in a process of its own, as a player starts it.</summary>
internal static class AppProcess
{
    /// <summary>Runs the App with these arguments, in the test's own environment.</summary>
    public static (int code, string output) Run(params string[] args) => Run(args, null);

    /// <summary>Runs the App; returns its exit code and everything it printed. A stuck game fails the test instead of hanging the run.</summary>
    public static (int code, string output) Run(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Canopy.App.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The App did not stop.");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
