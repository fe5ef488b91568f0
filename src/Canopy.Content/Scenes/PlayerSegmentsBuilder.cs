using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>
/// A MY SEGMENTS button on the opening screen, under START OVER, and the window it opens: the player's
/// own segments laid or refused with the reason, and where the folder is.
/// </summary>
public static class PlayerSegmentsBuilder
{
    public const string RootName = "PlayerSegments";
    public const string OpenButtonName = "PlayerSegmentsButton";
    public const string CloseButtonName = "ClosePlayerSegmentsButton";
    public const string Title = "YOUR SEGMENTS";

    private static readonly Color Backdrop = new(0.02f, 0.07f, 0.03f, 0.72f);
    private static readonly Color WindowColor = new(0.09f, 0.27f, 0.13f, 0.97f);
    private const float WindowWidth = 1000f, WindowHeight = 600f;

    /// <summary>Builds the window under the canvas (before the dialog, which must draw over it) and its button on the menu.</summary>
    public static PlayerSegmentsWindow Build(SceneObject canvas, SceneObject menu)
    {
        var open = Button(menu, OpenButtonName, "MY SEGMENTS", anchor: TopLeft, pivot: TopLeft, size: new Vector2(180, 44), offset: new Vector2(24, -226),
            face: Bark, captionColor: Cream, fontSize: 20);

        var root = SceneObject.CreateChild(canvas, RootName);
        var window = root.AddComponent<PlayerSegmentsWindow>();
        // The backdrop catches the pointer: nothing of the opening screen beneath can be pressed.
        var holder = Panel(root, "PlayerSegmentsWindow", Backdrop).sceneObject;
        var box = Box(holder, "window", anchor: Middle, size: new Vector2(WindowWidth, WindowHeight), offset: Vector2.Zero, color: WindowColor, corner: 34).sceneObject;
        Label(box, "title", Title, anchor: new Vector2(0.5f, 1f), size: new Vector2(700, 70), offset: new Vector2(0, -48), fontSize: 50, color: Sun);
        var close = Button(box, CloseButtonName, "X", anchor: TopRight, pivot: TopRight, size: new Vector2(70, 70), offset: new Vector2(-22, -16),
            face: Bark, captionColor: Cream, fontSize: 38);
        close.onClick.AddStored(window, nameof(PlayerSegmentsWindow.close));

        var folderBand = Box(box, "folderBand", anchor: new Vector2(0.5f, 1f), size: new Vector2(WindowWidth - 60, 44), offset: new Vector2(0, -118), color: Shade, corner: 20).sceneObject;
        window.folderText = Label(folderBand, "folder", "FOLDER", anchor: Middle, size: new Vector2(WindowWidth - 90, 40), offset: Vector2.Zero, fontSize: 20, color: Cream, alignment: TextAnchor.MiddleLeft);
        window.listText = Label(box, "list", "", anchor: Middle, size: new Vector2(WindowWidth - 80, 380), offset: new Vector2(0, -50), fontSize: 21, color: Cream, alignment: TextAnchor.UpperLeft);
        Label(box, "hint", "Check one before you add it:  Canopy --check-segment FILE --picture map.png", anchor: new Vector2(0.5f, 0f), size: new Vector2(WindowWidth - 60, 36),
            offset: new Vector2(0, 34), fontSize: 19, color: Sun);

        window.holder = holder;
        holder.SetActive(false);
        open.onClick.AddStored(window, nameof(PlayerSegmentsWindow.open));
        return window;
    }
}
