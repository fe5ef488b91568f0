using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

// Swipe and key input and the moves they start: jump, roll and lane change.
public sealed partial class Controller
{
    private void HandleInput()
    {
        var touch = GameGlobals.Instance?.touchController;
        if (touch != null)
        {
            // The detector may come after the runner in the frame: it looks at this frame's touch first.
            if (touch.isActiveAndEnabled) touch.Track();
            var d = touch.getSwipeDirection();
            if (d is TouchController.SwipeDirection.Down or TouchController.SwipeDirection.Up
                or TouchController.SwipeDirection.Right or TouchController.SwipeDirection.Left)
                HandleSwipe(d);
        }

        // A swipe and a key may both act in one frame; among keys only the first match counts. Each
        // move has the player's key and its arrow; the gamepad's stick, d-pad and buttons count as keys.
        Span<Key> keys = stackalloc Key[KeyBindings.Moves.Length];
        KeyBindings.Resolve(keys);
        var pad = Input.padDirectionDown;
        if (Pressed(keys, RunnerMove.Jump) || pad == PadDirection.Up || Input.GetPadButtonDown(PadButton.A))
            HandleSwipe(TouchController.SwipeDirection.Up);
        else if (Pressed(keys, RunnerMove.Roll) || pad == PadDirection.Down || Input.GetPadButtonDown(PadButton.B))
            HandleSwipe(TouchController.SwipeDirection.Down);
        else if (Pressed(keys, RunnerMove.Right) || pad == PadDirection.Right) HandleSwipe(TouchController.SwipeDirection.Right);
        else if (Pressed(keys, RunnerMove.Left) || pad == PadDirection.Left) HandleSwipe(TouchController.SwipeDirection.Left);

        // A press the interface took (a HUD button) is not a tap on the track; the pad's X is a tap.
        if ((Input.GetButtonDown("Fire1") && !Input.pointerOverUI) || Input.GetPadButtonDown(PadButton.X)) OnTap();
    }

    private static bool Pressed(Span<Key> keys, RunnerMove move)
        => Input.GetKeyDown(keys[(int)move]) || Input.GetKeyDown(KeyBindings.ArrowOf(move));

    // A tap is meant for the enemies on the track; it reaches them once they exist.
    partial void OnTap();

    private void onSwipeChanged(TouchController.SwipeDirection swipe)
    {
        switch (swipe)
        {
            case TouchController.SwipeDirection.Down:
            case TouchController.SwipeDirection.Up:
            case TouchController.SwipeDirection.Right:
            case TouchController.SwipeDirection.Left:
                HandleSwipe(swipe);
                break;
        }
    }

    /// <summary>Ends a roll under way, whatever the direction, then starts the move for the swipe.</summary>
    public void HandleSwipe(TouchController.SwipeDirection swipeDir)
    {
        if (isRolling) EndRoll();
        switch (swipeDir)
        {
            case TouchController.SwipeDirection.Down:
                doRoll();
                break;
            case TouchController.SwipeDirection.Up:
                StopSound("PlayerDuck");
                doJump();
                break;
            case TouchController.SwipeDirection.Right:
                StopSound("PlayerDuck");
                doChangeLane(1, laneChangeTime);
                break;
            case TouchController.SwipeDirection.Left:
                StopSound("PlayerDuck");
                doChangeLane(-1, laneChangeTime);
                break;
        }
    }

    /// <summary>
    /// Jumps from the ground, or within a grace window after running off an edge: until gravity has
    /// taken the vertical speed to the tolerance, unless the runner is already high up.
    /// </summary>
    public void doJump()
    {
        bool onGround = characterController.IsAlive() && characterController!.isGrounded;
        bool grace = !isJumping && verticalSpeed <= 0f && verticalSpeed > verticalSpeed_jumpTolerance
                     && !getTransitionFromHeight();
        if (!onGround && !grace) return;

        isJumping = true;
        isFalling = false;
        IsGrounded = false;
        verticalSpeed = CalculateJumpVerticalSpeed(jumpHeight);

        PlaySound("PlayerJump");
        if (playerAnimator.IsAlive()) Play(playerAnimator!, "jump");
        playVillainAnimation("jump");
    }

