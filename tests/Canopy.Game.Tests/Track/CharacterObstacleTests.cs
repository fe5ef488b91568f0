/*
 * Tests the enemies on the track: when an encounter starts and ends, what knocks an enemy out, and
 * what death or a new run clears. The first class works with the real runner; a test calls
 * BuildWorld, places enemies with Enemy, moves the runner with RunTo and ChangeLaneTo, and reads
 * the flags, animation states, sounds and effects left behind. Some tests switch the runner off
 * and call the enter and exit methods by hand to control the distance exactly. Karate and
 * single-warrior flags are static on CharacterObstacle and so shared by all enemies. The second
 * class uses a TrackWorld to check how the population places an enemy and takes it back.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game.Tests.Runner;
using static Canopy.Game.TrackObject;
using static Canopy.Game.Tests.Track.TrackWorld;

namespace Canopy.Game.Tests.Track;

/// <summary>Marks the copies of an enemy's hit effect so that a test can count them.</summary>
public sealed class HitMark : Behaviour { }

/// <summary>
/// Enemies on a flat track with the real runner: each enemy stands at its lane with its zone (the child
/// "trigger") reaching 80 units back toward the runner, and its body (a trigger tagged "obstacle") on
/// the grandchild "obstacle/body", where the runner's game over looks for the enemy.
/// </summary>
public sealed class CharacterObstacleTests : RunnerTest
{
    /// <summary>
    /// Poses nothing: the tests look at the names of states, not at limbs.
    /// </summary>
    private static readonly PoseFunction Still = static (_, _) => { };
    private static readonly string[] VillainHits = { "VillainHit1", "VillainHit2", "VillainHit3", "VillainHit4" };
    private static readonly string[] KarateSingles = { "PlayerKarateSingle1", "PlayerKarateSingle2", "PlayerKarateSingle3", "PlayerKarateSingle4" };

    /// <summary>
    /// One controller serves all enemies of a test; each enemy has its own Animator, so their
    /// states stay apart.
    /// </summary>
    private readonly AnimatorController _enemyAnims = new("enemy");
    private readonly SceneObject _hitFx;
    private readonly SceneObject _quickScoreFx;
    private Dictionary<string, AudioSource> _sounds = null!;

    /// <summary>
    /// Prepares what has to exist before the world is built: the stored flag, the extra animation
    /// states and the effect templates.
    /// </summary>
    public CharacterObstacleTests()
    {
        // A completed tutorial: a stumble here is a real one, not a tutorial replay.
        KeyValueStore.SetInt(StoredKeys.Tutorial, 1);
        foreach (var state in new[] { "kickFlying", "kickHurricane" })
            anims.AddState(state, new AnimationClip(state, 1f, false, Array.Empty<string>(), Still));
        foreach (var state in new[] { "characterObstacleIdle", "characterObstacleReady", "close1", "close2", "hit", "hitBalance" })
            _enemyAnims.AddState(state, new AnimationClip(state, 1f, true, Array.Empty<string>(), Still));

        // Templates are not counted among the live objects, so HitEffects and QuickScores start at
        // 0 and see only copies.
        _hitFx = SceneObject.CreateTemplate("hitFx");
        _hitFx.AddComponent<HitMark>();
        _quickScoreFx = SceneObject.CreateTemplate("quickScoreFx");
        var fx = _quickScoreFx.AddComponent<EffetcController>();
        fx.ID = "quickscore";
        // A long life keeps the copy in the scene until the test has counted it.
        fx.customDestroyTime = 100f;
    }

    /// <summary>
    /// Has to be called first in a test, as it fills the sounds and starts play. The optional
    /// action is handed on to Build, for objects an enemy must find when it starts.
    /// </summary>
    private void BuildWorld(Action? before = null)
    {
        Build(before: before, hubExtras: hubObject =>
        {
            var names = new List<string> { "PlayerKarateMulti", "MusicKungfu", "UIQuestion" };
            names.AddRange(VillainHits);
            names.AddRange(KarateSingles);
            _sounds = AddSounds(hubObject, names.ToArray());
            // Looped, so the music cannot run out by itself; if it falls silent, something stopped
            // it.
            _sounds["MusicKungfu"].loop = true;
        });
        runner.effetcs = new SceneObject?[] { _quickScoreFx };
        Settle();
        Play();
    }

    /// <summary>
    /// Builds an enemy facing the runner at the given place. Its zone is centred 40 units before it
    /// and is 80 long, so an enemy at z = 150 has a zone from 70 to 150. The default width of 4
    /// covers its own lane only, while 30 reaches 15 units to either side and so takes in the
    /// neighbouring lanes.
    /// </summary>
    private CharacterObstacle Enemy(float x, float z, float zoneWidth = 4f, bool single = false, string name = "enemy")
    {
        var root = new SceneObject(name);
        root.transform.position = new Vector3(x, 0f, z);
        var model = SceneObject.CreateChild(root, "obstacle");
        model.AddComponent<Animator>().runtimeAnimatorController = _enemyAnims;
        var body = SceneObject.CreateChild(model, "body", new Vector3(0f, 2f, 0f));
        body.tag = "obstacle";
        // The body is 2 deep, so for an enemy at z = 150 its front face is at 149. Tests that must
        // not touch it stop at 146.
        var block = body.AddComponent<BoxCollider>();
        block.isTrigger = true;
        block.size = new Vector3(4.4f, 4f, 2f);   // wider than the two edge bands of the hit analysis
        var zone = SceneObject.CreateChild(root, "trigger", new Vector3(0f, 5f, -40f));
        var area = zone.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector3(zoneWidth, 10f, 80f);
        zone.AddComponent<ColliderTrigger>();
        var t = root.AddComponent<TrackObject>();
        t.objectGroup = ObjectGroup.CharacterObstacles;
        t.objectType = ObjectType.StaticGruba;
        var enemy = root.AddComponent<CharacterObstacle>();
        enemy.obstacleCollider = block;
        enemy.hitEffect = _hitFx;
        enemy.singleWarrior = single;
        return enemy;
    }

    private static string? State(CharacterObstacle e) => e.animator?.currentStateName;

    /// <summary>
    /// Counts the live copies by their mark, since the effect itself carries nothing else to
    /// recognise it by.
    /// </summary>
    private static int HitEffects() => SceneObject.FindObjectsOfType<HitMark>().Count;

    private static int QuickScores()
    {
        int n = 0;
        foreach (var fx in SceneObject.FindObjectsOfType<EffetcController>())
            if (fx.ID == "quickscore") n++;
        return n;
    }

    /// <summary>
    /// True as soon as one of the named sounds plays; which one does not matter, as the game picks
    /// among several.
    /// </summary>
    private bool Playing(IEnumerable<string> names)
    {
        foreach (var n in names)
            if (_sounds[n].isPlaying) return true;
        return false;
    }

    /// <summary>
    /// Steps until the runner has reached z, which it may overshoot by up to one step. The limit of
    /// 2000 steps turns a runner that is stuck into a failed test instead of an endless loop.
    /// </summary>
    private void RunTo(float z)
    {
        for (int i = 0; i < 2000 && P.Z < z; i++) Frames(1);
        Assert.True(P.Z >= z, $"the runner did not reach z = {z}");
    }

    /// <summary>
    /// Expects the runner in the middle lane, since it taps once at most. Lanes are 6 apart, so
    /// lane -1 ends at x = -6; lane 0 sends no key but lets the same half second pass.
    /// </summary>
    private void ChangeLaneTo(int lane)
    {
        if (lane > 0) Tap(Key.D);
        else if (lane < 0) Tap(Key.A);
        Seconds(0.5f);
        Assert.Equal(lane * 6f, P.X, 2);
    }

    /// <summary>
    /// Press and release each get a step of their own, or the game would not see the pointer go
    /// down.
    /// </summary>
    private static void TapScreen()
    {
        Input.SetPointer(new Vector2(640f, 360f), true);
        EngineHost.Step(Frame);
        Input.SetPointer(new Vector2(640f, 360f), false);
        EngineHost.Step(Frame);
    }

    // --- rolling ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 0, true, false)]
    [InlineData(-6f, -1, true, false)]
    [InlineData(0f, 1, false, true)]      // the neighbouring lane: the runner passes beside it
    [InlineData(6f, 0, false, true)]
    [InlineData(5.9f, 0, true, true)]     // off the lane centre counts as the middle lane...
    [InlineData(5.9f, 1, false, false)]   // ...even where it stands
    public void A_rolling_runner_knocks_out_the_enemy_it_counts_in_its_lane_once_within_10(
        float enemyX, int runnerLane, bool knockedOut, bool besideIt)
    {
        BuildWorld();
        // The wide zone starts the encounter even from the neighbouring lane, so the lane rule
        // alone decides about the knock-out.
        var enemy = Enemy(enemyX, 150f, zoneWidth: 30f);
        ChangeLaneTo(runnerLane);
        // At 115 the runner is inside the zone, which starts at 70, but still 35 away from the
        // enemy, so the roll begins well before the knock-out distance.
        RunTo(115f);
        Tap(Key.S);
        Assert.True(runner.isRolling);

        // Not a number until the enemy falls, so the loop can tell the first such step from later
        // ones.
        float knockOutDistance = float.NaN;
        // Up to before the runner could touch a standing enemy's body, or leave the zone and end the encounter.
        for (int i = 0; i < 200 && P.Z < 146f; i++)
        {
            Frames(1);
            if (enemy.karateMoveTrig && float.IsNaN(knockOutDistance)) knockOutDistance = Vector3.Distance(P, enemy.transform.position);
        }

        Assert.True(enemy.active);
        // Coming close is noted for enemies in other lanes as well; only the knock-out depends on
        // the lane.
        Assert.True(enemy.tooCloseTrig);
        Assert.Equal(knockedOut, enemy.karateMoveTrig);
        // A knock-out is what switches the blocking collider off, so the two values are always
        // opposite here.
        Assert.Equal(!knockedOut, enemy.obstacleCollider!.enabled);
        Assert.Equal(knockedOut, Playing(VillainHits));
        Assert.Equal(knockedOut ? 1 : 0, HitEffects());
        Assert.Equal(knockedOut ? 1 : 0, QuickScores());
        if (knockedOut)
        {
            // Tested in the step in which the runner first came within 10 (at about 0.76 units per step).
            Assert.InRange(knockOutDistance, 8f, 10f);
            Assert.Equal("hit", State(enemy));
            var fx = SceneObject.FindObjectsOfType<HitMark>()[0].transform;
            // The effect appears 5 units above the enemy's foot, and has no parent, so it does not
            // move or vanish with the enemy.
            Assert.Equal(new Vector3(enemyX, 5f, 150f), fx.position);
            Assert.Null(fx.parent);
        }

        // A beaten enemy's blocking collider is off, so the runner passes through; or it passes beside.
        RunTo(160f);
        // With the enemy at 5.9 and the runner in lane 1 neither flag holds: the enemy stands in
        // the way unbeaten, so no claim is made about the end of the run.
        if (knockedOut || besideIt) Assert.False(runner.isGameOver);
    }

    [Theory]
    [InlineData(-6f, -1)]
    [InlineData(0f, 0)]
    [InlineData(6f, 1)]
    [InlineData(5.99f, 0)]
    [InlineData(-6.01f, 0)]
    [InlineData(3f, 0)]
    public void The_lane_is_read_from_the_exact_lane_centres_only(float x, int lane)
    {
        // Only exactly -6 and 6 give the side lanes. A value as near as 5.99 or -6.01 gives 0,
        // just like 3, so placements must sit precisely on the lane centre.
        BuildWorld();
        Assert.Equal(lane, Enemy(x, 500f).getTrackIndex());
    }

    // --- the tap and the karate move ------------------------------------------------------------

    [Fact]
    public void A_tap_outside_every_zone_does_nothing()
    {
        BuildWorld();
        var enemy = Enemy(0f, 150f, zoneWidth: 30f);
        // The zone begins at z = 70, so at 20 the tap falls outside it.
        RunTo(20f);
        TapScreen();

        Assert.False(CharacterObstacle.inKarateMove);
        Assert.DoesNotContain(RunnerState, new[] { "kickFlying", "kickHurricane" });
        Assert.False(Playing(KarateSingles) || _sounds["PlayerKarateMulti"].isPlaying);
        Assert.False(enemy.active);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_tap_inside_a_zone_starts_a_karate_move_and_only_the_enemy_in_the_runners_lane_falls(int runnerLane)
    {
        // Both enemies stand at the same z and their wide zones overlap, so both encounters are
        // active and only the runner's lane can tell them apart.
        BuildWorld();
        var left = Enemy(0f, 150f, zoneWidth: 30f, name: "middle enemy");
        var right = Enemy(6f, 150f, zoneWidth: 30f, name: "right enemy");
        ChangeLaneTo(runnerLane);
        RunTo(90f);
        Assert.True(left.active && right.active);

        // The pointer is pressed by hand rather than through TapScreen, so that the state can be
        // read after the very step of the press.
        Input.SetPointer(new Vector2(640f, 360f), true);
        EngineHost.Step(Frame);
        Assert.True(CharacterObstacle.inKarateMove);
        Assert.Contains(RunnerState, new[] { "kickFlying", "kickHurricane" });
        // The kick is drawn at random, so either is accepted, but the sound has to belong to the
        // one drawn.
        bool hurricane = RunnerState == "kickHurricane";
        Assert.Equal(hurricane, _sounds["PlayerKarateMulti"].isPlaying);
        Assert.Equal(!hurricane, Playing(KarateSingles));
        Input.SetPointer(new Vector2(640f, 360f), false);

        // Far enough to come within 10 of both enemies, yet short of their bodies, which begin at
        // 149.
        RunTo(146f);
        Assert.Equal(runnerLane == 0, left.karateMoveTrig);
        Assert.Equal(runnerLane == 1, right.karateMoveTrig);
        Assert.False(runner.isGameOver);
    }

    [Fact]
    public void The_karate_move_draws_a_hurricane_kick_one_time_in_three()
    {
        // The moves are made directly and without a step in between, so all shouts started in the
        // loop are still sounding when they are checked.
        BuildWorld();
        int hurricanes = 0, flying = 0;
        for (int i = 0; i < 300; i++)
        {
            CharacterObstacle.makeKarateMove();
            if (RunnerState == "kickHurricane") hurricanes++;
            else if (RunnerState == "kickFlying") flying++;
        }
        Assert.Equal(300, hurricanes + flying);
        // One in three of 300 is 100, with a standard deviation of about 8, so a margin of 30
        // either way rarely fails by chance.
        Assert.InRange(hurricanes, 70, 130);
        // Every single kick shouts one of its four names.
        foreach (var n in KarateSingles) Assert.True(_sounds[n].isPlaying, n);
    }

    [Fact]
    public void Leaving_any_zone_ends_a_karate_move_in_progress()
    {
        // The first zone spans z 20 to 100 and is wide enough to hold the runner in lane 1. The
        // second spans 140 to 220, in that lane only, which leaves a gap between the two.
        BuildWorld();
        var first = Enemy(0f, 100f, zoneWidth: 30f, name: "first");
        var next = Enemy(6f, 220f, name: "next");
        ChangeLaneTo(1);
        RunTo(50f);
        TapScreen();
        Assert.True(CharacterObstacle.inKarateMove);

        // Just past the end of the first zone at 100, so the exit has been reported but the next
        // zone is not yet reached.
        RunTo(102f);
        Assert.False(CharacterObstacle.inKarateMove);
        Assert.False(first.karateMoveTrig);   // it stood in the other lane

        // The enemy ahead in the runner's own lane is met without a karate move, and stands.
        RunTo(215f);
        Assert.True(next.active);
        Assert.False(next.karateMoveTrig);
        Assert.True(next.obstacleCollider!.enabled);
    }

    // --- the encounter ------------------------------------------------------------------------------

    [Theory]
    [InlineData("none", true, false)]
    [InlineData("model", true, false)]
    [InlineData("mover", false, false)]
    [InlineData("mover", true, true)]
    public void Only_the_runner_entering_during_play_starts_an_encounter(string who, bool inPlay, bool starts)
    {
        // The enemy stands far off at 500, so the runner does not enter its zone during the test
        // and only the call below counts.
        BuildWorld();
        var enemy = Enemy(0f, 500f, single: true);
        Frames(1);
        // Switched off first, so that finding it on afterwards shows that the encounter did it.
        enemy.animator!.enabled = false;
        if (!inPlay) hub.currentGameState = "onPauseGame";

        // The model's capsule belongs to the runner too, but only the mover's own collider counts
        // as the runner entering; "none" becomes null.
        Collider? collider = who switch
        {
            "model" => model.GetComponent<CapsuleCollider>(),
            "mover" => mover,
            _ => null,
        };
        enemy.OnPlayerEnter(collider);

        Assert.Equal(starts, enemy.active);
        Assert.Equal(starts, CharacterObstacle.inSingleWarriorPlace);
        Assert.Equal(starts, enemy.animator.enabled);
    }

    [Fact]
    public void Each_encounter_taunts_once_and_knocks_out_once_and_its_end_resets_both()
    {
        // Walks one enemy through two whole encounters, setting distance and roll by hand.
        BuildWorld();
        runner.enabled = false;   // the runner stands where the test puts it
        var enemy = Enemy(0f, 100f);
        // Set so that the exit below has something to clear.
        enemy.lastWarrior = true;
        // The zone is reported by hand here: the runner is put straight into it.
        enemy.transform.Find("trigger")!.GetComponent<BoxCollider>()!.enabled = false;
        Frames(1);
        Assert.Equal("characterObstacleReady", State(enemy));

        // The enter call must come before the runner is moved close, as an enemy reacts to
        // distance only during an encounter.
        enemy.OnPlayerEnter(mover);
        player.transform.position = new Vector3(0f, 0f, 45f);   // 55 away
        Frames(1);
        Assert.True(enemy.tooCloseTrig);
        Assert.Contains(State(enemy), new[] { "close1", "close2" });
        // The state is put back by hand: a second taunt would change it again within the next
        // three steps.
        enemy.animator!.Play("characterObstacleReady", 0, 0f);
        Frames(3);
        Assert.Equal("characterObstacleReady", State(enemy));

        // At z = 92 the rolling runner is 8 away and in the enemy's lane, so the knock-out is due
        // in the next step.
        runner.isRolling = true;
        player.transform.position = new Vector3(0f, 0f, 92f);
        Frames(1);
        Assert.True(enemy.karateMoveTrig);
        Assert.Equal("hit", State(enemy));
        // Switched on again by hand, so that a second knock-out in the same encounter would show
        // by switching it off.
        enemy.obstacleCollider!.enabled = true;
        Frames(3);
        Assert.True(enemy.obstacleCollider.enabled);
        Assert.Equal(1, HitEffects());

        // The exit clears all four flags at once, without waiting for a step.
        enemy.OnPlayerExit(mover);
        Assert.False(enemy.active || enemy.tooCloseTrig || enemy.karateMoveTrig || enemy.lastWarrior);
        // The animator is not stopped at once: it still runs 0.4 s after the exit and is off by
        // 0.6 s, which leaves time for the fall to be seen.
        Seconds(0.4f);
        Assert.True(enemy.animator.enabled);
        Seconds(0.2f);
        Assert.False(enemy.animator.enabled);

        // The next placement and encounter react afresh.
        enemy.doActive();
        Assert.True(enemy.animator.enabled);
        Assert.True(enemy.obstacleCollider.enabled);
        Assert.Equal("characterObstacleIdle", State(enemy));
        // The runner still stands at 92 and still counts as rolling, so one step is enough for
        // both reactions, and the count of effects goes from 1 to 2.
        enemy.OnPlayerEnter(mover);
        Frames(1);
        Assert.True(enemy.tooCloseTrig && enemy.karateMoveTrig);
        Assert.Equal(2, HitEffects());
    }

    [Fact]
    public void A_single_warriors_place_follows_the_zone_and_the_runners_exit_ends_the_encounter()
    {
        BuildWorld();
        var enemy = Enemy(0f, 500f, single: true);
        Frames(1);
        // The zone is far off, so entry and exit are reported by hand here.
        enemy.OnPlayerEnter(mover);
        Assert.True(CharacterObstacle.inSingleWarriorPlace);

        // Another collider leaving clears the place but not the encounter.
        enemy.OnPlayerExit(model.GetComponent<CapsuleCollider>());
        // The place is cleared by whatever collider leaves, while the encounter ends only with the
        // mover; null does not end it either.
        Assert.False(CharacterObstacle.inSingleWarriorPlace);
        Assert.True(enemy.active);
        enemy.OnPlayerExit(null);
        Assert.True(enemy.active);

        enemy.OnPlayerExit(mover);
        Assert.False(enemy.active);
    }

    [Fact]
    public void Running_into_a_standing_enemy_ends_the_run_and_the_enemy_keeps_its_balance()
    {
        // The runner neither rolls nor kicks, so it meets the body with the enemy unbeaten. The
        // game over then ends the encounter and plays the enemy's own reaction.
        BuildWorld();
        var enemy = Enemy(0f, 120f);
        RunTo(125f);

        Assert.True(runner.isGameOver);
        Assert.False(enemy.karateMoveTrig);
        Assert.False(enemy.active);
        Assert.Equal("hitBalance", State(enemy));
    }

    [Fact]
    public void An_enemy_without_its_parts_skips_what_needs_them()
    {
        // This enemy has no model, animator, collider, zone or effect. Standing at z = 5 it is
        // close enough to be knocked out, so the code that uses the parts is really reached.
        BuildWorld();
        runner.enabled = false;
        var bare = new SceneObject("bare enemy");
        bare.transform.position = new Vector3(0f, 0f, 5f);
        var enemy = bare.AddComponent<CharacterObstacle>();
        Frames(1);

        // The calls go through placement, entry, knock-out, hit, click, death, reset and exit in
        // turn, and the further steps give delayed work the time to run.
        enemy.doActive();
        enemy.OnPlayerEnter(mover);
        runner.isRolling = true;
        Frames(1);
        Assert.True(enemy.karateMoveTrig);
        enemy.onCharacterHit();
        CharacterObstacle.onClick(P);
        CharacterObstacle.handleDeath();
        CharacterObstacle.Reset();
        enemy.OnPlayerExit(mover);
        Frames(30);

        Assert.Null(enemy.animator);
        Assert.Null(enemy.onTriggerObject);
        // Skipping must be silent: a missing part may cause neither an error nor a warning.
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    // --- the end of combat --------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Death_and_a_new_run_end_combat_and_fade_the_music_and_death_also_hides_the_banner(bool death)
    {
        // Assigned inside the action passed to BuildWorld, so it may be used only after that call.
        TweenPosition banner = null!;
        BuildWorld(before: () =>
        {
            var panel = new SceneObject("CombatPanel");
            banner = panel.AddComponent<TweenPosition>();
            banner.from = new Vector3(0f, 300f, 0f);
            banner.to = Vector3.Zero;
            banner.duration = 0.5f;
            // Off at first, so the banner stays put until the test plays it forward.
            banner.enabled = false;
        });
        Enemy(0f, 500f);
        Frames(1);
        // The reference is static and is found by an enemy, which is why one is placed and given a
        // step first.
        Assert.Same(banner, CharacterObstacle.hudCombatZoneAnimation);

        banner.PlayForward();
        hub.audioController!.playSound("MusicKungfu", false);
        CharacterObstacle.makeKarateMove();
        // Twice the banner's duration of 0.5 s, so it has fully arrived before combat is ended.
        Seconds(1f);
        Assert.Equal(Vector3.Zero, banner.transform.localPosition);

        // Both ways have to stop the move at once and fade the music. Only death sends the banner
        // back to where it started.
        if (death) hub.handleDeath();
        else hub.ResetGame();

        Assert.False(CharacterObstacle.inKarateMove);
        Assert.True(_sounds["MusicKungfu"].isPlaying);   // fading, not cut
        // The music loops, so its silence after this second can only come from the fade.
        Seconds(1f);
        Assert.False(_sounds["MusicKungfu"].isPlaying);
        Assert.Equal(death ? new Vector3(0f, 300f, 0f) : Vector3.Zero, banner.transform.localPosition);
    }
}

/// <summary>The population's part in an enemy's life: settings from the placeholder, placement and release.</summary>
public sealed class CharacterObstaclePlacementTests : IDisposable
{
    /// <summary>
    /// Only track and population are needed here, so there is no real runner: the test sets its
    /// position as a number.
    /// </summary>
    private readonly TrackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_placed_enemy_takes_the_placeholders_warrior_flags_blocks_again_and_its_release_ends_the_encounter()
    {
        var g = _world.generator;
        var segment = Segment("start", 100f);
        // The placeholder stands inside the segment, which is 100 long, and at x = 6, the exact
        // centre of lane 1.
        var spot = Placeholder(segment, "enemy spot", ObjectType.StaticGruba, ObjectGroup.CharacterObstacles, new Vector3(6f, 0f, 60f));
        var spotEnemy = spot.sceneObject.AddComponent<CharacterObstacle>();
        // Only the placeholder has the flags, not the template below, so finding them on the
        // placed enemy shows they were carried over.
        spotEnemy.lastWarrior = true;
        spotEnemy.singleWarrior = true;

        var template = ObjectTemplate("gruba", ObjectType.StaticGruba, ObjectGroup.CharacterObstacles);
        var body = SceneObject.CreateChild(SceneObject.CreateChild(template, "obstacle"), "body");
        var block = body.AddComponent<BoxCollider>();
        block.isTrigger = true;
        block.enabled = false;   // as a beaten enemy leaves it
        template.AddComponent<CharacterObstacle>().obstacleCollider = block;

        // Segments and templates have to be listed before the world starts, since the pools are
        // filled from these lists then.
        g.startTracks.Add(segment);
        g.tracks.Add(Segment("next", 500f));
        g.trackObjects.Add(template);
        _world.Start();
        _world.PhysicsStep();

        var placed = Assert.Single(Placed(g.startTrackPool[0]));
        var enemy = placed.GetComponent<CharacterObstacle>()!;
        Assert.True(enemy.lastWarrior);
        Assert.True(enemy.singleWarrior);
        Assert.True(enemy.obstacleCollider!.enabled);
        // The copy must point to its own collider; with the template's, a knock-out would leave
        // the visible enemy blocking.
        Assert.NotSame(block, enemy.obstacleCollider);
        Assert.Equal(new Vector3(6f, 0f, 60f), placed.transform.position);
        Assert.Equal(1, enemy.getTrackIndex());

        // An encounter in progress is set up by hand, so that the release has something to end.
        enemy.active = true;
        CharacterObstacle.inKarateMove = true;
        _world.RunnerZ = 301f;   // the start segment falls behind and is taken off
        _world.PhysicsStep();

        // The object goes back to the pool for later use, so flags left standing would leak into
        // its next placement.
        _world.AssertParked(placed);
        Assert.False(enemy.active || enemy.lastWarrior);
        Assert.False(CharacterObstacle.inKarateMove);
    }
}
