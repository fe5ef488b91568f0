namespace Canopy.App.Platform;

/// <summary>
/// The .NET runtime opens a diagnostics listener (for dotnet-trace, dotnet-counters and the like) as
/// a socket file in the temporary folder, and removes it only on a clean exit: every killed game left
/// one behind. .NET has no setting in the app's own configuration that turns it off (only the
/// DOTNET_EnableDiagnostics=0 variable, which must be set before the process starts), so the game
/// removes its socket file as it starts: nothing can connect to it, and a kill leaves nothing behind.
/// A developer who wants the tools starts the game with DOTNET_EnableDiagnostics=1, which keeps it.
/// </summary>
internal static class DiagnosticsSocket
{
    public const string Variable = "DOTNET_EnableDiagnostics";

    /// <summary>Removes this process's listener file unless a developer asked for the listener; returns how many files went.</summary>
    public static int RemoveUnlessAsked()
    {
        if (OperatingSystem.IsWindows() || Asked()) return 0;
        int removed = 0;
        try
        {
            // The runtime names it dotnet-diagnostic-{pid}-{start time}-socket, in TMPDIR or /tmp.
            foreach (string file in Directory.EnumerateFiles(Path.GetTempPath(), $"dotnet-diagnostic-{Environment.ProcessId}-*-socket"))
            {
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as the runtime made it: the game is no worse than before.
        }
        return removed;
    }

    private static bool Asked() => Environment.GetEnvironmentVariable(Variable) == "1" || Environment.GetEnvironmentVariable(Variable + "_IPC") == "1";
}
