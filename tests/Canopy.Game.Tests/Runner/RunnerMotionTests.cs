/*
 * Checks how the runner moves over time: the forward speed that grows with running time, the
 * chasers' group that follows, the arc of a jump, the fall from a ledge, and the replacement of
 * the character model. Tests build the rig, let fixed 0.02 s frames pass and compare positions and
 * speeds with values worked out from the speed curve and gravity. The ranges allow for movement in
 * whole steps. Obstacles and extra ground go in through Build's before callback, so that they
 * stand before the hub starts.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

public sealed class RunnerMotionTests : RunnerTest
{
    [Theory]
    [InlineData(0f, 38f)]
    [InlineData(50f, 42.25f)]
    [InlineData(100f, 46.5f)]
    [InlineData(199.9f, 54.9915f)]
    [InlineData(200f, 55f)]
    [InlineData(1000f, 55f)]
    public void The_speed_curve_rises_linearly_from_38_to_55_over_200_seconds(float t, float expected)
    {
        Build();
        // The curve is 38 + 17 * t / 200, held at 55 from t = 200 on: t = 50 gives 38 + 4.25 =
        // 42.25.
        Assert.Equal(expected, runner.Accelerate(t), 3);
    }

    [Fact]
    public void A_reset_puts_the_runner_at_the_origin_in_the_middle_lane_at_the_start_speed()
    {
        Build();
        Play();
        Seconds(3f);
        Tap(Key.D);
        Seconds(1f);
        // Makes sure that the reset has something to undo: about 4 s at 38 units per second or
        // more put the runner past z = 150.
        Assert.True(P.Z > 100f);

        runner.Reset();

        Assert.Equal(38f, runner.currentLevelSpeed);
        Assert.Equal(Vector3.Zero, P);
        Assert.Equal(Vector3.Zero, runner.currentPosition);
        Assert.Equal(0, runner.trackIndex);
        Assert.False(runner.isJumping || runner.isRolling || runner.isGameOver);
    }

    [Fact]
    public void Uninterrupted_running_reaches_46_5_after_100_seconds_and_55_after_200()
    {
        Build();
        // The default ground ends at z = 19950; the 210 s of this test cover a little under 10000
        // units, so the runner does not reach its end.
        Seconds(100f);
        // The speed gains 0.085 per second, so this range allows the running time to be off by a
        // little over half a second.
        Assert.InRange(runner.currentLevelSpeed, 46.45f, 46.55f);
        Assert.True(runner.playerIsRunning);

        Seconds(100f);
        Assert.Equal(55f, runner.currentLevelSpeed);
        Seconds(10f);
        Assert.Equal(55f, runner.currentLevelSpeed);
    }

    [Fact]
    public void The_runner_advances_by_its_speed_each_physics_step()
    {
        Build();
        Settle();
        float z = P.Z;
        Frames(50);
        // One second at 38 to 38.1 units per second.
        Assert.InRange(P.Z - z, 37.9f, 38.2f);
        Assert.Equal(0f, P.X, 3);
    }

    [Fact]
    public void Time_without_forward_progress_does_not_count_as_running_time()
    {
        var wall = default(SceneObject);
        // The wall's front face is at z = 199, reached after a little over 5 s. It is 40 units
        // wide and 10 high, as wide as the ground, so it closes the lanes on both sides too.
        Build(before: () => wall = Box("Wall", new Vector3(0f, 5f, 200f), new Vector3(40f, 10f, 2f)));
        Seconds(10f);
        float blockedZ = P.Z;
        float speed = runner.currentLevelSpeed;
        Assert.True(blockedZ < 199f, "the wall stops the runner");
        Assert.False(runner.playerIsRunning);

        Seconds(10f);
        Assert.Equal(blockedZ, P.Z, 3);
        // Compared exactly: even one frame counted as running time would raise the speed.
        Assert.Equal(speed, runner.currentLevelSpeed);

        EngineObject.Destroy(wall);
        Seconds(5f);
        Assert.True(runner.playerIsRunning);
        // About 5.3 s of running before the wall and 5 s after it: the ten blocked seconds are not counted.
        Assert.InRange(runner.currentLevelSpeed, runner.Accelerate(9.5f), runner.Accelerate(11f));
    }

    [Fact]
    public void The_chasers_group_keeps_the_runners_z_and_closes_five_step_lengths_of_the_gap_each_step()
    {
        Build();
        Settle();
        // Moves the group away on x, y and z, so that the axis followed at once and the two
        // followed gradually can be told apart.
        villains.transform.position = new Vector3(10f, 4f, -30f);
        var before = villains.transform.position;

        EngineHost.Step(Frame);

        var g = villains.transform.position;
        var p = P;
        Assert.Equal(p.Z, g.Z);
        // Five times the 0.02 s step is 0.1, so a tenth of the gap closes in each step: from x =
        // 10 towards a runner at 0 the group moves to 9. The z above is taken over whole.
        Assert.Equal(before.X + (p.X - before.X) * 0.1f, g.X, 3);
        Assert.Equal(before.Y + (p.Y - before.Y) * 0.1f, g.Y, 3);
    }

    [Fact]
    public void A_jump_peaks_near_its_height_and_lands_after_about_0_89_seconds()
    {
        Build();
        Settle();
        float groundY = P.Y;

        // The move alone, before the physics step that the key's frame would run next.
        runner.HandleSwipe(TouchController.SwipeDirection.Up);
        Assert.True(runner.isJumping);
        // The take-off speed is the one that reaches a height of 10 under gravity of 100: the
        // square root of 2 * 100 * 10, about 44.7.
        Assert.Equal(MathF.Sqrt(2000f), runner.verticalSpeed, 3);

        float apex = groundY;
        int frames = 0;
        // The frame limit lets a jump that does not land fail the range check below instead of
        // looping forever.
        while (runner.isJumping && frames < 200)
        {
            EngineHost.Step(Frame);
            apex = MathF.Max(apex, P.Y);
            frames++;
        }
        float airTime = frames * Frame;
        // In theory the peak is 2000 / 200 = 10 and the air time 2 * 44.7 / 100 = 0.894 s.
        // Stepping at 0.02 s keeps the peak somewhat lower, hence the wider lower bound.
        Assert.InRange(apex - groundY, 9.3f, 10.01f);
        Assert.InRange(airTime, 0.86f, 0.93f);
        Assert.Equal("run", RunnerState);
        // The length of a jump is speed times air time: 38 * 0.894 is about 34.
        Assert.InRange(runner.JumpLength(), 33.9f, 34.1f);
    }

    [Fact]
    public void Walking_off_a_ledge_is_a_fall_and_touching_down_again_is_a_landing()
    {
        // The lower ground starts at z = 50, where the upper one ends, and its top lies at y = -3,
        // so the runner drops 3 units without a gap in between.
        Build(groundLength: 100f, before: () =>
            Box("Lower", new Vector3(0f, -3.5f, 1050f), new Vector3(40f, 1f, 2000f), "ground"));
        var puff = EffectTemplate("puff");
        runner.effetcs = new[] { puff };
        Settle();

        for (int i = 0; i < 150 && !runner.isFalling; i++) EngineHost.Step(Frame);
        Assert.True(runner.isFalling);
        Assert.False(runner.isJumping);
        Assert.True(runner.verticalSpeed < -1f);

        for (int i = 0; i < 100 && runner.isFalling; i++) EngineHost.Step(Frame);

        Assert.False(runner.isFalling);
        // The player's position is at its feet, so after the landing it matches the lower ground's
        // top at -3.
        Assert.InRange(P.Y, -3.1f, -2.9f);
        // A single puff is expected, so settling at the start and stepping off the ledge must not
        // leave one here.
        Assert.Equal(1, effetcsRoot.transform.childCount);
        Assert.Equal(1f, effetcsRoot.transform.GetChild(0).position.Y);
    }

    [Fact]
    public void Landing_while_rolling_plays_run_neither_on_the_runner_nor_on_the_chasers()
    {
        Build();
        var villainAnimator = new SceneObject("villain1").AddComponent<Animator>();
        villainAnimator.runtimeAnimatorController = anims;
        runner.villain1Animator = villainAnimator;
        chase.onEnterState = new EventList();
        // The chase is entered before the moves, so that the chasers' animator takes part and the
        // last assertion can compare it with the runner's.
        chase.doOnEnter();
        Settle();

        // The roll starts in mid-air, so the landing comes while it lasts. Play is not called,
        // which keeps the roll from timing out before the runner touches down.
        Tap(Key.W);
        Frames(3);
        Tap(Key.S);
        Assert.Equal("roll", RunnerState);
        for (int i = 0; i < 100 && runner.isJumping; i++) EngineHost.Step(Frame);

        Assert.False(runner.isJumping);
        Assert.True(runner.isRolling);
        Assert.Equal("roll", RunnerState);
        Assert.Equal("roll", villainAnimator.currentStateName);
    }

    [Fact]
    public void Swapping_the_character_gives_a_fresh_model_with_a_trigger_capsule_and_consumes_the_clone()
    {
        Build();
        var clone = new SceneObject("monkeyClone");
        clone.AddComponent<Animator>();
        SceneObject.CreateChild(clone, "body");
        // Kept because hub.playerController refers to the new model after the swap, and the old
        // one could no longer be reached to check that it is gone.
        var oldModel = model;

        runner.setCharacter(clone);
        EngineHost.Step(Frame);

        Assert.False(oldModel.IsAlive());
        Assert.False(clone.IsAlive());
        // The old model had the same name, so this lookup relies on the checks above having shown
        // that it is gone.
        var fresh = player.transform.Find("playerController")!.sceneObject;
        Assert.Same(fresh, hub.playerController);
        Assert.Equal(Vector3.Zero, fresh.transform.localPosition);
        Assert.NotNull(fresh.transform.Find("body"));

        var capsule = fresh.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.isTrigger);
        // Height and centre differ from the 3.5 and 1.75 that Build gives the first model, so
        // values merely carried over from it would fail here.
        Assert.Equal(4.2f, capsule.height);
        Assert.Equal(0.79f, capsule.radius);
        Assert.Equal(new Vector3(0f, 2.15f, 0.04f), capsule.center);
        Assert.Same(capsule, runner.characterCollider);
        Assert.NotNull(fresh.GetComponent<ColliderTrigger>()!.OnEnter);

        var body = fresh.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);

        var animator = fresh.GetComponent<Animator>()!;
        Assert.Same(animator, runner.playerAnimator);
        Assert.Same(anims, animator.runtimeAnimatorController);
        Assert.False(animator.applyRootMotion);
        Assert.Equal("lookAround", animator.currentStateName);
    }

    [Fact]
    public void A_swap_to_a_model_without_animator_keeps_the_previous_animator()
    {
        Build();
        var previous = runner.playerAnimator;

        // This clone has no Animator, so the runner's reference has to stay as it was rather than
        // become null.
        runner.setCharacter(new SceneObject("plainClone"));

        Assert.Same(previous, runner.playerAnimator);
    }

    /// <summary>
    /// The template is not placed under the effects root, so the child count there covers only what
    /// the runner spawns.
    /// </summary>
    private static SceneObject EffectTemplate(string id, float life = 0f)
    {
        var t = SceneObject.CreateTemplate(id + "Fx");
        var fx = t.AddComponent<EffetcController>();
        fx.ID = id;
        fx.customDestroyTime = life;
        return t;
    }
}
