using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>
/// The settings window: a SETTINGS button on the opening screen (left of PLAY, as SHOP is right of
/// it), and a window with the music and effects volume, the swipe length, the keys of the moves,
/// the advert switch, reduce motion, larger text and obstacle outlines, and what the gamepad does. Also the menus' focus ring for the gamepad and the
/// arrow keys, and the pad's back key.
/// </summary>
public static class SettingsBuilder
{
    public const string RootName = "Settings";
    public const string SettingsButtonName = "SettingsButton";
    public const string CloseButtonName = "CloseSettingsButton";
    /// <summary>The row the advert switch goes in (built by the adverts' builder).</summary>
    public const string AdvertRowName = "AdvertRow";
    public const string AccessibilityRowName = "AccessibilityRow";

    public const string PadHelp = "GAMEPAD   Stick or d-pad: lanes, jump, roll   A jump   B roll   X fight   Start pause";

    private static readonly Color RowColor = new(0f, 0f, 0f, 0.22f);

    private const float WindowWidth = 1000f, WindowHeight = 700f;
    private const float CaptionX = -420f;

    /// <summary>Builds the window under the canvas (before the dialog, which must draw over it) and the SETTINGS button on the menu.</summary>
    public static SettingsWindow Build(SceneObject canvas, SceneObject menu)
    {
        var open = Button(menu, SettingsButtonName, "SETTINGS", anchor: new Vector2(0.5f, 0.2f), size: new Vector2(210, 80), offset: new Vector2(-275, 0),
            face: Bark, captionColor: Cream, fontSize: 34);

        var root = SceneObject.CreateChild(canvas, RootName);
        var settings = root.AddComponent<SettingsWindow>();
        var (holder, window, slide, close) = Window(root, "SettingsWindow", "SETTINGS", new Vector2(WindowWidth, WindowHeight), CloseButtonName);
        close.onClick.AddStored(settings, nameof(SettingsWindow.close));

        (settings.musicValue, settings.musicBar) = LevelRow(window, settings, "Music", "MUSIC", y: 212,
            nameof(SettingsWindow.musicDown), nameof(SettingsWindow.musicUp));
        (settings.effectsValue, settings.effectsBar) = LevelRow(window, settings, "Effects", "EFFECTS", y: 144,
            nameof(SettingsWindow.effectsDown), nameof(SettingsWindow.effectsUp));
        (settings.swipeValue, settings.swipeBar) = LevelRow(window, settings, "Swipe", "SWIPE LENGTH", y: 76,
            nameof(SettingsWindow.swipeDown), nameof(SettingsWindow.swipeUp));
        KeysRow(window, settings, y: -38);

        var advertRow = Row(window, AdvertRowName, y: -146, height: 64);
        Caption(advertRow, "ADVERTS");
        AccessibilityRow(window, settings, y: -222);

        var padBand = Box(window, "padHelp", anchor: new Vector2(0.5f, 0f), size: new Vector2(WindowWidth - 60, 40), offset: new Vector2(0, 44), color: Shade, corner: 20).sceneObject;
        Label(padBand, "label", PadHelp, anchor: Middle, size: new Vector2(WindowWidth - 80, 36), offset: Vector2.Zero, fontSize: 20, color: Cream);

        settings.holder = holder;
        settings.slide = slide;
        open.onClick.AddStored(settings, nameof(SettingsWindow.open));
        // The opening screen's help line names the keys: it follows them.
        settings.controlsHelp = menu.transform.Find("helpBand/help")?.sceneObject.GetComponent<Text>();
        return settings;
    }

