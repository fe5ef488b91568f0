using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

public sealed record AdvertParts(AdvertController controller, HouseAdvert card, ToggleButton advertToggle, PushServiceStarter push);

/// <summary>
/// The services outside the game as the main scene meets them: the advert pacing with the house
/// advert's card, the player's advert switch in the settings window, and the push start-up.
/// </summary>
public static class AdvertBuilder
{
    /// <summary>A menu advert on every 4th visit of the opening screen: the first comes after three runs.</summary>
    public const int MainMenuInterval = 4;

    /// <summary>A game-over advert at every 3rd end of a run.</summary>
    public const int GameOverInterval = 3;

    /// <summary>Seconds before the house advert can be closed.</summary>
    public const float ClosableAfter = 5f;

    public static AdvertParts Build(InterfaceParts ui)
    {
        // The game's own services, unless the host (or a test) has provided others.
        if (!AdvertService.isProvided) AdvertService.Provide(() => new HouseAdvertService());
        if (!PushService.isProvided) PushService.Provide(() => new LocalPushService(null, () => false));

        var card = BuildCard(ui);
        var o = new SceneObject("AdvertController");
        var adverts = o.AddComponent<AdvertController>();
        adverts.showAdsOnMainMenu = true;
        adverts.adsOnMainMenuInterval = MainMenuInterval;
        adverts.showAdsOnGameOver = true;
        adverts.adsOnGameOverInterval = GameOverInterval;
        // The house card is the advert itself: no extra layer goes up with it.
        adverts.useAdvertGuiContainer = false;

        var toggle = BuildAdvertSwitch(SettingsBuilder.Find(ui), adverts);
        var push = new SceneObject("PushService").AddComponent<PushServiceStarter>();
        return new AdvertParts(adverts, card, toggle, push);
    }

    /// <summary>The full-screen card on its own canvas above every screen, the dialog included.</summary>
    private static HouseAdvert BuildCard(InterfaceParts ui)
    {
        var canvas = Canvas("AdvertCanvas", sortOrder: 20);
        canvas.GetComponent<Canvas>()!.scaleMode = CanvasScaleMode.Expand;
        var advert = canvas.AddComponent<HouseAdvert>();

        // The backdrop is a button without listeners: every press on the card is the card's, so
        // nothing under it is clicked and the game reads no swipe or tap.
        var panel = Panel(canvas, "AdvertPanel", new Color(0.04f, 0.09f, 0.05f, 0.9f));
        var catcher = panel.sceneObject.AddComponent<Button>();
        catcher.pressedTint = Color.white;

        var card = Box(panel.sceneObject, "AdvertCard", anchor: Middle, size: new Vector2(860, 480), offset: Vector2.Zero, color: LeafDark, corner: 34).sceneObject;
        var tag = Box(card, "adTag", anchor: TopLeft, pivot: TopLeft, size: new Vector2(64, 34), offset: new Vector2(26, -24), color: Sun, corner: 10).sceneObject;
        Label(tag, "label", "AD", anchor: Middle, size: new Vector2(64, 34), offset: Vector2.Zero, fontSize: 22, color: Ink);

        var badgeDisc = Box(card, "badge", anchor: new Vector2(0.2f, 0.52f), size: new Vector2(200, 200), offset: Vector2.Zero, color: Sun, shape: ImageShape.Circle).sceneObject;
        var badge = Label(badgeDisc, "mark", "", anchor: Middle, size: new Vector2(190, 120), offset: Vector2.Zero, fontSize: 88, color: Ink);
        var kicker = Label(card, "kicker", "", anchor: new Vector2(0.63f, 0.76f), size: new Vector2(540, 36), offset: Vector2.Zero, fontSize: 26, color: Sun);
        var headline = Label(card, "headline", "", anchor: new Vector2(0.63f, 0.62f), size: new Vector2(560, 90), offset: Vector2.Zero, fontSize: 64, color: Sun);
        TextGradients.Apply(headline, TextGradients.Title);
        var body = Label(card, "body", "", anchor: new Vector2(0.63f, 0.36f), size: new Vector2(540, 140), offset: Vector2.Zero, fontSize: 28, color: Cream);
        Label(card, "footer", "Adverts can be switched off in SETTINGS on the opening screen.", anchor: new Vector2(0.5f, 0.08f), size: new Vector2(800, 34), offset: Vector2.Zero,
            fontSize: 22, color: Cream.WithAlpha(0.7f));

        var close = Button(card, "AdvertCloseButton", HouseAdvert.CloseText, anchor: TopRight, pivot: TopRight, size: new Vector2(150, 56), offset: new Vector2(-22, -22),
            face: Bark, captionColor: Cream, fontSize: 28);
        close.onClick.AddStored(advert, nameof(HouseAdvert.close));

        advert.panel = panel.sceneObject;
        advert.kicker = kicker;
        advert.headline = headline;
        advert.body = body;
        advert.badge = badge;
        advert.closeButton = close;
        advert.closeCaption = close.sceneObject.transform.Find("label")!.sceneObject.GetComponent<Text>();
        advert.closableAfter = ClosableAfter;
        // The end of a run is read first: a game-over advert waits for the screen's buttons.
        advert.holdOnScreen = ui.gameOverPanel;
        advert.holdUntilShown = ui.gameOverButtons;
        panel.sceneObject.SetActive(false);
        return advert;
    }

    /// <summary>
    /// The advert switch, in its row of the settings window and built like the sound switch, stored
    /// under "disableAdverts" (1 = adverts off). Its "on" side is "adverts off", so an empty store
    /// shows adverts on. What applies the stored value sits on the window's object, which is on
    /// from the scene's start, so a stored "off" holds before the window is ever opened.
    /// </summary>
    private static ToggleButton BuildAdvertSwitch(SettingsWindow settings, AdvertController adverts)
    {
        var row = SettingsBuilder.AdvertRow(settings);
        var root = Element<Button>(row, "AdvertToggle", anchor: new Vector2(0.5f, 0.5f), size: new Vector2(120, 56), offset: new Vector2(100, 0));
        var track = SwitchTrack(root);
        // The caption beside the switch, on a band so it reads on the window and on the row alike.
        var band = Box(root.sceneObject, "captionBand", anchor: new Vector2(1f, 0.5f), size: new Vector2(170, 34), offset: new Vector2(110, 0), color: Shade, corner: 17);
        band.raycastTarget = false;
        var caption = Label(band.sceneObject, "caption", "ADVERTS ON", anchor: Middle, size: new Vector2(170, 30), offset: Vector2.Zero, fontSize: 20, color: Cream);
        // The stored switch means "adverts off": its knob rests on the right while adverts are on, as the sound switch shows "on".
        var (toggle, look) = WireSwitch(root, track, caption, AdvertSwitch.DisableAdvertsKey, knobOnX: -30);
        look.onText = "ADVERTS OFF";
        look.offText = "ADVERTS ON";
        (look.onColor, look.offColor) = (look.offColor, look.onColor);
        look.showOff();

        var advertSwitch = settings.sceneObject.AddComponent<AdvertSwitch>();
        advertSwitch.controller = adverts;
        toggle.onToggleOn!.AddStored(advertSwitch, nameof(AdvertSwitch.advertsOff));
        toggle.onToggleOff!.AddStored(advertSwitch, nameof(AdvertSwitch.advertsOn));
        return toggle;
    }
}
