/*
 * Compares the run lines in the log with lines built by RunReport.Line from the score, coins and
 * runner position read during play. One story ends a run from the pause menu and the next in a
 * fall; the other lets the demo start and checks that it adds no line. RunLines picks the lines
 * out of the captured log.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// Every run that ends prints one line with its number, score, coins and distance, whether it ended
/// in a fall or was given up; a replay is compared with its recording by these lines.
/// </summary>
public class RunLineStories
{
    [Fact]
    public void A_given_up_run_and_a_fallen_one_each_print_their_line_once_with_the_numbers_shown()
    {
        using var game = new ScenePlayer().AsReturningPlayer().Boot();
        var score = game.Hub.achievements!;
        var pilot = new Pilot(game);
        game.Click("PlayButton");
        pilot.PlayUntil(() => game.Runner.Z > 150f, 10f, "the runner to get going");
        game.Click("PauseButton");
        // Taken while the run is paused, before MenuButton gives it up, so the numbers are those
        // the printed line must carry.
        var first = RunReport.Line(1, score.currentScore, score.currentCoins, game.Runner.Z);
        game.Click("MenuButton");
        game.Expect(RunLines(game).SequenceEqual(new[] { first }), $"the given-up run's line \"{first}\"");

        game.Click("PlayButton");
        // The pilot no longer plays here, so the runner goes on unsteered until it hits something.
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 40f, "the runner to run into something");
        var second = RunReport.Line(2, score.currentScore, score.currentCoins, game.Runner.Z);
        // Three more seconds let a repeated line show up, which SequenceEqual would then reject.
        game.Run(3f);
        game.Expect(RunLines(game).SequenceEqual(new[] { first, second }), $"the fallen run's line \"{second}\", once");
        // A distance such as 151.3 ends in a digit with the point just before it.
        game.Expect(second.StartsWith("run 2 ended: score ", StringComparison.Ordinal) && second.Contains(", distance ", StringComparison.Ordinal)
            && char.IsDigit(second[^1]) && second[^2] == '.', $"the line in its written form, distance with one decimal: \"{second}\"");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_demo_behind_the_menu_is_no_run_of_the_players_and_prints_nothing()
    {
        using var game = new ScenePlayer().AsReturningPlayer().Boot();
        game.RunUntil(() => game.IsShown("AttractHint"), 21f, "the demo to start");
        game.Run(3f);
        game.Press(Key.Space);
        game.Click("PlayButton");
        game.Run(1f);
        game.Click("PauseButton");
        game.Click("MenuButton");
        // The number 1 also shows that the demo did not use up a run number.
        game.Expect(RunLines(game).Count == 1 && RunLines(game)[0].StartsWith("run 1 ended: ", StringComparison.Ordinal),
            "one line, for the player's own first run");
        game.ExpectNoErrors();
    }

    private static List<string> RunLines(ScenePlayer game)
        => game.Log.Entries.Where(e => e.Level == LogLevel.Info && RunReport.IsRunLine(e.Message)).Select(e => e.Message).ToList();
}
