using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>
/// The character shop: a SHOP button on the opening screen, and a window with one card per character
/// (its live model turning in a model view, its name, its price, and the button that buys or selects
/// it), the career coins and a close button. The models stand on a stage of their own on a layer the
/// world's camera does not draw; the stage sits inside the window, so it only runs while the window is open.
/// </summary>
public static class ShopBuilder
{
    /// <summary>The layer of the shop's models: drawn by their model views only.</summary>
    public const int ShopLayer = 8;

    public const string ShopButtonName = "ShopButton";
    public const string CloseButtonName = "CloseShopButton";
    public const string OpenStateName = "onShopWindow";
    public const string CloseStateName = "onCloseShop";

    private const float CardWidth = 190f, CardHeight = 560f, CardGap = 12f;
    private static readonly Color Backdrop = new(0.02f, 0.07f, 0.03f, 0.72f);
    private static readonly Color WindowColor = new(0.09f, 0.27f, 0.13f, 0.96f);
    private static readonly Color CardColor = new(0.16f, 0.42f, 0.2f, 1f);
    private static readonly Color Glow = new(1f, 0.86f, 0.45f, 0.16f);

    /// <summary>
    /// Builds the window under the canvas (before the dialog, which must draw over it) and the SHOP
    /// button on the menu. The flow's states are wired later, by <see cref="Wire"/>.
    /// </summary>
    public static ShopWindow Build(SceneObject canvas, SceneObject menu)
    {
        Button(menu, ShopButtonName, "SHOP", anchor: new Vector2(0.5f, 0.2f), size: new Vector2(210, 80), offset: new Vector2(275, 0),
            face: Sun, captionColor: Ink, fontSize: 42);

        var root = SceneObject.CreateChild(canvas, "Shop");
        var shop = root.AddComponent<ShopWindow>();
        // The backdrop catches the pointer: nothing of the opening screen beneath can be pressed.
        var holder = Panel(root, "ShopWindow", Backdrop).sceneObject;
        var window = Box(holder, "window", anchor: Middle, size: new Vector2(1240, 680), offset: Vector2.Zero, color: WindowColor, corner: 34).sceneObject;
        var slide = Slide(window, from: new Vector3(0, -36, 0), to: Vector3.Zero, duration: 0.2f, method: TalvoTweener.Method.EaseOut);

        Label(window, "titleShadow", "CHARACTERS", anchor: new Vector2(0.5f, 1f), size: new Vector2(700, 80), offset: new Vector2(4, -54), fontSize: 58, color: new Color(0, 0, 0, 0.35f));
        Label(window, "title", "CHARACTERS", anchor: new Vector2(0.5f, 1f), size: new Vector2(700, 80), offset: new Vector2(0, -50), fontSize: 58, color: Sun);

        var coinBox = Box(window, "coinBox", anchor: TopLeft, pivot: TopLeft, size: new Vector2(250, 64), offset: new Vector2(26, -18), color: Shade, corner: 32).sceneObject;
        CoinIcon(coinBox, "coinIcon", new Vector2(-86, 0), 40);
        var coins = Label(coinBox, "ShopCoins", "0", anchor: Middle, size: new Vector2(170, 56), offset: new Vector2(30, 0), fontSize: 40, color: Sun, alignment: TextAnchor.MiddleLeft);

        Button(window, CloseButtonName, "X", anchor: TopRight, pivot: TopRight, size: new Vector2(70, 70), offset: new Vector2(-22, -16),
            face: Bark, captionColor: Cream, fontSize: 38);

        var content = Panel(window, "Characters", Color.clear, stretch: false);
        content.SetLayout(Middle, Middle, Middle, new Vector2(6 * CardWidth + 5 * CardGap, CardHeight), new Vector2(0, -44));

        // Far below the world, where nothing else stands; the world's camera skips the layer anyway.
        var stage = SceneObject.CreateChild(holder, "ShopStage", new Vector3(0, -1000, 0));
        var clips = HumanoidClips.RunnerController("Shop");
        var line = Characters.Playable;
        for (int i = 0; i < line.Length; i++) Entry(content.sceneObject, stage, clips, line[i], i, line.Length);
        SetLayer(stage, ShopLayer);

        shop.shopWindowHolder = holder;
        shop.charactersContentHolder = content.sceneObject;
        shop.txtShopWindowCoinsTotal = coins;
        return shop;
    }

