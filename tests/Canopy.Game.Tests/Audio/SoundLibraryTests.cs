/*
 * Measures the finished sound library as data: names, groups, loop flags, peaks, lengths, pitch
 * movement and loop points. SoundLibraryFixture builds the entries once at the default rate and
 * xUnit hands that one instance to the test class, so tests must only read the clips. Samples are
 * interleaved, so channel c of frame i lies at i * channels + c; the tests that look at single
 * channels rely on this. Only the test of repeated builds synthesizes the library again, at
 * another rate.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Audio;

// The presentation tests have a SoundGroup of their own in the enclosing namespace.
using SoundGroup = Canopy.Content.SoundGroup;

/// <summary>The library is built once for the whole class: it is the costly part.</summary>
public sealed class SoundLibraryFixture
{
    public readonly IReadOnlyList<SoundEntry> entries = SoundLibrary.CreateEntries();

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a lookup fails loudly instead of
    /// picking one.
    /// </summary>
    public SoundEntry this[string name] => entries.Single(e => e.name == name);
}

public class SoundLibraryTests : IClassFixture<SoundLibraryFixture>
{
    // Every name the game's code plays, stops or looks up.
    private static readonly string[] PlayedByTheGame =
    {
        "AmbianceJungle", "MusicStart", "MusicPause", "MusicGameLoop", "MusicStumple", "VillainStumple", "MusicKungfu",
        "MusicScore", "PlayerFootSteps", "PlayerJump", "PlayerDuck", "PlayerLeft", "PlayerRight", "PlayerLand",
        "PlayerStumple", "PlayerOuch1", "PlayerOuch2", "PlayerOuch3", "PlayerOuch4", "PlayerDeath", "UIError",
        "UIQuestion", "UITap", "UIWhistle", "UICharacterSelect", "UICharacterUnlock", "PlayerKarateMulti",
        "PlayerKarateSingle1", "PlayerKarateSingle2", "PlayerKarateSingle3", "PlayerKarateSingle4",
        "VillainHit1", "VillainHit2", "VillainHit3", "VillainHit4", "PowerupCoin", "PowerupDefault",
        "PowerupVacuumLoop", "PowerupVacuumEnd", "PowerupPoof", "PowerupCollectVacuum", "PowerupLetterStep",
        "PowerupLetterComplete", "PowerupEat",
    };

    private readonly SoundLibraryFixture _library;

    public SoundLibraryTests(SoundLibraryFixture library) => _library = library;

    private IEnumerable<SoundEntry> Entries => _library.entries;

    [Fact]
    public void Every_sound_the_game_plays_exists_exactly_once_and_nothing_else()
    {
        // Checks names one by one first, so that a failure says which sound is missing or doubled.
        // The clip must carry the same name as its entry.
        foreach (var name in PlayedByTheGame)
            Assert.True(Entries.Count(e => e.name == name && e.clip.name == name) == 1, $"'{name}' should exist once");
        // Comparing the sorted lists also finds sounds that the game's list does not mention.
        Assert.Equal(PlayedByTheGame.Order(), Entries.Select(e => e.name).Order());
    }

    [Theory]
    [InlineData("AmbianceJungle", SoundGroup.Ambience)]
    [InlineData("MusicScore", SoundGroup.Music)]
    [InlineData("PlayerFootSteps", SoundGroup.PlayerEffects)]
    [InlineData("PlayerOuch4", SoundGroup.PlayerEffects)]
    [InlineData("VillainStumple", SoundGroup.VillainEffects)]
    [InlineData("PowerupVacuumLoop", SoundGroup.Powerups)]
    [InlineData("UICharacterUnlock", SoundGroup.Interface)]
    public void Sounds_sit_in_the_group_their_name_announces(string name, SoundGroup group)
        => Assert.Equal(group, _library[name].group);

    /// <summary>
    /// Samples the loop flag by name. A wrong flag would either cut a continuous sound short or
    /// leave a one-shot playing on.
    /// </summary>
    [Theory]
    [InlineData("AmbianceJungle", true)]
    [InlineData("MusicGameLoop", true)]
    [InlineData("MusicStumple", true)]
    [InlineData("PlayerFootSteps", true)]
    [InlineData("VillainStumple", true)]
    [InlineData("PowerupVacuumLoop", true)]
    [InlineData("MusicScore", false)]   // the score count waits for it to finish
    [InlineData("PlayerJump", false)]
    public void Continuous_sounds_loop_and_the_rest_play_once(string name, bool loop)
        => Assert.Equal(loop, _library[name].loop);

    [Fact]
    public void No_clip_is_silent_or_clips()
    {
        foreach (var e in Entries)
        {
            float peak = 0f;
            foreach (float x in e.clip.samples)
            {
                // Invalid samples are caught here so that the message says so, rather than
                // reporting a peak of NaN below.
                Assert.False(float.IsNaN(x) || float.IsInfinity(x), $"{e.name} holds an invalid sample");
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // The lower bound finds sounds that are as good as silent, the upper one samples
            // beyond full scale.
            Assert.True(peak > 0.05f && peak <= 1f, $"{e.name} peaks at {peak}");
            Assert.InRange(e.defaultVolume, 0.05f, 1f);
        }
    }

    [Fact]
    public void Loops_run_on_across_their_end_without_a_click()
    {
        foreach (var e in Entries.Where(e => e.loop))
        {
            var s = e.clip.samples;
            int ch = e.clip.channels, n = e.clip.samplesPerChannel;
            // Channels are checked separately, because a jump may sit in one of them only.
            for (int c = 0; c < ch; c++)
            {
                // The last and the first frame of this channel, which become neighbours when the
                // loop starts over.
                float last = s[(n - 1) * ch + c], first = s[c];
                // The step over the loop point must look like its neighbours: a click is a step far larger.
                float neighbours = MathF.Max(MathF.Abs(s[ch + c] - first), MathF.Abs(last - s[(n - 2) * ch + c]));
                // Twice the larger neighbouring step plus a small allowance is accepted. With
                // neighbouring steps of 0.02 and 0.03 the jump may be up to 2 * 0.03 + 0.01 =
                // 0.07.
                Assert.True(MathF.Abs(first - last) <= 2f * neighbours + 0.01f,
                    $"{e.name} channel {c} jumps from {last} to {first} at its loop point (neighbouring steps {neighbours})");
            }
        }
    }

    [Fact]
    public void One_shots_start_and_end_in_silence()
    {
        foreach (var e in Entries.Where(e => !e.loop))
        {
            var s = e.clip.samples;
            // A one-shot that begins or ends away from zero would click. In a stereo clip this
            // looks at the first channel's first sample and the last channel's last one.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{e.name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void Lengths_suit_their_use()
    {
        foreach (var e in Entries)
        {
            float length = e.clip.length;
            // Music and ambience last 8 to 20 s as loops and 3 to 8 s as one-shots. Other
            // one-shots stay under 2 s, and other loops run 0.5 to 5 s.
            if (e.group == SoundGroup.Music || e.group == SoundGroup.Ambience)
                Assert.True(e.loop ? length >= 8f && length <= 20f : length >= 3f && length <= 8f, $"{e.name} lasts {length} s");
            else if (!e.loop)
                Assert.True(length < 2f, $"{e.name} lasts {length} s");
            else
                Assert.True(length >= 0.5f && length <= 5f, $"{e.name} loops over {length} s");
        }
    }

    [Theory]
    [InlineData("PlayerJump", true)]
    [InlineData("PowerupCoin", true)]
    [InlineData("UIQuestion", true)]
    [InlineData("PlayerDuck", false)]
    [InlineData("PlayerDeath", false)]
    [InlineData("PowerupVacuumEnd", false)]
    public void Sweeps_go_the_way_the_move_goes(string name, bool rising)
    {
        // Zero crossings per sample follow the dominant pitch: compare the sound's first and second third.
        var clip = _library[name].clip;
        var mono = Mono(clip);
        int third = mono.Length / 3;
        // Both windows hold the same number of samples, so the counts compare directly: 3000
        // samples give 0 to 1000 and 1000 to 2000. The last third is left out.
        int early = Crossings(mono, 0, third), late = Crossings(mono, third, 2 * third);
        // Both comparisons are strict, so a sound whose pitch stays level fails whichever way it
        // is meant to go.
        if (rising) Assert.True(late > early, $"{name}: {early} crossings early, {late} later");
        else Assert.True(late < early, $"{name}: {early} crossings early, {late} later");
    }

    [Fact]
    public void Music_is_stereo_and_loops_are_whole_numbers_of_bars()
    {
        foreach (var e in Entries.Where(e => e.group == SoundGroup.Music))
        {
            Assert.Equal(2, e.clip.channels);
            var s = e.clip.samples;
            bool differs = false;
            // Steps over left and right pairs and stops at the first clear difference; two
            // identical channels would be mono in stereo form.
            for (int i = 0; i < s.Length && !differs; i += 2) differs = MathF.Abs(s[i] - s[i + 1]) > 0.01f;
            Assert.True(differs, $"{e.name} is the same on both sides");
        }
        // 8 bars of 4 beats at 140 bpm.
        Assert.Equal(8 * 4 * 60f / 140f, _library["MusicGameLoop"].clip.length, 3);
    }

    [Fact]
    public void The_library_is_the_same_on_every_build_and_follows_the_sample_rate()
    {
        // Two separate builds must agree sample for sample, and in the same order, since they are
        // paired by index.
        var first = SoundLibrary.CreateAll(22050);
        var second = SoundLibrary.CreateAll(22050);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(22050, first[i].frequency);
            Assert.Equal(first[i].samples, second[i].samples);
            // The fixture's clip was made at the default rate. The length in seconds must agree to
            // two decimals, so the rate changes the number of samples but not the duration.
            float atDefault = _library[first[i].name].clip.length;
            Assert.Equal(atDefault, first[i].length, 2);
        }
    }

    [Fact]
    public void Played_through_the_mixer_every_sound_is_heard()
    {
        var mixer = new AudioMixer();
        // Two output channels of 4410 frames, reused for each sound.
        var output = new float[2 * 4410];
        foreach (var e in Entries)
        {
            var voice = new AudioVoice(e.clip) { volume = e.defaultVolume };
            mixer.Register(voice);
            voice.Play();
            // Only the first 4410 frames are rendered, so a sound must become audible within them
            // at its default volume.
            mixer.Render(output, 4410);
            Assert.True(output.Max(MathF.Abs) > 0.01f, $"{e.name} is not heard");
            // Taken off again so that the next sound is not judged together with this one.
            mixer.Unregister(voice);
        }
    }

    /// <summary>
    /// Adds the channels without dividing by their number: the scale does not matter, because only
    /// changes of sign are counted afterwards.
    /// </summary>
    private static float[] Mono(AudioClip clip)
    {
        var mono = new float[clip.samplesPerChannel];
        for (int i = 0; i < mono.Length; i++)
            for (int c = 0; c < clip.channels; c++) mono[i] += clip.samples[i * clip.channels + c];
        return mono;
    }

    /// <summary>
    /// Starts one past the window's beginning so that x[i - 1] stays inside it. Zero counts as
    /// positive: -0.1, 0, 0.2 is one crossing, while 0.1, 0, 0.2 is none.
    /// </summary>
    private static int Crossings(float[] x, int from, int to)
    {
        int count = 0;
        for (int i = from + 1; i < to; i++)
            if ((x[i - 1] < 0f) != (x[i] < 0f)) count++;
        return count;
    }
}
