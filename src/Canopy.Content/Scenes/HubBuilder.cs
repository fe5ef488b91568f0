using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

public sealed record HubParts(SceneObject hubObject, GameGlobals hub, Controller runner, AudioController audio,
    TimeControl time, CriticalModeController chase, Achievements score, CastParts cast, WorldParts world);

/// <summary>The hub's object with the controllers that sit beside it, and the chase mode's wiring.</summary>
public static class HubBuilder
{
    public static HubParts Build(WorldParts world, CastParts cast, SoundParts sounds, InterfaceParts ui)
    {
        var o = new SceneObject("GameController");
        // The hub first: it registers at creation and the others reach it then.
        var hub = o.AddComponent<GameGlobals>();
        hub.bendingX = 0.35f;
        hub.bendingY = 0.7f;
        hub.highScorePanel = ui.highScoreScreen;
        hub.messageBoxPanel = ui.messageBoxPanel;
        hub.tutorialPanel = ui.tutorialPanel;

        var runner = o.AddComponent<Controller>();
        runner.effetcs = EffectTemplates.Build();
        runner.playerRuntimeAnimController = cast.runnerClips;
        runner.villainGorup = cast.villians;
        runner.villain1Animator = cast.chasers[0].GetComponent<Animator>();
        runner.villain2Animator = cast.chasers[1].GetComponent<Animator>();
        // The runner waits on the opening screen; the running state switches it on.
        runner.enabled = false;

        var camera = o.AddComponent<CameraController>();
        camera.distance = 21f;
        camera.height = 8.5f;
        camera.rotationX = 15f;

        TrackBuilder.Build(o.AddComponent<TrackGenerator>());

        var score = o.AddComponent<Achievements>();
        score.lblMainMenuTotalCoins = ui.menuCoins;
        score.lblMainMenuTotalScore = ui.menuTotalScore;
        score.lblMainMenuHighScore = ui.menuBest;
        score.lblHudCoins = ui.coinsText;
        score.lblHudScore = ui.scoreText;
        score.highScoreHudPanel = ui.recordPanel;
        score.lblHudHighScoreCountert = ui.recordCountdown;
        score.highScoreHudTween = ui.recordTween;
        // Asked for at the end of a run: the run's score and the record stay readable while the counts run.
        score.highScoreHudText = ui.runResult;
        score.lblHighScorePanelScore = ui.bestScore;
        score.lblScorePanelCollectedCoins = ui.runCoins;
        score.lblScorePanelCollectedScore = ui.runScore;
        score.lblScorePanelTotalCoins = ui.totalCoins;
        score.lblScorePanelTotalScore = ui.totalScore;
        ui.gameOverPanel.GetComponentInChildren<RunSumCard>(includeInactive: true)!.score = score;
        ui.pausePanel.GetComponent<LeaveRunNote>()!.score = score;

        // The pick-ups: magnet, letters, fruit; after the score keeper, as the hub lists its controllers.
        var powerups = o.AddComponent<PowerupController>();
        PickupInterfaceBuilder.Wire(powerups, ui.pickups, cast.player, runner);

        var reset = ui.menuPanel.AddComponent<ProgressReset>();
        reset.achievements = score;
        reset.scoreBoard = world.scoreBoard;
        reset.button = ui.resetProgressButton.sceneObject;
        ui.resetProgressButton.onClick.AddStored(reset, nameof(ProgressReset.askToReset));

        var audio = o.AddComponent<AudioController>();
        audio.ambientsRoot = sounds.groups[(int)SoundGroup.Ambience];
        audio.musicsRoot = sounds.groups[(int)SoundGroup.Music];
        audio.shortsRoot = sounds.groups[(int)SoundGroup.Shorts];
        audio.playerEffectsRoot = sounds.groups[(int)SoundGroup.PlayerEffects];
        audio.villainEffectsRoot = sounds.groups[(int)SoundGroup.VillainEffects];
        audio.powerupsRoot = sounds.groups[(int)SoundGroup.Powerups];
        audio.UiEffetcsRoot = sounds.groups[(int)SoundGroup.Interface];
        o.AddComponent<TouchController>();
        var time = o.AddComponent<TimeControl>();

        // The camera's field-of-view pulse at the start of a run.
        var fov = world.camera.AddComponent<TweenFOV>();
        fov.from = 60f;
        fov.to = 74f;
        fov.duration = 0.9f;
        fov.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
        fov.ignoreTimeScale = false;
        fov.enabled = false;

        var chase = BuildChase(cast, audio);
        runner.onStumple.AddStored(chase, nameof(CriticalModeController.doOnEnter));
        return new HubParts(o, hub, runner, audio, time, chase, score, cast, world);
    }

    /// <summary>The chase mode and what its three lists do: chasers rush in, fall back, vanish.</summary>
    private static CriticalModeController BuildChase(CastParts cast, AudioController audio)
    {
        var o = new SceneObject("CriticalMode");
        var chase = o.AddComponent<CriticalModeController>();
        chase.criticalModeDuration = 7f;
        var presenter = cast.villians.GetComponent<ChaserPresenter>()!;

        chase.onEnterState = new EventList();
        chase.onEnterState.AddStored(presenter, nameof(ChaserPresenter.comeClose));
        chase.onEnterState.storedListeners.Add(Sound(audio, nameof(AudioController.playSound), "VillainStumple"));
        chase.onEnterState.storedListeners.Add(Sound(audio, nameof(AudioController.playSound), "MusicStumple"));

        chase.onExitState = new EventList();
        chase.onExitState.AddStored(presenter, nameof(ChaserPresenter.leave));
        chase.onExitState.storedListeners.Add(Sound(audio, nameof(AudioController.stopSound), "VillainStumple"));
        chase.onExitState.storedListeners.Add(Sound(audio, nameof(AudioController.stopSound), "MusicStumple"));

        chase.onReset = new EventList();
        chase.onReset.AddStored(presenter, nameof(ChaserPresenter.putAway));
        return chase;
    }

    // playSound and stopSound take a second "fade" argument; event listeners carry one, so these go
    // through the presenter-free one-argument helpers on the audio controller's object.
    private static StoredListener Sound(AudioController audio, string method, string clip)
    {
        var relay = audio.GetComponent<SoundRelay>() ?? audio.sceneObject.AddComponent<SoundRelay>();
        return new StoredListener(relay, method == nameof(AudioController.playSound) ? nameof(SoundRelay.play) : nameof(SoundRelay.stop))
        {
            argument = ListenerArgument.String,
            stringArgument = clip,
        };
    }
}