    /// <summary>Shrinks the runner for a roll; in the air it drives the runner down.</summary>
    public void doRoll()
    {
        if (isRolling) return;
        isRolling = true;

        SetRunnerSize(1.4f, new Vector3(0f, 0.74f, 0.04f));
        verticalSpeed = getTransitionFromHeight() ? -250f : -CalculateJumpVerticalSpeed(jumpHeight);

        if (playerAnimator.IsAlive()) Play(playerAnimator!, "roll");
        playVillainAnimation("roll");
        PlaySound("PlayerDuck");

        // The timer's previous run is stopped first, so its one body can start again.
        endRollCoroutine.Stop();
        endRollCoroutine = Routines.Start(this, (_rollTimer ??= new EndRollTimer(this)).Begin());
    }

    [Runtime] private EndRollTimer? _rollTimer;

    /// <summary>Ends the roll 1.3 s after it began; one body per runner, started again for every roll.</summary>
    private sealed class EndRollTimer : IEnumerator
    {
        private static readonly WaitForSeconds RollWait = new(1.3f);
        private readonly Controller _runner;
        private int _step;

        public EndRollTimer(Controller runner) { _runner = runner; }

        public object? Current { get; private set; }

        public EndRollTimer Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_step++ == 0)
            {
                Current = RollWait;
                return true;
            }
            Current = null;
            // Outside play a roll stays a roll until a swipe or a later EndRoll.
            if (_step == 2 && GameGlobals.Instance?.isInGamePlay() == true) _runner.EndRoll();
            return false;
        }

        public void Reset() => Begin();
    }

    /// <summary>
    /// Stands the runner up again. The mover is lifted while it grows so that it does not grow into the
    /// ground. A pending roll timer is left running and ends the roll a second time when it fires.
    /// </summary>
    public void EndRoll()
    {
        var mover = characterController;
        bool moverOn = mover.IsAlive() && mover!.enabled;
        if (moverOn) mover!.Move(new Vector3(0f, 2f, 0f));
        SetRunnerSize(3.5f, new Vector3(0f, 1.75f, 0.04f));
        if (moverOn) mover!.Move(new Vector3(0f, -2f, 0f));

        isRolling = false;
        if (!isJumping)
        {
            if (playerAnimator.IsAlive()) Play(playerAnimator!, "run");
            playVillainAnimation("run");
        }
    }

    private void SetRunnerSize(float size, Vector3 center)
    {
        if (characterController.IsAlive())
        {
            characterController!.height = size;
            characterController.center = center;
        }
        if (characterCollider.IsAlive())
        {
            characterCollider!.height = size;
            characterCollider.center = center;
        }
    }

    [Runtime] private LaneSlide? _laneSlide;
    [Runtime] private RoutineBodies<LaneChange>? _laneChanges;

    /// <summary>Starts a lane change by <paramref name="movement"/> (-1 or 1), or queues it.</summary>
    public void doChangeLane(int movement, float duration)
    {
        if (changeLaneTrig) return;
        if (movement != trackMovement)
        {
            changeLaneTrig = true;
            StartChangeTrack(movement, duration);
        }
        else trackMovementNext = movement;
    }

    /// <summary>Starts a lane change at once, without the checks of <see cref="doChangeLane"/>.</summary>
    public void ForceChangeTrack(int movement, float duration)
    {
        changeLaneTrig = true;
        StartChangeTrack(movement, duration);
    }

    // Each lane change is a short routine of its own; their bodies are reused once they have ended.
    private void StartChangeTrack(int move, float duration)
    {
        var set = _laneChanges ??= new RoutineBodies<LaneChange>();
        var body = set.Take().Begin(this, move, duration);
        set.Start(this, body);
    }

    /// <summary>
    /// The lane changes at once; the runner's x follows over a slide whose length is in proportion to
    /// the remaining distance, so turning back half-way takes half the time. A new slide takes the
    /// place of one still under way: left to run, a longer earlier slide would outlast a quick turn
    /// back and drag the runner into the lane it had just left (inside the obstacle it bounced off).
    /// </summary>
    private void ChangeTrack(int move, float duration)
    {
        trackMovement = move;
        trackMovementLast = move;
        trackMovementNext = 0;

        int newTrackIndex = move + trackIndexTarget;
        bool border = false;
        if (newTrackIndex < -1) { newTrackIndex = -1; border = true; }
        else if (newTrackIndex > 1) { newTrackIndex = 1; border = true; }

        if (!border)
        {
            float distance = MathF.Abs(newTrackIndex - trackIndexPosition);
            (_laneSlide ??= new LaneSlide(this)).Begin(newTrackIndex, newTrackIndex - trackIndexTarget >= 0 ? 1 : -1, distance * duration);

            if (move == 1) PlaySound("PlayerRight");
            else if (move == -1) PlaySound("PlayerLeft");

            trackIndexTarget = newTrackIndex;
        }
        else if (KeyValueStore.GetInt(StoredKeys.Tutorial, StoredKeys.TutorialDefault) == 1
                 && CriticalModeController.Instance?.currentState == CriticalModeController.CriticalModeState.onEnter)
        {
            DoStumble(null, move == 1 ? StumbleLocation.RightTrackBorder : StumbleLocation.LeftTrackBorder);
        }

        trackMovement = 0;
        trackIndex = newTrackIndex;
        if (trackMovementNext != 0) StartChangeTrack(trackMovementNext, duration);
        changeLaneTrig = false;
    }

    /// <summary>One lane change as a routine: the change at its first step, then one frame more before it ends.</summary>
    private sealed class LaneChange : IEnumerator
    {
        private Controller? _runner;
        private int _move;
        private float _duration;
        private int _step;

        public object? Current => null;

        public LaneChange Begin(Controller runner, int move, float duration)
        {
            _runner = runner;
            _move = move;
            _duration = duration;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step++ != 0) return false;
            _runner!.ChangeTrack(_move, _duration);
            return true;
        }

        public void Reset() => _step = 0;
    }

    /// <summary>
    /// One lane change's sideways slide and turn, from where the runner was when it began, as values of
    /// game time from its start: the physics step reads the slide at its own time just before it moves
    /// the body, and the frame reads the turn at the frame's time. The clock starts on the physics
    /// clock, so the first step after the key is a whole step into the slide whatever the frame's
    /// phase, and the turn already shows in the frame of the key.
    /// </summary>
    private sealed class LaneSlide
    {
        private readonly Controller runner;
        private float trackIndexPositionBegin;
        private int newTrackIndex;
        private float startX;
        private float endX;
        private int dir;
        private float startRotation;
        private double start;
        private float duration;

        /// <summary>The body has not yet reached the lane (read by the physics steps).</summary>
        public bool sliding { get; private set; }

        /// <summary>The runner is not yet straight again (read by the frames).</summary>
        public bool turning { get; private set; }

        public LaneSlide(Controller runner) => this.runner = runner;

        public void Begin(int newTrackIndex, int dir, float duration)
        {
            this.newTrackIndex = newTrackIndex;
            this.dir = dir;
            this.duration = duration;
            trackIndexPositionBegin = runner.trackIndexPosition;
            startX = runner.playerX;
            endX = runner.trackSpacing * newTrackIndex;
            startRotation = runner.characterRotation;
            start = GameTime.fixedTimeExact;
            sliding = true;
            turning = true;
        }

        private float Fraction(double t) => duration > 0f ? MathX.Clamp01((float)((t - start) / duration)) : 1f;

        /// <summary>The lane as a continuous value and the x the body is steered to, at time <paramref name="t"/>.</summary>
        public void Slide(double t)
        {
            float f = Fraction(t);
            runner.trackIndexPosition = MathX.Lerp(trackIndexPositionBegin, newTrackIndex, f);
            runner.playerX = MathX.Lerp(startX, endX, f);
            if (f >= 1f) sliding = false;
        }

        /// <summary>The turn toward the movement at time <paramref name="t"/>: most of it half-way, straight at the end.</summary>
        public void Turn(double t)
        {
            float f = Fraction(t);
            runner.characterRotation = runner.Bell(f) * dir * runner.characterAngle + MathX.Lerp(startRotation, 0f, f);
            if (runner.player != null) runner.player.transform.localRotation = MathX.Euler(0f, runner.characterRotation, 0f);
            if (f >= 1f) turning = false;
        }

        public void StopSliding() => sliding = false;

        /// <summary>Ends the change where it would end: in the lane and straight.</summary>
        public void Finish()
        {
            if (sliding) Slide(double.PositiveInfinity);
            if (turning) Turn(double.PositiveInfinity);
        }
    }

    /// <summary>0 at both ends, 1 in the middle, smooth in between.</summary>
    public float Bell(float x)
    {
        float u = MathX.Clamp01(1f - 2f * MathF.Abs(x - 0.5f));
        return 3f * u * u - 2f * u * u * u;
    }

    private static void PlaySound(string name) => GameGlobals.Instance?.audioController?.playSound(name, false);

    private static void StopSound(string name) => GameGlobals.Instance?.audioController?.stopSound(name, false);
}
