using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The hub of the main scene: every component finds the shared objects and the current game state
/// through it. It also writes the first-start defaults, bends the world through the shader globals,
/// handles the back key and routes between the game states that the scene's bindings call for.
/// </summary>
public class GameGlobals : Behaviour
{
    public const string OpeningSceneStateName = "OnOpeningScene";
    public const string GameRunningStateName = "OnGameRunning";
    public const string PauseGameStateName = "onPauseGame";
    public const string GameOverStateName = "onGameOver";

    /// <summary>Frames a back key held down stays ignored after it acted; a new press acts at once.</summary>
    public const int BackButtonDelayFrames = 50;

    // Written once, at the first start; nothing in the game reads them back.
    internal const string AdvertIntervalKey = "advert_interval";
    internal const string AdvertCounterKey = "advert_counter";

    internal static readonly string[] BendGlobals =
    {
        WorldBend.BendX, WorldBend.BendY, WorldBend.BendZ, WorldBend.BendBias, WorldBend.CameraBendOffset,
    };

    private static GameGlobals? instance;

    /// <summary>The runner's root object ("Player").</summary>
    [Runtime] public SceneObject? player;

    /// <summary>The character model under the runner ("playerController"); the runner replaces it when it swaps characters.</summary>
    [Runtime] public SceneObject? playerController;

    // The controllers beside the hub, and the camera; taken once at creation.
    [Runtime] public Controller? controller;
    [Runtime] public CameraController? cameraController;
    [Runtime] public Camera? mainCamera;
    [Runtime] public TrackGenerator? trackGenerator;
    [Runtime] public Achievements? achievements;
    [Runtime] public PowerupController? powerupController;
    [Runtime] public AudioController? audioController;
    [Runtime] public TouchController? touchController;

    /// <summary>Name of the last game state that executed; none until the first one does.</summary>
    [Runtime] public string? currentGameState;

    public float bendingX;
    public float bendingY;
    public SceneObject? highScorePanel;
    public SceneObject? messageBoxPanel;
    public SceneObject? tutorialPanel;

    /// <summary>Set by a binding to skip the opening scene the next time <see cref="checkAutoStart"/> runs.</summary>
    [Runtime] public bool gameAutoStart;

    public GameState? openingSceneState;
    public GameState? escapeSceneState;
    public GameState? pauseGameState;
    public GameState? resumeGameState;
    public GameState? villainCheerState;
    public GameState? highScoreState;

    private int backButtonDelay;

    // The field-of-view tweener on "Main Camera", found at creation.
    [Runtime] private TweenFOV? cameraFovEffetc;

    /// <summary>Set by the score keeper when the running score beats the high score.</summary>
    [Runtime] public bool isHighScoreRecorded;

    public static GameGlobals? Instance => instance;

    /// <summary>A fresh host has no hub until its scene makes one.</summary>
    internal static void ResetStatics() => instance = null;

    protected override void OnCreate()
    {
        instance = this;
        Application.targetFrameRate = 60;
        if (highScorePanel.IsAlive()) highScorePanel!.SetActive(false);
        WriteFirstStartDefaults();
        SetBendGlobals(bendingX, bendingY);
        player = SceneObject.Find("Player");
        playerController = SceneObject.Find("playerController");
        controller = GetComponent<Controller>();
        audioController = GetComponent<AudioController>();
        var cameraObject = SceneObject.Find("Main Camera");
        mainCamera = cameraObject?.GetComponent<Camera>();
        cameraFovEffetc = cameraObject?.GetComponent<TweenFOV>();
        cameraController = GetComponent<CameraController>();
        trackGenerator = GetComponent<TrackGenerator>();
        achievements = GetComponent<Achievements>();
        powerupController = GetComponent<PowerupController>();
        touchController = GetComponent<TouchController>();
    }

    protected override void OnQuit() => SetBendGlobals(0f, 0f);

