using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>Builds interface pieces: canvases, panels, labels and buttons with the game's look.</summary>
public static class UIKit
{
    public static readonly Color Leaf = Color.FromHex(0x2E8B3E);
    public static readonly Color LeafDark = Color.FromHex(0x1C5E2A);
    public static readonly Color Sun = Color.FromHex(0xFFC93C);
    public static readonly Color Bark = Color.FromHex(0x5A3A1E);
    public static readonly Color Cream = Color.FromHex(0xFFF4D6);
    public static readonly Color Ink = Color.FromHex(0x1E2A1E);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    public static SceneObject Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.CreateChild(parent, name);
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return o;
    }

    /// <summary>The middle of the parent, and the pivot most elements turn about.</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// An element anchored at a point of its parent (0..1 each way), offset in canvas units. The pivot
    /// defaults to the element's middle; give the corner's own pivot to hold an element to a corner.
    /// </summary>
    public static T Element<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null) where T : UIElement, new()
    {
        var o = SceneObject.CreateChild(parent, name);
        var e = o.AddComponent<T>();
        e.SetLayout(anchor, anchor, pivot ?? Middle, size, offset);
        return e;
    }

    public static Image Panel(SceneObject parent, string name, Color color, bool stretch = true)
    {
        var o = SceneObject.CreateChild(parent, name);
        var img = o.AddComponent<Image>();
        img.color = color;
        // An invisible holder must not swallow clicks and swipes meant for what lies under it.
        if (color.a <= 0f) img.raycastTarget = false;
        if (stretch) img.Stretch();
        return img;
    }

    public static Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, float corner = 16f, Vector2? pivot = null)
    {
        var img = Element<Image>(parent, name, anchor, size, offset, pivot);
        img.color = color;
        img.shape = shape;
        img.cornerRadius = corner;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset,
        int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Element<Text>(parent, name, anchor, size, offset);
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a drop shadow and a centred caption; the face is the child "face".</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset,
        Color face, Color captionColor, int fontSize = 34, Vector2? pivot = null)
    {
        var button = Element<Button>(parent, name, anchor, size, offset, pivot);
        var shadow = Panel(button.sceneObject, "shadow", new Color(0, 0, 0, 0.35f));
        shadow.shape = ImageShape.RoundedRectangle;
        shadow.cornerRadius = size.Y * 0.4f;
        shadow.anchoredPosition = new Vector2(0, -6);
        shadow.raycastTarget = false;
        var img = Panel(button.sceneObject, "face", face);
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = size.Y * 0.4f;
        var label = Label(button.sceneObject, "label", caption, new Vector2(0.5f, 0.5f), size, Vector2.Zero, fontSize, captionColor);
        label.raycastTarget = false;
        return button;
    }

    /// <summary>A window of the opening screen, under its root: the backdrop and the window.</summary>
    public sealed record MenuWindow(SceneObject holder, SceneObject window, TweenPosition slide, Button close);

    private static readonly Color WindowBackdrop = new(0.02f, 0.07f, 0.03f, 0.72f);
    private static readonly Color WindowFace = new(0.09f, 0.27f, 0.13f, 0.97f);

    /// <summary>
    /// A backdrop that catches the pointer (nothing of the screen beneath can be pressed), a window in
    /// the middle that slides up as it opens, its title and an X to close it in the top right corner.
    /// </summary>
    public static MenuWindow Window(SceneObject root, string name, string title, Vector2 size, string closeName)
    {
        var holder = Panel(root, name, WindowBackdrop).sceneObject;
        var window = Box(holder, "window", anchor: Middle, size: size, offset: Vector2.Zero, color: WindowFace, corner: 34).sceneObject;
        var slide = Slide(window, from: new Vector3(0, -36, 0), to: Vector3.Zero, duration: 0.2f, method: TalvoTweener.Method.EaseOut);
        Label(window, "titleShadow", title, anchor: new Vector2(0.5f, 1f), size: new Vector2(700, 80), offset: new Vector2(4, -56), fontSize: 58, color: new Color(0, 0, 0, 0.35f));
        Label(window, "title", title, anchor: new Vector2(0.5f, 1f), size: new Vector2(700, 80), offset: new Vector2(0, -52), fontSize: 58, color: Sun);
        var close = Button(window, closeName, "X", anchor: TopRight, pivot: TopRight, size: new Vector2(70, 70), offset: new Vector2(-22, -16),
            face: Bark, captionColor: Cream, fontSize: 38);
        return new MenuWindow(holder, window, slide, close);
    }

    /// <summary>
    /// A position tweener that moves the object between two local positions; switched off until played.
    /// With <paramref name="hiddenAtStart"/> the start is out of view, and the object is not drawn while it rests there.
    /// </summary>
    public static TweenPosition Slide(SceneObject o, Vector3 from, Vector3 to, float duration, TalvoTweener.Method method = TalvoTweener.Method.Linear,
        bool hiddenAtStart = false)
    {
        var tween = o.AddComponent<TweenPosition>();
        tween.from = from;
        tween.to = to;
        tween.duration = duration;
        tween.method = method;
        tween.enabled = false;
        if (hiddenAtStart) o.AddComponent<SlideVisibility>().slide = tween;
        return tween;
    }

    /// <summary>The rounded track of an on/off switch on <paramref name="root"/>; build the caption after it, then <see cref="WireSwitch"/>.</summary>
    public static Image SwitchTrack(Button root)
    {
        var track = Panel(root.sceneObject, "track", Shade);
        track.shape = ImageShape.RoundedRectangle;
        track.cornerRadius = 28;
        return track;
    }

    /// <summary>
    /// The knob, the stored toggle and its look: the knob sits at <paramref name="knobOnX"/> when the switch
    /// is on and at the opposite side when off, and the switch is built showing "off".
    /// </summary>
    public static (ToggleButton toggle, SwitchLook look) WireSwitch(Button root, Image track, Text caption, string storeKey, float knobOnX)
    {
        var knob = Box(root.sceneObject, "knob", anchor: Middle, size: new Vector2(46, 46), offset: new Vector2(-knobOnX, 0), color: Cream, shape: ImageShape.Circle);
        var toggle = root.sceneObject.AddComponent<ToggleButton>();
        toggle.togglePref = storeKey;
        toggle.toggleTween = Slide(knob.sceneObject, from: new Vector3(-knobOnX, 0, 0), to: new Vector3(knobOnX, 0, 0), duration: 0.15f);
        root.onClick.AddStored(toggle, nameof(ToggleButton.toggleSwitch));

        var look = root.sceneObject.AddComponent<SwitchLook>();
        look.track = track;
        look.caption = caption;
        toggle.onToggleOn!.AddStored(look, nameof(SwitchLook.showOn));
        toggle.onToggleOff!.AddStored(look, nameof(SwitchLook.showOff));
        return (toggle, look);
    }
}
