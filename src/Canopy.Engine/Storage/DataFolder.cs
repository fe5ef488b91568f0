namespace Canopy.Engine;

/// <summary>Where the game keeps the user's data: the folder of the key-value store's file.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CANOPY_DATA_DIR";
    public const string StoreFileName = "canopy-store.txt";
    private const string AppFolderName = "Canopy";

    /// <summary>
    /// The data folder, created if missing: <paramref name="commandLineDir"/> when given, else the
    /// folder named by <c>CANOPY_DATA_DIR</c>, else "Canopy" in the user's local application data.
    /// A folder that cannot be created is reported; the store then keeps its values in memory.
    /// A folder the game creates is the user's own (0700 on Unix), and so is its usual folder; a
    /// folder the user named that already exists keeps its permissions (the files in it are 0600).
    /// Throws <see cref="DataFolderUnknownException"/> when nothing says where the user's home is.
    /// </summary>
    public static string Resolve(string? commandLineDir)
    {
        string folder = Choose(commandLineDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), UnixFile.HomeFromUserDatabase)
            ?? throw new DataFolderUnknownException(
                "the user's home folder is unknown (HOME is not set, and the user database has no home for this user), " +
                $"so there is no place for the save. Set HOME, or name a folder with --data-dir DIR or {EnvironmentVariable}");
        bool named = !string.IsNullOrWhiteSpace(commandLineDir) ||
                     !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable));
        try
        {
            UnixFile.CreatePrivateFolder(folder);
            if (!named && !UnixFile.KeepPrivate(folder))
                Log.Info($"Could not make the data folder '{folder}' readable by its owner alone.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not create the data folder '{folder}': {e.Message}. Saved values will stay in memory.");
        }
        return folder;
    }

    /// <summary>Full path of the key-value store's file in the resolved data folder.</summary>
    public static string StorePath(string? commandLineDir) => Path.Combine(Resolve(commandLineDir), StoreFileName);

    /// <summary>
    /// Picks the folder without touching the disk; <paramref name="localAppData"/> may be empty. Null
    /// when nothing names a home: a folder relative to wherever the game was started from would show
    /// other progress from every other folder, so there is none.
    /// </summary>
    internal static string? Choose(string? commandLineDir, Func<string, string?> environment, string localAppData, Func<string?>? userDatabaseHome = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        if (!string.IsNullOrEmpty(localAppData)) return Path.Combine(localAppData, AppFolderName);

        // Without a home the runtime reports no application-data folder; try the XDG rules ourselves.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = userDatabaseHome?.Invoke();
        if (!string.IsNullOrWhiteSpace(home)) return Path.Combine(home, ".local", "share", AppFolderName);
        return null;
    }
}

/// <summary>Nothing says where the user's data belongs: the game refuses to guess.</summary>
public sealed class DataFolderUnknownException(string message) : Exception(message);
