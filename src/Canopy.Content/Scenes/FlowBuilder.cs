using Canopy.Engine;
using Canopy.Game;
using TalvoEvents;

namespace Canopy.Content;

/// <summary>
/// The game states and their binding lists: the flow between the opening screen, the run, the pause,
/// the end of a run with its record or cheering, and back, as a scene designer wires it.
/// </summary>
public static class FlowBuilder
{
    public static void Build(HubParts hub, InterfaceParts ui)
    {
        var root = new SceneObject("GameStates");
        var states = new States(root);
        var flow = new Flow(hub, ui, states);

        flow.Opening();
        flow.Running();
        flow.PauseAndResume();
        flow.GameOver();
        flow.LeavingTheGameOverScreen();
        flow.Start();
        flow.Buttons();
        DailyBuilder.Wire(ui, hub.score, states.running, states.over);
        GhostBuilder.Wire(hub, ui, states.running, states.leaveRun);
        // The character shop opens from the menu in a state of its own.
        ShopBuilder.Wire(hub, ui, root, states.opening);

        // Advert pacing: prepared before the scene's first state, counted on each menu visit and each end of a run.
        var adverts = AdvertBuilder.Build(ui).controller;
        states.start.Events!.List!.Insert(0, Bind.Call(adverts, nameof(AdvertController.requestAdvert)));
        states.opening.Events!.List!.Add(Bind.Call(adverts, nameof(AdvertController.showAdvertOnMainMenu)));
        states.over.Events!.List!.Add(Bind.Call(adverts, nameof(AdvertController.showAdvertOnGameOver)));
        // The settings window's sounds, the menus' focus for the gamepad and the arrows, the pad's back key.
        SettingsBuilder.Wire(hub, ui);

        var g = hub.hub;
        g.openingSceneState = states.opening;
        g.escapeSceneState = states.escape;
        g.pauseGameState = states.pause;
        g.resumeGameState = states.resume;
        g.villainCheerState = states.cheer;
        g.highScoreState = states.record;

        if (GameContent.autoplay)
        {
            var pilot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
            pilot.runningState = states.running;
            pilot.continueState = states.backToMenu;
        }

        // The one line that reports the end of every run, and a demo behind an idle menu.
        var report = RunReport.Wire(hub.runner, hub.score, states.running, states.leaveRun, states.over);
        states.skipTutorial.Events!.List!.Insert(0, Bind.Call(report, nameof(RunReport.runEnded)));
        report.attract = AttractMode.Wire(hub, ui, states.running, states.leaveRun, states.over);
    }

    /// <summary>Every state of the flow, each a scene object named as the game knows it.</summary>
    private sealed class States(SceneObject root)
    {
        public readonly GameState opening = State(root, GameGlobals.OpeningSceneStateName);
        public readonly GameState running = State(root, GameGlobals.GameRunningStateName);
        public readonly GameState pause = State(root, GameGlobals.PauseGameStateName);
        public readonly GameState resume = State(root, "onResumeGame");
        public readonly GameState leaveRun = State(root, "onLeaveRun");
        public readonly GameState skipTutorial = State(root, "onSkipTutorial");
        public readonly GameState escape = State(root, "onEscapeStart");
        public readonly GameState start = State(root, "onSceneStart");
        public readonly GameState over = State(root, GameGlobals.GameOverStateName);
        public readonly GameState cheer = State(root, "onVillainCheer");
        public readonly GameState record = State(root, "onHighScore");
        public readonly GameState backToMenu = State(root, "onBackToMenu");
        public readonly GameState playAgain = State(root, "onPlayAgain");

        private static GameState State(SceneObject parent, string name)
            => SceneObject.CreateChild(parent, name).AddComponent<GameState>();
    }

    private sealed class Flow(HubParts hub, InterfaceParts ui, States s)
    {
        private readonly GameGlobals g = hub.hub;
        private readonly AudioController audio = hub.audio;
        private readonly TimeControl time = hub.time;
        private readonly Controller runner = hub.runner;
        private readonly Achievements score = hub.score;
        private readonly ChaserPresenter chasers = hub.cast.villians.GetComponent<ChaserPresenter>()!;

        public void Opening()
        {
            s.opening.Events = Bind.List(
                Bind.Call(time, nameof(TimeControl.setTimeScale), 1f),
                Bind.Hide(ui.hud), Bind.Hide(ui.pausePanel),
                Bind.Hide(ui.gameOverPanel), Bind.Hide(ui.highScoreScreen),
                Bind.Show(ui.menuPanel),
                Bind.Assign(runner, nameof(Behaviour.enabled), false),
                Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
                Bind.Call(g, nameof(GameGlobals.playPlayerAnimaiton), "lookAround"),
                Bind.Call(hub.world.scoreBoard, nameof(ScoreBoard.RefreshScore)),
                Bind.Call(audio, nameof(AudioController.stopAllSounds)),
                Bind.Call(audio, nameof(AudioController.playSound), "AmbianceJungle", true),
                Bind.Call(audio, nameof(AudioController.playSound), "MusicStart", true));
        }

