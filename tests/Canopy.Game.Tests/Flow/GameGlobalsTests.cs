/*
 * Checks the hub component GameGlobals against a small scene: its start-up, the first-start
 * defaults, the back key, the choice of states and the moves of the player's model. The
 * constructor builds the player, the model with its animator and the high score panel, which must
 * exist before Hub creates and activates the hub. Hub fills the state fields through State, whose
 * states add their name to _executed when they run. A test then sets the current state or a flag,
 * calls the hub or steps EngineHost, and compares _executed and the scene objects with what it
 * expects. xUnit makes a new instance for each test, so _executed starts empty.
 */
using System.Numerics;
using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game.Tests.Flow;

public sealed class GameGlobalsTests : GameTest
{
    /// <summary>
    /// Poses nothing: the tests read only the name and time of the animator's state, so the clips
    /// need no bones.
    /// </summary>
    private static readonly PoseFunction Still = static (_, _) => { };
    /// <summary>
    /// The order matters: the creation test compares the values read in this order with 0.002,
    /// -0.003 and three zeros.
    /// </summary>
    private static readonly string[] BendNames =
    {
        "_V_CW_X_Bend_Size", "_V_CW_Y_Bend_Size", "_V_CW_Z_Bend_Size", "_V_CW_Z_Bend_Bias", "_V_CW_Camera_Bend_Offset",
    };

    /// <summary>
    /// Names of the states in the order they ran. Tests mostly compare the whole list, so a second
    /// or unexpected run fails them too.
    /// </summary>
    private readonly List<string> _executed = new();
    private readonly SceneObject _player;
    private readonly SceneObject _model;
    private readonly Animator _modelAnimator;
    private readonly SceneObject _panel;

    /// <summary>
    /// Hub never assigns the player or the model, yet the creation test expects both in its fields,
    /// so these objects and their names are what the hub has to find.
    /// </summary>
    public GameGlobalsTests()
    {
        _player = new SceneObject("Player");
        _model = SceneObject.CreateChild(_player, "playerController");
        var controller = new AnimatorController("runner");
        // "lookAround" goes first because it is the state the animator is in until something is
        // played; a later test counts on that when it shows that nothing was played.
        foreach (var state in new[] { "lookAround", "run", "hiphop" })
            controller.AddState(state, new AnimationClip(state, 1f, true, Array.Empty<string>(), Still));
        _modelAnimator = _model.AddComponent<Animator>();
        _modelAnimator.runtimeAnimatorController = controller;
        _panel = new SceneObject("highScorePanel");
    }

    /// <summary>A game state whose one binding notes that it ran.</summary>
    private GameState State(string name, GameState? returnTo = null)
    {
        var state = new SceneObject(name).AddComponent<GameState>();
        state.Events = new TalvoEventList { List = new List<TalvoEvent> { new(() => _executed.Add(name)) } };
        // Running a state with a returnTo leaves that other state's name as the current one
        // without running its binding: "resume" ends in "OnGameRunning", but only "resume" is
        // noted.
        state.returnToState = returnTo;
        return state;
    }

    /// <summary>The hub, its settings in place before it is created, as the scene would have them.</summary>
    private GameGlobals Hub(Action<GameGlobals>? settings = null)
    {
        var obj = new SceneObject("GameGlobals");
        // Kept inactive while the fields are filled, so the hub's start-up code runs at
        // SetActive(true) below and sees the finished settings.
        obj.SetActive(false);
        var hub = obj.AddComponent<GameGlobals>();
        hub.highScorePanel = _panel;
        hub.bendingX = 0.002f;
        hub.bendingY = -0.003f;
        var running = State("OnGameRunning");
        hub.openingSceneState = State("OnOpeningScene");
        hub.escapeSceneState = State("escape");
        hub.pauseGameState = State("onPauseGame");
        hub.resumeGameState = State("resume", running);
        hub.villainCheerState = State("cheer");
        hub.highScoreState = State("highScore");
        // Comes after the standard wiring, so a test can override any of it, for example set
        // escapeSceneState to null.
        settings?.Invoke(hub);
        obj.SetActive(true);
        return hub;
    }

    /// <summary>
    /// "firstStart" must stay the first entry: one test skips it by position because it writes that
    /// key itself.
    /// </summary>
    private static readonly (string key, int value)[] Defaults =
    {
        ("firstStart", 1), ("rate_complete", 0), ("rate_peak", 16), ("audio", 1), ("highscore", 0),
        ("advert_interval", 5), ("advert_counter", 0),
    };

