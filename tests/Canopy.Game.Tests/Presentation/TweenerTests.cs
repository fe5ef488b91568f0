/*
 * Checks the tweeners frame by frame: how a factor advances, how it is shaped, when finish
 * callbacks run, and what the subclasses write to their components. Tests build a scene object,
 * set the tweener up before its first frame, then move time with EngineHost or call Sample, which
 * shapes and writes one factor without waiting for time. RecordingTween keeps the written factors,
 * so a test can compare the raw tweenFactor with what a subclass receives. The finish tests use a
 * duration of zero, because Play then finishes inside the call and no frames are needed.
 */
using System.Numerics;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Presentation;

/// <summary>A tweener that records every write it is asked to make.</summary>
public sealed class RecordingTween : TalvoTweener
{
    /// <summary>
    /// One entry per write, in order. The factor is the shaped and clamped one, which can differ
    /// from tweenFactor, and the time is unscaled so that delays can be measured with the game
    /// paused.
    /// </summary>
    public readonly List<(float factor, bool finished, float time)> writes = new();

    protected override void OnUpdate(float factor, bool isFinished) => writes.Add((factor, isFinished, GameTime.unscaledTime));
}

/// <summary>Receives the tweener's finish message by name.</summary>
public sealed class FinishReceiver : Behaviour
{
    public readonly List<TalvoTweener> received = new();
    public void OnTweenDone(TalvoTweener tween) => received.Add(tween);
}

/// <summary>
/// A tweener is enabled as soon as it is added, so many tests just run frames. Those that need a
/// still one switch it off first.
/// </summary>
public sealed class TweenerTests : GameTest
{
    /// <summary>
    /// Twenty frames make one second. Frame counts below are chosen to run a little past the
    /// expected end, so rounding in the summed time cannot decide a test.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Duration and style are set after AddComponent but before any frame has run, so the first
    /// advance already sees them.
    /// </summary>
    private static RecordingTween Recorder(float duration = 1f, TalvoTweener.Style style = TalvoTweener.Style.Once)
    {
        var tween = new SceneObject("tween").AddComponent<RecordingTween>();
        tween.duration = duration;
        tween.style = style;
        return tween;
    }

    private static TweenPosition Mover(float duration, Vector3 to)
    {
        var tween = new SceneObject("panel").AddComponent<TweenPosition>();
        tween.duration = duration;
        tween.from = Vector3.Zero;
        tween.to = to;
        return tween;
    }

    // --- advancing --------------------------------------------------------------------------------

    [Fact]
    public void Delayed_forward_tween_waits_then_rises_at_its_rate_and_ends_on_the_end_value()
    {
        // Two tweeners with equal delay and duration share the object: one records the factors,
        // the other shows the effect on a position.
        var tween = Recorder(duration: 2f);
        tween.delay = 0.5f;
        var mover = tween.sceneObject.AddComponent<TweenPosition>();
        mover.duration = 2f;
        mover.delay = 0.5f;
        mover.to = new Vector3(10f, 0f, 0f);

        // Three seconds cover the 0.5 s delay and the 2 s run, with half a second to spare.
        EngineHost.RunFrames(60, Frame);

        Assert.NotEmpty(tween.writes);
        Assert.True(tween.writes[0].time >= 0.5f - 1e-4f, $"first write at {tween.writes[0].time}");
        // A 2 s tween rises by 0.5 a second, so by 0.5 × 0.05 = 0.025 a frame. The last write is
        // left out because it is cut off at 1 and may be a shorter step.
        for (int i = 1; i < tween.writes.Count - 1; i++)
            Assert.Equal(0.5f * Frame, tween.writes[i].factor - tween.writes[i - 1].factor, 4);
        Assert.Equal((1f, true), (tween.writes[^1].factor, tween.writes[^1].finished));
        // The finish flag must come with one write alone, or finish callbacks would run more than
        // once.
        Assert.Single(tween.writes, w => w.finished);
        Assert.False(tween.enabled);
        Assert.False(mover.enabled);
        Assert.Equal(new Vector3(10f, 0f, 0f), mover.transform.localPosition);
    }