        public void Running()
        {
            s.running.Events = Bind.List(
                Bind.Call(time, nameof(TimeControl.setTimeScale), 1f),
                Bind.Hide(ui.menuPanel), Bind.Hide(ui.pausePanel), Bind.Hide(ui.gameOverPanel), Bind.Hide(ui.highScoreScreen),
                Bind.Show(ui.hud), Bind.Show(ui.runOverlays),
                // The record panel of the last run must not linger: it comes back when this run nears the record.
                Bind.Hide(ui.recordPanel),
                Bind.Call(ui.recordTween, nameof(TalvoTweener.ResetToBeginning)),
                Bind.Call(ui.combatTween, nameof(TalvoTweener.ResetToBeginning)),
                Bind.Call(audio, nameof(AudioController.stopSound), "MusicStart", true),
                Bind.Call(audio, nameof(AudioController.returnToMainTheme)),
                Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
                Bind.Call(g, nameof(GameGlobals.ResetGame)),
                Bind.Assign(runner, nameof(Behaviour.enabled), true),
                Bind.Call(g, nameof(GameGlobals.playPlayerAnimaiton), "run"),
                Bind.Call(g, nameof(GameGlobals.doCameraFovEffect)));
        }

        public void PauseAndResume()
        {
            // The tutorial's board and the combat banner go with the run: hidden under the pause screen.
            s.pause.Events = Bind.List(
                Bind.Call(time, nameof(TimeControl.setTimeScale), 0f),
                Bind.Hide(ui.runOverlays),
                Bind.Show(ui.pausePanel),
                Bind.Call(audio, nameof(AudioController.handlePause), true),
                // The footsteps follow the runner only in physics steps, and a paused game has none.
                Bind.Call(audio, nameof(AudioController.stopSound), "PlayerFootSteps", false),
                Bind.Call(g, nameof(GameGlobals.handlePause), true));

            s.resume.returnToState = s.running;
            s.resume.Events = Bind.List(
                Bind.Hide(ui.pausePanel),
                Bind.Show(ui.runOverlays),
                Bind.Call(audio, nameof(AudioController.handlePause), false),
                Bind.Call(audio, nameof(AudioController.playSound), "PlayerFootSteps", false),
                Bind.Call(g, nameof(GameGlobals.handlePause), false),
                Bind.Call(time, nameof(TimeControl.setTimeScale), 1f));

            // MENU on the pause screen gives the run up: its coins are banked (the word's coins still
            // counting in with them), its score and any record are not; the track starts afresh.
            s.leaveRun.returnToState = s.opening;
            // The overlays stay on so that enemies laid now still find their banner; the tutorial's board
            // and hand are put away, and the tutorial brings them back at its next step.
            s.leaveRun.Events = Bind.List(
                Bind.Call(hub.hubObject.GetComponent<PowerupController>()!, nameof(PowerupController.settleBeforeSave)),
                Bind.Call(score, nameof(Achievements.bankCoins)),
                Bind.Hide(ui.pausePanel),
                Bind.Show(ui.runOverlays), Bind.Hide(ui.messageBoxPanel), Bind.Hide(ui.tutorialHand),
                Bind.Call(g, nameof(GameGlobals.ResetGame)),
                Bind.Call(chasers, nameof(ChaserPresenter.putAway)),
                Bind.Call(s.opening, nameof(GameState.ExecuteAll)));

            // SKIP TUTORIAL gives the tutorial's run up too, stores the tutorial as done, and starts a run
            // on the real track at once.
            var skip = ui.pausePanel.GetComponent<TutorialSkip>()!;
            s.skipTutorial.returnToState = s.running;
            s.skipTutorial.Events = Bind.List(
                Bind.Call(skip, nameof(TutorialSkip.skipTutorial)),
                Bind.Hide(ui.pausePanel), Bind.Hide(ui.messageBoxPanel), Bind.Hide(ui.tutorialHand),
                Bind.Call(audio, nameof(AudioController.handlePause), false),
                Bind.Call(g, nameof(GameGlobals.handlePause), false),
                Bind.Call(chasers, nameof(ChaserPresenter.putAway)),
                Bind.Call(s.running, nameof(GameState.ExecuteAll)));
            skip.button!.GetComponent<Button>()!.onClick.AddStored(s.skipTutorial, nameof(GameState.ExecuteAll));
        }

