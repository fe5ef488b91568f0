namespace Canopy.Engine;

/// <summary>Looks at a file the player names before the game reads it: a FIFO there would block the start, a device never end.</summary>
public static class ReadableFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file (or the system will not say); else what is there instead.</summary>
    public static string? Problem(string path) => UnixFile.KindOf(path, out string special) switch
    {
        FileKind.Missing => "there is no such file",
        FileKind.Folder => "it is a folder, not a file",
        FileKind.Special => $"it is {special}, not a regular file",
        _ => null,
    };
}