    /// <summary>
    /// A finished tweener switches itself off but keeps its factor and direction. That is what lets
    /// PlayReverse start from 1 and ResetToBeginning pick the side to show.
    /// </summary>
    [Fact]
    public void Reverse_after_a_finished_forward_tween_runs_back_to_the_start_and_reset_then_shows_the_end()
    {
        var tween = Mover(0.5f, new Vector3(0f, 4f, 0f));
        tween.from = new Vector3(0f, -2f, 0f);
        EngineHost.RunFrames(20, Frame);
        Assert.False(tween.enabled);
        Assert.Equal(1f, tween.tweenFactor);

        tween.PlayReverse();
        Assert.True(tween.enabled);
        EngineHost.RunFrames(20, Frame);
        Assert.False(tween.enabled);
        Assert.Equal(0f, tween.tweenFactor);
        Assert.Equal(new Vector3(0f, -2f, 0f), tween.transform.localPosition);

        // Playing backwards, the beginning is the end value.
        tween.ResetToBeginning();
        Assert.Equal(1f, tween.tweenFactor);
        Assert.Equal(new Vector3(0f, 4f, 0f), tween.transform.localPosition);
        // Resetting places the object but does not start the tweener again.
        Assert.False(tween.enabled);
    }

    /// <summary>
    /// Ping-pong turns round at both ends and keeps its writes within 0 and 1, so the finish flag
    /// must stay false.
    /// </summary>
    [Fact]
    public void Ping_pong_goes_up_and_down_and_never_finishes()
    {
        var tween = Recorder(duration: 1f, style: TalvoTweener.Style.PingPong);
        EngineHost.RunFrames(70, Frame);   // 3.5 s

        Assert.True(tween.enabled);
        Assert.DoesNotContain(tween.writes, w => w.finished);
        var f = tween.writes.Select(w => w.factor).ToList();
        Assert.All(f, x => Assert.InRange(x, 0f, 1f));
        int turns = 0;
        // A turn is a change of sign between two neighbouring differences, which takes three
        // values, hence the start at index 2.
        for (int i = 2; i < f.Count; i++)
            if (MathF.Sign(f[i] - f[i - 1]) != MathF.Sign(f[i - 1] - f[i - 2])) turns++;
        Assert.Equal(3, turns);   // up to 1, down to 0, up to 1, and down again
        // The first 25 writes are skipped because the tween starts near 0. A low value after them
        // must come from the way down at about 2 s.
        Assert.True(f.Max() > 0.95f && f.Skip(25).Min() < 0.05f);
    }

    /// <summary>
    /// A backwards loop does not wrap. The raw factor keeps falling while the written one is held
    /// at 0.
    /// </summary>
    [Fact]
    public void Loop_played_backwards_stays_clamped_at_the_start_and_never_finishes()
    {
        var tween = Recorder(duration: 1f, style: TalvoTweener.Style.Loop);
        tween.PlayReverse();
        EngineHost.RunFrames(60, Frame);

        Assert.True(tween.enabled);
        // Three seconds at −1 a second bring the raw factor to about −3; −2 leaves room for the
        // first frames. Advancing goes past the limits that the tweenFactor setter keeps.
        Assert.True(tween.tweenFactor < -2f);
        Assert.All(tween.writes, w => Assert.Equal((0f, false), (w.factor, w.finished)));
    }

    [Fact]
    public void Loop_forward_wraps_around()
    {
        var tween = Recorder(duration: 1f, style: TalvoTweener.Style.Loop);
        EngineHost.RunFrames(30, Frame);   // 1.5 s
        Assert.True(tween.enabled);
        // After 1.5 s the factor has passed 1 once and is back at about 0.5. The range allows two
        // frames either way.
        Assert.InRange(tween.tweenFactor, 0.4f, 0.6f);
        Assert.Contains(tween.writes, w => w.factor > 0.9f);
    }

