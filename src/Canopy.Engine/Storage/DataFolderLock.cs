using Microsoft.Win32.SafeHandles;

namespace Canopy.Engine;

/// <summary>
/// One copy of the game at a time on a data folder: an OS lock on <see cref="FileName"/> in it, held
/// for as long as the game runs. The system lets go of it when the process ends, however it ends (a
/// kill -9 too), so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "canopy.lock";

    private SafeFileHandle? _handle;

    private DataFolderLock(string folder, SafeFileHandle? handle, bool heldByOther, string? problem)
    {
        Folder = folder;
        _handle = handle;
        HeldByAnother = heldByOther;
        Problem = problem;
    }

    public string Folder { get; }

    /// <summary>This copy holds the folder: it may save, and tidy what an earlier session left.</summary>
    public bool Held => _handle is not null;

    /// <summary>Another copy of the game holds the folder: this one must write nothing in it.</summary>
    public bool HeldByAnother { get; }

    /// <summary>Why the lock could not be tried (a folder the game may not write, a link at the lock's name); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>Tries to take the lock of <paramref name="folder"/> without waiting.</summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        var handle = UnixFile.TryLock(path, out bool heldByOther, out string? problem);
        // A link or a FIFO planted at the lock's name is not ours to open, but the name is: it is replaced.
        if (handle is null && !heldByOther && UnixFile.KindOf(path, followLinks: false, out _, out _) is FileKind.Link or FileKind.Special)
        {
            try
            {
                DataFile.DeleteLeftover(path);
                Log.Info($"Replaced what was at '{path}' (not a regular file) with the game's own lock file.");
                handle = UnixFile.TryLock(path, out heldByOther, out problem);
            }
            catch (IOException e)
            {
                problem += $"; it could not be deleted ({e.Message.TrimEnd('.')})";
            }
        }
        return new DataFolderLock(folder, handle, heldByOther, problem is null ? null : $"'{path}' cannot be locked: {problem}");
    }

    /// <summary>Lets the folder go (the process's end does it too).</summary>
    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
