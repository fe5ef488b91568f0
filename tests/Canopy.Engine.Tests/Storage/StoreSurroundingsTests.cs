/*
 * Sets up awkward disk conditions around one KeyValueFile and checks what it reports, what it
 * leaves untouched and whether it can save again. FIFOs, sockets, links and folders are really
 * created, while failed reads and syncs are produced through the store's ReadFile and SyncFault
 * hooks. A typical test writes a sound save with EarlierSave, brings in the trouble, loads,
 * changes a value and saves, then loads through a fresh store to see what reached the disk.
 * EarlierSave also clears the log, so message counts begin after it.
 */
namespace Canopy.Engine.Tests.Storage;

/// <summary>
/// The store among what a player's disk may hold: things that are not files at its place, a disk
/// that fails to sync, a file the game may not read, and who may read what it writes.
/// </summary>
public sealed class StoreSurroundingsTests : IDisposable
{
    private static readonly DateTime FixedNow = new(2024, 1, 2, 3, 4, 5);
    /// <summary>
    /// Error numbers as Linux defines them. EIO and ENOSPC are fed into the sync hook, while EBADF
    /// is expected back from a real call.
    /// </summary>
    private const int EIO = 5, ENOSPC = 28, EBADF = 9;

    private readonly TempFolder _folder = new();
    private readonly string _path;
    private readonly LogCapture _log = new();

    public StoreSurroundingsTests() => _path = _folder.File("canopy-store.txt");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The callback runs between construction and Load, so a hook it installs is already in force
    /// for the load itself.
    /// </summary>
    private KeyValueFile Loaded(Action<KeyValueFile>? before = null)
    {
        var file = new KeyValueFile(_path, () => FixedNow);
        before?.Invoke(file);
        file.Load();
        return file;
    }

    /// <summary>A save of a player with a record, as an earlier session left it.</summary>
    private byte[] EarlierSave()
    {
        var file = Loaded();
        file.SetInt("highscore", 1093);
        file.SetInt("totalCoins", 765);
        Assert.True(file.Save());
        _log.Clear();
        return File.ReadAllBytes(_path);
    }

    /// <summary>
    /// Demands exactly one warning since the log was last cleared, so a repeated message fails a
    /// test just as a missing one does. OnlyError does the same for errors.
    /// </summary>
    private string OnlyWarning() => Assert.Single(_log.Warnings).Message;
    private string OnlyError() => Assert.Single(_log.Errors).Message;

    // --- things that are not files ---------------------------------------------------------------

    [Fact]
    public void A_FIFO_at_the_save_is_never_opened_but_set_aside_and_the_game_saves_anew()
    {
        SpecialFiles.MakeFifo(_path);
        var writer = new FifoWriter(_path, _folder.File("fifo"));

        var file = Loaded();

        // Opening a FIFO to write waits until someone opens it to read, so a writer that is still
        // not through shows that the load never opened the save's name.
        Assert.False(writer.Opened);
        string aside = _folder.File("canopy-store.txt.set-aside-20240102-030405");
        string warning = OnlyWarning();
        Assert.Contains("is a FIFO, not a regular file", warning);
        Assert.Contains(aside, warning);
        Assert.Equal(0, file.Count);
        writer.Release();

        file.SetInt("audio", 1);
        Assert.True(file.Save());
        Assert.Equal(1, Loaded().GetInt("audio"));
    }

    [Fact]
    public void A_socket_or_a_link_to_a_device_at_the_save_is_set_aside_too()
    {
        using (SpecialFiles.MakeSocket(_path))
        {
            Loaded();
            Assert.Contains("is a socket", OnlyWarning());
        }
        _log.Clear();
        // The load has renamed the socket, so the save's name is free again for the link.
        File.CreateSymbolicLink(_path, "/dev/null");

        Loaded();

        Assert.Contains("is a character device", OnlyWarning());
        // The fixed clock gives both items the same stamp, and the socket already holds the plain
        // name, so the link gets "-2". Its target is still /dev/null: the link was renamed, not
        // the device behind it.
        Assert.Equal("/dev/null", new FileInfo(_folder.File("canopy-store.txt.set-aside-20240102-030405-2")).LinkTarget);
        Assert.True(File.Exists("/dev/null"));
    }

