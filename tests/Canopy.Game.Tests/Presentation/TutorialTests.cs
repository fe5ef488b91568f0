/*
 * Runs the tutorial controller against a small scene built in code and checks the message board,
 * hand sign, sounds, score lock and stored completion. The constructor prepares panels, trigger
 * volumes and runner but leaves the segment switched off, so a test can still change the hub
 * before Create brings the controller to life. Steps run only in play, so most tests call Create,
 * then InPlay, and then move the runner with MoveTo or Pass. Each move takes a frame, in which
 * physics reports entering or leaving a volume. Timing checks build on a board that stays 2.5 s
 * after its message and then slides out in 0.5 s.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Presentation;

/// <summary>
/// The tutorial segment on a headless host: the hub with its score keeper and sounds, the message board
/// (a panel holding "MessageBoxPanel" with its slide tweener and "lblMessage"), the tutorial panel holding
/// "sprHand", and "Player" with its mover, which the tests walk through the trigger volumes. Step n's
/// volume lies at z = 10 + 10n; frames are 0.02 s long, one physics step each.
/// </summary>
public sealed class TutorialTests : GameTest
{
    private const float Frame = 0.02f;
    private static readonly Vector3 BoardOut = new(0f, -400f, 0f);
    private static readonly Vector3 BoardIn = Vector3.Zero;

    /// <summary>
    /// The order matters: a name's index fixes where its volume lies, and the tests walk the array
    /// from front to back.
    /// </summary>
    private static readonly string[] StepNames =
    {
        "welcome", "learn", "swipeInfo", "handSwipe", "great1", "rollInfo", "handRoll", "great2",
        "jumpInfo", "handJump", "great3", "combatMode", "karate", "handTap", "great4", "ready",
    };

    /// <summary>
    /// Pass stops and inspects just these sounds, so a step that plays another one needs its name
    /// added here.
    /// </summary>
    private static readonly string[] SoundNames = { "UITap", "UIWhistle", "UICharacterSelect", "UICharacterUnlock", "PowerupLetterComplete" };

    private readonly TestHub _hub;
    private readonly Achievements _score;
    private readonly SceneObject _messageBox;
    private readonly SceneObject _tutorialPanel;
    private readonly TweenPosition _board;
    private readonly Text _label;
    private readonly SceneObject _hand;
    private readonly SceneObject _segment;
    private readonly SceneObject _player;
    private readonly CharacterMover _mover;
    /// <summary>
    /// This stays null until Create has run, so a test must call Create before it uses the
    /// controller or a helper's result that depends on it.
    /// </summary>
    private TutorialController _tutorial = null!;

    public TutorialTests()
    {
        var sounds = new List<TestSound>();
        foreach (var n in SoundNames) sounds.Add(new TestSound(SoundGroup.Interface, n));
        // The test framework makes a new instance of the class for each test, so the hub and scene
        // are built afresh here. Passing true adds the score keeper, which the next line relies
        // on.
        _hub = TestHub.Create(true, sounds.ToArray());
        _score = _hub.achievements!;

        // As the scene has them: both panels hidden, the board's tweener waiting switched off.
        _messageBox = new SceneObject("messageBox");
        var boardObject = SceneObject.CreateChild(_messageBox, "MessageBoxPanel");
        _board = boardObject.AddComponent<TweenPosition>();
        _board.enabled = false;
        _board.from = BoardOut;
        _board.to = BoardIn;
        _board.duration = 0.5f;
        // A height of 123 is neither the in nor the out position, so finding the board at BoardOut
        // later proves that the controller moved it there.
        boardObject.transform.localPosition = new Vector3(0f, 123f, 0f);
        _label = SceneObject.CreateChild(boardObject, "lblMessage").AddComponent<Text>();
        _messageBox.SetActive(false);
        _tutorialPanel = new SceneObject("tutorialPanel");
        _hand = SceneObject.CreateChild(_tutorialPanel, "sprHand");
        _tutorialPanel.SetActive(false);
        _hub.hub.messageBoxPanel = _messageBox;
        _hub.hub.tutorialPanel = _tutorialPanel;

        _segment = new SceneObject("tutorialTrack");
        // While the segment is off, adding the controller does not start it. Create adds it and
        // then switches the segment on.
        _segment.SetActive(false);
        var triggers = SceneObject.CreateChild(_segment, "tutorialTriggers");
        for (int i = 0; i < StepNames.Length; i++) Volume(triggers, StepNames[i], ZOf(i));
        // This volume has a working trigger but a name that belongs to no step, and it lies far
        // behind the last step at z = 160.
        Volume(triggers, "somewhere", 500f);
        // A child without a trigger component is passed over.
        SceneObject.CreateChild(triggers, "note");

        _player = new SceneObject("Player");
        _mover = _player.AddComponent<CharacterMover>();
        _mover.height = 3.5f;
        _mover.radius = 0.79f;
        _mover.center = new Vector3(0f, 1.75f, 0f);
        // The runner starts well in front of the first volume at z = 10, so nothing is triggered
        // before a test moves it.
        _player.transform.position = new Vector3(0f, 0f, -50f);
    }

    private static float ZOf(int step) => 10f + 10f * step;

    private static void Volume(SceneObject parent, string name, float z)
    {
        var volume = SceneObject.CreateChild(parent, name, new Vector3(0f, 5f, z));
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The box is 2 deep, so it reaches 1 to either side of its z. A runner of radius 0.79
        // standing 5 further on touches neither this volume nor the next, which begins 9 further
        // on.
        box.size = new Vector3(20f, 10f, 2f);
        volume.AddComponent<TutorialTrigger>();
    }

    /// <summary>The segment copy is made: the controller sets itself up.</summary>
    private TutorialController Create()
    {
        _segment.AddComponent<TutorialController>();
        _segment.SetActive(true);
        _tutorial = _segment.GetComponent<TutorialController>()!;
        return _tutorial;
    }

    private void InPlay() => _hub.hub.currentGameState = "OnGameRunning";

    private static void Frames(int n) => EngineHost.RunFrames(n, Frame);

    /// <summary>
    /// Rounding guards against float error: 0.7 / 0.02 should give 35 frames, but a quotient just
    /// below 35 would be cut to 34.
    /// </summary>
    private static void Seconds(float s) => EngineHost.RunFrames((int)MathF.Round(s / Frame), Frame);

    private void MoveTo(float z)
    {
        // The position is set in one jump and the frame after it lets physics notice, so volumes
        // lying between the old and the new place are not entered.
        _player.transform.position = new Vector3(0f, 0f, z);
        Frames(1);
    }

    /// <summary>Into the step's volume and out again; returns the sounds that started.</summary>
    private List<string> Pass(string step)
    {
        // Sounds left from an earlier step are stopped first, so whatever plays after the move was
        // started by this step.
        foreach (var n in SoundNames) _hub.Source(n).Stop();
        MoveTo(ZOf(Array.IndexOf(StepNames, step)));
        var started = new List<string>();
        foreach (var n in SoundNames)
            if (_hub.Source(n).isPlaying) started.Add(n);
        // The list is complete before the runner leaves, and leaving releases the trigger lock so
        // that the next step can run.
        MoveTo(ZOf(Array.IndexOf(StepNames, step)) + 5f);
        return started;
    }

    private Vector3 BoardAt => _board.transform.localPosition;

    /// <summary>
    /// The final "!" assumes that the volume exists, so a misspelt name ends the test with an
    /// exception instead of a false pass.
    /// </summary>
    private SceneObject Volume(string name) => _segment.transform.Find("tutorialTriggers/" + name)!.sceneObject;

    // --- creation ---------------------------------------------------------------------------------

    [Fact]
    public void Creation_registers_holds_scoring_back_parks_the_board_and_hides_the_hand()
    {
        var tutorial = Create();

        Assert.Same(tutorial, TutorialController.instance);
        Assert.Same(_hand, tutorial.handIcon);
        Assert.Same(_board, tutorial.messageBoardTween);
        Assert.Same(_label, tutorial.lblMessage);
        Assert.Same(_segment.transform.Find("tutorialTriggers")!.sceneObject, tutorial.tutorialTriggers);
        // The message box stays hidden until a message needs it, while the tutorial panel is shown
        // at once and only the hand on it is hidden.
        Assert.False(_messageBox.activeSelf);
        Assert.True(_tutorialPanel.activeSelf);
        Assert.False(_hand.activeSelf);
        Assert.Equal(BoardOut, BoardAt);
        Assert.True(_score.scoresLock);

        // The four hand movements wait switched off on the hand sign.
        var hands = _hand.GetComponents<TweenPosition>();
        Assert.Equal(4, hands.Length);
        foreach (var t in hands) Assert.False(t.enabled);

        // The score keeper's own start does not let scoring through.
        Frames(2);
        // The frames before this let the score keeper start up. The points must still be dropped,
        // so the lock set by the controller has to survive that start.
        _score.increaseScore(7);
        _score.increasePoints(3);
        Assert.Equal(0, _score.currentScore);
        Assert.Equal(0, _score.currentCoins);
    }

    [Fact]
    public void A_missing_board_hand_and_label_only_skip_what_needs_them()
    {
        // The panels are removed before Create because the controller looks up the board, label
        // and hand while it sets itself up.
        _hub.hub.messageBoxPanel = null;
        _hub.hub.tutorialPanel = null;
        Create();
        InPlay();

        Assert.Null(_tutorial.handIcon);
        Assert.Null(_tutorial.messageBoardTween);
        Assert.Null(_tutorial.lblMessage);
        foreach (var step in StepNames) Pass(step);
        _tutorial.showMessage("Let's try it again !", 1f);
        _tutorial.hideMessagePanel();
        // The message is shown after 1 s and hidden 2.5 s later, so 4 s covers both delayed
        // actions running without a board.
        Seconds(4f);

        // Without any panel the walk still reaches "ready" and stores the completion, so missing
        // display parts do not block progress.
        Assert.Equal(1, KeyValueStore.GetInt(StoredKeys.Tutorial, 0));
        Assert.Empty(log.Errors);
    }

    // --- the steps --------------------------------------------------------------------------------

    [Fact]
    public void Walking_the_segment_runs_every_step_in_order_with_its_message_or_hand_and_its_sound()
    {
        Create();
        InPlay();
        // A null text marks a hand step, which must leave the label as it was. In the last column
        // true means that the hand must show, while false alone does not claim that it is hidden.
        var expected = new (string step, string? text, string sound, bool hand)[]
        {
            ("welcome", "Welcome to Tutorial !", "UITap", false),
            ("learn", "Let's get learn some moves.", "UITap", false),
            ("swipeInfo", "Now, swipe left or right to escape obstacles", "UITap", false),
            ("handSwipe", null, "UIWhistle", true),
            ("great1", "NICE !", "UICharacterSelect", false),
            ("rollInfo", "Swipe down for passing high obstacles", "UITap", false),
            ("handRoll", null, "UIWhistle", true),
            ("great2", "GREAT !", "UICharacterSelect", false),
            ("jumpInfo", "Swipe up for jumping over low obstacles", "UITap", false),
            ("handJump", null, "UIWhistle", true),
            ("great3", "AWESOME !", "UICharacterSelect", false),
            ("combatMode", "Uh Oh! A bad guy is waiting you over there !", "UITap", false),
            ("karate", "Swipe down for beating the enemies", "UITap", false),
            ("handTap", null, "UIWhistle", true),
            ("great4", "WOW! FANTASTIC!", "UICharacterUnlock", false),
            ("ready", "That's it ! Now you're ready to play!", "PowerupLetterComplete", false),
        };

        foreach (var (step, text, sound, hand) in expected)
        {
            // The old text is kept so that a step without a message can be checked for leaving it
            // alone.
            string before = _label.text;
            var started = Pass(step);

            Assert.Equal(new[] { sound }, started);
            Assert.True(_messageBox.activeSelf);
            Assert.Equal(text ?? before, _label.text);
            if (hand) Assert.True(_hand.activeSelf, step);
            // The praise steps are the ones that take the hand away again, so for them alone its
            // absence is checked.
            if (step.StartsWith("great", StringComparison.Ordinal)) Assert.False(_hand.activeSelf, step);
            Assert.False(_tutorial.triggerLock, step);
            Assert.Equal(step == "ready" ? 1 : 0, KeyValueStore.GetInt(StoredKeys.Tutorial, 0));
            Assert.Equal(step != "ready", _score.scoresLock);
            // Let every board slide out before the next volume.
            Seconds(3.5f);
            // A board is out again 3 s after its message, 2.5 s of waiting plus 0.5 s of sliding,
            // so the 3.5 s wait leaves some margin.
            Assert.Equal(BoardOut, BoardAt);
        }
    }

    [Theory]
    [InlineData("handSwipe", 120f, 0f, -120f, 0f, 1f)]
    [InlineData("handRoll", 0f, 120f, 0f, -120f, 1f)]
    [InlineData("handJump", 0f, 0f, 0f, 90f, 1f)]
    [InlineData("handTap", 0f, 0f, 0f, -50f, 0.3f)]
    public void A_hand_step_shows_the_hand_moving_through_its_swipe_and_it_stays_until_the_next_praise(
        string step, float fromX, float fromY, float toX, float toY, float duration)
    {
        Create();
        InPlay();
        // The hand is put at a place that no swipe uses, so a start near the expected point must
        // come from the movement itself.
        _hand.transform.localPosition = new Vector3(7f, 7f, 7f);
        Pass(step);

        Assert.True(_hand.activeSelf);
        var start = _hand.transform.localPosition;
        // Pass runs two frames, in which the hand has already moved. The longest path is 240
        // units, so two frames allow 9.6 units for a 1 s swipe and 32 for the 0.3 s tap.
        Assert.InRange(Vector3.Distance(new Vector3(fromX, fromY, 0f), start), 0f, 240f * 2f * Frame / duration + 0.01f);
        // Measured in unscaled time: a paused game does not stop the hand.
        GameTime.timeScale = 0f;
        // The frames cover the whole movement plus two spare ones, 52 for a swipe of 1 s. With the
        // time scale at zero, a hand on game time would not move at all.
        EngineHost.RunFrames((int)MathF.Ceiling(duration / Frame) + 2, Frame);
        // Normal speed has to return before the waits below, since the message delays run on game
        // time.
        GameTime.timeScale = 1f;
        Assert.Equal(new Vector3(toX, toY, 0f), _hand.transform.localPosition);

        // Still shown long after, through other steps and the runner's hideHand, until a praise step.
        Seconds(3f);
        // The call is expected to leave the hand visible, as the check after the next step shows.
        // Only a praise step removes it.
        _tutorial.hideHand();
        Pass("learn");
        Assert.True(_hand.activeSelf);
        Assert.Equal(new Vector3(toX, toY, 0f), _hand.transform.localPosition);
        Pass("great2");
        Assert.False(_hand.activeSelf);
        Assert.Equal("GREAT !", _label.text);
    }

    [Fact]
    public void A_second_message_within_the_first_ones_time_is_taken_out_with_the_first()
    {
        Create();
        InPlay();
        Pass("welcome");
        // Pass runs one more frame after the step, to leave the volume, so the message's own time
        // is one frame back.
        float first = GameTime.time - Frame;   // the step ran in the frame the runner entered
        Seconds(1f);
        Pass("learn");

        // This stops three frames, 0.06 s, before the first hider is due. About 1.06 s have gone
        // by since the first message, so roughly 1.38 s are waited here.
        Seconds(2.5f - (GameTime.time - first) - 3f * Frame);
        Assert.Equal(BoardIn, BoardAt);
        Assert.Equal("Let's get learn some moves.", _label.text);

        // The first hider fires at 2.5 s and the board slides out over its 0.5 s...
        Seconds(0.7f);
        Assert.Equal(BoardOut, BoardAt);
        // ...and the second hider's reverse play, 1 s after the first, finds it out already.
        Seconds(1.5f);
        Assert.Equal(BoardOut, BoardAt);
        // The tweener being off shows that the second reverse play has finished and that nothing
        // goes on moving the board.
        Assert.False(_board.enabled);
    }

    [Fact]
    public void A_board_sliding_out_slides_back_in_for_the_next_message_without_a_jump()
    {
        Create();
        InPlay();
        Pass("welcome");
        // The board starts to leave after 2.5 s, so 0.2 s more catches it partway through its 0.5
        // s slide.
        Seconds(2.5f + 0.2f);
        float outY = BoardAt.Y;
        // Keeping 1 unit away from both ends makes sure that the board is really in between,
        // without which the rest of the test would prove nothing.
        Assert.InRange(outY, BoardOut.Y + 1f, BoardIn.Y - 1f);

        Pass("learn");
        // A reset would have put it right out; it turns back in from where it was (a few frames on).
        Assert.InRange(BoardAt.Y, outY, outY + 60f);
        // Even a full slide takes 0.5 s, so a board that turned round partway must have arrived by
        // now.
        Seconds(0.5f);
        Assert.Equal(BoardIn, BoardAt);
    }

    // --- the lock and the contacts that run no step ------------------------------------------------

    [Theory]
    [InlineData("nothing", true, "welcome", false, false, false)]
    [InlineData("crate", true, "welcome", true, false, false)]
    [InlineData("runner", false, "welcome", true, false, false)]
    [InlineData("runner", true, "somewhere", true, false, true)]
    [InlineData("runner", true, "welcome", true, true, true)]
    public void Only_the_runner_in_play_runs_a_step_and_other_contacts_leave_the_lock_alone(
        string who, bool inPlay, string volume, bool panelShown, bool stepRuns, bool locked)
    {
        // The rows grow by one condition at a time. No collider does nothing, any collider shows
        // the panel, the runner in play also takes the lock, and only a known step name adds the
        // message and sound.
        Create();
        if (inPlay) InPlay();
        var crate = new SceneObject("crate").AddComponent<BoxCollider>();
        Collider? collider = who switch
        {
            "runner" => _mover,
            "crate" => crate,
            _ => null,
        };

        // The contact is reported by a direct call and not by moving the runner, which allows a
        // null collider and a crate to be tried as well.
        _tutorial.OnPlayerEnter(Volume(volume), collider);

        // Showing the panel and running a step are checked apart, because a crate, or the runner
        // outside play, brings up the panel without any message.
        Assert.Equal(panelShown, _messageBox.activeSelf);
        Assert.Equal(stepRuns, _label.text == "Welcome to Tutorial !");
        Assert.Equal(stepRuns, _hub.Source("UITap").isPlaying);
        Assert.Equal(locked, _tutorial.triggerLock);
    }

    [Fact]
    public void Entering_again_before_the_runner_has_left_a_volume_runs_nothing()
    {
        Create();
        InPlay();
        // MoveTo is used instead of Pass so that the runner stays inside the volume and the lock
        // remains up.
        MoveTo(ZOf(0));
        Assert.True(_tutorial.triggerLock);
        // The traces of the first run are wiped, so a step that ran again would show in the label
        // or the sound.
        _label.text = "";
        _hub.Source("UITap").Stop();

        // A second report, the same volume's or another's, while the lock is up.
        _tutorial.OnPlayerEnter(Volume("welcome"), _mover);
        _tutorial.OnPlayerEnter(Volume("learn"), _mover);
        Assert.Equal("", _label.text);
        Assert.False(_hub.Source("UITap").isPlaying);

        // Only the runner leaving during play releases it.
        _tutorial.OnPlayerExit(Volume("welcome"), new SceneObject("crate").AddComponent<BoxCollider>());
        // Three reports must leave the lock up: a crate, no collider at all, and the runner while
        // the game is paused.
        _tutorial.OnPlayerExit(Volume("welcome"), null);
        _hub.hub.currentGameState = "onPauseGame";
        _tutorial.OnPlayerExit(Volume("welcome"), _mover);
        Assert.True(_tutorial.triggerLock);
        InPlay();
        // Back in play, the runner now really leaves the volume, and that exit releases the lock.
        MoveTo(ZOf(0) + 5f);
        Assert.False(_tutorial.triggerLock);
        Pass("learn");
        Assert.Equal("Let's get learn some moves.", _label.text);
    }

    // --- the end of the tutorial and failures ------------------------------------------------------

    [Fact]
    public void Scoring_is_held_back_until_ready_which_stores_the_tutorial_as_completed()
    {
        Create();
        InPlay();
        foreach (var step in StepNames)
        {
            // The loop ends before "ready", so scoring is tried after each earlier step while the
            // lock must still hold.
            if (step == "ready") break;
            Pass(step);
            _score.increaseScore(10);
            _score.increasePoints(1);
        }
        Assert.Equal(0, _score.currentScore);
        Assert.Equal(0, _score.currentCoins);
        Assert.Equal(0, KeyValueStore.GetInt(StoredKeys.Tutorial, 0));

        Pass("ready");
        Assert.Equal(1, KeyValueStore.GetInt(StoredKeys.Tutorial, 0));
        Assert.False(_score.scoresLock);
        // The same calls that were dropped before now count in full. The totals of 10 and 1 also
        // show that the earlier points were lost and not saved up.
        _score.increaseScore(10);
        _score.increasePoints(1);
        Assert.Equal(10, _score.currentScore);
        Assert.Equal(1, _score.currentCoins);
    }

    [Fact]
    public void After_a_failure_the_try_again_message_comes_a_second_later_silently_and_the_replayed_steps_run_again()
    {
        Create();
        InPlay();
        Pass("welcome");
        Pass("learn");
        MoveTo(ZOf(2));   // the runner fails inside "swipeInfo", once the board has gone again...
        // The board is gone 3 s after the message, so 3.2 s leaves it parked while the runner
        // still stands in the volume.
        Seconds(3.2f);
        Assert.Equal(BoardOut, BoardAt);

        // ...and does what it does on a failure in the tutorial run.
        foreach (var n in SoundNames) _hub.Source(n).Stop();
        _tutorial.hideMessagePanel();
        _tutorial.hideHand();
        _tutorial.showMessage("Let's try it again !", 1f);
        // At 0.6 s the delay of 1 s is still running, so neither the board nor the old text may
        // have changed.
        Seconds(0.6f);
        Assert.Equal(BoardOut, BoardAt);
        Assert.Equal("Now, swipe left or right to escape obstacles", _label.text);

        // Now 1.1 s have passed and the text is set. The next 0.5 s bring it to 1.6 s, after the
        // slide in has ended at about 1.5 s.
        Seconds(0.5f);
        Assert.Equal("Let's try it again !", _label.text);
        Seconds(0.5f);
        Assert.Equal(BoardIn, BoardAt);
        foreach (var n in SoundNames) Assert.False(_hub.Source(n).isPlaying, n);
        // The clock is at 3.4 s, just before the hider at 1 + 2.5 = 3.5 s. The 0.7 s after it
        // reach 4.1 s, when the slide out is over.
        Seconds(1.8f);
        Assert.Equal(BoardIn, BoardAt);
        Seconds(0.7f);
        Assert.Equal(BoardOut, BoardAt);

        // The replay puts the runner back before the failure: the steps on the way run again.
        MoveTo(ZOf(0) - 5f);
        // Jumping back to z = 5 took the runner out of "swipeInfo" and released the lock, so the
        // first steps can run a second time. Nothing marks a step as used up.
        Assert.Equal(new[] { "UITap" }, Pass("welcome"));
        Assert.Equal("Welcome to Tutorial !", _label.text);
        Assert.Equal(new[] { "UITap" }, Pass("learn"));
        Assert.Equal("Let's get learn some moves.", _label.text);
    }
}