        /// <summary>The run has ended: the runner stops, the totals are saved and counted up, then the record or the chasers' cheering.</summary>
        public void GameOver()
        {
            s.over.Events = Bind.List(
                // The runner stands where it fell; the grounding routine settles it and the chasers.
                Bind.Assign(runner, nameof(Behaviour.enabled), false),
                Bind.Call(g, nameof(GameGlobals.handleDeath)),
                Bind.Call(g, nameof(GameGlobals.disableMovingObstacles)),
                Bind.Hide(ui.hud), Bind.Hide(ui.pausePanel), Bind.Hide(ui.highScoreScreen),
                Bind.Show(ui.gameOverPanel),
                Bind.Call(audio, nameof(AudioController.stopSound), "MusicGameLoop", true),
                Bind.Call(audio, nameof(AudioController.stopSound), "MusicStumple", true),
                // A fall during a chase ends it without the chase's own exit: its shouts stop here.
                Bind.Call(audio, nameof(AudioController.stopSound), "VillainStumple", true),
                Bind.Call(audio, nameof(AudioController.playSound), "MusicScore", false),
                Bind.Call(g, nameof(GameGlobals.playPlayerAnimaiton), "death"),
                Bind.Call(score, nameof(Achievements.setHighScoreLabel)),
                Bind.Call(score, nameof(Achievements.saveScores)),
                // After saving, so a record just set is the best shown.
                Bind.Call(score, nameof(Achievements.updateHighScorePanelScore)),
                Bind.Call(ui.gameOverPanel.GetComponentInChildren<RunSumCard>(includeInactive: true)!, nameof(RunSumCard.showRunSum)),
                Bind.Call(score, nameof(Achievements.coundDownScore)),
                Bind.Call(g, nameof(GameGlobals.setGroundedPlayer)),
                Bind.Call(ui.highScorePop, nameof(TalvoTweener.ResetToBeginning)),
                Bind.Call(ui.highScorePop, nameof(TalvoTweener.PlayForward)),
                Bind.Call(g, nameof(GameGlobals.checkHighScoreRecorded)));
            runner.onGameOver.AddStored(s.over, nameof(GameState.ExecuteAll));

            s.cheer.executeDelay = 1.2f;
            s.cheer.returnToState = s.over;
            s.cheer.Events = Bind.List(Bind.Call(chasers, nameof(ChaserPresenter.cheer)));

            s.record.executeDelay = 0.8f;
            s.record.returnToState = s.over;
            s.record.Events = Bind.List(
                Bind.Show(hub.world.podium),
                Bind.Call(g, nameof(GameGlobals.movePlayerToHighScoreArea)),
                Bind.Call(audio, nameof(AudioController.playSound), "PowerupLetterComplete", false));
        }

        /// <summary>
        /// TAP TO CONTINUE goes back to the opening screen; PLAY AGAIN asks for an automatic start, so the
        /// same check that would show the menu starts the next run at once.
        /// </summary>
        public void LeavingTheGameOverScreen()
        {
            s.backToMenu.returnToState = s.opening;
            s.backToMenu.Events = Leave(
                Bind.Call(g, nameof(GameGlobals.ResetGame)),
                Bind.Call(g, nameof(GameGlobals.checkAutoStart)));

            s.playAgain.returnToState = s.running;
            s.playAgain.Events = Leave(
                Bind.Call(g, nameof(GameGlobals.setGameAutoStart)),
                Bind.Call(g, nameof(GameGlobals.checkAutoStart)));

            s.escape.returnToState = s.running;
            s.escape.Events = Bind.List(Bind.Call(s.running, nameof(GameState.ExecuteAll)));
        }

        private TalvoEventList Leave(params TalvoEvent[] then)
        {
            var list = Bind.List(
                Bind.Call(score, nameof(Achievements.cancelCountScore)),
                Bind.Hide(ui.gameOverPanel), Bind.Hide(ui.highScoreScreen),
                Bind.Hide(hub.world.podium),
                Bind.Call(g, nameof(GameGlobals.movePlayerToDefaultArea)),
                Bind.Call(chasers, nameof(ChaserPresenter.putAway)));
            list.List!.AddRange(then);
            return list;
        }

        public void Start()
        {
            s.start.executeOnStart = true;
            s.start.Events = Bind.List(Bind.Call(g, nameof(GameGlobals.checkAutoStart)));
        }

        public void Buttons()
        {
            ui.playButton.onClick.AddStored(s.running, nameof(GameState.ExecuteAll));
            ui.pauseButton.onClick.AddStored(s.pause, nameof(GameState.ExecuteAll));
            ui.resumeButton.onClick.AddStored(s.resume, nameof(GameState.ExecuteAll));
            ui.pauseMenuButton.onClick.AddStored(s.leaveRun, nameof(GameState.ExecuteAll));
            ui.continueButton.onClick.AddStored(s.backToMenu, nameof(GameState.ExecuteAll));
            ui.playAgainButton.onClick.AddStored(s.playAgain, nameof(GameState.ExecuteAll));

            ui.soundToggle.onToggleOn!.storedListeners.Add(new StoredListener(audio, nameof(AudioController.muteGame)) { argument = ListenerArgument.Bool, boolArgument = false });
            ui.soundToggle.onToggleOff!.storedListeners.Add(new StoredListener(audio, nameof(AudioController.muteGame)) { argument = ListenerArgument.Bool, boolArgument = true });
        }
    }
}