    [Fact]
    public void A_FIFO_at_the_temporary_name_does_not_block_a_save()
    {
        EarlierSave();
        var file = Loaded();
        // Appearing after the load, so that the save itself meets it.
        SpecialFiles.MakeFifo(_path + ".tmp");
        var writer = new FifoWriter(_path + ".tmp", _folder.File("fifo"));
        file.SetInt("audio", 0);

        Assert.True(file.Save());

        Assert.False(writer.Opened);
        writer.Release();
        // The fallback is 1, so a result of 0 can only have been read from the file.
        Assert.Equal(0, Loaded().GetInt("audio", 1));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_folder_at_the_save_is_named_as_such_left_alone_and_saving_resumes_when_it_is_gone()
    {
        Directory.CreateDirectory(_path);
        File.WriteAllText(Path.Combine(_path, "keep.txt"), "keep");

        var file = Loaded();
        string warning = OnlyWarning();
        Assert.Contains("is a folder, not a file; left it untouched", warning);
        Assert.DoesNotContain("denied", warning);
        Assert.DoesNotContain("moved aside", warning);
        Assert.Equal(0, file.Count);

        file.SetInt("audio", 1);
        Assert.False(file.Save());
        // The second attempt fails like the first, but the single error expected below shows that
        // the failure is reported once, not per attempt.
        Assert.False(file.Save());
        Assert.Contains("a folder has that name", OnlyError());
        Assert.True(file.IsDirty);
        Assert.Equal("keep", File.ReadAllText(Path.Combine(_path, "keep.txt")));
        Assert.Equal(new[] { "canopy-store.txt" }, _folder.Names());

        // The player moves the folder away; the next change is saved.
        Directory.Move(_path, _folder.File("moved"));
        file.SetInt("audio", 0);
        // The same store instance recovers without another Load: its unsaved changes stayed in
        // memory while the folder was in the way.
        file.Flush();
        Assert.False(file.IsDirty);
        Assert.Equal(0, Loaded().GetInt("audio", 1));
    }

    [Fact]
    public void A_folder_with_the_temporary_name_is_left_alone_and_saves_go_through_another_name()
    {
        byte[] earlier = EarlierSave();
        Directory.CreateDirectory(_path + ".tmp");
        var file = Loaded();
        Assert.Equal(1093, file.GetInt("highscore"));

        file.SetInt("highscore", 2000);
        Assert.True(file.Save());
        file.SetInt("highscore", 3000);
        Assert.True(file.Save());

        // Both saves had to avoid the folder, yet there is one warning for the two. The final
        // listing shows that the second temporary name is gone again while the folder stays.
        Assert.Contains(_path + ".tmp-2", OnlyWarning());
        Assert.Empty(_log.Errors);
        Assert.True(Directory.Exists(_path + ".tmp"));
        Assert.Equal(3000, Loaded().GetInt("highscore"));
        Assert.NotEqual(earlier, File.ReadAllBytes(_path));
        Assert.Equal(new[] { "canopy-store.txt", "canopy-store.txt.previous", "canopy-store.txt.tmp" }, _folder.Names());
    }

    [Fact]
    public void A_leftover_under_the_second_temporary_name_is_discarded_at_the_next_start()
    {
        EarlierSave();
        // The value 1 differs from the 1093 in the save, so a load that took the leftover for data
        // would show it.
        File.WriteAllText(_path + ".tmp-2", "# canopy-store 2\nhighscore=1\n");

        Assert.Equal(1093, Loaded().GetInt("highscore"));
        Assert.Equal(new[] { "canopy-store.txt" }, _folder.Names());
    }

    // --- a file the game may not read ------------------------------------------------------------

    [Fact]
    public void A_save_the_game_may_not_read_is_not_called_damaged_nor_moved_nor_ever_written_over()
    {
        byte[] earlier = EarlierSave();
        // Only the store's own reading is made to fail. The file stays readable to the test, which
        // can therefore compare its bytes at the end.
        var file = Loaded(f => f.ReadFile = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied."));

        string warning = OnlyWarning();
        Assert.Contains("could not be read (permission denied)", warning);
        Assert.Contains("will not write over it", warning);
        Assert.DoesNotContain("damaged", warning);
        Assert.Equal(0, file.Count);
        // The file on disk holds 1093 for this key, but nothing was loaded, so the caller's
        // fallback of 5 comes back.
        Assert.Equal(5, file.GetInt("highscore", 5));

        // Play on in memory; nothing reaches the disk, and saying so once is enough.
        file.SetInt("highscore", 1);
        Assert.False(file.Save());
        file.SetInt("highscore", 2);
        Assert.False(file.Save());
        Assert.Contains("could not be read when the game started", OnlyError());
        Assert.Equal(2, file.GetInt("highscore"));
        Assert.Equal(earlier, File.ReadAllBytes(_path));
        Assert.Equal(new[] { "canopy-store.txt" }, _folder.Names());
    }

    [Fact]
    public void A_read_error_of_the_disk_leaves_the_file_alone_as_well()
    {
        byte[] earlier = EarlierSave();
        // Here the exception's own message appears in the warning, whereas the refused access
        // above is reported as "permission denied".
        var file = Loaded(f => f.ReadFile = _ => throw new IOException("Input/output error"));

        Assert.Contains("could not be read (Input/output error)", OnlyWarning());
        file.SetInt("audio", 0);
        Assert.False(file.Save());
        Assert.Equal(earlier, File.ReadAllBytes(_path));
    }

    // --- a disk that fails to sync ---------------------------------------------------------------

    public static TheoryData<bool, int, string> SyncFailures() => new()
    {
        // the folder (else the temporary file), error number => what the error says
        { false, EIO, "writing it to the disk failed: Input/output error" },
        { false, ENOSPC, "writing it to the disk failed: No space left on device" },
        { true, EIO, "its folder could not be synced to the disk (Input/output error)" },
    };

    [Theory]
    [MemberData(nameof(SyncFailures))]
    public void A_failed_sync_is_a_failed_save_reported_and_retried_not_a_success(bool folder, int errno, string reason)
    {
        var target = folder ? DataFile.SyncTarget.Folder : DataFile.SyncTarget.TemporaryFile;
        byte[] earlier = EarlierSave();
        int failing = errno;
        // The lambda captures the variable failing, not its value at this moment. Setting it to 0
        // further down therefore mends the disk for the same store. Syncs of the other target
        // return 0, which means success, throughout.
        var file = Loaded(f => f.SyncFault = t => t == target ? failing : 0);
        file.SetInt("highscore", 5000);

        Assert.False(file.Save());

        Assert.Contains(reason, OnlyError());
        Assert.True(file.IsDirty);
        Assert.Equal(5000, file.GetInt("highscore"));
        Assert.DoesNotContain(_folder.Names(), n => n.Contains(".tmp"));
        // Only a failed sync of the temporary file is sure to stop before the rename, so the old
        // bytes are not demanded when the folder's sync fails.
        if (!folder)
            Assert.Equal(earlier, File.ReadAllBytes(_path)); // the rename never happened

        // The disk recovers: the next change is written and the recovery said.
        failing = 0;
        file.SetInt("totalCoins", 800);
        file.Flush();
        Assert.False(file.IsDirty);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("after an earlier failure"));
        var reread = Loaded();
        // 5000 was set before the failed save and 800 after it. Both are on disk, so the failure
        // did not drop the earlier change.
        Assert.Equal(5000, reread.GetInt("highscore"));
        Assert.Equal(800, reread.GetInt("totalCoins"));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_result_of_fsync_itself_is_read_not_assumed()
    {
        // No open file has this descriptor, so the system refuses the call. Getting EBADF back
        // shows that the error number is passed on to the caller; 0 stands for success in the
        // checks below.
        Assert.Equal(EBADF, UnixFile.SyncDescriptor(int.MaxValue));

        using var stream = new FileStream(_folder.File("plain"), FileMode.Create);
        stream.Write("x"u8);
        Assert.Equal(0, UnixFile.Sync(stream));
        Assert.Equal(0, UnixFile.SyncFolder(_folder.Path));
        Assert.NotEqual(0, UnixFile.SyncFolder(_folder.File("no such folder")));
    }

    // --- who may read it ------------------------------------------------------------------------

    [Fact]
    public void Every_generation_the_store_writes_is_the_users_own_and_a_file_it_did_not_write_keeps_its_mode()
    {
        if (!UnixFile.IsUnix) return;
        EarlierSave();
        Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(_path));

        // A save from before, readable by everyone: read as it is, and replaced by a private one at the next save.
        var shared = UnixFile.PrivateFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(_path, shared);
        var file = Loaded();
        Assert.Equal(shared, File.GetUnixFileMode(_path));
        file.SetInt("audio", 1);
        Assert.True(file.Save());
        Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(_path));
        // The file being replaced was readable by others, but the copy kept of it is private: the
        // old mode is not carried over to the previous generation.
        Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(_path + KeyValueFile.PreviousSuffix));