    [Fact]
    public void At_creation_the_hub_registers_finds_its_objects_and_bends_the_world()
    {
        var hub = Hub();

        Assert.Same(hub, GameGlobals.Instance);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(_panel.activeSelf);
        Assert.Same(_player, hub.player);
        Assert.Same(_model, hub.playerController);
        Assert.Null(hub.currentGameState);
        Assert.Equal(new[] { 0.002f, -0.003f, 0f, 0f, 0f }, BendNames.Select(ShaderGlobals.GetGlobalFloat));
        // Three of the expected values are 0, so this also asks that each global was really
        // written.
        Assert.All(BendNames, n => Assert.True(ShaderGlobals.Has(n)));
        Assert.Empty(log.Entries);

        // Quitting has to set the bends back to 0, including the two that the settings made
        // non-zero.
        EngineLoop.Quit();
        Assert.Equal(new float[5], BendNames.Select(ShaderGlobals.GetGlobalFloat));
    }

    [Fact]
    public void The_first_start_writes_the_defaults_once()
    {
        Hub();
        // The fallback -1 is none of the defaults, so a key that was not written shows up even
        // where its default is 0.
        Assert.Equal(Defaults, Defaults.Select(d => (d.key, KeyValueStore.GetInt(d.key, -1))));

        KeyValueStore.SetInt("highscore", 420);
        KeyValueStore.SetInt("audio", 0);
        // A second hub on the same store: "firstStart" is 1 by now, so the player's 420 and 0 must
        // survive.
        Hub();
        Assert.Equal(420, KeyValueStore.GetInt("highscore"));
        Assert.Equal(0, KeyValueStore.GetInt("audio"));
    }

    [Fact]
    public void A_store_that_has_seen_a_first_start_gets_nothing_written()
    {
        KeyValueStore.SetInt("firstStart", 1);
        Hub();
        Assert.All(Defaults.Skip(1), d => Assert.False(KeyValueStore.HasKey(d.key), d.key));
    }

