/*
 * Takes the static KeyValueStore through whole cycles of opening a file, changing values, flushing
 * or switching stores, and reading the result back. The current store is shared static state, so
 * Dispose switches back to memory before the temporary folder is deleted. KeyValueFileProbe loads
 * a path into a separate KeyValueFile, so a check of the disk does not depend on which store is
 * current.
 */
namespace Canopy.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        KeyValueStore.UseMemory();
        _folder.Dispose();
    }

    [Fact]
    public void The_opened_file_receives_the_frame_end_flush_and_is_read_back_on_the_next_open()
    {
        string path = _folder.File("canopy-store.txt");
        KeyValueStore.Open(path);
        // The new file has no such key, so the caller's default of 1 comes back.
        Assert.Equal(1, KeyValueStore.GetInt("audio", 1));

        KeyValueStore.SetInt("highscore", 300);
        KeyValueStore.SetInt("audio", 0);
        Assert.True(KeyValueStore.DeleteKey("audio"));
        KeyValueStore.Flush();
        Assert.False(KeyValueStore.Current.IsDirty);

        KeyValueStore.UseMemory();
        // The memory store does not know the key, so the 300 read after reopening can only come
        // from the file.
        Assert.Equal(0, KeyValueStore.GetInt("highscore"));

        var reopened = KeyValueStore.Open(path);
        Assert.Same(reopened, KeyValueStore.Current);
        Assert.Equal(path, reopened.Path);
        Assert.Equal(300, KeyValueStore.GetInt("highscore"));
        Assert.False(KeyValueStore.HasKey("audio"));

        KeyValueStore.DeleteAll();
        Assert.True(KeyValueStore.Save());
        Assert.Equal(0, new KeyValueFileProbe(path).Count);
    }

    [Fact]
    public void Opening_another_file_saves_what_the_previous_one_had_not_written()
    {
        string first = _folder.File("first.txt");
        KeyValueStore.Open(first);
        KeyValueStore.SetInt("tutorial", 1);

        KeyValueStore.Open(_folder.File("second.txt"));

        Assert.Equal(0, KeyValueStore.GetInt("tutorial"));
        // Nothing was flushed or saved by hand, so the second Open must have written this value.
        Assert.Equal(1, new KeyValueFileProbe(first).GetInt("tutorial"));
    }

    [Fact]
    public void The_memory_store_writes_nothing_anywhere()
    {
        var memory = KeyValueStore.UseMemory();
        KeyValueStore.SetInt("audio", 0);
        KeyValueStore.Flush();

        Assert.True(memory.IsInMemory);
        Assert.False(memory.IsDirty);
        // The default is 1, so a 0 here is the stored value and not a fallback.
        Assert.Equal(0, KeyValueStore.GetInt("audio", 1));
        Assert.Same(memory, KeyValueStore.Current);
    }

    /// <summary>Reads a store file the way the next run of the game would.</summary>
    private sealed class KeyValueFileProbe
    {
        private readonly KeyValueFile _file;
        public KeyValueFileProbe(string path) { _file = new KeyValueFile(path); _file.Load(); }
        public int Count => _file.Count;
        public int GetInt(string key) => _file.GetInt(key);
    }
}
