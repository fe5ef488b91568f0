namespace Canopy.Content;

/// <summary>
/// The runner as the collision code meets it: the trigger capsule of the character model standing and
/// rolled, the jump, and the speed range. The obstacle catalog sorts every obstacle with these numbers,
/// so they must follow the runner controller and the cast (capsule sizes, <c>jumpHeight</c>,
/// <c>gravity</c>, the speed curve).
/// </summary>
public static class RunnerReach
{
    public const float LaneWidth = 6f;

    /// <summary>Radius of the runner's capsules (mover and trigger alike).</summary>
    public const float Radius = 0.79f;

    /// <summary>
    /// Top of the standing trigger capsule. A fresh character model carries a capsule 4.2 tall round
    /// y = 2.15 (top 4.25); after its first roll it stands 3.5 tall. The taller one is what an obstacle
    /// must stay clear of.
    /// </summary>
    public const float StandingTop = 4.25f;

    /// <summary>Top of the rolled capsule (1.4 tall round y = 0.74).</summary>
    public const float RolledTop = 1.44f;

    /// <summary>Height the feet reach at the top of a jump.</summary>
    public const float JumpHeight = 10f;

    public const float Gravity = 100f;

    /// <summary>Forward speed at the start of a run (the slowest, so the shortest jump).</summary>
    public const float MinSpeed = 38f;

    public const float MaxSpeed = 55f;

    /// <summary>Highest point a jumping runner's head reaches from the ground.</summary>
    public const float JumpTop = JumpHeight + StandingTop;

    /// <summary>Vertical speed at take-off that reaches <see cref="JumpHeight"/>.</summary>
    public static float TakeOffSpeed => MathF.Sqrt(2f * Gravity * JumpHeight);

    /// <summary>Seconds of a whole jump from the ground back to the ground.</summary>
    public static float AirTime => 2f * TakeOffSpeed / Gravity;

    /// <summary>
    /// Seconds after take-off at which the feet rise past <paramref name="y"/> and fall back through it;
    /// both NaN when a jump never reaches that height.
    /// </summary>
    public static (float up, float down) TimesAtHeight(float y)
    {
        float v = TakeOffSpeed;
        float disc = v * v - 2f * Gravity * y;
        if (disc < 0f) return (float.NaN, float.NaN);
        float root = MathF.Sqrt(disc);
        return ((v - root) / Gravity, (v + root) / Gravity);
    }

    /// <summary>Distance along z during which the feet of a runner at <paramref name="speed"/> stay above <paramref name="y"/>; 0 when never.</summary>
    public static float DistanceAbove(float y, float speed)
    {
        var (up, down) = TimesAtHeight(y);
        return float.IsNaN(up) ? 0f : (down - up) * speed;
    }

    /// <summary>
    /// Whether one jump carries the whole capsule over a block <paramref name="depth"/> long whose top is
    /// at <paramref name="y1"/>, at <paramref name="speed"/> (the slowest speed by default, the hardest case).
    /// </summary>
    public static bool CanJumpOver(float y1, float depth, float speed = MinSpeed)
        => y1 < JumpHeight && DistanceAbove(y1, speed) >= depth + 2f * Radius;

    /// <summary>Whether a jump lifts the feet above <paramref name="y1"/> in time to land on a top at that height.</summary>
    public static bool CanJumpOnto(float y1) => y1 < JumpHeight;
}
