using System.Diagnostics;

namespace Canopy.App.Tests;

/// <summary>The App as a player runs it: the built program beside these tests, in a process of its own.</summary>
internal static class AppProcess
{
    /// <summary>Runs the built App (beside these tests) in its own process; returns its exit code and everything it printed.</summary>
    public static (int code, string output) Run(params string[] args)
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
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A stuck game must fail the test, not hang the run.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The App did not stop.");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
