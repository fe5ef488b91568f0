/*
 * Checks how the track generator makes its pool of track objects, fills a segment's placeholders
 * from it and takes the copies back. Templates and placeholders are registered first; starting the
 * world then turns them into pooled copies, and populateTrackObjects puts free copies under the
 * segment's node. A copy is either parked and free or positioned and active, and a spot that gets
 * none is logged by name. Most tests go through Fill, which skips the laying pass; the moving
 * obstacle test runs real physics steps instead.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Game.TrackObject;
using static Canopy.Game.Tests.Track.TrackWorld;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// xUnit makes a new instance for every test case, so each one starts with its own world and an
/// empty list of object templates.
/// </summary>
public sealed class PopulationTests : IDisposable
{
    private readonly TrackWorld _world = new();
    private readonly TrackGenerator _g;
    private readonly SceneObject _segment;

    public PopulationTests()
    {
        _g = _world.generator;
        _segment = Segment("start", 100f);
        // Registered before the world starts, so startTrackPool[0] is the copy of this segment.
        // Tests may still add placeholders to _segment until then.
        _g.startTracks.Add(_segment);
    }

    /// <summary>
    /// Hands the clean-up to the world, which also runs when a test fails.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts pooled copies whether free or taken. A pool entry without a TrackObject would throw
    /// here and not be skipped.
    /// </summary>
    private int Count(ObjectType type)
    {
        int n = 0;
        foreach (var o in _g.trackObjectPool)
            if (o.GetComponent<TrackObject>()!.objectType == type) n++;
        return n;
    }

    /// <summary>Starts the generator and fills the start segment in place, without the pass.</summary>
    private SceneObject Fill()
    {
        // The pools are made here, so what a test adds to _segment or trackObjects has to be there
        // before Fill is called.
        _world.Start();
        var copy = _g.startTrackPool[0];
        copy.SetActive(true);
        _g.populateTrackObjects(NodeOf(copy).sceneObject);
        return copy;
    }

    /// <summary>
    /// The count depends on the type alone. Zero is a valid answer: StaticParwet, None and the
    /// undefined value 99 get no copies even with a template registered.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.PointsSingle, 300)]
    [InlineData(ObjectType.PointsLine, 50)]
    [InlineData(ObjectType.PowerupVacuum, 10)]
    [InlineData(ObjectType.BarrierUpDown, 20)]
    [InlineData(ObjectType.StaticMonke, 40)]
    [InlineData(ObjectType.StaticParwet, 0)]
    [InlineData(ObjectType.Tunnel2Path, 10)]
    [InlineData(ObjectType.BaleGray5, 20)]
    [InlineData(ObjectType.MovingZebra, 10)]
    [InlineData(ObjectType.TrailGray5, 10)]
    [InlineData(ObjectType.StaticWaba, 40)]
    [InlineData(ObjectType.None, 0)]
    [InlineData((ObjectType)99, 0)]
    public void The_pool_holds_the_copy_count_of_each_type(ObjectType type, int copies)
    {
        _g.trackObjects.Add(ObjectTemplate("thing", type));
        _world.Start();
        Assert.Equal(copies, Count(type));
        // Asks again with a separate template of the same type, so the number cannot come from the
        // registered one or from the pool's contents.
        Assert.Equal(copies, _g.getMaxCountPerTrackObject(ObjectTemplate("probe", type).GetComponent<TrackObject>()!));
    }

    [Fact]
    public void Pool_copies_wait_parked_and_two_templates_of_a_type_each_get_the_full_count()
    {
        _g.trackObjects.Add(ObjectTemplate("yellow", ObjectType.BaleYellow1));
        _g.trackObjects.Add(ObjectTemplate("yellow again", ObjectType.BaleYellow1));
        _g.trackObjects.Add(null);
        _world.Start();

        // Two templates of 20 copies each; the null entry adds nothing and does not stop the
        // start.
        Assert.Equal(40, _g.trackObjectPool.Count);
        foreach (var o in _g.trackObjectPool)
        {
            _world.AssertParked(o);
            Assert.False(o.GetComponent<TrackObject>()!.placeHolder);
        }
        Assert.Equal("yellow(Clone)", _g.trackObjectPool[0].name);
        // The pool keeps the order of the templates: indexes 0 to 19 come from the first and 20 to
        // 39 from the second.
        Assert.Equal("yellow again(Clone)", _g.trackObjectPool[20].name);
    }

    [Fact]
    public void Taking_by_type_or_group_marks_the_copy_taken_and_active_until_none_is_free()
    {
        _g.trackObjects.Add(ObjectTemplate("ramp", ObjectType.Ramp, ObjectGroup.Barriers));
        _world.Start();

        var taken = new HashSet<SceneObject>();
        // A ramp has 20 copies. Asking by type and by group in turn draws on the same copies, so
        // together they use up the pool and both then return null.
        for (int i = 0; i < 20; i++)
        {
            var o = i % 2 == 0 ? _g.getRandomTrackObjectByType(ObjectType.Ramp) : _g.getRandomTrackObjectByGroup(ObjectGroup.Barriers);
            Assert.NotNull(o);
            Assert.True(o!.activeSelf);
            Assert.True(o.GetComponent<TrackObject>()!.positioned);
            // Add returns false for a copy handed out twice, which marking it as positioned must
            // prevent.
            Assert.True(taken.Add(o));
        }
        Assert.Null(_g.getRandomTrackObjectByType(ObjectType.Ramp));
        Assert.Null(_g.getRandomTrackObjectByGroup(ObjectGroup.Barriers));
        // No template of this group was registered, so there was never a copy to find.
        Assert.Null(_g.getRandomTrackObjectByGroup(ObjectGroup.Tunnels));
    }

    [Fact]
    public void A_placed_object_stands_at_its_placeholder_under_trackObjects_without_its_rotation()
    {
        var spot = Placeholder(_segment, "croc spot", ObjectType.StaticCroco, position: new Vector3(6f, 0f, 30f));
        spot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        _g.trackObjects.Add(ObjectTemplate("croc", ObjectType.StaticCroco));
        var copy = Fill();
        // Moved after filling: the placed copy is a child of the segment's node, so its Z becomes
        // 500 + 30 = 530.
        copy.transform.position = new Vector3(0f, 0f, 500f);

        var placed = Assert.Single(Placed(copy));
        Assert.Same(NodeOf(copy), placed.transform.parent);
        Assert.Equal(new Vector3(6f, 0f, 530f), placed.transform.position);   // moves with its segment
        // The spot was turned by 1 radian, but only its position is passed on.
        Assert.Equal(Quaternion.Identity, placed.transform.rotation);
    }

    [Fact]
    public void A_group_placeholder_takes_any_type_of_its_group_and_an_exact_one_only_its_own_type()
    {
        // Thirty spots that name yellow, against 20 yellow copies: once those run out, a spot that
        // draws on its group has to take green, whatever the earlier draws gave.
        for (int i = 0; i < 30; i++)
            Placeholder(_segment, "shuffled" + i, ObjectType.BaleYellow3, ObjectGroup.Bales3, new Vector3(0f, 0f, i * 3f));
        _g.trackObjects.Add(ObjectTemplate("yellow", ObjectType.BaleYellow3, ObjectGroup.Bales3));
        _g.trackObjects.Add(ObjectTemplate("green", ObjectType.BaleGreen3, ObjectGroup.Bales3));
        var copy = Fill();

        var types = new HashSet<ObjectType>();
        foreach (var o in Placed(copy)) types.Add(o.GetComponent<TrackObject>()!.objectType);
        Assert.Equal(new HashSet<ObjectType> { ObjectType.BaleYellow3, ObjectType.BaleGreen3 }, types);
    }

    [Fact]
    public void An_exact_group_placeholder_takes_only_its_own_type()
    {
        // disableShuffle ties the spot to its own type, although the yellow template shares its
        // group and has free copies.
        for (int i = 0; i < 10; i++)
            Placeholder(_segment, "exact" + i, ObjectType.BaleGreen3, ObjectGroup.Bales3, new Vector3(0f, 0f, i * 3f), disableShuffle: true);
        _g.trackObjects.Add(ObjectTemplate("yellow", ObjectType.BaleYellow3, ObjectGroup.Bales3));
        _g.trackObjects.Add(ObjectTemplate("green", ObjectType.BaleGreen3, ObjectGroup.Bales3));
        var copy = Fill();

        var placed = Placed(copy);
        Assert.Equal(10, placed.Count);
        Assert.All(placed, o => Assert.Equal(ObjectType.BaleGreen3, o.GetComponent<TrackObject>()!.objectType));
    }

    [Fact]
    public void Placeholders_that_find_no_free_copy_stay_empty_and_log_their_name()
    {
        // One spot more than the 20 copies. Spots are filled in the order they were added, so
        // bale20 is the one left over.
        for (int i = 0; i < 21; i++)
            Placeholder(_segment, "bale" + i, ObjectType.BaleYellow3, ObjectGroup.Bales3, new Vector3(0f, 0f, i * 3f));
        Placeholder(_segment, "parrot", ObjectType.StaticParwet, position: new Vector3(6f, 0f, 10f));
        _g.trackObjects.Add(ObjectTemplate("yellow", ObjectType.BaleYellow3, ObjectGroup.Bales3));
        _g.trackObjects.Add(ObjectTemplate("parwet", ObjectType.StaticParwet));
        var copy = Fill();

        Assert.Equal(20, Placed(copy).Count);
        // The wording follows the spot: the bales have a group and count as shuffled, while the
        // parrot was given none and counts as regular. Its template is registered, but
        // StaticParwet has a copy count of 0. The name follows the message without a space.
        Assert.Equal(new[] { "Shuffled Item not foundbale20", "Regular Item not foundparrot" }, _world.InfoLines());
    }

    /// <summary>
    /// Finding a free copy is not enough for a pick-up: the controller is asked as well, and on a
    /// refusal the copy has to go back to the pool, parked.
    /// </summary>
    [Fact]
    public void A_pick_up_spot_is_filled_only_when_the_power_up_controller_grants_it_and_a_refused_copy_is_free_at_once()
    {
        Placeholder(_segment, "magnet", ObjectType.PowerupVacuum, ObjectGroup.PowerUps, new Vector3(0f, 0f, 10f));
        Placeholder(_segment, "letter", ObjectType.PickableLetter, ObjectGroup.Pickables, new Vector3(0f, 0f, 20f), disableShuffle: true);
        Placeholder(_segment, "letter2", ObjectType.PickableLetter, ObjectGroup.Pickables, new Vector3(0f, 0f, 30f), disableShuffle: true);
        _g.trackObjects.Add(ObjectTemplate("magnet", ObjectType.PowerupVacuum, ObjectGroup.PowerUps));
        _g.trackObjects.Add(ObjectTemplate("letter", ObjectType.PickableLetter, ObjectGroup.Pickables));
        _world.hub.AddComponent<GameGlobals>();
        var powerups = _world.hub.AddComponent<PowerupController>();
        // The magnet refuses its first three spots; letters are granted every other spot, starting now.
        powerups.powerUps.Add(new PowerUp(powerUpTypes.Vacuum, 10f, 3, 4) { spawnAt = 3 });
        // The first letter spot, at Z 20, is granted and the second, at 30, refused, so the offset
        // checked below tells which of the two was filled.
        powerups.powerUps.Add(new PowerUp(powerUpTypes.Letter, 0f, 0, 1));
        var copy = Fill();

        var placed = Assert.Single(Placed(copy));
        Assert.Equal(ObjectType.PickableLetter, placed.GetComponent<TrackObject>()!.objectType);
        Assert.Equal(20f, placed.transform.position.Z - copy.transform.position.Z);
        foreach (var o in _g.trackObjectPool)
            if (o != placed) _world.AssertParked(o);
        // One vacuum spot was asked for and refused, which moves its counter from 0 to 1, still
        // short of the 3 in spawnAt.
        Assert.Equal(1, powerups.getPowerUp(powerUpTypes.Vacuum)!.counter);
        // A refusal is not a missing copy, so no "not found" line is logged for it.
        Assert.Empty(_world.log.Entries);
    }

    [Fact]
    public void With_every_pick_up_taken_a_pick_up_spot_logs_that_nothing_was_found()
    {
        Placeholder(_segment, "magnet", ObjectType.PowerupVacuum, ObjectGroup.PowerUps, new Vector3(0f, 0f, 10f));
        _g.trackObjects.Add(ObjectTemplate("magnet", ObjectType.PowerupVacuum, ObjectGroup.PowerUps));
        _world.Start();
        // Each call marks a copy as taken, so the loop ends once none is free. It must run between
        // the start and the filling, which is why Fill is not used here.
        while (_g.getRandomTrackObjectByGroup(ObjectGroup.PowerUps) != null) { }
        _g.populateTrackObjects(NodeOf(_g.startTrackPool[0]).sceneObject);
        Assert.Equal(new[] { "Shuffled Item not foundmagnet" }, _world.InfoLines());
    }

    [Fact]
    public void Filling_without_a_node_logs_it()
    {
        _world.Start();
        // A null node is answered with one log line and no exception.
        _g.populateTrackObjects(null);
        Assert.Equal(new[] { "trackObjectsRoot yok" }, _world.InfoLines());
    }

    [Fact]
    public void A_moving_obstacle_takes_the_placeholders_speed_and_starts_and_its_release_stops_it()
    {
        var spot = Placeholder(_segment, "lion", ObjectType.MovingLion, ObjectGroup.MovingObstaclesSingle, new Vector3(-6f, 0f, 80f));
        // This obstacle belongs to the placeholder and only carries the speed that the placed copy
        // has to take over.
        spot.sceneObject.AddComponent<MovingObstacle>().speed = 1.75f;
        var template = ObjectTemplate("lion", ObjectType.MovingLion, ObjectGroup.MovingObstaclesSingle);
        SceneObject.CreateChild(template, "movingMesh");
        // The lock keeps the copied 1.75. Without it doActive would draw a new speed between 1 and
        // 2.
        template.AddComponent<MovingObstacle>().lockSpeed = true;
        _g.trackObjects.Add(template);
        // One copy of 500 after the start segment's 100 ends at 600, one unit short of the 601
        // needed later, so the second step has to lay more track.
        _g.tracks.Add(Segment("next", 500f));
        _world.Start();
        // Runs the real pass, which lays the start segment, fills it and starts the obstacle
        // without a direct call from the test.
        _world.PhysicsStep();

        var segment = _g.startTrackPool[0];
        var placed = Assert.Single(Placed(segment));
        var obstacle = placed.GetComponent<MovingObstacle>()!;
        Assert.Equal(1.75f, obstacle.speed);
        Assert.True(obstacle.enabled);
        Assert.Contains(obstacle, MovingObstacle.activeMovingObstacles);

        _world.RunnerZ = 301f;   // the track must now reach 601: the pass lays, and first clears the start segment
        _world.PhysicsStep();
        Assert.False(obstacle.enabled);
        Assert.DoesNotContain(obstacle, MovingObstacle.activeMovingObstacles);
        _world.AssertParked(placed);
    }

    [Fact]
    public void Releasing_returns_what_was_placed_and_keeps_the_placeholders()
    {
        Placeholder(_segment, "a", ObjectType.BarrierUp, position: new Vector3(-6f, 0f, 10f));
        // This spot may receive either barrier, as both templates are in its group; the test
        // therefore checks the number placed and not the types.
        Placeholder(_segment, "b", ObjectType.BarrierDown, ObjectGroup.Barriers, new Vector3(0f, 0f, 10f));
        _g.trackObjects.Add(ObjectTemplate("up", ObjectType.BarrierUp, ObjectGroup.Barriers));
        _g.trackObjects.Add(ObjectTemplate("down", ObjectType.BarrierDown, ObjectGroup.Barriers));
        var copy = Fill();
        // Kept from before the release, because afterwards the copies are no longer under the node
        // to be looked up.
        var placed = Placed(copy);
        Assert.Equal(2, placed.Count);

        _g.disposeTrackAndTrackObjects(copy, true);

        foreach (var o in placed) _world.AssertParked(o);
        var node = NodeOf(copy);
        // Only the two placeholders are left: the copies are taken out from under the node, not
        // just switched off.
        Assert.Equal(2, node.childCount);
        Assert.True(node.Find("a")!.GetComponent<TrackObject>()!.placeHolder);
        Assert.True(node.Find("b")!.GetComponent<TrackObject>()!.placeHolder);

        // The same segment can be filled again from the freed copies.
        copy.SetActive(true);
        // Filling again needs both halves of the release: placeholders still in place and copies
        // marked free.
        _g.populateTrackObjects(node.sceneObject);
        Assert.Equal(2, Placed(copy).Count);
    }
}
