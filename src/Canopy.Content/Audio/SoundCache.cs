using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The synthesized clips kept in the data folder, so a later start reads them instead of making them
/// again. The file is keyed by the build of the synthesizer and the sample rate, and ends with a
/// SHA-256 of everything before it: a file from another build, or one damaged in any byte, is never
/// used, and is replaced by a fresh build. It is written to a temporary file and moved into place, so
/// a crash mid-write leaves the old file or none.
/// </summary>
internal static class SoundCache
{
    public const string FileName = "canopy-sounds.cache";
    private static readonly byte[] Magic = "CNPYSND1"u8.ToArray();

    /// <summary>The synthesizer's version: any change to the code that makes the sounds changes it.</summary>
    internal static Guid SynthVersion => typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// The clips of <paramref name="definitions"/> from the file, in their order; null, with the reason in
    /// <paramref name="problem"/> (null when there is simply no file), if the file cannot be trusted.
    /// </summary>
    public static AudioClip[]? TryRead(string path, IReadOnlyList<SoundDefinition> definitions, int sampleRate, Guid version, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            // One pass, hashing as it reads, so the clips need no second copy of the file in memory;
            // they are handed out only once the checksum at the end has matched.
            const int HashSize = 32;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long bodyLength = file.Length - HashSize;
            if (bodyLength < Magic.Length) return Reject("it is too short", out problem);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            using var reader = new BinaryReader(new HashingStream(file, hash), Encoding.UTF8, leaveOpen: true);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return Reject("it is not a sound cache", out problem);
            // Another build or rate: not damaged, just out of date.
            if (new Guid(reader.ReadBytes(16)) != version || reader.ReadInt32() != sampleRate) return null;
            int count = reader.ReadInt32();
            if (count != definitions.Count) return null;
            var clips = new AudioClip[count];
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int channels = reader.ReadInt32();
                int length = reader.ReadInt32();
                if (name != definitions[i].name) return null;
                if (channels is not (1 or 2) || length < 0 || length % channels != 0 || (long)length * 4 > bodyLength - file.Position)
                    return Reject($"its entry for '{name}' is malformed", out problem);
                var samples = new float[length];
                reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                clips[i] = new AudioClip(name, samples, channels, sampleRate);
            }
            if (file.Position != bodyLength) return Reject("it has data past its last sound", out problem);
            Span<byte> stored = stackalloc byte[HashSize];
            file.ReadExactly(stored);
            if (!hash.GetHashAndReset().AsSpan().SequenceEqual(stored)) return Reject("its checksum does not match", out problem);
            return clips;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return Reject(e.Message.TrimEnd('.'), out problem);
        }
    }

    private static AudioClip[]? Reject(string why, out string problem)
    {
        problem = why;
        return null;
    }

    /// <summary>Writes the clips atomically; a failure is returned as a message and leaves no partial file.</summary>
    public static string? Write(string path, IReadOnlyList<SoundEntry> entries, int sampleRate, Guid version)
    {
        // Per process, so two games sharing a folder cannot write into one temporary file.
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                using (var writer = new BinaryWriter(new HashingStream(file, hash), Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(version.ToByteArray());
                    writer.Write(sampleRate);
                    writer.Write(entries.Count);
                    foreach (var e in entries)
                    {
                        writer.Write(e.name);
                        writer.Write(e.clip.channels);
                        writer.Write(e.clip.samples.Length);
                        writer.Write(MemoryMarshal.AsBytes(e.clip.samples.AsSpan()));
                    }
                }
                file.Write(hash.GetHashAndReset());
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }   // the move's own error is the one to report
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>Passes reads or writes through to the file while hashing the bytes.</summary>
    private sealed class HashingStream(Stream inner, IncrementalHash hash) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            hash.AppendData(buffer[..n]);
            return n;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.AppendData(buffer);
            inner.Write(buffer);
        }
    }
}
