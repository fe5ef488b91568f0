using Canopy.App.Rendering;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.App.Tests;

/// <summary>The part of the screen the world need not draw, found in the real main scene's interface.</summary>
public sealed class InterfaceCoverTests : IDisposable
{
    public InterfaceCoverTests()
    {
        EngineHost.Reset(seed: 7);
        GameContent.Register(autoplay: false);
        SceneManager.LoadScene(MainScene.Name);
        EngineHost.RunFrames(5);
    }

    public void Dispose() => EngineHost.Reset();

    private static bool Find(out Rect cover) => InterfaceCover.TryFind(UISystem.graphics, Input.screenWidth, Input.screenHeight, out cover);

    [Fact]
    public void The_shops_window_covers_the_world_and_the_opening_screen_covers_nothing()
    {
        UISystem.UpdateLayout();
        Assert.Equal(GameGlobals.OpeningSceneStateName, GameGlobals.Instance!.currentGameState);
        Assert.False(Find(out _));

        ShopWindow.Instance!.openShopWindow();
        EngineHost.RunFrames(1);
        UISystem.UpdateLayout();
        Assert.True(Find(out var cover));
        var window = ShopWindow.Instance.shopWindowHolder!.transform.Find("window")!.sceneObject.GetComponent<Image>()!.screenRect;
        // Inside the window, less its rounded corners, and most of the screen.
        Assert.True(cover.x > window.x && cover.xMax < window.xMax && cover.y > window.y && cover.yMax < window.yMax, $"{cover} is not inside {window}");
        Assert.True(cover.width * cover.height > 0.7f * Input.screenWidth * Input.screenHeight, $"{cover} covers too little");
    }

    [Fact]
    public void A_panel_the_world_shows_through_covers_nothing()
    {
        ShopWindow.Instance!.openShopWindow();
        EngineHost.RunFrames(1);
        // Without the dimming backdrop under it, the window lets 4 % of the world through.
        ShopWindow.Instance.shopWindowHolder!.GetComponent<Image>()!.color = Color.clear;
        UISystem.UpdateLayout();
        Assert.False(Find(out _));
    }
}
