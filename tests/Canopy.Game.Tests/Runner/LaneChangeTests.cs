/*
 * Checks sideways movement between lanes -1, 0 and 1, which lie 6 units apart in x. The
 * constructor builds and settles the rig, so a test starts grounded in the middle lane. A swipe
 * changes trackIndex within its own frame while the position follows over 0.29 s, which is why
 * tests read the index straight after Tap but P.X only after further frames. What a swipe into the
 * border does depends on the chase, the stored tutorial value and disableStumpleOnTrackBorders.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

public sealed class LaneChangeTests : RunnerTest
{
    public LaneChangeTests()
    {
        // xUnit creates a new instance for each test case, so no lane or slide carries over from
        // one case to the next.
        Build();
        Settle();
    }

    [Fact]
    public void A_lane_change_moves_the_lane_at_once_and_the_runner_over_0_29_seconds()
    {
        Tap(Key.D);
        Assert.Equal(1, runner.trackIndex);

        // 0.26 s have passed with the tap's frame, so the slide is not yet complete; the next 0.1
        // s take it past 0.29 s.
        Seconds(0.24f);
        Assert.InRange(P.X, 3f, 5.99f);

        Seconds(0.1f);
        Assert.Equal(6f, P.X, 3);
        Assert.Equal(1f, runner.trackIndexPosition);
    }

    [Fact]
    public void The_runner_turns_toward_the_movement_and_is_straight_again_at_the_end()
    {
        Tap(Key.A);
        // A turn to the left gives a negative yaw, so the minimum holds the widest turn. The 20
        // frames (0.4 s) outlast the slide.
        float maxYaw = 0f;
        for (int i = 0; i < 20; i++)
        {
            EngineHost.Step(Frame);
            maxYaw = MathF.Min(maxYaw, runner.characterRotation);
        }

        Assert.InRange(maxYaw, -45f, -40f);
        Assert.Equal(0f, runner.characterRotation);
        Assert.Equal(-6f, P.X, 3);
    }

    [Fact]
    public void Turning_back_half_way_returns_in_about_half_the_time()
    {
        Tap(Key.D);
        Seconds(0.14f);
        float x = P.X;
        Assert.InRange(x, 2f, 4f);

        Tap(Key.A);
        Assert.Equal(0, runner.trackIndex);
        Seconds(0.12f);
        Assert.InRange(P.X, 0.01f, x);
        // Only 0.24 s have passed since turning back, so a return that took the full 0.29 s would
        // still be under way here.
        Seconds(0.1f);

        Assert.Equal(0f, P.X, 3);
        Assert.Equal(0f, runner.characterRotation);
        // The first slide's own end must not leave the runner in the lane it turned away from.
        Seconds(0.3f);
        Assert.Equal(0f, P.X, 3);
    }

    [Theory]
    [InlineData(0.04f)]
    [InlineData(0.1f)]
    public void Turning_back_early_ends_in_the_lane_it_left_and_stays_there(float after)
    {
        Tap(Key.D);
        Seconds(after);
        Tap(Key.A);
        Seconds(0.6f);
        Assert.Equal(0, runner.trackIndex);
        Assert.Equal(0f, P.X, 3);
    }

    [Fact]
    public void A_second_swipe_during_a_change_acts_at_once_and_into_the_border_it_does_nothing()
    {
        Tap(Key.D);
        Frames(3);
        Tap(Key.D);
        Assert.Equal(1, runner.trackIndex);
        Seconds(0.5f);

        Assert.Equal(6f, P.X, 3);
        Assert.False(runner.isGameOver);
    }

    [Fact]
    public void Outside_the_chase_a_swipe_into_the_border_has_no_effect()
    {
        // With the value 0 a border swipe does not end the run even during the chase, so 1 is
        // needed for this test to show that the missing chase makes the difference.
        KeyValueStore.SetInt("tutorial", 1);
        Play();
        bool over = false;
        runner.onGameOver.AddListener(() => over = true);
        Tap(Key.A);
        Seconds(0.4f);

        Tap(Key.A);
        Seconds(0.4f);

        Assert.Equal(-1, runner.trackIndex);
        Assert.Equal(-6f, P.X, 3);
        Assert.False(over);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]   // the tutorial run never ends at the border
    public void During_the_chase_a_swipe_into_the_border_is_a_stumble(int tutorial, bool disabled, bool endsRun)
    {
        KeyValueStore.SetInt("tutorial", tutorial);
        runner.disableStumpleOnTrackBorders = disabled;
        chase.onEnterState = new EventList();
        Play();
        int overs = 0, stumbles = 0;
        runner.onGameOver.AddListener(() => overs++);
        runner.onStumple.AddListener(() => stumbles++);
        Tap(Key.D);
        Seconds(0.4f);
        chase.doOnEnter();

        Tap(Key.D);

        Assert.Equal(6f, P.X, 3);
        Assert.Equal(endsRun, runner.isGameOver);
        Assert.Equal(endsRun ? 1 : 0, overs);
        // The chasers are already close behind: the stumble does not call them again.
        Assert.Equal(0, stumbles);
    }

    [Fact]
    public void A_reset_during_a_change_leaves_the_runner_in_the_middle_lane()
    {
        Tap(Key.D);
        Frames(3);
        // The 0.4 s that follow outlast a slide, so one that survived the reset would carry the
        // runner to x = 6.
        runner.Reset();
        Seconds(0.4f);

        Assert.Equal(0, runner.trackIndex);
        Assert.Equal(0f, P.X, 3);
        Assert.Equal(0f, runner.characterRotation);
    }

    [Fact]
    public void A_forced_change_moves_without_the_checks()
    {
        runner.ForceChangeTrack(1, 0.5f);
        Assert.Equal(1, runner.trackIndex);
        // 0.4 s is past the usual 0.29 s but short of the 0.5 s passed in, so the range check
        // shows that the given duration is used.
        Seconds(0.4f);
        Assert.InRange(P.X, 3f, 5.9f);
        Seconds(0.2f);
        Assert.Equal(6f, P.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.1f, 0.104f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 0f)]
    public void Bell_rises_smoothly_from_the_ends_to_one_in_the_middle(float x, float expected)
    {
        // The expected values fit 3t² - 2t³ with t = 2x up to the middle and mirrored after it: x
        // = 0.1 gives t = 0.2 and 0.12 - 0.016 = 0.104. Outside 0 to 1 the result is 0.
        Assert.Equal(expected, runner.Bell(x), 3);
    }
}
