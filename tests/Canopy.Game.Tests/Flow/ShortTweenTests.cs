/*
 * Pins down which values ShortTween.Play hands to its callback: the start value already inside
 * StartRoutine, then values linear in scaled game time, and exactly the end value as the last
 * call. Each test starts a tween on a Host, which has no behaviour of its own and only owns the
 * routine, moves time with EngineHost and compares the recorded values.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Flow;

public sealed class ShortTweenTests : GameTest
{
    private sealed class Host : Behaviour { }

    private readonly Host _host;
    private readonly List<float> _values = new();

    public ShortTweenTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// Three decimals hide the error of summed frame times; where the end must be exact, the raw
    /// list is checked instead.
    /// </summary>
    private static float[] Rounded(List<float> values) => values.Select(v => MathF.Round(v, 3)).ToArray();

    [Theory]
    [InlineData(0.25f, new[] { 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(0.3f, new[] { 0f, 3f, 6f, 9f, 10f })]        // 6.2 is past the end: exactly the end value
    [InlineData(0.2f, new[] { 0f, 2f, 4f, 6f, 8f, 10f })]
    public void Tween_started_at_5_passes_the_start_at_once_and_ends_exactly_on_the_end_value(float frame, float[] expected)
    {
        // Moves the clock to 20 × 0.25 = 5 s, so a tween that measured from time zero would be
        // over before it began.
        EngineHost.RunFrames(20, 0.25f);
        Assert.Equal(5f, GameTime.time, 5);

        var routine = _host.StartRoutine(ShortTween.Play(1f, 0f, 10f, _values.Add));
        Assert.Equal(new[] { 0f }, _values);
        // The start value took no frame, so expected.Length - 1 frames reach the end; the other
        // three would expose a further call.
        EngineHost.RunFrames(expected.Length + 2, frame);

        Assert.Equal(expected, Rounded(_values));
        Assert.Equal(10f, _values[^1]);
        Assert.True(routine!.isDone);
    }

    [Fact]
    public void The_short_form_runs_from_0_to_1()
    {
        _host.StartRoutine(ShortTween.Play(0.5f, _values.Add));
        EngineHost.RunFrames(3, 0.25f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Rounded(_values));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_duration_calls_back_once_with_the_end_value_in_the_first_step(float duration)
    {
        // The start value 3 is skipped, and the routine is done before any frame has run.
        var routine = _host.StartRoutine(ShortTween.Play(duration, 3f, 7f, _values.Add));
        Assert.Equal(new[] { 7f }, _values);
        Assert.True(routine!.isDone);
    }

    [Fact]
    public void Tweens_follow_scaled_time()
    {
        GameTime.timeScale = 0f;
        _host.StartRoutine(ShortTween.Play(1f, 0f, 10f, _values.Add));
        // The immediate call and three frozen frames make four zeros. At half speed each 0.25 s
        // frame then adds 0.125 of the way, giving 1.25 and 2.5.
        EngineHost.RunFrames(3, 0.25f);
        GameTime.timeScale = 0.5f;
        EngineHost.RunFrames(2, 0.25f);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 1.25f, 2.5f }, Rounded(_values));
    }

    [Fact]
    public void Stopping_the_routine_or_removing_its_component_ends_it_without_a_last_call()
    {
        var routine = _host.StartRoutine(ShortTween.Play(1f, 0f, 10f, _values.Add));
        EngineHost.Step(0.25f);
        _host.StopRoutine(routine);

        var other = new SceneObject("other").AddComponent<Host>();
        var second = new List<float>();
        other.StartRoutine(ShortTween.Play(1f, 0f, 10f, second.Add));
        EngineObject.Destroy(other.sceneObject);
        // Eight frames are 2 s, twice the duration, so a tween that was still running would have
        // reached 10.
        EngineHost.RunFrames(8, 0.25f);

        Assert.Equal(new[] { 0f, 2.5f }, Rounded(_values));
        Assert.DoesNotContain(10f, second);
    }

    [Fact]
    public void Values_never_leave_the_range_between_start_and_end()
    {
        _host.StartRoutine(ShortTween.Play(0.7f, 4f, -2f, _values.Add));
        EngineHost.RunFrames(60, 1f / 60f);
        Assert.All(_values, v => Assert.InRange(v, -2f, 4f));
        Assert.Equal(4f, _values[0]);
        Assert.Equal(-2f, _values[^1]);
        // The start lies above the end, so values may only fall or stay equal.
        for (int i = 1; i < _values.Count; i++) Assert.True(_values[i] <= _values[i - 1]);
    }
}
