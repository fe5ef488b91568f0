using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Game.Tests.Content;

/// <summary>The real scenes, loaded on the headless host the way the App loads them.</summary>
public class MainSceneTests : IDisposable
{
    private readonly LogCapture _log;

    public MainSceneTests()
    {
        EngineHost.Reset();
        _log = new LogCapture();
        GameContent.Register();
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineHost.Reset();
    }

    private static void BootToMenu()
    {
        SceneManager.LoadScene(BootScene.Name);
        Assert.True(EngineHost.RunUntil(() => SceneManager.activeScene.name == MainScene.Name && GameGlobals.Instance?.currentGameState != null, 20f));
    }

    [Fact]
    public void Boot_loads_main_and_shows_the_opening_screen_without_errors()
    {
        BootToMenu();
        EngineHost.RunSeconds(1f);
        Assert.Equal(GameGlobals.OpeningSceneStateName, GameGlobals.Instance!.currentGameState);
        foreach (var name in new[] { "Player", "playerController", "Main Camera", "villians", "MenuPanel" })
            Assert.NotNull(SceneObject.Find(name));
        Assert.NotNull(SceneObject.Find("Player")!.transform.Find("playerController/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1"));
        Assert.Empty(_log.Errors.Select(e => e.Message));
        var cam = SceneObject.Find("Main Camera")!.transform;
        Console.WriteLine($"camera {cam.position} renderers {RenderList.count}");
    }
}
