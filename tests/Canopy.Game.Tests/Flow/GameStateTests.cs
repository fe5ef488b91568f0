/*
 * Exercises GameState.ExecuteAll against a live hub: the bindings run first, then the state's
 * object name goes into the hub's currentGameState, at once or after executeDelay seconds of
 * scaled game time. The constructor gives each test its own hub and probe, and State and the two
 * binding helpers build what is executed. Tests read the result from the probe's calls and the
 * name left on the hub. Delayed work moves only when the test runs EngineHost.
 */
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class GameStateTests : GameTest
{
    private readonly GameGlobals _hub;
    private readonly Probe _probe;

    public GameStateTests()
    {
        // Adding the component is enough to make it GameGlobals.Instance, as the first test
        // checks. States are not handed _hub, so they have to reach it that way.
        _hub = new SceneObject("hub").AddComponent<GameGlobals>();
        _probe = new SceneObject("probe").AddComponent<Probe>();
    }

    private GameState State(string name, params TalvoEvent[] bindings)
    {
        // The object's name is what ExecuteAll records, so this argument is also the value to
        // expect in currentGameState.
        var state = new SceneObject(name).AddComponent<GameState>();
        // With no bindings given this is an empty list, not a missing one; the two behave
        // differently.
        state.Events = new TalvoEventList { List = new List<TalvoEvent>(bindings) };
        return state;
    }

    private TalvoEvent Mark(string tag) => new(_probe, "Mark") { mParameters = new[] { new TalvoEvent.Parameter { argStringValue = tag } } };

    /// <summary>A binding that notes the hub's state name at the moment it runs.</summary>
    private TalvoEvent NoteCurrentState() => new(() => _probe.calls.Add("saw " + _hub.currentGameState));

    [Fact]
    public void Without_delay_the_name_is_recorded_right_after_the_bindings_run()
    {
        Assert.Same(_hub, GameGlobals.Instance);
        // The earlier name gives the binding something to see: "saw OnOpeningScene" can only come
        // out if the new name is written after the bindings.
        _hub.currentGameState = "OnOpeningScene";
        var state = State("OnGameRunning", NoteCurrentState());

        state.ExecuteAll();

        Assert.Equal(new[] { "saw OnOpeningScene" }, _probe.calls);
        Assert.Equal("OnGameRunning", _hub.currentGameState);
    }

    [Fact]
    public void With_a_delay_the_bindings_run_and_the_name_is_recorded_after_that_much_game_time()
    {
        _hub.currentGameState = "OnGameRunning";
        var state = State("onGameOver", Mark("over"));
        state.executeDelay = 1.5f;

        state.ExecuteAll();
        // 1.4 s stops short of the 1.5 s delay and the later 0.2 s brings the total to 1.6 s, so a
        // frame's rounding cannot decide the outcome.
        EngineHost.RunSeconds(1.4f);
        Assert.Empty(_probe.calls);
        Assert.Equal("OnGameRunning", _hub.currentGameState);
        EngineHost.RunSeconds(0.2f);

        Assert.Equal(new[] { "over" }, _probe.calls);
        Assert.Equal("onGameOver", _hub.currentGameState);
    }

    [Fact]
    public void The_delay_follows_scaled_game_time()
    {
        var state = State("onGameOver", Mark("over"));
        state.executeDelay = 1f;
        // At half speed 1.9 s of running is 0.95 s of game time, still under the 1 s delay; 0.2 s
        // more makes it 1.05 s.
        GameTime.timeScale = 0.5f;

        state.ExecuteAll();
        EngineHost.RunSeconds(1.9f);
        Assert.Empty(_probe.calls);
        EngineHost.RunSeconds(0.2f);

        Assert.Equal(new[] { "over" }, _probe.calls);
    }

    [Fact]
    public void Each_delayed_execution_runs_on_its_own()
    {
        var state = State("onPauseGame", Mark("pause"));
        state.executeDelay = 0.5f;

        state.ExecuteAll();
        // The second call neither replaces nor restarts the first, so two marks are due within the
        // 0.6 s.
        state.ExecuteAll();
        EngineHost.RunSeconds(0.6f);

        Assert.Equal(new[] { "pause", "pause" }, _probe.calls);
    }

    [Fact]
    public void A_resume_state_records_the_state_it_returns_to()
    {
        var running = State("OnGameRunning");
        var resume = State("onResumeGame", Mark("resume"));
        // The name recorded is then that of running, not "onResumeGame".
        resume.returnToState = running;
        _hub.currentGameState = "onPauseGame";

        resume.ExecuteAll();

        Assert.Equal("OnGameRunning", _hub.currentGameState);
        Assert.Equal(new[] { "resume" }, _probe.calls);   // the state returned to is not executed
    }

    [Fact]
    public void Executing_on_start_runs_the_bindings_without_recording_the_name()
    {
        _hub.currentGameState = "OnOpeningScene";
        var state = State("Boot", Mark("start"));
        state.executeOnStart = true;
        // Its executeOnStart is left as created, so a missing "idle" mark shows that merely
        // starting runs nothing.
        var idle = State("Idle", Mark("idle"));

        EngineHost.Step();
        // A second frame would bring out a second "start" if the bindings ran on each frame.
        EngineHost.Step();

        Assert.Equal(new[] { "start" }, _probe.calls);
        Assert.Equal("OnOpeningScene", _hub.currentGameState);
        Assert.NotNull(idle);
    }

    [Fact]
    public void A_state_without_a_binding_list_does_nothing()
    {
        _hub.currentGameState = "OnGameRunning";
        // Built by hand because State would fill in Events.
        var state = new SceneObject("onGameOver").AddComponent<GameState>();
        state.executeDelay = 0f;

        state.ExecuteAll();
        // The delayed path is tried as well; 1.1 s outlasts the delay, so a late write or logged
        // error would show.
        state.executeDelay = 1f;
        state.ExecuteAll();
        EngineHost.RunSeconds(1.1f);

        Assert.Equal("OnGameRunning", _hub.currentGameState);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_empty_binding_list_still_records_the_name()
    {
        var state = new SceneObject("OnOpeningScene").AddComponent<GameState>();
        state.Events = new TalvoEventList();

        state.ExecuteAll();

        Assert.Equal("OnOpeningScene", _hub.currentGameState);
    }

    [Fact]
    public void Errors_in_bindings_are_logged_and_the_name_is_recorded_all_the_same()
    {
        // The working binding stands last on purpose: "after" proves the list goes on past both a
        // throwing method and an unknown name.
        var state = State("onGameOver", new TalvoEvent(_probe, "ThrowPlain"), new TalvoEvent(_probe, "Nowhere"), Mark("after"));

        state.ExecuteAll();

        Assert.Equal(new[] { "after" }, _probe.calls);
        Assert.Equal(new[] { "thrown plain", "Could not find method or field 'Nowhere' on Probe" },
            log.Errors.Select(e => e.Message));
        Assert.Equal("onGameOver", _hub.currentGameState);
    }

    [Fact]
    public void A_state_can_move_on_to_the_next_state_from_its_bindings()
    {
        var next = State("OnGameRunning", NoteCurrentState());
        // The inner ExecuteAll runs before any name was recorded, hence "saw " with nothing behind
        // it.
        var first = State("OnOpeningScene", new TalvoEvent(next, "ExecuteAll"));

        first.ExecuteAll();

        // The next state ran inside the first one's list, so the first records its name last.
        Assert.Equal(new[] { "saw " }, _probe.calls);
        Assert.Equal("OnOpeningScene", _hub.currentGameState);
    }
}
