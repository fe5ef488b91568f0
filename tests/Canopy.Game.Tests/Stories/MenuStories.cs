/*
 * Boots the game on a prepared save and compares the menu board, the sign in the clearing and the
 * START OVER button with what is stored on disk. One story answers the button's question with NO
 * and then YES; the other starts with nothing to clear and plays a run to make the button appear.
 */
using System.Globalization;
using Canopy.Content;

namespace Canopy.Game.Tests.Stories;

/// <summary>The opening screen's numbers and its "start over" button.</summary>
public class MenuStories
{
    [Fact]
    public void The_menu_shows_the_career_and_start_over_clears_it_only_after_a_yes()
    {
        // Three different numbers, so a label showing the wrong one of them is noticed.
        using var game = new ScenePlayer().AsReturningPlayer()
            .WithSave((StoredKeys.HighScore, 4321), (StoredKeys.TotalCoins, 765), (StoredKeys.TotalScore, 98765));
        game.Boot();
        game.Run(0.5f);
        game.Expect(game.Label("ScoreBoard/best") == "4321" && game.Label("ScoreBoard/totalScore") == "98765" && game.Label("ScoreBoard/coins") == "765",
            "the menu board to show BEST 4321, SCORE 98765, COINS 765");
        game.Expect(game.SignDigits == "98765", "the sign in the clearing to spell 98765");

        game.Click("ResetProgressButton");
        game.Run(0.4f);
        game.Expect(game.IsOnTop("DialogPanel") && game.Label("DialogPanel/box/message") == ProgressReset.Question, "the question, on top");
        game.Click("no");
        game.Run(0.5f);
        // Checked on disk as well, since a closed dialog alone would not show that the coins were
        // kept.
        game.Expect(!game.IsShown("DialogPanel") && game.StoredOnDisk(StoredKeys.TotalCoins) == 765, "NO to keep everything");

        game.Click("ResetProgressButton");
        game.Run(0.4f);
        game.Click("yes");
        game.Run(0.5f);
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 0 && game.StoredOnDisk(StoredKeys.TotalScore) == 0, "YES to clear the totals on disk");
        // Only the two totals are cleared; the best run survives a YES.
        game.Expect(game.StoredOnDisk(StoredKeys.HighScore) == 4321, "the record to stay");
        game.Expect(game.Label("ScoreBoard/totalScore") == "0" && game.Label("ScoreBoard/coins") == "0" && game.SignDigits == "0",
            "the menu and the sign to show the cleared totals at once");
        // The record is still 4321 here, so the button goes by the totals and not by the record.
        game.Expect(!game.IsShown("ResetProgressButton"), "START OVER gone, with nothing left to clear");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_new_player_sees_the_career_total_named_as_such_and_no_start_over_until_a_run_has_counted()
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 0));
        game.Boot();
        game.Run(0.5f);
        game.Expect(game.Label("ScoreBoard/totalScoreCaption") == "TOTAL SCORE" && game.IsFullyInView("ScoreBoard"), "the board to say its score is the total of every run");
        game.Expect(!game.IsShown("ResetProgressButton"), "no START OVER on a save with nothing to clear");

        game.Click("PlayButton");
        // No pilot steers this run, so the runner goes on until it hits something.
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 40f, "the runner to run into something");
        game.RunUntil(() => game.IsShown("ContinueButton"), 6f, "the way back to the menu");
        game.Click("ContinueButton");
        game.Run(0.2f);
        // The save began without totals, so it is this one run that gives the button something to
        // clear.
        game.Expect(game.IsShown("ResetProgressButton") && game.IsOnTop("ResetProgressButton"), "START OVER once the run's totals are saved");
        game.ExpectNoErrors();
    }
}
