using System.Numerics;
using Canopy.Engine;
using static Canopy.Game.Controller;

namespace Canopy.Game.Tests.Runner;

public sealed class CollisionTests : RunnerTest
{
    private const string Ran = "run";

    private static readonly string[] SoundNames =
    {
        "PlayerStumple", "PlayerOuch1", "PlayerOuch2", "PlayerOuch3", "PlayerOuch4", "PlayerDeath",
        "PlayerFootSteps", "UIError", "PowerupCoin", "PlayerRight", "PlayerLeft",
    };

    private Dictionary<string, AudioSource> _sounds = null!;
    private Achievements _score = null!;
    private int _stumbles;
    private int _overs;

    public enum Outcome { Nothing, Stumble, RunEnds }

    public CollisionTests()
    {
        // Outside the tutorial unless a test says otherwise.
        KeyValueStore.SetInt("tutorial", 1);
        Build(hubExtras: o =>
        {
            _sounds = AddSounds(o, SoundNames);
            _score = o.AddComponent<Achievements>();
        });
        chase.onEnterState = new EventList();
        runner.onStumple.AddListener(() => _stumbles++);
        runner.onGameOver.AddListener(() => _overs++);
        Play();
        Settle();
        StopAllSounds();
    }

    private void StopAllSounds()
    {
        foreach (var s in _sounds.Values) s.Stop();
    }

    private bool Playing(string name) => _sounds[name].isPlaying;

    /// <summary>An obstacle object with its collider on a child, as the templates have them; a trigger so that it never blocks the mover.</summary>
    private static Collider Obstacle(Vector3 min, Vector3 max, string tag = "obstacle", string colliderName = "collider")
    {
        var centre = (min + max) / 2f;
        var root = new SceneObject("obstacle");
        root.transform.position = centre;
        root.AddComponent<TrackObject>().ID = "bale";
        var child = SceneObject.CreateChild(root, colliderName);
        child.tag = tag;
        var box = child.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = max - min;
        return box;
    }

    /// <summary>
    /// Puts the runner at a point, as if its last lane change went in <paramref name="last"/> toward the
    /// lane it is now in; at rest unless <paramref name="moving"/>.
    /// </summary>
    private void Stand(float x, float z, int last, bool moving = false)
    {
        runner.enabled = moving;   // at rest the contact is judged exactly where the runner stands
        player.transform.position = new Vector3(x, 0f, z);
        runner.playerX = x;
        runner.playerZ = z;
        runner.trackIndexPosition = x / 6f;
        runner.trackMovementLast = last;
        runner.trackIndex = last;
        runner.trackIndexTarget = last;
    }

    private void Hit(Collider c) => runner.OnCharacterColliderEnterTrigger(c);

