/*
 * Checks the data side of animation: how a clip maps state time to its own time, which clips are
 * refused, and how a controller orders and names its states. No engine frames run here, and the
 * clips share a pose function that does nothing because poses are not under test.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Animation;

public class AnimationAssetTests
{
    private static readonly PoseFunction Nothing = static (_, _) => { };

    /// <summary>
    /// For the 2 s clip, looping takes the time modulo 2, with negatives wrapped upwards: -0.5
    /// becomes 1.5, and exactly 2.0 becomes 0. Without looping the time is clamped to 0 through 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5, 0.5f)]
    [InlineData(true, 2.5, 0.5f)]
    [InlineData(true, 2.0, 0f)]
    [InlineData(true, -0.5, 1.5f)]
    [InlineData(false, 2.5, 2f)]
    [InlineData(false, -1.0, 0f)]
    public void Clip_time_wraps_looping_clips_and_clamps_the_others(bool loop, double stateTime, float expected)
    {
        var clip = new AnimationClip("c", 2f, loop, Array.Empty<string>(), Nothing);
        Assert.Equal(expected, clip.ClipTime(stateTime), 5);
    }

    /// <summary>
    /// A floating-point remainder by zero would be NaN, so zero length needs its own answer.
    /// </summary>
    [Fact]
    public void A_clip_of_no_length_samples_its_start()
        => Assert.Equal(0f, new AnimationClip("c", 0f, true, Array.Empty<string>(), Nothing).ClipTime(3.0));

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Clips_reject_lengths_that_cannot_play(float length)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("jump", length, false, Array.Empty<string>(), Nothing));
        Assert.Contains("Clip 'jump'", e.Message);
    }

    [Fact]
    public void Clips_reject_a_part_named_twice()
    {
        var e = Assert.Throws<ArgumentException>(() => new AnimationClip("jump", 1f, false, new[] { "arm", "arm" }, Nothing));
        Assert.Contains("names the part 'arm' twice", e.Message);
    }

    [Fact]
    public void Controller_lists_states_and_clips_in_order_and_keeps_names_unique()
    {
        var run = new AnimationClip("run", 1f, true, Array.Empty<string>(), Nothing);
        var jump = new AnimationClip("jump", 0.5f, false, Array.Empty<string>(), Nothing);
        var c = new AnimatorController("hero");
        c.AddState("run", run);
        c.AddState("idle", null);
        c.AddState("jump", jump);
        c.AddState("jumpHigh", jump, 0.5f);

        // The first state added becomes the default.
        Assert.Equal("run", c.defaultState);
        // The idle state has no clip and is left out, while a clip shared by two states is listed
        // once per state.
        Assert.Equal(new[] { run, jump, jump }, c.animationClips);
        Assert.Equal(2, c.IndexOfState("jump"));
        // Names are compared case-sensitively, and -1 means not found.
        Assert.Equal(-1, c.IndexOfState("Jump"));
        Assert.Equal(0.5f, c.GetState("jumpHigh")!.speed);

        Assert.Contains("already has a state 'run'", Assert.Throws<ArgumentException>(() => c.AddState("run", jump)).Message);
        Assert.Contains("has no state 'swim'", Assert.Throws<ArgumentException>(() => c.defaultState = "swim").Message);
        c.defaultState = "idle";
        Assert.Equal("idle", c.defaultState);
        _ = Vector3.Zero;
    }
}