    /// <summary>One card: the model turning under a soft light, the name, the price and the buy/select button.</summary>
    private static void Entry(SceneObject content, SceneObject stage, AnimatorController clips, PlayableCharacter character, int index, int count)
    {
        float x = (index - (count - 1) * 0.5f) * (CardWidth + CardGap);
        var card = Box(content, character.name, anchor: Middle, size: new Vector2(CardWidth, CardHeight), offset: new Vector2(x, 0), color: CardColor, corner: 24).sceneObject;
        var item = card.AddComponent<ShopWindowCharacterItem>();

        Box(card, "spotlight", anchor: Middle, size: new Vector2(176, 176), offset: new Vector2(0, 120), color: Glow, shape: ImageShape.Circle);
        Box(card, "groundShadow", anchor: Middle, size: new Vector2(130, 26), offset: new Vector2(0, -58), color: new Color(0, 0, 0, 0.3f), shape: ImageShape.Circle);

        var model = Humanoid.Build(character.name, character.look, clips, stage);
        model.transform.localPosition = new Vector3(index * 12f, 0, 0);
        var view = Element<ModelView>(card, "model", anchor: Middle, size: new Vector2(CardWidth, 360), offset: new Vector2(0, 100));
        view.target = model;
        // One framing for all, so that a small or a tall character shows as such.
        view.focus = new Vector3(0, 2.7f, 0);
        view.distance = 11.6f;
        view.pitch = 7f;
        view.fieldOfView = 30f;
        // A slow turn, each a little ahead of its left neighbour so the line-up does not march in step.
        view.yaw = -40f + 16f * index;
        view.spinSpeed = 36f;

        var name = Label(card, "name", character.name, anchor: Middle, size: new Vector2(CardWidth - 10, 40), offset: new Vector2(0, -114), fontSize: 30, color: Cream);
        Text price;
        SceneObject? coin = null;
        if (character.free)
            price = Label(card, "price", "FREE", anchor: Middle, size: new Vector2(CardWidth - 20, 36), offset: new Vector2(0, -158), fontSize: 28, color: Sun);
        else
        {
            coin = CoinIcon(card, "coinIcon", new Vector2(-40, -158), 26);
            price = Label(card, "price", "0", anchor: Middle, size: new Vector2(110, 36), offset: new Vector2(29, -158), fontSize: 28, color: Sun, alignment: TextAnchor.MiddleLeft);
        }
        // Under the price while the player cannot afford it: how many coins are still missing.
        var missing = Label(card, "missing", "", anchor: Middle, size: new Vector2(CardWidth - 10, 22), offset: new Vector2(0, -188), fontSize: 18, color: Cream);

        // A locked character's button: the code recolours it once the character is owned.
        var button = Button(card, "BuyButton", "BUY", anchor: Middle, size: new Vector2(164, 62), offset: new Vector2(0, -232),
            face: Sun, captionColor: Ink, fontSize: 28);
        button.onClick.AddStored(item, nameof(ShopWindowCharacterItem.doBuy));

        var tag = card.AddComponent<ShopPriceTag>();
        tag.item = item;
        tag.price = price;
        tag.coinIcon = coin;
        tag.buttonFace = button.transform.Find("face")!.sceneObject.GetComponent<Image>();
        tag.buttonCaption = button.transform.Find("label")!.sceneObject.GetComponent<Text>();
        tag.missing = missing;

        item.characterNameTextField = name;
        item.characterPriceTextField = price;
        item.buySelectButtonImage = button.transform.Find("face")!.sceneObject.GetComponent<Image>();
        item.buySelectButtonText = button.transform.Find("label")!.sceneObject.GetComponent<Text>();
        item.characterMesh = model;
        item.characterName = character.name;
        item.characterPrice = character.price;
        item.freeCharacter = character.free;
        item.storeIdleAnimation = "lookAround";
        item.storeSelectedAnimation = "hiphop";
    }

    /// <summary>A gold coin with a darker rim and a shine, the game's coin in the interface.</summary>
    private static SceneObject CoinIcon(SceneObject parent, string name, Vector2 at, float size)
    {
        var rim = Box(parent, name, anchor: Middle, size: new Vector2(size, size), offset: at, color: Color.FromHex(0xC98A12), shape: ImageShape.Circle).sceneObject;
        Box(rim, "face", anchor: Middle, size: new Vector2(size * 0.78f, size * 0.78f), offset: Vector2.Zero, color: Sun, shape: ImageShape.Circle);
        Box(rim, "shine", anchor: Middle, size: new Vector2(size * 0.22f, size * 0.34f), offset: new Vector2(-size * 0.14f, size * 0.1f), color: new Color(1f, 1f, 1f, 0.7f), shape: ImageShape.Circle);
        return rim;
    }

    /// <summary>
    /// The flow around the window: SHOP opens it in a state of its own (the hub's back key leaves
    /// that state alone), the close button and the back key go back to the opening screen.
    /// </summary>
    public static void Wire(HubParts hub, InterfaceParts ui, SceneObject statesRoot, GameState opening)
    {
        var shop = ui.canvas.GetComponentInChildren<ShopWindow>(includeInactive: true)
            ?? throw new InvalidOperationException("The interface has no shop window to wire.");
        var holder = shop.shopWindowHolder!;
        var window = holder.transform.Find("window")!.sceneObject;
        var slide = window.GetComponent<TweenPosition>()!;
        var audio = hub.audio;

        var open = SceneObject.CreateChild(statesRoot, OpenStateName).AddComponent<GameState>();
        open.Events = Bind.List(
            Bind.Hide(ui.menuPanel),
            Bind.Call(shop, nameof(ShopWindow.openShopWindow)),
            Bind.Call(slide, nameof(TalvoTweener.ResetToBeginning)),
            Bind.Call(slide, nameof(TalvoTweener.PlayForward)),
            Bind.Call(audio, nameof(AudioController.playSound), "UITap", false));

        var close = SceneObject.CreateChild(statesRoot, CloseStateName).AddComponent<GameState>();
        close.returnToState = opening;
        close.Events = Bind.List(
            Bind.Hide(holder),
            Bind.Show(ui.menuPanel),
            Bind.Call(audio, nameof(AudioController.playSound), "UITap", false));

        ui.menuPanel.transform.Find(ShopButtonName)!.sceneObject.GetComponent<Button>()!.onClick.AddStored(open, nameof(GameState.ExecuteAll));
        window.transform.Find(CloseButtonName)!.sceneObject.GetComponent<Button>()!.onClick.AddStored(close, nameof(GameState.ExecuteAll));

        var back = shop.sceneObject.AddComponent<ShopBackKey>();
        back.shopWindow = holder;
        back.closeState = close;

        var camera = hub.world.camera.GetComponent<Camera>();
        if (camera != null) camera.cullingMask &= ~(1 << ShopLayer);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.layer = layer;
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).sceneObject, layer);
    }
}
