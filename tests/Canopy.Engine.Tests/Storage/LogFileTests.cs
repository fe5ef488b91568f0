/*
 * Checks that FileLogSink appends to a regular file, refuses anything else at its path, limits its
 * size by rotation and recovers after a full disk. Each test works on one log path in its own
 * temporary folder, and usually disposes the sink before it reads the file back. WriteLines
 * produces numbered lines of equal length, so a test can tell exactly which ones survived.
 * FillingDisk wraps the sink's stream to make writes fail on demand.
 */
namespace Canopy.Engine.Tests.Storage;

/// <summary>The log file on the player's disk: only a regular file, the user's own, and never large.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public LogFileTests() => _path = _folder.File("canopy.log");

    public void Dispose() => _folder.Dispose();

    private static void WriteLines(FileLogSink sink, int from, int count)
    {
        for (int i = from; i < from + count; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i:D4} of the log", null));
    }

    [Fact]
    public void Lines_are_appended_across_runs_and_the_file_is_the_users_own()
    {
        using (var first = new FileLogSink(_path)) WriteLines(first, 0, 2);
        using (var second = new FileLogSink(_path)) second.Write(new LogEntry(LogLevel.Warning, "careful", null));

        Assert.Equal(new[] { "[Info] line 0000 of the log", "[Info] line 0001 of the log", "[Warning] careful" }, File.ReadAllLines(_path));
        if (UnixFile.IsUnix) Assert.Equal(UnixFile.PrivateFile, File.GetUnixFileMode(_path));
    }

    /// <summary>
    /// Private permissions are for a log the sink creates itself. Here the file already exists with
    /// wider ones, and merely opening and closing the sink must not narrow them.
    /// </summary>
    [Fact]
    public void A_log_from_before_keeps_the_mode_its_owner_gave_it()
    {
        if (!UnixFile.IsUnix) return;
        File.WriteAllText(_path, "[Info] old\n");
        var shared = UnixFile.PrivateFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(_path, shared);

        using (new FileLogSink(_path)) { }

        Assert.Equal(shared, File.GetUnixFileMode(_path));
    }

    [Fact]
    public void A_link_at_the_log_is_refused_and_the_file_behind_it_is_neither_written_nor_made_private()
    {
        if (!UnixFile.IsUnix) return;
        string behind = _path + ".behind";
        File.WriteAllText(behind, "someone else's\n");
        // Others may read the target, so a change to private permissions made through the link
        // would show in the last assertion.
        File.SetUnixFileMode(behind, UnixFile.PrivateFile | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(_path, behind);

        var e = Assert.Throws<IOException>(() => new FileLogSink(_path));

        Assert.Contains("is a symbolic link, not a regular file", e.Message);
        Assert.Equal("someone else's\n", File.ReadAllText(behind));
        Assert.Equal(UnixFile.PrivateFile | UnixFileMode.OtherRead, File.GetUnixFileMode(behind));
    }

    [Fact]
    public void A_long_log_rotates_once_keeping_the_newest_lines_in_two_small_files()
    {
        const long limit = 1000;
        const int lines = 300; // 28 bytes each: several rotations
        using (var sink = new FileLogSink(_path, limit)) WriteLines(sink, 0, lines);

        Assert.Equal(new[] { "canopy.log", "canopy.log.1" }, _folder.Names());
        Assert.True(new FileInfo(_path).Length < limit);
        Assert.InRange(new FileInfo(_path + ".1").Length, limit, limit + 28);

        // Together the two files hold the newest lines, in order and without a gap.
        string[] kept = [.. File.ReadAllLines(_path + ".1"), .. File.ReadAllLines(_path)];
        int firstKept = lines - kept.Length;
        Assert.Equal(Enumerable.Range(firstKept, kept.Length).Select(i => $"[Info] line {i:D4} of the log"), kept);
    }

    [Fact]
    public void A_log_already_past_the_limit_is_rotated_when_opened()
    {
        File.WriteAllText(_path, new string('x', 2000) + "\n");
        using (var sink = new FileLogSink(_path, 1000)) WriteLines(sink, 0, 1);

        // 2000 characters and a line break make 2001 bytes. That exact length shows the old log
        // was moved before the new line was added.
        Assert.Equal(2001, new FileInfo(_path + ".1").Length);
        Assert.Equal(new[] { "[Info] line 0000 of the log" }, File.ReadAllLines(_path));
    }

    [Fact]
    public void A_FIFO_or_a_folder_at_the_log_is_refused_with_what_it_is_and_never_opened()
    {
        SpecialFiles.MakeFifo(_path);
        var writer = new FifoWriter(_path, _folder.File("fifo"));

        var fifo = Assert.Throws<IOException>(() => new FileLogSink(_path));

        // Must be asserted before Release, which opens the FIFO for reading itself and so would
        // set Opened.
        Assert.False(writer.Opened);
        Assert.Contains("is a FIFO, not a regular file", fifo.Message);
        // Ends the waiting writer thread before the FIFO is deleted and a folder takes its place.
        writer.Release();

        File.Delete(_path);
        Directory.CreateDirectory(_path);
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => new FileLogSink(_path)).Message);
    }

    [Fact]
    public void After_a_full_disk_the_log_takes_lines_again_and_says_how_many_were_lost()
    {
        var disk = new FillingDisk();
        using (var sink = new FileLogSink(_path, FileLogSink.DefaultMaxBytes, disk.Wrap))
        {
            WriteLines(sink, 0, 1);
            disk.room = 9;           // the next line gets its first 9 bytes to the disk, then nothing more does
            WriteLines(sink, 1, 3);
            disk.room = null;        // space again
            WriteLines(sink, 4, 2);
        }

        Assert.Equal(new[]
        {
            "[Info] line 0000 of the log",
            "[Info] li",
            "[Warning] 3 log line(s) were lost while the log file could not be written: could not write to it (No space left on device).",
            "[Info] line 0004 of the log",
            "[Info] line 0005 of the log",
        }, File.ReadAllLines(_path));
    }

    /// <summary>A disk with <see cref="room"/> bytes left (null: plenty); a write past them fails as a full disk does, after what fitted.</summary>
    private sealed class FillingDisk
    {
        public int? room;

        public Stream Wrap(Stream file) => new Part(file, this);

        private sealed class Part(Stream file, FillingDisk disk) : Stream
        {
            /// <summary>
            /// Forwards to the span overload, so the space left is counted in one place whichever
            /// overload the sink calls.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // With no limit set, or enough space, the whole buffer goes through and a set
                // limit shrinks by its length. For 28 bytes with 9 left, this is skipped and the
                // code below writes 9.
                if (disk.room is not { } room || buffer.Length <= room)
                {
                    file.Write(buffer);
                    if (disk.room != null) disk.room -= buffer.Length;
                    return;
                }
                file.Write(buffer[..room]);
                // Pushes the part that fitted down to the file before the exception, so the
                // fragment is really there when the test reads it. Setting the space to 0 then
                // makes later non-empty writes fail until the test lifts the limit.
                file.Flush();
                disk.room = 0;
                throw new IOException("No space left on device");
            }

            public override void Flush() => file.Flush();
            public override bool CanRead => false;
            public override bool CanSeek => file.CanSeek;
            public override bool CanWrite => true;
            public override long Length => file.Length;
            public override long Position { get => file.Position; set => file.Position = value; }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);
            public override void SetLength(long value) => file.SetLength(value);

            protected override void Dispose(bool disposing)
            {
                // The wrapper owns the wrapped stream: closing the file here lets the test read it
                // once the sink is disposed.
                if (disposing) file.Dispose();
                base.Dispose(disposing);
            }
        }
    }
}
