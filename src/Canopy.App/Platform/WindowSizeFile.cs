using System.Globalization;
using System.Text;
using Canopy.Engine;

namespace Canopy.App.Platform;

/// <summary>
/// The window's size between starts: a tiny text file in the data folder (a header line, then
/// <c>width=</c> and <c>height=</c>), read and written as every data file is (<see cref="DataFile"/>). A damaged or absurd file is ignored with a
/// warning, so a bad value can never open an unusable window.
/// </summary>
internal static class WindowSizeFile
{
    public const string FileName = "window.txt";
    public const string Header = "# canopy-window 1";
    /// <summary>The same lower bound as --width/--height; the upper one is beyond any monitor.</summary>
    public const int MinSize = 64, MaxSize = 16384;

    /// <summary>Three short lines; a file larger than this is not one the game wrote, and is never read into memory.</summary>
    public const int MaxBytes = 4096;

    /// <summary>The remembered size, or null when there is none or it cannot be trusted (then a warning says why).</summary>
    public static (int width, int height)? Read(string path)
    {
        byte[]? bytes = DataFile.ReadAll(path, MaxBytes, out DataFileState state, out string problem);
        if (state == DataFileState.Missing) return null;
        if (bytes == null)
        {
            Log.Warning($"Could not read the window size from '{path}': {problem}. Using the default size.");
            return null;
        }
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        string? parseProblem = Parse(lines, out int width, out int height);
        if (parseProblem == null) return (width, height);
        Log.Warning($"Ignoring the window size in '{path}': {parseProblem}. Using the default size.");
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

    /// <summary>Writes the size the way every data file is written (<see cref="DataFile.Replace(string, byte[])"/>). Returns false, with a warning, on failure.</summary>
    public static bool Write(string path, int width, int height)
    {
        try
        {
            DataFile.Replace(path, Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Header}\nwidth={width}\nheight={height}\n")));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the window size to '{path}': {e.Message.TrimEnd('.')}.");
            return false;
        }
    }
}
