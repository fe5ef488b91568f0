using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Canopy.Engine;

/// <summary>What is found at a path before the game opens it.</summary>
internal enum FileKind
{
    /// <summary>Nothing there (or a path through something that is not a folder).</summary>
    Missing,
    Regular,
    Folder,
    /// <summary>A FIFO, socket or device: opening one can block for ever or read endless bytes.</summary>
    Special,
    /// <summary>A symbolic link, when asked not to follow links.</summary>
    Link,
    /// <summary>The file system would not say (no permission to look, or no way to ask on this system).</summary>
    Unknown,
}

/// <summary>
/// The few file-system calls the runtime does not offer as the store and the log need them: the kind
/// of a file before opening it, an fsync whose result is checked, an fsync of a folder, and making
/// files and folders the user's own. Linux calls libc; elsewhere each call does what the runtime can.
/// </summary>
internal static class UnixFile
{
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode GroupAndOthers =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSizeMask = 0x200;
    private const int StatxModeOffset = 28, StatxSizeOffset = 40;
    private const int StatxSize = 256;
    private const int OReadOnly = 0, OReadWrite = 2, OCreate = 0x40, ONoFollow = 0x20000, ONonBlock = 0x800, OCloseOnExec = 0x80000;
    private const int EIntr = 4, EInval = 22, ENotSup = 95, ENoEnt = 2, ENotDir = 20, EWouldBlock = 11, ELoop = 40;
    private const int LockExclusive = 2, LockNonBlocking = 4;

    [UnsupportedOSPlatformGuard("windows")]
    public static bool IsUnix => !OperatingSystem.IsWindows();

    /// <summary>The kind of what <paramref name="path"/> names, following a symbolic link to its target.</summary>
    public static FileKind KindOf(string path) => KindOf(path, out _);

    /// <param name="special">For <see cref="FileKind.Special"/>: "a FIFO", "a socket", "a character device"...</param>
    public static FileKind KindOf(string path, out string special) => KindOf(path, followLinks: true, out special, out _);

    /// <summary>
    /// The kind of what <paramref name="path"/> names and, for a regular file, its size in bytes (-1
    /// when the system would not say). Without <paramref name="followLinks"/> a symbolic link is
    /// reported as <see cref="FileKind.Link"/>.
    /// </summary>
    public static FileKind KindOf(string path, bool followLinks, out string special, out long size)
    {
        special = "";
        size = -1;
        if (!OperatingSystem.IsLinux()) return KindFromRuntime(path, followLinks, out size);

        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSizeMask, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library: the runtime can still tell folders from files.
            return KindFromRuntime(path, followLinks, out size);
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENoEnt or ENotDir ? FileKind.Missing : FileKind.Unknown;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        switch (type)
        {
            case 0x8000:
                if ((BitConverter.ToUInt32(buffer, 0) & StatxSizeMask) != 0) size = (long)BitConverter.ToUInt64(buffer, StatxSizeOffset);
                return FileKind.Regular;
            case 0xA000: return FileKind.Link;
            case 0x4000: return FileKind.Folder;
            case 0x1000: special = "a FIFO"; break;
            case 0xC000: special = "a socket"; break;
            case 0x2000: special = "a character device"; break;
            case 0x6000: special = "a block device"; break;
            default: special = "not a regular file"; break;
        }
        return FileKind.Special;
    }

