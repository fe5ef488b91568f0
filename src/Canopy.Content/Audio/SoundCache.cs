using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// The synthesized clips kept in the data folder, so a later start reads them instead of making them
/// again. The file is keyed by the synthesizer's version and what defines each of its sounds (see
/// <see cref="VersionOf"/>) and by the sample rate, and ends with a
/// 64-bit checksum of everything before it: a file from another build, or one damaged in any byte, is
/// never used, and is replaced by a fresh build. It is read and written as every data file is
/// (<see cref="DataFile"/>: type and size checked before it is read; written atomically, 0600).
/// </summary>
internal static class SoundCache
{
    public const string FileName = "canopy-sounds.cache";
    /// <summary>The caches hold some 20 MB of sound; a file far past that is not one the game wrote, and is never read.</summary>
    public const long MaxBytes = 256L << 20;
    // Samples are stored as 16-bit integers, as the clips hold them. A file of the first form (float
    // samples) is simply out of date.
    private static readonly byte[] Magic = "CNPYSND2"u8.ToArray();
    private static readonly byte[] FloatMagic = "CNPYSND1"u8.ToArray();

    /// <summary>
    /// The version of the code that makes the sounds (<c>Audio/Synth</c>, <c>Audio/Instruments</c>,
    /// <c>Audio/Sounds</c>, the libraries' fades and levels). Bump it with any change that changes how a
    /// sound comes out: players' caches made by the older code are then made again. The sound signature
    /// test fails until it is bumped. Builds of other code (plain or precompiled) share the cache.
    /// </summary>
    internal const int SynthesisVersion = 1;

    // The file ends with the XXH64 of everything before it: it tells a whole file from a damaged one
    // (not a guard against forgery: whoever can write the file could write its checksum too).
    private const int ChecksumSize = 8;

    /// <summary>
    /// The key of a cache of sounds: the synthesis version and <paramref name="definitions"/>, the text
    /// of what defines each sound besides its code (names, loop flags, levels), one line each.
    /// </summary>
    internal static Guid VersionOf(string definitions)
    {
        var hash = new XxHash64();
        hash.Append(Encoding.UTF8.GetBytes(definitions));
        Span<byte> key = stackalloc byte[16];
        hash.GetHashAndReset().CopyTo(key);
        BinaryPrimitives.WriteInt32LittleEndian(key[8..], SynthesisVersion);
        BinaryPrimitives.WriteInt32LittleEndian(key[12..], definitions.Length);
        return new Guid(key);
    }

    /// <summary>
    /// The clips named by <paramref name="names"/> from the file, in their order; null, with the reason in
    /// <paramref name="problem"/> (null when there is simply no file), if the file cannot be trusted.
    /// </summary>
    public static AudioClip[]? TryRead(string path, IReadOnlyList<string> names, int sampleRate, Guid version, out string? problem)
    {
        problem = null;
        using var file = DataFile.OpenRead(path, MaxBytes, out DataFileState state, out string unusable);
        if (file == null)
        {
            if (state != DataFileState.Missing) problem = unusable;
            return null;
        }
        try
        {
            // One pass, hashing as it reads, so the clips need no second copy of the file in memory;
            // they are handed out only once the checksum at the end has matched.
            const int HashSize = ChecksumSize;
            long bodyLength = file.Length - HashSize;
            if (bodyLength < Magic.Length) return Reject("it is too short", out problem);
            var hash = new XxHash64();
            using var reader = new BinaryReader(new HashingStream(file, hash), Encoding.UTF8, leaveOpen: true);
            var magic = reader.ReadBytes(Magic.Length).AsSpan();
            if (magic.SequenceEqual(FloatMagic)) return null;
            if (!magic.SequenceEqual(Magic)) return Reject("it is not a sound cache", out problem);
            // Another synthesizer, set of sounds or rate: not damaged, just out of date.
            if (new Guid(reader.ReadBytes(16)) != version || reader.ReadInt32() != sampleRate) return null;
            int count = reader.ReadInt32();
            if (count != names.Count) return null;
            var clips = new AudioClip[count];
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int channels = reader.ReadInt32();
                int length = reader.ReadInt32();
                if (name != names[i]) return null;
                if (channels is not (1 or 2) || length < 0 || length % channels != 0 || (long)length * 2 > bodyLength - file.Position)
                    return Reject($"its entry for '{name}' is malformed", out problem);
                // Straight into the clip's own array: no staging copy of the file.
                var samples = new short[length];
                reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                if (!BitConverter.IsLittleEndian) ReverseEndianness(samples);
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

    /// <summary>Writes the clips as every data file is written (<see cref="DataFile"/>); a failure is returned as a message and leaves no partial file.</summary>
    public static string? Write(string path, IReadOnlyList<AudioClip> clips, int sampleRate, Guid version)
    {
        // Another copy of the game holds the data folder: its files are not this one's to write.
        if (!SoundLibrary.cacheWritable) return null;
        try
        {
            DataFile.Replace(path, file =>
            {
                var hash = new XxHash64();
                using (var writer = new BinaryWriter(new HashingStream(file, hash), Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(version.ToByteArray());
                    writer.Write(sampleRate);
                    writer.Write(clips.Count);
                    foreach (var clip in clips)
                    {
                        writer.Write(clip.name);
                        writer.Write(clip.channels);
                        var pcm = clip.pcm16 ?? AudioClip.ToPcm16(clip.samples);
                        writer.Write(pcm.Length);
                        if (BitConverter.IsLittleEndian) writer.Write(MemoryMarshal.AsBytes(pcm.AsSpan()));
                        else
                        {
                            var swapped = (short[])pcm.Clone();
                            ReverseEndianness(swapped);
                            writer.Write(MemoryMarshal.AsBytes(swapped.AsSpan()));
                        }
                    }
                }
                file.Write(hash.GetHashAndReset());
            });
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    // The file is little-endian, as BinaryWriter writes its other fields.
    private static void ReverseEndianness(short[] samples)
        => System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(samples, samples);

    /// <summary>Passes reads or writes through to the file while hashing the bytes.</summary>
    private sealed class HashingStream(Stream inner, XxHash64 hash) : Stream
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
            hash.Append(buffer[..n]);
            return n;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.Append(buffer);
            inner.Write(buffer);
        }
    }
}
