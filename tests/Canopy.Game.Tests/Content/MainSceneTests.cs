/*
 * Drives the game from the boot scene to the main scene and on through play, pause and resume.
 * Each test calls BootToMenu first, as it loads the scenes and waits until a game state exists.
 * The run test then feeds pointer and key input and steps the host so that it is read. Errors
 * logged on the way fail the test at its end.
 */
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Game.Tests.Content;

/// <summary>The real scenes, loaded on the headless host the way the App loads them.</summary>
public class MainSceneTests : GameTest
{
    public MainSceneTests()
    {
        GameContent.Register();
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
        // The path is matched name by name down the hierarchy, so a renamed or re-nested bone
        // breaks it.
        Assert.NotNull(SceneObject.Find("Player")!.transform.Find("playerController/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1"));
        Assert.Empty(log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Clicking_play_starts_a_run_and_escape_pauses_and_resumes_it()
    {
        BootToMenu();
        EngineHost.RunSeconds(0.5f);
        // The Play button sits at the bottom middle of the 1280x720 screen (y up).
        Input.SetPointer(new System.Numerics.Vector2(640, 144), true);
        EngineHost.Step();
        Input.SetPointer(new System.Numerics.Vector2(640, 144), false);
        EngineHost.Step();
        Assert.Equal(GameGlobals.GameRunningStateName, GameGlobals.Instance!.currentGameState);
        EngineHost.RunSeconds(1f);
        float z = SceneObject.Find("Player")!.transform.position.Z;
        // The state could change with the player standing still, so the distance is checked too.
        Assert.True(z > 20f, $"the runner should be running, z = {z}");

        Input.TapKey(Key.Escape);
        EngineHost.Step();
        Assert.Equal(GameGlobals.PauseGameStateName, GameGlobals.Instance.currentGameState);
        Assert.Equal(0f, GameTime.timeScale);
        // The pause is held for a while, so resuming is tried on a settled pause and not on the
        // frame after it began.
        EngineHost.RunFrames(60);
        Input.TapKey(Key.Escape);
        EngineHost.Step();
        Assert.Equal(GameGlobals.GameRunningStateName, GameGlobals.Instance.currentGameState);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Empty(log.Errors.Select(e => e.Message));
    }
}
