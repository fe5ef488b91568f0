/*
 * Sets keys, pointer and gamepad through the static Input and checks what the game makes of them,
 * in the menus and in a run. OpeningScreen starts most tests on the menu, Tap and Push give one
 * short pad input, and ExpectRingOn reads where the menu focus is. PadPilot plays a stretch of a
 * run with the pad, turning the moves of a TrackReader into buttons and stick. Settings are
 * changed in their window and then checked three ways: on the labels, in the save on disk, and in
 * force after a restart.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The controls as a player meets them: a whole run played with a gamepad, menus included; keys
/// of one's own choice; the swipe length; the music and effects volumes; and the settings window
/// that holds them, every setting kept across a restart.
/// </summary>
public class ControlsStories
{
    /// <summary>
    /// Pairs given here are written to the save before Boot, so a test can start with settings
    /// already stored; with none, the game starts on its defaults.
    /// </summary>
    private static ScenePlayer OpeningScreen(params (string key, int value)[] save)
    {
        var game = new ScenePlayer().AsReturningPlayer().WithSave(save).Boot();
        game.Run(0.5f);
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsOnTop("PlayButton"), "the opening screen with PLAY in front");
        return game;
    }

    // --- the gamepad ---------------------------------------------------------------------------------

    /// <summary>A button held for one frame and let go the next, as a thumb taps it.</summary>
    private static void Tap(ScenePlayer game, PadButton button)
    {
        Input.SetPadButton(button, true);
        game.Step();
        Input.SetPadButton(button, false);
        game.Step();
    }

    /// <summary>The stick pushed all the way for one frame and let go.</summary>
    private static void Push(ScenePlayer game, PadAxis axis, float value)
    {
        Input.SetPadAxis(axis, value);
        game.Step();
        // The stick goes back to the middle because holding it counts as a single move; a second
        // push is seen only after a return to 0.
        Input.SetPadAxis(axis, 0f);
        game.Step();
    }

    /// <summary>
    /// Null means either that the scene has no MenuFocus or that nothing is in focus, and the
    /// caller's message shows both as "nothing".
    /// </summary>
    private static string? Ringed()
    {
        var focus = SceneObject.FindObjectOfType<MenuFocus>();
        return focus?.focused is { } b ? b.sceneObject.name : null;
    }

    /// <summary>The focus ring is drawn around the button, clear of its face.</summary>
    private static void ExpectRingOn(ScenePlayer game, string button)
    {
        game.Expect(Ringed() == button, $"the focus on {button} (it is on {Ringed() ?? "nothing"})");
        game.Expect(game.IsShown("FocusRing"), "the focus ring drawn");
        var ring = game.RectOf("FocusRing");
        var face = game.RectOf(button);
        // The ring must be larger than the button on all four sides; a ring of equal size would be
        // drawn over the button's edge and fails here.
        game.Expect(ring.xMin < face.xMin && ring.yMin < face.yMin && ring.xMax > face.xMax && ring.yMax > face.yMax,
            $"the ring ({ring}) around {button} ({face})");
        game.Expect(game.IsOnTop(button), $"nothing of the ring over {button} itself");
    }

    /// <summary>Shown with nothing over it but the focus ring, which is drawn around the focused button.</summary>
    private static bool InFront(ScenePlayer game, string panel)
        => game.IsShown(panel) && game.Covering(panel).All(path => path.Contains("FocusRing", StringComparison.Ordinal));

    /// <summary>Gets past what is ahead with the pad: the stick for lanes, A to jump, B to roll.</summary>
    private sealed class PadPilot(ScenePlayer game)
    {
        /// <summary>
        /// Decides from the track and the runner's place what to do next and answers with a
        /// keyboard key, which the switch below turns into the pad's own input.
        /// </summary>
        private readonly TrackReader _reader = new();
        /// <summary>
        /// Count the moves made, so that a test can tell real steering from a track that happened
        /// to be free.
        /// </summary>
        public int lanes, jumps, rolls;

        public void PlayUntil(Func<bool> condition, float maxSeconds, string waitingFor)
        {
            // Measured in unscaled time, so the limit is reached even if the game stands still or
            // runs at another time scale.
            double end = GameTime.unscaledTimeExact + maxSeconds;
            while (!condition())
            {
                // Fails the test with a message instead of returning, so code after PlayUntil can
                // rely on the condition being true.
                if (GameTime.unscaledTimeExact >= end) game.Fail($"Played {maxSeconds:0.#} s with the pad for {waitingFor}; it did not happen.");
                // Read again in each pass, since hub, controller or player may be missing outside
                // a run; then the move is None and the loop just steps a frame. Every branch steps
                // at least once, which keeps time moving towards the limit.
                var hub = GameGlobals.Instance;
                var move = hub?.controller != null && hub.player != null && hub.isInGamePlay()
                    ? _reader.Decide(hub.controller, hub.player.transform.position) : Key.None;
                switch (move)
                {
                    case Key.W: jumps++; Tap(game, PadButton.A); break;
                    case Key.S: rolls++; Tap(game, PadButton.B); break;
                    case Key.A: lanes++; Push(game, PadAxis.LeftStickX, -1f); break;
                    case Key.D: lanes++; Push(game, PadAxis.LeftStickX, 1f); break;
                    default: game.Step(); break;
                }
            }
        }
    }

    [Fact]
    public void A_whole_run_is_played_with_the_gamepad_from_the_menu_to_the_menu()
    {
        using var game = OpeningScreen();
        Input.SetPadConnected(true);
        game.Step();
        ExpectRingOn(game, "PlayButton");
        // Steady play: the ring, its pulse and the pad's reading allocate nothing a frame.
        game.Step(30);
        // Takes the quietest stretch of 60 frames and not the sum, so that a stray allocation from
        // elsewhere does not fail the test while one made in each frame still does.
        long allocated = game.FewestBytesOver(60);
        game.Expect(allocated == 0, $"no allocation on the menu with the pad ({allocated} bytes in the quietest 60 frames)");

        Tap(game, PadButton.A);
        game.Expect(game.State == GameGlobals.GameRunningStateName, "A on PLAY to start a run");
        var runner = game.Hub.controller!;
        // A confirms in the menu and jumps in a run, so the press that started the run must be
        // used up before the runner reads the pad.
        game.Expect(!runner.isJumping, "the press that started the run not taken as a jump too");
        game.Expect(!game.IsShown("FocusRing"), "no focus ring over a run");
        game.Run(0.5f);

        // The start clearing is open: every move shows plainly.
        Push(game, PadAxis.LeftStickX, 1f);
        // Lanes are -1 on the left, 0 in the middle and 1 on the right.
        game.Expect(runner.trackIndex == 1, "the stick pushed right to change to the right lane");
        Input.SetPadAxis(PadAxis.DpadX, -1f);
        // Held for half a second, long enough for a repeat to carry the runner from 1 past 0 to
        // -1; ending on 0 shows that a held direction counts once.
        game.Run(0.5f);
        game.Expect(runner.trackIndex == 0, "the d-pad held left to change one lane only, however long it is held");
        Input.SetPadAxis(PadAxis.DpadX, 0f);
        Tap(game, PadButton.A);
        game.Expect(runner.isJumping, "A to jump");
        // Waits for the landing so that the roll is tried from the ground.
        game.RunUntil(() => !runner.isJumping, 2f, "the runner to land");
        Tap(game, PadButton.B);
        game.Expect(runner.isRolling, "B to roll");

        var pilot = new PadPilot(game);
        pilot.PlayUntil(() => game.Runner.Z > 400f, 20f, "the runner to get well into the run");
        // A free track would let the runner get this far untouched, and the test would then prove
        // nothing about the pad.
        game.Expect(pilot.lanes + pilot.jumps + pilot.rolls > 0, "the pad pilot to have steered past something");

        Tap(game, PadButton.Start);
        game.Expect(game.State == GameGlobals.PauseGameStateName && InFront(game, "PausePanel"), "Start to pause the run");
        // The focus needs a frame to move to the panel that has just opened.
        game.Step();
        ExpectRingOn(game, "ResumeButton");
        var pausedAt = game.Runner;
        game.Run(1f);
        game.Expect(game.Runner == pausedAt, "the runner still while paused");
        Tap(game, PadButton.Back);
        game.Expect(game.State == GameGlobals.GameRunningStateName && !game.IsShown("PausePanel"), "Back to resume the run");

        // Hands off: the run ends in the next thing in the way.
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName || game.State == "onVillainCheer", 30f, "the run to end");
        game.RunUntil(() => game.IsShown("PlayAgainButton"), 6f, "the ways on after the run");
        game.Step();
        ExpectRingOn(game, "PlayAgainButton");
        // CONTINUE lies to the left of PLAY AGAIN; the d-pad is used here because the stick has
        // been tried already.
        Push(game, PadAxis.DpadX, -1f);
        ExpectRingOn(game, "ContinueButton");
        Tap(game, PadButton.A);
        game.RunUntil(() => game.State == GameGlobals.OpeningSceneStateName, 2f, "the opening screen");
        game.Step();
        ExpectRingOn(game, "PlayButton");
        game.ExpectNoErrors();
    }

    [Fact]
    public void On_the_menus_the_pad_moves_between_the_buttons_in_front_and_b_goes_back()
    {
        using var game = OpeningScreen();
        Input.SetPadConnected(true);
        game.Step();
        ExpectRingOn(game, "PlayButton");
        Push(game, PadAxis.LeftStickX, 1f);
        ExpectRingOn(game, "ShopButton");
        Push(game, PadAxis.LeftStickX, -1f);
        // Two pushes from SHOP: the first returns to PLAY and the second reaches SETTINGS on its
        // left.
        Push(game, PadAxis.LeftStickX, -1f);
        ExpectRingOn(game, SettingsBuilder.SettingsButtonName);

        Tap(game, PadButton.A);
        game.Expect(InFront(game, "SettingsWindow"), "A on SETTINGS to open the settings window");
        game.Step();
        ExpectRingOn(game, "MusicUp");
        Push(game, PadAxis.LeftStickY, -1f);
        ExpectRingOn(game, "EffectsUp");
        Push(game, PadAxis.LeftStickX, -1f);
        ExpectRingOn(game, "EffectsDown");
        Tap(game, PadButton.A);
        // One press takes one step of 10 off the 100 % a save without this setting starts with.
        game.Expect(game.Label("EffectsLevel/value") == "90 %", "A on the effects' minus to turn them down");

        Tap(game, PadButton.B);
        game.Expect(!game.IsShown("SettingsWindow") && game.IsOnTop("PlayButton"), "B to close the window");
        // A second is allowed to pass because a dialog opened by the same press could show up some
        // frames later.
        game.Run(1f);
        game.Expect(!game.IsShown("DialogPanel"), "the B that closed the window not asking to quit as well");

        // On the opening screen itself B is the back key: the quit question, the safe answer in focus.
        Tap(game, PadButton.B);
        game.Run(0.3f);
        game.Expect(InFront(game, "DialogPanel"), "B on the opening screen to ask whether to quit");
        ExpectRingOn(game, "no");
        Tap(game, PadButton.A);
        // The dialog takes some time to go, so its end is waited for and not expected on the next
        // frame.
        game.RunUntil(() => !game.IsShown("DialogPanel"), 1f, "the dialog to close");
        game.Expect(!game.QuitRequested && game.State == GameGlobals.OpeningSceneStateName, "A on NO to keep the game running");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_arrows_and_enter_work_the_menus_but_steer_in_a_run()
    {
        using var game = OpeningScreen();
        // Without a pad nothing is in focus at first: the first arrow just puts the ring on PLAY,
        // and the second one moves it.
        game.Press(Key.Right);
        game.Step();
        ExpectRingOn(game, "PlayButton");
        game.Press(Key.Right);
        game.Step();
        ExpectRingOn(game, "ShopButton");
        game.Press(Key.Left);
        game.Press(Key.Enter);
        game.Expect(game.State == GameGlobals.GameRunningStateName, "Enter on PLAY to start a run");
        game.Run(0.5f);
        // The same arrow that moved the focus a moment ago now changes lane, from 0 to -1, and
        // brings no ring.
        game.Press(Key.Left);
        game.Expect(game.Hub.controller!.trackIndex == -1 && !game.IsShown("FocusRing"), "the left arrow to steer in the run");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// The actions need no game passed to them because Input is static. The stick stays pushed
    /// after its action, so the test puts it back to 0 itself.
    /// </summary>
    public static TheoryData<string, Action> PadWakers => new()
    {
        { "a button", () => Input.TapPadButton(PadButton.Y) },
        { "the stick", () => Input.SetPadAxis(PadAxis.LeftStickY, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(PadWakers))]
    public void The_gamepad_wakes_the_menu_from_the_demo(string what, Action wake)
    {
        using var game = OpeningScreen();
        Input.SetPadConnected(true);
        // The limit of 22 s covers the 20 s of idle time with a little to spare.
        game.RunUntil(() => game.IsShown("AttractHint"), 22f, "the demo after 20 s of nothing");
        game.Run(1f);
        wake();
        game.Step();
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && !game.IsShown("AttractHint"), $"{what} to bring the opening screen back at once");
        Input.SetPadAxis(PadAxis.LeftStickY, 0f);
        game.ExpectNoErrors();
    }

    // --- keys ----------------------------------------------------------------------------------------

    [Fact]
    public void A_remapped_key_steers_the_old_one_does_not_and_the_key_survives_a_restart()
    {
        using var game = OpeningScreen();
        game.Click(SettingsBuilder.SettingsButtonName);
        game.Click("LeftKey");
        game.Expect(game.Label("LeftKey") == "?" && game.Label("KeysRow/notice").StartsWith("Press the key for LEFT", StringComparison.Ordinal),
            "the LEFT key cap waiting for a key");
        // A refused key must leave the question open, so the next key pressed is still taken as
        // the answer.
        game.Press(Key.Enter);
        game.Expect(game.Label("LeftKey") == "?" && game.Label("KeysRow/notice").StartsWith("ENTER is kept for the menus", StringComparison.Ordinal),
            "Enter refused, the key still awaited");
        game.Press(Key.J);
        game.Expect(game.Label("LeftKey") == "J" && game.Label("KeysRow/notice") == "LEFT is on J now.", "LEFT on J");
        // The save holds the key as the number of its enum value.
        game.Expect(game.StoredOnDisk(KeyBindings.LeftKey) == (int)Key.J, "the save to hold J for LEFT");
        game.Press(Key.Escape);
        game.Expect(!game.IsShown("SettingsWindow"), "Escape to close the window");

        game.Restart();
        game.Run(0.5f);
        // The line is made from the keys in force: J stands where A would be, and the other three
        // keep their letters.
        game.Expect(game.Label("helpBand/help").StartsWith("Swipe or J/D/W/S and arrows", StringComparison.Ordinal), "the menu's help line naming J");
        game.Click("PlayButton");
        game.Run(0.5f);
        var runner = game.Hub.controller!;
        game.Press(Key.A);
        // Gives a lane change time to take effect, so a key that still worked would be seen.
        game.Run(0.4f);
        game.Expect(runner.trackIndex == 0, "A, the old key, to do nothing any more");
        game.Press(Key.J);
        game.Run(0.4f);
        game.Expect(runner.trackIndex == -1, "J to change to the left lane");
        game.Press(Key.Right);
        game.Run(0.4f);
        // The arrows steer beside the chosen keys and cannot be lost by choosing others; here the
        // right arrow takes the runner from -1 back to 0.
        game.Expect(runner.trackIndex == 0, "the arrows to steer as ever");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_built_in_player_plays_the_same_run_whatever_keys_the_save_holds()
    {
        // The built-in player must not depend on the bindings, so two games that differ in nothing
        // but the saved keys have to give the same summary text.
        string usual = FirstAutoplayedRun();
        string own = FirstAutoplayedRun((KeyBindings.JumpKey, (int)Key.I), (KeyBindings.RollKey, (int)Key.K),
            (KeyBindings.RightKey, (int)Key.L), (KeyBindings.LeftKey, (int)Key.J));
        Assert.Equal(usual, own);
    }

    // How the built-in player's runs went, up to the end of the first run after a jump: where it ended, and what it did on the way.
    private static string FirstAutoplayedRun(params (string key, int value)[] keys)
    {
        using var game = new ScenePlayer(autoplay: true).AsReturningPlayer().WithSave(keys).Boot();
        var lanes = new HashSet<int>();
        int jumps = 0;
        // Remembers the frame before, so that a jump lasting many frames counts once, on the frame
        // it begins.
        bool wasJumping = false;
        game.EachFrame(() =>
        {
            // Skips frames without a controller or with one that is switched off, so the lanes and
            // jumps come from runs alone.
            if (GameGlobals.Instance?.controller is not { enabled: true } runner) return;
            lanes.Add(runner.trackIndex);
            if (runner.isJumping && !wasJumping) jumps++;
            wasJumping = runner.isJumping;
        });
        // Runs until one ends after a jump: a first run may end before the track asks for one.
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName && jumps > 0, 180f, "the built-in player to jump and a run to end");
        game.Expect(lanes.Count > 1 && jumps > 0, $"the built-in player to have changed lanes and jumped (lanes {string.Join(",", lanes)}, {jumps} jumps)");
        game.ExpectNoErrors();
        // The lanes are sorted because a HashSet promises no order, and two equal runs must give
        // equal strings.
        return $"ended at z {game.Runner.Z:0.0}, score {game.Hub.achievements!.currentScore}, lanes {string.Join(",", lanes.Order())}, {jumps} jumps";
    }

    // --- swipes --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(100, 0)]
    [InlineData(50, 1)]
    public void A_swipe_shorter_than_the_usual_threshold_changes_lane_only_with_a_shorter_swipe_length(int percent, int lane)
    {
        using var game = OpeningScreen();
        game.Click(SettingsBuilder.SettingsButtonName);
        // Goes down from 100 in steps of SwipeStep; for 100 the loop does not run and the length
        // stays as it is.
        for (int i = 100; i > percent; i -= SettingsWindow.SwipeStep) game.Click("SwipeDown");
        game.Expect(game.Label("SwipeLevel/value") == $"{percent} %", $"the swipe length at {percent} %");
        game.Press(Key.Escape);
        game.Click("PlayButton");
        game.Run(0.5f);

        // 40 pixels on a 1280-pixel screen: under the usual 51.2, over half of it.
        var start = Screen.Size * 0.5f;
        // Moves 0, 10, 20, 30 and 40 pixels, one step a frame, as a finger does. At 50 % the
        // threshold is 25.6 pixels and is passed at 30; at 100 % it is 51.2 and is not reached.
        for (int step = 0; step <= 4; step++)
        {
            Input.SetPointer(start + new Vector2(step * 10f, 0f), true);
            game.Step();
        }
        Input.SetPointer(start + new Vector2(40f, 0f), false);
        game.Run(0.4f);
        game.Expect(game.Hub.controller!.trackIndex == lane, $"a 40-pixel swipe at {percent} % to leave the runner in lane {lane} (it is in {game.Hub.controller!.trackIndex})");
        game.ExpectNoErrors();
    }

    // --- sound ---------------------------------------------------------------------------------------

    private static bool Audible(string clip)
        => SceneObject.FindObjectsOfType<AudioSource>().Any(s => s.isPlaying && s.clip?.name == clip && s.audibleVolume > 0.001f);

    [Fact]
    public void Music_volume_at_0_silences_the_music_but_not_the_effects()
    {
        using var game = OpeningScreen();
        game.Run(0.5f);
        game.Expect(Audible("MusicStart") && Audible("AmbianceJungle"), "the menu's music and the jungle");

        game.Click(SettingsBuilder.SettingsButtonName);
        // Ten steps of 10 lead from 100 to 0; the eleventh click further down tries to go below
        // and must change nothing.
        for (int i = 0; i < 10; i++) game.Click("MusicDown");
        game.Expect(game.Label("MusicLevel/value") == "0 %", "the music at 0 %");
        game.Click("MusicDown");
        game.Expect(game.Label("MusicLevel/value") == "0 %" && game.StoredOnDisk(SettingsWindow.MusicVolumeKey) == 0, "no lower than 0, and saved");
        // The source goes on playing and just its volume in the mix is 0, so the music is there
        // again at its place when it is turned up.
        game.Expect(!Audible("MusicStart") && game.IsPlaying("MusicStart"), "the menu's music playing on unheard");
        game.Expect(Audible("AmbianceJungle"), "the jungle still heard");
        game.Press(Key.Escape);

        game.Click("PlayButton");
        // Steers the runner past obstacles, because the run's music and footsteps can be judged
        // only while the run lasts.
        new Pilot(game).PlayUntil(() => game.Runner.Z > 120f, 10f, "the runner to get going");
        game.Expect(game.IsPlaying("MusicGameLoop") && !Audible("MusicGameLoop"), "the run's music unheard");
        game.Expect(Audible("PlayerFootSteps"), "the footsteps heard");
        game.ExpectNoErrors();
    }

    // --- the window ----------------------------------------------------------------------------------

    [Fact]
    public void The_settings_window_opens_from_the_menu_and_escape_closes_it_without_asking_to_quit()
    {
        using var game = OpeningScreen();
        game.Click(SettingsBuilder.SettingsButtonName);
        game.Run(0.3f);
        game.Expect(game.IsOnTop("SettingsWindow") && game.Label("SettingsWindow/window/title") == "SETTINGS", "the settings window on top");
        game.Expect(game.IsFullyInView("SettingsWindow/window"), "the whole window on screen");
        game.Expect(!game.IsShown("AttractHint"), "no demo");

        game.Press(Key.Escape);
        game.Run(1f);
        game.Expect(!game.IsShown("SettingsWindow") && !game.IsShown("DialogPanel") && game.IsOnTop("PlayButton"),
            "Escape to close the window and nothing else");
        // The back key belongs to the window while it is open and must return to the opening
        // screen when it closes, where it asks about quitting.
        game.Press(Key.Escape);
        game.Run(0.3f);
        game.Expect(game.IsShown("DialogPanel"), "Escape on the opening screen to ask whether to quit again");

        game.Click("no");
        game.RunUntil(() => !game.IsShown("DialogPanel"), 1f, "the dialog to close");
        game.Click(SettingsBuilder.SettingsButtonName);
        game.Click(SettingsBuilder.CloseButtonName);
        game.Expect(!game.IsShown("SettingsWindow") && game.IsOnTop("PlayButton"), "X to close the window");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Every_setting_is_kept_in_the_save_and_holds_after_a_restart()
    {
        using var game = OpeningScreen();
        game.Click(SettingsBuilder.SettingsButtonName);
        game.Expect(game.Label("AdvertToggle/captionBand/caption") == "ADVERTS ON", "adverts on at first");
        // From 100 % in steps of 10: three clicks leave 70, six leave 40 and two leave 80, the
        // values looked for in the save below.
        for (int i = 0; i < 3; i++) game.Click("MusicDown");
        for (int i = 0; i < 6; i++) game.Click("EffectsDown");
        for (int i = 0; i < 2; i++) game.Click("SwipeDown");
        game.Click("JumpKey");
        game.Press(Key.Space);
        game.Click("AdvertToggle");
        game.Run(0.3f);
        game.Press(Key.Escape);

        var saved = new (string key, int value)[]
        {
            (SettingsWindow.MusicVolumeKey, 70), (SettingsWindow.EffectsVolumeKey, 40), (TouchController.SwipeLengthKey, 80),
            (KeyBindings.JumpKey, (int)Key.Space), (AdvertSwitch.DisableAdvertsKey, 1),
        };
        // Read from the disk and not from memory, since a value that was never written would be
        // lost at the restart.
        foreach (var (key, value) in saved) game.Expect(game.StoredOnDisk(key) == value, $"the save to hold {key}={value} (it holds {game.StoredOnDisk(key)})");

        game.Restart();
        game.Run(0.5f);
        // In force from the start, before the window is opened.
        game.Expect(Math.Abs(AudioMixer.Shared.GetGroupVolume(AudioGroup.Music) - 0.7f) < 1e-6f
                    && Math.Abs(AudioMixer.Shared.GetGroupVolume(AudioGroup.Effects) - 0.4f) < 1e-6f, "the volumes in the mix at once");
        game.Expect(SceneObject.FindObjectOfType<AdvertController>()!.disableAdverts, "adverts off at once");
        game.Click(SettingsBuilder.SettingsButtonName);
        game.Run(0.3f);
        game.Expect(game.Label("MusicLevel/value") == "70 %" && game.Label("EffectsLevel/value") == "40 %" && game.Label("SwipeLevel/value") == "80 %",
            "the levels as they were left");
        game.Expect(game.Label("JumpKey") == "SPACE" && game.Label("RollKey") == "S", "JUMP on SPACE, ROLL as ever");
        game.Expect(game.Label("AdvertToggle/captionBand/caption") == "ADVERTS OFF", "adverts off");

        game.Click("DefaultKeysButton");
        // Null shows that the entry is taken out of the save, not overwritten with W.
        game.Expect(game.Label("JumpKey") == "W" && game.StoredOnDisk(KeyBindings.JumpKey) == null, "DEFAULT to put JUMP back on W");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_damaged_setting_is_reported_and_read_at_the_nearest_sound_value()
    {
        // Three values that cannot be used: 250 lies above the range and becomes 100, -3 lies
        // below and becomes 50, and 9999 is no key the game accepts, so LEFT stays on A.
        using var game = OpeningScreen((SettingsWindow.MusicVolumeKey, 250), (TouchController.SwipeLengthKey, -3), (KeyBindings.LeftKey, 9999));
        game.Expect(game.Log.Warnings.Any(w => w.Message == "Settings: \"musicVolume\" holds 250, outside 0 to 100: 100 is used."), "the music volume reported");
        game.Expect(game.Log.Warnings.Any(w => w.Message == "Settings: \"swipeLength\" holds -3, outside 50 to 150: 50 is used."), "the swipe length reported");
        game.Expect(game.Log.Warnings.Any(w => w.Message.StartsWith("Settings: \"keyLeft\" holds 9999", StringComparison.Ordinal)), "the left key reported");
        game.Click(SettingsBuilder.SettingsButtonName);
        game.Expect(game.Label("MusicLevel/value") == "100 %" && game.Label("SwipeLevel/value") == "50 %" && game.Label("LeftKey") == "A",
            "the window showing what is used");
        // The correction applies to what the game uses and does not write over the stored number.
        game.Expect(game.StoredOnDisk(SettingsWindow.MusicVolumeKey) == 250, "the save left as it was until the player changes it");
        game.ExpectNoErrors();
    }
}
