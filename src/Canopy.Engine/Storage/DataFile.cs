using System.Globalization;

namespace Canopy.Engine;

/// <summary>What reading a file of the data folder found.</summary>
public enum DataFileState
{
    Read,
    Missing,
    /// <summary>A folder has the file's name: left alone.</summary>
    Folder,
    /// <summary>A FIFO, socket or device: never opened (it could block the start or never end).</summary>
    Special,
    /// <summary>Larger than any file of its kind: never read into memory.</summary>
    TooLarge,
    /// <summary>It is there but could not be read (permissions, a failing disk).</summary>
    Unreadable,
}

/// <summary>
/// The one way the game reads and writes the files of its data folder, each of them outside input.
/// A read checks what is at the name before opening it (only a regular file is opened) and reads at
/// most a size the caller names. A write goes to a temporary file beside the real one, created
/// exclusively (never through a link or into a file someone left there) and the user's own (0600),
/// synced to the disk with its result checked, renamed over the real name, and the folder synced, so
/// an interrupted write leaves the file as it was or whole.
/// </summary>
public static class DataFile
{
    // Alternative temporary names, for when a folder sits where the temporary file goes.
    private const int TempNames = 4;

    /// <summary>Where a sync happens: tests fail one or the other as a failing disk would.</summary>
    internal enum SyncTarget { TemporaryFile, Folder }

    /// <summary>Tests stop or fail a write at its steps; the game passes none.</summary>
    internal sealed class Hooks
    {
        /// <summary>Given what is being synced, a non-zero error number fails it.</summary>
        public Func<SyncTarget, int>? syncFault;
        /// <summary>Runs between writing the temporary file and renaming it.</summary>
        public Action? beforeReplace;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to read when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes; else null, with what was found in <paramref name="state"/> and, but for a missing file, why
    /// in <paramref name="problem"/>. A link is followed to what it names, which is checked the same way.
    /// </summary>
    public static FileStream? OpenRead(string path, long maxBytes, out DataFileState state, out string problem)
    {
        problem = "";
        switch (UnixFile.KindOf(path, followLinks: true, out string special, out long size))
        {
            case FileKind.Missing:
                state = DataFileState.Missing;
                return null;
            case FileKind.Folder:
                state = DataFileState.Folder;
                problem = "it is a folder, not a file";
                return null;
            case FileKind.Special:
                state = DataFileState.Special;
                problem = $"it is {special}, not a regular file";
                return null;
        }
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long length = size >= 0 ? Math.Max(size, stream.Length) : stream.Length;
            if (length > maxBytes)
            {
                stream.Dispose();
                state = DataFileState.TooLarge;
                problem = $"it is {Size(length)}, larger than such a file ever is (at most {Size(maxBytes)})";
                return null;
            }
            state = DataFileState.Read;
            return stream;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            state = DataFileState.Missing;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state = DataFileState.Unreadable;
            problem = e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
            return null;
        }
    }

