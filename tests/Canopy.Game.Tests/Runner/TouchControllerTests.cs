/*
 * Checks how pointer positions become swipes. Every test feeds one position per frame, and the
 * controller compares it with the point where the touch began. A recognised direction is stored
 * until `getSwipeDirection` takes it, and that touch yields no further swipe until the finger is
 * lifted.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Game.TouchController;

namespace Canopy.Game.Tests.Runner;

public sealed class TouchControllerTests : GameTest
{
    /// <summary>
    /// Far enough from the screen's edges that every drag used here stays on the 1080 × 1920
    /// screen.
    /// </summary>
    private static readonly Vector2 Start = new(500f, 900f);
    private readonly TouchController _touch;

    public TouchControllerTests()
    {
        Input.SetScreenSize(1080, 1920);
        _touch = new SceneObject("touch").AddComponent<TouchController>();
        EngineHost.Step();
    }

    /// <summary>
    /// Sets the input first and then steps, so the controller sees each position in a frame of its
    /// own.
    /// </summary>
    private static void Pointer(Vector2 at, bool held)
    {
        Input.SetPointer(at, held);
        EngineHost.Step();
    }

    /// <summary>
    /// Needs two frames: the first fixes the starting point, the second supplies the distance.
    /// Reading the result also consumes it.
    /// </summary>
    private SwipeDirection Drag(float dx, float dy)
    {
        Pointer(Start, true);
        Pointer(Start + new Vector2(dx, dy), true);
        return _touch.getSwipeDirection();
    }

    /// <summary>
    /// The larger axis decides, so (30, 100) is Up, and equal axes give no direction however long
    /// the drag. The threshold comes from the width for vertical drags too: -43 falls just short of
    /// 43.2, while 44 passes.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, SwipeDirection.Up)]
    [InlineData(0f, -100f, SwipeDirection.Down)]
    [InlineData(100f, 0f, SwipeDirection.Right)]
    [InlineData(-100f, 0f, SwipeDirection.Left)]
    [InlineData(30f, 100f, SwipeDirection.Up)]
    [InlineData(-30f, 100f, SwipeDirection.Up)]
    [InlineData(30f, -100f, SwipeDirection.Down)]
    [InlineData(-30f, -100f, SwipeDirection.Down)]
    [InlineData(100f, 30f, SwipeDirection.Right)]
    [InlineData(100f, -30f, SwipeDirection.Right)]
    [InlineData(-100f, 30f, SwipeDirection.Left)]
    [InlineData(-100f, -30f, SwipeDirection.Left)]
    [InlineData(100f, 100f, SwipeDirection.Null)]    // exactly diagonal
    [InlineData(-100f, 100f, SwipeDirection.Null)]
    [InlineData(100f, -100f, SwipeDirection.Null)]
    [InlineData(-100f, -100f, SwipeDirection.Null)]
    [InlineData(40f, 0f, SwipeDirection.Null)]       // threshold 1080 / 25 = 43.2
    [InlineData(0f, -43f, SwipeDirection.Null)]
    [InlineData(44f, 0f, SwipeDirection.Right)]
    [InlineData(0f, 0f, SwipeDirection.Null)]
    public void A_drag_is_classified_by_its_direction_once_it_is_longer_than_the_threshold(float dx, float dy, SwipeDirection expected)
    {
        Assert.Equal(expected, Drag(dx, dy));
    }

    [Fact]
    public void The_swipe_is_found_in_the_first_frame_the_finger_has_moved_far_enough()
    {
        Pointer(Start, true);
        Pointer(Start + new Vector2(20f, 0f), true);
        Pointer(Start + new Vector2(40f, 0f), true);
        Assert.Equal(SwipeDirection.Null, _touch.getSwipeDirection());

        // Only 4 px beyond the previous frame but 44 from the touch-down, which shows that
        // distance is measured from the start.
        Pointer(Start + new Vector2(44f, 0f), true);
        Assert.Equal(SwipeDirection.Right, _touch.getSwipeDirection());
    }

    [Fact]
    public void A_diagonal_frame_keeps_the_touch_tracked_and_a_later_frame_decides()
    {
        Assert.Equal(SwipeDirection.Null, Drag(100f, 100f));

        // Now 200 up against 100 across, so the vertical axis wins; the earlier Null did not end
        // the touch.
        Pointer(Start + new Vector2(100f, 200f), true);

        Assert.Equal(SwipeDirection.Up, _touch.getSwipeDirection());
    }

    [Fact]
    public void A_touch_yields_one_swipe_until_the_finger_is_lifted_and_put_down_again()
    {
        Assert.Equal(SwipeDirection.Left, Drag(-100f, 0f));
        // Both moves are long enough to count as swipes, but this touch has already produced its
        // one.
        Pointer(Start + new Vector2(100f, 300f), true);
        Pointer(Start + new Vector2(-300f, 0f), true);
        Assert.Equal(SwipeDirection.Null, _touch.getSwipeDirection());

        Pointer(Start, false);
        Assert.Equal(SwipeDirection.Down, Drag(0f, -200f));
    }

    [Fact]
    public void A_found_swipe_waits_to_be_taken_and_is_handed_out_once()
    {
        Pointer(Start, true);
        Pointer(Start + new Vector2(0f, 200f), true);
        // Lifting the finger, even for two frames, must not discard the stored direction; only the
        // first read clears it.
        Pointer(Start, false);
        Pointer(Start, false);

        Assert.Equal(SwipeDirection.Up, _touch.getSwipeDirection());
        Assert.Equal(SwipeDirection.Null, _touch.getSwipeDirection());
    }

    [Fact]
    public void Lifting_the_finger_without_a_swipe_starts_over_from_the_next_touch()
    {
        Pointer(Start, true);
        Pointer(Start + new Vector2(30f, 0f), true);
        Pointer(Start + new Vector2(30f, 0f), false);
        // Measured from the new touch-down, 30 px is too short again.
        Pointer(Start + new Vector2(30f, 0f), true);
        // This is 60 px from the first touch-down, which would pass the threshold if the old
        // starting point had been kept.
        Pointer(Start + new Vector2(60f, 0f), true);

        Assert.Equal(SwipeDirection.Null, _touch.getSwipeDirection());
    }
}
