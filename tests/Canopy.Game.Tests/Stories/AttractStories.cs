/*
 * Leaves the menu untouched until the demo starts, ends it in several ways, and checks that the
 * player's save is byte for byte what it was. The demo plays on a copy of the save that lies
 * beside it under AttractMode.DemoStoreSuffix, so the tests look at both paths: the save must not
 * change and the copy must be gone afterwards. ReturningPlayer boots a game with known totals for
 * those that need a seasoned player; the first-start test boots without it, so that the tutorial
 * is still to come.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The attract mode as a player meets it: the menu left alone for 20 s shows a demo of the built-in
/// player behind it, any key, click or touch brings the menu back at once, and the demo leaves the
/// save exactly as it was.
/// </summary>
public class AttractStories
{
    /// <summary>
    /// Seconds without input before the demo starts. The tests place themselves around it: 19 s is
    /// too early, 20.5 s is late enough, and waits for the demo allow 21 s.
    /// </summary>
    private const float Idle = 20f;

    [Fact]
    public void Twenty_seconds_untouched_start_a_demo_behind_the_menu_and_a_key_brings_the_menu_back_at_once()
    {
        using var game = ReturningPlayer();
        // Read after Boot, so that anything the start itself writes is part of what the demo is
        // compared with.
        byte[] save = File.ReadAllBytes(game.SavePath);

        game.Run(Idle - 1f);
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && !game.IsShown("AttractHint"), "the plain menu before 20 s have passed");
        game.Run(1.5f);
        game.Expect(game.State == GameGlobals.GameRunningStateName, "a run under way");
        game.Expect(game.IsShown("AttractHint") && game.Label("AttractHint/band/badge") == "DEMO" && game.Label("AttractHint/band/label") == AttractMode.HintText,
            "the DEMO hint");
        game.Expect(game.IsShown("MenuPanel/title") && game.IsShown("PlayButton") && !game.IsShown("HUD"), "the menu over the demo, and no run display");
        game.Expect(Alpha(game, "PlayButton/face") < 0.5f, "the menu faded so the demo shows through");
        float z = game.Runner.Z;
        game.Run(3f);
        // More than 60 units in 3 s means an average above 20 a second, so the runner is really
        // running and not just nudged.
        game.Expect(game.Runner.Z > z + 60f, $"the runner running (z {z:0.0} then {game.Runner.Z:0.0})");
        game.Expect(!game.OnTutorial, "the demo on a normal track");

        game.Press(Key.Space);
        // Checked straight after the key with no Run between, which is what makes it "at once"; a
        // menu that faded back over some time would fail here.
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && !game.IsShown("AttractHint") && game.IsOnTop("PlayButton"),
            "the opening screen back on the frame of the key");
        game.Expect(game.Runner.Z < 1f && game.TimeScale == 1f, "the runner back at the start");
        game.Expect(Alpha(game, "PlayButton/face") > 0.99f, "the menu at full strength again");
        game.Expect(File.ReadAllBytes(game.SavePath).SequenceEqual(save), "the save file's bytes as before the demo");
        game.Expect(!File.Exists(game.SavePath + AttractMode.DemoStoreSuffix), "no copy of the save left beside it");
        // The music gets a second to change over, unlike the screen, which had to be back
        // immediately.
        game.Run(1f);
        game.Expect(game.IsHeard("MusicStart") && !game.IsHeard("MusicGameLoop"), "the menu's music");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Each of these would do something of its own elsewhere: W steers a run, Escape opens the quit
    /// question on the menu, and a click on PLAY starts a run. The button's rectangle is read when
    /// the action runs, since no scene exists when the table is made.
    /// </summary>
    public static TheoryData<string, Action<ScenePlayer>> Wakers => new()
    {
        { "a key the run would use", g => g.Press(Key.W) },
        { "Escape, the back key", g => g.Press(Key.Escape) },
        { "a click where PLAY is drawn", g => g.Tap(g.RectOf("PlayButton").center) },
        { "a touch on the track", g => g.Tap() },
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void Any_input_ends_the_demo_and_does_nothing_else(string what, Action<ScenePlayer> wake)
    {
        using var game = ReturningPlayer();
        game.RunUntil(() => game.IsShown("AttractHint"), Idle + 1f, "the demo to start");
        game.Run(2f);
        wake(game);
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsOnTop("PlayButton"), $"the opening screen after {what}");
        // Waits on so that a late effect of the same input, such as a run, a dialog or a pause,
        // would have time to appear.
        game.Run(1f);
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && !game.IsShown("DialogPanel") && !game.IsShown("PausePanel"),
            $"the menu staying, with no dialog or pause screen, after {what}");
        game.Expect(game.Runner.Z < 1f, "the runner still at the start");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_first_start_players_demo_runs_a_normal_track_ends_by_itself_and_keeps_the_tutorial_for_the_first_run()
    {
        using var game = new ScenePlayer().Boot();
        game.Run(0.5f);
        // Half a second after Boot, so that what a first start writes is already in the bytes
        // compared below.
        byte[] save = File.ReadAllBytes(game.SavePath);
        game.RunUntil(() => game.IsShown("AttractHint"), Idle + 1f, "the demo to start");
        game.Run(1f);
        game.Expect(!game.OnTutorial, "the demo on a normal track, not the tutorial");

        // No input is given, so the demo has to end by itself; 70 s is the limit for that.
        game.RunUntil(() => game.State == GameGlobals.OpeningSceneStateName, 70f, "the demo to end by itself");
        game.Expect(!game.IsShown("AttractHint") && game.IsOnTop("PlayButton") && game.Runner.Z < 1f, "the menu back, the runner at the start");
        game.Expect(File.ReadAllBytes(game.SavePath).SequenceEqual(save), "the save file's bytes as before the demo");
        game.Expect(game.Stored(StoredKeys.Tutorial) == 0, "the tutorial still to come");

        game.Click("PlayButton");
        game.Run(1f);
        // The demo must use up nothing that belongs to the player, so PLAY still leads to the
        // tutorial although a run has already been shown.
        game.Expect(game.OnTutorial, "the player's first run on the tutorial");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_demo_copy_left_by_a_kill_during_a_demo_is_cleared_at_the_next_start_and_the_save_is_the_players()
    {
        using var game = ReturningPlayer();
        byte[] save = File.ReadAllBytes(game.SavePath);
        string demo = game.SavePath + AttractMode.DemoStoreSuffix;
        // Three seconds into the demo, while its copy of the save is in use.
        game.Run(Idle + 3f);
        game.Expect(File.Exists(demo), "the demo playing on its copy of the save");

        // Killed here: nothing puts the save back. The next start, holding the data folder, clears the copy first.
        game.Expect(AttractMode.DiscardLeftoverDemo(game.SavePath) && !File.Exists(demo), "the demo's copy deleted at the next start");
        game.Expect(File.ReadAllBytes(game.SavePath).SequenceEqual(save), "the player's save as before the demo");

        // A folder at that name is not the game's to remove.
        Directory.CreateDirectory(demo);
        // The result tells whether a copy was deleted: true for the file above, false for a
        // folder, which must still exist afterwards.
        game.Expect(!AttractMode.DiscardLeftoverDemo(game.SavePath) && Directory.Exists(demo), "a folder with the copy's name left alone");
    }

    [Fact]
    public void No_demo_starts_under_the_quit_dialog()
    {
        using var game = ReturningPlayer();
        // The dialog is opened first and then left for 25 s, five more than the idle time, so an
        // idle clock that ignored the dialog would have started the demo.
        game.Press(Key.Escape);
        game.Run(Idle + 5f);
        game.Expect(game.IsShown("DialogPanel") && game.State == GameGlobals.OpeningSceneStateName && !game.IsShown("AttractHint"),
            "the dialog still asking, with no demo under it");
        game.ExpectNoErrors();
    }

    private static ScenePlayer ReturningPlayer()
    {
        var game = new ScenePlayer();
        // The caller's using takes over only once the game is returned, so a failure while it
        // boots has to dispose it here. The bare throw keeps the first stack trace.
        try
        {
            game.AsReturningPlayer().WithSave((StoredKeys.TotalCoins, 321), (StoredKeys.TotalScore, 4567), (StoredKeys.HighScore, 890));
            game.Boot();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The path must name an object that carries a Graphic; otherwise the null-forgiving marks let
    /// a NullReferenceException end the test.
    /// </summary>
    private static float Alpha(ScenePlayer game, string path) => Screen.Find(path)!.GetComponent<Graphic>()!.drawColor.a;
}