    /// <summary>
    /// Both directions end on 1, not just the forward one: a duration of zero gives a fixed
    /// positive rate, which drops the sign of the direction.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Zero_duration_writes_the_end_value_at_the_first_advance_and_finishes(bool forward)
    {
        var tween = Recorder(duration: 0f);
        // Switched off first, so that the write and the finish below come from Play itself. No
        // frame is run in this test.
        tween.enabled = false;
        tween.Play(forward);

        Assert.Equal((1f, true), (tween.writes[^1].factor, tween.writes[^1].finished));
        Assert.False(tween.enabled);
    }

    /// <summary>
    /// With a time scale of 0 scaled time stands still, so finishing here proves that the tweener
    /// uses unscaled time unless told otherwise.
    /// </summary>
    [Fact]
    public void Unscaled_tween_runs_while_the_game_is_paused()
    {
        GameTime.timeScale = 0f;
        var tween = Recorder(duration: 1f);
        EngineHost.RunFrames(30, Frame);
        Assert.False(tween.enabled);
        Assert.Equal(1f, tween.tweenFactor);
    }

    /// <summary>
    /// Under useFixedUpdate the tweener does follow the time scale: it stays at 0 while paused,
    /// then ten steps of 0.02 s at one unit a second give 0.2.
    /// </summary>
    [Fact]
    public void Fixed_update_tween_follows_scaled_physics_time()
    {
        var tween = Recorder(duration: 1f);
        tween.useFixedUpdate = true;
        GameTime.timeScale = 0f;
        EngineHost.RunFrames(10, Frame);
        Assert.Equal(0f, tween.tweenFactor);

        GameTime.timeScale = 1f;
        EngineHost.RunFrames(10, 0.02f);   // one physics step a frame
        Assert.Equal(0.2f, tween.tweenFactor, 3);
    }

    /// <summary>
    /// Switching off makes the next start wait through the delay again, counted from that start,
    /// while the factor carries on from where it stopped.
    /// </summary>
    [Fact]
    public void Switching_off_restarts_the_delay_but_keeps_the_factor()
    {
        var tween = Recorder(duration: 1f);
        EngineHost.RunFrames(6, Frame);
        float before = tween.tweenFactor;
        tween.enabled = false;
        tween.delay = 1f;
        tween.writes.Clear();

        tween.PlayForward();
        EngineHost.RunFrames(10, Frame);   // 0.5 s: still in the new delay
        Assert.Equal(before, tween.tweenFactor);
        Assert.Empty(tween.writes);

        // Together with the ten frames above this makes 1.1 s, just past the delay of 1 s, so the
        // factor has had a frame or two to move.
        EngineHost.RunFrames(12, Frame);
        Assert.True(tween.tweenFactor > before);
    }

    /// <summary>
    /// Toggle chooses by the factor: above 0 it turns the direction round, at 0 it plays forward.
    /// That is why the second Toggle, after the way back, gives a positive rate.
    /// </summary>
    [Fact]
    public void Toggle_reverses_a_started_tween_and_starts_a_fresh_one_forward()
    {
        var tween = Recorder(duration: 0.5f);
        EngineHost.RunFrames(20, Frame);
        Assert.False(tween.enabled);

        tween.Toggle();
        Assert.True(tween.enabled);
        Assert.True(tween.amountPerDelta < 0f);
        EngineHost.RunFrames(20, Frame);
        Assert.Equal(0f, tween.tweenFactor);

        tween.Toggle();
        Assert.True(tween.amountPerDelta > 0f);
    }

