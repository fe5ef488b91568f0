using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>The in-run pieces of the pick-ups that the power-up controller is wired to.</summary>
public sealed record PickupInterface(
    Text letterCount, Text fruitCount,
    SceneObject powerupPanel, TweenPosition powerupTween, Image magnetBar,
    SceneObject letterBoard, TweenPosition letterBoardTween, Text word,
    SceneObject messageBoard, TweenPosition messageTween, Text message);

/// <summary>
/// The pick-ups on the in-run display, in its style (dark chips with light figures, a sun-yellow panel
/// for news) and clear of the top middle, where the runner's head rises at the top of a jump:
/// <list type="bullet">
/// <item>under the pause button and the coins, the word's and the fruit set's counts ("5/2": length, then collected);</item>
/// <item>under them, the magnet's panel with a bar that empties over its ten seconds, sliding in from the left;</item>
/// <item>at the bottom, over the near track, the word board: the word with the letters collected in red;</item>
/// <item>on the right under the score and the record panel, the message board, sliding in from the right.</item>
/// </list>
/// </summary>
public static class PickupInterfaceBuilder
{
    private static readonly Color LetterOrange = Color.FromHex(0xE8541A);
    private static readonly Color MagnetRed = Color.FromHex(0xE02424);
    private static readonly Color Silver = Color.FromHex(0xD9DEE3);
    private static readonly Color BarTrack = new(1f, 1f, 1f, 0.18f);

    /// <summary>Builds the pieces into the in-run display (<paramref name="hud"/>), all out of view but the counts.</summary>
    public static PickupInterface Build(SceneObject hud)
    {
        var letterCount = CountChip(hud, "LetterCount", "lblCollectedLetterCount", x: 24, LetterIcon);
        var fruitCount = CountChip(hud, "FruitCount", "lblCollectedFruitCount", x: 202, FruitIcon);
        var (panel, panelTween, bar) = MagnetPanel(hud);
        var (board, boardTween, word) = WordBoard(hud);
        var (messages, messageTween, message) = MessageBoard(hud);
        return new PickupInterface(letterCount, fruitCount, panel, panelTween, bar, board, boardTween, word, messages, messageTween, message);
    }

    /// <summary>
    /// Hands the controller its interface, the magnet model and the magnet's catching range on the
    /// runner, and has the runner's game over pay the bonus coins still being counted in before the
    /// game-over state saves the totals. A tally of the session's pick-ups watches for the soak.
    /// </summary>
    public static void Wire(PowerupController powerups, PickupInterface ui, SceneObject player, Controller runner)
    {
        powerups.letterBoardPanel = ui.letterBoard;
        powerups.letterBoardTween = ui.letterBoardTween;
        powerups.lblWord = ui.word;
        powerups.lblCollectedLetterCount = ui.letterCount;
        powerups.lblCollectedFruitCount = ui.fruitCount;
        powerups.powerupPanel = ui.powerupPanel;
        powerups.powerupPanelTween = ui.powerupTween;
        powerups.powerupProgressBar = ui.magnetBar;
        powerups.messageBoardTween = ui.messageTween;
        powerups.lblMessage = ui.message;
        powerups.PowerupVacuumRef = TrackObjectTemplates.BuildVacuumModel();
        powerups.PowerupVacuumCollider = PickupTemplates.MagnetRange(player);
        runner.onGameOver.AddStored(powerups, nameof(PowerupController.settleBeforeSave));
        new SceneObject("PickupTally").AddComponent<PickupTally>();
    }

    // --- the counts ------------------------------------------------------------------------------

    private static Text CountChip(SceneObject hud, string name, string labelName, float x, Action<SceneObject> icon)
    {
        var chip = Box(hud, name, anchor: TopLeft, pivot: TopLeft, size: new Vector2(168, 52), offset: new Vector2(x, -98), color: Shade).sceneObject;
        icon(chip);
        return Label(chip, labelName, "0/0", anchor: new Vector2(0f, 0.5f), size: new Vector2(104, 46), offset: new Vector2(110, 0), fontSize: 32, color: Cream);
    }

    /// <summary>A pale token with an orange A, as the letters on the track look.</summary>
    private static void LetterIcon(SceneObject chip)
    {
        var token = Box(chip, "icon", anchor: new Vector2(0f, 0.5f), size: new Vector2(40, 40), offset: new Vector2(32, 0), color: Color.FromHex(0xFFF1C9), shape: ImageShape.Circle).sceneObject;
        Label(token, "letter", "A", anchor: Middle, size: new Vector2(40, 40), offset: new Vector2(0, 1), fontSize: 28, color: LetterOrange);
    }

    /// <summary>A red apple with a leaf.</summary>
    private static void FruitIcon(SceneObject chip)
    {
        var apple = Box(chip, "icon", anchor: new Vector2(0f, 0.5f), size: new Vector2(38, 36), offset: new Vector2(32, -3), color: Color.FromHex(0xD62828), shape: ImageShape.Circle).sceneObject;
        Box(apple, "shine", anchor: Middle, size: new Vector2(10, 10), offset: new Vector2(-8, 7), color: new Color(1f, 1f, 1f, 0.45f), shape: ImageShape.Circle);
        Box(apple, "stem", anchor: new Vector2(0.5f, 1f), size: new Vector2(4, 10), offset: new Vector2(0, 3), color: Color.FromHex(0x6B4A2B), corner: 2);
        Box(apple, "leaf", anchor: new Vector2(0.5f, 1f), size: new Vector2(14, 8), offset: new Vector2(8, 5), color: Color.FromHex(0x3FA34D), corner: 4);
    }

