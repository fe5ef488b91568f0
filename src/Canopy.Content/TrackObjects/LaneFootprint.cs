namespace Canopy.Content;

/// <summary>
/// What a track object puts in one lane, relative to the object's own position: <see cref="lane"/> is
/// the lane offset from the object's x (−1 is the lane 6 to its left), z and y are measured from the
/// object's origin (y from the ground it stands on). For a moving obstacle the numbers are those of its
/// "movingMesh", which travels toward the runner and meets it at the object's origin.
/// </summary>
/// <param name="z0">Near end (toward the runner) of what the runner can touch in this lane.</param>
/// <param name="z1">Far end.</param>
/// <param name="y0">Lowest point of what blocks (or collects) in this lane.</param>
/// <param name="y1">Highest point.</param>
/// <param name="walkableTop">Height of a solid top the runner can land and run on, or NaN.</param>
public sealed record LaneFootprint(int lane, Clearance clearance, float z0, float z1, float y0, float y1, float walkableTop)
{
    public float depth => z1 - z0;

    public bool hasWalkableTop => !float.IsNaN(walkableTop);

    /// <summary>Whether the lane holds something that stops or trips the runner (not a pick-up, not a slope).</summary>
    public bool blocks => clearance is not (Clearance.Pickup or Clearance.Climb);

    /// <summary>
    /// Whether a runner whose capsule spans <paramref name="feet"/> to <paramref name="head"/> in height
    /// meets what blocks this lane (a passable lane can still be met from a raised surface).
    /// </summary>
    public bool Meets(float feet, float head) => blocks && head >= y0 && feet <= y1;
}
