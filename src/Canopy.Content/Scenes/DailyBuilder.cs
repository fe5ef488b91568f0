using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>
/// The daily jungle's parts of the interface: the DAILY button above PLAY, and under the game-over
/// card the day's best, the run's place in its day and SHARE.
/// </summary>
public static class DailyBuilder
{
    /// <summary>The strip under the game-over card, shown after a daily run only.</summary>
    public static CareerKeeper BuildCardStrip(SceneObject over)
    {
        var strip = Box(over, "DailyStrip", anchor: new Vector2(0.5f, 0.5f), size: new Vector2(720, 50), offset: new Vector2(0, -190), color: Shade, corner: 25).sceneObject;
        var best = Label(strip, "dayBest", "DAY'S BEST 0", anchor: Middle, size: new Vector2(260, 44), offset: new Vector2(-220, 0), fontSize: 26, color: Sun, alignment: TextAnchor.MiddleLeft);
        var place = Label(strip, "dayPlace", "1ST OF 1 TODAY", anchor: Middle, size: new Vector2(240, 44), offset: new Vector2(30, 0), fontSize: 26, color: Cream, alignment: TextAnchor.MiddleLeft);
        var share = Button(strip, "ShareButton", "SHARE", anchor: Middle, size: new Vector2(150, 42), offset: new Vector2(275, 0), face: Leaf, captionColor: Cream, fontSize: 26);
        var keeper = strip.AddComponent<CareerKeeper>();
        keeper.dailyStrip = strip;
        keeper.dayBest = best;
        keeper.dayPlace = place;
        share.onClick.AddStored(keeper, nameof(CareerKeeper.share));
        strip.SetActive(false);
        return keeper;
    }

    public static Button BuildButton(SceneObject menu)
        => Button(menu, "DailyButton", "DAILY", anchor: new Vector2(0.5f, 0.2f), size: new Vector2(210, 72), offset: new Vector2(-120, 104),
            face: Sun, captionColor: Ink, fontSize: 36);

    /// <summary>The choice of track is made before the run starts: PLAY's and DAILY's first listener.</summary>
    public static void Wire(InterfaceParts ui, Achievements score, GameState running, GameState over)
    {
        // Kept as the card comes up, while the run's numbers still stand (the card's count starts later).
        ui.careerKeeper.score = score;
        over.Events!.List!.Add(Bind.Call(ui.careerKeeper, nameof(CareerKeeper.runOver)));

        var choice = new SceneObject("DailyChoice").AddComponent<DailyChoice>();
        ui.playButton.onClick.storedListeners.Insert(0, new StoredListener(choice, nameof(DailyChoice.choosePlain)));
        ui.dailyButton.onClick.AddStored(choice, nameof(DailyChoice.chooseDaily));
        ui.dailyButton.onClick.AddStored(running, nameof(GameState.ExecuteAll));
    }
}