    /// <summary>
    /// The rate is 1 / duration with the sign of the direction: 2 s backwards gives −0.5 and 4 s
    /// gives −0.25. Reading it after a change of duration is enough to bring it up to date.
    /// </summary>
    [Fact]
    public void Rate_is_recomputed_when_the_duration_changes_and_keeps_the_direction()
    {
        var tween = Recorder(duration: 2f);
        tween.enabled = false;
        tween.PlayReverse();
        Assert.Equal(-0.5f, tween.amountPerDelta);
        tween.duration = 4f;
        Assert.Equal(-0.25f, tween.amountPerDelta);
        tween.duration = 0f;
        // With no duration there is nothing to divide by, so a fixed rate of 1000 stands in. It is
        // positive even though the tween was playing in reverse.
        Assert.Equal(1000f, tween.amountPerDelta);
    }

    /// <summary>
    /// Assigning the factor limits it to 0..1, unlike advancing, which may carry a loop beyond
    /// those limits.
    /// </summary>
    [Fact]
    public void Tween_factor_is_clamped_on_write()
    {
        var tween = Recorder();
        tween.tweenFactor = 3f;
        Assert.Equal(1f, tween.tweenFactor);
        tween.tweenFactor = -1f;
        Assert.Equal(0f, tween.tweenFactor);
    }

    // --- shaping ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(TalvoTweener.Method.Linear, false, 0.3f, 0.3f)]
    [InlineData(TalvoTweener.Method.Linear, false, 1.5f, 1f)]
    [InlineData(TalvoTweener.Method.EaseIn, false, 0.5f, 0.2928932f)]
    [InlineData(TalvoTweener.Method.EaseIn, true, 0.5f, 0.25f)]
    [InlineData(TalvoTweener.Method.EaseOut, false, 0.5f, 0.7071068f)]
    [InlineData(TalvoTweener.Method.EaseOut, true, 0.5f, 0.75f)]
    [InlineData(TalvoTweener.Method.EaseInOut, false, 0.5f, 0.5f)]
    [InlineData(TalvoTweener.Method.EaseInOut, false, 0.25f, 0.0908451f)]
    [InlineData(TalvoTweener.Method.EaseInOut, true, 0.25f, 0.125f)]
    [InlineData(TalvoTweener.Method.EaseInOut, true, 0.5f, 0.5f)]
    [InlineData(TalvoTweener.Method.BounceIn, false, 1f, 1f)]
    [InlineData(TalvoTweener.Method.BounceIn, false, 0.363636f, 1f)]   // the first two arcs meet
    [InlineData(TalvoTweener.Method.BounceIn, false, 0.2f, 0.3025f)]
    [InlineData(TalvoTweener.Method.BounceOut, false, 0f, 0f)]
    [InlineData(TalvoTweener.Method.BounceOut, false, 0.5f, 0.234375f)]
    public void Easing_methods_shape_the_factor(TalvoTweener.Method method, bool steeper, float input, float expected)
    {
        // Some expected values worked out: plain EaseIn at 0.5 is 1 − sin(45°) = 0.2929, and the
        // steeper one is 0.5² = 0.25. Plain EaseInOut at 0.25 is 0.25 − 1/(2π) = 0.0908. BounceIn
        // at 0.2 is 7.5625 × 0.2² = 0.3025. BounceOut at 0.5 is 1 − 0.765625 = 0.234375. Linear at
        // 1.5 shows that the input is clamped before it is written.
        var tween = Recorder();
        tween.method = method;
        tween.steeperCurves = steeper;
        tween.Sample(input, false);
        Assert.Equal(expected, tween.writes[^1].factor, 5);
    }

    /// <summary>
    /// The numbers tell the order apart. Method first gives 0.5 → 0.25 → 0.5, while curve first
    /// would give 0.5 → 1 → 1.
    /// </summary>
    [Fact]
    public void Curve_applies_after_the_method_and_none_means_no_curve()
    {
        var tween = Recorder();
        tween.method = TalvoTweener.Method.EaseIn;
        tween.steeperCurves = true;                                  // 0.5 → 0.25
        tween.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);  // doubles
        tween.Sample(0.5f, false);
        Assert.Equal(0.5f, tween.writes[^1].factor, 5);

