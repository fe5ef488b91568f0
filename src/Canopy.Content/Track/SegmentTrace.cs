namespace Canopy.Content;

/// <summary>
/// What the solver found on one pass over a segment, for its picture: a way through from each lane
/// it could pass from, every place on some way through, and where it got stuck when it did.
/// </summary>
public sealed class SegmentTrace
{
    /// <summary>The runner's distance at which the pictured pass enters the segment, and its speed there.</summary>
    public float entry, speed;
    /// <summary>One way through per starting lane (left, middle, right); empty for a lane it cannot pass from.</summary>
    public readonly List<TracePoint>[] ways = { new(), new(), new() };
    /// <summary>Passable: every place on some way through. Refused: every place the moves reached from the lane that got stuck.</summary>
    public readonly List<TracePoint> reached = new();
    /// <summary>Where the runner got stuck (z), from which lane (-1, 0, 1); none when it got through.</summary>
    public float? blockedZ;
    public int blockedLane;
    /// <summary>The spots nearest the place where it got stuck, nearest first.</summary>
    public readonly List<PlaceholderDefinition> blockers = new();
}
