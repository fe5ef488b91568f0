/*
 * Plays the whole game one frame at a time through ScenePlayer and judges it by what is drawn,
 * logged and saved. Tests boot their own game, bring it to the point where an advert or a push
 * message is due, and then check labels, state and what lies on top at a point of the screen.
 * VisitTheMenuAgain makes one counted menu visit, AtTheFourthMenuVisit repeats it until the advert
 * is up, and ExpectTheAdvertOnTop holds the checks shared by the menu and the end of a run. Input,
 * Screen, SceneObject and PushService are static, so the order of calls matters: input is set
 * first and a frame stepped after it.
 */
using System.Globalization;
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The house advert as a player meets it: on every 4th visit of the opening screen and at every 3rd
/// end of a run, a card over everything that nothing gets through and that closes once its countdown
/// has run out; the switch that turns adverts off for good; and a push notification arriving while
/// the game is in front.
/// </summary>
public class AdvertStories
{
    /// <summary>
    /// Looked up in the scene at each read and not kept, because Restart builds the scene again and
    /// a controller held from before would show the old counts. A scene without one throws here,
    /// with a clear message, instead of giving null to the caller.
    /// </summary>
    private static AdvertController Pacing => SceneObject.FindObjectOfType<AdvertController>()
        ?? throw new InvalidOperationException("The main scene has no advert pacing.");

    /// <summary>
    /// Counts entries whose whole message equals the line, so a test can tell "logged once" from
    /// "logged on each visit" and can also assert 0.
    /// </summary>
    private static int Logged(ScenePlayer game, string line) => game.Log.Entries.Count(e => e.Message == line);

    /// <summary>A press and a release at a point of the screen, whatever is drawn there.</summary>
    private static void PressAt(ScenePlayer game, Vector2 at)
    {
        // Down and up each get a frame of their own: without the Step between them the second
        // SetPointer would overwrite the first before the game had read it. The press goes to a
        // place and not to a named button, so whatever covers that place receives it.
        Input.SetPointer(at, true);
        game.Step();
        Input.SetPointer(at, false);
        game.Step();
    }

    /// <summary>From the opening screen into a run and back through the pause screen's MENU: one more visit of the menu.</summary>
    private static void VisitTheMenuAgain(ScenePlayer game)
    {
        // Must be called on the opening screen with nothing over PLAY, and leaves the game there
        // again, 0.3 s after MENU. The run is left through the pause screen so that it does not
        // end and add to the game-over count.
        game.Click("PlayButton");
        game.Run(0.4f);
        game.Click("PauseButton");
        game.Click("MenuButton");
        game.Run(0.3f);
    }

    private static void ExpectTheAdvertOnTop(ScenePlayer game)
    {
        // Being shown is not enough, since a panel can be drawn underneath others, so the card
        // must also be on top; the message lists what covers it.
        game.Expect(game.IsShown("AdvertPanel"), "the house advert");
        game.Expect(game.IsOnTop("AdvertCard"), $"the advert's card on top of everything (covered by: {string.Join(", ", game.Covering("AdvertCard"))})");
        // Tests a point 2 % in from the corner, (25.6, 14.4) on a 1280x720 screen, which is away
        // from the card and so hits the backdrop. The pattern also fails when nothing at all is
        // drawn there, and Contains accepts a child of the panel as well as the panel.
        game.Expect(game.TopmostAt(Screen.Size * 0.02f) is { } corner && corner.Contains("AdvertPanel", StringComparison.Ordinal),
            "the advert's backdrop over the whole screen, corners included");
        game.Expect(game.Label("AdvertCard/headline").Length > 0 && game.Label("AdvertCard/body").Length > 0, "the advert to say what it promotes");
    }

