/*
 * Exercises both sound caches, the library's and the running sounds', which share a folder but use
 * separate files. A test loads to write a cache, alters the bytes on disk, loads again and expects
 * the same 16-bit samples. The outcome is read from the log: damage must warn, while an older
 * format or another version is replaced silently. For the library, _renders also shows whether the
 * sounds were made again; the running sounds have no such counter here.
 */
using System.Text;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Audio;

using SoundGroup = Canopy.Content.SoundGroup;

/// <summary>
/// How the sounds are held and kept: 16-bit clips, the running sounds' own cache, and the cache's
/// checksum against the kinds of damage a weak one lets through.
/// </summary>
public sealed class SoundStorageTests : IDisposable
{
    private const int Rate = 8000;
    private readonly string _folder = Directory.CreateTempSubdirectory("canopy-sound-storage-").FullName;
    private readonly Guid _version = Guid.NewGuid();
    /// <summary>
    /// Raised by the library definitions below only: 2 after the first load, 4 once both sounds
    /// have been made again.
    /// </summary>
    private int _renders;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LibraryCache => Path.Combine(_folder, SoundCache.FileName);
    private string RunningCache => Path.Combine(_folder, RunningSounds.CacheFileName);

    private SoundDefinition[] Definitions() => new[]
    {
        new SoundDefinition("Tap", SoundGroup.Interface, 0.6f, false, rate => { _renders++; return InterfaceSounds.Tap(rate); }),
        new SoundDefinition("Coin", SoundGroup.Powerups, 0.5f, false, rate => { _renders++; return PowerupSounds.Coin(rate); }),
    };

    private IReadOnlyList<SoundEntry> LoadLibrary()
        => SoundLibrary.CreateEntriesCached(Definitions(), Rate, _folder, _version);

    /// <summary>
    /// A version other than this test's own stands for another build, whose cache must not be
    /// accepted.
    /// </summary>
    private IReadOnlyDictionary<string, AudioClip> LoadRunning(Guid? version = null)
        => RunningSounds.CreateCached(Rate, _folder, version ?? _version);

