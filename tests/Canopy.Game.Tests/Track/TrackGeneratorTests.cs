/*
 * Exercises the track generator through a small world that each test builds, fills with segment
 * templates and then starts. Starting turns the templates into parked copies. After that a test
 * either steps physics, so that a whole generator pass lays and clears segments around the
 * runner's z, or calls the choosing, clearing and injecting methods directly. The helpers replace
 * the shared world field, so a generator obtained earlier belongs to a disposed world once a
 * helper runs again. Positions are compared exactly, which works because the segment lengths are
 * whole numbers.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Game.TrackObject;
using static Canopy.Game.Tests.Track.TrackWorld;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the world field
/// is never shared between two cases.
/// </summary>
public sealed class TrackGeneratorTests : IDisposable
{
    /// <summary>
    /// Set from the start so that Dispose and the helpers, which dispose the current world before
    /// replacing it, have one to dispose even when a test fails early.
    /// </summary>
    private TrackWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds and starts a world with a tutorial segment of 150, two start segments of 120 and a
    /// number of regular ones. A tutorial value of 0 means the tutorial is still open, 1 that it is
    /// completed. The expected positions in the tests are sums of these lengths, so changing one
    /// here breaks them.
    /// </summary>
    private TrackGenerator Generator(int tutorial, int regulars = 3, float regularLength = 100f)
    {
        // The old world goes before the new one is made, since the field can hold only one and
        // Dispose would not reach the other.
        _world.Dispose();
        _world = new TrackWorld(tutorial);
        var g = _world.generator;
        g.tutorialTrack = Segment("tutorial", 150f);
        g.startTracks.Add(Segment("startA", 120f));
        g.startTracks.Add(Segment("startB", 120f));
        for (int i = 0; i < regulars; i++) g.tracks.Add(Segment("regular" + i, regularLength));
        g.fixTrack = Segment("fallback", 80f);
        // Templates must be in place by now: starting makes the pool copies from them, and a
        // template added to the lists later gets none.
        return _world.Start();
    }

    private static List<string> Laid(TrackGenerator g)
    {
        // Segments on the track, in z order, with their z.
        var laid = new List<(float z, string id)>();
        foreach (var t in g.getActiveTracks()) laid.Add((t.transform.position.Z, TrackOf(t).ID));
        // Sorted here so that the tests do not depend on the order in which the generator lists
        // its active segments.
        laid.Sort((a, b) => a.z.CompareTo(b.z));
        return laid.ConvertAll(x => $"{x.id}@{x.z}");
    }

    /// <summary>
    /// The second value follows from the first: a stored 0 leaves the tutorial open and needs a
    /// copy, a stored 1 needs none.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Setup_makes_one_parked_copy_per_template_and_the_tutorial_copy_only_while_the_tutorial_is_open(int tutorial, bool tutorialCopy)
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial);
        var g = _world.generator;
        var start = Segment("start", 100f);
        Placeholder(start, "spot", ObjectType.BaleYellow1);
        g.startTracks.Add(start);
        // An empty slot in the template list must neither stop the setup nor leave a hole in the
        // pool; the count of one further down proves both.
        g.tracks.Add(null);
        g.tracks.Add(Segment("regular", 100f));
        g.tutorialTrack = Segment("tutorial", 100f);
        _world.Start();
        _world.PhysicsStep();   // previews are destroyed at the end of the frame

        Assert.Equal(tutorialCopy, g.tutorialTrackInstance.IsAlive());
        Assert.Single(g.startTrackPool);
        Assert.Single(g.trackPool);   // the empty entry is skipped
        // Gathers the copies of the different pools so that parent and name are checked alike,
        // whichever list a copy came from.
        var copies = new List<SceneObject>(g.startTrackPool) { g.trackPool[0] };
        if (tutorialCopy) copies.Add(g.tutorialTrackInstance!);
        foreach (var copy in copies)
        {
            Assert.Same(_world.tracksRoot.transform, copy.transform.parent);
            Assert.Equal(TrackOf(copy).ID + "(Clone)", copy.name);
        }
        // The placeholder stays, its editor preview is gone.
        var spot = NodeOf(g.startTrackPool[0]).Find("spot")!;
        // The preview hangs below the placeholder as a child, so a count of zero shows it is gone
        // while finding the spot shows that the placeholder survived.
        Assert.Equal(0, spot.childCount);
        Assert.Equal("start", TrackOf(g.startTrackPool[0]).ID);
    }

    [Fact]
    public void Parked_segments_wait_inactive_at_the_parking_position()
    {
        // No physics step follows, so no pass has run and the pool is seen just as the start left
        // it.
        var g = Generator(tutorial: 1);
        foreach (var copy in g.trackPool)
        {
            Assert.False(copy.activeSelf);
            Assert.False(TrackOf(copy).positioned);
            Assert.Equal(Parking, copy.transform.position);
        }
    }

    [Fact]
    public void Tutorial_not_completed_lays_the_tutorial_first_then_one_start_segment_then_regulars()
    {
        var g = Generator(tutorial: 0);
        _world.PhysicsStep();

        var laid = Laid(g);
        Assert.Equal("tutorial@0", laid[0]);
        // The tutorial covers 0 to 150, so the start segment begins at 150 and ends at 150 + 120 =
        // 270. That is short of 300, so one regular segment follows at 270.
        Assert.Matches("^start[AB]@150$", laid[1]);
        Assert.Matches("^regular\\d@270$", laid[2]);
        Assert.Equal(370f, g.trackCurrentZ);   // 150 + 120 + 100 reaches past 300
        Assert.Equal(3, laid.Count);
    }

    [Fact]
    public void Tutorial_completed_opens_with_a_start_segment_at_zero()
    {
        var g = Generator(tutorial: 1);
        _world.PhysicsStep();

        var laid = Laid(g);
        Assert.Matches("^start[AB]@0$", laid[0]);
        Assert.DoesNotContain(laid, s => s.StartsWith("tutorial", StringComparison.Ordinal));
        // Skips the first entry, already checked as the start segment, and shows that the second
        // start segment is not laid although it is free.
        Assert.All(laid.GetRange(1, laid.Count - 1), s => Assert.StartsWith("regular", s));
    }

    [Fact]
    public void Laying_keeps_the_track_whole_and_render_distance_ahead_of_the_runner()
    {
        // Six regulars leave enough free segments for the whole run, as those behind the runner
        // come back to the pool only after a while.
        var g = Generator(tutorial: 1, regulars: 6);
        for (float z = 0f; z <= 400f; z += 25f)
        {
            _world.RunnerZ = z;
            _world.PhysicsStep();
            // Checked after each step, not just at the end, because a gap in the middle of the run
            // would be closed again by later passes.
            Assert.True(g.trackCurrentZ >= z + g.trackRenderDistance);

            // Sorting works on a new list, so the one the generator returned keeps its order.
            var segments = new List<SceneObject>(g.getActiveTracks());
            segments.Sort((a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
            for (int i = 1; i < segments.Count; i++)
            {
                var previous = segments[i - 1];
                // Each segment must begin where the one before it ends. Exact equality holds
                // because sums of whole lengths of this size have no rounding in a float.
                Assert.Equal(previous.transform.position.Z + TrackOf(previous).zSize, segments[i].transform.position.Z);
                Assert.Equal(0f, segments[i].transform.position.X);
            }
            // The last laid segment ends exactly at the generator's next start.
            var last = segments[^1];
            Assert.Equal(g.trackCurrentZ, last.transform.position.Z + TrackOf(last).zSize);
        }
    }

    [Fact]
    public void The_pass_runs_outside_a_run_too()
    {
        var g = Generator(tutorial: 1);
        // Zero before the first step proves that starting the world lays nothing by itself; the
        // pass in the physics step does it.
        Assert.Equal(0f, g.trackCurrentZ);
        _world.PhysicsStep();
        Assert.True(g.trackCurrentZ >= 300f);
    }

    // --- choice --------------------------------------------------------------------------------

    private TrackGenerator ChoiceGenerator(params SceneObject[] regulars)
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        g.tracks.AddRange(regulars);
        g.fixTrack = Segment("fallback", 80f);
        _world.Start();
        // With no start segments in this world, the generator is told that one is already placed,
        // so that choosing goes straight to the regular pool.
        g.startTrackPlaced = true;
        return g;
    }

    /// <summary>Ids of every segment that getRandomTrack can return at this distance, over many draws.</summary>
    private static HashSet<string> Choices(TrackGenerator g, int draws = 60)
    {
        var ids = new HashSet<string>();
        for (int i = 0; i < draws; i++)
        {
            var s = g.getRandomTrack()!;
            ids.Add(TrackOf(s).ID);
            TrackOf(s).positioned = false;   // put it back so the pool is the same for every draw
        }
        return ids;
    }

    [Theory]
    [InlineData(100f, true)]     // window start: included
    [InlineData(150f, true)]
    [InlineData(200f, false)]    // window end: excluded
    [InlineData(99.9f, false)]
    public void A_windowed_segment_is_chosen_only_from_its_start_up_to_its_end(float runnerZ, bool chosen)
    {
        var g = ChoiceGenerator(Segment("windowed", 100f, from: 100f, to: 200f));
        // Windows are tested where the runner stands at the latest when the segment is due.
        g.trackCurrentZ = runnerZ + g.trackRenderDistance;
        var s = g.getRandomTrack()!;
        Assert.Equal(chosen ? "windowed" : "fallback", TrackOf(s).ID);
    }

    [Fact]
    public void A_runner_behind_the_start_tests_windows_with_distance_zero()
    {
        // The track end is still 0, so taking off the render distance gives a negative value. Only
        // when that is raised to 0 does it fall into the window from 0 to 10.
        var g = ChoiceGenerator(Segment("windowed", 100f, from: 0f, to: 10f));
        _world.RunnerZ = -500f;
        Assert.Equal("windowed", TrackOf(g.getRandomTrack()!).ID);
    }

    [Fact]
    public void A_maximum_segment_counts_only_before_the_first_windowed_candidate_in_pool_order()
    {
        // Each world's choices must be drawn before the next one is built, as the helper disposes
        // the world this generator lives in.
        var before = ChoiceGenerator(Segment("max", 100f, maximum: true), Segment("windowed", 100f));
        Assert.Equal(new HashSet<string> { "max", "windowed" }, Choices(before));

        var after = ChoiceGenerator(Segment("windowed", 100f), Segment("max", 100f, maximum: true));
        Assert.Equal(new HashSet<string> { "windowed" }, Choices(after));

        // With no windowed segment at this distance, a maximum segment anywhere in the pool stands in.
        var alone = ChoiceGenerator(Segment("closed", 100f, from: 500f, to: 600f), Segment("max", 100f, maximum: true));
        Assert.Equal(new HashSet<string> { "max" }, Choices(alone));
    }

    [Fact]
    public void An_everywhere_segment_ignores_its_window_and_is_never_counted_as_windowed()
    {
        // The window lies far ahead, so an ordinary segment would be closed here. The maximum
        // segment comes second in the pool and is still drawn, which shows that the everywhere
        // segment before it did not count as a windowed candidate.
        var g = ChoiceGenerator(Segment("everywhere", 100f, from: 500f, to: 600f, everywhere: true),
                                Segment("max", 100f, maximum: true));
        Assert.Equal(new HashSet<string> { "everywhere", "max" }, Choices(g));
    }

    [Fact]
    public void A_segment_passing_two_tests_stands_twice_in_the_draw()
    {
        // The first segment passes as everywhere and as maximum and gets two entries, the second
        // gets one: three entries in all, two of them the first segment's.
        var g = ChoiceGenerator(Segment("double", 100f, everywhere: true, maximum: true), Segment("single", 100f, everywhere: true));
        int doubles = 0;
        const int draws = 3000;
        for (int i = 0; i < draws; i++)
        {
            var s = g.getRandomTrack()!;
            if (TrackOf(s).ID == "double") doubles++;
            TrackOf(s).positioned = false;
        }
        // The expected share is 0.667, and over 3000 draws its standard deviation is about 0.009.
        // The bounds lie some five deviations away on either side, so chance alone hardly ever
        // fails the test.
        Assert.InRange(doubles / (float)draws, 0.62f, 0.71f);   // 2 in 3
    }

    [Fact]
    public void A_segment_on_the_track_is_not_chosen_again_and_with_all_on_the_track_the_fallback_is_laid()
    {
        var g = ChoiceGenerator(Segment("a", 100f), Segment("b", 100f));
        var first = g.getRandomTrack()!;
        // Choosing marks a segment as positioned, so with the first one taken only the other
        // remains for this draw.
        var second = g.getRandomTrack()!;
        Assert.NotEqual(TrackOf(first).ID, TrackOf(second).ID);
        Assert.True(first.activeSelf && TrackOf(first).positioned);

        var fallback = g.getRandomTrack()!;
        Assert.Equal("fallback", TrackOf(fallback).ID);
        // A fallback is not marked as positioned and is not in the regular pool, so it has to be
        // tracked apart from the pooled segments.
        Assert.False(TrackOf(fallback).positioned);
        Assert.Same(_world.tracksRoot.transform, fallback.transform.parent);
        Assert.DoesNotContain(fallback, g.trackPool);
        Assert.NotSame(fallback, g.getRandomTrack());   // a new copy each time
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fallback_copy_gives_its_objects_back_and_goes_once_behind_the_runner_or_at_a_reset(bool byReset)
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        var fallback = Segment("fallback", 80f);
        Placeholder(fallback, "bale", ObjectType.BaleYellow1);
        g.fixTrack = fallback;
        g.trackObjects.Add(ObjectTemplate("bale", ObjectType.BaleYellow1));
        _world.Start();
        g.startTrackPlaced = true;

        // Nothing else may be chosen: the track is laid from fallback copies.
        _world.PhysicsStep();
        // Takes a copy of the list, because the generator changes its own when copies go and new
        // ones are laid.
        var copies = new List<SceneObject>(g.fallbackCopies);
        Assert.NotEmpty(copies);
        var placed = new List<SceneObject>();
        foreach (var c in copies) placed.AddRange(Placed(c));
        Assert.NotEmpty(placed);

        if (byReset) g.Reset();
        else
        {
            // Puts every copy laid so far more than 50 behind. The same pass must then lay new
            // track up to the runner, and may reuse the objects just handed back.
            _world.RunnerZ = 10_000f;
            _world.PhysicsStep();
        }
        EngineHost.Step(0.001f);   // destruction happens at the end of the frame

        foreach (var c in copies) Assert.False(c.IsAlive());
        foreach (var o in placed)
        {
            Assert.True(o.IsAlive());
            // Back in the pool, or taken again by a copy laid since: never left on a destroyed copy.
            if (!o.activeSelf) _world.AssertParked(o);
            else Assert.Contains(o.transform.parent!.parent!.sceneObject, g.fallbackCopies);
        }
    }

    [Fact]
    public void Without_a_fallback_template_nothing_is_laid_and_nothing_breaks()
    {
        var g = ChoiceGenerator(Segment("closed", 100f, from: 500f, to: 600f));
        // Removed after the start, so that the closed window leaves nothing to choose. The pass
        // must then end without moving the track's end.
        g.fixTrack = null;
        Assert.Null(g.getRandomTrack());
        _world.PhysicsStep();
        Assert.Equal(0f, g.trackCurrentZ);
        Assert.Empty(_world.log.Errors);
    }

    [Fact]
    public void A_segment_without_length_stops_the_pass_with_one_error_instead_of_laying_for_ever()
    {
        var g = ChoiceGenerator(Segment("closed", 100f, from: 500f, to: 600f));
        // Laying a segment of length 0 would leave the track's end where it is, so the loop that
        // waits for it to get far enough would never finish.
        g.fixTrack = Segment("flat", 0f);
        _world.PhysicsStep();
        _world.PhysicsStep();
        // Two passes met the flat segment but exactly one error is logged, so the report is not
        // repeated on each pass.
        var error = Assert.Single(_world.log.Errors);
        Assert.Contains("has no length", error.Message);
    }

    // --- clearing ------------------------------------------------------------------------------

    [Theory]
    [InlineData(150f, true)]       // far end exactly 50 behind: stays
    [InlineData(150.01f, false)]   // more than 50: taken off
    public void A_segment_is_taken_off_once_its_far_end_is_more_than_50_behind(float runnerZ, bool stays)
    {
        var g = ChoiceGenerator(Segment("a", 100f));
        var s = g.getRandomTrack()!;
        // The segment now covers 0 to 100, so a runner at 150 is exactly 50 past its end. The
        // comparison is strict, and only 150.01 takes it off.
        s.transform.position = Vector3.Zero;
        _world.RunnerZ = runnerZ;
        g.disposeTrackPoolBehind(g.trackPool);

        Assert.Equal(stays, TrackOf(s).positioned);
        Assert.Equal(stays, s.activeSelf);
        Assert.Equal(stays ? Vector3.Zero : Parking, s.transform.position);
    }

    [Fact]
    public void Clearing_happens_only_in_a_pass_that_lays_a_segment()
    {
        var g = Generator(tutorial: 1, regulars: 6);
        _world.PhysicsStep();   // start 0..120, regulars 120..220 and 220..320
        Assert.Equal(320f, g.trackCurrentZ);
        var first = g.getActiveTracks().Find(t => t.transform.position.Z == 0f)!;

        // With 100 instead of 300, the track's end at 320 is enough until the runner passes 220.
        // This leaves a stretch in which the start segment is already over 50 behind and yet
        // nothing is due.
        g.trackRenderDistance = 100f;
        _world.RunnerZ = 171f;   // the start segment's end is 51 behind, but the track still reaches 271
        _world.PhysicsStep();
        Assert.True(TrackOf(first).positioned);

        _world.RunnerZ = 221f;   // now the track must reach 321: a segment is due, and clearing runs first
        _world.PhysicsStep();
        Assert.False(TrackOf(first).positioned);
        Assert.False(first.activeSelf);
        // One regular segment of 100 was laid on top of 320, which confirms that this pass did lay
        // and so was allowed to clear.
        Assert.Equal(420f, g.trackCurrentZ);
    }

    [Fact]
    public void Clearing_returns_placed_objects_to_the_pool_and_keeps_the_placeholders()
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        var start = Segment("start", 100f);
        Placeholder(start, "bale", ObjectType.BaleYellow1, position: new Vector3(-6f, 0f, 40f));
        Placeholder(start, "coin", ObjectType.PointsSingle, position: new Vector3(6f, 1f, 60f));
        g.startTracks.Add(start);
        for (int i = 0; i < 5; i++) g.tracks.Add(Segment("regular" + i, 100f));
        g.trackObjects.Add(ObjectTemplate("bale", ObjectType.BaleYellow1));
        g.trackObjects.Add(ObjectTemplate("coin", ObjectType.PointsSingle));
        _world.Start();
        _world.PhysicsStep();

        var segment = g.startTrackPool[0];
        // Keeps hold of the objects themselves, since after clearing they can no longer be reached
        // through the segment.
        var placed = Placed(segment);
        Assert.Equal(2, placed.Count);
        Assert.All(placed, o => Assert.True(o.GetComponent<TrackObject>()!.positioned && o.activeInHierarchy));

        // The start segment's end is more than 50 behind where the runner is when a segment is due.
        _world.RunTo(201f);

        Assert.False(TrackOf(segment).positioned);
        Assert.Empty(Placed(segment));
        foreach (var o in placed) _world.AssertParked(o);
        // Placeholders must outlive the clearing, or the segment would come back empty the next
        // time it is laid.
        Assert.NotNull(NodeOf(segment).Find("bale"));
        Assert.NotNull(NodeOf(segment).Find("coin"));
    }

    [Fact]
    public void Reset_in_mid_run_parks_everything_and_lays_again_from_zero()
    {
        var g = Generator(tutorial: 1, regulars: 6);
        for (float z = 0; z < 500f; z += 50f)
        {
            _world.RunnerZ = z;
            _world.PhysicsStep();
        }
        // The last step had the runner at 450, so the track must reach at least 750. This makes
        // sure that the reset meets a track well under way.
        Assert.True(g.trackCurrentZ > 700f);

        g.Reset();
        Assert.Equal(0f, g.trackCurrentZ);
        Assert.Empty(g.getActiveTracks());
        Assert.All(g.trackPool, s => Assert.False(TrackOf(s).positioned));

        _world.RunnerZ = 0f;
        _world.PhysicsStep();
        Assert.Matches("^start[AB]@0$", Laid(g)[0]);
    }

    [Fact]
    public void The_tutorial_segment_is_taken_off_behind_the_runner_and_never_laid_again_once_completed()
    {
        var g = Generator(tutorial: 0, regulars: 6);
        _world.PhysicsStep();
        var tutorial = g.tutorialTrackInstance!;
        Assert.True(tutorial.activeSelf);

        _world.RunTo(301f);   // its end (150) is well behind, and segments were due on the way
        Assert.False(tutorial.activeSelf);

        // The stored value is changed before the reset, so the next track must follow the new
        // state although the tutorial copy still exists from the start.
        KeyValueStore.SetInt("tutorial", 1);
        g.Reset();
        _world.RunnerZ = 0f;
        _world.PhysicsStep();
        Assert.False(tutorial.activeSelf);
        Assert.Matches("^start[AB]@0$", Laid(g)[0]);
    }

    // --- injection and test mode ------------------------------------------------------------------

    [Fact]
    public void An_injected_segment_is_laid_filled_and_pooled_then_destroyed_once_behind()
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        g.tracks.Add(Segment("regular", 1000f));
        var bridge = Segment("bridge", 50f, injected: true);
        TrackOf(bridge).ID = "bridge";
        Placeholder(bridge, "bale", ObjectType.BaleYellow1, position: new Vector3(0f, 0f, 10f));
        g.trackInjections.Add(Segment("other", 50f));
        g.trackInjections.Add(bridge);
        g.trackObjects.Add(ObjectTemplate("bale", ObjectType.BaleYellow1));
        g.startTracks.Add(Segment("start", 100f));
        _world.Start();
        _world.PhysicsStep();

        g.StartRoutine(g.injectTrack("bridge", new Vector3(0f, 0f, 2000f)));
        g.StartRoutine(g.injectTrack("bridge", new Vector3(0f, 0f, 2100f)));
        // No step comes between the calls and this check, so an injection has to be complete when
        // StartRoutine returns. The same id may be injected twice and gives two separate copies.
        Assert.Equal(2, g.injectedTrackPool.Count);
        var first = g.injectedTrackPool[0];
        var second = g.injectedTrackPool[1];
        Assert.Equal(2000f, first.transform.localPosition.Z);
        Assert.True(TrackOf(first).positioned);
        var bale = Assert.Single(Placed(first));
        // The placeholder sits at 10 within the segment, so the object stands at 2000 + 10.
        Assert.Equal(2010f, bale.transform.position.Z);
        Assert.Equal(1100f, g.trackCurrentZ);   // injection does not advance the track

        _world.RunTo(3201f);   // both injected segments end more than 50 behind; new segments were due

        Assert.Empty(g.injectedTrackPool);
        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        _world.AssertParked(bale);
    }

    [Fact]
    public void Injecting_an_unknown_identifier_does_nothing()
    {
        var g = Generator(tutorial: 1);
        // Added after the start on purpose or not, an injection template needs no pooled copy,
        // since copies are made when it is injected.
        g.trackInjections.Add(Segment("bridge", 50f));
        g.StartRoutine(g.injectTrack("Bridge", Vector3.Zero));   // identifiers are case-sensitive
        Assert.Empty(g.injectedTrackPool);
        Assert.Empty(_world.log.Errors);
    }

    [Fact]
    public void Test_mode_alternates_new_copies_of_the_fixed_and_the_tested_segment()
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        g.testMode = true;
        g.fixTrack = Segment("fixed", 100f);
        g.testTrack = Segment("tested", 100f);
        _world.Start();
        _world.PhysicsStep();

        // Three segments of 100 reach exactly 300, which is enough: the pass lays more only while
        // the end falls short.
        Assert.Equal(new[] { "fixed@0", "tested@100", "fixed@200" }, Laid(g));
        Assert.Equal(3, g.trackPool.Count);
        Assert.All(g.trackPool, s => Assert.True(TrackOf(s).positioned));
        // The switch flips with each segment laid, so after three it stands on the tested one as
        // next.
        Assert.True(g.testSwitch);
    }

    /// <summary>
    /// Steady running must work from the pools alone. The world has no fallback template, because
    /// each fallback would be a new copy and so an allocation.
    /// </summary>
    [Fact]
    public void Laying_and_clearing_allocate_nothing_once_every_segment_has_been_used()
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        g.startTracks.Add(Segment("start", 100f));
        for (int i = 0; i < 8; i++)
        {
            var s = Segment("regular" + i, 100f);
            Placeholder(s, "bale", ObjectType.BaleYellow3, ObjectGroup.Bales3, new Vector3(0f, 0f, 50f));
            Placeholder(s, "croc", ObjectType.StaticCroco, position: new Vector3(6f, 0f, 20f));
            g.tracks.Add(s);
        }
        g.trackObjects.Add(ObjectTemplate("bale", ObjectType.BaleYellow3, ObjectGroup.Bales3));
        g.trackObjects.Add(ObjectTemplate("croc", ObjectType.StaticCroco));
        _world.Start();

        float z = 0f;
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                z += 1f;
                _world.RunnerZ = z;
                // Calls the pass directly instead of stepping physics, so that the engine's own
                // allocations stay out of the count.
                g.generatePass();
            }
        }
        Run(3000);   // every segment laid and cleared several times
        float reached = g.trackCurrentZ;
        // The counter covers the current thread only, so work on other threads does not disturb
        // it. It is read after the warm-up, when lists and pools have grown to their working size.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(2000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: 2000 steps must lay about 2000 of track. The slack of
        // 100 is one segment, as the end moves in whole segments.
        Assert.True(g.trackCurrentZ >= reached + 1900f);
        Assert.Equal(0, allocated);
    }
}
