using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Canopy.Engine.Tests.Storage;

/// <summary>Things other than regular files, made where the game expects its own files.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string added);

    /// <summary>A second name for the same file (a hard link): it stays reachable when the first name goes.</summary>
    public static void Link(string existing, string added)
    {
        if (link(existing, added) != 0)
            throw new IOException($"link '{existing}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>
    /// Puts at <paramref name="path"/> something no file of the game's can be: "a FIFO", "a link to a
    /// device", or "a file of 1 GiB" / "a file of 1 TiB" (sparse: the disk holds next to nothing).
    /// </summary>
    public static void Plant(string path, string what)
    {
        switch (what)
        {
            case "a FIFO":
                MakeFifo(path);
                break;
            case "a link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a file of 1 GiB":
            case "a file of 1 TiB":
                using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write)) stream.SetLength(what.EndsWith("TiB") ? 1L << 40 : 1L << 30);
                break;
            default:
                throw new ArgumentException(what);
        }
    }

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1B6) != 0)
            throw new IOException($"mkfifo '{path}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>A listening Unix socket bound at <paramref name="path"/>; dispose it to close it.</summary>
    public static Socket MakeSocket(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }
}

/// <summary>
/// Waits to write into a FIFO. Opening a FIFO blocks until both ends are open, so this tells whether
/// the code under test opened it; and if it did, the line written and the close let it finish
/// instead of hanging the test run. It writes through a second name of its own, so that the FIFO
/// may be renamed or deleted under its first name meanwhile.
/// </summary>
internal sealed class FifoWriter
{
    private readonly string _own;
    private readonly Thread _thread;
    private volatile bool _opened;
    private Exception? _failure;

    public FifoWriter(string fifo, string ownName)
    {
        _own = ownName;
        SpecialFiles.Link(fifo, ownName);
        _thread = new Thread(() =>
        {
            try
            {
                using var stream = new FileStream(_own, FileMode.Open, FileAccess.Write);
                _opened = true;
                stream.Write("x=1\n"u8);
            }
            catch (IOException e)
            {
                _failure = e;
            }
        }) { IsBackground = true, Name = "fifo writer" };
        _thread.Start();
    }

    /// <summary>Whether anyone opened the FIFO to read.</summary>
    public bool Opened => _opened;

    /// <summary>Lets the writer finish by reading the FIFO itself.</summary>
    public void Release()
    {
        if (!_opened)
        {
            using var reader = new FileStream(_own, FileMode.Open, FileAccess.Read);
            reader.CopyTo(Stream.Null);
        }
        _thread.Join();
        if (_failure is not null) throw new InvalidOperationException("the FIFO writer failed", _failure);
    }
}
