/*
 * Checks that losing window focus pauses a run in progress and is refused on the opening screen or
 * when already paused. The constructor boots the real scenes to the opening screen, ClickPlay goes
 * from there into a run, and the tests then call the pause request and step the host before
 * reading the state. The engine host, input, time scale and game globals are static, so the engine
 * is reset before and after each test.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>The host's requests, against the real scenes on the headless host.</summary>
public class HostRequestsTests : IDisposable
{
    private readonly LogCapture _log;

    public HostRequestsTests()
    {
        EngineHost.Reset();
        // Capture begins before registration and loading, so errors logged while booting also fail
        // the closing log checks.
        _log = new LogCapture();
        GameContent.Register();
        SceneManager.LoadScene(BootScene.Name);
        Assert.True(EngineHost.RunUntil(() => SceneManager.activeScene.name == MainScene.Name && GameGlobals.Instance?.currentGameState != null, 20f));
        EngineHost.RunSeconds(0.5f);
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineHost.Reset();
    }

    private static void ClickPlay()
    {
        // The Play button sits at the bottom middle of the 1280x720 screen (y up).
        Input.SetPointer(new Vector2(640, 144), true);
        // Press and release each get a step of their own; without one between them only the
        // release would be left to read.
        EngineHost.Step();
        Input.SetPointer(new Vector2(640, 144), false);
        EngineHost.Step();
        Assert.Equal(GameGlobals.GameRunningStateName, GameGlobals.Instance!.currentGameState);
    }

    [Fact]
    public void Losing_focus_during_a_run_pauses_it_until_the_player_resumes()
    {
        ClickPlay();
        EngineHost.RunSeconds(1f);

        Assert.True(HostRequests.PauseForLostFocus());
        EngineHost.Step();
        Assert.Equal(GameGlobals.PauseGameStateName, GameGlobals.Instance!.currentGameState);
        Assert.Equal(0f, GameTime.timeScale);

        float z = SceneObject.Find("Player")!.transform.position.Z;
        EngineHost.RunFrames(300);
        Assert.Equal(GameGlobals.PauseGameStateName, GameGlobals.Instance.currentGameState);
        Assert.Equal(0f, GameTime.timeScale);
        Assert.Equal(z, SceneObject.Find("Player")!.transform.position.Z);

        // Losing focus again while paused must not stack a second pause.
        Assert.False(HostRequests.PauseForLostFocus());

        Input.TapKey(Key.Escape);
        EngineHost.Step();
        Assert.Equal(GameGlobals.GameRunningStateName, GameGlobals.Instance.currentGameState);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Empty(_log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Losing_focus_on_the_opening_screen_changes_nothing()
    {
        Assert.False(HostRequests.PauseForLostFocus());
        EngineHost.RunFrames(30);
        Assert.Equal(GameGlobals.OpeningSceneStateName, GameGlobals.Instance!.currentGameState);
        Assert.Equal(1f, GameTime.timeScale);
        // A run can still be started, so the refused request left no pause behind.
        ClickPlay();
        Assert.Empty(_log.Errors.Select(e => e.Message));
    }
}
