using Canopy.Engine;

namespace Canopy.Content;

/// <summary>The one entry point the host calls: registers the game's scenes.</summary>
public static class GameContent
{
    public static void Register()
    {
        SceneManager.Register(BootScene.Name, BootScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
    }
}
