/*
 * Plays whole runs through a ScenePlayer, from a prepared save to the game over and beyond, and
 * compares labels, panels, sounds and the values stored on disk. ReturningPlayer hands each story
 * a game with PLAY already clicked, and a Pilot steers it until the needed situation arises.
 * Stories about a finished run then call CrashAndWatchTheRunnerStop, whose RunEnd gives the
 * numbers that ExpectTheSum and TotalsCountUp check against. TotalsCountUp also waits for the
 * buttons that lead on, so it comes before a click on either of them.
 */
using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The end of a run as a player meets it: nearing and beating the record, the record screen or the
/// chasers' cheering, the counts into the totals, and the two ways on (the menu or straight into the
/// next run). The player steers with the pilot, then lets go so that the runner runs into something.
/// </summary>
public class EndOfRunStories
{
    /// <summary>
    /// Low enough that the countdown panel is due from the start of a run (120 is under its 450
    /// point limit) and that the pilot passes it within seconds.
    /// </summary>
    private const int Record = 120;
    /// <summary>
    /// Not zero, so a run that replaced the saved totals instead of adding to them would be
    /// noticed: 30 coins must give 80, not 30.
    /// </summary>
    private const int CoinsBefore = 50;
    private const int ScoreBefore = 1000;

    [Fact]
    public void A_run_that_nears_the_record_counts_down_beats_it_and_ends_on_the_record_screen()
    {
        using var game = ReturningPlayer(Record);
        var score = game.Hub.achievements!;
        var pilot = new Pilot(game);

        pilot.PlayUntil(() => game.IsFullyInView("HighScorePanel"), 5f, "the record panel to slide in");
        game.Expect(game.Label("HighScorePanel/caption") == "RECORD IN", "the panel to say what it counts");
        // The race is on the run's total, as the best is counted: the score and two points a coin.
        pilot.PlayUntil(() => score.runTotal >= Record - 10, 30f, "the run's total to come within 10 of the record");
        // The label is written once a frame: a coin taken in this very frame shows in the next.
        for (int i = 0; i < 3 && game.Label("lblHudHighScoreCountert") != Text(Record - score.runTotal); i++) pilot.Play();
        // At most 10 points are missing here unless the total moved on in the frames above; a run
        // total of 112 must read 8.
        game.Expect(game.Label("lblHudHighScoreCountert") == Text(Record - score.runTotal),
            $"the countdown to show the {Record - score.runTotal} points still missing (score {score.currentScore}, coins {score.currentCoins})");

        // Equalling the record is not enough: a total of 120 keeps the pilot playing, 121 ends the
        // wait. The label must then read 0, not the negative difference.
        pilot.PlayUntil(() => score.runTotal > Record, 5f, "the run to beat the record");
        game.Expect(game.Label("lblHudHighScoreCountert") == "0", "the countdown to reach 0");
        game.Expect(game.IsShown("NewRecordBanner") && game.Label("NewRecordBanner/label") == "NEW HIGH SCORE!", "the record moment announced");
        game.Expect(game.Sounds.Any(s => s.Clip == "PowerupLetterComplete"), "the record's fanfare");
        // The pilot keeps steering through both waits, so the runner is not simply left to crash
        // while the panel and the banner go away.
        pilot.PlayUntil(() => !game.IsShown("HighScorePanel"), 1.5f, "the countdown panel to slide away");
        pilot.PlayUntil(() => !game.IsShown("NewRecordBanner"), 4f, "the banner to go after a while");

        var end = CrashAndWatchTheRunnerStop(game);
        // A score of 130 with 10 coins makes 150 when a coin is worth 2. The multiplier is read
        // from the game here, while ExpectTheSum counts with a fixed 2, so both must agree.
        int atTheEnd = end.Score + end.Coins * score.bonusCoins;
        // StoredOnDisk gives null for a value that is not there, and a comparison with null is
        // false, so a missing record fails here too.
        game.Expect(game.StoredOnDisk(StoredKeys.HighScore) >= atTheEnd, $"a record of at least {atTheEnd} (score and coin bonus) saved to disk");

        game.Run(1f);
        game.Expect(game.IsShown("HighScoreScreen") && game.Label("HighScoreScreen/ribbon/label") == "NEW HIGH SCORE!", "the record screen");
        game.Expect(game.IsOnTop("HighScoreScreen/ribbon"), "the record ribbon over the game-over screen");
        ExpectTheSum(game, end, best: atTheEnd);
        // The old best comes from the prepared save, since the value on disk has already been
        // replaced by now.
        game.Expect(game.Label("card/verdict") == $"A new best! {Text(atTheEnd)} beats your old best of {Text(Record)}.", "the card to say the run beat the old best");
        // The same object is kept for the check after PLAY AGAIN, which expects this very model to
        // have moved from the podium back to the runner.
        var model = game.Hub.playerController!;
        game.Expect(model.transform.parent?.sceneObject.name == "playerHighScoreHolder" && model.GetComponent<Animator>()!.currentStateName == "hiphop",
            "the character dancing on the podium");

        // Must come before the click below, as it waits until PLAY AGAIN is shown.
        TotalsCountUp(game, end);
        // Read back rather than taken from atTheEnd, because the saved record is only known to be
        // at least that much. The next run has to chase the value that was really stored.
        int stored = game.StoredOnDisk(StoredKeys.HighScore) ?? -1;

        game.Click("PlayAgainButton");
        game.Expect(game.State == GameGlobals.GameRunningStateName, "PLAY AGAIN to start the next run at once");
        game.Expect(game.IsShown("HUD") && !game.IsShown("GameOverPanel") && !game.IsShown("HighScoreScreen") && !game.IsShown("MenuPanel"),
            "the run's display, and nothing of the last run's screens or the menu");
        game.Expect(model.transform.parent?.sceneObject.name == "Player", "the character back on the runner");
        game.Run(1f);
        game.Expect(game.Runner.Z > 20f, "the runner running");
        game.Expect(score.highScore == stored, $"the new record {stored} to be the one to beat");
        // The countdown shows only within 450 points of the record; a word's bonus can lift it further.
        if (stored - score.runTotal < 450)
            game.Expect(game.Label("lblHudHighScoreCountert") == Text(stored - score.runTotal), $"the countdown to the new record {stored}");
        else game.Expect(!game.IsShown("HighScorePanel"), "no countdown this far from the new record");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Coins_that_lift_the_runs_total_past_the_best_make_a_record_though_the_score_alone_falls_short()
    {
        // Out of reach of the score alone in so short a run, but not of the coins: 800 of them
        // count 1600, which with a score of 40 makes 1640.
        const int best = 1500;
        using var game = ReturningPlayer(best);
        var score = game.Hub.achievements!;
        var pilot = new Pilot(game);
        pilot.PlayUntil(() => score.currentScore >= 40, 10f, "the run to get going");
        // A finished word pays its bonus straight into the run's coins.
        score.currentCoins += 800;
        pilot.PlayUntil(() => game.IsShown("NewRecordBanner"), 1f, "the record moment as the coins' bonus lifts the total past the best");
        // Guards the premise of the story: had the score passed 1500 by itself, the record would
        // say nothing about the coins' bonus.
        game.Expect(score.currentScore < best, $"the score alone ({score.currentScore}) still short of the best");

        var end = CrashAndWatchTheRunnerStop(game);
        int total = end.Score + 2 * end.Coins;
        game.Run(1f);
        game.Expect(game.IsShown("HighScoreScreen"), "the record screen");
        game.Expect(game.StoredOnDisk(StoredKeys.HighScore) == total, $"the run's total {total} saved as the best");
        ExpectTheSum(game, end, best: total);
        game.Expect(game.Label("card/verdict") == $"A new best! {Text(total)} beats your old best of {Text(best)}.", "the card to say which best the total beat");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_run_short_of_the_record_ends_with_the_chasers_cheering_and_continue_leads_to_the_menu()
    {
        // Far more than 450 points away, so the countdown panel has no reason to appear and the
        // run ends without a record.
        const int farRecord = 100000;
        using var game = ReturningPlayer(farRecord);
        var pilot = new Pilot(game);
        pilot.PlayUntil(() => game.Runner.Z > 200f, 15f, "the runner to get going");
        game.Expect(!game.IsShown("HighScorePanel"), "no record panel far from the record");

        var end = CrashAndWatchTheRunnerStop(game);
        game.Run(1.5f);
        game.Expect(game.Label("GameOverPanel/title") == "RUN OVER" && !game.IsShown("HighScoreScreen"), "the plain game-over screen");
        ExpectTheSum(game, end, best: farRecord);
        int runTotal = end.Score + 2 * end.Coins;
        // A score of 300 with 20 coins makes a total of 340, so the card must say 99660 short of
        // 100000.
        game.Expect(game.Label("card/verdict") == $"{Text(farRecord - runTotal)} short of your best of {Text(farRecord)}.", "the card to say how far the run fell short");
        game.Expect(game.StoredOnDisk(StoredKeys.HighScore) == farRecord, "the record unchanged on disk");
        foreach (var chaser in ChaserAnimators())
            game.Expect(chaser.sceneObject.activeInHierarchy && chaser.currentStateName == "cheer", $"{chaser.sceneObject.name} cheering");

        TotalsCountUp(game, end);

        // Read after the count has settled and before leaving, so the menu board and the sign are
        // held to the same saved numbers that the card ended on.
        int coins = game.StoredOnDisk(StoredKeys.TotalCoins) ?? -1, total = game.StoredOnDisk(StoredKeys.TotalScore) ?? -1;
        game.Click("ContinueButton");
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("MenuPanel"), "the opening screen");
        game.Expect(game.Label("ScoreBoard/best") == Text(farRecord) && game.Label("ScoreBoard/coins") == Text(coins)
            && game.Label("ScoreBoard/totalScore") == Text(total), $"the menu board to show BEST {farRecord}, SCORE {total}, COINS {coins}");
        game.Expect(game.SignDigits == Text(total), $"the sign in the clearing to spell the total score {total}");
        game.Expect(game.Runner.Z < 1f, "the runner back at the start");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_fall_in_a_fight_takes_the_fight_banner_and_music_away()
    {
        using var game = ReturningPlayer(100000);
        var pilot = new Pilot(game);
        // Warriors stand on the track only once a run has gone some way; a run that ends first is played again.
        for (int run = 1; !InAZone(); run++)
        {
            // The counter goes up after each run that ended without a zone, so this trips at 13,
            // once twelve runs have been played.
            if (run > 12) game.Fail("Twelve runs ended before any reached an enemy's zone.");
            // Waits for either outcome, as a run that crashes early would otherwise use up the
            // whole 240 seconds and fail the story.
            pilot.PlayUntil(() => InAZone() || game.State == GameGlobals.GameOverStateName, 240f, "an enemy's zone or the end of the run");
            // The wait above does not tell which outcome came. In a zone the run is still going,
            // so the buttons awaited below would not appear.
            if (InAZone()) break;
            game.RunUntil(() => game.IsShown("PlayAgainButton"), 5f, "the way into the next run");
            // Every few runs a house advert comes with the buttons: close it as a player would.
            if (game.IsShown("AdvertPanel"))
            {
                // The button's label changes to CloseText when the advert may be closed, so the
                // click has to wait for that.
                game.RunUntil(() => game.Label("AdvertCloseButton") == Canopy.Content.HouseAdvert.CloseText, 8f, "the advert to become closable");
                game.Click("AdvertCloseButton");
            }
            game.Click("PlayAgainButton");
        }
        game.Run(0.5f);
        game.Expect(game.IsFullyInView("CombatPanel") && game.Label("CombatPanel/label") == "ROLL OR TAP TO FIGHT!", "the fight banner up");
        game.Expect(game.IsHeard("MusicKungfu"), "the fight music");

        // The pilot is not called from here on. Nobody rolls or taps, so the enemy ends the run
        // while the fight banner and music are still on.
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 10f, "the runner to run into the enemy");
        game.Run(1.5f);
        game.Expect(!game.IsShown("CombatPanel"), "the fight banner gone at the game over");
        game.Expect(!game.IsHeard("MusicKungfu"), "the fight music stopped");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Menu_on_the_pause_screen_gives_the_run_up_and_banks_its_coins_but_not_its_score()
    {
        using var game = ReturningPlayer(Record);
        var score = game.Hub.achievements!;
        var pilot = new Pilot(game);
        // All three conditions matter: with no coins there would be nothing to see banked, and
        // with a total below the record an unchanged record would prove nothing.
        pilot.PlayUntil(() => game.Runner.Z > 150f && score.currentCoins > 0 && score.runTotal > Record, 20f, "the runner to pick up coins and pass the record");
        game.Click("PauseButton");
        // Read once the game is paused, so that no coin can be picked up between this reading and
        // the click on MENU.
        int coins = score.currentCoins;
        game.Expect(game.Label("PausePanel/leaveNote") == Canopy.Content.LeaveRunNote.Note(coins), $"the pause screen to say MENU keeps the {coins} coins, not the score");
        game.Click("MenuButton");
        game.Expect(game.State == GameGlobals.OpeningSceneStateName && game.IsShown("MenuPanel") && !game.IsShown("PausePanel"), "the opening screen");
        // The pause has to be undone on the way out, or the menu and the next run would stand
        // still.
        game.Expect(game.TimeScale == 1f && game.Runner.Z < 1f, "time running and the runner back at the start");
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == CoinsBefore + coins, $"the run's {coins} coins banked on disk");
        game.Expect(game.Label("ScoreBoard/coins") == Text(CoinsBefore + coins), "the menu board to show them");
        // The total had passed 120 before the pause, so a record still at 120 shows that giving up
        // does not count as finishing.
        game.Expect(game.StoredOnDisk(StoredKeys.TotalScore) == ScoreBefore && game.StoredOnDisk(StoredKeys.HighScore) == Record,
            "the given-up run's score neither in the total nor a record");
        game.Run(1f);
        game.Expect(!game.IsHeard("MusicPause") && !game.IsHeard("MusicGameLoop") && game.IsHeard("MusicStart"), "the menu's music");
        game.Click("PlayButton");
        game.Run(1f);
        // The new run may already have picked up coins in its first second, so the check is for
        // fewer than before, not for exactly 0.
        game.Expect(game.State == GameGlobals.GameRunningStateName && game.Runner.Z > 20f && score.currentCoins < coins, "a new run from the menu, its coins from 0");
        game.ExpectNoErrors();
    }

    // --- the story's steps -------------------------------------------------------------------------

    private static bool InAZone() => SceneObject.FindObjectsOfType<CharacterObstacle>().Any(e => e.active);

    /// <summary>
    /// The run's numbers as they stood when the game over was first seen. Coins that arrive later
    /// are not in it, which is why the saved totals are checked with "at least".
    /// </summary>
    private readonly record struct RunEnd(int Score, int Coins);

    /// <summary>
    /// The caller owns the returned game and disposes it. If a step in here throws, the caller
    /// never receives it, so it is disposed before the exception goes on.
    /// </summary>
    private static ScenePlayer ReturningPlayer(int record)
    {
        var game = new ScenePlayer();
        try
        {
            // The save has to be in place before Boot, so that the game starts up with these
            // values.
            game.AsReturningPlayer().WithSave((StoredKeys.HighScore, record), (StoredKeys.TotalCoins, CoinsBefore), (StoredKeys.TotalScore, ScoreBefore));
            game.Boot();
            game.Run(0.5f);
            game.Click("PlayButton");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Lets go of the controls until the run ends, then checks that the runner, the chasers and the camera stop.</summary>
    private static RunEnd CrashAndWatchTheRunnerStop(ScenePlayer game)
    {
        var score = game.Hub.achievements!;
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 40f, "the runner to run into something");
        // Taken straight after the wait, before the seconds that run below can change the numbers.
        var end = new RunEnd(score.currentScore, score.currentCoins);
        game.Expect(game.IsShown("GameOverPanel") && !game.IsShown("HUD"), "the game-over screen instead of the run's display");
        game.Expect(!game.IsShown("PlayAgainButton") && !game.IsShown("ContinueButton"), "no way on before the count has begun");

        // Half a second for the fall and the camera to settle; the positions taken after it are
        // then compared across two more seconds.
        game.Run(0.5f);
        var runner = game.Runner;
        var camera = game.Camera;
        game.Run(2f);
        game.Expect(MathF.Abs(game.Runner.Z - runner.Z) < 0.5f, $"the runner to stay where it fell (z {runner.Z:0.0} then {game.Runner.Z:0.0})");
        game.Expect(MathF.Abs(game.Camera.Z - camera.Z) < 0.5f, $"the camera to stay (z {camera.Z:0.0} then {game.Camera.Z:0.0})");
        return end;
    }

    /// <summary>
    /// The buttons come once the count begins; the run's coins and score then drain into the totals, which
    /// end on what is saved. A coin still flying into the magnet when the run ended counts too.
    /// </summary>
    private static void TotalsCountUp(ScenePlayer game, RunEnd end)
    {
        game.RunUntil(() => game.IsShown("PlayAgainButton") && game.IsShown("ContinueButton"), 4f, "the ways on to appear");
        int coins = game.StoredOnDisk(StoredKeys.TotalCoins) ?? -1, total = game.StoredOnDisk(StoredKeys.TotalScore) ?? -1;
        // The score total takes the coins' bonus as well: 200 points and 30 coins need at least
        // 1000 + 200 + 60 = 1260, and the coins at least 50 + 30 = 80.
        game.Expect(coins >= CoinsBefore + end.Coins && total >= ScoreBefore + end.Score + 2 * end.Coins,
            $"the saved totals ({total}, {coins} coins) to hold at least the run's {end.Score} and {end.Coins} coins");
        game.RunUntil(() => game.Label("card/totalCoins") == Text(coins) && game.Label("card/totalScore") == Text(total), 8f,
            $"the totals to count up to the saved {total} and {coins} coins");
        game.Expect(game.Label("card/coins") == "0" && game.Label("card/score") == "0", "the run's numbers drained to 0");
        // One more second after the count has ended, to show that the draining only displays the
        // sums and does not add to the stored totals again.
        game.Run(1f);
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == coins && game.StoredOnDisk(StoredKeys.TotalScore) == total,
            "the totals on disk to stay what the count showed");
    }

    /// <summary>The card's sum, as the best is counted: the score, the coins' bonus and the total, and the best beside it.</summary>
    private static void ExpectTheSum(ScenePlayer game, RunEnd end, int best)
    {
        // For a score of 130 and 10 coins the card must read 130, +20, 10 COINS x 2 and 150.
        game.Expect(game.Label("card/result") == Text(end.Score) && game.Label("card/coinBonus") == "+" + Text(2 * end.Coins)
            && game.Label("card/coinBonusSum") == $"{Text(end.Coins)} COINS x 2" && game.Label("card/runTotal") == Text(end.Score + 2 * end.Coins),
            $"the card to add up the run: SCORE {end.Score} + COIN BONUS {2 * end.Coins} ({end.Coins} coins x 2) = RUN TOTAL {end.Score + 2 * end.Coins}");
        game.Expect(game.Label("card/bestCaption") == "BEST RUN TOTAL" && game.Label("card/best") == Text(best), $"the card to say BEST is the best run total, {best}");
        // Right text is not enough, since a label can hold it while cut off at an edge or hidden
        // under another panel.
        foreach (var piece in new[] { "card/result", "card/coinBonus", "card/runTotal", "card/best", "card/verdict" })
            game.Expect(game.IsFullyInView(piece) && game.Covering(piece).Count == 0, $"{piece} wholly in view, nothing over it");
    }

    /// <summary>
    /// Looks only at the direct children of the group and passes over those without an Animator.
    /// The search runs as the caller loops, so it sees the scene of that moment.
    /// </summary>
    private static IEnumerable<Animator> ChaserAnimators()
    {
        var group = SceneObject.Find("villians")!.transform;
        for (int i = 0; i < group.childCount; i++)
            if (group.GetChild(i).sceneObject.GetComponent<Animator>() is { } a) yield return a;
    }

    /// <summary>
    /// Plain digits without group separators, such as 98765, whatever the culture of the machine
    /// that runs the tests.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
