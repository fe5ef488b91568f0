using System.Globalization;
using System.Text;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Where the runner was at one sample of a run, and what it was doing (r run, j jump, d roll).</summary>
public readonly record struct GhostSample(float x, float y, float z, char move);

/// <summary>
/// A run's path as a ghost file: text, one sample a line, positions in hundredths.
/// <code>
/// # canopy-ghost 1
/// track daily 2027-01-04       the track it was run on (or "seed 12345 run 2")
/// score 3214
/// metres 1420
/// samples 2
/// -600 0 0 r                   x y z move, every <see cref="SampleSeconds"/> of the run (z from the start segment)
/// -600 12 550 j
/// # end 2 1a2b3c4d             the count again and a CRC-32 of everything above
/// </code>
/// A ghost may come from anyone (--ghost FILE): everything is checked, and anything wrong is
/// refused with what and where, never half read.
/// </summary>
public sealed class GhostFile
{
    public const string Header = "# canopy-ghost 1";
    /// <summary>Ten samples a second: enough that the ghost moves as the runner did.</summary>
    public const float SampleSeconds = 0.1f;
    /// <summary>An hour of running; a file longer than that is not a ghost.</summary>
    public const int MaxSamples = 36_000;
    public const long MaxBytes = 2_000_000;
    private const float MaxLateral = 100f, MaxHeight = 200f, MaxDistance = 10_000_000f;

    public required string track { get; init; }
    public int score { get; init; }
    public int metres { get; init; }
    public required IReadOnlyList<GhostSample> samples { get; init; }

    // --- writing ---------------------------------------------------------------------------------

    public byte[] Bytes()
    {
        var text = new StringBuilder(64 + samples.Count * 18);
        text.Append(Header).Append('\n');
        text.Append("track ").Append(track).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"score {score}\nmetres {metres}\nsamples {samples.Count}\n");
        foreach (var s in samples)
            text.Append(CultureInfo.InvariantCulture, $"{Hundredths(s.x)} {Hundredths(s.y)} {Hundredths(s.z)} {s.move}\n");
        byte[] body = Encoding.ASCII.GetBytes(text.ToString());
        string end = string.Create(CultureInfo.InvariantCulture, $"# end {samples.Count} {System.IO.Hashing.Crc32.HashToUInt32(body):x8}\n");
        return [.. body, .. Encoding.ASCII.GetBytes(end)];
    }

    /// <summary>
    /// Writes the file whole or not at all, as the save is written: an exclusively created temporary file
    /// (never through a link), the player's own (0600), flushed to the disk, then renamed over.
    /// </summary>
    public bool Write(string path, out string? problem)
    {
        problem = null;
        try
        {
            DataFile.Replace(path, Bytes());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static int Hundredths(float v) => (int)MathF.Round(v * 100f);

    // --- reading ---------------------------------------------------------------------------------

    /// <summary>The ghost in a file, or null with what is wrong (the line, when a line is).</summary>
    public static GhostFile? Read(string path, out string? problem)
    {
        // Outside input like every file the game reads: a regular file only (never a FIFO or a device), and no more than a ghost can be.
        var bytes = DataFile.ReadAll(path, MaxBytes, out var state, out string why);
        if (bytes == null)
        {
            problem = state == DataFileState.Missing ? "there is no such file" : why;
            return null;
        }
        return Parse(bytes, out problem);
    }

    public static GhostFile? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxBytes) { problem = "it is longer than a ghost can be"; return null; }
        string text = Encoding.ASCII.GetString(bytes);
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal)) { problem = $"not a Canopy ghost (of this version): it should start with \"{Header}\""; return null; }
        int endAt = text.LastIndexOf("# end ", StringComparison.Ordinal);
        if (endAt < 0 || !text.EndsWith('\n')) { problem = "it is cut short: the end line is missing"; return null; }
        var end = text[(endAt + 6)..].TrimEnd('\n').Split(' ');
        if (end.Length != 2 || !int.TryParse(end[0], NumberStyles.None, CultureInfo.InvariantCulture, out int endCount)
            || !uint.TryParse(end[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint crc))
        { problem = "its end line is damaged"; return null; }
        if (System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, endAt)) != crc) { problem = "it was changed or damaged: its checksum does not match"; return null; }

        var lines = text[..endAt].Split('\n');
        string? track = null;
        int score = 0, metres = 0, count = -1;
        var samples = new List<GhostSample>();
        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0) continue;
            string? fault = count < 0 ? HeaderLine(line, ref track, ref score, ref metres, ref count) : SampleLine(line, samples);
            if (fault != null) { problem = $"line {n + 1}: {fault}"; return null; }
        }
        if (track == null || count < 0) { problem = "the track or the sample count is missing"; return null; }
        if (samples.Count != count || endCount != count) { problem = $"it says {count} samples but holds {samples.Count}"; return null; }
        if (count == 0) { problem = "it holds no samples"; return null; }
        return new GhostFile { track = track, score = score, metres = metres, samples = samples };
    }

    private static string? HeaderLine(string line, ref string? track, ref int score, ref int metres, ref int count)
    {
        int space = line.IndexOf(' ');
        string word = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..];
        switch (word)
        {
            case "track":
                if (rest.Length == 0 || rest.Length > 80) return "the track needs a name";
                track = rest;
                return null;
            case "score" or "metres" or "samples":
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return $"\"{word}\" needs a whole number";
                if (word == "score") score = value;
                else if (word == "metres") metres = value;
                else if (value > MaxSamples) return $"{value} samples are more than a ghost holds ({MaxSamples})";
                else count = value;
                return null;
            default:
                return $"\"{(word.Length > 20 ? word[..20] : word)}\" is not a line of a ghost's head";
        }
    }

    private static string? SampleLine(string line, List<GhostSample> samples)
    {
        var w = line.Split(' ');
        if (w.Length != 4 || w[3].Length != 1 || w[3][0] is not ('r' or 'j' or 'd')
            || !int.TryParse(w[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int y)
            || !int.TryParse(w[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int z))
            return "a sample is x y z (whole hundredths) and r, j or d";
        var s = new GhostSample(x / 100f, y / 100f, z / 100f, w[3][0]);
        if (MathF.Abs(s.x) > MaxLateral || MathF.Abs(s.y) > MaxHeight || MathF.Abs(s.z) > MaxDistance) return "a sample lies off any track";
        if (samples.Count >= MaxSamples) return "too many samples";
        samples.Add(s);
        return null;
    }
}
