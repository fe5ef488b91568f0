/*
 * Checks the audio controller against real audio sources: lookup by clip name, the stored sound
 * switch, plays and fades, the music of each screen, the footsteps, and the listener that reports
 * a finished sound. Hub builds the scene with one source for each TestSound and runs one frame; a
 * test then calls the controller and reads the sources directly. Game time moves when a test steps
 * the host, so fades and delays are measured in frames of a fixed length. Just the listener test
 * renders the mixer, so elsewhere a started source plays on until something stops it. A missing
 * name shows up as an info line, not as an error.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Presentation;

public sealed class AudioControllerTests : GameTest
{
    /// <summary>
    /// At 60 frames a second the half-second fade takes about 30 frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Called without sounds it leaves each group empty, so whatever name a test then asks for is a
    /// missing one.
    /// </summary>
    private static TestHub Hub(params TestSound[] sounds)
    {
        var world = TestHub.Create(false, sounds);
        // The runner controller stays off unless a test is about the footsteps.
        world.controller.enabled = false;
        // Gets the first frame of the new components over with, so that what a test sees
        // afterwards comes from its own calls.
        EngineHost.Step(Frame);
        return world;
    }

    /// <summary>
    /// A lazy query over the log: it runs again at each use, so a later assertion also sees the
    /// lines added since an earlier one.
    /// </summary>
    private IEnumerable<string> InfoLines => log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    // --- creation and lookup ------------------------------------------------------------------------

    [Fact]
    public void Creation_collects_the_sources_of_each_group_object_with_their_scene_volume()
    {
        var world = Hub(
            new TestSound(SoundGroup.Ambience, "AmbianceJungle", 0.4f),
            new TestSound(SoundGroup.Music, "MusicGameLoop", 0.7f),
            new TestSound(SoundGroup.Music, "MusicPause"),
            new TestSound(SoundGroup.Interface, "UITap", 0.2f));
        var audio = world.audio;

        Assert.Single(audio.ambients);
        Assert.Equal(2, audio.musics.Count);
        Assert.Empty(audio.shorts);
        Assert.Single(audio.UiEffetcs);
        Assert.Equal(0.7f, audio.getAudoClip("MusicGameLoop")!.defaultVolume);
        Assert.Equal(0.2f, audio.getAudoClip("UITap")!.defaultVolume);
        // The timing ranges in the fade tests below rest on this half second.
        Assert.Equal(0.5f, audio.fadeTime);
        Assert.Null(audio.footSteps);
    }

    [Fact]
    public void Sources_on_children_and_groups_without_a_root_are_not_collected()
    {
        // Built by hand because TestHub gives every group a root, and this case needs groups
        // without one. Only musicsRoot is set; the others stay null and have to come out as empty
        // lists.
        var childOwner = new SceneObject("music");
        var child = SceneObject.CreateChild(childOwner, "nested");
        child.AddComponent<AudioSource>().clip = TestHub.Clip("Nested");
        childOwner.AddComponent<AudioSource>().clip = TestHub.Clip("Own");

        var go = new SceneObject("GameGlobals");
        // Kept inactive while it is put together, because musicsRoot has to be set before the
        // controller wakes and collects its sources.
        go.SetActive(false);
        go.AddComponent<GameGlobals>();
        go.AddComponent<Controller>().enabled = false;
        var audio = go.AddComponent<AudioController>();
        audio.musicsRoot = childOwner;
        go.SetActive(true);

        // Collecting looks at the root object itself and does not go down: "Nested" sits one child
        // below and stays out.
        Assert.Single(audio.musics);
        Assert.NotNull(audio.getAudoClip("Own"));
        Assert.Null(audio.getAudoClip("Nested"));
        Assert.Empty(audio.ambients);
    }

    [Fact]
    public void Lookup_is_exact_and_the_later_group_wins_a_shared_name()
    {
        var world = Hub(
            new TestSound(SoundGroup.Music, "Shared"),
            new TestSound(SoundGroup.Interface, "Shared"));
        var music = world.Source(SoundGroup.Music, "Shared");
        var ui = world.Source(SoundGroup.Interface, "Shared");

        // Both sources carry the same clip name. The interface group comes after the music group,
        // so its source is the one that calls by name reach.
        Assert.Same(ui, world.audio.getAudoClip("Shared")!.audioSource);
        Assert.Null(world.audio.getAudoClip("shared"));

        world.audio.playSound("Shared", false);
        Assert.True(ui.isPlaying);
        Assert.False(music.isPlaying);
        // Started directly, since the shared name leads to the interface source. The stop by name
        // that follows has to leave this one playing.
        music.Play();
        world.audio.stopSound("Shared", false);
        Assert.True(music.isPlaying);
        Assert.False(ui.isPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_never_matches()
    {
        var world = Hub(new TestSound(SoundGroup.Shorts, "UIError"));
        // Taken away after the controller has collected the source. The lookup still fails, so the
        // name is read from the clip at the time of the call and not remembered from creation.
        world.Source("UIError").clip = null;
        Assert.Null(world.audio.getAudoClip("UIError"));
    }

    // --- the sound switch ------------------------------------------------------------------------

    [Fact]
    public void With_sound_off_plays_are_silent_and_unlogged_but_stops_still_report_missing_names()
    {
        var world = Hub(new TestSound(SoundGroup.Player, "PlayerJump"));
        // Written after the controller was created, so the switch has to be read when a play is
        // asked for. Sounds do play in the tests that store nothing under this key.
        KeyValueStore.SetInt("audio", 0);

        world.audio.playSound("Nope", false);
        world.audio.playSoundPitched("Nope", 1.2f);
        world.audio.playSound("PlayerJump", false);
        Assert.False(world.Source("PlayerJump").isPlaying);
        Assert.Empty(InfoLines);

        // Stopping does not depend on the switch, so here the missing name is looked up and
        // reported. This is the single line in the log: the plays of the same name above left
        // none.
        world.audio.stopSound("Nope", false);
        Assert.Equal(new[] { "Audio clip not found:Nope" }, InfoLines);
    }

    [Fact]
    public void Every_operation_reports_a_missing_name_with_the_plain_line()
    {
        var world = Hub();
        // Each operation gets a letter of its own, so the list shows which one reported, in which
        // order, and that it did so once. Asking for a fade does not change the line.
        world.audio.playSound("A", true);
        world.audio.playSoundPitched("B", 1f);
        world.audio.stopSound("C", true);
        world.audio.pauseSound("D");
        Assert.Equal(new[] { "Audio clip not found:A", "Audio clip not found:B", "Audio clip not found:C", "Audio clip not found:D" }, InfoLines);
        Assert.Empty(log.Errors);
    }

    // --- playing, fading, stopping ---------------------------------------------------------------

    [Fact]
    public void Fade_in_rises_to_the_default_volume_in_half_a_second_and_stays_there()
    {
        var world = Hub(new TestSound(SoundGroup.Music, "MusicGameLoop", 0.8f));
        var source = world.Source("MusicGameLoop");

        world.audio.playSound("MusicGameLoop", true);
        Assert.True(source.isPlaying);
        Assert.InRange(source.volume, 0.001f, 0.05f);   // the first small step is taken at once

        // Index 0 is the volume right after the call and index i the volume i frames later, so an
        // index times Frame is the time since the start; index 30 is the half second.
        var seen = new List<float> { source.volume };
        for (int i = 0; i < 40; i++)
        {
            EngineHost.Step(Frame);
            seen.Add(source.volume);
        }

        Assert.InRange(seen[15], 0.35f, 0.45f);   // a quarter second in: about half way
        int reached = seen.FindIndex(v => v >= 0.8f);
        // The allowed times are about frame 27 to frame 31, around the expected 30.
        Assert.InRange(reached * Frame, 0.45f, 0.52f);
        for (int i = 1; i <= reached; i++) Assert.True(seen[i] >= seen[i - 1], $"volume fell at frame {i}");
        // The last step may pass the default by up to one frame's share before the end sets it exactly.
        Assert.All(seen, v => Assert.True(v <= 0.8f + 0.8f / 30f + 1e-4f, $"{v}"));
        // Leaves out the frame that first reached the default and the one after it, where the
        // small overshoot may still show. From then on the volume has to be exactly the default.
        Assert.All(seen.Skip(reached + 2), v => Assert.Equal(0.8f, v));
        // A further second shows that nothing goes on changing the volume after the fade has
        // ended.
        EngineHost.RunSeconds(1f, Frame);
        Assert.Equal(0.8f, source.volume);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Fade_out_lowers_the_volume_to_zero_in_half_a_second_then_stops_and_keeps_the_position()
    {
        var world = Hub(new TestSound(SoundGroup.Ambience, "AmbianceJungle", 0.6f));
        var source = world.Source("AmbianceJungle");
        world.audio.playSound("AmbianceJungle", false);
        // The mixer is not rendered here, so the position is set by hand to have something other
        // than the start to remember.
        source.time = 0.375f;

        world.audio.stopSound("AmbianceJungle", true);
        // Checked before any frame runs: the position is taken when the fade-out begins, not when
        // the source stops at its end.
        Assert.Equal(0.375f, world.audio.getAudoClip("AmbianceJungle")!.lastPos);

        EngineHost.RunSeconds(0.25f, Frame);
        Assert.True(source.isPlaying);
        // Half of the fade has passed, so about half of 0.6 is left: 0.3, give or take 0.05.
        Assert.InRange(source.volume, 0.25f, 0.35f);

        EngineHost.RunSeconds(0.3f, Frame);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void A_fade_out_still_running_stops_a_sound_played_again_meanwhile()
    {
        var world = Hub(new TestSound(SoundGroup.Music, "MusicStart", 0.9f));
        var source = world.Source("MusicStart");
        world.audio.playSound("MusicStart", false);
        world.audio.stopSound("MusicStart", true);
        EngineHost.RunSeconds(0.2f, Frame);

        // The fade-out is 0.2 s old at this point, and playing again does not cancel it. After 0.4
        // s more it is past its half second and has stopped the source, new play included.
        world.audio.playSound("MusicStart", false);
        EngineHost.RunSeconds(0.4f, Frame);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_pitched_play_keeps_its_pitch_for_later_plain_plays()
    {
        var world = Hub(new TestSound(SoundGroup.Powerups, "PowerupCoin", 0.5f));
        var source = world.Source("PowerupCoin");

        world.audio.playSoundPitched("PowerupCoin", 1.3f);
        Assert.Equal((1.3f, 0.5f, true), (source.pitch, source.volume, source.isPlaying));

        // Turned down by hand to show the difference: a plain play puts the volume back to the
        // default 0.5 but leaves the pitch at 1.3.
        source.volume = 0.1f;
        world.audio.playSound("PowerupCoin", false);
        Assert.Equal((1.3f, 0.5f), (source.pitch, source.volume));
    }

    [Fact]
    public void Pause_keeps_the_position_and_holds_the_sound()
    {
        var world = Hub(new TestSound(SoundGroup.Music, "MusicKungfu"));
        var source = world.Source("MusicKungfu");
        world.audio.playSound("MusicKungfu", false);
        source.time = 0.5f;

        world.audio.pauseSound("MusicKungfu");

        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, world.audio.getAudoClip("MusicKungfu")!.lastPos);
        // Resumed on the source itself, which shows that the sound was held at 0.5 and not stopped
        // and rewound.
        source.UnPause();
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 3);
    }

    [Fact]
    public void Delayed_play_waits_its_game_time()
    {
        var world = Hub(new TestSound(SoundGroup.Interface, "UIError"));
        var source = world.Source("UIError");

        world.audio.playSoundDelayed("UIError", false, 0.5f);
        // The two checks, at 0.45 s and 0.55 s, lie about three frames on either side of the
        // half-second delay.
        EngineHost.RunSeconds(0.45f, Frame);
        Assert.False(source.isPlaying);
        EngineHost.RunSeconds(0.1f, Frame);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Stop_all_stops_every_group()
    {
        // One sound for each enum value, with a name of its own. A group added to SoundGroup joins
        // this test by itself, but TestHub has to hand its root to the controller or the sound is
        // not found.
        var sounds = Enum.GetValues<SoundGroup>().Select(g => new TestSound(g, "S" + g)).ToArray();
        var world = Hub(sounds);
        foreach (var s in sounds) world.audio.playSound(s.Name, false);

        world.audio.stopAllSounds();

        foreach (var s in sounds) Assert.False(world.Source(s.Name).isPlaying, s.Name);
    }

    // --- screens ---------------------------------------------------------------------------------

    private static TestSound[] ScreenSounds() => new[]
    {
        new TestSound(SoundGroup.Ambience, "AmbianceJungle"),
        new TestSound(SoundGroup.Music, "MusicStart"),
        new TestSound(SoundGroup.Music, "MusicPause"),
        new TestSound(SoundGroup.Music, "MusicGameLoop"),
        new TestSound(SoundGroup.Music, "MusicStumple"),
        new TestSound(SoundGroup.Villain, "VillainStumple"),
        new TestSound(SoundGroup.Music, "MusicKungfu"),
    };

    [Fact]
    public void Pause_music_replaces_the_game_and_chase_music_and_only_the_game_music_returns()
    {
        var world = Hub(ScreenSounds());
        world.audio.playSound("MusicGameLoop", false);
        world.audio.playSound("MusicStumple", false);
        world.audio.playSound("VillainStumple", false);

        world.audio.handlePause(true);
        Assert.False(world.Source("MusicGameLoop").isPlaying);
        Assert.False(world.Source("MusicStumple").isPlaying);
        Assert.False(world.Source("VillainStumple").isPlaying);
        Assert.True(world.Source("MusicPause").isPlaying);
        // Stopping the silent combat music reports nothing: the name exists.
        Assert.Empty(InfoLines);

        world.audio.handlePause(false);
        // Longer than the half-second fade, so the pause music has had time to fade out and the
        // game music to reach its full volume of 1.
        EngineHost.RunSeconds(0.6f, Frame);
        Assert.False(world.Source("MusicPause").isPlaying);
        Assert.True(world.Source("MusicGameLoop").isPlaying);
        Assert.Equal(1f, world.Source("MusicGameLoop").volume);
        Assert.False(world.Source("MusicStumple").isPlaying);
        Assert.False(world.Source("VillainStumple").isPlaying);
    }

    /// <summary>
    /// The hub's state name picks the music: the opening scene has MusicStart and the pause has
    /// MusicPause. During a run, or with no state at all, the ambience alone is switched.
    /// </summary>
    [Theory]
    [InlineData("OnOpeningScene", "MusicStart")]
    [InlineData("onPauseGame", "MusicPause")]
    [InlineData("OnGameRunning", null)]
    [InlineData(null, null)]
    public void Mute_switches_the_ambience_and_the_current_screens_music(string? state, string? screenMusic)
    {
        var world = Hub(ScreenSounds());
        world.hub.currentGameState = state;

        world.audio.muteGame(false);
        EngineHost.RunSeconds(0.6f, Frame);
        Assert.True(world.Source("AmbianceJungle").isPlaying);
        // In the rows without screen music neither name equals null, so both sources are expected
        // to be silent.
        foreach (var name in new[] { "MusicStart", "MusicPause" })
            Assert.Equal(name == screenMusic, world.Source(name).isPlaying);

        world.audio.muteGame(true);
        Assert.True(world.Source("AmbianceJungle").isPlaying);   // fading out
        EngineHost.RunSeconds(0.6f, Frame);
        Assert.False(world.Source("AmbianceJungle").isPlaying);
        Assert.False(world.Source("MusicStart").isPlaying);
        Assert.False(world.Source("MusicPause").isPlaying);
    }

    [Fact]
    public void Unmuting_plays_nothing_while_the_stored_switch_is_off()
    {
        var world = Hub(ScreenSounds());
        world.hub.currentGameState = "OnOpeningScene";
        KeyValueStore.SetInt("audio", 0);
        // No frames are needed before the checks: even a fading play starts its source within the
        // call, so a play let through would show at once.
        world.audio.muteGame(false);
        Assert.False(world.Source("AmbianceJungle").isPlaying);
        Assert.False(world.Source("MusicStart").isPlaying);
    }

    [Fact]
    public void Random_cry_is_one_of_the_first_three_and_never_the_fourth()
    {
        var world = Hub(
            new TestSound(SoundGroup.Player, "PlayerOuch1"),
            new TestSound(SoundGroup.Player, "PlayerOuch2"),
            new TestSound(SoundGroup.Player, "PlayerOuch3"),
            new TestSound(SoundGroup.Player, "PlayerOuch4"));
        var heard = new HashSet<string>();
        // If the three cries are equally likely, 60 draws miss one of them with a chance below one
        // in ten billion, so the test does not fail by bad luck.
        for (int i = 0; i < 60; i++)
        {
            world.audio.playRandomOuch();
            for (int k = 1; k <= 4; k++)
            {
                var s = world.Source("PlayerOuch" + k);
                if (s.isPlaying) heard.Add(s.clip!.name);
                // Silenced after each look, so that the next round hears its own cry and not an
                // earlier one.
                s.Stop();
            }
        }
        Assert.Equal(new[] { "PlayerOuch1", "PlayerOuch2", "PlayerOuch3" }, heard.OrderBy(n => n));
    }

    // --- footsteps -------------------------------------------------------------------------------

    [Fact]
    public void Footsteps_follow_the_runner_controller_and_fall_silent_while_jumping()
    {
        var world = Hub(new TestSound(SoundGroup.Player, "PlayerFootSteps", 0.7f));
        var steps = world.Source("PlayerFootSteps");
        const float step = 0.02f;   // one physics step a frame

        world.controller.enabled = true;
        EngineHost.Step(step);
        Assert.True(world.audio.footStepsTrig);
        Assert.True(steps.isPlaying);
        Assert.Equal(0.7f, steps.volume);

        // A jump takes the volume to 0 and leaves the source running, so landing brings back the
        // 0.7 without a new start. Switching the runner controller off, further down, does stop
        // the source.
        world.controller.isJumping = true;
        EngineHost.Step(step);
        Assert.Equal(0f, steps.volume);
        Assert.True(steps.isPlaying);

        world.controller.isJumping = false;
        EngineHost.Step(step);
        Assert.Equal(0.7f, steps.volume);

        world.controller.enabled = false;
        EngineHost.Step(step);
        Assert.False(world.audio.footStepsTrig);
        Assert.False(steps.isPlaying);

        // A second start shows that the stop left the footsteps ready to begin again.
        world.controller.enabled = true;
        EngineHost.Step(step);
        Assert.True(steps.isPlaying);
    }

    [Fact]
    public void Without_a_footsteps_sound_starting_and_stopping_report_the_name()
    {
        var world = Hub();
        world.controller.enabled = true;
        EngineHost.Step(0.02f);
        world.controller.enabled = false;
        EngineHost.Step(0.02f);
        // One line for the start and one for the stop. Hub switches the runner controller off
        // before its own first frame, so nothing is reported earlier.
        Assert.Equal(new[] { "Audio clip not found:PlayerFootSteps", "Audio clip not found:PlayerFootSteps" }, InfoLines);
    }

    // --- finished-playing listener ---------------------------------------------------------------

    [Fact]
    public void Play_listener_reports_once_when_its_source_stops_and_again_after_being_rearmed()
    {
        var source = new SceneObject("jingle").AddComponent<AudioSource>();
        source.clip = TestHub.Clip("MusicScore", 0.05f);
        source.Play();
        var listener = source.sceneObject.AddComponent<AudioPlayListener>();
        listener.audioSource = source;
        int reports = 0;
        listener.onAudioPlayingFinished!.AddListener(() => reports++);

        // Without rendering, the source does not move towards its end, so these frames show the
        // listener waiting while the sound still plays.
        EngineHost.RunFrames(3, Frame);
        Assert.Equal(0, reports);
        Assert.True(listener.enabled);

        // Rendering the mixer plays the short clip to its end.
        var buffer = new float[AudioMixer.OutputChannels * 4096];
        // The clip lasts 0.05 s. At an output rate of 48 kHz, for example, 4096 frames are about
        // 85 ms, enough to pass its end.
        AudioMixer.Shared.Render(buffer, 4096);
        Assert.False(source.isPlaying);
        EngineHost.RunFrames(3, Frame);
        Assert.Equal(1, reports);
        Assert.False(listener.enabled);

        // The listener switches itself off after a report, and enabling it arms it again. The
        // source is still silent, so it reports once more although nothing was played in between.
        listener.enabled = true;
        EngineHost.RunFrames(2, Frame);
        Assert.Equal(2, reports);
    }
}
