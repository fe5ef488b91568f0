/*
 * Checks how AnimatorHelper starts a state on its Animator and, once the length of the clip named
 * like the animation has passed, tells the listeners entered under that name. The constructor
 * gives one model an Animator whose clips differ in length; tests hang a helper on it through
 * Helper, with entries built by Entry. Listeners write into the shared journal, and the timing
 * tests step the engine at 0.25 s a frame to compare those notes.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Flow;

public sealed class AnimatorHelperTests : GameTest
{
    /// <summary>
    /// The clips need a name and a length but no motion, as the tests look at state names,
    /// normalized times and the journal.
    /// </summary>
    private static readonly PoseFunction Still = static (_, _) => { };

    private readonly List<string> _journal = new();
    private readonly SceneObject _model;
    private readonly Animator _animator;
    private readonly AnimatorController _controller = new("model");

    public AnimatorHelperTests()
    {
        _controller.AddState("idle", new AnimationClip("idle", 3f, true, Array.Empty<string>(), Still));
        _controller.AddState("A", new AnimationClip("A", 1f, false, Array.Empty<string>(), Still));
        _controller.AddState("B", new AnimationClip("B", 2f, false, Array.Empty<string>(), Still));
        _controller.AddState("C", new AnimationClip("C", 0.5f, false, Array.Empty<string>(), Still));
        // Two states hold a clip named "C", 0.5 s and 1.5 s long, so a wait looked up by clip name
        // has two candidates.
        _controller.AddState("C long", new AnimationClip("C", 1.5f, false, Array.Empty<string>(), Still));
        _controller.AddState("clipless", null);
        _model = new SceneObject("model");
        _animator = _model.AddComponent<Animator>();
        _animator.runtimeAnimatorController = _controller;
    }

    private AnimatorHelper.OnAnimationFinishDelegate Entry(string animation, string note)
    {
        var list = new EventList();
        // The note carries the game time, rounded to two decimals: "a@1" means told at 1 s, which
        // holds only while the clock starts at 0.
        list.AddListener(() => _journal.Add($"{note}@{GameTime.time:0.##}"));
        return new AnimatorHelper.OnAnimationFinishDelegate(animation, list);
    }

    private AnimatorHelper Helper(params AnimatorHelper.OnAnimationFinishDelegate[] entries)
    {
        var helper = _model.AddComponent<AnimatorHelper>();
        helper.onAnimationFinished = entries;
        return helper;
    }

    [Fact]
    public void Play_tells_only_the_listeners_of_that_animation_after_its_clip_length()
    {
        var helper = Helper(Entry("A", "a"), Entry("B", "b"));
        helper.play("A");
        Assert.Equal("A", _animator.currentStateName);

        // Three frames reach 0.75 s, short of A's 1 s. The five after them end at 2 s, the length
        // of B, so a wait started for "b" would show as well.
        EngineHost.RunFrames(3, 0.25f);
        Assert.Empty(_journal);
        EngineHost.RunFrames(5, 0.25f);
        Assert.Equal(new[] { "a@1" }, _journal);
    }

    [Theory]
    [InlineData("C", "c@1.5")]          // the last clip of that name in the controller's list
    [InlineData("clipless", "n@0.25")]  // no clip of its name: the next frame
    public void The_wait_uses_the_last_clip_named_like_the_animation(string animation, string expected)
    {
        var helper = Helper(Entry("C", "c"), Entry("clipless", "n"));
        helper.play(animation);
        EngineHost.RunFrames(10, 0.25f);
        Assert.Equal(new[] { expected }, _journal);
    }

    [Fact]
    public void A_name_no_entry_lists_plays_and_waits_for_nothing()
    {
        var helper = Helper(Entry("A", "a"));
        helper.play("B");
        EngineHost.RunFrames(20, 0.25f);
        Assert.Equal("B", _animator.currentStateName);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Entries_sharing_a_name_are_each_told_once_and_an_entry_without_a_list_is_skipped()
    {
        // The entry without a list stands between two good ones, so skipping it must not end the
        // walk through the entries.
        var helper = Helper(Entry("A", "first"), new AnimatorHelper.OnAnimationFinishDelegate("A", null), Entry("A", "second"));
        helper.play("A");
        EngineHost.RunFrames(8, 0.25f);
        Assert.Equal(new[] { "first@1", "second@1" }, _journal);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Play_rebind_restarts_a_state_that_play_would_let_run_on()
    {
        var helper = Helper();
        // Halfway through the clip, a restart (0) can be told from running on (0.5); no frame is
        // stepped, so the time stays exact.
        _animator.Play("idle", 0, 0.5f);
        helper.play("idle");
        Assert.Equal(0.5f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        helper.playRebind("idle");
        Assert.Equal(0f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Without_an_animator_nothing_happens()
    {
        var bare = new SceneObject("bare").AddComponent<AnimatorHelper>();
        var list = new EventList();
        list.AddListener(() => _journal.Add("told"));
        // The entry matches the name played and has a live listener, so the silence comes from the
        // missing Animator alone.
        bare.onAnimationFinished = new[] { new AnimatorHelper.OnAnimationFinishDelegate("A", list) };

        bare.play("A");
        bare.playRebind("A");
        EngineHost.RunFrames(10, 0.25f);
        Assert.Empty(_journal);
        Assert.Empty(log.Entries);
    }
}
