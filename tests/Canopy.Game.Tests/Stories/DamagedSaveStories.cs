/*
 * Plays sessions of the game through ScenePlayer on a save that was damaged, or held by another
 * copy, beforehand. The save is put in its state first, then Boot or Restart starts the game on
 * it, and half a second of play passes before any label is read. The tests compare what the screen
 * says with what the disk and the log hold, since a right number on the board doesn't prove that
 * it was saved. Where a repair must last, a second start checks that it isn't reported again.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>A returning player whose save was hurt on the disk: what they keep, and what they are told.</summary>
public class DamagedSaveStories
{
    [Fact]
    public void A_save_that_lost_its_first_start_line_keeps_the_record_and_the_settings()
    {
        // AsReturningPlayer is left out, unlike in the other tests: this save lacks the
        // first-start keys, and the game itself has to write them.
        using var game = new ScenePlayer()
            .WithSave((StoredKeys.Tutorial, 1), (StoredKeys.Audio, 0), (StoredKeys.HighScore, 5000), (StoredKeys.TotalCoins, 765));
        game.Boot();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/best") == "5000" && game.Label("ScoreBoard/coins") == "765", "the menu board to show BEST 5000 and COINS 765");
        // A start that took the missing key for a new player's would put defaults over these two.
        // The 0 for sound matters because it is a choice that was saved, not an absent value.
        game.Expect(game.StoredOnDisk(StoredKeys.HighScore) == 5000 && game.StoredOnDisk(StoredKeys.Audio) == 0,
            "the record and the sound switch to stay as saved");
        game.Expect(game.StoredOnDisk(StoredKeys.FirstStart) == 1 && game.StoredOnDisk(StoredKeys.RatePeak) == 16, "the missing first-start keys written");
        game.Expect(!game.Log.Warnings.Any(), "nothing to warn about");
    }

    [Fact]
    public void A_negative_coin_total_shows_as_zero_is_reported_once_and_is_gone_after_a_restart()
    {
        // The total still fits in an int, 648 above the lowest, so it reads as a number and only
        // its sign gives it away.
        using var game = new ScenePlayer().AsReturningPlayer()
            .WithSave((StoredKeys.HighScore, 4321), (StoredKeys.TotalCoins, -2147483000), (StoredKeys.TotalScore, 98765));
        game.Boot();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/coins") == "0" && game.Label("ScoreBoard/best") == "4321" && game.Label("ScoreBoard/totalScore") == "98765",
            "the menu board to show COINS 0 beside the untouched record and score");
        game.Expect(game.Log.Warnings.Count(w => w.Message.Contains("\"totalCoins\" is -2147483000")) == 1, "one warning naming the damaged total");
        game.Expect(Directory.GetFiles(Path.GetDirectoryName(game.SavePath)!, "*.damaged-*").Length == 1, "a copy of the save kept beside it");
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 0, "the repaired total saved");

        // Emptied so that the first start's warning isn't counted against the second.
        game.Log.Clear();
        game.Restart();
        game.Run(0.5f);
        game.Expect(game.Label("ScoreBoard/coins") == "0" && !game.Log.Warnings.Any(), "no warning on the next start");
    }

    /// <summary>Two sessions: the first left BEST 5000 and COINS 765, the second COINS 900; then a byte of the save flipped.</summary>
    private static ScenePlayer TwoSessionsThenAFlippedDigit()
    {
        // Handed back without being disposed: each caller holds it in its own using.
        var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 5000), (StoredKeys.TotalCoins, 765));
        game.WithSave((StoredKeys.TotalCoins, 900));
        // 901 is as good a number as 900 and the length stays the same, so the value alone doesn't
        // show the damage. If the text were not found, Replace would change nothing and the save
        // would stay whole.
        File.WriteAllText(game.SavePath, File.ReadAllText(game.SavePath).Replace("totalCoins=900", "totalCoins=901"));
        return game;
    }

    [Fact]
    public void A_damaged_save_gives_back_the_save_before_it_and_the_opening_screen_says_what_happened_and_where_the_damaged_file_is()
    {
        using var game = TwoSessionsThenAFlippedDigit().Restart();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/best") == "5000" && game.Label("ScoreBoard/coins") == "765", "the board to show the previous save: BEST 5000, COINS 765");
        game.Expect(game.IsOnTop("SaveNotice/card"), "the notice on top of the opening screen");
        string said = game.Label("SaveNotice/card/body");
        // Fails unless exactly one copy was kept. Its name ends in a part that varies, so it is
        // read from the folder before being looked for in the notice.
        string kept = Path.GetFileName(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(game.SavePath)!, "*.damaged-*")));
        game.Expect(game.Label("SaveNotice/card/title") == SaveNotice.DamagedTitle, "the notice's title to say the save was damaged");
        game.Expect(said.Contains("changed or cut short") && said.Contains("save before it was restored") && said.Contains(kept) &&
                    said.Contains(Path.GetDirectoryName(game.SavePath)!), "the notice to say what happened, what was restored and where the damaged file is");

        // Read and put away: the menu is the player's again, and the restored values are the save now.
        game.Click("SaveNoticeOk");
        game.Expect(!game.IsShown("SaveNotice/card") && game.IsOnTop("PlayButton"), "the notice gone and PLAY in front");
        // 765 rather than 900 or 901: the restored values have replaced the damaged ones on disk,
        // so the next start has nothing to report.
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 765 && game.StoredOnDisk(StoredKeys.HighScore) == 5000, "the restored values saved");

        game.Log.Clear();
        game.Restart();
        game.Run(0.5f);
        game.Expect(!game.IsShown("SaveNotice/card") && game.Label("ScoreBoard/coins") == "765", "no notice on the next start, and the coins kept");
        game.ExpectNoErrors();
    }

    [Fact]
    public void When_no_copy_of_the_save_is_whole_the_game_starts_over_and_says_so()
    {
        using var game = TwoSessionsThenAFlippedDigit();
        // Spoils the fallback too. Its highscore=5000 is still legible, yet the board must show 0:
        // values aren't picked out of a copy that isn't whole.
        File.WriteAllText(game.SavePath + KeyValueFile.PreviousSuffix, "# canopy-store 2\nhighscore=5000\n");
        game.Restart();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/best") == "0" && game.Label("ScoreBoard/coins") == "0", "the board to start from 0");
        string said = game.Label("SaveNotice/card/body");
        game.Expect(game.IsOnTop("SaveNotice/card") && said.Contains("no earlier whole copy was found") && said.Contains("starts from the beginning"),
            "the notice to say the game starts from the beginning");
        game.Expect(said.Contains(".damaged-"), "the notice to name the damaged file kept");

        // Put away from the keyboard as well: the first Enter shows the focus on OK, the second presses it, not PLAY under it.
        game.Press(Key.Enter);
        game.Step(2);
        game.Press(Key.Enter);
        game.Step(2);
        // Had the second Enter reached PLAY, the state would have left the opening scene.
        game.Expect(!game.IsShown("SaveNotice/card") && game.State == GameGlobals.OpeningSceneStateName, "the notice gone, the menu still there");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_shows_its_progress_says_it_does_not_save_and_writes_nothing()
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 5000), (StoredKeys.TotalCoins, 765));
        byte[] before = File.ReadAllBytes(game.SavePath);
        // Comes before Boot so that the session starts with its writes held back. The bytes were
        // read earlier still, so a write made while opening would show as well.
        KeyValueStore.Open(game.SavePath, writesHeldBackBecause: "another copy of Canopy is using the data folder");
        game.Boot();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/coins") == "765" && game.Label("SaveNotice/card/title") == SaveNotice.InUseTitle &&
                    game.Label("SaveNotice/card/body").Contains("nothing you earn in this window is saved"), "the notice that this copy plays without saving");
        game.Click("SaveNoticeOk");
        game.Expect(game.IsShown("NotSavingBand") && game.Label("NotSavingBand/label") == SaveNotice.NotSavingLine, "a lasting line on the menu saying nothing is saved");

        game.Click("PlayButton");
        game.Run(3f);
        // Compared byte by byte after a few seconds of a run, so even the same values written in
        // another order would fail.
        game.Expect(File.ReadAllBytes(game.SavePath).SequenceEqual(before), "the save on disk untouched by this copy");
        game.ExpectNoErrors();
    }
}
