using Canopy.Engine;
using Canopy.Game;
using TalvoEvents;

namespace Canopy.Content;

/// <summary>
/// The game states and their binding lists: the flow between the opening screen, the run, the pause
/// and back, as a scene designer wires it.
/// </summary>
public static class FlowBuilder
{
    public static void Build(HubParts hub, InterfaceParts ui)
    {
        var root = new SceneObject("GameStates");
        var g = hub.hub;
        var audio = hub.audio;
        var time = hub.time;

        var opening = State(root, GameGlobals.OpeningSceneStateName);
        var running = State(root, GameGlobals.GameRunningStateName);
        var pause = State(root, GameGlobals.PauseGameStateName);
        var resume = State(root, "onResumeGame");
        var escape = State(root, "onEscapeStart");
        var start = State(root, "onSceneStart");

        opening.Events = Bind.List(
            Bind.Call(time, nameof(TimeControl.setTimeScale), 1f),
            Bind.Hide(ui.hud), Bind.Hide(ui.pausePanel), Bind.Show(ui.menuPanel),
            Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
            Bind.Call(g, nameof(GameGlobals.playPlayerAnimaiton), "lookAround"),
            Bind.Call(audio, nameof(AudioController.stopAllSounds)),
            Bind.Call(audio, nameof(AudioController.playSound), "AmbianceJungle", true),
            Bind.Call(audio, nameof(AudioController.playSound), "MusicStart", true));

        running.Events = Bind.List(
            Bind.Call(time, nameof(TimeControl.setTimeScale), 1f),
            Bind.Hide(ui.menuPanel), Bind.Hide(ui.pausePanel), Bind.Show(ui.hud),
            Bind.Call(audio, nameof(AudioController.stopSound), "MusicStart", true),
            Bind.Call(audio, nameof(AudioController.returnToMainTheme)),
            Bind.Call(g, "ResetGame"),
            Bind.Call(g, "doCameraFovEffect"));

        pause.Events = Bind.List(
            Bind.Call(time, nameof(TimeControl.setTimeScale), 0f),
            Bind.Show(ui.pausePanel),
            Bind.Call(audio, nameof(AudioController.handlePause), true));

        resume.returnToState = running;
        resume.Events = Bind.List(
            Bind.Hide(ui.pausePanel),
            Bind.Call(audio, nameof(AudioController.handlePause), false),
            Bind.Call(time, nameof(TimeControl.setTimeScale), 1f));

        escape.Events = Bind.List(Bind.Call(running, nameof(GameState.ExecuteAll)));

        start.executeOnStart = true;
        start.Events = Bind.List(Bind.Call(g, nameof(GameGlobals.checkAutoStart)));

        g.openingSceneState = opening;
        g.escapeSceneState = escape;
        g.pauseGameState = pause;
        g.resumeGameState = resume;

        ui.playButton.onClick.AddStored(running, nameof(GameState.ExecuteAll));
        ui.pauseButton.onClick.AddStored(pause, nameof(GameState.ExecuteAll));
        ui.resumeButton.onClick.AddStored(resume, nameof(GameState.ExecuteAll));
        ui.pauseMenuButton.onClick.AddStored(opening, nameof(GameState.ExecuteAll));
    }

    private static GameState State(SceneObject root, string name)
        => SceneObject.CreateChild(root, name).AddComponent<GameState>();
}