    // The runner's trigger capsule standing at (x, 0, 100): x ± 0.79, y 0 … 3.5, z 99.25 … 100.83 (centre 100.04).
    public static TheoryData<string, float, int, Vector3, Vector3, HitLocation[], Outcome, int> Contacts => new()
    {
        // Running straight into a barrier's face in the middle of the lane: judged by height.
        { "knee-high barrier ahead", 0f, 0, new(-3f, 0f, 100.5f), new(3f, 1f, 101.5f),
            new[] { HitLocation.XMiddle, HitLocation.Lower, HitLocation.Before }, Outcome.RunEnds, 0 },
        { "chest-high barrier ahead", 0f, 0, new(-3f, 0f, 100.5f), new(3f, 3f, 101.5f),
            new[] { HitLocation.XMiddle, HitLocation.YMiddle, HitLocation.Before }, Outcome.RunEnds, 0 },
        { "high bar not rolled under", 0f, 1, new(-3f, 2.5f, 100.5f), new(3f, 6f, 101.5f),
            new[] { HitLocation.XMiddle, HitLocation.Upper, HitLocation.Before }, Outcome.RunEnds, 1 },
        // Never changed lane: an edge met from the front is still head-on.
        { "edge ahead, no lane change ever", 0f, 0, new(0.5f, 0f, 100.5f), new(6.5f, 3f, 101.5f),
            new[] { HitLocation.Left, HitLocation.YMiddle, HitLocation.Before }, Outcome.RunEnds, 0 },
        // Changing lane into the side of a long obstacle alongside: sent back, stumbles.
        { "into the left side of a long bale", 2.5f, 1, new(3f, 0f, 50f), new(9f, 4f, 150f),
            new[] { HitLocation.Left, HitLocation.YMiddle, HitLocation.ZMiddle }, Outcome.Stumble, 0 },
        { "into the right side of a long bale", -2.5f, -1, new(-9f, 0f, 50f), new(-3f, 4f, 150f),
            new[] { HitLocation.Right, HitLocation.YMiddle, HitLocation.ZMiddle }, Outcome.Stumble, 0 },
        // Near the front but the runner's middle is already past the face, moving toward it: a side bump.
        { "into the side just past the front", 2.5f, 1, new(3f, 0f, 99.5f), new(9f, 4f, 160f),
            new[] { HitLocation.Left, HitLocation.YMiddle, HitLocation.Before }, Outcome.Stumble, 0 },
        // Alongside but over the middle (a tunnel's roof edge, say): sent back without a stumble.
        { "alongside, middle", 0f, 1, new(-3f, 0f, 50f), new(3f, 4f, 150f),
            new[] { HitLocation.XMiddle, HitLocation.YMiddle, HitLocation.ZMiddle }, Outcome.Nothing, 0 },
        // Front corners clipped after a lane change away from them.
        { "front left corner", 0f, 1, new(0.5f, 0f, 100.5f), new(6.5f, 3f, 101.5f),
            new[] { HitLocation.Left, HitLocation.YMiddle, HitLocation.Before }, Outcome.Stumble, 1 },
        { "front right corner", 0f, 1, new(-6.5f, 0f, 100.5f), new(-0.5f, 3f, 101.5f),
            new[] { HitLocation.Right, HitLocation.YMiddle, HitLocation.Before }, Outcome.Stumble, 1 },
        // Rear corners: forced back with 0.5 s per lane.
        { "back left corner", 0f, -1, new(0.5f, 0f, 80f), new(6.5f, 3f, 99.9f),
            new[] { HitLocation.Left, HitLocation.YMiddle, HitLocation.After }, Outcome.Stumble, 0 },
        { "back right corner", 0f, 1, new(-6.5f, 0f, 80f), new(-0.5f, 3f, 99.9f),
            new[] { HitLocation.Right, HitLocation.YMiddle, HitLocation.After }, Outcome.Stumble, 0 },
        // An edge beside the runner's back, never a lane change: nothing to judge.
        { "rear edge, no lane change ever", 0f, 0, new(-6.5f, 0f, 80f), new(-0.5f, 3f, 99.9f),
            new[] { HitLocation.Right, HitLocation.YMiddle, HitLocation.After }, Outcome.Nothing, 0 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_is_placed_then_judged_by_the_last_lane_change(string situation, float x, int last,
        Vector3 min, Vector3 max, HitLocation[] where, Outcome outcome, int laneAfter)
    {
        Stand(x, 100f, last);
        var box = Obstacle(min, max);

        var hit = runner.analizeHit(box);
        Assert.True(where.Length == 3, situation);
        Assert.Equal(new[] { (int)where[0], (int)where[1], (int)where[2] }, hit);

        Hit(box);

        Assert.Equal(outcome == Outcome.Nothing ? 0 : 1, _stumbles);
        Assert.Equal(outcome == Outcome.RunEnds, runner.isGameOver);
        Assert.Equal(outcome == Outcome.RunEnds ? 1 : 0, _overs);
        Assert.Equal(laneAfter, runner.trackIndex);
    }

    // The runner stands at z 100.
    [Theory]
    [InlineData(82.5f, 122.5f, HitLocation.Before)]   // its first 18 units are its front
    [InlineData(80f, 120f, HitLocation.ZMiddle)]
    [InlineData(70f, 117.5f, HitLocation.After)]      // a long one: its last 18 are its end
    [InlineData(70f, 118.5f, HitLocation.ZMiddle)]
    [InlineData(85f, 115f, HitLocation.Before)]       // 30 deep: front, then end; never alongside
    [InlineData(81f, 111f, HitLocation.After)]
    public void Along_the_track_a_contact_lies_at_the_front_alongside_or_at_the_end(float fromZ, float toZ, HitLocation expected)
    {
        Stand(0f, 100f, 0);
        Assert.Equal((int)expected, runner.analizeHit(Obstacle(new(-3f, 0f, fromZ), new(3f, 3f, toZ)))[2]);
    }

    [Fact]
    public void A_side_bump_sends_the_runner_back_to_its_lane_and_wakes_the_chasers()
    {
        runner.onStumple.AddListener(chase.doOnEnter);
        // A long bale in the right lane, alongside from here on.
        Obstacle(new(3f, 0f, P.Z - 30f), new(9f, 4f, P.Z + 200f));

        Tap(Key.D);
        for (int i = 0; i < 50 && _stumbles == 0; i++) EngineHost.Step(Frame);

        Assert.Equal(1, _stumbles);
        Assert.Equal(CriticalModeController.CriticalModeState.onEnter, chase.currentState);
        Assert.False(runner.isGameOver);
        Assert.Equal(0, runner.trackIndex);
        // Heading back at the normal lane-change speed.
        float bumpedAt = P.X;
        Frames(3);
        Assert.InRange(P.X, 0f, bumpedAt - 0.5f);
        Assert.True(Playing("PlayerStumple"));
        Assert.True(Playing("PlayerOuch1") || Playing("PlayerOuch2") || Playing("PlayerOuch3"));
        Assert.False(Playing("PlayerDeath"));
    }

    [Fact]
    public void Clipping_a_rear_corner_forces_the_runner_back_at_half_a_second_per_lane()
    {
        // Moving left, out of lane 0, past the end of the obstacle standing there.
        Stand(-3.5f, 100f, -1, moving: true);
        Hit(Obstacle(new(-3f, 0f, 80f), new(3f, 3f, 99.9f)));
        Assert.Equal(1, _stumbles);
        Assert.Equal(0, runner.trackIndex);

        Seconds(0.2f);
        // 0.58 of a lane takes 0.29 s at that pace; the normal 0.29 s per lane would be done by now.
        Assert.InRange(P.X, -2f, -0.5f);
        Seconds(0.3f);
        Assert.Equal(0f, P.X, 2);
    }

    [Fact]
    public void The_same_bump_while_the_chasers_are_close_behind_ends_the_run()
    {
        chase.doOnEnter();
        Stand(2.5f, 100f, 1);

        Hit(Obstacle(new(3f, 0f, 50f), new(9f, 4f, 150f)));

        Assert.True(runner.isGameOver);
        Assert.Equal(1, _overs);
        // The chasers are already there: they are not called again.
        Assert.Equal(0, _stumbles);
        Assert.True(Playing("PlayerOuch4"));
        Assert.True(Playing("PlayerDeath"));
        Assert.False(Playing("PlayerStumple"));
    }

    [Fact]
    public void Running_into_a_barrier_ends_the_run_once_and_later_contacts_are_ignored()
    {
        Obstacle(new(-3f, 0f, P.Z + 20f), new(3f, 1f, P.Z + 21f));
        var later = Obstacle(new(-3f, 0f, P.Z + 60f), new(3f, 3f, P.Z + 61f));

        Seconds(2f);
        Hit(later);

        Assert.True(runner.isGameOver);
        Assert.Equal(1, _overs);
        // Outside the chase a head-on hit shows the stumble first.
        Assert.Equal(1, _stumbles);
        Assert.True(Playing("PlayerStumple"));
        Assert.True(Playing("PlayerDeath"));
    }

    [Fact]
    public void A_charging_obstacle_met_head_on_ends_the_run_with_one_stumble_only()
    {
        Stand(2.5f, 100f, 1);
        // The front of a charging animal in the lane the runner moves into, its middle already behind the face.
        var mesh = Obstacle(new(3f, 0f, 99.5f), new(9f, 4f, 105f), colliderName: "movingMesh");

        Hit(mesh);

        Assert.True(runner.isGameOver);
        Assert.Equal(1, _overs);
        Assert.Equal(1, _stumbles);
        // Not also sent back a lane as a side bump would be.
        Assert.Equal(1, runner.trackIndex);
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("Untagged")]
    [InlineData("decor")]
    public void Ground_untagged_and_other_contacts_do_nothing(string tag)
    {
        Stand(0f, 100f, 0);
        Hit(Obstacle(new(-3f, 0f, 100.5f), new(3f, 3f, 101.5f), tag));

        Assert.Equal(0, _stumbles);
        Assert.False(runner.isGameOver);
    }

    [Fact]
    public void A_collider_without_a_parent_is_still_judged()
    {
        Stand(0f, 100f, 0);
        var loose = new SceneObject("loose") { tag = "obstacle" };
        loose.transform.position = new Vector3(0f, 1.5f, 101f);
        loose.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 1f);

        Hit(loose.GetComponent<BoxCollider>()!);

        Assert.True(runner.isGameOver);
    }

    [Fact]
    public void Outside_play_a_hit_changes_nothing()
    {
        hub.currentGameState = "onPauseGame";
        Stand(0f, 100f, 0);

        Hit(Obstacle(new(-3f, 0f, 100.5f), new(3f, 3f, 101.5f)));

        Assert.Equal(0, _stumbles);
        Assert.False(runner.isGameOver);
    }

    [Fact]
    public void Crashing_into_an_enemy_tells_the_enemy()
    {
        Stand(0f, 100f, 0);
        var enemyObject = new SceneObject("enemy");
        var trackObject = enemyObject.AddComponent<TrackObject>();
        trackObject.objectGroup = TrackObject.ObjectGroup.CharacterObstacles;
        var enemy = enemyObject.AddComponent<CharacterObstacle>();
        enemy.active = true;
        var body = SceneObject.CreateChild(enemyObject, "body", new Vector3(0f, 0f, 101f));
        var part = SceneObject.CreateChild(body, "collider", new Vector3(0f, 1.5f, 0f));
        part.tag = "obstacle";
        var box = part.AddComponent<BoxCollider>();
        box.size = new Vector3(6f, 3f, 1f);

        Hit(box);

        Assert.True(runner.isGameOver);
        Assert.False(enemy.active);
    }

    // --- coins ----------------------------------------------------------------------------------

    private static Collider CoinAt(Vector3 at, out Coin coin)
    {
        var o = new SceneObject("coin");
        o.transform.position = at;
        o.AddComponent<TrackObject>().objectType = TrackObject.ObjectType.PointsSingle;
        coin = o.AddComponent<Coin>();
        var trigger = SceneObject.CreateChild(o, "trigger");
        trigger.tag = "powerup";
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        return box;
    }

    [Theory]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0f, 1f)]   // no pitch given
    public void Touching_a_coin_counts_it_with_its_pitched_sound(float pitch, float heard)
    {
        CoinAt(P + new Vector3(0f, 1f, 15f), out var coin);
        coin.audioPitch = pitch;

        Seconds(1f);

        Assert.Equal(1, _score.currentCoins);
        Assert.True(Playing("PowerupCoin"));
        Assert.Equal(heard, _sounds["PowerupCoin"].pitch);
        Assert.Equal(0f, coin.audioPitch);
        Assert.False(runner.isGameOver);
    }

    [Fact]
    public void A_powerup_contact_without_a_coin_or_track_object_is_ignored()
    {
        Stand(0f, 100f, 0);
        var bare = new SceneObject("bare");
        var child = SceneObject.CreateChild(bare, "trigger");
        child.tag = "powerup";
        Hit(child.AddComponent<BoxCollider>());
        var noCoin = CoinAt(new Vector3(0f, 1f, 101f), out var coin);
        EngineObject.DestroyImmediate(coin);
        Hit(noCoin);

        Assert.Equal(0, _score.currentCoins);
        Assert.False(Playing("PowerupCoin"));
    }

    // --- the tutorial run -------------------------------------------------------------------------

    [Fact]
    public void In_the_tutorial_a_stumble_hides_the_runner_and_replays_it_150_units_before_the_failure()
    {
        KeyValueStore.SetInt("tutorial", 0);
        _sounds["PlayerFootSteps"].loop = true;
        _sounds["PlayerFootSteps"].Play();
        var label = new SceneObject("lblMessage").AddComponent<Text>();
        var tutorial = new SceneObject("tutorial").AddComponent<TutorialController>();
        _score.currentCoins = 12;
        cameraRig.height = 8f;   // ducking under something when it failed
        Seconds(1f);
        Assert.True(Playing("PlayerFootSteps"));

        Obstacle(new(-3f, 0f, P.Z + 30f), new(3f, 1f, P.Z + 31f));
        while (model.activeSelf && GameTime.time < 10f) EngineHost.Step(Frame);
        float failZ = P.Z;

        Assert.False(model.activeSelf);
        Assert.Equal(failZ, runner.tutorialLastZ);
        Assert.True(Playing("PlayerStumple"));
        Assert.True(Playing("PlayerOuch4"));
        Assert.False(Playing("PlayerFootSteps"));
        Assert.False(Playing("UIError"));
        Assert.Equal(0, _stumbles);
        Assert.Equal(0, _overs);
        Assert.False(runner.isGameOver);

        Seconds(0.6f);
        Assert.True(Playing("UIError"));
        Seconds(0.6f);
        Assert.Equal("Let's try it again !", label.text);

        // The restart runs after the physics of its frame: catch the runner where it was put.
        while (runner.tutorialLastZ != 0f && GameTime.time < 10f) EngineHost.Step(Frame);

        Assert.Equal(new Vector3(0f, 0f, failZ - 150f), P);
        Assert.Equal(failZ - 150f, runner.playerZ);
        Assert.True(model.activeSelf);
        Assert.True(player.activeSelf);
        Assert.Equal(0, _score.currentCoins);
        Assert.Equal(3f, cameraRig.height);
        Assert.Equal(Ran, RunnerState);
        Assert.True(Playing("PlayerFootSteps"));
        Assert.Equal(0, runner.trackIndex);
        Assert.Same(tutorial, TutorialController.instance);
    }

    [Fact]
    public void A_tutorial_restart_is_dropped_when_the_run_leaves_play_during_the_wait()
    {
        KeyValueStore.SetInt("tutorial", 0);
        Stand(0f, 300f, 0);
        Hit(Obstacle(new(-3f, 0f, 300.5f), new(3f, 3f, 301.5f)));
        Assert.False(model.activeSelf);

        hub.currentGameState = "OnOpeningScene";
        Seconds(5f);

        Assert.False(model.activeSelf);
        Assert.Equal(300f, runner.tutorialLastZ);
        Assert.Equal(new Vector3(0f, 0f, 300f), P);
    }
}
