namespace Canopy.Engine;

/// <summary>
/// The engine's key-value store of integers, as the game sees it: the operations of the current
/// <see cref="KeyValueFile"/>. Until a file is opened the store lives in memory.
/// </summary>
public static class KeyValueStore
{
    public static KeyValueFile Current { get; private set; } = KeyValueFile.InMemory();

    /// <summary>
    /// Loads the file at <paramref name="path"/> and makes it current. Unsaved changes of the
    /// previous file store are saved first.
    /// </summary>
    /// <param name="keepPrevious">Keep the previous generation beside the file (a scratch copy keeps none).</param>
    /// <param name="writesHeldBackBecause">Set when this session must write nothing beside the file (see <see cref="KeyValueFile.writesHeldBackBecause"/>).</param>
    public static KeyValueFile Open(string path, bool keepPrevious = true, string? writesHeldBackBecause = null)
    {
        var file = new KeyValueFile(path) { keepsPreviousGeneration = keepPrevious, writesHeldBackBecause = writesHeldBackBecause };
        if (Current.IsDirty && !Current.IsInMemory) Current.Save();
        file.Load();
        Current = file;
        return file;
    }

    /// <summary>Makes a fresh in-memory store current (for tests and tools); the previous one is dropped unsaved.</summary>
    public static KeyValueFile UseMemory()
    {
        Current = KeyValueFile.InMemory();
        return Current;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static bool DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>A value that cannot be right: warns, keeps a copy of the file aside and stores <paramref name="replacement"/>.</summary>
    public static void ReplaceDamagedValue(string key, int replacement, string problem) => Current.ReplaceDamagedValue(key, replacement, problem);

    /// <summary>Writes pending changes now, retrying a failed write; the engine calls it on quit.</summary>
    public static bool Save() => Current.Save();

    /// <summary>The engine calls this at the end of every frame: writes when there are new changes.</summary>
    public static void Flush() => Current.Flush();
}