        tween.animationCurve = null;
        tween.Sample(0.5f, false);
        Assert.Equal(0.25f, tween.writes[^1].factor, 5);
    }

    // --- finish list ------------------------------------------------------------------------------

    [Fact]
    public void One_shot_callbacks_run_once_and_persistent_ones_at_every_finish()
    {
        // Each Play below finishes before it returns, so three calls mean three deliveries.
        var tween = Recorder(duration: 0f);
        int once = 0, always = 0;
        // The last argument marks the entry as one-shot: it is dropped after its first delivery,
        // which leaves the persistent entry alone in the list.
        TalvoEvent.Add(tween.onFinished, () => once++, true);
        tween.AddOnFinished(() => always++);

        tween.Play(true);
        tween.Play(true);
        tween.Play(false);

        Assert.Equal(1, once);
        Assert.Equal(3, always);
        Assert.Single(tween.onFinished);
    }

    /// <summary>
    /// The callback plays the same tweener again while its finish is being delivered. The inner
    /// finish must not deliver again, or the callback would keep calling itself.
    /// </summary>
    [Fact]
    public void Finishing_again_from_a_finish_callback_delivers_nothing_twice()
    {
        var tween = Recorder(duration: 0f);
        int calls = 0;
        TalvoTweener? seen = null;
        tween.AddOnFinished(() =>
        {
            calls++;
            seen = TalvoTweener.current;
            tween.Play(true);
        });

        tween.Play(true);

        Assert.Equal(1, calls);
        Assert.Same(tween, seen);
        // The static current names the tweener for the length of a delivery and must be cleared
        // afterwards.
        Assert.Null(TalvoTweener.current);
        Assert.Single(tween.onFinished);
    }

    /// <summary>
    /// Persistent entries stay for the next finish, so an entry that adds itself during delivery
    /// could end up in the list twice. Two plays must therefore give two calls, not three.
    /// </summary>
    [Fact]
    public void A_callback_that_adds_itself_again_is_kept_once()
    {
        var tween = Recorder(duration: 0f);
        int calls = 0;
        // Declared before the lambda is assigned, because the lambda refers to itself.
        TalvoEvent.Callback? self = null;
        self = () =>
        {
            calls++;
            tween.AddOnFinished(self!);
        };
        tween.AddOnFinished(self);

        tween.Play(true);
        tween.Play(true);

        Assert.Equal(2, calls);
        Assert.Single(tween.onFinished);
    }

    /// <summary>
    /// The remover stands before b in the list, so b is still waiting when it is removed and must
    /// not run in that same delivery.
    /// </summary>
    [Fact]
    public void Removing_an_entry_during_delivery_drops_it_from_the_list_being_delivered()
    {
        var tween = Recorder(duration: 0f);
        int second = 0;
        var b = new TalvoEvent(() => second++);
        tween.AddOnFinished(() => tween.RemoveOnFinished(b));
        // Added to the list directly so that the very object handed to RemoveOnFinished is the one
        // that sits there.
        tween.onFinished.Add(b);

        tween.Play(true);

        Assert.Equal(0, second);
        Assert.Single(tween.onFinished);
    }

    [Fact]
    public void Set_on_finished_replaces_the_list()
    {
        var tween = Recorder(duration: 0f);
        int a = 0, b = 0;
        tween.AddOnFinished(() => a++);
        tween.SetOnFinished(() => b++);
        tween.Play(true);
        Assert.Equal((0, 1), (a, b));
    }

    /// <summary>
    /// The receiver is found by method name on the scene object, and the tweener passes itself as
    /// the argument.
    /// </summary>
    [Fact]
    public void Finish_message_reaches_the_event_receiver_by_name()
    {
        var tween = Recorder(duration: 0f);
        var receiver = new SceneObject("receiver").AddComponent<FinishReceiver>();
        tween.eventReceiver = receiver.sceneObject;
        tween.callWhenFinished = nameof(FinishReceiver.OnTweenDone);

        tween.Play(true);

        Assert.Equal(new TalvoTweener[] { tween }, receiver.received);
        // An object without such a method ignores the message.
        tween.eventReceiver = new SceneObject("deaf");
        tween.Play(true);
        Assert.Empty(log.Errors);
    }

    // --- making tweeners by code ------------------------------------------------------------------

    [Fact]
    public void Begin_reuses_the_group_zero_tweener_and_adds_one_when_only_other_groups_exist()
    {
        // The existing tweener belongs to group 2, so Begin may not take it over and must add a
        // second one in group 0.
        var go = new SceneObject("panel");
        var grouped = go.AddComponent<TweenScale>();
        grouped.tweenGroup = 2;

        var made = TweenScale.Begin(go, 0.5f, new Vector3(2f, 2f, 2f));
        Assert.NotNull(made);
        Assert.NotSame(grouped, made);
        Assert.Equal(2, go.GetComponents<TweenScale>().Length);
        // Begin takes the object's present scale as the start value.
        Assert.Equal(Vector3.One, made!.from);
        Assert.True(made.enabled);

        // The style and the callback are changed so that the next Begin has something to clear.
        // Without the clearing, a reused tweener would keep ping-ponging and call an old callback.
        made.style = TalvoTweener.Style.PingPong;
        made.onFinished.Add(new TalvoEvent(() => { }));
        var again = TweenScale.Begin(go, 1f, Vector3.One);
        Assert.Same(made, again);
        Assert.Equal(TalvoTweener.Style.Once, again!.style);
        Assert.Empty(again.onFinished);
        Assert.Equal(0f, again.tweenFactor);
        Assert.Equal(1f, again.amountPerDelta);

        EngineHost.RunFrames(30, Frame);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.False(again.enabled);
    }

    /// <summary>
    /// With a duration of zero Begin writes the target and switches the tweener off before it
    /// returns, with no frame run. The start value is still read first, in world space as asked.
    /// </summary>
    [Fact]
    public void Begin_with_no_duration_applies_the_target_at_once()
    {
        var go = new SceneObject("panel");
        go.transform.position = new Vector3(1f, 1f, 1f);
        var tween = TweenPosition.Begin(go, 0f, new Vector3(5f, 0f, 0f), worldSpace: true);

        Assert.True(tween!.worldSpace);
        Assert.Equal(new Vector3(1f, 1f, 1f), tween.from);
        Assert.Equal(new Vector3(5f, 0f, 0f), go.transform.position);
        Assert.False(tween.enabled);
    }

    /// <summary>
    /// Callers have to allow for null here, as there is no object left to carry a tweener.
    /// </summary>
    [Fact]
    public void Begin_on_a_destroyed_object_gives_none()
    {
        var go = new SceneObject("gone");
        EngineObject.DestroyImmediate(go);
        Assert.Null(TweenScale.Begin(go, 1f, Vector3.One));
    }

    /// <summary>
    /// The factor is playing state and starts at 0 in the copy, while duration, method, target
    /// value and callbacks are settings and come along.
    /// </summary>
    [Fact]
    public void A_copy_takes_the_settings_but_not_the_playing_state()
    {
        var template = SceneObject.CreateTemplate("panel");
        var tween = template.AddComponent<TweenPosition>();
        tween.duration = 2f;
        tween.method = TalvoTweener.Method.BounceOut;
        tween.to = new Vector3(3f, 0f, 0f);
        tween.tweenFactor = 0.7f;
        // The callback points at the template's own tweener. In the copy it must point at the
        // copy, or finishing one would reverse the other.
        tween.AddOnFinished(new TalvoEvent(tween, nameof(TweenPosition.PlayReverse)));

        var copy = SceneObject.Instantiate(template).GetComponent<TweenPosition>()!;

        Assert.Equal((2f, TalvoTweener.Method.BounceOut, new Vector3(3f, 0f, 0f)), (copy.duration, copy.method, copy.to));
        Assert.Equal(0f, copy.tweenFactor);
        // The curve is a separate object with the same shape, so changing one does not bend the
        // other.
        Assert.NotSame(tween.animationCurve, copy.animationCurve);
        Assert.Equal(0.5f, copy.animationCurve!.Evaluate(0.5f), 5);
        Assert.Single(copy.onFinished);
        Assert.Same(copy, copy.onFinished[0].target);
    }

    // --- the subclasses ---------------------------------------------------------------------------

    [Fact]
    public void Alpha_fade_switches_the_image_off_once_it_is_all_but_invisible()
    {
        var image = new SceneObject("flash").AddComponent<Image>();
        var tween = image.sceneObject.AddComponent<TweenAlpha>();
        tween.from = 1f;
        tween.to = 0f;
        tween.duration = 1f;

        var seen = new List<(float alpha, bool on)>();
        // 25 frames are 1.25 s, past the end of the 1 s fade. The state is noted after each frame,
        // because the switch must agree with the alpha all the way down.
        for (int i = 0; i < 25; i++)
        {
            EngineHost.Step(Frame);
            seen.Add((image.color.a, image.enabled));
        }

        Assert.All(seen, s => Assert.Equal(s.alpha > 0.01f, s.on));
        Assert.Equal((0f, false), seen[^1]);
        // Guards against an image that was off from the start, which would hide a failure to
        // switch off at the right moment.
        Assert.Contains(seen, s => s.on);

        // Beginning a new fade must switch the image back on at once, before any frame.
        TweenAlpha.Begin(image.sceneObject, 1f, 0.5f);
        Assert.True(image.enabled);
    }

    /// <summary>
    /// A missing component leads to an error that names the tweener as its context, a value of 0
    /// and a disabled tweener, not to an exception in each frame.
    /// </summary>
    [Fact]
    public void Tweeners_without_their_component_report_it_and_switch_off()
    {
        var alpha = new SceneObject("no image").AddComponent<TweenAlpha>();
        var volume = new SceneObject("no source").AddComponent<TweenVolume>();

        EngineHost.RunFrames(3, Frame);

        Assert.False(alpha.enabled);
        Assert.False(volume.enabled);
        Assert.Equal(0f, alpha.value);
        Assert.Equal(0f, volume.value);
        var errors = log.Errors.ToList();
        // The two spaces after the class name are part of the expected text.
        Assert.Contains(errors, e => e.Message == "TweenAlpha  needs an Image to work with" && e.Context == alpha);
        Assert.Contains(errors, e => e.Message == "TweenVolume needs an AudioSource to work with" && e.Context == volume);
    }

    [Fact]
    public void Volume_tween_fades_the_source_and_switches_it_off_when_silent()
    {
        var source = new SceneObject("music").AddComponent<AudioSource>();
        // The clip lasts 4410 / 44100 = 0.1 s, so it has to loop to outlast the fade.
        source.clip = new AudioClip("MusicGameLoop", new float[4410], 1, 44100);
        source.loop = true;
        source.volume = 0f;
        source.enabled = false;

        var tween = TweenVolume.Begin(source.sceneObject, 0.5f, 0.8f)!;
        // Begin has to enable the source and start playback itself, because a disabled source
        // would stay silent through the whole fade.
        Assert.True(source.enabled);
        Assert.True(source.isPlaying);
        EngineHost.RunFrames(15, Frame);
        Assert.Equal(0.8f, source.volume, 5);

        tween.from = 0.8f;
        tween.to = 0f;
        // The factor still stands at 1 from the first fade. Resetting brings it back to 0, so that
        // PlayForward runs the new fade from its start.
        tween.ResetToBeginning();
        tween.PlayForward();
        EngineHost.RunFrames(15, Frame);
        Assert.Equal(0f, source.volume);
        Assert.False(source.enabled);
    }

    /// <summary>
    /// Begin takes the camera's present angle as the start. ResetToBeginning and
    /// SetCurrentValueToEnd then write the start and the end value straight to the camera, with no
    /// frame between.
    /// </summary>
    [Fact]
    public void Field_of_view_tween_drives_the_camera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 45f;
        var tween = TweenFOV.Begin(cam.sceneObject, 0.5f, 60f)!;
        Assert.Equal(45f, tween.from);
        EngineHost.RunFrames(15, Frame);
        Assert.Equal(60f, cam.fieldOfView);

        tween.ResetToBeginning();
        Assert.Equal(45f, cam.fieldOfView);
        tween.SetCurrentValueToEnd();
        Assert.Equal(60f, tween.fov);
    }

    [Fact]
    public void Rotation_blends_angles_one_by_one_or_spherically()
    {
        var tween = new SceneObject("banner").AddComponent<TweenRotation>();
        // Kept off so that the samples below are what turns the object.
        tween.enabled = false;
        tween.from = new Vector3(0f, 0f, 0f);
        tween.to = new Vector3(0f, 270f, 0f);

        // Angle by angle, half of 270° is 135°; the spherical blend takes the short way (−45°).
        tween.Sample(0.5f, false);
        Assert.Equal(135f, tween.transform.localEulerAngles.Y, 3);
        tween.quaternionLerp = true;
        tween.Sample(0.5f, false);
        Assert.Equal(315f, tween.transform.localEulerAngles.Y, 3);

        // Angles read back from a rotation lie in 0..360, so −30° comes back as 330°.
        tween.transform.localRotation = MathX.Euler(0f, -30f, 0f);
        tween.SetEndToCurrentValue();
        Assert.Equal(330f, tween.to.Y, 3);

        var begun = TweenRotation.Begin(tween.sceneObject, 0f, MathX.Euler(0f, 90f, 0f))!;
        Assert.Equal(330f, begun.from.Y, 3);
        Assert.Equal(90f, begun.to.Y, 3);
        Assert.Equal(90f, tween.transform.localEulerAngles.Y, 3);
    }

    /// <summary>
    /// With no from transform the blend starts at the pose the mover had when Begin was called:
    /// halfway from (0, 4, 0) to (10, 0, 0) is (5, 2, 0), and the scale goes from 1 to 2 on its way
    /// to 3.
    /// </summary>
    [Fact]
    public void Transform_tween_blends_toward_the_target_and_can_parent_to_it()
    {
        var start = new SceneObject("start");
        start.transform.position = new Vector3(0f, 0f, 0f);
        var target = new SceneObject("target");
        target.transform.position = new Vector3(10f, 0f, 0f);
        target.transform.localScale = new Vector3(3f, 3f, 3f);
        target.transform.rotation = MathX.Euler(0f, 90f, 0f);

        var mover = new SceneObject("mover");
        mover.transform.position = new Vector3(0f, 4f, 0f);
        var tween = TweenTransform.Begin(mover, 1f, target.transform)!;
        tween.parentWhenFinished = true;
        tween.Sample(0.5f, false);
        Assert.Equal(new Vector3(5f, 2f, 0f), mover.transform.position);
        Assert.Equal(new Vector3(2f, 2f, 2f), mover.transform.localScale);

        // Once a from transform is set it replaces the remembered pose, so the height of 4 no
        // longer counts.
        tween.from = start.transform;
        tween.Sample(0.5f, false);
        Assert.Equal(new Vector3(5f, 0f, 0f), mover.transform.position);

        EngineHost.RunFrames(25, Frame);
        Assert.Same(target.transform, mover.transform.parent);
        // The world position has to survive the change of parent. The target is turned and scaled,
        // so converting to its local space may cost some precision, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), mover.transform.position) < 1e-4f);
    }
}
