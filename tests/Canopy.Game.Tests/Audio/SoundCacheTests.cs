/*
 * Checks SoundLibrary.CreateEntriesCached by counting how often the synthesizers run. Each
 * definition from Definitions raises _renders when its sound is made, so a load that makes both
 * sounds adds 2, and a load answered from the cache file adds nothing. The tests load once to
 * write the cache, then damage, replace or outdate the file, load again and compare samples,
 * counter and log. xUnit constructs a new instance for each test case, so the folder, version and
 * counter are not shared between cases.
 */
using Canopy.Content;
using Canopy.Engine;
using Canopy.Engine.Tests.Storage;

namespace Canopy.Game.Tests.Audio;

using SoundGroup = Canopy.Content.SoundGroup;

/// <summary>The sound cache in the data folder: used only when it is this build's and whole, rebuilt otherwise.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private const int Rate = 8000;
    private readonly string _folder = Directory.CreateTempSubdirectory("canopy-sound-cache-").FullName;
    private readonly Guid _version = Guid.NewGuid();
    /// <summary>
    /// Counts synthesis runs for this test case: 2 after one full build, 4 after a second one.
    /// </summary>
    private int _renders;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string CachePath => Path.Combine(_folder, SoundCache.FileName);

    /// <summary>
    /// Makes new definitions on each call, but the lambdas all raise this instance's counter, so
    /// runs add up across loads.
    /// </summary>
    private SoundDefinition[] Definitions() => new[]
    {
        new SoundDefinition("Tap", SoundGroup.Interface, 0.6f, false, rate => { _renders++; return InterfaceSounds.Tap(rate); }),
        new SoundDefinition("Coin", SoundGroup.Powerups, 0.5f, false, rate => { _renders++; return PowerupSounds.Coin(rate); }),
    };

    /// <summary>
    /// With no arguments this repeats the same request, which is what lets a second call hit the
    /// cache. Passing another version stands for another build of the synthesizer.
    /// </summary>
    private IReadOnlyList<SoundEntry> Load(Guid? version = null, SoundDefinition[]? definitions = null)
        => SoundLibrary.CreateEntriesCached(definitions ?? Definitions(), Rate, _folder, version ?? _version);

    private static void AssertSame(IReadOnlyList<SoundEntry> expected, IReadOnlyList<SoundEntry> actual)
    {
        // Comparing the whole lists first also proves that the counts match, so the loop below can
        // index both lists.
        Assert.Equal(expected.Select(e => (e.name, e.group, e.defaultVolume, e.loop)), actual.Select(e => (e.name, e.group, e.defaultVolume, e.loop)));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].clip.channels, actual[i].clip.channels);
            Assert.Equal(expected[i].clip.frequency, actual[i].clip.frequency);
            // Samples are compared exactly, without a tolerance: a cached sound must equal the
            // made one bit for bit in value.
            Assert.Equal(expected[i].clip.samples, actual[i].clip.samples);
        }
    }

    [Fact]
    public void A_second_start_reads_the_very_same_sounds_without_making_them()
    {
        using var log = new LogCapture();
        var made = Load();
        Assert.Equal(2, _renders);
        Assert.True(File.Exists(CachePath));
        // No temporary file may stay behind once the cache is written.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        var read = Load();
        // The count still stands at 2, so the second load took its sounds from the file.
        Assert.Equal(2, _renders);
        AssertSame(made, read);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    public static TheoryData<string> Damage => new() { "flipped byte", "truncated", "junk appended", "empty", "not a cache" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_reported_rebuilt_and_replaced(string damage)
    {
        // This load both writes the cache to be damaged and gives the reference that the rebuilt
        // sounds are compared with.
        var made = Load();
        var bytes = File.ReadAllBytes(CachePath);
        // Covers a changed content, a file too short, one too long, one with no bytes at all, and
        // one that starts with another format's text.
        bytes = damage switch
        {
            "flipped byte" => Flip(bytes, bytes.Length / 2),
            "truncated" => bytes[..(bytes.Length - 100)],
            "junk appended" => bytes.Concat(new byte[] { 1, 2, 3 }).ToArray(),
            "empty" => Array.Empty<byte>(),
            _ => "# canopy-store 1\nfirstStart=1\n"u8.ToArray().Concat(new byte[40]).ToArray(),
        };
        File.WriteAllBytes(CachePath, bytes);

        using (var log = new LogCapture())
        {
            AssertSame(made, Load());
            // Two sounds from the first load and two made again because the file was refused.
            Assert.Equal(4, _renders);
            Assert.Contains(log.Warnings, w => w.Message.Contains("was not used", StringComparison.Ordinal));
        }
        // A new capture starts here, so the warning from the rebuild above cannot count against
        // this load.
        using (var log = new LogCapture())
        {
            AssertSame(made, Load());
            Assert.Equal(4, _renders);   // the rewritten cache is whole again
            Assert.Empty(log.Warnings);
        }
    }

    [Theory]
    [InlineData("a FIFO", "is a FIFO, not a regular file")]
    [InlineData("a file of 1 TiB", "larger than such a file ever is")]
    [InlineData("a link to a device", "is a character device, not a regular file")]
    public void A_cache_that_is_no_cache_is_never_opened_nor_read_into_memory_and_a_private_one_replaces_it(string what, string said)
    {
        // These special files are only planted on Linux; on other systems the case returns at once
        // and passes.
        if (!OperatingSystem.IsLinux()) return;
        // Opening a FIFO would wait for a writer that never comes: the test would hang, not fail.
        SpecialFiles.Plant(CachePath, what);
        using var log = new LogCapture();

        // The caller still gets both sounds, although nothing usable lay at the cache path.
        Assert.Equal(2, Load().Count);

        Assert.Contains(log.Warnings, w => w.Message.Contains(said, StringComparison.Ordinal));
        // The path must now be a file of its own rather than a link, readable and writable by its
        // owner only.
        Assert.Null(new FileInfo(CachePath).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CachePath));
        // Replacing the cache must leave the device node itself in place.
        Assert.True(File.Exists("/dev/zero"));
    }

    [Fact]
    public void Another_build_of_the_synthesizer_makes_the_sounds_again_quietly()
    {
        Load();
        // Capturing starts after the first load, so only the load with the other version is
        // judged. A version mismatch rebuilds like damage does, but without a warning.
        using var log = new LogCapture();
        Load(Guid.NewGuid());
        Assert.Equal(4, _renders);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The flag says whether the change must give a different key. Name, loop flag and the set of
    /// sounds count towards it; the default volume does not.
    /// </summary>
    public static TheoryData<string, bool> KeyChanges => new()
    {
        { "the same sounds, made by another build", false },
        { "a sound renamed", true },
        { "a one-shot made a loop", true },
        { "a sound added", true },
        { "a default volume changed", false },
    };

    [Theory]
    [MemberData(nameof(KeyChanges))]
    public void The_cache_key_follows_what_defines_the_sounds_and_not_the_build(string change, bool newKey)
    {
        var definitions = Definitions();
        // The unnamed case calls Definitions again: equal data with newly created delegates, so
        // the key must not depend on which delegate instances it is given.
        var changed = change switch
        {
            "a sound renamed" => new[] { definitions[0] with { name = "Tip" }, definitions[1] },
            "a one-shot made a loop" => new[] { definitions[0] with { loop = true }, definitions[1] },
            "a sound added" => definitions.Append(definitions[0] with { name = "Tap2" }).ToArray(),
            "a default volume changed" => new[] { definitions[0] with { defaultVolume = 0.1f }, definitions[1] },
            _ => Definitions(),
        };
        Assert.Equal(newKey, SoundLibrary.CacheVersion(definitions) != SoundLibrary.CacheVersion(changed));
        // The library and the running sounds are cached separately, so their keys must differ too.
        Assert.NotEqual(SoundLibrary.CacheVersion(SoundLibrary.Definitions), RunningSounds.CacheVersion());
    }

    [Fact]
    public void A_set_with_a_failed_sound_is_not_cached_and_an_unwritable_folder_only_warns()
    {
        // The third sound is a buffer that nothing is written to, which the library rejects as
        // silent. The two good ones are still returned, but no cache is written, so an incomplete
        // set is not kept for the next start.
        var definitions = Definitions().Append(new SoundDefinition("Silent", SoundGroup.Shorts, 0.5f, false, rate => new SoundBuffer(rate, 100))).ToArray();
        using (new LogCapture()) Assert.Equal(2, Load(definitions: definitions).Count);
        Assert.False(File.Exists(CachePath));

        // A data "folder" that is a file: the sounds still come, the cache is only missing.
        string notAFolder = Path.Combine(_folder, "file");
        // A path below a regular file cannot be created, so writing the cache fails whatever
        // rights the test runs with.
        File.WriteAllText(notAFolder, "x");
        using var log = new LogCapture();
        var entries = SoundLibrary.CreateEntriesCached(Definitions(), Rate, notAFolder, _version);
        Assert.Equal(2, entries.Count);
        Assert.Contains(log.Warnings, w => w.Message.Contains("could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// Flips one bit, so the byte is certain to change. The array passed in is altered and
    /// returned, not copied.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }
}