    /// <summary>The whole of <paramref name="path"/>, as <see cref="OpenRead"/> allows; null when it is not read.</summary>
    public static byte[]? ReadAll(string path, long maxBytes, out DataFileState state, out string problem)
    {
        using var stream = OpenRead(path, maxBytes, out state, out problem);
        if (stream is null) return null;
        try
        {
            // Read no more than allowed, even from a file that grows while it is read.
            var buffer = new byte[Math.Min(stream.Length, maxBytes)];
            int total = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (total == buffer.Length && stream.ReadByte() >= 0)
            {
                state = DataFileState.TooLarge;
                problem = $"it grew past {Size(maxBytes)} while it was read";
                return null;
            }
            return total == buffer.Length ? buffer : buffer[..total];
        }
        catch (IOException e)
        {
            state = DataFileState.Unreadable;
            problem = e.Message.TrimEnd('.');
            return null;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> as described above; throws <see cref="IOException"/> saying what failed.</summary>
    public static void Replace(string path, byte[] bytes) => Replace(path, stream => stream.Write(bytes), null, null);

    /// <summary>Replaces <paramref name="path"/> with what <paramref name="write"/> writes; throws <see cref="IOException"/> saying what failed.</summary>
    public static void Replace(string path, Action<Stream> write) => Replace(path, write, null, null);

    /// <param name="detour">Told once a folder in the way made the write use another temporary name.</param>
    internal static void Replace(string path, Action<Stream> write, Hooks? hooks, Action<string, string>? detour)
    {
        string folder = Path.GetDirectoryName(path)!;
        UnixFile.CreatePrivateFolder(folder);
        string tmp = FreeTempName(path, detour);
        bool created = false;
        try
        {
            // CreateNew: the name was just freed, and whatever appeared there since (a link, a FIFO) is refused, not opened.
            using (var stream = new FileStream(tmp, UnixFile.NewPrivateFile(FileMode.CreateNew)))
            {
                created = true;
                write(stream);
                int error = hooks?.syncFault?.Invoke(SyncTarget.TemporaryFile) ?? 0;
                if (error == 0) error = UnixFile.Sync(stream);
                if (error != 0) throw new IOException($"writing it to the disk failed: {UnixFile.Describe(error)}");
            }
            hooks?.beforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created) TryDelete(tmp);
            throw;
        }
        int folderError = hooks?.syncFault?.Invoke(SyncTarget.Folder) ?? 0;
        if (folderError == 0) folderError = UnixFile.SyncFolder(folder);
        if (folderError != 0)
            throw new IOException($"the file was replaced, but its folder could not be synced to the disk ({UnixFile.Describe(folderError)}), so a power cut may undo it");
    }

    /// <summary>The temporary names a write of <paramref name="path"/> may use, the usual one first.</summary>
    public static string TempName(string path, int n = 0)
        => n == 0 ? path + ".tmp" : path + ".tmp-" + (n + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Deletes what an interrupted write left at the temporary names of <paramref name="path"/> (it may
    /// be cut short; the real file still holds the last whole write) and returns the names deleted.
    /// Only the game's own temporary names are touched, and a folder at one is not ours to remove.
    /// </summary>
    public static List<string> DiscardLeftovers(string path)
    {
        var deleted = new List<string>();
        for (int n = 0; n < TempNames; n++)
        {
            string tmp = TempName(path, n);
            FileKind kind = UnixFile.KindOf(tmp, followLinks: false, out _, out _);
            if (kind is FileKind.Missing or FileKind.Folder) continue;
            if (TryDelete(tmp)) deleted.Add(tmp);
        }
        return deleted;
    }

    /// <summary>
    /// Deletes what is at <paramref name="path"/> (a link itself, never what it names; a folder is left
    /// alone). Returns whether something was deleted; throws <see cref="IOException"/> when it could not be.
    /// </summary>
    public static bool DeleteLeftover(string path)
    {
        FileKind kind = UnixFile.KindOf(path, followLinks: false, out _, out _);
        if (kind is FileKind.Missing or FileKind.Folder) return false;
        try
        {
            File.Delete(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        return true;
    }

    /// <summary>
    /// The temporary file's name, cleared of a leftover (deleting a link removes the link, never what
    /// it names). A folder with that name is not ours to remove: the write goes through the next name.
    /// </summary>
    private static string FreeTempName(string path, Action<string, string>? detour)
    {
        for (int n = 0; n < TempNames; n++)
        {
            string name = TempName(path, n);
            FileKind kind = UnixFile.KindOf(name, followLinks: false, out _, out _);
            if (kind == FileKind.Folder) continue;
            if (kind != FileKind.Missing && !TryDelete(name)) continue;
            if (n > 0) detour?.Invoke(TempName(path), name);
            return name;
        }
        throw new IOException($"folders have the names of its temporary files ('{TempName(path)}' to '{TempName(path, TempNames - 1)}')");
    }

    private static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => (bytes / (double)(1L << 30)).ToString("0.#", CultureInfo.InvariantCulture) + " GiB",
        >= 1L << 20 => (bytes / (double)(1L << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MiB",
        >= 1L << 10 => (bytes / (double)(1L << 10)).ToString("0.#", CultureInfo.InvariantCulture) + " KiB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
    };

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
