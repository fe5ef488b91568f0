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
        var over = State(root, GameGlobals.GameOverStateName);
        var cheer = State(root, "onVillainCheer");
        var record = State(root, "onHighScore");
        var backToMenu = State(root, "onBackToMenu");
        var runner = hub.runner;
        var score = hub.score;
        var presenter = hub.cast.villians.GetComponent<ChaserPresenter>()!;

        opening.Events = Bind.List(
            Bind.Call(time, nameof(TimeControl.setTimeScale), 1f),
            Bind.Hide(ui.hud), Bind.Hide(ui.pausePanel), Bind.Show(ui.menuPanel),
            Bind.Assign(runner, nameof(Behaviour.enabled), false),
            Bind.Hide(ui.gameOverPanel),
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
            Bind.Hide(ui.gameOverPanel),
            Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
            Bind.Call(g, nameof(GameGlobals.ResetGame)),
            Bind.Assign(runner, nameof(Behaviour.enabled), true),
            Bind.Call(g, nameof(GameGlobals.playPlayerAnimaiton), "run"),
            Bind.Call(g, nameof(GameGlobals.doCameraFovEffect)));

        pause.Events = Bind.List(
            Bind.Call(time, nameof(TimeControl.setTimeScale), 0f),
            Bind.Show(ui.pausePanel),
            Bind.Call(audio, nameof(AudioController.handlePause), true));

        resume.returnToState = running;
        resume.Events = Bind.List(
            Bind.Hide(ui.pausePanel),
            Bind.Call(audio, nameof(AudioController.handlePause), false),
            Bind.Call(time, nameof(TimeControl.setTimeScale), 1f));

        // The run has ended: save, count up, then the record or the chasers' cheering.
        over.Events = Bind.List(
            Bind.Call(g, nameof(GameGlobals.disableMovingObstacles)),
            Bind.Hide(ui.hud), Bind.Hide(ui.pausePanel), Bind.Show(ui.gameOverPanel),
            Bind.Call(audio, nameof(AudioController.stopSound), "MusicGameLoop", true),
            Bind.Call(audio, nameof(AudioController.stopSound), "MusicStumple", true),
            Bind.Call(audio, nameof(AudioController.playSound), "MusicScore", false),
            Bind.Call(score, nameof(Achievements.saveScores)),
            Bind.Call(score, nameof(Achievements.coundDownScore)),
            Bind.Call(g, nameof(GameGlobals.setGroundedPlayer)),
            Bind.Call(g, nameof(GameGlobals.checkHighScoreRecorded)));
        runner.onGameOver.AddStored(over, nameof(GameState.ExecuteAll));

        cheer.executeDelay = 1.2f;
        cheer.returnToState = over;
        cheer.Events = Bind.List(Bind.Call(presenter, nameof(ChaserPresenter.cheer)));

        record.executeDelay = 0.8f;
        record.returnToState = over;
        record.Events = Bind.List(
            Bind.Show(hub.world.podium),
            Bind.Call(g, nameof(GameGlobals.movePlayerToHighScoreArea)),
            Bind.Call(audio, nameof(AudioController.playSound), "PowerupLetterComplete", false));

        // Its last binding executes the opening state; that is the state the game is in afterwards.
        backToMenu.returnToState = opening;
        backToMenu.Events = Bind.List(
            Bind.Call(score, nameof(Achievements.cancelCountScore)),
            Bind.Hide(ui.gameOverPanel), Bind.Hide(ui.highScorePanel),
            Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
            Bind.Hide(hub.world.podium),
            Bind.Call(presenter, nameof(ChaserPresenter.putAway)),
            Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
            Bind.Call(g, nameof(GameGlobals.ResetGame)),
            Bind.Call(opening, nameof(GameState.ExecuteAll)));
        ui.continueButton.onClick.AddStored(backToMenu, nameof(GameState.ExecuteAll));

        ui.soundToggle.onToggleOn!.storedListeners.Add(new StoredListener(audio, nameof(AudioController.muteGame)) { argument = ListenerArgument.Bool, boolArgument = false });
        ui.soundToggle.onToggleOff!.storedListeners.Add(new StoredListener(audio, nameof(AudioController.muteGame)) { argument = ListenerArgument.Bool, boolArgument = true });

        if (GameContent.autoplay)
        {
            var pilot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
            pilot.runningState = running;
            pilot.continueState = backToMenu;
        }

        escape.Events = Bind.List(Bind.Call(running, nameof(GameState.ExecuteAll)));

        start.executeOnStart = true;
        start.Events = Bind.List(Bind.Call(g, nameof(GameGlobals.checkAutoStart)));

        g.openingSceneState = opening;
        g.escapeSceneState = escape;
        g.pauseGameState = pause;
        g.resumeGameState = resume;
        g.villainCheerState = cheer;
        g.highScoreState = record;

        ui.playButton.onClick.AddStored(running, nameof(GameState.ExecuteAll));
        ui.pauseButton.onClick.AddStored(pause, nameof(GameState.ExecuteAll));
        ui.resumeButton.onClick.AddStored(resume, nameof(GameState.ExecuteAll));
        ui.pauseMenuButton.onClick.AddStored(opening, nameof(GameState.ExecuteAll));
    }

    private static GameState State(SceneObject root, string name)
        => SceneObject.CreateChild(root, name).AddComponent<GameState>();
}
