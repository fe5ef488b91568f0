/*
 * Boots the game on saves with a missing or impossible entry and compares the menu board, the file
 * on the disk and the warnings in the log. The damage must be mended without touching the sound
 * entries beside it.
 */
namespace Canopy.Game.Tests.Stories;

/// <summary>A returning player whose save was hurt on the disk: what they keep, and what they are told.</summary>
public class DamagedSaveStories
{
    [Fact]
    public void A_save_that_lost_its_first_start_line_keeps_the_record_and_the_settings()
    {
        // AsReturningPlayer is left out on purpose here: the save has a record and coins but no
        // first-start entry, which must not make the game treat it as new and reset them.
        using var game = new ScenePlayer()
            .WithSave((StoredKeys.Tutorial, 1), (StoredKeys.Audio, 0), (StoredKeys.HighScore, 5000), (StoredKeys.TotalCoins, 765));
        game.Boot();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/best") == "5000" && game.Label("ScoreBoard/coins") == "765", "the menu board to show BEST 5000 and COINS 765");
        game.Expect(game.StoredOnDisk(StoredKeys.HighScore) == 5000 && game.StoredOnDisk(StoredKeys.Audio) == 0,
            "the record and the sound switch to stay as saved");
        game.Expect(game.StoredOnDisk(StoredKeys.FirstStart) == 1 && game.StoredOnDisk(StoredKeys.RatePeak) == 16, "the missing first-start keys written");
        game.Expect(!game.log.Warnings.Any(), "nothing to warn about");
    }

    [Fact]
    public void A_negative_coin_total_shows_as_zero_is_reported_once_and_is_gone_after_a_restart()
    {
        using var game = new ScenePlayer().AsReturningPlayer()
            .WithSave((StoredKeys.HighScore, 4321), (StoredKeys.TotalCoins, -2147483000), (StoredKeys.TotalScore, 98765));
        game.Boot();
        game.Run(0.5f);

        game.Expect(game.Label("ScoreBoard/coins") == "0" && game.Label("ScoreBoard/best") == "4321" && game.Label("ScoreBoard/totalScore") == "98765",
            "the menu board to show COINS 0 beside the untouched record and score");
        // The count must be exactly one, so a warning repeated by each reader of the total fails
        // too.
        game.Expect(game.log.Warnings.Count(w => w.Message.Contains("\"totalCoins\" is -2147483000")) == 1, "one warning naming the damaged total");
        game.Expect(Directory.GetFiles(Path.GetDirectoryName(game.savePath)!, "*.damaged-*").Length == 1, "a copy of the save kept beside it");
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == 0, "the repaired total saved");

        // The log is emptied first, so a warning found below can only come from the second start.
        game.log.Clear();
        game.Restart();
        game.Run(0.5f);
        game.Expect(game.Label("ScoreBoard/coins") == "0" && !game.log.Warnings.Any(), "no warning on the next start");
    }
}