    /// <summary>
    /// Flushes what was written to <paramref name="stream"/> to the disk and returns 0, or the error
    /// number. A file system that cannot sync at all (EINVAL, ENOTSUP) counts as done: there is nothing
    /// more to wait for. Elsewhere than on Linux the runtime's flush throws on failure.
    /// </summary>
    public static int Sync(FileStream stream)
    {
        if (!OperatingSystem.IsLinux())
        {
            stream.Flush(flushToDisk: true);
            return 0;
        }
        stream.Flush();
        SafeFileHandle handle = stream.SafeFileHandle;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return SyncDescriptor((int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>fsync on a raw descriptor, retried when a signal interrupts it; 0 or the error number.</summary>
    [SupportedOSPlatform("linux")]
    internal static int SyncDescriptor(int fd)
    {
        while (true)
        {
            if (fsync(fd) == 0) return 0;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EIntr) continue;
            return errno is EInval or ENotSup ? 0 : errno;
        }
    }

    /// <summary>Syncs the folder's entries, so that a rename in it survives a power cut; 0 or the error number.</summary>
    public static int SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        int fd;
        do fd = open(folder, OReadOnly | OCloseOnExec);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0) return Marshal.GetLastPInvokeError();
        try
        {
            return SyncDescriptor(fd);
        }
        finally
        {
            close(fd);
        }
    }

    /// <summary>A message for an error number, as the C library words it.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>Takes every permission away from the group and others, when someone gave them; false if that failed.</summary>
    public static bool KeepPrivate(string path)
    {
        if (!IsUnix) return true;
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(path);
            if ((mode & GroupAndOthers) != 0) File.SetUnixFileMode(path, mode & ~GroupAndOthers);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Creates <paramref name="folder"/> (and missing parents) readable by the user alone.</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (IsUnix) Directory.CreateDirectory(folder, PrivateFolder);
        else Directory.CreateDirectory(folder);
    }

    /// <summary>Options for writing a file that, when created, only the user can read.</summary>
    public static FileStreamOptions NewPrivateFile(FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read };
        if (IsUnix) options.UnixCreateMode = PrivateFile;
        return options;
    }

    private static FileKind KindFromRuntime(string path, bool followLinks, out long size)
    {
        size = -1;
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!info.Exists) return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    /// <summary>
    /// Opens (creating it, 0600) the file <paramref name="path"/> and takes an exclusive lock on it that
    /// lasts until the handle is closed or the process ends, however it ends. A link or anything but a
    /// regular file at that name is refused. Returns the handle; null with <paramref name="heldByOther"/>
    /// when another process holds the lock, or null with <paramref name="problem"/> when it could not be tried.
    /// </summary>
    public static SafeFileHandle? TryLock(string path, out bool heldByOther, out string? problem)
    {
        heldByOther = false;
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                // The runtime's exclusive share is an OS lock too (flock elsewhere on Unix).
                return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (File.Exists(path))
            {
                heldByOther = true;
                problem = e.Message;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        int fd;
        // Non-blocking: a FIFO planted at the name must not hold the start.
        do fd = open(path, OReadWrite | OCreate | ONoFollow | ONonBlock | OCloseOnExec, 0x180);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno == ELoop ? "it is a symbolic link" : Describe(errno);
            return null;
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (KindOf(path, followLinks: false, out string special, out _) is var kind && kind != FileKind.Regular)
        {
            handle.Dispose();
            problem = kind == FileKind.Special ? $"it is {special}" : "it is not a regular file";
            return null;
        }
        int result;
        do result = flock(fd, LockExclusive | LockNonBlocking);
        while (result != 0 && Marshal.GetLastPInvokeError() == EIntr);
        if (result == 0) return handle;
        int lockError = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (lockError == EWouldBlock) heldByOther = true;
        else problem = Describe(lockError);
        return null;
    }

    /// <summary>The home folder the user database gives the user running the game, or null.</summary>
    public static string? HomeFromUserDatabase()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr entry = getpwuid(getuid());
            if (entry == IntPtr.Zero) return null;
            // struct passwd: name, password (pointers), uid, gid (32-bit each), gecos, dir, shell.
            IntPtr dir = Marshal.ReadIntPtr(entry, 2 * IntPtr.Size + 8 + IntPtr.Size);
            string? home = Marshal.PtrToStringUTF8(dir);
            return string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) ? null : home;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags, int mode);

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [SupportedOSPlatform("linux")]
    [DllImport("libc")]
    private static extern uint getuid();

    [SupportedOSPlatform("linux")]
    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr getpwuid(uint uid);
}
