/*
 * Checks how the data folder's files are replaced, read, cleaned up and locked when links, FIFOs,
 * folders or oversized files sit at their names. Each test works in a TempFolder of its own that
 * Dispose removes. Most plant something at a name, call DataFile or DataFolderLock, then check
 * both the result and a bystander file that a followed link would have reached. Tests that need
 * Unix file kinds return early elsewhere and so pass without checking anything.
 */
namespace Canopy.Engine.Tests.Storage;

/// <summary>The one way the game reads and writes its data folder's files, among what a disk may hold at their names.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// The size limit handed to ReadAll, in bytes; the messages below print it as 4 KiB.
    /// </summary>
    private const int Cap = 4096;
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public DataFileTests() => _path = _folder.File("window.txt");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_is_the_users_own_and_leaves_only_the_file()
    {
        DataFile.Replace(_path, "# canopy-window 1\n"u8.ToArray());

        Assert.Equal("# canopy-window 1\n", File.ReadAllText(_path));
        // The full listing proves that no temporary file stays beside the finished one.
        Assert.Equal(new[] { "window.txt" }, _folder.Names());
        if (UnixFile.IsUnix) Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(_path));
    }

    public static TheoryData<string> ThingsAtTheTemporaryName() => new() { "a link to a file", "a link to nowhere", "a FIFO", "a leftover file" };

    [Theory]
    [MemberData(nameof(ThingsAtTheTemporaryName))]
    public void Whatever_sits_at_the_temporary_name_is_replaced_never_written_through(string what)
    {
        if (!UnixFile.IsUnix) return;
        // The same name Replace will want for its temporary file, so whatever is planted here is
        // in its way.
        string tmp = DataFile.TempName(_path);
        string behind = _folder.File("someone-elses.txt");
        File.WriteAllText(behind, "theirs");
        switch (what)
        {
            case "a link to a file": File.CreateSymbolicLink(tmp, behind); break;
            case "a link to nowhere": File.CreateSymbolicLink(tmp, _folder.File("nowhere")); break;
            case "a FIFO": SpecialFiles.MakeFifo(tmp); break;
            default: File.WriteAllText(tmp, "half a write"); break;
        }

        DataFile.Replace(_path, "mine"u8.ToArray());

        Assert.Equal("mine", File.ReadAllText(_path));
        // Writing through the first link would have turned this into "mine", and through the
        // second would have created "nowhere". The listing also shows that the planted thing
        // itself is gone.
        Assert.Equal("theirs", File.ReadAllText(behind));
        Assert.False(File.Exists(_folder.File("nowhere")));
        Assert.Equal(new[] { "someone-elses.txt", "window.txt" }, _folder.Names());
    }

    [Fact]
    public void A_link_at_the_file_itself_is_replaced_by_the_file_and_what_it_named_is_untouched()
    {
        if (!UnixFile.IsUnix) return;
        string behind = _folder.File("someone-elses.txt");
        File.WriteAllText(behind, "theirs");
        // The extra read bit makes this mode differ from the private one that Replace gives its
        // own file. Had the mode been set through the link, the bit would be lost.
        File.SetUnixFileMode(behind, UnixFile.PrivateFile | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(_path, behind);

        DataFile.Replace(_path, "mine"u8.ToArray());

        // No link target means that the name now holds a file of its own and not the link.
        Assert.Null(new FileInfo(_path).LinkTarget);
        Assert.Equal("theirs", File.ReadAllText(behind));
        Assert.Equal(UnixFile.PrivateFile | UnixFileMode.OtherRead, File.GetUnixFileMode(behind));
    }

    public static TheoryData<string, DataFileState, string> Unreadable() => new()
    {
        // what is at the name => what the read finds, and says
        { "nothing", DataFileState.Missing, "" },
        { "a folder", DataFileState.Folder, "it is a folder, not a file" },
        { "a FIFO", DataFileState.Special, "it is a FIFO, not a regular file" },
        { "a link to a device", DataFileState.Special, "it is a character device, not a regular file" },
        { "a file of 1 GiB", DataFileState.TooLarge, "it is 1 GiB, larger than such a file ever is (at most 4 KiB)" },
        { "a file one byte too large", DataFileState.TooLarge, "it is 4 KiB, larger than such a file ever is (at most 4 KiB)" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Only_a_regular_file_within_its_size_is_opened(string what, DataFileState expected, string problem)
    {
        if (!UnixFile.IsUnix) return;
        FifoWriter? writer = null;
        if (what == "a folder") Directory.CreateDirectory(_path);
        else if (what == "a file one byte too large") Sized(Cap + 1);
        else if (what != "nothing") SpecialFiles.Plant(_path, what);
        if (what == "a FIFO") writer = new FifoWriter(_path, _folder.File("fifo"));

        byte[]? bytes = DataFile.ReadAll(_path, Cap, out DataFileState state, out string said);

        Assert.Null(bytes);
        Assert.Equal(expected, state);
        Assert.Equal(problem, said);
        if (writer != null)
        {
            // Opening a FIFO for writing waits until a reader opens it too. A writer still waiting
            // shows that ReadAll judged the name without opening it.
            Assert.False(writer.Opened);
            writer.Release();
        }
    }

    [Fact]
    public void A_file_of_exactly_its_size_is_read_whole_and_a_link_to_a_file_is_read_through()
    {
        // The limit is inclusive: 4096 bytes are read, while one more is refused in the cases
        // above.
        Sized(Cap);
        Assert.Equal(Cap, DataFile.ReadAll(_path, Cap, out var state, out _)!.Length);
        Assert.Equal(DataFileState.Read, state);

        if (!UnixFile.IsUnix) return;
        string link = _folder.File("link");
        File.CreateSymbolicLink(link, _path);
        Assert.Equal(Cap, DataFile.ReadAll(link, Cap, out _, out _)!.Length);
    }

    private void Sized(long length)
    {
        using var stream = new FileStream(_path, FileMode.Create, FileAccess.Write);
        // Sets the size without writing any content, since only the length matters to these tests.
        stream.SetLength(length);
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_are_deleted_but_a_folder_and_what_a_link_names_are_not()
    {
        if (!UnixFile.IsUnix) return;
        string behind = _folder.File("theirs");
        File.WriteAllText(behind, "x");
        File.WriteAllText(DataFile.TempName(_path), "half");
        // The folder sits between two names that can be deleted, so the result also shows that it
        // does not end the search. Index 1 is the name ending in "tmp-2", the one still listed
        // afterwards.
        Directory.CreateDirectory(DataFile.TempName(_path, 1));
        File.CreateSymbolicLink(DataFile.TempName(_path, 2), behind);

        var deleted = DataFile.DiscardLeftovers(_path);

        // The link counts as a leftover and is deleted itself, while the file it names stays in
        // the listing below.
        Assert.Equal(new[] { DataFile.TempName(_path), DataFile.TempName(_path, 2) }, deleted);
        Assert.Equal(new[] { "theirs", "window.txt.tmp-2" }, _folder.Names());
    }
}

/// <summary>One copy of the game at a time on a data folder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_taker_finds_the_folder_held_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Take(_folder.Path))
        {
            Assert.True(first.Held);
            // Disposed at the end of the block before the first lock is, so both are gone when the
            // third is taken.
            using var second = DataFolderLock.Take(_folder.Path);
            Assert.False(second.Held);
            Assert.True(second.HeldByAnother);
            // A folder in use is a normal answer, told by HeldByAnother; Problem is kept for a
            // lock that could not be made.
            Assert.Null(second.Problem);
        }
        using var third = DataFolderLock.Take(_folder.Path);
        Assert.True(third.Held);
        if (UnixFile.IsUnix) Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(_folder.File(DataFolderLock.FileName)));
    }

    [Theory]
    [InlineData("a link")]
    [InlineData("a FIFO")]
    public void Something_planted_at_the_lock_name_is_replaced_by_the_lock_and_never_opened(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = _folder.File(DataFolderLock.FileName);
        string behind = _folder.File("theirs");
        File.WriteAllText(behind, "x");
        if (what == "a link") File.CreateSymbolicLink(path, behind);
        else SpecialFiles.MakeFifo(path);

        using var held = DataFolderLock.Take(_folder.Path);

        Assert.True(held.Held);
        // The lock is still held here, so the name must already carry a real file. The content
        // check below shows that the link's target was not written.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("x", File.ReadAllText(behind));
    }

    [Fact]
    public void A_folder_the_game_may_not_write_says_why_it_cannot_be_locked()
    {
        // The parent folder does not exist either, so no lock file can be created. Take reports
        // this in its result and does not throw.
        string missing = _folder.File("gone/deeper");
        using var attempt = DataFolderLock.Take(missing);
        Assert.False(attempt.Held);
        Assert.False(attempt.HeldByAnother);
        Assert.Contains("cannot be locked", attempt.Problem);
    }
}
