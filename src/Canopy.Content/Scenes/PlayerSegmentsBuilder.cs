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

    private const float WindowWidth = 1000f, WindowHeight = 600f;

    /// <summary>Builds the window under the canvas (before the dialog, which must draw over it) and its button on the menu.</summary>
    public static PlayerSegmentsWindow Build(SceneObject canvas, SceneObject menu)
    {
        var open = Button(menu, OpenButtonName, "MY SEGMENTS", anchor: TopLeft, pivot: TopLeft, size: new Vector2(180, 44), offset: new Vector2(24, -226),
            face: Bark, captionColor: Cream, fontSize: 20);

        var root = SceneObject.CreateChild(canvas, RootName);
        var window = root.AddComponent<PlayerSegmentsWindow>();
        // The menu's window: a backdrop that catches the pointer, the window, its title and its X.
        var (holder, box, _, close) = Window(root, "PlayerSegmentsWindow", Title, new Vector2(WindowWidth, WindowHeight), CloseButtonName);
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
