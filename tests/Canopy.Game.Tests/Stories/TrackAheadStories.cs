using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The track ahead stays in view: nothing the interface shows during a run lies over the lanes where
/// the next obstacles come out of the fog, in any window shape, and a banner that has slid out of
/// view is not drawn at all (a tall or a wide window shows past the edges it was parked beyond).
/// </summary>
public class TrackAheadStories
{
    public static TheoryData<int, int> Windows => new() { { 500, 720 }, { 1280, 720 }, { 2560, 720 }, { 720, 1280 } };

    // Everything that slides in over a run, and the record moment's banner.
    private static readonly string[] Banners =
        { "HighScorePanel", "NewRecordBanner", "CombatPanel", "MessageBoxPanel", "PowerupPanel", "LetterBoardPanel", "PickupMessageBoard" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_shown_during_a_run_covers_the_track_ahead_not_even_the_record_moment(int width, int height)
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 60));
        game.Boot();
        Input.SetScreenSize(width, height);
        game.Run(0.5f);
        string? covered = null;
        int framesChecked = 0;
        game.EachFrame(() =>
        {
            if (covered != null || game.State != GameGlobals.GameRunningStateName) return;
            framesChecked++;
            if (TrackAhead.FirstOver(TrackAhead.Band()) is { } hit)
                covered = $"{Screen.PathOf(hit.graphic.sceneObject)} at {hit.graphic.screenRect} lies over the track ahead ({hit.box}), frame {GameTime.frameCount}";
        });
        game.Click("PlayButton");
        var pilot = new Pilot(game);

        pilot.PlayUntil(() => game.IsShown("NewRecordBanner"), 15f, "the run to beat the record of 60");
        game.Expect(game.Label("NewRecordBanner/label") == "NEW HIGH SCORE!", "the record moment announced");
        game.Expect(!game.IsShown("HighScorePanel"), "the countdown gone at once from the place the banner takes, not sliding away under it");
        pilot.PlayFor(0.5f);
        game.Expect(covered == null, covered ?? "");
        var banner = game.RectOf("NewRecordBanner");
        var score = game.RectOf("scoreBox");
        game.Expect(banner.yMax <= score.yMin + 1f && banner.xMax > score.xMin, $"the record moment just under the score ({banner}, the score at {score})");

        // The rest of what a run can slide in (pick-up news, the magnet, the word, a fight, the tutorial's
        // board), each brought fully out; one the game takes back meanwhile (a word's board on its timer) goes out again.
        var slides = SceneObject.FindObjectsOfType<SlideVisibility>(includeInactive: true).Where(s => Screen.FindAll(s.sceneObject.name).Count > 0).ToList();
        foreach (var slide in slides)
            for (Transform? t = slide.transform; t != null; t = t.parent) t.sceneObject.SetActive(true);
        game.Expect(game.TryRunUntil(() =>
        {
            foreach (var slide in slides)
                if (slide.slide!.tweenFactor < 1f && (!slide.slide.enabled || slide.slide.amountPerDelta < 0f)) slide.slide.PlayForward();
            return slides.All(s => s.slide!.tweenFactor >= 1f);
        }, 2f), "every banner out");
        game.Step();
        foreach (var piece in Banners)
            game.Expect(game.IsFullyInView(piece), $"{piece} wholly on a {width}x{height} screen while it is out (it is at {game.RectOf(piece)})");
        pilot.PlayFor(0.5f);

        game.Expect(framesChecked > 200, $"the run's frames checked ({framesChecked})");
        game.Expect(covered == null, covered ?? "");
        game.ExpectNoErrors();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_banner_out_of_view_is_not_drawn_on_the_opening_screen_nor_in_a_run(int width, int height)
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 100000));
        game.Boot();
        Input.SetScreenSize(width, height);
        game.Run(0.5f);
        ExpectNoneDrawn(game, "on the opening screen");

        game.Click("PlayButton");
        var pilot = new Pilot(game);
        pilot.PlayFor(1.5f);
        ExpectNoneDrawn(game, "a moment into the run");

        // The fight banner as an enemy's zone brings it in and takes it away.
        var fight = Screen.Find("CombatPanel")!.GetComponent<TweenPosition>()!;
        fight.PlayForward();
        pilot.PlayFor(0.5f);
        game.Expect(game.IsFullyInView("CombatPanel") && game.Label("CombatPanel/label") == "ROLL OR TAP TO FIGHT!", "the fight banner in view");
        fight.PlayReverse();
        pilot.PlayFor(0.5f);
        ExpectNoneDrawn(game, "once the fight banner has gone");
        game.ExpectNoErrors();
    }

    private static void ExpectNoneDrawn(ScenePlayer game, string when)
    {
        foreach (var name in Banners)
            foreach (var o in Screen.FindAll(name))
            {
                var drawn = DrawnAnywhere(o);
                game.Expect(drawn == null, $"nothing of {name} drawn {when}, on screen or off ({(drawn == null ? "" : Screen.PathOf(drawn.sceneObject) + " at " + drawn.screenRect)})");
            }
    }

    // Drawn by the renderer, wherever it lies: laid out this frame, with some colour and, for a label, some text.
    private static Graphic? DrawnAnywhere(SceneObject o)
    {
        foreach (var g in UISystem.graphics)
        {
            if (!Screen.IsUnder(g.sceneObject, o) || g.drawColor.a <= 0.004f || !g.isActiveAndEnabled) continue;
            if (g is Text t && t.visibleText.IsWhiteSpace()) continue;
            return g;
        }
        return null;
    }
}