    protected override void OnFrame()
    {
        // The delay only spaces out a key held down; a press made after letting go is never lost.
        if (Input.GetKey(Key.Escape) && (backButtonDelay <= 0 || Input.GetKeyDown(Key.Escape)))
        {
            backButtonDelay = BackButtonDelayFrames;
            // The frame that acts does not count down: a held key acts once every 51 frames.
            if (currentGameState == GameRunningStateName)
            {
                if (pauseGameState.IsAlive()) pauseGameState!.ExecuteAll();
                return;
            }
            if (currentGameState == PauseGameStateName)
            {
                if (resumeGameState.IsAlive()) resumeGameState!.ExecuteAll();
                playPlayerAnimaiton("run");
                return;
            }
            if (currentGameState == OpeningSceneStateName)
            {
                showQuitDialog();
                return;
            }
        }
        if (backButtonDelay > 0) backButtonDelay--;
    }

    private static void WriteFirstStartDefaults()
    {
        if (KeyValueStore.GetInt("firstStart", 0) != 0) return;
        // A save that lost its "firstStart" line may still hold a record and settings: a default
        // only goes where its key is missing, so nothing the player has is reset.
        KeyValueStore.SetInt("firstStart", 1);
        WriteIfMissing("rate_complete", 0);
        WriteIfMissing("rate_peak", 16);
        WriteIfMissing("audio", 1);
        WriteIfMissing("highscore", 0);
        WriteIfMissing(AdvertIntervalKey, 5);
        WriteIfMissing(AdvertCounterKey, 0);

        static void WriteIfMissing(string key, int value)
        {
            if (!KeyValueStore.HasKey(key)) KeyValueStore.SetInt(key, value);
        }
    }

    private static void SetBendGlobals(float x, float y)
    {
        ShaderGlobals.SetGlobalFloat(BendGlobals[0], x);
        ShaderGlobals.SetGlobalFloat(BendGlobals[1], y);
        for (int i = 2; i < BendGlobals.Length; i++) ShaderGlobals.SetGlobalFloat(BendGlobals[i], 0f);
    }

    // --- game state -----------------------------------------------------------------------------

    public bool isInGamePlay() => currentGameState == GameRunningStateName;

    public bool isInDeathScene() => false;

    public bool isInCriticalMode() => false;

    public void onGameStart() { }

    public void goToMainMenu() { }

    /// <summary>Starts a run at once when an automatic start was asked for, else shows the opening scene.</summary>
    public void checkAutoStart()
    {
        if (gameAutoStart)
        {
            gameAutoStart = false;
            if (escapeSceneState.IsAlive()) escapeSceneState!.ExecuteAll();
        }
        else if (openingSceneState.IsAlive()) openingSceneState!.ExecuteAll();
    }

    public void setGameAutoStart() => gameAutoStart = true;

    /// <summary>After a run: the high-score sequence when the record was beaten, else the chasers' cheering.</summary>
    public void checkHighScoreRecorded()
    {
        if (isHighScoreRecorded)
        {
            if (highScorePanel.IsAlive()) highScorePanel!.SetActive(true);
            if (highScoreState.IsAlive()) highScoreState!.ExecuteAll();
        }
        else if (villainCheerState.IsAlive()) villainCheerState!.ExecuteAll();
    }

    // --- the character model --------------------------------------------------------------------

    /// <summary>Plays a state of the character model's animator on the base layer from its start.</summary>
    public void playPlayerAnimaiton(string animName)
    {
        if (!playerController.IsAlive()) return;
        var animator = playerController!.GetComponent<Animator>();
        if (animator.IsAlive()) animator!.Play(animName, 0, 0f);
    }

    /// <summary>Puts the character model back on the runner.</summary>
    public void movePlayerToDefaultArea()
    {
        if (!playerController.IsAlive() || !player.IsAlive()) return;
        var model = playerController!.transform;
        model.SetParent(player!.transform, false);
        model.localPosition = Vector3.Zero;
        model.localRotation = Quaternion.Identity;
        model.localScale = Vector3.One;
    }

