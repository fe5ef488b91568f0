/*
 * Checks how the window size is kept in a small text file and how a start size is chosen from it.
 * The parsing tests hand lines straight to WindowSizeFile.Parse, while the others put something at
 * FilePath, be it a file, a directory or a link, and then call Read, Write or WindowKeeper. Each
 * case gets its own instance from xUnit, so the directory starts empty and _log starts without
 * warnings. Several tests rely on that when they list the whole directory or expect exactly one
 * warning.
 */
using Canopy.App.Platform;
using Canopy.Engine;
using Canopy.Engine.Tests.Storage;

namespace Canopy.App.Tests;

public sealed class WindowSizeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-window-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public WindowSizeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Only a path: nothing exists there until a test or Write puts it there.
    /// </summary>
    private string FilePath => Path.Combine(_dir, WindowSizeFile.FileName);

    /// <summary>
    /// The second case shows that blank lines, spaces around key and value, the order of the keys
    /// and a missing last newline do not matter. The third takes a width of 64 and a height of
    /// 16384, both still accepted.
    /// </summary>
    [Theory]
    [InlineData("# canopy-window 1\nwidth=800\nheight=600\n", 800, 600)]
    [InlineData("# canopy-window 1\n\n height = 480 \nwidth=640", 640, 480)]
    [InlineData("# canopy-window 1\nwidth=64\nheight=16384", 64, 16384)]
    public void A_sane_file_gives_its_size(string text, int width, int height)
    {
        // Parse returns null when the text is good, and otherwise a non-null result.
        Assert.Null(WindowSizeFile.Parse(text.Split('\n'), out int w, out int h));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// 63 and 16385 lie one step outside sizes accepted above. 99999999999 does not fit an int, and
    /// must lead to a refusal rather than an exception or a wrapped number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("width=800\nheight=600")]
    [InlineData("# canopy-window 2\nwidth=800\nheight=600")]
    [InlineData("# canopy-window 1\nwidth=800")]
    [InlineData("# canopy-window 1\nwidth=eight hundred\nheight=600")]
    [InlineData("# canopy-window 1\nwidth=-800\nheight=600")]
    [InlineData("# canopy-window 1\nwidth=63\nheight=600")]
    [InlineData("# canopy-window 1\nwidth=800\nheight=16385")]
    [InlineData("# canopy-window 1\nwidth=99999999999\nheight=600")]
    [InlineData("# canopy-window 1\nwidth=800\nheight=600\ndepth=3")]
    [InlineData("# canopy-window 1\nwidth 800\nheight=600")]
    public void A_damaged_or_absurd_file_is_refused(string text)
    {
        Assert.NotNull(WindowSizeFile.Parse(text.Split('\n'), out _, out _));
    }

    [Fact]
    public void Written_size_reads_back_and_leaves_no_temporary_file()
    {
        Assert.True(WindowSizeFile.Write(FilePath, 1024, 640));
        // The second write meets an existing file and has to replace it.
        Assert.True(WindowSizeFile.Write(FilePath, 1100, 700));
        Assert.Equal((1100, 700), WindowSizeFile.Read(FilePath));
        // Lists every file in the directory, so a leftover temporary one would fail here.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Reading_a_missing_file_is_quiet_and_a_damaged_one_warns_by_name()
    {
        Assert.Null(WindowSizeFile.Read(FilePath));
        Assert.Empty(_log.Warnings);

        // A width of 5 is well formed but too small, which is enough to count as damaged.
        File.WriteAllText(FilePath, "# canopy-window 1\nwidth=5\nheight=600\n");
        Assert.Null(WindowSizeFile.Read(FilePath));
        // Single also proves that the missing file before it added no warning.
        Assert.Contains(FilePath, Assert.Single(_log.Warnings).Message);
    }

    [Fact]
    public void A_failed_write_warns_and_returns_false()
    {
        // A directory standing at the file's own path makes the write fail.
        Directory.CreateDirectory(FilePath);
        Assert.False(WindowSizeFile.Write(FilePath, 800, 600));
        Assert.Single(_log.Warnings);
        // GetFileSystemEntries counts directories too: only the planted one may remain, with no
        // temporary file beside it.
        Assert.Equal(new[] { FilePath }, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void The_file_is_the_users_own_and_a_link_at_its_temporary_name_is_replaced_not_written_through()
    {
        // Unix file modes are not supported on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string behind = Path.Combine(_dir, "someone-elses.txt");
        File.WriteAllText(behind, "theirs");
        // The link sits at the temporary name. Were it followed, the new size would land in the
        // other file and overwrite "theirs".
        File.CreateSymbolicLink(FilePath + ".tmp", behind);

        Assert.True(WindowSizeFile.Write(FilePath, 900, 500));

        Assert.Equal("theirs", File.ReadAllText(behind));
        Assert.Equal((900, 500), WindowSizeFile.Read(FilePath));
        // Read and write for the owner, nothing for group or others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("a FIFO", "is a FIFO, not a regular file")]
    [InlineData("a file of 1 GiB", "is 1 GiB, larger than such a file ever is")]
    [InlineData("a link to a device", "is a character device, not a regular file")]
    public void A_file_that_is_no_window_size_is_never_read_into_memory_nor_blocks_the_start(string what, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Opening a FIFO would wait for a writer that never comes: the test would hang, not fail.
        SpecialFiles.Plant(FilePath, what);

        Assert.Null(WindowSizeFile.Read(FilePath));

        // Exactly one warning, which gives the reason for the refusal.
        Assert.Contains(said, Assert.Single(_log.Warnings).Message);
    }

    /// <summary>The command line wins over the remembered size, dimension by dimension; a bad file falls back to the default.</summary>
    [Theory]
    [InlineData("", null, 1280, 720)]
    [InlineData("", "width=900\nheight=500", 900, 500)]
    [InlineData("--width 1000", "width=900\nheight=500", 1000, 500)]
    [InlineData("--width 1000 --height 800", "width=900\nheight=500", 1000, 800)]
    [InlineData("--height 300", null, 1280, 300)]
    [InlineData("", "width=9\nheight=500", 1280, 720)]
    public void The_start_size_comes_from_the_command_line_then_the_file_then_the_default(string args, string? remembered, int width, int height)
    {
        // The remembered text lacks its header, which is added here. With width=9 the whole file
        // is dropped, so its valid height of 500 is lost too and 1280 by 720 results.
        if (remembered != null) File.WriteAllText(FilePath, WindowSizeFile.Header + "\n" + remembered + "\n");
        // Removing empty entries turns an empty command line into no arguments instead of one
        // empty argument.
        var options = AppOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string? error);
        Assert.Null(error);
        var keeper = new WindowKeeper(options!, FilePath);
        Assert.Equal((width, height), (keeper.StartWidth, keeper.StartHeight));
    }

    [Fact]
    public void A_run_without_a_size_file_ignores_the_remembered_size()
    {
        File.WriteAllText(FilePath, WindowSizeFile.Header + "\nwidth=900\nheight=500\n");
        // The file just written is valid, so only the null path can be why its 900 by 500 is not
        // used.
        var keeper = new WindowKeeper(AppOptions.Parse(Array.Empty<string>(), out _)!, null);
        Assert.Equal((AppOptions.DefaultWidth, AppOptions.DefaultHeight), (keeper.StartWidth, keeper.StartHeight));
    }
}
