using Canopy.Content;
using Canopy.Engine;

namespace Canopy.App;

/// <summary>The one call into the game's scene data: register the scenes, then load the boot scene.</summary>
internal static class ContentEntry
{
    public const string BootScene = "Boot";

    /// <summary>Loads the boot scene, or the renderer's test scene when asked (--dev-scene) or when the game has none.</summary>
    public static void Start(AppOptions options)
    {
        if (!options.DevScene)
        {
            GameContent.Register(options.Autoplay);
            if (SceneManager.IsRegistered(BootScene))
            {
                SceneManager.LoadScene(BootScene);
                return;
            }
            Log.Warning($"The game has no scene \"{BootScene}\": showing the test scene.");
        }
        DevScene.Register(options.DevCubes);
        SceneManager.LoadScene(DevScene.Name);
    }
}