    [Fact]
    public void The_fourth_menu_visit_brings_an_advert_that_nothing_gets_through_until_it_is_closed()
    {
        // Booting is itself the first visit of the menu, which is why the loop below starts at 2.
        using var game = new ScenePlayer().AsReturningPlayer().Boot();
        game.Run(0.5f);
        // The number is that of the visit about to be made, so the check at the top of a pass
        // looks at the one before: visits 1, 2 and 3 are found without an advert, the last pass
        // makes visit 4, and its advert is checked after the loop.
        for (int visit = 2; visit <= 4; visit++)
        {
            game.Expect(!game.IsShown("AdvertPanel"), $"no advert on visit {visit - 1} of the menu");
            VisitTheMenuAgain(game);
        }
        game.Expect(Logged(game, AdvertController.MainMenuLine) == 1, $"\"{AdvertController.MainMenuLine}\" logged once");
        ExpectTheAdvertOnTop(game);
        game.Expect(game.Label("AdvertCloseButton") == "5", "the close button counting down from 5");

        // Nothing reaches the game under it: not PLAY, not the sound switch, not the back key.
        var play = game.RectOf("PlayButton").center;
        // PLAY and the sound switch are pressed by position because the advert covers them; a
        // press that leaked through would start a run or change the stored sound setting, and both
        // are checked below.
        PressAt(game, play);
        PressAt(game, game.RectOf("SoundToggle").center);
        game.Press(Key.Escape);
        // Half a second passes before the checks so that a reaction coming some frames late, such
        // as the quit dialog, would be seen.
        game.Run(0.5f);
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("AdvertPanel"), "the menu still waiting under the advert");
        game.Expect(!game.IsShown("DialogPanel") && !game.QuitRequested, "no quit question behind the advert");
        game.Expect(game.Stored(StoredKeys.Audio) == 1, "the sound switch untouched");

        // Before the countdown has run out the close button does nothing.
        PressAt(game, game.RectOf("AdvertCloseButton").center);
        game.Expect(game.IsShown("AdvertPanel"), "the advert still up: it cannot be closed yet");
        game.Run(1.5f);
        // About 0.3 s of the visit, 0.5 s and 1.5 s have gone by, plus a few frames: 2.3 of 5
        // seconds, leaving some 2.7, which reads 3 because a part of a second counts as a whole
        // one.
        game.Expect(game.Label("AdvertCloseButton") == "3", "the count at 3 seconds left");

        // The limit of 3.5 s leaves room over the 2.7 s or so still to count.
        game.RunUntil(() => game.Label("AdvertCloseButton") == HouseAdvert.CloseText, 3.5f, "the close button to read CLOSE");
        // One key press may have one effect. The advert must be gone straight after it, and half a
        // second later there must still be no quit dialog, or the same press was handled twice.
        game.Press(Key.Escape);
        game.Expect(!game.IsShown("AdvertPanel"), "the back key to close the advert once it can be closed");
        game.Run(0.5f);
        game.Expect(!game.IsShown("DialogPanel"), "the back key that closed the advert not to ask to quit as well");