    /// <summary>
    /// Gives the window its sounds, and builds the focus ring and the pad's back key. The focus goes
    /// first to the safe answer of a question, else to the main button of the screen in front.
    /// </summary>
    public static void Wire(HubParts hub, InterfaceParts ui)
    {
        var settings = Find(ui);
        settings.audio = hub.audio;

        var canvas = Canvas("FocusCanvas", sortOrder: 40);
        canvas.GetComponent<Canvas>()!.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var focus = canvas.AddComponent<MenuFocus>();
        focus.settings = settings;
        var ring = Panel(canvas, "FocusRing", Color.clear, stretch: false);
        ring.SetLayout(Middle, Middle, Middle, new Vector2(100, 100), Vector2.Zero);
        focus.ring = ring;
        focus.sides[0] = Side(ring, "top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f));
        focus.sides[1] = Side(ring, "bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f));
        focus.sides[2] = Side(ring, "left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0f, 0.5f));
        focus.sides[3] = Side(ring, "right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1f, 0.5f));

        var dialog = ui.dialogPanel.transform;
        foreach (var path in new[] { "box/no", "box/ok" })
            if (dialog.Find(path)?.sceneObject.GetComponent<Button>() is { } b) focus.preferred.Add(b);
        // The save notice's OK comes before PLAY, which it covers.
        if (ui.menuPanel.transform.Find("SaveNotice/card/SaveNoticeOk")?.sceneObject.GetComponent<Button>() is { } noticeOk) focus.preferred.Add(noticeOk);
        focus.preferred.Add(ui.playButton);
        focus.preferred.Add(ui.resumeButton);
        focus.preferred.Add(ui.playAgainButton);
        if (settings.holder!.transform.Find("window/MusicRow/MusicUp")?.sceneObject.GetComponent<Button>() is { } music) focus.preferred.Add(music);

        canvas.AddComponent<PadBackKeys>();
    }

    /// <summary>The settings window of the scene's interface.</summary>
    public static SettingsWindow Find(InterfaceParts ui)
        => ui.canvas.transform.Find(RootName)?.sceneObject.GetComponent<SettingsWindow>()
           ?? throw new InvalidOperationException("The interface has no settings window.");

    /// <summary>The row the advert switch goes in.</summary>
    public static SceneObject AdvertRow(SettingsWindow settings)
        => settings.holder!.transform.Find("window/" + AdvertRowName)!.sceneObject;

    // --- rows ----------------------------------------------------------------------------------------

    private static SceneObject Row(SceneObject window, string name, float y, float height = 60f)
        => Box(window, name, anchor: Middle, size: new Vector2(WindowWidth - 60, height), offset: new Vector2(0, y), color: RowColor, corner: 20).sceneObject;

    private static void Caption(SceneObject row, string text)
        => Label(row, "caption", text, anchor: Middle, size: new Vector2(320, 44), offset: new Vector2(CaptionX + 190, 0), fontSize: 30, color: Cream, alignment: TextAnchor.MiddleLeft);

    /// <summary>A level with its bar between a minus and a plus button.</summary>
    private static (Text value, Image bar) LevelRow(SceneObject window, SettingsWindow settings, string name, string caption, float y, string down, string up)
    {
        var row = Row(window, name + "Row", y);
        Caption(row, caption);
        var minus = Button(row, name + "Down", "-", anchor: Middle, size: new Vector2(64, 48), offset: new Vector2(40, 0), face: Bark, captionColor: Cream, fontSize: 38);
        minus.onClick.AddStored(settings, down);
        var back = Box(row, name + "Level", anchor: Middle, size: new Vector2(230, 40), offset: new Vector2(200, 0), color: Shade, corner: 20).sceneObject;
        var bar = Panel(back, "fill", Leaf);
        bar.shape = ImageShape.RoundedRectangle;
        bar.cornerRadius = 20;
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;
        var value = Label(back, "value", "100 %", anchor: Middle, size: new Vector2(220, 38), offset: Vector2.Zero, fontSize: 28, color: Cream);
        value.raycastTarget = false;
        var plus = Button(row, name + "Up", "+", anchor: Middle, size: new Vector2(64, 48), offset: new Vector2(360, 0), face: Leaf, captionColor: Cream, fontSize: 38);
        plus.onClick.AddStored(settings, up);
        return (value, bar);
    }

    /// <summary>The four moves' keys, each a key cap to click and then press the new key on, and a way back to the usual keys.</summary>
    private static void KeysRow(SceneObject window, SettingsWindow settings, float y)
    {
        var row = Row(window, "KeysRow", y, height: 132);
        Label(row, "caption", "KEYS", anchor: Middle, size: new Vector2(320, 44), offset: new Vector2(CaptionX + 190, 20), fontSize: 30, color: Cream, alignment: TextAnchor.MiddleLeft);
        settings.notice = Label(row, "notice", "", anchor: Middle, size: new Vector2(WindowWidth - 100, 30), offset: new Vector2(0, -48), fontSize: 20, color: Sun);

        (RunnerMove move, string method)[] keys =
        {
            (RunnerMove.Jump, nameof(SettingsWindow.bindJump)), (RunnerMove.Roll, nameof(SettingsWindow.bindRoll)),
            (RunnerMove.Left, nameof(SettingsWindow.bindLeft)), (RunnerMove.Right, nameof(SettingsWindow.bindRight)),
        };
        for (int i = 0; i < keys.Length; i++)
        {
            var (move, method) = keys[i];
            string name = move.ToString();
            float x = -110 + i * 112;
            Label(row, name + "Caption", name.ToUpperInvariant(), anchor: Middle, size: new Vector2(104, 26), offset: new Vector2(x, 44), fontSize: 20, color: Cream);
            var cap = Button(row, name + "Key", KeyBindings.CapOf(KeyBindings.DefaultOf(move)), anchor: Middle, size: new Vector2(100, 54), offset: new Vector2(x, 8),
                face: Cream, captionColor: Ink, fontSize: 26);
            cap.onClick.AddStored(settings, method);
            settings.keyCaps[(int)move] = cap.transform.Find("label")!.sceneObject.GetComponent<Text>();
        }
        var reset = Button(row, "DefaultKeysButton", "DEFAULT", anchor: Middle, size: new Vector2(120, 54), offset: new Vector2(356, 8),
            face: Bark, captionColor: Cream, fontSize: 22);
        reset.onClick.AddStored(settings, nameof(SettingsWindow.defaultKeys));
    }

    /// <summary>
    /// Reduce motion, larger text and obstacle outlines: three stored switches side by side, each with its
    /// name on a band beside it. The switches store themselves; the window hands their values on.
    /// </summary>
    private static void AccessibilityRow(SceneObject window, SettingsWindow settings, float y)
    {
        var row = Row(window, AccessibilityRowName, y, height: 64);
        (string name, string caption, string key)[] switches =
        {
            ("ReduceMotion", "REDUCE MOTION", Accessibility.ReduceMotionKey),
            ("LargerText", "LARGER TEXT", Accessibility.LargerTextKey),
            ("Outlines", "OUTLINES", Accessibility.OutlinesKey),
        };
        for (int i = 0; i < switches.Length; i++)
        {
            var (name, caption, key) = switches[i];
            var root = Element<Button>(row, name + "Toggle", anchor: Middle, size: new Vector2(96, 48), offset: new Vector2(-390 + i * 300, 0));
            var track = SwitchTrack(root);
            var band = Box(root.sceneObject, "captionBand", anchor: new Vector2(1f, 0.5f), size: new Vector2(176, 34), offset: new Vector2(98, 0), color: Shade, corner: 17);
            band.raycastTarget = false;
            var label = Label(band.sceneObject, "caption", caption, anchor: Middle, size: new Vector2(170, 30), offset: Vector2.Zero, fontSize: 20, color: Cream);
            var (toggle, look) = WireSwitch(root, track, label, key, knobOnX: 24);
            look.onText = look.offText = caption;
            look.showOff();
            toggle.onToggleOn!.AddStored(settings, nameof(SettingsWindow.accessibilityChanged));
            toggle.onToggleOff!.AddStored(settings, nameof(SettingsWindow.accessibilityChanged));
        }
    }

    private static Image Side(Image ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var side = SceneObject.CreateChild(ring.sceneObject, name).AddComponent<Image>();
        side.SetLayout(anchorMin, anchorMax, pivot, new Vector2(6, 6), Vector2.Zero);
        side.color = Sun;
        side.shape = ImageShape.RoundedRectangle;
        side.raycastTarget = false;
        return side;
    }
}
