/*
 * Drives the runner of the headless rig with key taps, direct swipe calls and a pointer drag, and
 * checks when a jump or roll starts, what it does to vertical speed and collider sizes, and when
 * it ends. Tests call Build and then Settle, so that the runner stands on the ground before the
 * first move. Play is added where a roll has to time out, because outside play the runner stays
 * rolling. Tap also runs a whole 0.02 s frame with its physics step, so tests that need the speed
 * exactly as the move sets it call HandleSwipe instead.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

public sealed class JumpAndRollTests : RunnerTest
{
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.26f, true)]
    [InlineData(0.35f, false)]
    public void After_running_off_an_edge_a_jump_is_allowed_only_for_a_short_grace_window(float afterEdge, bool jumps)
    {
        // This ground reaches from z = -50 to z = 50, so at 38 units per second the edge comes
        // after about 1.3 s, well inside the loop's limit of 200 frames (4 s).
        Build(groundLength: 100f);
        Settle();
        for (int i = 0; i < 200 && mover.isGrounded; i++) EngineHost.Step(Frame);
        Assert.False(mover.isGrounded);

        // Tap runs a frame of its own, so the wait is one frame shorter: for 0.2 s, nine frames
        // pass here and the key arrives in the tenth.
        Seconds(afterEdge - Frame);
        Tap(Key.W);

        Assert.Equal(jumps, runner.isJumping);
        Assert.Equal(jumps, runner.verticalSpeed > 0f);
    }

    [Fact]
    public void A_second_jump_in_the_air_does_nothing()
    {
        Build();
        Settle();
        Tap(Key.W);
        Seconds(0.2f);
        float speed = runner.verticalSpeed;

        Tap(Key.Up);

        Assert.True(runner.isJumping);
        // One frame of gravity takes 2 off the speed (100 units per second squared for 0.02 s); an
        // accepted second jump would have set it back to about 44.7.
        Assert.Equal(speed - 2f, runner.verticalSpeed, 3);
    }

    [Fact]
    public void A_roll_shrinks_mover_and_trigger_for_1_3_seconds_of_play()
    {
        Build();
        Play();
        Settle();
        var capsule = runner.characterCollider!;

        Tap(Key.S);
        Assert.True(runner.isRolling);
        Assert.Equal("roll", RunnerState);
        AssertSize(1.4f, 0.74f, capsule);

        // With the frame of the tap this makes 1.26 s, just short of the 1.3 s limit; the next
        // five frames bring it to 1.36 s, just past it.
        Seconds(1.24f);
        Assert.True(runner.isRolling);
        Seconds(0.1f);

        Assert.False(runner.isRolling);
        AssertSize(3.5f, 1.75f, capsule);
        Assert.Equal("run", RunnerState);
        Assert.True(mover.isGrounded);
    }

    [Fact]
    public void Outside_play_the_roll_timer_leaves_the_runner_rolling()
    {
        Build();
        Settle();

        Tap(Key.Down);
        Seconds(3f);

        Assert.True(runner.isRolling);
        AssertSize(1.4f, 0.74f, runner.characterCollider!);
    }

    [Fact]
    public void Swiping_up_during_a_roll_stands_the_runner_up_then_jumps()
    {
        Build();
        Play();
        Settle();
        Tap(Key.S);
        Seconds(0.3f);

        Tap(Key.W);

        Assert.False(runner.isRolling);
        AssertSize(3.5f, 1.75f, runner.characterCollider!);
        Assert.True(runner.isJumping);
        Assert.Equal("jump", RunnerState);
    }

    [Fact]
    public void A_second_roll_replaces_the_pending_roll_end()
    {
        Build();
        Play();
        Settle();
        Tap(Key.S);
        Seconds(1f);
        Tap(Key.S);   // ends the first roll, then starts a new one with a fresh timer

        // The first roll's timer would have run out 0.3 s after the second tap, so still rolling
        // here shows that it was cancelled.
        Seconds(1f);
        Assert.True(runner.isRolling);
        Seconds(0.4f);
        Assert.False(runner.isRolling);
    }

    [Fact]
    public void Rolling_high_in_the_air_drives_the_runner_down_fast()
    {
        Build();
        Settle();
        Tap(Key.W);
        Seconds(0.3f);
        // The height matters: the same swipe near the ground gives only about -44.7, as the next
        // test shows.
        Assert.True(P.Y > 5f);

        // The move alone: the key's frame would go on into its physics step.
        runner.HandleSwipe(TouchController.SwipeDirection.Down);

        Assert.Equal(-250f, runner.verticalSpeed);
    }

    [Fact]
    public void Rolling_low_presses_the_runner_down_at_the_take_off_speed()
    {
        Build();
        Settle();

        runner.HandleSwipe(TouchController.SwipeDirection.Down);

        Assert.Equal(-MathF.Sqrt(2000f), runner.verticalSpeed, 3);
    }

    [Fact]
    public void Two_keys_in_one_frame_act_only_on_the_first_in_order()
    {
        Build();
        Settle();

        Tap(Key.W, Key.D);

        Assert.True(runner.isJumping);
        Assert.Equal(0, runner.trackIndex);
    }

    [Theory]
    [InlineData(Key.W, "jump")]
    [InlineData(Key.Up, "jump")]
    [InlineData(Key.S, "roll")]
    [InlineData(Key.Down, "roll")]
    [InlineData(Key.D, "right")]
    [InlineData(Key.Right, "right")]
    [InlineData(Key.A, "left")]
    [InlineData(Key.Left, "left")]
    public void Keys_do_what_swipes_do(Key key, string move)
    {
        Build();
        Settle();

        Tap(key);

        Assert.Equal(move == "jump", runner.isJumping);
        Assert.Equal(move == "roll", runner.isRolling);
        Assert.Equal(move == "right" ? 1 : move == "left" ? -1 : 0, runner.trackIndex);
    }

    [Fact]
    public void A_swipe_on_the_screen_moves_the_runner()
    {
        Build();
        Settle();
        // The pointer stays down while its y grows by 200 between two frames, so the swipe has to
        // be recognised without a release.
        Input.SetPointer(new Vector2(600f, 300f), true);
        EngineHost.Step(Frame);
        Input.SetPointer(new Vector2(600f, 500f), true);
        EngineHost.Step(Frame);
        // The runner takes the swipe in the frame it was found or the next, whichever runs first.
        EngineHost.Step(Frame);

        Assert.True(runner.isJumping);
    }

    private void AssertSize(float height, float centerY, CapsuleCollider capsule)
    {
        var center = new Vector3(0f, centerY, 0.04f);
        Assert.Equal(height, mover.height);
        Assert.Equal(center, mover.center);
        Assert.Equal(height, capsule.height);
        Assert.Equal(center, capsule.center);
    }
}
