/*
 * Checks AnimationCurve.Evaluate inside, on and outside the keys, along with key ordering,
 * insertion and copying. Expected values come from the cubic Hermite form, in which each segment
 * is fixed by its two end values and the slopes leaving the left key and entering the right one.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.Mathematics;

/// <summary>
/// Does not derive from EngineTest, since curves are used here without any engine state.
/// </summary>
public class AnimationCurveTests
{
    // The tweeners' default curve: slopes 1 inside, 0 outside, which maps every value to itself.
    private static AnimationCurve Identity() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Unit_slope_keys_map_each_value_to_itself(float t)
    {
        Assert.Equal(t, Identity().Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]   // smoothstep 3s² − 2s³
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void Flat_tangents_give_the_smooth_step(float t, float expected)
    {
        // At 0.25 the formula gives 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Segments_scale_with_their_time_span_and_keys_are_sorted()
    {
        // Keys given out of order; a line from (2, 10) to (6, 30) has slope 5.
        var curve = new AnimationCurve(new Keyframe(6f, 30f, 5f, 0f), new Keyframe(2f, 10f, 0f, 5f));
        Assert.Equal(2f, curve[0].time);
        // 10 + 5 * (4 - 2) = 20. Slopes are per unit of time, so they must be scaled by the
        // segment's length of 4 or the line would bend.
        Assert.Equal(20f, curve.Evaluate(4f), 4);
        Assert.Equal(25f, curve.Evaluate(5f), 4);
        Assert.Equal(20f, AnimationCurve.Linear(2f, 10f, 6f, 30f).Evaluate(4f), 4);
    }

    [Fact]
    public void Three_keys_pass_through_the_middle_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, -1f));
        Assert.Equal(5f, curve.Evaluate(1f), 5);
        // Between keys the curve must not overshoot the values at the two ends.
        Assert.InRange(curve.Evaluate(0.5f), 0f, 5f);
        Assert.InRange(curve.Evaluate(1.5f), -1f, 5f);
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        // The left value holds exactly right up to the next key, where the curve jumps to 3.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void Wrap_modes_decide_the_value_outside_the_keys(CurveWrapMode mode, float t, float expected)
    {
        var curve = Identity();
        curve.preWrapMode = mode;
        // Both sides get the same mode, so a case can lie before or after the keys. At 1.25, Loop
        // wraps to 0.25 and PingPong runs back to 0.75.
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        // Without keys the result is 0; with one key it is that key's value, even at a time before
        // it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
    }

    [Fact]
    public void Added_keys_join_in_time_order_and_the_keys_copy_is_detached()
    {
        var curve = Identity();
        // The return value is the index where the key landed, here between the two existing ones.
        Assert.Equal(1, curve.AddKey(0.5f, 2f));
        Assert.Equal(3, curve.length);
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);

        var copy = curve.keys;
        // Writes to the returned array only, so the curve's own key keeps its 2.
        copy[1].value = 100f;
        Assert.Equal(2f, curve[1].value);
    }
}
