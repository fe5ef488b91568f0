/*
 * Runs KeyValueFile against a real temporary folder and checks both the bytes and names left on
 * disk and the values a later load returns. Most tests begin with TwoSaves, which leaves the older
 * save at _previous and the newer one at _path; they then harm, remove or move a file and call
 * Loaded to act as the next start of the game. TwoSaves clears the captured log before it returns,
 * so the messages counted afterwards come from the step under test. The clock is fixed, which
 * makes the names of files put aside predictable.
 */
namespace Canopy.Engine.Tests.Storage;

/// <summary>
/// The save's previous generation: kept beside it before every replace, loaded when the save is
/// damaged, and what the player is told either way.
/// </summary>
public sealed class StoreGenerationsTests : IDisposable
{
    private static readonly DateTime FixedNow = new(2024, 1, 2, 3, 4, 5);
    /// <summary>
    /// The stamp is FixedNow written as date and time: 2024-01-02 03:04:05 becomes 20240102-030405.
    /// Change the two together.
    /// </summary>
    private const string Aside = "canopy-store.txt.damaged-20240102-030405";

    private readonly TempFolder _folder = new();
    private readonly string _path;
    private readonly string _previous;
    private readonly LogCapture _log = new();

    public StoreGenerationsTests()
    {
        _path = _folder.File("canopy-store.txt");
        _previous = _path + KeyValueFile.PreviousSuffix;
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Builds a new store on each call, so a value it returns must have come from the disk and not
    /// from an earlier instance's memory. heldBack is set before Load, so the load already runs
    /// under it.
    /// </summary>
    private KeyValueFile Loaded(string? path = null, string? heldBack = null)
    {
        var file = new KeyValueFile(path ?? _path, () => FixedNow) { writesHeldBackBecause = heldBack };
        file.Load();
        return file;
    }

    /// <summary>Two sessions' saves: the record 1093, then 2000 with 765 coins.</summary>
    private (byte[] first, byte[] second) TwoSaves()
    {
        var file = Loaded();
        file.SetInt("highscore", 1093);
        Assert.True(file.Save());
        // Must be read between the two saves: the second one replaces this file, and these bytes
        // are then expected at _previous.
        byte[] first = File.ReadAllBytes(_path);
        file.SetInt("highscore", 2000);
        file.SetInt("totalCoins", 765);
        Assert.True(file.Save());
        _log.Clear();
        return (first, File.ReadAllBytes(_path));
    }

    [Fact]
    public void Each_save_keeps_the_generation_it_replaces_beside_it()
    {
        var (first, second) = TwoSaves();

        Assert.Equal(first, File.ReadAllBytes(_previous));
        Assert.Equal(2000, Loaded().GetInt("highscore"));
        // Compares the whole folder listing, so a temporary file left behind by a save would fail
        // here too.
        Assert.Equal(new[] { "canopy-store.txt", "canopy-store.txt.previous" }, _folder.Names());

        // A start that only reads writes nothing; the next save moves the generations on by one.
        var file = Loaded();
        file.SetInt("audio", 1);
        Assert.True(file.Save());
        Assert.Equal(second, File.ReadAllBytes(_previous));
    }

    [Fact]
    public void A_save_stopped_before_its_rename_leaves_both_generations_whole()
    {
        var (first, second) = TwoSaves();
        var file = Loaded();
        file.SetInt("highscore", 3000);
        file.BeforeReplace = () => throw new SimulatedKill();

        Assert.Throws<SimulatedKill>(() => file.Save());

        Assert.Equal(second, File.ReadAllBytes(_path));
        // Before this save _previous held the first generation. It now holds the second, so the
        // copy is refreshed before the hook runs and only the replacement of _path is left undone.
        Assert.Equal(second, File.ReadAllBytes(_previous));
        // If both generations had the same bytes, the check on _previous could not tell a
        // refreshed copy from an old one.
        Assert.NotEqual(first, second);
        Assert.Equal(2000, Loaded().GetInt("highscore"));
    }

    /// <summary>
    /// Assert.Throws matches the exact type, so an ordinary I/O failure inside Save cannot pass for
    /// the simulated stop.
    /// </summary>
    private sealed class SimulatedKill : Exception;

    [Fact]
    public void What_an_interrupted_write_of_either_generation_left_is_deleted_at_the_next_start()
    {
        TwoSaves();
        File.WriteAllText(DataFile.TempName(_path), "half");
        File.WriteAllText(DataFile.TempName(_previous), "half");

        Assert.Equal(2000, Loaded().GetInt("highscore"));

        Assert.Equal(new[] { "canopy-store.txt", "canopy-store.txt.previous" }, _folder.Names());
    }

    /// <summary>
    /// The first string selects a case in Hurt, which throws on one it does not know, so a new row
    /// needs a new case there. The second must equal recovery.problem in full.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        // how the save was hurt => what the player is told
        { "a digit changed", "it was changed or cut short on the disk" },
        { "cut short", "it was changed or cut short on the disk" },
        { "grown to 1 GiB", "it has grown far larger than a save can be" },
        { "a FIFO in its place", "something that is not a file (a FIFO) had its name" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_is_kept_aside_and_the_previous_generation_is_played_and_saved_again(string how, string told)
    {
        var (first, second) = TwoSaves();
        Hurt(how, second);

        var file = Loaded();

        Assert.Equal(1093, file.GetInt("highscore"));
        // totalCoins was first set in the second save. Its absence shows that the older generation
        // is used as a whole, with nothing merged in from the damaged one.
        Assert.False(file.HasKey("totalCoins"));
        var recovery = Assert.IsType<StoreRecovery>(file.recovery);
        Assert.True(recovery.restoredPrevious);
        Assert.Equal(told, recovery.problem);
        // Either marker is accepted because a damaged regular file and something that is not a
        // file are put aside under different names.
        string aside = Assert.Single(_folder.Names(), n => n.Contains(".damaged-") || n.Contains(".set-aside-"));
        Assert.Equal(_folder.File(aside), recovery.damagedCopy);
        string warning = Assert.Single(_log.Warnings).Message;
        Assert.Contains($"restored the previous save from '{_previous}'", warning);
        Assert.Contains(aside, warning);

        // Written back at the first save, so the next start finds a whole save again.
        Assert.True(file.IsDirty);
        file.Flush();
        Assert.Equal(first, File.ReadAllBytes(_path));
        var next = Loaded();
        Assert.Equal(1093, next.GetInt("highscore"));
        Assert.Null(next.recovery);
    }

    private void Hurt(string how, byte[] saved)
    {
        switch (how)
        {
            case "a digit changed":
                // Swapping 765 for 766 keeps the length and the lines as they were, so only a
                // check of the content can notice it. It relies on TwoSaves storing 765: without
                // that text Replace changes nothing and the save stays whole.
                File.WriteAllText(_path, System.Text.Encoding.UTF8.GetString(saved).Replace("=765", "=766"));
                break;
            case "cut short":
                File.WriteAllBytes(_path, saved[..20]);
                break;
            // 1L << 30 is 1,073,741,824 bytes. SetLength keeps the existing bytes at the front, so
            // the file still begins like a proper save.
            case "grown to 1 GiB":
                // Sparse: the size is what the game sees, the disk holds next to nothing.
                using (var stream = new FileStream(_path, FileMode.Open, FileAccess.Write)) stream.SetLength(1L << 30);
                break;
            case "a FIFO in its place":
                // The name has to be free before a FIFO can be made under it.
                File.Delete(_path);
                SpecialFiles.MakeFifo(_path);
                break;
            default:
                throw new ArgumentException(how);
        }
    }

    [Fact]
    public void When_neither_generation_is_whole_both_are_kept_aside_and_play_starts_from_defaults()
    {
        TwoSaves();
        File.WriteAllText(_path, "# canopy-store 2\nhighscore=2000\n");
        // The two files fail differently: the save has no closing "# end" line at all, while this
        // one has such a line and is still not accepted as whole.
        File.WriteAllText(_previous, "# canopy-store 2\nhighscore=1\n# end 1 00000000\n");

        var file = Loaded();

        Assert.Equal(0, file.Count);
        var recovery = Assert.IsType<StoreRecovery>(file.recovery);
        Assert.False(recovery.restoredPrevious);
        Assert.Equal(_folder.File(Aside), recovery.damagedCopy);
        string warning = Assert.Single(_log.Warnings).Message;
        Assert.Contains("starting from defaults", warning);
        Assert.Contains("is not whole either", warning);
        Assert.Equal(new[] { Aside, "canopy-store.txt.previous.damaged-20240102-030405" }, _folder.Names());
        // Unlike a restored generation, a start from defaults leaves nothing waiting to be
        // written.
        Assert.False(file.IsDirty);
    }

    [Fact]
    public void A_missing_save_starts_from_defaults_and_its_old_previous_generation_is_left_alone()
    {
        var (first, _) = TwoSaves();
        File.Delete(_path);

        var file = Loaded();

        Assert.Equal(0, file.Count);
        // A missing save does not count as a damaged one: no recovery is reported, and the 1093
        // still held in _previous is not brought back.
        Assert.Null(file.recovery);
        Assert.Equal(first, File.ReadAllBytes(_previous));
    }

    [Fact]
    public void A_link_at_the_save_is_followed_and_each_generation_is_written_beside_the_file_it_names()
    {
        if (!UnixFile.IsUnix) return;
        string synced = Path.Combine(_folder.Path, "synced");
        Directory.CreateDirectory(synced);
        string real = Path.Combine(synced, "canopy-store.txt");
        var (first, second) = TwoSaves();
        File.Move(_path, real);
        // Removes the copy made by TwoSaves, so a previous generation found later must come from
        // the save made through the link.
        File.Delete(_previous);
        File.CreateSymbolicLink(_path, real);

        var file = Loaded();
        Assert.Equal(2000, file.GetInt("highscore"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains($"is a link to '{real}'"));
        file.SetInt("highscore", 3000);
        Assert.True(file.Save());

        // The link still points at the real file, so the save replaced its target and not the link
        // itself.
        Assert.Equal(real, new FileInfo(_path).LinkTarget);
        Assert.Equal(3000, Loaded().GetInt("highscore"));
        Assert.Equal(second, File.ReadAllBytes(real + KeyValueFile.PreviousSuffix));
        Assert.Equal(new[] { "canopy-store.txt", "canopy-store.txt.previous" }, Directory.GetFileSystemEntries(synced).Select(Path.GetFileName).Order().ToArray());
        Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(real));
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void While_another_copy_holds_the_folder_the_save_is_read_and_nothing_beside_it_is_written_moved_or_deleted()
    {
        var (_, second) = TwoSaves();
        // An ordinary load deletes a leftover under this name. Here it belongs to the other copy
        // and must survive both the load and the refused saves.
        File.WriteAllText(DataFile.TempName(_path), "another copy's save, half written");
        const string inUse = "another copy of the game is using the data folder";

        var file = Loaded(heldBack: inUse);
        Assert.Equal(2000, file.GetInt("highscore"));
        file.SetInt("highscore", 5000);
        Assert.False(file.Save());
        file.SetInt("highscore", 6000);
        file.Flush();

        Assert.Equal(second, File.ReadAllBytes(_path));
        Assert.Equal("another copy's save, half written", File.ReadAllText(DataFile.TempName(_path)));
        Assert.Empty(_log.Errors);
        // Save and Flush were both refused, yet the reason is logged once, and not as an error.
        Assert.Single(_log.Entries, e => e.Message.Contains(inUse));
        Assert.Equal(6000, file.GetInt("highscore"));

        // A damaged save is not the second copy's to move: it plays on the previous generation in memory.
        File.WriteAllText(_path, "damaged");
        var held = Loaded(heldBack: inUse);
        Assert.True(held.recovery!.restoredPrevious);
        // restoredPrevious is true while damagedCopy is null: the older values are in use, but the
        // damaged file was not moved.
        Assert.Null(held.recovery.damagedCopy);
        Assert.Equal("damaged", File.ReadAllText(_path));
    }
}
