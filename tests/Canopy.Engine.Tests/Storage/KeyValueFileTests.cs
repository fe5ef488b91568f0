/*
 * Checks how KeyValueFile keeps integer settings in a small text file, and that damage, crashes
 * and failed writes do not silently cost the player saved values. Each test gets its own temporary
 * folder and store path, shared through the fields and removed in Dispose. A typical test sets
 * values, saves, sometimes alters the bytes on disk, and then loads a second instance, which
 * stands for the next start of the game. Load has to run before values are read. LogCapture has to
 * be opened before the call whose messages are asserted.
 */
using System.Text;

namespace Canopy.Engine.Tests.Storage;

public sealed class KeyValueFileTests : IDisposable
{
    /// <summary>
    /// Passed to the store as its clock, so the name of a damaged file that is kept aside can be
    /// predicted: 2024-01-02 03:04:05 becomes the suffix "20240102-030405".
    /// </summary>
    private static readonly DateTime FixedNow = new(2024, 1, 2, 3, 4, 5);

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public KeyValueFileTests() => _path = _folder.File("canopy-store.txt");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a new instance on each call, so nothing held in memory by an earlier one can hide a
    /// value missing from disk. Without an argument it uses the test's own store path.
    /// </summary>
    private KeyValueFile Loaded(string? path = null)
    {
        var file = new KeyValueFile(path ?? _path, () => FixedNow);
        file.Load();
        return file;
    }

    /// <summary>
    /// Counts only messages that name the given path, so other entries in the capture cannot change
    /// the result.
    /// </summary>
    private static int WarningsAbout(LogCapture cap, string path) => cap.Warnings.Count(w => w.Message.Contains(path));
    private static int ErrorsAbout(LogCapture cap, string path) => cap.Errors.Count(e => e.Message.Contains(path));

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        var file = Loaded();
        file.SetInt("highscore", 1234);
        file.SetInt("totalCoins", -5);
        file.SetInt("min", int.MinValue);
        file.SetInt("max", int.MaxValue);
        file.SetInt("character3_unlocked", 1);
        // A key may begin with "#", although the header and the end line do too. The parser must
        // tell them apart, or this entry would be lost on loading.
        file.SetInt("# not a comment", 7);
        file.SetInt("inner space", 8);
        file.SetInt("Audio", 0);
        file.SetInt("audio", 1);
        file.SetInt("mango-🥭", 9);

        Assert.True(file.Save());
        Assert.False(file.IsDirty);

