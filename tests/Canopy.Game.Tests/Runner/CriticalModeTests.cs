/*
 * Checks the state cycle of the chase: Idle to onEnter by doOnEnter, to onExit by the timer or
 * doOnExit, and back to Idle by HideVillains or Reset. The constructor builds a hub in the running
 * state and a controller with a 3 second chase, and gives it three event lists that write their
 * names into one shared log. Tests move the simulated clock with Seconds, then compare the state,
 * the timer and the order of names in that log. Calls matter in order, since doOnEnter is accepted
 * only from Idle and HideVillains only from onExit.
 */
using Canopy.Engine;
using static Canopy.Game.CriticalModeController;

namespace Canopy.Game.Tests.Runner;

public sealed class CriticalModeTests : GameTest
{
    private readonly GameGlobals _hub;
    private readonly CriticalModeController _chase;
    /// <summary>
    /// Names of the lists that ran, in order. Tests clear it after their setup so that a later
    /// check sees only the step under test.
    /// </summary>
    private readonly List<string> _lists = new();

    public CriticalModeTests()
    {
        _hub = new SceneObject("hub").AddComponent<GameGlobals>();
        // The chase timer counts only in this state, so without it no chase here would end by
        // itself.
        _hub.currentGameState = "OnGameRunning";
        _chase = new SceneObject("chase").AddComponent<CriticalModeController>();
        _chase.criticalModeDuration = 3f;
        _chase.onEnterState = Listing("enter");
        _chase.onExitState = Listing("exit");
        _chase.onReset = Listing("reset");
    }

    private EventList Listing(string name)
    {
        var list = new EventList();
        list.AddListener(() => _lists.Add(name));
        return list;
    }

    /// <summary>
    /// Turns seconds into whole frames of 0.02 s: 2.9 becomes 145 frames. Rounding matters because
    /// a plain cast would drop a frame when the float division lands just below a whole number.
    /// </summary>
    private static void Seconds(float s) => EngineHost.RunFrames((int)MathF.Round(s / 0.02f), 0.02f);