    // --- the magnet --------------------------------------------------------------------------------

    private static (SceneObject, TweenPosition, Image) MagnetPanel(SceneObject hud)
    {
        var at = new Vector2(24, -160);
        var panel = Box(hud, "PowerupPanel", anchor: TopLeft, pivot: TopLeft, size: new Vector2(346, 60), offset: at, color: Shade).sceneObject;

        // A red horseshoe opening upward, silver at the poles.
        var icon = Element<Image>(panel, "icon", anchor: new Vector2(0f, 0.5f), size: new Vector2(40, 40), offset: new Vector2(34, 0));
        icon.color = Color.clear;
        icon.raycastTarget = false;
        var m = icon.sceneObject;
        Box(m, "armLeft", anchor: Middle, size: new Vector2(11, 30), offset: new Vector2(-12, 1), color: MagnetRed, corner: 3);
        Box(m, "armRight", anchor: Middle, size: new Vector2(11, 30), offset: new Vector2(12, 1), color: MagnetRed, corner: 3);
        Box(m, "bend", anchor: Middle, size: new Vector2(35, 11), offset: new Vector2(0, -13), color: MagnetRed, corner: 5);
        Box(m, "poleLeft", anchor: Middle, size: new Vector2(11, 8), offset: new Vector2(-12, 14), color: Silver, corner: 2);
        Box(m, "poleRight", anchor: Middle, size: new Vector2(11, 8), offset: new Vector2(12, 14), color: Silver, corner: 2);

        Label(panel, "caption", "COIN MAGNET", anchor: new Vector2(0f, 0.5f), size: new Vector2(262, 28), offset: new Vector2(200, 12), fontSize: 22, color: Sun, alignment: TextAnchor.MiddleLeft);
        Box(panel, "barTrack", anchor: new Vector2(0f, 0.5f), size: new Vector2(262, 14), offset: new Vector2(200, -13), color: BarTrack, shape: ImageShape.Rectangle);
        var bar = Box(panel, "MagnetBar", anchor: new Vector2(0f, 0.5f), size: new Vector2(262, 14), offset: new Vector2(200, -13), color: Sun, shape: ImageShape.Rectangle);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;

        var tween = SlideTween(panel, from: new Vector3(at.X - 420, at.Y, 0), to: new Vector3(at.X, at.Y, 0));
        return (panel, tween, bar);
    }

    // --- the word board and the message board --------------------------------------------------------

    private static (SceneObject, TweenPosition, Text) WordBoard(SceneObject hud)
    {
        // Low over the near track: the runner and the track ahead stay in view, and the fight banner above it stays clear.
        var at = new Vector2(0, 82);
        var board = Box(hud, "LetterBoardPanel", anchor: new Vector2(0.5f, 0f), size: new Vector2(540, 100), offset: at, color: Cream, corner: 26).sceneObject;
        Box(board, "edge", anchor: new Vector2(0.5f, 0f), size: new Vector2(500, 6), offset: new Vector2(0, 10), color: new Color(LetterOrange.r, LetterOrange.g, LetterOrange.b, 0.5f), corner: 3);
        var word = Label(board, "lblWord", "", anchor: Middle, size: new Vector2(520, 90), offset: new Vector2(0, 4), fontSize: 72, color: Ink);
        var tween = SlideTween(board, from: new Vector3(at.X, at.Y - 260, 0), to: new Vector3(at.X, at.Y, 0));
        board.SetActive(false);
        return (board, tween, word);
    }

    private static (SceneObject, TweenPosition, Text) MessageBoard(SceneObject hud)
    {
        // Under the score and the record panel; the tutorial's own board ("lblMessage") is a different one.
        var at = new Vector2(-24, -166);
        var board = Box(hud, "PickupMessageBoard", anchor: TopRight, pivot: TopRight, size: new Vector2(420, 100), offset: at, color: Sun).sceneObject;
        var message = Label(board, "lblPickupMessage", "", anchor: Middle, size: new Vector2(396, 92), offset: Vector2.Zero, fontSize: 32, color: Ink);
        var tween = SlideTween(board, from: new Vector3(at.X + 480, at.Y, 0), to: new Vector3(at.X, at.Y, 0));
        return (board, tween, message);
    }

    /// <summary>A slide between two local positions in 0.35 s, eased out, starting out of view.</summary>
    private static TweenPosition SlideTween(SceneObject panel, Vector3 from, Vector3 to)
    {
        var tween = Slide(panel, from: from, to: to, duration: 0.35f, method: TalvoTweener.Method.EaseOut, hiddenAtStart: true);
        panel.transform.localPosition = from;
        return tween;
    }
}
