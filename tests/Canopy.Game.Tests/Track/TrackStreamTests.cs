/*
 * Checks that the track generated from a seed depends on that seed alone. The helpers build a
 * world, seed the random source before starting it, walk the runner forward in small steps and
 * record which segments appear at which z. Tests then compare whole recordings: with and without
 * other random draws in between, with and without a tutorial segment in front. Further tests cover
 * a spot whose drawn template has run out and the seeds derived for single runs and for days.
 */
using Canopy.Engine;
using static Canopy.Game.TrackObject;
using static Canopy.Game.Tests.Track.TrackWorld;

namespace Canopy.Game.Tests.Track;

/// <summary>The track draws from a stream of its own: the play's draws, and how the pool stands, never move it.</summary>
public sealed class TrackStreamTests : IDisposable
{
    private TrackWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Segments and what fills them, as laid up to z 3000, with play's draws in between when asked.</summary>
    private List<string> Lay(int seed, bool drawInBetween)
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        // Seeded after the world is built and before it starts, so that nothing drawn while the
        // old world went away can count.
        GameRandom.InitState(seed);
        var g = _world.generator;
        g.startTracks.Add(Segment("start", 100f));
        for (int i = 0; i < 6; i++)
        {
            // Lengths run from 100 to 150 in steps of 10, so a different choice also shifts the z
            // of what follows and cannot go unnoticed. Being open everywhere, the segments are
            // candidates at each distance.
            var s = Segment("regular" + i, 100f + 10f * i, everywhere: true);
            Placeholder(s, "enemy", ObjectType.None, ObjectGroup.Bales1, position: new System.Numerics.Vector3(0f, 0f, 20f));
            Placeholder(s, "pickable", ObjectType.None, ObjectGroup.Pickables, position: new System.Numerics.Vector3(0f, 0f, 40f));
            g.tracks.Add(s);
        }
        g.fixTrack = Segment("fallback", 80f);
        g.trackObjects.Add(ObjectTemplate("baleY", ObjectType.BaleYellow1, ObjectGroup.Bales1));
        g.trackObjects.Add(ObjectTemplate("baleG", ObjectType.BaleGreen1, ObjectGroup.Bales1));
        g.trackObjects.Add(ObjectTemplate("baleR", ObjectType.BaleGray1, ObjectGroup.Bales1));
        _world.Start();
        var seen = new SortedDictionary<float, string>();
        // Steps of 7 are far shorter than any segment, so each one is seen while it is active and
        // before it is cleared.
        for (float z = 0f; z < 3000f; z += 7f)
        {
            _world.RunnerZ = z;
            _world.PhysicsStep();
            if (drawInBetween)
                for (int k = 0; k < 1 + (int)z % 5; k++) GameRandom.Range(0, 100);
            foreach (var t in g.getActiveTracks())
            {
                var placed = Placed(t).Where(o => o.GetComponent<TrackObject>()!.objectGroup == ObjectGroup.Bales1).Select(o => o.name);
                // Keyed by z, so a segment seen in many steps keeps one entry, holding its latest
                // contents.
                seen[t.transform.position.Z] = TrackOf(t).ID + ":" + string.Join(",", placed);
            }
        }
        return seen.Select(kv => $"{kv.Key}={kv.Value}").ToList();
    }

    [Fact]
    public void The_plays_draws_do_not_move_the_track_and_another_seed_lays_another()
    {
        var quiet = Lay(seed: 5, drawInBetween: false);
        var busy = Lay(seed: 5, drawInBetween: true);
        // Rules out that two nearly empty recordings pass as equal. The longest segment is 150, so
        // 3000 of track takes at least 20.
        Assert.True(quiet.Count > 15);
        Assert.Equal(quiet, busy);
        Assert.NotEqual(quiet, Lay(seed: 6, drawInBetween: false));
    }

    [Fact]
    public void A_spot_whose_drawn_template_is_all_out_on_the_track_takes_a_free_one_of_its_group()
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial: 1);
        var g = _world.generator;
        var start = Segment("start", 400f);
        // The spots name a group and no type, so either bale colour may fill them. They stand at
        // 10 to 290, all within the 400 of the segment.
        for (int i = 0; i < 8; i++)
            Placeholder(start, "bale" + i, ObjectType.None, ObjectGroup.Bales1, position: new System.Numerics.Vector3(0f, 0f, 10f + 40f * i));
        g.startTracks.Add(start);
        g.trackObjects.Add(ObjectTemplate("baleY", ObjectType.BaleYellow1, ObjectGroup.Bales1));
        g.trackObjects.Add(ObjectTemplate("baleG", ObjectType.BaleGreen1, ObjectGroup.Bales1));
        _world.Start();
        // Each call takes one bale out of the pool and null means none is left, so the loop ends
        // once the supply is used up.
        while (g.getRandomTrackObjectByType(ObjectType.BaleYellow1) != null) { }   // every yellow bale out

        _world.PhysicsStep();
        var placed = Placed(g.startTrackPool[0]);
        Assert.Equal(8, placed.Count);
        // Eight filled spots, all green, show that a draw of yellow turned to a free bale of the
        // group instead of leaving its spot empty.
        Assert.All(placed, o => Assert.Equal(ObjectType.BaleGreen1, o.GetComponent<TrackObject>()!.objectType));
    }

    /// <summary>The segments from the start segment on, by their distance from it, as laid up to z 4000.</summary>
    private List<string> FromTheStart(int tutorial)
    {
        _world.Dispose();
        _world = new TrackWorld(tutorial);
        GameRandom.InitState(5);
        var g = _world.generator;
        g.tutorialTrack = Segment("tutorial", 350f);
        // The two start segments differ in length, so a different pick would move each later
        // segment and show in the comparison.
        g.startTracks.Add(Segment("startA", 120f));
        g.startTracks.Add(Segment("startB", 140f));
        for (int i = 0; i < 5; i++) g.tracks.Add(Segment("early" + i, 100f + 20f * i, from: 0f, to: 900f));
        for (int i = 0; i < 5; i++) g.tracks.Add(Segment("late" + i, 110f + 20f * i, from: 900f, to: 100000f));
        g.fixTrack = Segment("fallback", 80f);
        _world.Start();
        var seen = new SortedDictionary<float, string>();
        for (float z = 0f; z < 4000f; z += 3f)
        {
            _world.RunnerZ = z;
            _world.PhysicsStep();
            foreach (var t in g.getActiveTracks())
                if (t.transform.position.Z >= g.startZ) seen[t.transform.position.Z - g.startZ] = TrackOf(t).ID;
        }
        Assert.Equal(tutorial == 0 ? 350f : 0f, g.startZ);
        // With the tutorial in front, the runner gets only to about 3650 past the start. Cutting
        // both recordings at 3000 compares a stretch that both have laid in full.
        return seen.Where(kv => kv.Key < 3000f).Select(kv => $"{kv.Value}@{kv.Key}").ToList();
    }

    [Fact]
    public void A_tutorial_segment_before_the_start_changes_nothing_of_the_track_after_it()
    {
        var after = FromTheStart(tutorial: 0);
        Assert.Contains(after, s => s.StartsWith("late", StringComparison.Ordinal));   // the windows were crossed
        // The windows change at 900, so this equality holds only if they too are measured from the
        // start segment and not from z 0.
        Assert.Equal(FromTheStart(tutorial: 1), after);
    }

    [Fact]
    public void Each_run_of_a_seed_starts_its_track_stream_afresh_so_a_run_does_not_depend_on_the_ones_before()
    {
        GameRandom.InitState(5);
        // The second argument numbers the run: different runs of one seed get different track
        // seeds, and asking again for the same run gives the same one.
        long first = GameRandom.TrackSeed(5, 1), second = GameRandom.TrackSeed(5, 2);
        Assert.NotEqual(first, second);
        Assert.Equal(first, GameRandom.TrackSeed(5, 1));
        Assert.Equal(DailyJungle.SeedOf("2027-01-04"), DailyJungle.SeedOf("2027-01-04"));
        Assert.NotEqual(DailyJungle.SeedOf("2027-01-04"), DailyJungle.SeedOf("2027-01-05"));
    }
}
