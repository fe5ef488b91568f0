/*
 * Checks the quit dialog that Escape opens on the opening screen, and what its two answers do. The
 * stories start from OpeningScreen, which boots a returning player's game and hands it over for
 * the caller to dispose. ExpectTheQuestion then checks the dialog once its opening animation has
 * had time to finish.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>The back key on the opening screen asks before it quits the game.</summary>
public class QuitDialogStories
{
    private const string Question = "Are you sure you want to quit the game ?";

    private static ScenePlayer OpeningScreen()
    {
        var game = new ScenePlayer().AsReturningPlayer().Boot();
        game.Run(0.5f);
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("PlayButton"), "the opening screen with its PLAY button");
        return game;
    }

    private static void ExpectTheQuestion(ScenePlayer game)
    {
        game.Expect(game.IsShown("DialogPanel"), "the quit dialog");
        game.Expect(game.Label("DialogPanel/box/message") == Question, $"the dialog to ask \"{Question}\"");
        game.Expect(game.IsShown("yes") && game.IsShown("no") && !game.IsShown("ok"), "YES and NO to answer with, and no OK");
        // Being shown is not enough: a graphic drawn over any part of the panel fails this, and
        // the message lists what covers it.
        game.Expect(game.IsOnTop("DialogPanel"), $"the dialog on top of the opening screen (covered by: {string.Join(", ", game.Covering("DialogPanel"))})");
    }

    [Fact]
    public void Escape_asks_whether_to_quit_and_no_goes_back_to_the_opening_screen_where_escape_asks_again_at_once()
    {
        using var game = OpeningScreen();

        game.Press(Key.Escape);
        game.Run(0.3f);   // the dialog has scaled in
        ExpectTheQuestion(game);

        game.Click("no");
        game.RunUntil(() => !game.IsShown("DialogPanel"), 1f, "the dialog to close");
        game.Expect(!game.QuitRequested, "the game to keep running");
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("PlayButton"), "the opening screen again");

        game.Press(Key.Escape);
        game.Run(0.3f);
        ExpectTheQuestion(game);
        game.ExpectNoErrors();
    }

    [Fact]
    public void Escape_pressed_right_after_no_brings_a_dialog_that_stays()
    {
        using var game = OpeningScreen();
        game.Press(Key.Escape);
        game.Run(0.3f);

        game.Click("no");
        // No frames are played between the click and this key beyond the click's own two, so
        // Escape arrives while the first dialog may still be closing.
        game.Press(Key.Escape);
        // A full second gives a late close of the first dialog time to take the second one down
        // with it, which would fail the story.
        game.Run(1f);
        game.Expect(game.IsShown("DialogPanel") && game.IsShown("yes"), "the second dialog to stay open until it is answered");
    }

    [Fact]
    public void Yes_in_the_quit_dialog_quits_the_game()
    {
        using var game = OpeningScreen();
        game.Press(Key.Escape);
        game.Run(0.3f);
        ExpectTheQuestion(game);

        game.Click("yes");
        // Read straight after the click, so the request must be made within its press and release
        // frames.
        game.Expect(game.QuitRequested, "the game to quit");
        game.ExpectNoErrors();
    }
}
