/*
 * Exercises coin formations (straight and shaped lines, jump arcs, moving lines) against a real
 * track generator and its pool of coins. Start builds the runner rig with hand-made templates; a
 * test then either takes a formation from the pool and calls doActive itself, or gives Start a
 * segment whose placeholders the generator turns into formations on the next step. A formation
 * borrows single coins from the same pool, so FreeCoins is the running balance: 300 before
 * anything is placed and 300 again once everything is released. Formation settings must be written
 * before doActive, since coins are laid from them at that moment.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game.Tests.Runner;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// Coin formations on the runner's rig with a track generator whose pool holds the single coins and
/// one template of each formation.
/// </summary>
public sealed class CoinTests : RunnerTest
{
    /// <summary>
    /// These fields are filled by Start, not by the constructor, so a test has to call Start before
    /// it touches them or any helper that uses the pool.
    /// </summary>
    private TrackGenerator _g = null!;
    private Achievements _score = null!;
    private Dictionary<string, AudioSource> _sounds = null!;
    private SceneObject _trackObjectsRoot = null!;

    /// <summary>
    /// Runs in the constructor so that the value is already stored when Start builds the rig.
    /// </summary>
    public CoinTests() => KeyValueStore.SetInt("tutorial", 1);

    /// <summary>
    /// Builds the rig with the two root objects, four templates, the score and the coin sound. A
    /// start segment goes into the generator's start tracks; it is laid by the next engine step,
    /// not here, so tests step once before reading startTrackPool.
    /// </summary>
    private void Start(SceneObject? startSegment = null)
    {
        Build(before: () =>
        {
            _ = new SceneObject("TracksRoot");
            // The generator is not handed this object, yet AssertCoinFree expects released coins
            // to be its children, so its name matters.
            _trackObjectsRoot = new SceneObject("TrackObjectsRoot");
        }, hubExtras: o =>
        {
            _g = o.AddComponent<TrackGenerator>();
            _g.trackObjects.Add(CoinTemplate());
            _g.trackObjects.Add(FormationTemplate<CoinLine>("line", ObjectType.PointsLine));
            _g.trackObjects.Add(FormationTemplate<CoinCurve>("arc", ObjectType.PointsCurve));
            _g.trackObjects.Add(MovingTemplate());
            if (startSegment != null) _g.startTracks.Add(startSegment);
            _score = o.AddComponent<Achievements>();
            _sounds = AddSounds(o, "PowerupCoin");
        });
    }

    // --- templates ----------------------------------------------------------------------------------

    private static SceneObject CoinTemplate()
    {
        // The child names "coinMesh" and "trigger" are part of the contract here: the tests look
        // both up by name to check the spin and the collider.
        var coin = TrackWorld.ObjectTemplate("coin", ObjectType.PointsSingle);
        coin.AddComponent<Coin>();
        var mesh = SceneObject.CreateChild(coin, "coinMesh");
        var spin = mesh.AddComponent<Rotator>();
        spin.Rotate_Y = 180f;
        // Off in the template: a coin starts to spin when a formation lays it and must be back in
        // this state when it is free.
        spin.enabled = false;
        var trigger = SceneObject.CreateChild(coin, "trigger");
        trigger.tag = "powerup";
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Three units along each axis, so the box reaches 1.5 units up and down from its middle.
        // That is the height tolerance used by the jump test.
        box.size = new Vector3(3f, 3f, 3f);
        return coin;
    }

    /// <summary>
    /// A formation template holds only its component and no coins of its own; the coins come from
    /// the pool at doActive and go back at doDeactive.
    /// </summary>
    private static SceneObject FormationTemplate<T>(string name, ObjectType type) where T : Component, new()
    {
        var template = TrackWorld.ObjectTemplate(name, type);
        template.AddComponent<T>();
        return template;
    }

    /// <summary>
    /// The mesh child gets no CoinLine here. It appears there when a segment places the formation,
    /// which is why a reused copy could pile up several of them if release left one behind.
    /// </summary>
    private static SceneObject MovingTemplate()
    {
        var template = TrackWorld.ObjectTemplate("moving", ObjectType.PointsMovingLine);
        template.AddComponent<MovingCoin>();
        var mesh = SceneObject.CreateChild(template, "movingMesh");
        // The coins' footprint: from the line's start 100 units on.
        var box = mesh.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centre 50 and length 100 give z from 0 to 100; centre 1 and height 2 give y from 0 to 2.
        box.center = new Vector3(0f, 1f, 50f);
        box.size = new Vector3(2f, 2f, 100f);
        return template;
    }

    /// <summary>A pool copy of the type, taken and standing at <paramref name="at"/>.</summary>
    private SceneObject Take(ObjectType type, Vector3 at)
    {
        // Taking a copy marks it as positioned, which is what lowers the free count. The
        // null-forgiving mark relies on the pool still having a free copy of the type.
        var obj = _g.getRandomTrackObjectByType(type)!;
        obj.transform.position = at;
        return obj;
    }

    /// <summary>
    /// Takes a line from the pool, writes its settings and activates it. The order matters because
    /// doActive works out the number and places of the coins from length, spacing and shape.
    /// </summary>
    private CoinLine Line(float length, float spacing, CoinLineRefraction shape = CoinLineRefraction.None)
    {
        var line = Take(ObjectType.PointsLine, new Vector3(0f, 0f, 400f)).GetComponent<CoinLine>()!;
        line.length = length;
        line.coinSpacing = spacing;
        line.coinLineRefraction = shape;
        line.doActive();
        return line;
    }

    /// <summary>
    /// Scans the whole pool, which lists taken copies as well as free ones, and tells them apart by
    /// the positioned flag. A coin that was picked but still belongs to a line therefore counts as
    /// taken.
    /// </summary>
    private int FreeCoins()
    {
        int n = 0;
        foreach (var o in _g.trackObjectPool)
        {
            var t = o.GetComponent<TrackObject>()!;
            if (t.objectType == ObjectType.PointsSingle && !t.positioned) n++;
        }
        return n;
    }

    /// <summary>
    /// Checks everything a coin must have reset before its next use: unmarked, back under the root
    /// at the parking position, inactive, not spinning, and with its trigger on. A trigger left off
    /// would make the next placement impossible to collect.
    /// </summary>
    private void AssertCoinFree(Transform coin)
    {
        Assert.False(coin.GetComponent<TrackObject>()!.positioned);
        Assert.Same(_trackObjectsRoot.transform, coin.parent);
        Assert.Equal(_g.rootPos, coin.position);
        Assert.False(coin.sceneObject.activeSelf);
        Assert.True(coin.Find("trigger")!.GetComponent<Collider>()!.enabled);
        Assert.False(coin.Find("coinMesh")!.GetComponent<Rotator>()!.enabled);
    }

    /// <summary>
    /// Ground covered in one jump: speed times the flight time 2 * sqrt(2 * height * gravity) /
    /// gravity, with height 10 and gravity 100. The time is about 0.894, so speed 38 gives about 34
    /// units and speed 55 about 49.2.
    /// </summary>
    private static float JumpLength(float speed) => speed * 2f * MathF.Sqrt(2f * 10f * 100f) / 100f;

    // --- lines --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(100f, 15f, 8)]   // 6.67 steps: 7
    [InlineData(25f, 10f, 3)]    // 2.5 steps: to the even 2
    [InlineData(35f, 10f, 5)]    // 3.5 steps: to the even 4
    [InlineData(5f, 15f, 1)]     // under half a step: the first coin only
    public void A_straight_line_sets_one_coin_more_than_its_steps_evenly_from_its_start_to_its_end(float length, float spacing, int coins)
    {
        Start();
        var line = Line(length, spacing);

        Assert.Equal(coins, line.coins.Count);
        // The field coinCount holds the number of steps, not of coins: length 100 at spacing 15
        // gives 7 steps and 8 coins.
        Assert.Equal(coins - 1, line.coinCount);
        for (int k = 0; k < coins; k++)
        {
            var p = line.coins[k].localPosition;
            Assert.Equal(0f, p.X, 3);
            Assert.Equal(0f, p.Y, 3);
            // The rounded step count is spread over the full length, so the real gap can differ
            // from the spacing asked for: 25 at spacing 10 puts coins at 0, 12.5 and 25. A single
            // coin is handled apart because 0 / 0 would give NaN.
            Assert.Equal(coins == 1 ? 0f : length * k / (coins - 1), p.Z, 2);
            Assert.Same(line.transform, line.coins[k].parent);
            Assert.True(line.coins[k].sceneObject.activeSelf);
        }
        // Each coin laid must have been taken from the pool, neither created anew nor counted
        // twice.
        Assert.Equal(300 - coins, FreeCoins());
    }

    /// <summary>
    /// The columns are the sideways offsets at one third, two thirds and the end. Straight shapes
    /// make most of their shift in the middle third and finish 6.6 units to the side; curved ones
    /// swing out to 6 and come back to 0.
    /// </summary>
    [Theory]
    [InlineData(CoinLineRefraction.LeftStraight, -0.6f, -6f, -6.6f)]
    [InlineData(CoinLineRefraction.RightStraight, 0.6f, 6f, 6.6f)]
    [InlineData(CoinLineRefraction.LeftCurved, -6f, -6f, 0f)]
    [InlineData(CoinLineRefraction.RightCurved, 6f, 6f, 0f)]
    public void A_shaped_line_passes_its_points_at_the_thirds(CoinLineRefraction shape, float x1, float x2, float x3)
    {
        Start();
        // 9 steps: coins 3, 6 and 9 fall on the path points.
        var line = Line(90f, 10f, shape);

        Assert.Equal(10, line.coins.Count);
        Assert.Equal(Vector3.Zero, line.coins[0].localPosition);
        AssertNear(new Vector3(x1, 0f, 30f), line.coins[3].localPosition);
        AssertNear(new Vector3(x2, 0f, 60f), line.coins[6].localPosition);
        AssertNear(new Vector3(x3, 0f, 90f), line.coins[9].localPosition);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because interpolated positions carry rounding
    /// errors that exact vector equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_straight_line_plays_every_coin_at_pitch_one_and_other_shapes_climb_to_1_4()
    {
        Start();
        var straight = Line(100f, 15f);
        var curved = Line(100f, 15f, CoinLineRefraction.LeftCurved);

        for (int k = 0; k < 8; k++)
        {
            // A straight line leaves audioPitch at 0, which pickUp plays as pitch 1, as the check
            // after the first pick shows. On the curved line coin k gets 1 + 0.4 * k / 7, so coin
            // 0 has 1 and coin 7 has 1.4.
            Assert.Equal(0f, straight.coins[k].GetComponent<Coin>()!.audioPitch);
            Assert.Equal(1f + 0.4f * k / 7f, curved.coins[k].GetComponent<Coin>()!.audioPitch, 4);
        }

        straight.coins[3].GetComponent<Coin>()!.pickUp();
        // Both lines play through the same audio source, so the pitch has to be read before the
        // next pick overwrites it.
        Assert.Equal(1f, _sounds["PowerupCoin"].pitch);
        curved.coins[7].GetComponent<Coin>()!.pickUp();
        Assert.Equal(1.4f, _sounds["PowerupCoin"].pitch, 4);
        Assert.True(_sounds["PowerupCoin"].isPlaying);
    }

    [Fact]
    public void Consecutive_coins_are_turned_35_degrees_apart_and_spin()
    {
        Start();
        // Three steps of 20 give four coins, turned by 0, 35, 70 and 105 degrees.
        var line = Line(60f, 20f);

        for (int k = 0; k < line.coins.Count; k++)
        {
            var mesh = line.coins[k].Find("coinMesh")!;
            var turned = MathX.Euler(0f, 35f * k, 0f);
            // A quaternion and its negative describe the same rotation, so the dot product is
            // taken without its sign; a value near 1 means the rotations match.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, mesh.localRotation)) > 0.99999f, $"coin {k}");
            Assert.True(mesh.GetComponent<Rotator>()!.enabled);
        }
    }

    [Fact]
    public void With_the_pool_nearly_dry_a_line_gets_the_coins_left_and_is_otherwise_complete()
    {
        Start();
        // Leaves 3 of the 300 coins free, while the line below would need 8.
        for (int i = 0; i < 297; i++) Assert.NotNull(_g.getRandomTrackObjectByType(ObjectType.PointsSingle));

        var line = Line(100f, 15f);

        Assert.Equal(3, line.coins.Count);
        // The step count still describes the full line, 7, although only three coins could be set.
        // Code that walks a line has to go by coins.Count and not by coinCount.
        Assert.Equal(7, line.coinCount);
        Assert.NotNull(line.arc);
        Assert.Equal(0, FreeCoins());
        // A shortage of coins is an ordinary case: it must log neither a warning nor an error.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Zero spacing would mean dividing the length by zero, so the line must warn and take nothing
    /// from the pool.
    /// </summary>
    [Fact]
    public void A_line_without_spacing_is_reported_and_sets_no_coins()
    {
        Start();
        var line = Line(100f, 0f);

        Assert.Empty(line.coins);
        Assert.Equal(300, FreeCoins());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("coin spacing 0"));
        // Releasing a line that has no coins must work too; an exception here would fail the test.
        line.doDeactive();
    }

    [Fact]
    public void A_picked_coin_waits_parked_until_its_line_is_released_and_then_every_coin_is_free()
    {
        Start();
        var line = Line(100f, 15f);
        var picked = line.coins[2];
        picked.GetComponent<Coin>()!.pickUp();

        Assert.Equal(1, _score.currentCoins);
        Assert.Same(_trackObjectsRoot.transform, picked.parent);
        Assert.Equal(_g.rootPos, picked.position);
        // Parked out of the way but still active and marked as taken, since the line keeps it in
        // its list and will return it. Were it freed now, another formation could take it and then
        // lose it when this line is released.
        Assert.True(picked.sceneObject.activeSelf);
        Assert.True(picked.GetComponent<TrackObject>()!.positioned);
        // 300 less the 8 coins of the line: the pick has freed none.
        Assert.Equal(292, FreeCoins());

        // The coin magnet switches off the triggers of the coins it catches.
        line.coins[5].Find("trigger")!.GetComponent<Collider>()!.enabled = false;
        // Copied first because doDeactive empties the line's own list, and the coins have to be
        // checked afterwards.
        var coins = new List<Transform>(line.coins);
        line.doDeactive();

        Assert.Empty(line.coins);
        Assert.Null(line.arc);
        Assert.Equal(0, line.coinCount);
        Assert.Equal(0, line.lastAddedIndex);
        foreach (var c in coins) AssertCoinFree(c);
        Assert.Equal(300, FreeCoins());
    }

    /// <summary>
    /// The counterpart of the test above: with no formation to release it later, the coin has to
    /// return itself at the moment it is picked, or it would stay taken.
    /// </summary>
    [Fact]
    public void A_coin_standing_on_its_own_goes_back_to_the_pool_when_picked()
    {
        Start();
        // Placed straight from a placeholder, the coin has no formation that would return it later.
        var coin = Take(ObjectType.PointsSingle, new Vector3(0f, 0f, 40f));
        Assert.Equal(299, FreeCoins());
        coin.GetComponent<Coin>()!.pickUp();

        Assert.Equal(1, _score.currentCoins);
        AssertCoinFree(coin.transform);
        Assert.Equal(300, FreeCoins());
    }

    [Fact]
    public void While_scores_are_locked_a_coin_still_sounds_but_is_not_counted()
    {
        Start();
        var line = Line(30f, 15f);
        // The lock only stops the count; the pick itself still runs and plays its sound.
        _score.scoresLock = true;

        line.coins[0].GetComponent<Coin>()!.pickUp();

        Assert.Equal(0, _score.currentCoins);
        Assert.True(_sounds["PowerupCoin"].isPlaying);
    }

    // --- arcs ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(38f, 38f)]
    [InlineData(50f, 50f)]
    [InlineData(0f, 38f)]   // placed before the run's speed is known: the curve's start
    public void An_arc_spans_one_jump_at_the_current_speed_and_peaks_at_the_jump_height(float speed, float used)
    {
        Start();
        // Has to be set before doActive, because the arc takes its length from the speed at that
        // moment.
        runner.currentLevelSpeed = speed;
        var arc = Take(ObjectType.PointsCurve, new Vector3(0f, 0f, 400f)).GetComponent<CoinCurve>()!;

        arc.doActive();

        // One jump length plus 2 spare units. Speed 38 gives about 36, and speed 50 about 46.7.
        float d = JumpLength(used) + 2f;
        Assert.True(arc.isActive);
        // In the zero case the runner's own speed reads 38 after the call, so activating an arc
        // can change the runner's state.
        Assert.Equal(used, runner.currentLevelSpeed);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0f, 10f, d / 2f), new Vector3(0f, 0f, d) }, arc.arc);
        // About one coin step per 7 units, rounded: 36 / 7 = 5.14 gives 5 steps and 6 coins at
        // speed 38; 46.7 / 7 = 6.67 gives 7 steps and 8 coins at speed 50.
        int steps = (int)MathF.Round(d / 7f, MidpointRounding.ToEven);
        Assert.Equal(steps, arc.coinCount);
        Assert.Equal(steps + 1, arc.coins.Count);
        Assert.Equal(Vector3.Zero, arc.coins[0].localPosition);
        AssertNear(new Vector3(0f, 0f, d), arc.coins[steps].localPosition);
        for (int k = 0; k <= steps; k++)
            Assert.Equal(1f + 0.4f * k / steps, arc.coins[k].GetComponent<Coin>()!.audioPitch, 4);
    }

    [Fact]
    public void A_segment_arc_is_moved_so_that_its_apex_stands_over_its_object()
    {
        var segment = TrackWorld.Segment("start", 200f);
        var barrier = TrackWorld.Placeholder(segment, "barrier", ObjectType.BarrierUp, position: new Vector3(6f, 0f, 120f));
        var spot = TrackWorld.Placeholder(segment, "arc", ObjectType.PointsCurve, position: new Vector3(6f, 0f, 90f));
        // Settings put on a placeholder are carried over to the pool copy that takes its place, as
        // the checks on the placed arc show.
        spot.sceneObject.AddComponent<CoinCurve>().offsetObject = barrier.sceneObject;
        Start(segment);

        EngineHost.Step(Frame);

        var laid = _g.startTrackPool[0];
        var placed = Assert.Single(TrackWorld.Placed(laid));
        var arc = placed.GetComponent<CoinCurve>()!;
        var laidBarrier = laid.transform.Find("trackObjects/barrier")!;
        // The reference must lead to the barrier of the laid segment and not to the template's,
        // otherwise the arc would line up with an object that is not on the track.
        Assert.Same(laidBarrier.sceneObject, arc.offsetObject);
        float d = arc.arc![2].Z;
        Assert.Equal(6f, placed.transform.position.X, 3);
        // The arc starts half its length before the barrier, so the z of its placeholder is
        // overruled while its x is kept. With a length of 36 it would start 18 units before the
        // barrier instead of the placeholder's 30.
        Assert.Equal(laidBarrier.position.Z, placed.transform.position.Z + d / 2f, 3);
        Assert.Equal(laidBarrier.position.Z, placed.transform.TransformPoint(arc.arc[1]).Z, 3);
    }

    [Fact]
    public void A_jump_started_under_the_arc_follows_its_coins_and_collects_them_all()
    {
        Start();
        Settle();
        float start = P.Z + 60f;
        var arc = Take(ObjectType.PointsCurve, new Vector3(0f, 0f, start)).GetComponent<CoinCurve>()!;
        arc.doActive();
        // Positions are copied before the run because a picked coin moves to the parking position.
        var coins = new List<Vector3>();
        foreach (var c in arc.coins) coins.Add(c.position);

        // Jumping one unit in puts the runner's apex under the arc's apex (the arc has two spare units).
        while (P.Z < start + 1f) EngineHost.Step(Frame);
        runner.doJump();
        // Samples of the flight, with the runner's z stored as X and its height as Y.
        var path = new List<Vector2> { new(P.Z, P.Y) };
        do
        {
            EngineHost.Step(Frame);
            path.Add(new Vector2(P.Z, P.Y));
        } while (runner.isJumping);
        // The last coin stands about one unit beyond the landing point, so the runner needs some
        // more frames to reach it.
        Frames(10);

        foreach (var coin in coins)
        {
            float runnerY = HeightAt(path, coin.Z);
            // Within 1.5 units the runner's height lies inside the coin's trigger box, which is 3
            // units high.
            Assert.True(MathF.Abs(coin.Y - runnerY) < 1.5f, $"coin at z {coin.Z - start:0.00} y {coin.Y:0.00}, runner y {runnerY:0.00}");
        }
        Assert.Equal(coins.Count, _score.currentCoins);
    }

    /// <summary>The runner's height where it passed <paramref name="z"/>; on the ground after it landed.</summary>
    private static float HeightAt(List<Vector2> path, float z)
    {
        // Interpolates linearly between the two samples around z: from (10, 4) to (12, 6), z 11
        // gives 5. This early return and the skip below ensure a.X < z <= b.X, so the division is
        // never by zero. The list needs at least one sample.
        if (z <= path[0].X) return path[0].Y;
        for (int i = 1; i < path.Count; i++)
        {
            if (path[i].X < z) continue;
            var a = path[i - 1];
            var b = path[i];
            return a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X);
        }
        return 0f;
    }

    [Fact]
    public void An_arc_is_refitted_on_every_2001st_physics_step_keeping_its_coins()
    {
        Start();
        runner.enabled = false;   // no speed-up meanwhile
        runner.currentLevelSpeed = 38f;
        var arc = Take(ObjectType.PointsCurve, new Vector3(0f, 0f, 400f)).GetComponent<CoinCurve>()!;
        arc.doActive();
        int count = arc.coins.Count;
        var first = arc.coins[0].localPosition;

        runner.currentLevelSpeed = 55f;
        // Two steps bring the counter to 2000 with the old arc still in place; the third refits it
        // and sets the counter back to 0.
        arc.refreshTime = 1998;
        EngineHost.Step(GameTime.fixedDeltaTime);
        EngineHost.Step(GameTime.fixedDeltaTime);
        Assert.Equal(2000, arc.refreshTime);
        Assert.Equal(JumpLength(38f) + 2f, arc.arc![2].Z, 3);

        EngineHost.Step(GameTime.fixedDeltaTime);

        float d = JumpLength(55f) + 2f;
        Assert.Equal(0, arc.refreshTime);
        Assert.Equal(d, arc.arc![2].Z, 3);
        Assert.Equal(count, arc.coins.Count);
        Assert.Equal(first, arc.coins[0].localPosition);
        // At speed 55 the new path has 7 steps, but the arc keeps the 6 coins laid at speed 38.
        // They stand at i / 7, so the last reaches only 5/7 of the way and the end of the arc has
        // none.
        int r = (int)MathF.Round(d / 7f, MidpointRounding.ToEven);
        for (int i = 1; i < count; i++)
            AssertNear(PathInterpolation.PointAt(arc.arc, i / (float)r), arc.coins[i].localPosition);
    }

    [Fact]
    public void At_a_slower_speed_the_refit_arc_leaves_its_spare_coins_beyond_the_landing_point()
    {
        Start();
        runner.enabled = false;
        runner.currentLevelSpeed = 55f;
        var arc = Take(ObjectType.PointsCurve, new Vector3(0f, 0f, 400f)).GetComponent<CoinCurve>()!;
        arc.doActive();
        int count = arc.coins.Count;

        runner.currentLevelSpeed = 38f;
        // One step short of the refit, so the single step below triggers it.
        arc.refreshTime = 2000;
        EngineHost.Step(GameTime.fixedDeltaTime);

        float d = JumpLength(38f) + 2f;
        Assert.Equal(count, arc.coins.Count);
        // Eight coins were laid at speed 55, and the refit path has 5 steps. The last coin is at
        // parameter 7 / 5 = 1.4, where the path runs on past its end.
        Assert.True(arc.coins[count - 1].localPosition.Z > d + 1f);
    }

    // --- moving lines -------------------------------------------------------------------------------

    private MovingCoin Moving(float z, float speed)
    {
        var obj = Take(ObjectType.PointsMovingLine, new Vector3(0f, 0f, z));
        var moving = obj.GetComponent<MovingCoin>()!;
        // Set before doActive, since the starting distance of the coins depends on it.
        moving.speed = speed;
        moving.doActive();
        return moving;
    }

    [Fact]
    public void A_moving_line_stands_its_speed_times_the_runners_distance_beyond_its_spot_and_meets_the_runner_there()
    {
        Start();
        Settle();
        float spot = P.Z + 120f;
        var moving = Moving(spot, 1.5f);
        Assert.True(moving.enabled);
        Assert.Contains(moving, MovingCoin.activeCoins);
        // With the runner 120 units before the spot and speed 1.5, the coins start 180 units
        // beyond the spot, 300 from the runner.
        Assert.Equal((spot - P.Z) * 1.5f, moving.coin!.localPosition.Z, 3);

        // The distance beyond the spot shrinks with the runner's own distance and reaches zero as
        // the runner arrives. The limit of 200 frames ends the loop even if the runner does not
        // move.
        for (int i = 0; i < 200 && P.Z < spot; i++)
        {
            EngineHost.Step(Frame);
            Assert.Equal(spot + (spot - P.Z) * 1.5f, moving.coin.position.Z, 2);
        }
        // Within one frame of the spot when the runner reaches it.
        Assert.InRange(moving.coin.position.Z, spot - 2f, spot + 0.1f);
    }

    [Fact]
    public void At_the_end_of_a_run_near_moving_lines_run_on_by_themselves_and_far_ones_keep_following()
    {
        Start();
        Settle();
        var near = Moving(P.Z + 60f, 1.5f);    // coins from 90 beyond: start 150 ahead
        var far = Moving(P.Z + 150f, 1.5f);    // start 375 ahead
        runner.enabled = false;              // the runner stops; its speed stays
        float v = runner.currentLevelSpeed;
        float nearZ = near.coin!.position.Z;
        float farZ = far.coin!.position.Z;

        // Goes through the moving lines and chooses by distance: the coins 150 ahead are released
        // to move on their own, those 375 ahead are not.
        hub.disableMovingObstacles();

        Assert.True(near.resumeMotion);
        Assert.False(far.resumeMotion);
        Frames(25);
        // A released line moves towards the runner at its speed factor times the runner's kept
        // speed. The far line still follows the runner's position, so it stands still with the
        // runner.
        Assert.Equal(nearZ - 25 * Frame * v * 1.5f, near.coin.position.Z, 2);
        Assert.Equal(farZ, far.coin.position.Z, 3);

        // A new placement follows the runner again.
        near.doDeactive();
        Assert.False(near.enabled);
        Assert.DoesNotContain(near, MovingCoin.activeCoins);
        // Pool copies are reused, so activation has to clear resumeMotion; otherwise the next
        // placement would run off without regard to the runner.
        near.doActive();
        Assert.False(near.resumeMotion);
    }

    // --- placement and release through the track -------------------------------------------------

    private static SceneObject FormationSegment()
    {
        var segment = TrackWorld.Segment("start", 400f);
        var line = TrackWorld.Placeholder(segment, "line", ObjectType.PointsLine, position: new Vector3(-6f, 0f, 100f));
        // Settings for the placed line: 60 / 20 makes 3 steps and therefore 4 coins.
        var lineSettings = line.sceneObject.AddComponent<CoinLine>();
        lineSettings.length = 60f;
        lineSettings.coinSpacing = 20f;
        lineSettings.coinLineRefraction = CoinLineRefraction.RightStraight;

        TrackWorld.Placeholder(segment, "arc", ObjectType.PointsCurve, position: new Vector3(0f, 0f, 200f))
            .sceneObject.AddComponent<CoinCurve>();

        var moving = TrackWorld.Placeholder(segment, "moving", ObjectType.PointsMovingLine, position: new Vector3(6f, 0f, 300f));
        moving.sceneObject.AddComponent<MovingCoin>().speed = 1.25f;
        // Sits beside MovingCoin on the placeholder, but on the placed object the line ends up on
        // the mesh child, so its coins travel with that child. 30 / 10 again gives 4 coins.
        var movingSettings = moving.sceneObject.AddComponent<CoinLine>();
        movingSettings.length = 30f;
        movingSettings.coinSpacing = 10f;
        return segment;
    }

    [Fact]
    public void A_laid_segment_sets_up_its_formations_and_taking_it_off_returns_every_coin()
    {
        Start(FormationSegment());
        EngineHost.Step(Frame);

        var laid = _g.startTrackPool[0];
        // The placed objects come in the order in which the segment's placeholders were created:
        // line, arc, moving line.
        var placed = TrackWorld.Placed(laid);
        Assert.Equal(3, placed.Count);
        var line = placed[0].GetComponent<CoinLine>()!;
        var arc = placed[1].GetComponent<CoinCurve>()!;
        var moving = placed[2].GetComponent<MovingCoin>()!;
        var movingLine = placed[2].transform.Find("movingMesh")!.GetComponent<CoinLine>()!;

        Assert.Equal((60f, 20f, CoinLineRefraction.RightStraight), (line.length, line.coinSpacing, line.coinLineRefraction));
        Assert.Equal(4, line.coins.Count);
        // Coin 1 of 3 steps lies on the first path point: the placeholder's (-6, 0, 100) plus
        // (0.6, 0, 20).
        AssertNear(new Vector3(-5.4f, 0f, 120f), line.coins[1].position);
        Assert.True(arc.isActive);
        Assert.NotEmpty(arc.coins);
        Assert.Equal(1.25f, moving.speed);
        Assert.True(moving.enabled);
        Assert.Same(movingLine.transform, moving.coin);
        Assert.Equal(4, movingLine.coins.Count);
        Assert.Same(movingLine.transform, movingLine.coins[0].parent);
        int taken = line.coins.Count + arc.coins.Count + movingLine.coins.Count;
        Assert.Equal(300 - taken, FreeCoins());

        // One coin is picked beforehand so that the release also has to return a parked coin, not
        // just those still standing on the track.
        line.coins[0].GetComponent<Coin>()!.pickUp();
        var coins = new List<Transform>(line.coins);
        coins.AddRange(arc.coins);
        coins.AddRange(movingLine.coins);

        // Takes the segment off and with it releases all three formations; the test makes no
        // doDeactive call of its own.
        _g.Reset();

        foreach (var c in coins) AssertCoinFree(c);
        Assert.Equal(300, FreeCoins());
        Assert.False(arc.isActive);
        Assert.False(moving.enabled);
        Assert.DoesNotContain(moving, MovingCoin.activeCoins);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Each_placement_of_a_moving_line_carries_exactly_one_coin_line()
    {
        Start(FormationSegment());
        // One free copy only, so that every placement reuses it.
        for (int i = 0; i < 49; i++) Assert.NotNull(_g.getRandomTrackObjectByType(ObjectType.PointsMovingLine));
        EngineHost.Step(Frame);
        var laid = _g.startTrackPool[0];
        var movingObject = TrackWorld.Placed(laid)[2];

        // Repeats the release and new placement on the same copy, so a coin line left over from an
        // earlier round would show up as a second component.
        for (int round = 0; round < 3; round++)
        {
            _g.Reset();
            // The pass lays the segment again in this frame; the released line goes at its end.
            EngineHost.Step(Frame);

            Assert.Same(movingObject, TrackWorld.Placed(laid)[2]);
            // Counted only after the step, since the line of the previous placement is still there
            // until the end of the frame.
            var lines = movingObject.transform.Find("movingMesh")!.sceneObject.GetComponents<CoinLine>();
            var line = Assert.Single(lines);
            Assert.Equal(4, line.coins.Count);
        }
    }
}