    /// <summary>Puts the character model on the high-score podium, dancing.</summary>
    public void movePlayerToHighScoreArea()
    {
        var holder = SceneObject.Find("HighScrore")?.transform.Find("playerHighScoreHolder");
        if (holder == null || !playerController.IsAlive()) return;
        var model = playerController!.transform;
        model.SetParent(holder, false);
        model.localPosition = new Vector3(0f, 80f, -75f);
        model.localRotation = MathX.Euler(0f, 180f, 0f);
        model.localScale = new Vector3(50f, 50f, 50f);
        var animator = playerController.GetComponent<Animator>();
        if (animator.IsAlive()) animator!.Play("hiphop");
    }

    // --- run set-up and the end of a run ---------------------------------------------------------

    /// <summary>Resets every controller for a new run, in a fixed order. The camera rig is left alone.</summary>
    public void ResetGame()
    {
        isHighScoreRecorded = false;
        if (controller.IsAlive()) controller!.Reset();
        if (trackGenerator.IsAlive()) trackGenerator!.Reset();
        if (achievements.IsAlive()) achievements!.Reset();
        if (powerupController.IsAlive()) powerupController!.Reset();
        CharacterObstacle.Reset();
        var chase = CriticalModeController.Instance;
        if (chase.IsAlive())
        {
            // Written directly: the chase mode's own lists must not run here.
            chase!.timeEplased = 0f;
            chase.currentState = CriticalModeController.CriticalModeState.Idle;
        }
        Sign.ShuffleSings();
    }

    /// <summary>Restarts the camera's field-of-view pulse.</summary>
    public void doCameraFovEffect()
    {
        if (!cameraFovEffetc.IsAlive()) return;
        cameraFovEffetc!.ResetToBeginning();
        cameraFovEffetc.PlayForward();
    }

    /// <summary>Lets the runner settle on the ground in the middle of its lane after a run.</summary>
    public void setGroundedPlayer() => StartRoutine(groundPlayer());

    // The settling waits one physics step at a time; the scheduler reads the wait as it is yielded,
    // so one wait object serves every step.
    private WaitForSeconds? _settleStep;

    private IEnumerator groundPlayer()
    {
        int posTimer = 0;
        const int duration = 60;
        var villians = SceneObject.Find("villians");
        var mover = player.IsAlive() ? player!.GetComponent<CharacterMover>() : null;
        var runner = controller;
        if (!runner.IsAlive()) yield break;
        float destPos = runner!.trackIndex switch { 1 => 6f, -1 => -6f, _ => 0f };
        while (posTimer < duration)
        {
            runner.verticalSpeed -= runner.gravity * GameTime.deltaTime;
            var vertical = new Vector3(0f, runner.verticalSpeed * GameTime.deltaTime, 0f);
            float delta = posTimer / (float)duration;
            float x = player!.transform.position.X;
            var horizontal = new Vector3(MathX.Lerp(x, destPos, delta) - x, 0f, 0f);
            if (mover.IsAlive())
            {
                mover!.Move(vertical);
                mover.Move(horizontal);
            }
            if (villians.IsAlive()) villians!.transform.position = player.transform.position;
            posTimer++;
            var wait = _settleStep ??= new WaitForSeconds(0f);
            wait.seconds = GameTime.fixedDeltaTime;
            yield return wait;
        }
    }

    /// <summary>Passes the pause to every moving obstacle.</summary>
    public void handlePause(bool isPaused) => MovingObstacle.handlePauseAll(isPaused);

    /// <summary>The runner died: the enemies end their combat.</summary>
    public void handleDeath() => CharacterObstacle.handleDeath();

    /// <summary>Lets moving obstacles and moving coins run on by themselves once a run is over.</summary>
    public void disableMovingObstacles()
    {
        MovingObstacle.ActivateResumeMotion();
        MovingCoin.ActivateResumeMotion();
    }

    // --- quitting --------------------------------------------------------------------------------

    /// <summary>Asks whether to quit (the back key on the opening screen).</summary>
    public void showQuitDialog()
    {
        var dialog = DialogWindow.Instance;
        if (dialog.IsAlive()) dialog!.showDialog(DialogType.YesNo, "Are you sure you want to quit the game ?", onQuitDialogResult);
    }

    public void onQuitDialogResult(DialogResult result)
    {
        if (result == DialogResult.Yes) Application.Quit();
        backButtonDelay = 0;
    }
}
