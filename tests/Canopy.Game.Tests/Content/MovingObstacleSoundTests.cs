/*
 * Checks the running sounds of moving obstacles in three stages: the source on each template, the
 * samples in the shared clips, and what comes out of the mixer once an obstacle is placed. The
 * template tests build a template and read the AudioSource on its "movingMesh" child through
 * SourceOf. The clip tests work on raw samples, with Rms for loudness and WrapsSmoothly for the
 * loop point. The track tests step a world or the main scene and compare each source's state with
 * the mixer's output or registrations. Engine, mixer and obstacle list are shared static state, so
 * the constructor and Dispose reset the engine and the list around each case.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Track;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Content;

/// <summary>The charging animals' and bale trails' running sounds: their clips, their templates, and what is heard on the track.</summary>
public sealed class MovingObstacleSoundTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The obstacle
    /// list is static and would otherwise carry obstacles over from an earlier case into the pause
    /// calls and counts of this one.
    /// </summary>
    public MovingObstacleSoundTests()
    {
        EngineHost.Reset();
        MovingObstacle.activeMovingObstacles.Clear();
    }

    public void Dispose()
    {
        MovingObstacle.activeMovingObstacles.Clear();
        EngineHost.Reset();
    }

    private static SceneObject Template(ObjectType type)
        => TrackObjectTemplates.BuildOne(TrackObjectCatalog.Get(type), EnemyTemplates.HitEffect());

    /// <summary>
    /// Null when the object has no "movingMesh" child or that child has no source. The template
    /// tests turn that null into a failed assertion; the others use the result directly and rely on
    /// it being there.
    /// </summary>
    private static AudioSource? SourceOf(SceneObject obstacle) => obstacle.transform.Find("movingMesh")?.GetComponent<AudioSource>();

    /// <summary>
    /// Root mean square: 0.3 and -0.4 give 0.25 / 2 = 0.125, whose root is about 0.354. An empty
    /// span gives 0 rather than the NaN of 0 / 0.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        // Summed in double, since a second or more of small squares would lose precision in a
        // float total.
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return x.Length == 0 ? 0f : MathF.Sqrt((float)(sum / x.Length));
    }

    // --- the templates ----------------------------------------------------------------------------

    [Theory]
    [InlineData(ObjectType.MovingElephant, "RunningElephant")]
    [InlineData(ObjectType.MovingGazelle, "RunningGazelle")]
    [InlineData(ObjectType.MovingGireffe, "RunningGiraffe")]
    [InlineData(ObjectType.MovingHippo, "RunningHippo")]
    [InlineData(ObjectType.MovingLion, "RunningLion")]
    [InlineData(ObjectType.MovingRhino, "RunningRhino")]
    [InlineData(ObjectType.MovingTiger, "RunningTiger")]
    [InlineData(ObjectType.MovingZebra, "RunningZebra")]
    [InlineData(ObjectType.TrailYellow3, "RunningBales")]
    [InlineData(ObjectType.TrailGreen3, "RunningBales")]
    [InlineData(ObjectType.TrailGray3, "RunningBales")]
    [InlineData(ObjectType.TrailYellow5, "RunningBales")]
    [InlineData(ObjectType.TrailGreen5, "RunningBales")]
    [InlineData(ObjectType.TrailGray5, "RunningBales")]
    public void A_moving_obstacles_mesh_carries_a_silent_looping_source_with_its_kinds_running_sound(ObjectType type, string sound)
    {
        var source = SourceOf(Template(type));
        Assert.NotNull(source);
        Assert.True(source!.loop);
        // The source must wait for its obstacle to be started: neither set to play on waking nor
        // already playing on the template.
        Assert.False(source.playOnAwake);
        Assert.False(source.isPlaying);
        var clip = source.clip!;
        Assert.Equal(sound, clip.name);
        // The shared clip, not a copy of its samples per template.
        Assert.Same(RunningSounds.Clips[sound], clip);
        // Guards against a clip that exists under the right name but holds next to nothing; the
        // checks above would pass for it.
        Assert.True(Rms(clip.samples) > 0.02f, $"{sound} is all but silent");
    }

    [Fact]
    public void Every_template_with_a_moving_obstacle_has_a_running_sound()
    {
        // Counted so that the loop cannot pass by finding no moving obstacle at all.
        int moving = 0;
        foreach (var template in TrackObjectTemplates.Build())
        {
            if (template.GetComponent<MovingObstacle>() == null) continue;
            moving++;
            Assert.True(SourceOf(template)?.clip != null, $"{template.name} runs silent");
        }
        Assert.True(moving > 0);
    }

    // --- the clips --------------------------------------------------------------------------------

    /// <summary>
    /// Whether the signal runs on across the wrap from its last sample to its first as it does on
    /// either side: neither its value (a step) nor its slope (a kink, a tone's phase turned over)
    /// changes there by more than it does among its neighbours. Both are heard as a click.
    /// </summary>
    private static bool WrapsSmoothly(float[] s, int channels, out string why)
    {
        // Samples are interleaved, so n counts frames and each channel is judged alone. In At, k =
        // 0 is the last frame, k = 1 the first, and negative k runs back from the end. The doubled
        // remainder is there because % keeps the sign of a negative index.
        int n = s.Length / channels;
        for (int c = 0; c < channels; c++)
        {
            // The sample k places after the last, read around the loop.
            float At(int k) => s[(((n - 1 + k) % n + n) % n) * channels + c];
            // Step is the change arriving at place k; Bend is the change of that change, centred
            // on k.
            float Step(int k) => At(k) - At(k - 1);
            float Bend(int k) => At(k + 1) - 2f * At(k) + At(k - 1);

            // Step(1) is first sample minus last, the one step across the wrap. Two bends reach
            // across it, the one centred on the last sample and the one centred on the first, so
            // the larger counts.
            float wrapStep = MathF.Abs(Step(1)), wrapBend = MathF.Max(MathF.Abs(Bend(0)), MathF.Abs(Bend(1)));
            float steps = 0f, bends = 0f;
            // Takes the largest step and bend over 32 places on each side. Starting at 3 keeps the
            // wrap out of its own yardstick: Bend(3) uses places 2 to 4 and Bend(-2) places -3 to
            // -1, all on one side.
            for (int k = 3; k <= 34; k++)
            {
                steps = MathF.Max(steps, MathF.Max(MathF.Abs(Step(k)), MathF.Abs(Step(1 - k))));
                bends = MathF.Max(bends, MathF.Max(MathF.Abs(Bend(k)), MathF.Abs(Bend(1 - k))));
            }
            // Twice the neighbours' largest is allowed. The added 1e-4 keeps a nearly flat
            // stretch, where that largest is close to zero, from failing on a tiny difference.
            if (wrapStep > 2f * steps + 1e-4f || wrapBend > 2f * bends + 1e-4f)
            {
                why = $"channel {c} steps {wrapStep} and bends {wrapBend} at the wrap, at most {steps} and {bends} around it";
                return false;
            }
        }
        why = "";
        return true;
    }

    [Fact]
    public void Every_running_loop_wraps_without_a_click()
    {
        foreach (var clip in RunningSounds.Clips.Values)
            Assert.True(WrapsSmoothly(clip.samples, clip.channels, out var why), $"{clip.name}: {why}");
    }

    [Theory]
    [InlineData(3f, true)]      // whole cycles run on
    [InlineData(2.25f, false)]  // cut at a peak: it jumps back to zero
    [InlineData(2.5f, false)]   // cut at a zero going down, restarting going up: a kink
    public void The_wrap_check_tells_a_tone_cut_between_cycles_from_one_cut_inside(float cycles, bool smooth)
    {
        var tone = new float[441];
        // Dividing by the length puts the next sample exactly at the end of the given cycles. At
        // 2.25 cycles the last sample is near 1 and the first is 0, a step of about 1 against
        // neighbours near 0.03. At 2.5 the wrap step is an ordinary 0.036, but the bend there is
        // about 0.07 against roughly 0.001, so the bend test alone catches it.
        for (int i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(MathF.Tau * cycles * i / tone.Length);
        Assert.Equal(smooth, WrapsSmoothly(tone, 1, out _));
    }

    [Theory]
    [InlineData(ObjectType.MovingElephant)]
    [InlineData(ObjectType.MovingGazelle)]
    [InlineData(ObjectType.MovingGireffe)]
    [InlineData(ObjectType.MovingHippo)]
    [InlineData(ObjectType.MovingLion)]
    [InlineData(ObjectType.MovingRhino)]
    [InlineData(ObjectType.MovingTiger)]
    [InlineData(ObjectType.MovingZebra)]
    public void An_animals_loop_is_short_and_holds_whole_strides_of_its_run(ObjectType type)
    {
        var template = Template(type);
        var clip = SourceOf(template)!.clip!;
        // The stride is the length of the "Run" state in the animator of this same template, so a
        // change to the animation's length shows up here as a mismatch with the sound.
        float stride = template.transform.Find("movingMesh/obstacle")!.GetComponent<Animator>()!
            .runtimeAnimatorController!.GetState("Run")!.length;
        Assert.InRange(clip.length, 1f, 4f);
        // The distance from the nearest whole number, times the stride in seconds and the rate, is
        // the error in samples. A 2 s clip with a 0.5 s stride holds 4 strides and has an error of
        // 0.
        float strides = clip.length / stride;
        // Within a sample of a whole number: the feet heard keep the pace of the legs seen.
        Assert.True(MathF.Abs(strides - MathF.Round(strides)) * stride * clip.frequency <= 1f, $"{clip.name} holds {strides} strides");
    }

    [Fact]
    public void The_bales_loop_is_short_and_holds_whole_turns()
    {
        var clip = RunningSounds.Clips[RunningSounds.Bales];
        Assert.InRange(clip.length, 1f, 4f);
        // Same measure as for the animals, with BaleSounds.Turn as the seconds of one turn.
        float turns = clip.length / BaleSounds.Turn;
        Assert.True(MathF.Abs(turns - MathF.Round(turns)) * BaleSounds.Turn * clip.frequency <= 1f, $"{turns} turns");
    }

    [Fact]
    public void Running_sounds_come_out_the_same_on_every_build_at_the_rate_asked()
    {
        var first = RunningSounds.Create(22050);
        var second = RunningSounds.Create(22050);
        // Both name lists are sorted, so only the set of names matters, not the order of the
        // dictionary.
        Assert.Equal(RunningSounds.Definitions.Select(d => d.name).Order(), first.Keys.Order());
        foreach (var (name, clip) in first)
        {
            Assert.Equal(22050, clip.frequency);
            // Compared sample by sample: any unseeded randomness in the making of a clip would
            // fail here.
            Assert.Equal(clip.samples, second[name].samples);
            // The length in seconds is compared with the shared clip's to three decimals, so the
            // rate asked for must not change how long a loop lasts.
            Assert.Equal(RunningSounds.Clips[name].length, clip.length, 3);
        }
    }

    [Fact]
    public void Each_clip_peaks_at_its_level_and_the_elephant_is_the_loudest()
    {
        foreach (var d in RunningSounds.Definitions)
        {
            var clip = RunningSounds.Clips[d.name];
            Assert.Equal(d.level, clip.samples.Max(MathF.Abs), 3);
            // Full volume at the meeting point must stay clear of the mixer's limiter on its own.
            Assert.InRange(d.level, 0.3f, 0.8f);
        }
        // Compared by RMS, not by peak: the peak is already pinned to each definition's level
        // above, while RMS tells how much sound is sustained under it.
        float elephant = Rms(RunningSounds.Clips["RunningElephant"].samples);
        foreach (var clip in RunningSounds.Clips.Values.Where(c => c.name != "RunningElephant"))
            Assert.True(Rms(clip.samples) < elephant, $"{clip.name} is louder than the elephant");
    }

    // --- on the track -----------------------------------------------------------------------------

    /// <summary>Renders a second of the shared mixer, the way the host plays it, and measures it.</summary>
    private static float HeardRms()
    {
        // One second of interleaved output, so the length is rate times channels.
        var output = new float[AudioMixer.DefaultOutputRate * AudioMixer.OutputChannels];
        AudioMixer.Shared.Render(output, AudioMixer.DefaultOutputRate);
        return Rms(output);
    }

    [Theory]
    [InlineData(ObjectType.MovingElephant, ObjectGroup.MovingObstaclesSingle)]
    [InlineData(ObjectType.TrailGray5, ObjectGroup.MovingObstaclesTrail5)]
    public void A_placed_obstacle_is_heard_swelling_as_the_runner_nears_and_pausing_silences_it(ObjectType type, ObjectGroup group)
    {
        using var world = new TrackWorld();
        world.player.AddComponent<CharacterMover>();
        var g = world.generator;
        var segment = TrackWorld.Segment("start", 400f);
        TrackWorld.Placeholder(segment, "charge", type, group, new Vector3(0f, 0f, 300f)).sceneObject.AddComponent<MovingObstacle>();
        g.startTracks.Add(segment);
        g.tracks.Add(TrackWorld.Segment("next", 500f));
        var template = Template(type);
        g.trackObjects.Add(template);
        // The segments, the placeholder and the template must all be in the generator before this,
        // since starting is what lays the track and fills the placeholder.
        world.Start();
        world.PhysicsStep();

        var placed = Assert.Single(TrackWorld.Placed(g.startTrackPool[0]));
        var source = SourceOf(placed)!;
        Assert.Same(SourceOf(template)!.clip, source.clip);
        // The source is already playing and registered here, so the zero measured next comes from
        // its volume and not from a stopped voice.
        Assert.True(source.isPlaying);
        Assert.True(AudioMixer.Shared.IsRegistered(source.voice));

        // Far off it is silent; closing in (at any speed the placement draws), each step is louder than the last.
        Assert.Equal(0f, HeardRms());
        float volume = source.volume, heard = 0f;
        // The placeholder stands at z 300, so these stops are 45, 30, 15 and 2 units short of it.
        // Volume is compared at each stop, the rendered sound after the last.
        foreach (float z in new[] { 255f, 270f, 285f, 298f })
        {
            world.RunnerZ = z;
            EngineHost.Step();
            Assert.True(source.volume > volume, $"at {z} the volume is {source.volume}, {volume} before");
            volume = source.volume;
            heard = HeardRms();
        }
        Assert.True(heard > 0.02f, $"near the runner only {heard} is heard");

        // Pausing must leave exact silence, and resuming must bring the sound back without the
        // obstacle being placed again.
        MovingObstacle.handlePauseAll(true);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, HeardRms());

        MovingObstacle.handlePauseAll(false);
        Assert.True(source.isPlaying);
        Assert.True(HeardRms() > 0.02f);
        Assert.Empty(world.log.Errors);
    }

    [Fact]
    public void In_the_main_scene_every_pooled_copy_shares_its_templates_clip_and_waits_silent()
    {
        using var log = new LogCapture();
        GameContent.Register();
        SceneManager.LoadScene(BootScene.Name);
        // Waits for the game state as well as the scene, because the pool is read straight
        // afterwards; gives up after 20.
        Assert.True(EngineHost.RunUntil(() => SceneManager.activeScene.name == MainScene.Name && GameGlobals.Instance?.currentGameState != null, 20f));

        var g = SceneObject.Find("GameController")!.GetComponent<TrackGenerator>()!;
        var voices = new HashSet<AudioVoice>();
        int copies = 0;
        foreach (var copy in g.trackObjectPool)
        {
            var obstacle = copy.GetComponent<MovingObstacle>();
            if (obstacle == null) continue;
            copies++;
            var type = copy.GetComponent<TrackObject>()!.objectType;
            var source = SourceOf(copy)!;
            Assert.Same(RunningSounds.For(type), source.clip);
            Assert.Same(source, obstacle.audioSrc);
            Assert.False(source.isPlaying);
            // Every copy plays through a voice of its own, out of the mix until it is placed.
            Assert.True(voices.Add(source.voice));
            Assert.False(AudioMixer.Shared.IsRegistered(source.voice));
        }
        Assert.True(copies > 0);
        Assert.Empty(log.Errors.Select(e => e.Message));
    }
}