        var again = Loaded();
        Assert.Equal(10, again.Count);
        Assert.Equal(1234, again.GetInt("highscore"));
        Assert.Equal(-5, again.GetInt("totalCoins"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(1, again.GetInt("character3_unlocked"));
        Assert.Equal(7, again.GetInt("# not a comment"));
        Assert.Equal(8, again.GetInt("inner space"));
        // The default of 5 differs from the stored 0, so a missing "Audio" would show. Together
        // with "audio" holding 1, this proves that keys differing only in case stay separate.
        Assert.Equal(0, again.GetInt("Audio", 5));
        Assert.Equal(1, again.GetInt("audio"));
        Assert.Equal(9, again.GetInt("mango-🥭"));
        // The folder holds the store and nothing else, so a successful save leaves no temporary
        // file behind.
        Assert.Equal(new[] { "canopy-store.txt" }, _folder.Names());
    }

    /// <summary>
    /// Pins the exact bytes of the current format. Keys are sorted whatever order they were set in
    /// ("tutorial" was set first but comes last), lines end in "\n", and the end line carries the
    /// number of keys, here 2, then the checksum as eight lowercase hex digits. Changing any of
    /// this makes the expected text here and in the other exact comparisons fail.
    /// </summary>
    [Fact]
    public void The_file_is_readable_text_with_a_header_and_sorted_lines()
    {
        var file = Loaded();
        file.SetInt("tutorial", 1);
        file.SetInt("audio", 0);
        file.Save();

        Assert.Equal("# canopy-store 2\naudio=0\ntutorial=1\n# end 2 6c9b8bef\n", File.ReadAllText(_path));
    }

    /// <summary>
    /// Uses the standard CRC-32 check input, the nine ASCII digits, to show that the library
    /// function computes the common variant. Another variant would reject the stores players
    /// already have.
    /// </summary>
    [Fact]
    public void The_checksum_is_the_common_CRC32()
    {
        Assert.Equal(0xCBF43926u, System.IO.Hashing.Crc32.HashToUInt32("123456789"u8));
        Assert.Equal(0u, System.IO.Hashing.Crc32.HashToUInt32([]));
    }

    /// <summary>
    /// The older form has no end line and its keys need not be sorted, yet it loads without a
    /// warning. Changing audio from 0 to 1 makes the store dirty, so Save has something to write
    /// and the file comes out sorted, with the new header and an end line.
    /// </summary>
    [Fact]
    public void A_file_of_the_first_version_is_read_and_the_next_save_writes_the_current_form()
    {
        File.WriteAllText(_path, "# canopy-store 1\ntutorial=1\naudio=0\n");
        using var cap = new LogCapture();

        var file = Loaded();
        Assert.Equal(0, WarningsAbout(cap, _path));
        Assert.Equal(1, file.GetInt("tutorial"));
        file.SetInt("audio", 1);
        Assert.True(file.Save());
        Assert.Equal("# canopy-store 2\naudio=1\ntutorial=1\n# end 2 b10d526a\n", File.ReadAllText(_path));
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default_and_deletions_persist()
    {
        var file = Loaded();
        Assert.Equal(0, file.GetInt("highscore"));
        Assert.Equal(1, file.GetInt("audio", 1));
        // Reading with a default must not create the key: after GetInt("audio", 1) returned 1, the
        // key is still absent.
        Assert.False(file.HasKey("audio"));

        file.SetInt("audio", 0);
        file.SetInt("highscore", 50);
        file.SetInt("tutorial", 1);
        Assert.True(file.HasKey("audio"));
        // A stored 0 wins over the default of 1, so zero is not treated as "not set".
        Assert.Equal(0, file.GetInt("audio", 1));
        file.Save();

        Assert.True(file.DeleteKey("audio"));
        Assert.False(file.DeleteKey("audio"));
        file.Save();
        var afterDelete = Loaded();
        Assert.Equal(1, afterDelete.GetInt("audio", 1));
        Assert.Equal(50, afterDelete.GetInt("highscore"));

        // Clearing a store that has keys is a change, so the save that follows must replace the
        // two remaining entries on disk with an empty store.
        afterDelete.DeleteAll();
        afterDelete.Save();
        var afterDeleteAll = Loaded();
        Assert.Equal(0, afterDeleteAll.Count);
        Assert.Equal(0, afterDeleteAll.GetInt("tutorial"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var file = Loaded();
        Assert.False(file.IsDirty);
        file.SetInt("audio", 1);
        Assert.True(file.IsDirty);
        file.Save();
        // Deleting the file turns it into a probe: had the later Save written anything, the file
        // would exist again. Save still returns true, because having nothing to write counts as
        // success.
        File.Delete(_path);

        // Writing the same value, deleting an absent key and clearing an empty store change nothing.
        file.SetInt("audio", 1);
        file.DeleteKey("absent");
        Assert.False(file.IsDirty);
        Assert.True(file.Save());
        Assert.False(File.Exists(_path));

        var empty = Loaded(_folder.File("other.txt"));
        empty.DeleteAll();
        Assert.False(empty.IsDirty);
    }

    /// <summary>
    /// These keys would be misread in a "key=value" line: "=" ends the key, a line break splits the
    /// entry, and outer white space is refused by the loader. SetInt throws before it changes
    /// anything, while GetInt with the same key simply returns the default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("=")]
    [InlineData("line\nbreak")]
    [InlineData("carriage\rreturn")]
    [InlineData(" padded")]
    [InlineData("padded ")]
    [InlineData("\t")]
    public void Keys_that_cannot_be_written_are_refused_and_nothing_changes(string key)
    {
        var file = Loaded();
        var error = Assert.Throws<ArgumentException>(() => file.SetInt(key, 1));
        Assert.Contains("not valid", error.Message);
        Assert.False(file.IsDirty);
        Assert.Equal(0, file.Count);
        Assert.Equal(3, file.GetInt(key, 3));
    }

    /// <summary>
    /// A lone surrogate cannot be encoded as UTF-8. Were it accepted, it would sit in memory and
    /// break the writing of all other values too, so SetInt has to refuse it; the valid key set
    /// afterwards must still save.
    /// </summary>
    [Fact]
    public void A_key_with_no_UTF8_form_is_refused_rather_than_failing_every_later_save()
    {
        // Built here: a lone surrogate does not survive the trip through the test runner's case list.
        string key = "lone" + (char)0xD800 + "surrogate";
        var file = Loaded();
        Assert.Throws<ArgumentException>(() => file.SetInt(key, 1));
        file.SetInt("audio", 1);
        Assert.True(file.Save());
    }

    public static TheoryData<string, byte[], string> DamagedFiles() => new()
    {
        { "empty file", [], "line 1" },
        { "no header", Encoding.UTF8.GetBytes("audio=1\n"), "line 1" },
        { "unknown version", Encoding.UTF8.GetBytes("# canopy-store 3\naudio=1\n"), "line 1" },
        { "line without =", Encoding.UTF8.GetBytes("# canopy-store 1\naudio=1\nhighscore\n"), "line 3" },
        { "text value", Encoding.UTF8.GetBytes("# canopy-store 1\naudio=on\n"), "not an integer" },
        { "empty value", Encoding.UTF8.GetBytes("# canopy-store 1\naudio=\n"), "not an integer" },
        { "value too large", Encoding.UTF8.GetBytes("# canopy-store 1\nhighscore=99999999999\n"), "not an integer" },
        { "padded value", Encoding.UTF8.GetBytes("# canopy-store 1\naudio= 1\n"), "not an integer" },
        { "empty key", Encoding.UTF8.GetBytes("# canopy-store 1\n=5\n"), "line 2" },
        { "padded key", Encoding.UTF8.GetBytes("# canopy-store 1\naudio =1\n"), "line 2" },
        { "duplicated key", Encoding.UTF8.GetBytes("# canopy-store 1\naudio=1\nhighscore=3\naudio=0\n"), "appears twice" },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("# canopy-store 1\nhigh"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("=1\n")], "UTF-8" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_reported_and_the_store_starts_empty(string what, byte[] content, string reason)
    {
        _ = what; // names the case in the test list
        File.WriteAllBytes(_path, content);
        using var cap = new LogCapture();

        var file = Loaded();

        Assert.Equal(0, file.Count);
        // Starting empty because of damage is not a change, so the store does not count as dirty
        // until the game sets a value.
        Assert.False(file.IsDirty);
        var warning = Assert.Single(cap.Warnings, w => w.Message.Contains(_path));
        Assert.Contains(reason, warning.Message);
        Assert.False(File.Exists(_path));
        string aside = _folder.File("canopy-store.txt.damaged-20240102-030405");
        Assert.Contains(aside, warning.Message);
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The game goes on: new values save to a fresh file next to the kept one.
        file.SetInt("audio", 1);
        Assert.True(file.Save());
        Assert.Equal(1, Loaded().GetInt("audio"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>What the game writes for a player with a record, coins and sound on.</summary>
    private string SavedFile()
    {
        var file = Loaded();
        file.SetInt("audio", 1);
        file.SetInt("highscore", 1093);
        file.SetInt("totalCoins", 765);
        file.Save();
        return File.ReadAllText(_path);
    }

    /// <summary>
    /// The first string of each row is matched literally by the switch in the test below, so a new
    /// row needs an arm there with the same text; otherwise the default arm throws.
    /// </summary>
    public static TheoryData<string, string> CutOrChanged() => new()
    {
        // how the saved file was hurt => what the warning says
        { "cut after the header", "expected the end line" },
        { "cut after a key line", "expected the end line" },
        { "cut inside a number", "ends inside a line" },
        { "cut inside the end line", "ends inside a line" },
        { "end line without its line break", "ends inside a line" },
        { "a digit changed", "checksum does not match" },
        { "a line removed, the checksum made to fit but not the count", "counts 3 keys, but 2 are there" },
        { "line ends made CRLF and a digit changed", "checksum does not match" },
        { "a line added after the end line", "expected the end line" },
        { "a byte-order mark added and a line added", "expected the end line" },
    };

    [Theory]
    [MemberData(nameof(CutOrChanged))]
    public void A_current_file_cut_short_or_changed_is_damage_even_where_every_line_still_reads(string how, string reason)
    {
        string saved = SavedFile();
        // Keys are sorted, so totalCoins is the last entry and its index marks where audio and
        // highscore end. The cases below cut relative to this point and to the start of the end
        // line.
        int coins = saved.IndexOf("totalCoins=765\n", StringComparison.Ordinal);
        int end = saved.IndexOf("# end ", StringComparison.Ordinal);
        // Several results still read line by line, so only the end line gives them away. Cutting
        // after "totalCoins=76" leaves a plausible 76 instead of 765. Keeping end + 10 characters
        // leaves "# end 3 " and two checksum digits. The removed-line case computes a matching
        // checksum over the header and two remaining entries but still claims 3 keys, which
        // isolates the count check.
        string hurt = how switch
        {
            "cut after the header" => saved[..saved.IndexOf('\n')] + "\n",
            "cut after a key line" => saved[..(saved.IndexOf("audio=1\n", StringComparison.Ordinal) + 8)],
            "cut inside a number" => saved[..(coins + "totalCoins=76".Length)],
            "cut inside the end line" => saved[..(end + 10)],
            "end line without its line break" => saved[..^1],
            "a digit changed" => saved.Replace("=765", "=766"),
            "a line removed, the checksum made to fit but not the count" =>
                saved[..coins] + KeyValueFile.EndLine(3, System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes(saved[..coins]))),
            "line ends made CRLF and a digit changed" => saved.Replace("=765", "=766").Replace("\n", "\r\n"),
            "a line added after the end line" => saved + "bonus=1\n",
            "a byte-order mark added and a line added" => "\uFEFF" + saved + "bonus=1\n",
            _ => throw new ArgumentException(how),
        };
        byte[] content = Encoding.UTF8.GetBytes(hurt);
        File.WriteAllBytes(_path, content);
        using var cap = new LogCapture();

        var file = Loaded();

        Assert.Equal(0, file.Count);
        var warning = Assert.Single(cap.Warnings, w => w.Message.Contains(_path));
        Assert.Contains(reason, warning.Message);
        Assert.Equal(content, File.ReadAllBytes(_folder.File("canopy-store.txt.damaged-20240102-030405")));
        Assert.False(File.Exists(_path));
    }

    /// <summary>
    /// The checksum covers the text with "\n" line ends and no byte-order mark, so the loader has
    /// to undo both editor changes before comparing. The values themselves are untouched, so this
    /// is reported at Info level rather than as damage.
    /// </summary>
    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("CRLF line ends")]
    [InlineData("both")]
    public void A_current_file_an_editor_saved_unchanged_is_read_by_its_checksum_on_the_plain_text(string what)
    {
        string saved = SavedFile();
        string touched = what switch
        {
            "a byte-order mark" => "\uFEFF" + saved,
            "CRLF line ends" => saved.Replace("\n", "\r\n"),
            _ => "\uFEFF" + saved.Replace("\n", "\r\n"),
        };
        // The encoder is told not to emit a byte-order mark, so the only one in the file is the
        // one put into the string.
        File.WriteAllText(_path, touched, new UTF8Encoding(false));
        using var cap = new LogCapture();

        var file = Loaded();

        Assert.Equal(0, WarningsAbout(cap, _path));
        Assert.Equal(1093, file.GetInt("highscore"));
        Assert.Equal(765, file.GetInt("totalCoins"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("undoing what a text editor added"));
        Assert.Null(file.recovery);
    }

    /// <summary>
    /// Version 1 has no checksum, so blank lines, CRLF, a missing final line break and signed
    /// numbers such as "-0" or "+42" are tolerated. The default of 1 for audio proves that its 0
    /// was really read.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF# canopy-store 1\naudio=0\nhighscore=42\n")]
    [InlineData("# canopy-store 1\r\naudio=0\r\nhighscore=42\r\n")]
    [InlineData("# canopy-store 1\n\naudio=0\n   \nhighscore=42")]
    [InlineData("# canopy-store 1\naudio=-0\nhighscore=+42\n")]
    public void What_a_text_editor_leaves_behind_still_loads(string text)
    {
        File.WriteAllText(_path, text);
        using var cap = new LogCapture();

        var file = Loaded();

        Assert.Equal(0, WarningsAbout(cap, _path));
        Assert.Equal(0, file.GetInt("audio", 1));
        Assert.Equal(42, file.GetInt("highscore"));
    }

    /// <summary>
    /// The fixed clock gives both files the same name, and the first is already there. The store
    /// must pick a free name by adding "-2" rather than overwrite the earlier evidence.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_kept_one()
    {
        string first = _folder.File("canopy-store.txt.damaged-20240102-030405");
        File.WriteAllText(first, "first");
        File.WriteAllText(_path, "second");

        using var cap = new LogCapture();
        Loaded();

        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(first + "-2"));
        Assert.Contains(first + "-2", Assert.Single(cap.Warnings, w => w.Message.Contains(_path)).Message);
    }

    /// <summary>
    /// The temporary file holds 99 where the saved one holds 10, so reading 10 shows it was
    /// ignored, even in the case where its content is complete. Loading also deletes it and leaves
    /// the saved bytes as they were.
    /// </summary>
    [Theory]
    [InlineData("# canopy-store 1\nhighscore=99")] // cut in the middle of the write
    [InlineData("# canopy-store 1\nhighscore=99\naudio=0\n")] // complete, but never renamed: still not trusted
    [InlineData("")]
    public void A_temporary_file_left_by_an_interrupted_save_loses_nothing_and_is_discarded(string tmpContent)
    {
        var file = Loaded();
        file.SetInt("highscore", 10);
        file.SetInt("audio", 1);
        file.Save();
        byte[] saved = File.ReadAllBytes(_path);

        // What a kill between writing the temporary file and renaming it leaves on disk.
        File.WriteAllText(_path + ".tmp", tmpContent);

        using var cap = new LogCapture();
        var reloaded = Loaded();

        Assert.Equal(10, reloaded.GetInt("highscore"));
        Assert.Equal(1, reloaded.GetInt("audio"));
        Assert.Equal(0, WarningsAbout(cap, _path));
        Assert.Equal(saved, File.ReadAllBytes(_path));
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void A_save_stopped_just_before_the_rename_leaves_the_previous_save_whole()
    {
        var file = Loaded();
        file.SetInt("highscore", 10);
        file.Save();
        byte[] previous = File.ReadAllBytes(_path);

        file.SetInt("highscore", 20);
        file.SetInt("totalCoins", 5);
        byte[]? onDiskAtCrash = null;
        // The hook runs once the temporary file is complete and before it is renamed over the
        // store. Throwing there stops the save at that point, so both files can be inspected as a
        // crash would leave them.
        file.BeforeReplace = () =>
        {
            onDiskAtCrash = File.ReadAllBytes(_path);
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => file.Save());

        // The new values were complete and on disk beside the old file, which was never touched.
        Assert.Equal(previous, onDiskAtCrash);
        Assert.Equal("# canopy-store 2\nhighscore=20\ntotalCoins=5\n# end 2 b241eb76\n", File.ReadAllText(_path + ".tmp"));
        Assert.Equal(previous, File.ReadAllBytes(_path));

        var afterRestart = Loaded();
        Assert.Equal(10, afterRestart.GetInt("highscore"));
        Assert.False(afterRestart.HasKey("totalCoins"));
    }

    /// <summary>
    /// A type of its own, because Assert.Throws matches the exact type: a real I/O error could not
    /// pass for the simulated crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_temporary_file_without_a_saved_file_is_discarded_and_the_store_is_empty()
    {
        File.WriteAllText(_path + ".tmp", "# canopy-store 1\nhighscore=99\n");

        var file = Loaded();

        Assert.Equal(0, file.Count);
        Assert.Equal(new string[0], _folder.Names());
    }

    /// <summary>
    /// Save reports an I/O failure by returning false, and repeated failures log a single error.
    /// The values stay in memory and dirty. Nothing here creates the folder after the blocker is
    /// deleted, so the successful Save must create it itself.
    /// </summary>
    [Fact]
    public void A_failed_save_keeps_the_values_logs_once_and_succeeds_once_the_folder_is_usable()
    {
        // A file where the folder should be: no write can succeed, even as root.
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "canopy-store.txt");
        var file = Loaded(path);
        file.SetInt("highscore", 77);

        using var cap = new LogCapture();
        Assert.False(file.Save());
        Assert.False(file.Save());

        Assert.Equal(1, ErrorsAbout(cap, path));
        Assert.True(file.IsDirty);
        Assert.Equal(77, file.GetInt("highscore"));

        File.Delete(blocker);
        Assert.True(file.Save());
        Assert.False(file.IsDirty);
        Assert.Equal(77, Loaded(path).GetInt("highscore"));
    }

    /// <summary>
    /// Unlike Save, which tries again on each call, Flush stays quiet after a failure until a value
    /// changes. That is why nothing is written at the second Flush although the blocker is already
    /// gone, and why setting 2 makes the third one write.
    /// </summary>
    [Fact]
    public void After_a_failed_save_the_frame_flush_waits_for_new_values_before_trying_again()
    {
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "canopy-store.txt");
        var file = Loaded(path);
        file.SetInt("highscore", 1);

        using var cap = new LogCapture();
        file.Flush();
        Assert.Equal(1, ErrorsAbout(cap, path));

        File.Delete(blocker);
        file.Flush();
        Assert.False(File.Exists(path));
        Assert.True(file.IsDirty);

        file.SetInt("highscore", 2);
        file.Flush();
        Assert.False(file.IsDirty);
        Assert.Equal(2, Loaded(path).GetInt("highscore"));
    }

    [Fact]
    public void A_damaged_store_that_cannot_be_moved_aside_is_never_written_over()
    {
        // A name so long that the kept name would pass the file system's limit: the rename fails, even as root.
        string path = _folder.File(new string('s', 240) + ".txt");
        File.WriteAllText(path, "not a store");

        using var cap = new LogCapture();
        var file = Loaded(path);
        Assert.Contains("could not be moved aside", Assert.Single(cap.Warnings, w => w.Message.Contains(path)).Message);
        Assert.Equal(0, file.Count);

        file.SetInt("audio", 1);
        // The unreadable file is still in place and is the only copy, so Save has to fail instead
        // of replacing it, and the new value remains dirty in memory.
        Assert.False(file.Save());
        Assert.Equal(1, ErrorsAbout(cap, path));
        Assert.True(file.IsDirty);
        Assert.Equal("not a store", File.ReadAllText(path));
    }

    /// <summary>
    /// Without a path, Save still returns true and clears the dirty flag, so callers need no
    /// special case for a store that is not backed by a file.
    /// </summary>
    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var file = KeyValueFile.InMemory();
        file.Load();
        file.SetInt("audio", 0);

        Assert.Null(file.Path);
        Assert.True(file.Save());
        Assert.False(file.IsDirty);
        Assert.Equal(0, file.GetInt("audio", 1));
    }
}
