using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The runner: moves "Player" forward at a speed that grows with running time, steers it to its lane,
/// applies gravity, jumps and landings, swaps the character model and drags the chasers along behind.
/// Moves, contacts and effects live in the other parts of this class.
/// </summary>
public sealed partial class Controller : Behaviour
{
    /// <summary>The speed curve. Not stored with the scene: its values are always these.</summary>
    public sealed class Acceleration
    {
        public float start = 38f;
        public float end = 55f;
        public float accelerationTime = 200f;
    }

    public delegate void OnSwipeChanged(TouchController.SwipeDirection swipe);

    public static float laneWidth = 6f;

    public AnimatorController? playerRuntimeAnimController;
    private SceneObject? player;
    public SceneObject? villainGorup;
    internal CharacterMover? characterController;
    internal CapsuleCollider? characterCollider;
    private ColliderTrigger? characterColliderTrigger;
    internal Animator? playerAnimator;
    public Animator? villain1Animator;
    public Animator? villain2Animator;
    [Runtime] public Vector3 currentPosition;
    public SceneObject?[] effetcs = Array.Empty<SceneObject?>();
    internal SceneObject? effetcsRoot;
    [Runtime] public bool isGameOver;
    [Runtime] public bool isJumping;
    [Runtime] public bool isFalling;
    internal bool IsGrounded;
    [Runtime] public float verticalSpeed;
    private float verticalSpeed_jumpTolerance = -30f;
    private float verticalFallSpeedLimit = -1f;
    public float gravity = 100f;
    public float jumpHeight = 10f;
    [Runtime] public bool isRolling;
    [Runtime] internal RoutineTicket endRollCoroutine;
#pragma warning disable CS0169 // kept with the runner's data; no step reads them
    private Vector3 trackLeft;
    private Vector3 trackRight;
#pragma warning restore CS0169
    public int numberOfTracks = 3;
    internal float trackSpacing;
    [Runtime] public int trackIndex;
    internal int trackIndexTarget;
    internal float trackIndexPosition;
    internal int trackMovement;
    internal int trackMovementNext;
    internal int trackMovementLast;
    internal float characterRotation;
    public float characterAngle = 45f;
    internal float laneChangeTime = 0.29f;
    /// <summary>How long a lane change takes, for the passability solver that models the runner.</summary>
    public float laneChangeDuration => laneChangeTime;
    internal bool changeLaneTrig;
    public OnSwipeChanged? OnSwipeChangedMethod;
    [Runtime] public float currentLevelSpeed;
    [Runtime] public Acceleration speed = new();
    internal float playerX;
    internal float playerZ;
    internal float startTime;
    internal float timeEplased;
    private float playerZCheck;
    [Runtime] public bool playerIsRunning;
    public float obstacleCornerOffset = 18f;
    internal float hitXOffset = 0.5f;
    internal float hitMinOffset = 0.32f;
    internal float hitMaxOffset = 0.65f;
    internal float hitZOffset = 31f;
    internal float tutorialLastZ;
    // Between a tutorial failure and its replay the hidden runner stands still: running on, it would
    // pass the next steps' volumes unseen, and passing "ready" would store the tutorial as completed.
    [Runtime] internal bool awaitingTutorialReplay;
    public EventList onStumple = new();
    public bool disableStumpleOnTrackBorders;
    public EventList onGameOver = new();

    protected override void OnCreate()
    {
        player = SceneObject.Find("Player");
        characterController = player?.GetComponent<CharacterMover>();

        var model = SceneObject.Find("playerController");
        characterCollider = model?.GetComponent<CapsuleCollider>();
        playerAnimator = model?.GetComponent<Animator>();

        effetcsRoot = SceneObject.Find("EffetcsRoot");

        if (characterCollider != null)
        {
            characterColliderTrigger = characterCollider.sceneObject.GetComponent<ColliderTrigger>();
            if (characterColliderTrigger != null) Subscribe(characterColliderTrigger);
        }

        Reset();
    }

    private void Subscribe(ColliderTrigger trigger)
    {
        trigger.OnEnter += OnCharacterColliderEnterTrigger;
        trigger.OnExit += OnCharacterColliderExit;
    }

    /// <summary>Starts a new run: back to the origin, lane 0, running time 0.</summary>
    public void Reset()
    {
        // The shop's selected character (when there is a shop) is swapped in here.
        SelectShopCharacter();

        playerX = 0f;
        playerZ = 0f;
        currentPosition = Vector3.Zero;
        if (player != null) player.transform.position = Vector3.Zero;

        startTime = GameTime.time;
        timeEplased = 0f;
        currentLevelSpeed = Accelerate(0f);

        trackIndex = 0;
        trackIndexTarget = 0;
        trackIndexPosition = 0f;
        trackSpacing = 6f;
        // A slide under way would carry the runner off the lane the reset put it in.
        _laneSlide?.StopSliding();

        isRolling = false;
        isGameOver = false;
        isJumping = false;
        awaitingTutorialReplay = false;
    }

    partial void SelectShopCharacter();

    /// <summary>Replaces the character model under "Player" with <paramref name="cloneCharacter"/>, which is consumed.</summary>
    public void setCharacter(SceneObject? cloneCharacter)
    {
        if (!cloneCharacter.IsAlive()) return;

        var old = player?.transform.Find("playerController");
        if (old != null) Destroy(old.sceneObject);

        var copy = SceneObject.Instantiate(cloneCharacter!, Vector3.Zero, Quaternion.Identity);
        copy.name = "playerController";
        if (player != null) copy.transform.SetParent(player.transform, true);
        copy.transform.localPosition = Vector3.Zero;

        var animator = copy.GetComponent<Animator>();
        if (animator != null)
        {
            animator.runtimeAnimatorController = playerRuntimeAnimController;
            animator.applyRootMotion = false;
            playerAnimator = animator;
            Play(animator, "lookAround");
        }

        var body = copy.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0f;
        body.angularDrag = 0.5f;
        body.useGravity = false;
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.None;
        body.collisionDetectionMode = CollisionDetectionMode.Discrete;

        var capsule = copy.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0f, 2.15f, 0.04f);
        capsule.radius = 0.79f;
        capsule.height = 4.2f;
        capsule.direction = CapsuleAxis.Y;
        characterCollider = capsule;

