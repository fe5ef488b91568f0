/*
 * Runs animators inside the engine loop and checks the poses, clock, transitions and warnings that
 * result. A typical test builds a model and controller with the fixture, assigns the controller,
 * calls Play or CrossFade, steps the engine and then reads a part's position. The body rests at x
 * = 0, so its x shows the clip offset directly, and with a Slide clip it also shows the clip time.
 * Clip values are offsets from the rest pose, and poses reach the parts only when a frame runs.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Animation.AnimationFixture;

namespace Canopy.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up without rounding: ten frames are
    /// exactly 2.5 s.
    /// </summary>
    private const float Quarter = 0.25f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true, 0.5f)]    // 2.5 s into a 2 s loop
    [InlineData(false, 2f)]     // a clamped clip holds its last pose
    public void Clip_offsets_are_added_to_the_rest_pose_and_loop_or_hold(bool loop, float expectedX)
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("slide", Slide(2f, loop))));
        animator.Play("slide", 0, 0f);
        EngineHost.RunFrames(10, Quarter);
        AssertNear(BodyRest + new Vector3(expectedX, 0f, 0f), Part(model, "body").localPosition);
        // Normalized time is neither wrapped nor clamped: both rows give 1.25, although one clip
        // has looped and the other is holding its end.
        Assert.Equal(2.5f / 2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Rotation_and_scale_offsets_compose_with_the_rest_pose()
    {
        var model = Model();
        var arm = Part(model, "body/arm");
        var restRotation = arm.localRotation;
        var turn = new AnimationClip("turn", 1f, true, new[] { "arm" },
            static (p, _) => { p.SetEuler(0, 30f, 0f, 0f); p.SetScale(0, new Vector3(1f, 3f, 1f)); });
        AnimatorOn(model, Controller(("turn", turn)));
        EngineHost.Step(Quarter);

        // The offset multiplies on the right of the rest rotation, so it turns the arm about its
        // own rested axes.
        var expected = restRotation * MathX.Euler(30f, 0f, 0f);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.localRotation)) > 0.9999f);
        // Scale offsets multiply per axis: a rest scale of 2, 2, 2 times 1, 3, 1 gives 2, 6, 2.
        AssertNear(new Vector3(2f, 6f, 2f), arm.localScale);
        AssertNear(new Vector3(0.5f, 0f, 0f), arm.localPosition);   // not written: stays at rest
    }

    [Fact]
    public void The_default_state_plays_once_a_controller_is_assigned()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("idle", Hold("idle", 4f, 1f)), ("slide", Slide())));
        // The default state is entered on assignment, before any frame has run.
        Assert.Equal("idle", animator.currentStateName);
        EngineHost.Step(Quarter);
        Assert.Equal(4f, BodyX(model) - BodyRest.X, 4);
    }

    [Fact]
    public void Unknown_states_layers_and_missing_controllers_warn_and_play_nothing()
    {
        var model = Model("hero");
        var animator = AnimatorOn(model, Controller(("slide", Slide())));
        // Sets a known state and time, so the asserts at the end can prove that the refused calls
        // disturbed neither.
        animator.Play("slide", 0, 0.25f);

        animator.Play("dance");
        animator.CrossFade("fly", 0.2f);
        animator.Play("slide", 3, 0f);
        var bare = new SceneObject("rock").AddComponent<Animator>();
        bare.Play("slide");

        Assert.Equal(new[]
        {
            "Animator on 'hero' has no state 'dance'.",
            "Animator on 'hero' has no state 'fly'.",
            "Animator on 'hero' has no layer 3: state 'slide' not played.",
            "Animator on 'rock' has no controller: state 'slide' not played.",
        }, log.Warnings.Select(w => w.Message));
        // The warning's context is the animator component, which leads back to the object it sits
        // on.
        Assert.Same(model, ((Component)log.Warnings.First().Context!).sceneObject);
        Assert.Equal("slide", animator.currentStateName);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Null(bare.currentStateName);
    }

    [Fact]
    public void Play_without_a_time_goes_on_with_the_playing_state_and_restarts_with_one()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("slide", Slide(2f)), ("other", Slide(2f, name: "other"))));
        animator.Play("slide", 0, 0f);
        EngineHost.RunFrames(2, Quarter);

        // The state is already playing and no time is given, so its clock runs on: 0.5 s plus one
        // frame is 0.75.
        animator.Play("slide");
        EngineHost.Step(Quarter);
        Assert.Equal(0.75f, BodyX(model), 4);

        // An explicit time restarts even the playing state, so one frame later x is 0.25.
        animator.Play("slide", 0, 0f);
        EngineHost.Step(Quarter);
        Assert.Equal(0.25f, BodyX(model), 4);

        animator.Play("other");
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // The time is a fraction of the clip: 1.25 of 2 s is 2.5 s, and one frame makes 2.75 s.
        // That wraps to x = 0.75, while normalized time reads 2.75 / 2 = 1.375.
        animator.Play("slide", -1, 1.25f);   // past the end of a looping clip: wraps
        EngineHost.Step(Quarter);
        Assert.Equal(0.75f, BodyX(model), 4);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("slide"));
        Assert.False(info.IsName("Slide"));
        Assert.Equal(2f, info.length);
        Assert.Equal(1.375f, info.normalizedTime, 4);
    }

    /// <summary>
    /// Starts the slide state halfway from inside the chosen frame, to test a state change made
    /// between the start of a frame and the animator's turn in it.
    /// </summary>
    private sealed class PlaysInFrame : Behaviour
    {
        public Animator? animator;
        public int atFrame;
        protected internal override void OnFrame()
        {
            if (GameTime.frameCount == atFrame) animator!.Play("slide", 0, 0.5f);
        }
    }

    [Fact]
    public void A_state_entered_during_a_frame_is_sampled_at_its_start_in_that_frame()
    {
        var model = Model();
        var player = model.AddComponent<PlaysInFrame>();   // runs before the animator in each frame
        var animator = AnimatorOn(model, Controller(("idle", Hold("idle", 9f, 1f)), ("slide", Slide(2f))));
        player.animator = animator;
        player.atFrame = 2;
        EngineHost.Step(Quarter);
        // This is frame 2: Play sets the clip to 0.5 of 2 s, and the animator samples it at 1
        // without adding this frame's 0.25 s. Advancing at once would give 1.25 and skip the
        // requested start pose.
        EngineHost.Step(Quarter);
        Assert.Equal(1f, BodyX(model), 4);
        EngineHost.Step(Quarter);
        Assert.Equal(1.25f, BodyX(model), 4);
    }

    [Fact]
    public void Cross_fade_lasts_a_fraction_of_the_source_length_and_blends_the_poses()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("left", Hold("left", -10f, 2f)), ("right", Hold("right", 10f, 1f))));
        EngineHost.Step(Quarter);

        animator.CrossFade("right", 0.5f);   // half of the 2 s source: 1 s
        Assert.True(animator.IsInTransition(0));
        // The target counts as the current state from the moment the fade begins.
        Assert.Equal("right", animator.currentStateName);
        var xs = new List<float>();
        for (int i = 0; i < 4; i++) { EngineHost.Step(Quarter); xs.Add(BodyX(model)); }

        // The target's weight grows by 0.25 per frame from x = -10 towards 10: -10 + 20 × 0.25 =
        // -5, then 0, 5 and 10. The fade is over in the frame where the weight reaches 1.
        Assert.Equal(new[] { -5f, 0f, 5f, 10f }, xs.Select(x => MathF.Round(x, 3)));
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void A_fade_that_interrupts_a_fade_starts_from_the_pose_reached()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("left", Hold("left", -10f, 2f)), ("right", Hold("right", 10f, 1f))));
        EngineHost.Step(Quarter);
        animator.CrossFade("right", 0.5f);
        EngineHost.RunFrames(2, Quarter);
        Assert.Equal(0f, BodyX(model), 3);

        animator.CrossFade("left", 0.5f);    // half of "right" (1 s): 0.5 s, from the frozen x = 0
        // One frame is half of the 0.5 s fade, so x lies midway between the frozen 0 and -10.
        EngineHost.Step(Quarter);
        Assert.Equal(-5f, BodyX(model), 3);
        EngineHost.Step(Quarter);
        Assert.Equal(-10f, BodyX(model), 3);
    }

    [Fact]
    public void The_state_being_left_keeps_playing_during_the_fade()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("slide", Slide(4f)), ("still", Hold("still", 0f, 1f))));
        animator.Play("slide", 0, 0f);
        EngineHost.RunFrames(2, Quarter);          // slide at 0.5

        animator.CrossFade("still", 0.25f);        // a quarter of 4 s
        EngineHost.RunFrames(2, Quarter);          // slide at 1.0 (0.5 had it frozen), weight 0.5
        // The still clip adds 0, so x is half of the slide's 1.0. A source frozen at 0.5 when the
        // fade began would give 0.25 instead.
        Assert.Equal(0.5f, BodyX(model), 3);
    }

    [Fact]
    public void Cross_fade_with_nothing_playing_or_no_duration_plays_at_once()
    {
        var model = Model();
        var controller = Controller(("left", Hold("left", -10f, 2f)), ("right", Hold("right", 10f, 1f)));
        // The fixture's first state became the default, and assigning a controller plays it, so
        // the default is cleared beforehand.
        controller.defaultState = null;
        var animator = AnimatorOn(model, controller);
        Assert.Null(animator.currentStateName);

        // With no source state there is no length to take a fraction of and no pose to blend from.
        animator.CrossFade("right", 0.5f);
        Assert.False(animator.IsInTransition(0));
        animator.CrossFade("left", 0f);
        Assert.False(animator.IsInTransition(0));
        EngineHost.Step(Quarter);
        Assert.Equal(-10f, BodyX(model), 3);
    }

    /// <summary>
    /// Four frames make 1 s of unscaled time. Normalized time is that second times the time scale
    /// and both speeds, divided by the 4 s length: with speeds 2 and 0.5 it is 1 / 4 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true, 0.25f)]
    [InlineData(2f, 1f, 1f, true, 0.5f)]
    [InlineData(2f, 0.5f, 1f, true, 0.25f)]
    [InlineData(1f, 1f, 0.5f, true, 0.125f)]   // scaled game time
    [InlineData(1f, 1f, 0f, true, 0f)]         // paused game
    [InlineData(1f, 1f, 1f, false, 0f)]        // a disabled animator freezes
    public void State_time_follows_scaled_time_and_both_speeds(float animatorSpeed, float stateSpeed, float timeScale, bool enabled, float expected)
    {
        var model = Model();
        var controller = Controller(("slide", Slide(4f)));
        controller.states[0].speed = stateSpeed;
        var animator = AnimatorOn(model, controller);
        animator.speed = animatorSpeed;
        animator.enabled = enabled;
        GameTime.timeScale = timeScale;
        EngineHost.RunFrames(4, Quarter);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Parts_are_found_by_path_or_by_name_below_and_missing_ones_are_skipped()
    {
        var model = Model();
        // The list mixes full paths with "toe", a bare name found two levels down, and "tail",
        // which the model lacks. The pose function still writes to slot 2, so a missing part must
        // keep its index or the arm would receive the wrong offset.
        var clip = new AnimationClip("reach", 1f, true, new[] { "hips/leg", "toe", "tail", "body/arm" }, static (p, _) =>
        {
            for (int i = 0; i < 4; i++) p.SetPosition(i, new Vector3(0f, 0f, i + 1f));
        });
        var animator = AnimatorOn(model, Controller(("reach", clip)));
        EngineHost.Step(Quarter);

        // The count is 4 even though "tail" matches nothing on the model.
        Assert.Equal(4, animator.boundPartCount);
        AssertNear(new Vector3(0f, 0f, 1f), Part(model, "hips/leg").localPosition);
        AssertNear(new Vector3(0f, 0f, 2f), Part(model, "hips/leg/toe").localPosition);
        AssertNear(new Vector3(0.5f, 0f, 4f), Part(model, "body/arm").localPosition);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Rebind_puts_animated_parts_back_to_rest_and_keeps_what_the_game_placed()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("idle", Hold("idle", 0f, 1f)), ("slide", Slide())));
        animator.Play("slide", 0, 0f);
        EngineHost.RunFrames(2, Quarter);
        Assert.Equal(0.5f, BodyX(model), 4);

        // Rebind undoes the 0.5 offset at once, without a frame, and goes back to the default
        // state.
        animator.Rebind();
        Assert.Equal(0f, BodyX(model), 4);
        Assert.Equal("idle", animator.currentStateName);

        // The part is at rest here, so the new position belongs to the game. The next Rebind takes
        // x = 3 as the rest pose, and the slide adds 1 s plus one frame, 1.25, on top.
        Part(model, "body").localPosition = new Vector3(3f, 1f, 0f);
        animator.Rebind();
        animator.Play("slide", 0, 0.5f);
        EngineHost.Step(Quarter);
        Assert.Equal(3f + 1.25f, BodyX(model), 4);
    }

    [Theory]
    [InlineData(false, 7f)]   // placed by the game and left alone
    [InlineData(true, 5f)]
    public void The_animators_own_object_moves_only_with_root_motion(bool rootMotion, float expectedZ)
    {
        var model = Model();
        // The empty path names the animator's own object. Without root motion its z offset of 5 is
        // dropped and the placed 7 stays, while the body offset applies either way.
        var clip = new AnimationClip("walk", 1f, true, new[] { "", "body" }, static (p, _) =>
        {
            p.SetPosition(0, new Vector3(0f, 0f, 5f));
            p.SetPosition(1, new Vector3(1f, 0f, 0f));
        });
        var animator = AnimatorOn(model, Controller(("walk", clip)));
        animator.applyRootMotion = rootMotion;
        if (!rootMotion) model.transform.localPosition = new Vector3(0f, 0f, 7f);
        EngineHost.Step(Quarter);

        Assert.Equal(expectedZ, model.transform.localPosition.Z, 4);
        Assert.Equal(1f, BodyX(model), 4);
    }

    [Fact]
    public void An_empty_state_holds_the_rest_pose()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("slide", Slide()), ("empty", null)));
        // Moves the body away from rest first, so its return under the empty state can be seen.
        animator.Play("slide", 0, 0.5f);
        EngineHost.Step(Quarter);
        animator.Play("empty");
        EngineHost.Step(Quarter);
        Assert.Equal(0f, BodyX(model), 4);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).length);
    }

    [Fact]
    public void A_copy_animates_its_own_parts_with_the_shared_controller()
    {
        // Parts and animator go on the template before it is instantiated, so the copy has to bind
        // to its own body, not the template's.
        var template = Model(template: SceneObject.CreateTemplate("hero"));
        var controller = Controller(("slide", Slide()));
        var original = template.AddComponent<Animator>();
        original.runtimeAnimatorController = controller;
        original.speed = 2f;
        original.applyRootMotion = true;

        var copy = SceneObject.Instantiate(template);
        var animator = copy.GetComponent<Animator>()!;
        Assert.Same(controller, animator.runtimeAnimatorController);
        Assert.Equal(2f, animator.speed);
        Assert.True(animator.applyRootMotion);

        animator.Play("slide", 0, 0f);
        EngineHost.RunFrames(2, Quarter);
        // Two frames of 0.25 s at speed 2 put the slide at 1.
        Assert.Equal(1f, BodyX(copy), 4);          // at the copied speed 2
        Assert.Equal(0f, BodyX(template), 4);
    }

    [Fact]
    public void A_pose_function_that_names_an_undeclared_part_is_reported_and_the_game_goes_on()
    {
        var model = Model("hero");
        // Addresses the part by name instead of by index, which lets it ask for one the clip never
        // declared.
        var broken = new AnimationClip("broken", 1f, true, new[] { "body" }, static (p, _) => p.SetPosition("tail", Vector3.One));
        AnimatorOn(model, Controller(("broken", broken)));
        EngineHost.RunFrames(2, Quarter);
        Assert.Contains(log.Errors, e => e.Message.Contains("Clip 'broken' declares no part 'tail'."));
        // Both frames were counted, so the failing pose did not stop the loop.
        Assert.Equal(2, GameTime.frameCount);
    }

    [Fact]
    public void Playing_and_fading_allocate_nothing_per_frame()
    {
        var model = Model();
        var animator = AnimatorOn(model, Controller(("slide", Slide(4f)), ("left", Hold("left", -10f, 2f))));
        animator.Play("slide", 0, 0f);
        // Lets the first frames do their one-time work before counting starts.
        EngineHost.RunFrames(5);

        // The counter covers only the current thread, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Alternating targets makes each call start a real fade, so the cost of CrossFade is
            // measured along with the frames.
            animator.CrossFade(i % 2 == 0 ? "left" : "slide", 0.5f);
            EngineHost.RunFrames(10);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
