/*
 * Lays a clip down as a RIFF/WAVE byte stream: a 44-byte header with sizes worked out from the
 * clip's counts, then its 16-bit samples. WriteAll names a file per clip, the path overload opens
 * it, and the stream overload writes the bytes.
 */
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>Writes clips as 16-bit PCM WAV files, to listen to or inspect outside the game.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        const short bitsPerSample = 16;
        int blockAlign = clip.channels * bitsPerSample / 8;
        // The size stands ahead of the samples, so it must match what the loops below write: 2
        // channels of 1000 samples give 4000 bytes.
        int dataBytes = clip.samplesPerChannel * clip.channels * 2;
        // The caller keeps ownership of the stream; disposing the writer only flushes it.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // Byte length of the format block, not the bit depth.
        w.Write(16);
        w.Write((short)1);   // PCM
        w.Write((short)clip.channels);
        w.Write(clip.frequency);
        w.Write(clip.frequency * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bitsPerSample);
        w.Write("data"u8);
        w.Write(dataBytes);
        if (clip.pcm16 is { } pcm)
            foreach (short x in pcm) w.Write(x);
        else
            foreach (float x in clip.samples) w.Write(AudioClip.ToPcm16(x));
    }

    /// <summary>Writes every clip as "name.wav" into a folder; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string directory, IEnumerable<AudioClip> clips)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in clips)
        {
            // Clips that share a name share a path, so the later one overwrites the earlier.
            var path = Path.Combine(directory, clip.name + ".wav");
            Write(path, clip);
            paths.Add(path);
        }
        return paths;
    }
}
