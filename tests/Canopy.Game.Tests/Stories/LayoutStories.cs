using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>What stays readable on the screen: nothing of the interface over the runner, every corner of a narrow window.</summary>
public class LayoutStories
{
    // What the in-run display draws in the band at the top of the screen.
    private static readonly string[] HudPieces = { "PauseButton", "coinBox", "scoreBox", "HighScorePanel" };

    [Fact]
    public void At_the_top_of_a_jump_the_runners_head_stays_clear_of_the_in_run_display()
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 300));
        game.Boot();
        game.Run(0.5f);
        game.Click("PlayButton");
        var pilot = new Pilot(game);
        pilot.PlayUntil(() => game.Runner.Z > 80f && game.IsShown("HighScorePanel"), 10f, "the runner to get going");

        game.Press(Key.W);
        float highest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            var head = HeadOnScreen();
            highest = MathF.Max(highest, head.Y);
            foreach (var piece in HudPieces)
                if (game.IsShown(piece) && game.RectOf(piece).Contains(head))
                    game.Fail($"The runner's head, at {head} on screen, is under {piece} ({game.RectOf(piece)}) {frame} frames into the jump.");
            game.Step();
        }
        // The jump really reaches the top band where the display sits.
        game.Expect(highest > Screen.Size.Y * 0.8f, $"the head to rise into the top fifth of the screen (highest at {highest:0} px)");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Width to height runs from about 0.69 (500x720) to about 3.56 (2560x720), so both a tall and
    /// a very wide window are covered.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 500, 720 }, { 800, 600 }, { 1280, 720 }, { 2560, 720 }, { 1280, 1024 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_a_window_of_any_shape(int width, int height)
    {
        // Totals to clear, so the menu shows START OVER as well.
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.TotalScore, 900));
        game.Boot();
        Input.SetScreenSize(width, height);
        game.Run(0.5f);
        ExpectInView(game, width, height, "ScoreBoard", "SoundToggle", "PlayButton", "ResetProgressButton", "title", "taglineBand", "helpBand");
        game.Click("PlayButton");
        game.Run(1f);
        ExpectInView(game, width, height, "PauseButton", "coinBox", "scoreBox");
        game.Click("PauseButton");
        ExpectInView(game, width, height, "ResumeButton", "MenuButton");
        game.ExpectNoErrors();
    }

    private static void ExpectInView(ScenePlayer game, int width, int height, params string[] pieces)
    {
        foreach (var piece in pieces)
            game.Expect(game.IsFullyInView(piece), $"{piece} wholly on a {width}x{height} screen (it is at {game.RectOf(piece)})");
    }

    private static Vector2 HeadOnScreen()
    {
        var head = SceneObject.Find("mixamorig:Head") ?? throw new InvalidOperationException("The runner has no head joint.");
        // The top of the head, a little above the joint.
        var p = Camera.main!.WorldToScreenPoint(head.transform.position + new Vector3(0f, 0.35f, 0f));
        return new Vector2(p.X, p.Y);
    }
}