    [Fact]
    public void The_chase_begins_from_idle_and_ends_by_itself_after_its_duration_of_play()
    {
        Assert.Same(_chase, Instance);
        Assert.Equal(CriticalModeState.Idle, _chase.currentState);

        _chase.doOnEnter();
        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);
        Seconds(2.9f);
        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);
        // Brings the total to 3.1 s, just past the 3 s duration, after the check at 2.9 s showed
        // the chase still on.
        Seconds(0.2f);

        Assert.Equal(CriticalModeState.onExit, _chase.currentState);
        Assert.Equal(new[] { "enter", "exit" }, _lists);
        // A further 5 s, longer than a whole chase, shows that the exit list ran once and is not
        // repeated each frame.
        Seconds(5f);
        Assert.Equal(new[] { "enter", "exit" }, _lists);

        _chase.HideVillains();
        Assert.Equal(CriticalModeState.Idle, _chase.currentState);
        Assert.Equal(new[] { "enter", "exit", "reset" }, _lists);
    }

    [Theory]
    [InlineData("onPauseGame")]
    [InlineData("onGameOver")]
    public void Time_out_of_play_does_not_shorten_the_chase(string state)
    {
        _chase.doOnEnter();
        Seconds(2f);
        _hub.currentGameState = state;
        Seconds(10f);
        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);

        // The 2 s before the break still count: 0.9 more gives 2.9, still chasing, and another 0.2
        // gives 3.1, which ends it. The 10 s out of play add nothing.
        _hub.currentGameState = "OnGameRunning";
        Seconds(0.9f);
        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);
        Seconds(0.2f);
        Assert.Equal(CriticalModeState.onExit, _chase.currentState);
    }

    [Theory]
    [InlineData(CriticalModeState.onEnter)]
    [InlineData(CriticalModeState.onExit)]
    public void Entering_again_while_chasing_or_leaving_does_nothing(CriticalModeState from)
    {
        _chase.doOnEnter();
        if (from == CriticalModeState.onExit) _chase.doOnExit();
        _lists.Clear();

        _chase.doOnEnter();

        Assert.Equal(from, _chase.currentState);
        Assert.Empty(_lists);
    }

    [Theory]
    [InlineData(CriticalModeState.Idle)]
    [InlineData(CriticalModeState.onEnter)]
    public void The_chasers_are_put_away_only_once_they_are_leaving(CriticalModeState from)
    {
        if (from == CriticalModeState.onEnter) _chase.doOnEnter();
        _lists.Clear();

        _chase.HideVillains();

        Assert.Equal(from, _chase.currentState);
        Assert.Empty(_lists);
    }

    [Fact]
    public void Exit_acts_from_any_state_and_restarts_the_timer()
    {
        _chase.doOnExit();
        Assert.Equal(CriticalModeState.onExit, _chase.currentState);

        // Leaving ends in onExit, from which doOnEnter is ignored, so the controller must go back
        // to Idle before a new chase can start.
        _chase.HideVillains();
        _chase.doOnEnter();
        Seconds(2f);
        _chase.doOnExit();
        // The timer held about 2 s just before the exit, so zero here proves that doOnExit cleared
        // it.
        Assert.Equal(0f, _chase.timeEplased);
    }

    [Fact]
    public void Reset_returns_to_idle_without_running_any_list()
    {
        _chase.doOnEnter();
        Seconds(1f);
        _lists.Clear();

        _chase.Reset();

        Assert.Equal(CriticalModeState.Idle, _chase.currentState);
        Assert.Equal(0f, _chase.timeEplased);
        Assert.Empty(_lists);
        // A new chase gets its whole duration.
        _chase.doOnEnter();
        // Had the 1 s from before the reset been kept, the timer would stand at 3.9 and the chase
        // would be over.
        Seconds(2.9f);
        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);
    }

    [Fact]
    public void Without_lists_the_chase_neither_begins_nor_ends()
    {
        _chase.onEnterState = null;
        _chase.doOnEnter();
        Assert.Equal(CriticalModeState.Idle, _chase.currentState);

        // An empty list is enough for the chase to begin; only null holds it back.
        _chase.onEnterState = new EventList();
        _chase.onExitState = null;
        _chase.doOnEnter();
        // Well past the 3 s duration: with no exit list the state stays onEnter while the timer
        // keeps counting.
        Seconds(5f);
        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);
        // The small tolerance allows for rounding error from adding up 250 float steps.
        Assert.True(_chase.timeEplased >= 5f - 0.001f);
    }

    [Fact]
    public void A_second_controller_removes_its_own_object_and_leaves_the_first_in_place()
    {
        var second = new SceneObject("chase2");
        second.AddComponent<CriticalModeController>();
        // The removal is checked after one frame, so it need not have happened inside
        // AddComponent.
        EngineHost.Step();

        Assert.False(second.IsAlive());
        Assert.Same(_chase, Instance);
    }

    [Fact]
    public void A_stumble_wired_to_the_chase_wakes_the_chasers_and_the_runners_animations_then_follow()
    {
        var runner = new SceneObject("runnerless").AddComponent<Controller>();
        var anims = new AnimatorController("villain");
        foreach (var s in new[] { "run", "jump" })
            anims.AddState(s, new AnimationClip(s, 1f, true, Array.Empty<string>(), static (_, _) => { }));
        var villain = new SceneObject("villain1").AddComponent<Animator>();
        villain.runtimeAnimatorController = anims;
        runner.villain1Animator = villain;

        runner.playVillainAnimation("jump");
        Assert.Equal("run", villain.currentStateName);   // the default state: not mirrored while idle

        // The stumble event is the only link between runner and chase here. Once it has moved the
        // chase out of Idle, the same playVillainAnimation call that was ignored above reaches the
        // villain's animator.
        runner.onStumple.AddListener(_chase.doOnEnter);
        runner.onStumple.Invoke();
        runner.playVillainAnimation("jump");

        Assert.Equal(CriticalModeState.onEnter, _chase.currentState);
        Assert.Equal("jump", villain.currentStateName);
    }
}
