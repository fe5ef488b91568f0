using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>The boot scene: a black panel with the game's name and a progress bar while "Main" loads.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static IEnumerable<float> Build(Scene scene)
    {
        SoundLibrary.StartBuilding();   // synthesis runs while the boot screen shows
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.black;

        var canvas = UIKit.Canvas("BootCanvas");
        var black = UIKit.Panel(canvas, "blackPanel", Color.black).sceneObject;
        black.SetActive(false);
        TextGradients.Apply(UIKit.Label(black, "title", "CANOPY", new Vector2(0.5f, 0.6f), new Vector2(900, 160), Vector2.Zero, 120, UIKit.Sun), TextGradients.Title);
        UIKit.Label(black, "subtitle", "run the jungle", new Vector2(0.5f, 0.6f), new Vector2(900, 60), new Vector2(0, -95), 36, UIKit.Cream);
        UIKit.Box(black, "barBack", new Vector2(0.5f, 0.3f), new Vector2(620, 34), Vector2.Zero, new Color(1, 1, 1, 0.15f), corner: 17);
        var bar = UIKit.Box(black, "progressBar", new Vector2(0.5f, 0.3f), new Vector2(600, 22), Vector2.Zero, UIKit.Leaf, ImageShape.RoundedRectangle, 11);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        UIKit.Label(black, "loading", "loading...", new Vector2(0.5f, 0.3f), new Vector2(600, 40), new Vector2(0, -45), 26, UIKit.Cream);
        yield return 0.5f;

        var loaderObject = new SceneObject("Loader");
        var loader = loaderObject.AddComponent<Loader>();
        loader.blackPanel = black;
        loader.progressBar = bar;
        // No wait of its own: the bar is seen for as long as the main scene takes to build, and no longer.
        loader.loaderDelay = 0f;
        loader.loaderState = Bind.List(Bind.Call(loader, nameof(Loader.loadGame)));
        // The main scene is built while the bar is up; the loader's call then only lets it in.
        var progress = loaderObject.AddComponent<BootProgress>();
        progress.bar = bar;
        progress.operation = SceneManager.PrepareScene(MainScene.Name);
        yield return 1f;
    }
}
