using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Turns the primary pointer (a finger, or a mouse drag on the desktop) into at most one swipe per touch.
/// The swipe is recognised while the finger is still down, in the first frame it has moved far enough.
/// </summary>
public sealed class TouchController : Behaviour
{
    public enum SwipeDirection
    {
        Null = 0,
        Down = 1,
        Up = 2,
        Right = 3,
        Left = 4,
    }

    /// <summary>
    /// The store's key of the player's swipe length: the percentage of the usual threshold (the
    /// screen width / 25) a finger must travel. 100 when absent; read within 50..150.
    /// </summary>
    public const string SwipeLengthKey = "swipeLength";
    public const int SwipeLengthDefault = 100;
    public const int SwipeLengthMin = 50;
    public const int SwipeLengthMax = 150;

    private float fSensitivity = 25f;
    private SwipeDirection sSwipeDirection;
    private float fInitialX;
    private float fInitialY;
    private float fFinalX;
    private float fFinalY;
    private int iTouchStateFlag;
    private float inputX;
    private float inputY;
    private float slope;
    private float fDistance;
    private int trackedFrame = -1;

    protected override void OnStart()
    {
        sSwipeDirection = SwipeDirection.Null;
        fInitialX = fInitialY = fFinalX = fFinalY = 0f;
        iTouchStateFlag = 0;
        inputX = inputY = 0f;
    }

    // Before the frame's moves: a swipe found in this frame is a move in this frame's physics.
    protected override void OnInput() => Track();

    /// <summary>Follows the touch for this frame, once however often it is asked.</summary>
    internal void Track()
    {
        if (trackedFrame == GameTime.frameCount) return;
        trackedFrame = GameTime.frameCount;
        if (iTouchStateFlag == 0 && Input.pointerDown)
        {
            var p = Input.mousePosition;
            fInitialX = p.X;
            fInitialY = p.Y;
            sSwipeDirection = SwipeDirection.Null;
            iTouchStateFlag = 1;
        }
        if (iTouchStateFlag == 1)
        {
            var p = Input.mousePosition;
            fFinalX = p.X;
            fFinalY = p.Y;
            sSwipeDirection = getSwipeDirectionFromDisplacement();
            if (sSwipeDirection != SwipeDirection.Null) iTouchStateFlag = 2;
        }
        // One swipe per touch: after a swipe a fresh touch-down is needed.
        if (iTouchStateFlag == 2 || Input.pointerUp) iTouchStateFlag = 0;
    }

    /// <summary>The player's swipe length as a factor of the usual threshold; a stored value out of range is held to it.</summary>
    public static float swipeLengthFactor
        => Math.Clamp(KeyValueStore.GetInt(SwipeLengthKey, SwipeLengthDefault), SwipeLengthMin, SwipeLengthMax) / 100f;

    /// <summary>The swipe not yet taken, cleared by the call: each swipe is handed out once.</summary>
    public SwipeDirection getSwipeDirection()
    {
        var d = sSwipeDirection;
        sSwipeDirection = SwipeDirection.Null;
        return d;
    }

    private SwipeDirection getSwipeDirectionFromDisplacement()
    {
        inputX = fFinalX - fInitialX;
        inputY = fFinalY - fInitialY;
        // A vertical move divides by zero on purpose: the infinite slope carries the sign of dy.
        slope = inputY / inputX;
        fDistance = MathF.Sqrt(inputX * inputX + inputY * inputY);

        if (fDistance <= Input.screenWidth / fSensitivity * swipeLengthFactor) return SwipeDirection.Null;

        float dx = inputX, dy = inputY;
        if ((dx >= 0f && dy > 0f && slope > 1f) || (dx <= 0f && dy > 0f && slope < -1f))
            return SwipeDirection.Up;
        if (dx > 0f && ((dy >= 0f && slope >= 0f && slope < 1f) || (dy <= 0f && slope > -1f && slope <= 0f)))
            return SwipeDirection.Right;
        if (dx < 0f && ((dy >= 0f && slope > -1f && slope <= 0f) || (dy <= 0f && slope >= 0f && slope < 1f)))
            return SwipeDirection.Left;
        if ((dx >= 0f && dy < 0f && slope < -1f) || (dx <= 0f && dy < 0f && slope > 1f))
            return SwipeDirection.Down;
        // Exactly diagonal: undecided this frame, the touch stays tracked.
        return SwipeDirection.Null;
    }
}