        // A damaged file is renamed aside as it is: not the store's to change.
        File.WriteAllText(_path, "not a store");
        File.SetUnixFileMode(_path, UnixFile.PrivateFile | UnixFileMode.OtherRead);
        Loaded();
        // This mode differs from PrivateFile, so a store that reset permissions while moving the
        // file aside would fail here.
        Assert.Equal(UnixFile.PrivateFile | UnixFileMode.OtherRead, File.GetUnixFileMode(_folder.File("canopy-store.txt.damaged-20240102-030405")));
    }

    [Fact]
    public void A_folder_the_store_creates_is_the_users_own()
    {
        if (!UnixFile.IsUnix) return;
        // Neither "new" nor "data" exists yet, so the store has to create both levels before it
        // can write.
        string nested = Path.Combine(_folder.Path, "new", "data");
        var file = new KeyValueFile(Path.Combine(nested, "canopy-store.txt"));
        file.Load();
        file.SetInt("audio", 1);
        Assert.True(file.Save());

        Assert.Equal(UnixFile.PrivateFolder, File.GetUnixFileMode(nested));
        // Resolve must itself create the folder it is given, because reading the mode of a missing
        // path throws.
        Assert.Equal(UnixFile.PrivateFolder, File.GetUnixFileMode(DataFolder.Resolve(Path.Combine(_folder.Path, "resolved"))));
    }
}