        characterColliderTrigger = copy.AddComponent<ColliderTrigger>();
        Subscribe(characterColliderTrigger);

        var hub = GameGlobals.Instance;
        if (hub != null) hub.playerController = copy;

        Destroy(cloneCharacter);
    }

    /// <summary>The forward speed at running time <paramref name="t"/>: linear from start to end, then flat.</summary>
    public float Accelerate(float t)
    {
        if (t >= speed.accelerationTime) return speed.end;
        return speed.start + (speed.end - speed.start) * t / speed.accelerationTime;
    }

    public float NormalizedGameSpeed() => currentLevelSpeed / speed.start * 0.5f;

    /// <summary>The take-off speed that reaches <paramref name="jumpHeight"/> under this runner's gravity.</summary>
    public float CalculateJumpVerticalSpeed(float jumpHeight) => MathF.Sqrt(2f * jumpHeight * gravity);

    public float JumpLength() => currentLevelSpeed * 2f * CalculateJumpVerticalSpeed(jumpHeight) / gravity;

    public bool getTransitionFromHeight() => player != null && player.transform.position.Y > 5f;

    public float GetTrackX(int trackIndex) => trackIndex switch
    {
        1 => trackSpacing,
        -1 => -trackSpacing,
        _ => 0f,
    };

    /// <summary>The chasers mirror the runner's animations only while they are close behind.</summary>
    public void playVillainAnimation(string animName)
    {
        var chase = CriticalModeController.Instance;
        if (chase == null || chase.currentState != CriticalModeController.CriticalModeState.onEnter) return;
        if (villain1Animator.IsAlive()) Play(villain1Animator!, animName);
        if (villain2Animator.IsAlive()) Play(villain2Animator!, animName);
    }

    public void doPlayerRun()
    {
        if (playerAnimator.IsAlive()) Play(playerAnimator!, "run");
    }

    public void resetStartTime() { }

    // Before the frame's physics steps, so a move shows in the picture of the frame that read its key.
    protected override void OnInput() => HandleInput();

    protected override void OnFrame()
    {
        UpdateRunningTime();
        // The turn of a lane change follows the frame's clock, so it is smooth at any frame rate.
        if (_laneSlide is { turning: true }) _laneSlide.Turn(GameTime.timeExact);
    }

    // A runner switched off (the run over, the opening screen) finishes its lane change at once
    // rather than standing turned half-way.
    protected override void OnDisable() => _laneSlide?.Finish();

    /// <summary>
    /// Running time advances only across frames in which the runner moved forward; every other frame
    /// (no physics step, a pause, a blocked runner) pushes the curve's origin later by its length.
    /// </summary>
    private void UpdateRunningTime()
    {
        if (playerZ > playerZCheck)
        {
            if (timeEplased > 0f)
            {
                startTime += timeEplased;
                timeEplased = 0f;
            }
            currentLevelSpeed = Accelerate(GameTime.time - startTime);
            playerIsRunning = true;
        }
        else
        {
            timeEplased += GameTime.deltaTime;
            playerIsRunning = false;
        }
        playerZCheck = playerZ;
    }

    protected override void OnPhysicsStep()
    {
        if (player == null || !characterController.IsAlive()) return;
        float dt = GameTime.deltaTime;
        var t = player.transform;

        if (!awaitingTutorialReplay) playerZ += currentLevelSpeed * dt;
        // The slide is read at this step's time: the first step after a key already carries the body across.
        if (_laneSlide is { sliding: true }) _laneSlide.Slide(GameTime.fixedTimeExact);
        float dz = playerZ - t.position.Z;
        float dx = playerX - t.position.X;

        bool grounded = characterController!.isGrounded;
        if (verticalSpeed < 0f && grounded)
        {
            verticalSpeed = 0f;
            IsGrounded = true;
            if (isJumping || isFalling) Land();
        }
        verticalSpeed -= gravity * dt;
        if (!grounded && !isFalling && !isRolling && verticalSpeed < verticalFallSpeedLimit)
        {
            isFalling = true;
            IsGrounded = false;
        }
        float dy = verticalSpeed * dt;

        characterController.Move(new Vector3(dx, dy, dz));
        // A blocked move must not let the target run ahead of the runner.
        var p = t.position;
        playerZ = p.Z;

        if (villainGorup != null)
        {
            var g = villainGorup.transform.position;
            var follow = MathX.Lerp(g, p, 5f * dt);
            villainGorup.transform.position = new Vector3(follow.X, follow.Y, p.Z);
        }
    }

    private void Land()
    {
        isJumping = false;
        isFalling = false;
        IsGrounded = true;
        if (!isRolling)
        {
            if (playerAnimator.IsAlive()) Play(playerAnimator!, "run");
            playVillainAnimation("run");
        }
        doAnEffect(EffetcType.LandingPuff);
        GameGlobals.Instance?.audioController?.playSound("PlayerLand", false);
    }

    /// <summary>Every play in the runner starts the state on the base layer from its beginning.</summary>
    private static void Play(Animator animator, string state) => animator.Play(state, 0, 0f);
}