    [Fact]
    public void A_held_back_key_pauses_at_once_and_resumes_51_frames_later()
    {
        var hub = Hub();
        hub.currentGameState = "OnGameRunning";
        // Puts the model in a state other than "run", so finding "run" at the end shows that
        // resuming changed it.
        _modelAnimator.Play("lookAround", 0, 0f);
        // Held down for the whole test, unlike TapKey, so the second action comes from the held
        // key and not from a new press.
        Input.SetKey(Key.Escape, true);

        EngineHost.Step();
        Assert.Equal(new[] { "onPauseGame" }, _executed);
        Assert.Equal("onPauseGame", hub.currentGameState);

        // The first step paused the game. Fifty more frames must stay silent, and the 51st acts
        // again, this time resuming because the current state is now "onPauseGame".
        EngineHost.RunFrames(50);
        Assert.Equal(new[] { "onPauseGame" }, _executed);
        EngineHost.Step();
        Assert.Equal(new[] { "onPauseGame", "resume" }, _executed);
        Assert.Equal("OnGameRunning", hub.currentGameState);
        Assert.Equal("run", _modelAnimator.currentStateName);
        Assert.Equal(0f, _modelAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void A_tap_of_the_back_key_acts_once()
    {
        var hub = Hub();
        hub.currentGameState = "OnGameRunning";
        Input.TapKey(Key.Escape);
        // 120 frames are more than twice the 51 after which a held key acts again, so a wrongly
        // repeated tap would show.
        EngineHost.RunFrames(120);
        Assert.Equal(new[] { "onPauseGame" }, _executed);
    }

    [Theory]
    [InlineData(1)]    // let go for a single frame
    [InlineData(30)]   // half a second later, well inside the held key's delay
    public void A_new_press_after_a_release_acts_at_once(int framesLater)
    {
        // The first step handles the press, then the key is up for 1 or 30 frames. Both are
        // shorter than the held key's 51, so the second tap can act only if the release ended the
        // delay.
        var hub = Hub();
        hub.currentGameState = "OnGameRunning";
        Input.TapKey(Key.Escape);
        EngineHost.Step();
        EngineHost.RunFrames(framesLater);

        Input.TapKey(Key.Escape);
        EngineHost.Step();
        Assert.Equal(new[] { "onPauseGame", "resume" }, _executed);
    }

    [Theory]
    [InlineData("onGameOver")]
    [InlineData("cheer")]
    [InlineData(null)]
    public void In_other_states_the_back_key_only_starts_the_delay(string? state)
    {
        var hub = Hub();
        hub.currentGameState = state;
        Input.SetKey(Key.Escape, true);
        EngineHost.Step();
        Assert.Empty(_executed);

        // The delay started by that press (counted down in the same frame) holds the key back for 49 more frames.
        hub.currentGameState = "OnGameRunning";
        // The key has been down all along. It acts on the 50th frame after the press, one sooner
        // than after a pause, where it takes 51.
        EngineHost.RunFrames(49);
        Assert.Empty(_executed);
        EngineHost.Step();
        Assert.Equal(new[] { "onPauseGame" }, _executed);
    }

    [Theory]
    [InlineData(false, "OnOpeningScene")]
    [InlineData(true, "escape")]
    public void Auto_start_chooses_between_the_opening_scene_and_an_immediate_run(bool autoStart, string expected)
    {
        var hub = Hub();
        if (autoStart) hub.setGameAutoStart();
        hub.checkAutoStart();
        Assert.Equal(new[] { expected }, _executed);
        Assert.False(hub.gameAutoStart);

        // The request holds for one check only: with the flag cleared, the next check runs the
        // opening scene even after an automatic start.
        hub.checkAutoStart();
        Assert.Equal("OnOpeningScene", _executed[^1]);
    }

    [Fact]
    public void Auto_start_without_its_state_skips_it_and_still_clears_the_request()
    {
        // With no escape state there is no falling back to the opening scene either: nothing runs,
        // nothing is logged, and the flag is still cleared.
        var hub = Hub(h => h.escapeSceneState = null);
        hub.setGameAutoStart();
        hub.checkAutoStart();
        Assert.Empty(_executed);
        Assert.False(hub.gameAutoStart);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(false, "cheer", false)]
    [InlineData(true, "highScore", true)]
    public void After_a_run_the_record_decides_between_cheering_and_the_high_score(bool recorded, string expected, bool panelShown)
    {
        var hub = Hub();
        hub.isHighScoreRecorded = recorded;
        // The panel was hidden when the hub was created, so a visible panel can only come from
        // this check.
        hub.checkHighScoreRecorded();
        Assert.Equal(new[] { expected }, _executed);
        Assert.Equal(panelShown, _panel.activeSelf);
    }

    /// <summary>
    /// The state name is compared with its case: "onGameRunning" does not count as "OnGameRunning".
    /// The death scene and critical mode stay false for each of these states.
    /// </summary>
    [Theory]
    [InlineData("OnGameRunning", true)]
    [InlineData("onGameRunning", false)]
    [InlineData("onPauseGame", false)]
    [InlineData("OnOpeningScene", false)]
    [InlineData(null, false)]
    public void Only_the_running_state_is_game_play(string? state, bool expected)
    {
        var hub = Hub();
        hub.currentGameState = state;
        Assert.Equal(expected, hub.isInGamePlay());
        Assert.False(hub.isInDeathScene());
        Assert.False(hub.isInCriticalMode());
    }

    [Fact]
    public void The_model_moves_to_the_podium_to_dance_and_back_onto_the_runner()
    {
        var hub = Hub();
        // The hub looks the podium up by this exact spelling, and only when the move is made,
        // since the podium is created after the hub.
        var podium = new SceneObject("HighScrore");
        // Away from the origin, so the positions checked below hold only if they are set relative
        // to the new parent.
        podium.transform.position = new Vector3(100f, 0f, 0f);
        var holder = SceneObject.CreateChild(podium, "playerHighScoreHolder");

        hub.movePlayerToHighScoreArea();
        var model = _model.transform;
        Assert.Same(holder.transform, model.parent);
        Assert.Equal(new Vector3(0f, 80f, -75f), model.localPosition);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1 rather than the components.
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(0f, 180f, 0f), model.localRotation)) > 0.9999f);
        Assert.Equal(new Vector3(50f, 50f, 50f), model.localScale);
        Assert.Equal("hiphop", _modelAnimator.currentStateName);

        hub.movePlayerToDefaultArea();
        Assert.Same(_player.transform, model.parent);
        Assert.Equal(Vector3.Zero, model.localPosition);
        Assert.Equal(Quaternion.Identity, model.localRotation);
        Assert.Equal(Vector3.One, model.localScale);
    }

    [Fact]
    public void Without_the_podium_or_the_model_the_moves_do_nothing()
    {
        var hub = Hub();
        hub.movePlayerToHighScoreArea();
        Assert.Same(_player.transform, _model.transform.parent);

        // From here the podium exists but the model reference is gone, the other way a move can
        // lack what it needs. The parent and the animation must both stay as they were.
        hub.playerController = null;
        new SceneObject("HighScrore").transform.position = Vector3.One;
        SceneObject.CreateChild(SceneObject.Find("HighScrore")!, "playerHighScoreHolder");
        hub.movePlayerToHighScoreArea();
        hub.movePlayerToDefaultArea();
        hub.playPlayerAnimaiton("run");
        Assert.Same(_player.transform, _model.transform.parent);
        Assert.Equal("lookAround", _modelAnimator.currentStateName);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Playing_a_character_animation_starts_it_from_the_beginning()
    {
        var hub = Hub();
        // Starts part-way through the same state, so a time of 0 afterwards shows a restart and
        // not just that "run" kept playing.
        _modelAnimator.Play("run", 0, 0.6f);
        hub.playPlayerAnimaiton("run");
        Assert.Equal(0f, _modelAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}
