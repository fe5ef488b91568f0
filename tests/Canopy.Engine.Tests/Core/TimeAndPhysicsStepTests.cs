/*
 * Checks how frame deltas become fixed physics steps and scaled time, by counting OnPhysicsStep
 * calls while EngineHost.RunFrames feeds in frames.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

public class TimeAndPhysicsStepTests : EngineTest
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public float lastDelta;
        /// <summary>
        /// Inside a physics step deltaTime is the fixed 0.02, whatever delta the frame had.
        /// </summary>
        protected internal override void OnPhysicsStep() { steps++; lastDelta = GameTime.deltaTime; }
    }

    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]   // one second at 60 fps gives 50 fixed steps
    [InlineData(0.1f, 10, 1f, 50)]
    [InlineData(2f, 1, 0.3333f, 16)]     // a two-second stall is capped to a third of a second
    public void Physics_steps_follow_the_accumulator_with_a_capped_delta(float dt, int frames, float expectedTime, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        EngineHost.RunFrames(frames, dt);
        // In the capped case 0.3333 / 0.02 is about 16.7, and only the 16 whole steps run.
        Assert.Equal(expectedSteps, c.steps);
        Assert.Equal(expectedTime, GameTime.time, 2);
        Assert.Equal(0.02f, c.lastDelta);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_scaled_time_but_not_unscaled_time()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        GameTime.timeScale = 0f;
        EngineHost.RunFrames(30);
        Assert.Equal(0, c.steps);
        Assert.Equal(0f, GameTime.time);
        // Thirty frames at the default delta make half a second, so that default is 1/60.
        Assert.Equal(0.5f, GameTime.unscaledTime, 3);
    }
}