        // The game goes on as before.
        game.Click("PlayButton");
        game.Run(1f);
        // The state alone could change while the runner stands still, so the distance covered in
        // one second is checked too.
        game.Expect(game.State == GameGlobals.GameRunningStateName && game.Runner.Z > 20f, "a run from the menu");
        game.Click("PauseButton");
        game.Click("MenuButton");
        game.Run(0.3f);
        // This is the fifth visit, so an advert here would mean that the count had not started
        // over after the one shown.
        game.Expect(!game.IsShown("AdvertPanel"), "no advert on the next visit");
        game.Press(Key.Escape);
        game.Run(0.3f);
        game.Expect(game.IsShown("DialogPanel"), "the back key asking to quit again, now that the advert is gone");
        game.ExpectNoErrors();
    }

    private static ScenePlayer AtTheFourthMenuVisit(int width = 1280, int height = 720)
    {
        // Boot makes visit 1 and the loop visits 2 to 4. The window size is set after Boot, so a
        // scene that is already built has to adapt to it. The caller owns the returned game and
        // must dispose it.
        var game = new ScenePlayer().AsReturningPlayer().Boot();
        Input.SetScreenSize(width, height);
        game.Run(0.5f);
        for (int visit = 2; visit <= 4; visit++) VisitTheMenuAgain(game);
        game.Expect(game.IsShown("AdvertPanel"), "the advert on the 4th visit");
        return game;
    }

    [Fact]
    public void A_run_started_under_the_advert_by_the_built_in_player_takes_the_advert_away()
    {
        using var game = AtTheFourthMenuVisit();
        // The autoplayer starts runs through the state itself, not through the PLAY button.
        SceneObject.Find(GameGlobals.GameRunningStateName)!.GetComponent<GameState>()!.ExecuteAll();
        game.Step();
        game.Expect(!game.IsShown("AdvertPanel"), "no advert over a run");
        game.Expect(game.Log.Entries.Any(e => e.Message == "House advert withdrawn: a run has started."), "the withdrawal logged");
        game.Run(0.5f);
        // Had the withdrawn advert kept hold of the back key, this press would leave the run going
        // instead of pausing it.
        game.Press(Key.Escape);
        game.Expect(game.State == GameGlobals.PauseGameStateName, "the back key pausing the run: the game has it back");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Width to height goes from about 0.69 (500x720) through 1.25 and 1.78 to about 3.56
    /// (2560x720), so a layout that fits by height alone or by width alone fails in one of them.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 500, 720 }, { 1280, 720 }, { 2560, 720 }, { 1280, 1024 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_advert_and_its_switch_fit_a_window_of_any_shape(int width, int height)
    {
        using var game = AtTheFourthMenuVisit(width, height);
        foreach (var piece in new[] { "AdvertCard", "AdvertCloseButton", "AdvertCard/headline", "AdvertCard/body" })
            game.Expect(game.IsFullyInView(piece), $"{piece} wholly on a {width}x{height} screen (it is at {game.RectOf(piece)})");
        // Tests one pixel in from two opposite corners, (1, 1) and for example (499, 719) in a
        // 500x720 window; a backdrop that is too small or off centre misses at least one of them.
        game.Expect(game.TopmostAt(new Vector2(1, 1)) is { } corner && corner.Contains("AdvertPanel", StringComparison.Ordinal)
            && game.TopmostAt(Screen.Size - Vector2.One) is { } other && other.Contains("AdvertPanel", StringComparison.Ordinal),
            "the backdrop reaching every corner");
        // The settings button lies under the advert, so the count of 5 has to run out and the
        // advert be closed before the switch can be reached; 6 s leaves a second to spare.
        game.RunUntil(() => game.Label("AdvertCloseButton") == HouseAdvert.CloseText, 6f, "the advert to become closable");
        game.Click("AdvertCloseButton");
        // The switch lives in the settings window.
        game.Click("SettingsButton");
        // The caption band is checked apart from the switch because a child can stick out beyond
        // its parent's rectangle.
        game.Expect(game.IsFullyInView("AdvertToggle") && game.IsFullyInView("AdvertToggle/captionBand"), $"the advert switch wholly on a {width}x{height} screen");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_third_end_of_a_run_shows_its_result_and_record_first_and_the_advert_once_the_way_on_appears()
    {
        // A record of 100000 is out of reach for the first two short runs. It is lowered to 1
        // after run 2, before PLAY AGAIN, so that run 3 sets a new record and the ribbon has to
        // share the screen with the advert.
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 100000)).Boot();
        game.Run(0.5f);
        game.Click("PlayButton");
        for (int run = 1; run <= 2; run++)
        {
            // Nobody steers, so a run ends at the first thing in the runner's way; 40 s is the
            // limit for that, not the expected length.
            game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 40f, $"run {run} to end");
            game.RunUntil(() => game.IsShown("PlayAgainButton"), 5f, "the ways on");
            game.Expect(!game.IsShown("AdvertPanel"), $"no advert at the end of run {run}");
            // The third run is to beat the record.
            if (run == 2) game.WithSave((StoredKeys.HighScore, 1));
            game.Click("PlayAgainButton");
        }

        // Waits for any state other than running, not for game over, to stop on the first frame
        // after the run, before the result has had time to be shown.
        game.RunUntil(() => game.State is not GameGlobals.GameRunningStateName, 40f, "run 3 to end");
        var score = game.Hub.achievements!;
        int result = score.currentScore;
        // The advert is decided and logged at the end of the run although its panel comes later,
        // so the line is already there while the panel is still absent.
        game.Expect(Logged(game, AdvertController.GameOverLine) == 1, $"\"{AdvertController.GameOverLine}\" logged once, at the end of run 3");
        game.Run(1.5f);
        game.Expect(!game.IsShown("AdvertPanel"), "no advert yet over the run's result");
        game.Expect(game.IsOnTop("HighScoreScreen/ribbon") && game.Label("HighScoreScreen/ribbon/label") == "NEW HIGH SCORE!", "the record ribbon to read first");
        game.Expect(game.Label("card/result") == Text(result) && game.IsOnTop("card/result"), $"YOUR RUN showing {result}");
        string best = game.Label("card/best");
        game.Expect(best == Text(game.Stored(StoredKeys.HighScore)) && game.IsOnTop("card/best"), $"BEST showing the new record ({best})");

        game.RunUntil(() => game.IsShown("AdvertPanel"), 3f, "the advert once the count has begun");
        // RunUntil stops as soon as the panel is up, so finding PLAY AGAIN here as well means that
        // the two came together.
        game.Expect(game.IsShown("PlayAgainButton"), "the advert to come with the ways on, not before them");
        ExpectTheAdvertOnTop(game);
        PressAt(game, game.RectOf("PlayAgainButton").center);
        PressAt(game, game.RectOf("ContinueButton").center);
        // A press that got through to PLAY AGAIN would start a run and one that reached CONTINUE
        // would open the menu, so neither state may be seen.
        game.Expect(game.State is not (GameGlobals.GameRunningStateName or GameGlobals.OpeningSceneStateName), "no way on under the advert");

        game.RunUntil(() => game.Label("AdvertCloseButton") == HouseAdvert.CloseText, 6f, "the advert to become closable");
        game.Click("AdvertCloseButton");
        game.Expect(!game.IsShown("AdvertPanel"), "the advert closed");
        game.Expect(game.IsOnTop("HighScoreScreen/ribbon") && game.IsOnTop("card/result") && game.IsOnTop("card/best"),
            "the record, the run's result and the best still there to read");
        // Compares with the texts read before the advert, so a card that was built again or went
        // on counting underneath would be noticed.
        game.Expect(game.Label("card/result") == Text(result) && game.Label("card/best") == best, "the same result and best as before the advert");

        game.Click("ContinueButton");
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("MenuPanel") && !game.IsShown("AdvertPanel"), "the opening screen");
        game.ExpectNoErrors();
    }

    [Fact]
    public void With_adverts_switched_off_no_advert_comes_and_the_counts_stand_still_even_after_a_restart()
    {
        using var game = new ScenePlayer().AsReturningPlayer().Boot();
        game.Run(0.5f);
        game.Click("SettingsButton");
        game.Expect(game.Label("AdvertToggle/captionBand/caption") == "ADVERTS ON", "the switch to show adverts on at first");
        game.Click("AdvertToggle");
        game.Run(0.3f);
        game.Expect(game.Label("AdvertToggle/captionBand/caption") == "ADVERTS OFF", "the switch to show adverts off");
        // Closes the settings window, which would otherwise lie between the clicks and PLAY in the
        // visits below.
        game.Press(Key.Escape);
        game.Expect(game.StoredOnDisk(AdvertSwitch.DisableAdvertsKey) == 1, "the save to hold adverts off");
        var pacing = Pacing;
        // The first visit, at the start, came with adverts on.
        game.Expect(pacing.adsOnMainMenuIntervalCounter == 2, "the start's visit counted");

        // Five more visits go past the 4th, where an advert would have come had the switch been
        // ignored.
        for (int visit = 0; visit < 5; visit++) VisitTheMenuAgain(game);
        game.Expect(!game.IsShown("AdvertPanel") && Logged(game, AdvertController.MainMenuLine) == 0, "no advert after five more visits");
        game.Expect(pacing.disableAdverts && pacing.adsOnMainMenuIntervalCounter == 2 && pacing.adsOnGameOverIntervalCounter == 1,
            $"the counts standing still (menu {pacing.adsOnMainMenuIntervalCounter}, game over {pacing.adsOnGameOverIntervalCounter})");

        // The controller held in the local is not read after this; the checks below go through
        // Pacing, which finds the one in the new scene.
        game.Restart();
        game.Run(0.5f);
        game.Expect(Pacing.disableAdverts, "adverts still off after a restart");
        game.Click("SettingsButton");
        game.Expect(game.Label("AdvertToggle/captionBand/caption") == "ADVERTS OFF", "the switch showing adverts off after a restart");

        game.Click("AdvertToggle");
        game.Expect(!Pacing.disableAdverts && game.StoredOnDisk(AdvertSwitch.DisableAdvertsKey) == 0, "adverts on again, and saved so");
        game.Press(Key.Escape);
        // The visit at the restart came while adverts were off and did not count: the 4th counted one is three visits on.
        for (int visit = 0; visit < 3; visit++) VisitTheMenuAgain(game);
        game.Expect(!game.IsShown("AdvertPanel"), "no advert yet: the visit made with adverts off did not count");
        // The three visits before this count as 1, 2 and 3, so this is the 4th. They also show
        // that the visit counted before the restart is not carried over: with it, the advert would
        // have come one visit earlier.
        VisitTheMenuAgain(game);
        game.Expect(game.IsShown("AdvertPanel"), "the advert on the 4th visit counted");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Stands in for the desktop: it keeps what it is given, in order, and reports success with no
    /// problem, so a message that goes to the log instead was sent there because of the focus and
    /// not because the desktop failed.
    /// </summary>
    private sealed class FakeDesktop : IDesktopNotifier
    {
        public readonly List<PushNotification> shown = new();

        public bool Show(PushNotification notification, out string? problem)
        {
            shown.Add(notification);
            problem = null;
            return true;
        }
    }

    [Fact]
    public void A_notification_arriving_while_the_game_is_in_front_goes_to_the_desktop_and_otherwise_to_the_log()
    {
        var desktop = new FakeDesktop();
        // The service is given a lambda over this variable and not its value, so setting it to
        // false later changes what the running service sees.
        bool inFront = true;
        using var game = new ScenePlayer().AsReturningPlayer();
        // Has to come before Boot, because push is started with the scene and would otherwise
        // start with another service.
        PushService.Provide(() => new LocalPushService(desktop, () => inFront));
        game.Boot();
        game.Run(0.5f);
        game.Expect(game.Log.Entries.Any(e => e.Message == "Push notifications started (local service: nothing leaves this machine)."), "push started with the scene");
        game.Expect(game.Log.Entries.Any(e => e.Message == $"Push: set-up begins for application {PushSettings.DefaultApplicationId}, no sender number."),
            "the set-up begun with the game's identifier");

        PushService.Shared.Deliver(new PushNotification("Canopy", "The jungle misses you"));
        game.Run(0.2f);
        // Compares by value with a freshly made notification, and the sequences must also be of
        // equal length, so one shown twice would fail.
        game.Expect(desktop.shown.SequenceEqual(new[] { new PushNotification("Canopy", "The jungle misses you") }), "the notification on the desktop");

        inFront = false;
        PushService.Shared.Deliver(new PushNotification("Canopy", "Still here?"));
        game.Run(0.2f);
        game.Expect(desktop.shown.Count == 1, "nothing more on the desktop while the game is behind other windows");
        game.Expect(game.Log.Entries.Any(e => e.Message == "Push notification (the game is not in front): Canopy: Still here?"), "the second one in the log");
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("PlayButton") && !game.IsShown("DialogPanel"), "the game undisturbed");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// The invariant culture keeps the digits as the labels write them, whatever the language of
    /// the machine running the tests.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
