using System.Globalization;
using Canopy.Engine;

namespace Canopy.App.Platform;

/// <summary>
/// The window's size between starts: a tiny text file in the data folder (a header line, then
/// <c>width=</c> and <c>height=</c>), written atomically. A damaged or absurd file is ignored with a
/// warning, so a bad value can never open an unusable window.
/// </summary>
internal static class WindowSizeFile
{
    public const string FileName = "window.txt";
    public const string Header = "# canopy-window 1";
    /// <summary>The same lower bound as --width/--height; the upper one is beyond any monitor.</summary>
    public const int MinSize = 64, MaxSize = 16384;

    /// <summary>The remembered size, or null when there is none or it cannot be trusted (then a warning says why).</summary>
    public static (int width, int height)? Read(string path)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return null;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the window size from '{path}': {e.Message}. Using the default size.");
            return null;
        }

        string? problem = Parse(lines, out int width, out int height);
        if (problem == null) return (width, height);
        Log.Warning($"Ignoring the window size in '{path}': {problem}. Using the default size.");
        return null;
    }

    /// <summary>Null when the lines hold a sane size, else what is wrong with them.</summary>
    internal static string? Parse(IReadOnlyList<string> lines, out int width, out int height)
    {
        width = height = 0;
        if (lines.Count == 0 || lines[0].Trim() != Header) return "the first line is not \"" + Header + "\"";
        int? w = null, h = null;
        for (int i = 1; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            string key = eq < 0 ? line : line[..eq].Trim();
            if (eq < 0 || (key != "width" && key != "height")) return $"line {i + 1} is not width=N or height=N";
            if (!int.TryParse(line[(eq + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                return $"line {i + 1} has no whole number";
            if (value < MinSize || value > MaxSize) return $"{key} {value} is outside {MinSize}..{MaxSize}";
            if (key == "width") w = value;
            else h = value;
        }
        if (w == null || h == null) return "the width or the height is missing";
        width = w.Value;
        height = h.Value;
        return null;
    }

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file. Returns false, with a warning, on failure.</summary>
    public static bool Write(string path, int width, int height)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(string.Create(CultureInfo.InvariantCulture, $"{Header}\nwidth={width}\nheight={height}\n"));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the window size to '{path}': {e.Message}.");
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