    [Fact]
    public void Made_and_read_back_the_sounds_are_16_bit_clips_holding_the_same_samples()
    {
        using var log = new LogCapture();
        var made = LoadLibrary();
        var read = LoadLibrary();
        Assert.Equal(2, _renders);
        for (int i = 0; i < made.Count; i++)
        {
            Assert.NotNull(made[i].clip.pcm16);
            // The first load made the sounds and the second read them, so this compares synthesis
            // with storage.
            Assert.Equal(made[i].clip.pcm16, read[i].clip.pcm16);
            // Two bytes for each sample: 1000 stereo frames take 2 * 1000 * 2 = 4000 bytes.
            Assert.Equal(2L * made[i].clip.samplesPerChannel * made[i].clip.channels, read[i].clip.sampleBytes);
        }

        var running = LoadRunning();
        var runningRead = LoadRunning();
        // Matching the number of definitions shows that no running sound was lost on the way
        // through the file.
        Assert.Equal(RunningSounds.Definitions.Count, runningRead.Count);
        foreach (var (name, clip) in running)
        {
            Assert.NotNull(clip.pcm16);
            Assert.Equal(clip.pcm16, runningRead[name].pcm16);
            Assert.Equal((clip.channels, clip.frequency), (runningRead[name].channels, runningRead[name].frequency));
        }
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_damaged_running_sound_cache_is_reported_rebuilt_and_replaced_and_another_build_rebuilds_quietly()
    {
        var made = LoadRunning();
        var bytes = File.ReadAllBytes(RunningCache);
        // One flipped bit in the middle of the file is enough to have it refused.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(RunningCache, bytes);

        using (var log = new LogCapture())
        {
            var rebuilt = LoadRunning();
            foreach (var (name, clip) in made) Assert.Equal(clip.pcm16, rebuilt[name].pcm16);
            // The message must name the file, since there are two caches and the reader of the log
            // has to tell them apart.
            Assert.Contains(log.Warnings, w => w.Message.Contains("was not used", StringComparison.Ordinal) && w.Message.Contains(RunningSounds.CacheFileName, StringComparison.Ordinal));
        }
        using (var log = new LogCapture())
        {
            Assert.Equal(made.Count, LoadRunning().Count);   // whole again
            // The cache is whole at this point but carries the other version, so it is rebuilt
            // without a warning.
            Assert.Equal(made.Count, LoadRunning(Guid.NewGuid()).Count);
            Assert.Empty(log.Warnings);
        }
    }

    [Fact]
    public void A_cache_of_the_float_form_is_out_of_date_not_damaged()
    {
        var made = LoadLibrary();
        // The earlier form: its own magic, then whatever; it is replaced without a word.
        File.WriteAllBytes(LibraryCache, Encoding.ASCII.GetBytes("CNPYSND1").Concat(new byte[200]).ToArray());
        using var log = new LogCapture();
        var again = LoadLibrary();
        // Two made at first and two again, so the old form was not read as sounds.
        Assert.Equal(4, _renders);
        Assert.Equal(made[1].clip.pcm16, again[1].clip.pcm16);
        Assert.Empty(log.Warnings);
        // The first eight bytes show that the file was rewritten in the current form, not merely
        // ignored.
        Assert.Equal("CNPYSND2", Encoding.ASCII.GetString(File.ReadAllBytes(LibraryCache), 0, 8));
    }

    public static TheoryData<string> Damage => new()
    {
        "two samples swapped", "top bits of two words 8 bytes apart", "top bits of two words 32 bytes apart",
        "a block zeroed", "a word moved to another lane", "last byte before the checksum", "the checksum itself",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_checksum_catches_damage_a_plain_sum_or_multiply_would_miss(string damage)
    {
        var made = LoadLibrary();
        var bytes = File.ReadAllBytes(LibraryCache);
        var original = bytes.ToArray();
        // Clearing the low five bits rounds down to a multiple of 32: a file of 10000 bytes gives
        // 5000, then 4992.
        int at = (bytes.Length / 2) & ~31;   // inside the samples, on a 32-byte block
        switch (damage)
        {
            // Exchanges two neighbouring 16-bit samples. The values stay the same and only their
            // order changes, which a plain sum does not see.
            case "two samples swapped":
                (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = (bytes[at + 2], bytes[at + 3], bytes[at], bytes[at + 1]);
                break;
            case "top bits of two words 8 bytes apart":
                // Byte 7 holds the top bit of a little-endian 64-bit word. Flipping it in two
                // words changes a 64-bit sum by 2^63 twice, which makes 2^64 and so vanishes, and
                // multiplying by an odd number does not help.
                bytes[at + 7] ^= 0x80;
                bytes[at + 15] ^= 0x80;
                break;
            case "top bits of two words 32 bytes apart":
                bytes[at + 7] ^= 0x80;
                // 39 is 32 + 7, the same word position in the next 32-byte block, so both flips
                // fall into the same lane.
                bytes[at + 39] ^= 0x80;
                break;
            case "a block zeroed":
                Array.Clear(bytes, at, 32);
                break;
            case "a word moved to another lane":
                // Exchanges two neighbouring 8-byte words within one block, so each lane gets the
                // other's value.
                for (int k = 0; k < 8; k++) (bytes[at + k], bytes[at + 8 + k]) = (bytes[at + 8 + k], bytes[at + k]);
                break;
            case "last byte before the checksum":
                // The checksum takes the last eight bytes, so the ninth from the end is the last
                // one it covers.
                bytes[^9] ^= 0x01;
                break;
            default:
                // Here the sounds are intact and only the stored checksum is wrong; the file must
                // be refused all the same.
                bytes[^1] ^= 0x01;
                break;
        }
        // Swapping equal values or clearing zeros would leave the file as it was, and the test
        // would then prove nothing.
        Assert.NotEqual(original, bytes);   // the fixture must really change something
        File.WriteAllBytes(LibraryCache, bytes);

        using var log = new LogCapture();
        var rebuilt = LoadLibrary();
        // A count of 2 would mean that the damaged file had been accepted.
        Assert.Equal(4, _renders);
        for (int i = 0; i < made.Count; i++) Assert.Equal(made[i].clip.pcm16, rebuilt[i].clip.pcm16);
        Assert.Contains(log.Warnings, w => w.Message.Contains("was not used", StringComparison.Ordinal));
    }
}
