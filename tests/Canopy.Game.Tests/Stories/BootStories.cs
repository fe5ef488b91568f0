using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>The boot screen: its bar shows the main scene being built, and the game comes as soon as it is built.</summary>
public class BootStories
{
    [Fact]
    public void The_bar_fills_while_the_main_scene_is_built_and_the_menu_comes_as_soon_as_it_is_built()
    {
        using var game = new ScenePlayer().AsReturningPlayer();
        var fills = new List<float>();
        int frames = 0, mainAt = -1, fullAt = -1;
        game.EachFrame(() =>
        {
            frames++;
            if (SceneManager.activeScene.name == BootScene.Name)
            {
                if (SceneObject.Find("progressBar")?.GetComponent<Image>() is { } bar)
                {
                    fills.Add(bar.fillAmount);
                    if (bar.fillAmount >= 1f && fullAt < 0) fullAt = frames;
                }
            }
            else if (mainAt < 0) mainAt = frames;
        });
        game.Boot();

        // The bar moves in several steps, never back, and is full before the boot screen goes.
        for (int i = 1; i < fills.Count; i++) game.Expect(fills[i] >= fills[i - 1], $"the bar never to go back (frame {i}: {fills[i - 1]} -> {fills[i]})");
        game.Expect(fills.Distinct().Count() >= 4, $"the bar to move in steps while the scene is built (it showed {string.Join(", ", fills.Distinct())})");
        game.Expect(fills[^1] == 1f, $"a full bar on the last boot frame ({string.Join(", ", fills)})");
        // Built while the bar is up, and let in as soon as it is: no wait of its own after the build.
        game.Expect(fullAt > 0 && mainAt <= fullAt + 2, $"the main scene within two frames of the full bar (full at frame {fullAt}, main at {mainAt})");
        game.Expect(game.Hub.currentGameState == GameGlobals.OpeningSceneStateName && game.IsOnTop("MenuPanel"), "the menu, on top");

        // PLAY at once starts a run like any other.
        game.Click("PlayButton");
        game.Run(1f);
        game.Expect(game.Hub.currentGameState == GameGlobals.GameRunningStateName, "the run to have started");
        game.ExpectNoErrors();
    }
}
