using Canopy.Engine;

namespace Canopy.Content;

/// <summary>The one entry point the host calls: registers the game's scenes.</summary>
public static class GameContent
{
    /// <summary>When set, the main scene gets a built-in player that starts runs and swipes to survive.</summary>
    public static bool autoplay { get; private set; }

    public static void Register(bool autoplay = false)
    {
        GameContent.autoplay = autoplay;
        SceneManager.Register(BootScene.Name, BootScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
    }
}
