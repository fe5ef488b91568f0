/*
 * Plays the game through ScenePlayer as a user would and checks that the accessibility switches
 * are stored, take effect at once, survive a restart and change what is drawn. Each story boots
 * its own game, writes a setting into the save before Boot when it must be in force from the
 * start, and then alternates clicks or key presses with Run so that frames can pass. Results are
 * read from the save, from static state such as Text.sizeScale and RenderSettings.outlines, and
 * from the scene's objects. Pilot steers where a run has to get somewhere, and ExpectFits measures
 * the labels on each screen visited.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>The accessibility switches in SETTINGS: reduce motion, larger text and obstacle outlines, each kept in the save.</summary>
public class AccessibilityStories
{
    /// <summary>
    /// Pairs the name of each toggle's object with its save key, so that the loops below click one
    /// and check the other. An entry added here is covered by those loops, but its visible effect
    /// needs an assertion of its own.
    /// </summary>
    private static readonly (string toggle, string key)[] Switches =
    {
        ("ReduceMotionToggle", Accessibility.ReduceMotionKey),
        ("LargerTextToggle", Accessibility.LargerTextKey),
        ("OutlinesToggle", Accessibility.OutlinesKey),
    };

    [Fact]
    public void Each_switch_is_stored_at_once_and_holds_after_a_restart_before_the_window_is_opened()
    {
        using var game = new ScenePlayer().AsReturningPlayer().Boot();
        game.Run(0.5f);
        game.Click("SettingsButton");
        game.Run(0.3f);
        foreach (var (toggle, key) in Switches)
        {
            // The off state is checked first, because a click only flips the switch: from a state
            // of on it would store 0 and the next check would mislead.
            game.Expect(game.Stored(key) == 0, $"{toggle} off on a new save");
            game.Click(toggle);
            // No frames are run between the click and this check, so the value has to be stored by
            // the click itself.
            game.Expect(game.Stored(key) == 1, $"{toggle} stored as on once clicked");
        }
        game.Expect(Text.sizeScale > 1f && RenderSettings.outlines, "larger text and outlines applied as soon as they are switched on");
        game.Click("CloseSettingsButton");
        game.Run(0.2f);

        // After the restart the values are read with StoredOnDisk, so a setting that was held only
        // in memory would be found out.
        game.Restart();
        game.Run(0.5f);
        foreach (var (toggle, key) in Switches) game.Expect(game.StoredOnDisk(key) == 1, $"{toggle} on in the save after a restart");
        game.Expect(Text.sizeScale == Accessibility.LargerTextScale && RenderSettings.outlines && Accessibility.reduceMotion,
            "every setting in force after the restart, with the window never opened");
        game.Click("SettingsButton");
        game.Run(0.3f);
        // The window is opened only now, after the effects were checked, so opening it cannot be
        // what applied them; here the toggles must show the saved state.
        foreach (var (toggle, _) in Switches)
            game.Expect(ScenePlayer.Named(toggle).GetComponent<ToggleButton>()!.toggleState, $"{toggle} showing on in the window");

        // And off again, at once.
        foreach (var (toggle, key) in Switches) game.Click(toggle);
        foreach (var (toggle, key) in Switches) game.Expect(game.Stored(key) == 0, $"{toggle} stored as off once clicked again");
        // The static state is read without running a frame, so switching off has to work as
        // promptly as switching on.
        game.Expect(Text.sizeScale == 1f && !RenderSettings.outlines && !Accessibility.reduceMotion, "the settings off again");
        game.ExpectNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_camera_still_in_a_stumble_and_at_the_start_and_pop_ups_stand_at_full_size(bool reduced)
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((Accessibility.ReduceMotionKey, reduced ? 1 : 0)).Boot();
        game.Run(0.5f);

        // A question pops up scaled in: with reduced motion it stands at full size from its first frame.
        game.Press(Key.Escape);
        // Read right after the key press, since further frames would let the zoom come closer to
        // full size and hide the difference between the two cases.
        float firstScale = ScenePlayer.Named("DialogPanel").transform.Find("box")!.localScale.X;
        game.Expect(reduced ? firstScale == 1f : firstScale < 0.9f, $"the quit question's first frame at {(reduced ? "full size" : "a smaller size, zooming in")} (scale {firstScale:0.00})");
        game.Click("no");
        game.Run(0.5f);

        // Both extremes start at 60 degrees, so a view that rests at any other angle widens the
        // spread and fails the reduced case, even if it never moves.
        float widest = 60f, narrowest = 60f, sway = 0f;
        // Registered before the click on play, so that the first frames of the pulse are seen. It
        // goes on measuring while the pilot plays, so sway holds the largest offset between camera
        // and runner up to the stumble, lane changes included.
        game.EachFrame(() =>
        {
            var cam = Camera.main!;
            widest = MathF.Max(widest, cam.fieldOfView);
            narrowest = MathF.Min(narrowest, cam.fieldOfView);
            sway = MathF.Max(sway, MathF.Abs(game.Camera.X - game.Runner.X));
        });
        game.Click("PlayButton");
        game.Run(1f);
        game.Expect(reduced ? widest - narrowest < 0.01f : widest > 65f, $"the view {(reduced ? "holding its field of view" : "pulsing wide")} as the run starts ({narrowest:0.0} to {widest:0.0} degrees)");

        var pilot = new Pilot(game);
        // While there is no chase controller the comparison is false, so the pilot simply plays
        // on. It looks for a bump from the side, which brings the chasers without ending the run.
        pilot.PlayUntil(() => CriticalModeController.Instance?.currentState == CriticalModeController.CriticalModeState.onEnter, 60f,
            "a stumble that brings the chasers", seekSideBump: true);
        // Gives the shake half a second to show; the state is awaited only up to its start.
        pilot.PlayFor(0.5f);
        game.Expect(reduced ? sway < 1e-3f : sway > 0.05f, $"the camera {(reduced ? "still" : "shaking")} in the stumble (it swayed {sway:0.000} units off the runner)");
        game.ExpectNoErrors();
    }

    [Fact]
    public void Outlines_go_on_obstacles_and_enemies_and_on_nothing_the_runner_picks_up()
    {
        using var game = new ScenePlayer().AsReturningPlayer().WithSave((Accessibility.OutlinesKey, 1)).Boot();
        game.Run(0.5f);
        game.Expect(RenderSettings.outlines, "outlines on as the game starts, from the save");
        game.Click("PlayButton");
        game.Run(1f);

        var seen = new HashSet<TrackObject.ObjectType>();
        // Inactive objects are included because the pool's copies wait switched off until they are
        // needed.
        foreach (var o in SceneObject.FindObjectsOfType<TrackObject>(includeInactive: true))
        {
            // The pool's copies; a segment's placeholders draw nothing.
            var shapes = o.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            if (shapes.Length == 0) continue;
            bool inTheWay = TrackObjectTemplates.IsInTheWay(o.objectType);
            foreach (var shape in shapes)
            {
                // Unlit shapes must stay without an outline even on an obstacle, so an obstacle
                // with one lit and one unlit part expects an outline on the lit part alone.
                bool expected = inTheWay && !shape.unlit;
                // Any mismatch fails, so a missing outline on an obstacle counts as much as an
                // unwanted one on a pick-up.
                if (shape.outlined != expected)
                    game.Fail($"'{Screen.PathOf(shape.sceneObject)}' of a {o.objectType} is {(shape.outlined ? "" : "not ")}outlined.");
            }
            seen.Add(o.objectType);
        }
        // Without this the loop above would pass just as well if it had found no objects with
        // shapes at all.
        foreach (var type in new[] { TrackObject.ObjectType.BarrierUp, TrackObject.ObjectType.StaticWaba, TrackObject.ObjectType.PointsSingle, TrackObject.ObjectType.PickableLetter })
            game.Expect(seen.Contains(type), $"a {type} among the track's objects");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Width and height in pairs, from narrow and upright windows, where labels run short of width,
    /// to one more than three times as wide as it is high.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 500, 720 }, { 1280, 720 }, { 2560, 720 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Larger_text_grows_the_labels_and_every_screen_still_fits_the_window(int width, int height)
    {
        // Unlike the other stories this one does not start as a returning player, because the
        // tutorial's board and its skip button are among the labels to be measured.
        using var game = new ScenePlayer().WithSave((Accessibility.LargerTextKey, 1)).Boot();
        Input.SetScreenSize(width, height);
        // Shared by the calls to ExpectFits, which add to it screen by screen; the check at the
        // end needs names from several screens.
        var grown = new HashSet<string>();

        game.Run(0.5f);
        ExpectFits(game, "the opening screen", grown);
        game.Click("SettingsButton");
        game.Run(0.5f);
        ExpectFits(game, "the settings window", grown);
        game.Click("CloseSettingsButton");
        game.Run(0.2f);
        game.Click("ShopButton");
        game.Run(0.5f);
        ExpectFits(game, "the shop", grown);
        game.Click("CloseShopButton");
        game.Run(0.2f);
        game.Press(Key.Escape);
        game.Run(0.5f);
        ExpectFits(game, "the quit question", grown);
        game.Click("no");
        game.Run(0.5f);

        game.Click("PlayButton");
        // The board has to be fully in view first, as a label measured while still partly outside
        // would be reported as off the screen.
        new Pilot(game).PlayUntil(() => game.IsFullyInView("MessageBoxPanel"), 10f, "the first tutorial message");
        ExpectFits(game, "a run with the tutorial's board", grown);
        game.Click("PauseButton");
        game.Run(0.2f);
        ExpectFits(game, "the pause screen", grown);
        game.Click("SkipTutorialButton");

        // No steering: the run ends on the first obstacle in the way.
        game.RunUntil(() => game.State == GameGlobals.GameOverStateName, 60f, "the run to end");
        // Leaves time for the game-over screen to appear and settle before its labels are
        // measured.
        game.Run(4f);
        ExpectFits(game, "the game-over screen", grown);

        // The names match the three forms that ExpectFits records: a label's own name, its
        // parent's name, as for the buttons, or both joined where "title" alone would not say
        // which panel is meant.
        foreach (var label in new[] { "PlayButton", "lblMessage", "PausePanel/title", "ResumeButton", "SkipTutorialButton" })
            game.Expect(grown.Contains(label), $"'{label}' drawn larger than its own size (larger: {string.Join(", ", grown)})");
        game.ExpectNoErrors();
    }

    /// <summary>Every label drawn lies on the screen, and its letters inside its own rectangle.</summary>
    private static void ExpectFits(ScenePlayer game, string where, HashSet<string> grown)
    {
        var screen = new Rect(0f, 0f, Screen.Size.X, Screen.Size.Y);
        foreach (var g in UISystem.graphics)
        {
            // Graphics other than text and labels that are not drawn are passed over, so hidden
            // panels may lie anywhere.
            if (g is not Text text || !Screen.IsDrawn(g)) continue;
            string name = Screen.PathOf(text.sceneObject);
            var r = text.screenRect;
            // Half a unit of tolerance on each side keeps rounding in the layout from counting as
            // an overflow.
            game.Expect(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f,
                $"'{name}' on a {screen.width}x{screen.height} screen in {where} (it is at {r})");
            // The screen check above uses screenRect, but the letters are compared with rect, as
            // the mesh's vertices are relative to the label and not to the screen.
            var box = text.rect;
            // A glyph's quad holds the font's room above and below the letter: a line is about a fifth taller than its box.
            float slackX = 1f + 0.05f * text.drawnFontSize, slackY = 1f + 0.2f * text.drawnFontSize;
            // The slack grows with the size drawn: at 40 a letter may pass the box by 3 units
            // sideways and by 9 above or below.
            foreach (var v in text.mesh.vertices)
                if (v.position.X < box.xMin - slackX || v.position.X > box.xMax + slackX || v.position.Y < box.yMin - slackY || v.position.Y > box.yMax + slackY)
                    game.Fail($"'{name}' (\"{text.visibleText.ToString()}\") spills out of its place in {where}: a letter at {v.position} in {box}.");
            // Growth is recorded here and not demanded, so a label that had to stay small to fit
            // does not fail; only the names listed by the caller must have grown.
            if (text.drawnFontSize > text.fontSize + 0.5f)
            {
                grown.Add(text.sceneObject.name);
                // Relies on the label having a parent; a grown label at the top of the hierarchy
                // would throw here.
                grown.Add(text.transform.parent!.sceneObject.name);
                grown.Add(text.transform.parent.sceneObject.name + "/" + text.sceneObject.name);
            }
        }
    }
}
