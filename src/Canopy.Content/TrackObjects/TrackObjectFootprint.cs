using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>
/// Everything the collision code can meet on one kind of track object: its colliders
/// (<see cref="boxes"/>, from which the template is built) and, derived from them, what it puts in
/// each lane and how the runner gets past there (<see cref="lanes"/>).
/// </summary>
/// <remarks>
/// The lane rule: a box is in a lane when it reaches into the runner's capsule corridor there (the
/// lane centre ± <see cref="RunnerReach.Radius"/>), so posts at a lane's edge stay out of it and only
/// matter while changing lanes. The blocking boxes in a lane are taken together (lowest bottom, highest
/// top, nearest and farthest end) and sorted, first rule that holds:
/// moving → Dodge; an enemy → Beat; bottom at or above a jumping head (<see cref="RunnerReach.JumpTop"/>)
/// → Passable; bottom above a standing head → Under; bottom above a rolled head → JumpOrRoll when one
/// jump at the slowest speed clears it, else Roll; standing on the ground → Jump when one jump clears it
/// or it has a walkable top a jump reaches, else Dodge. A lane with only a "powerup" trigger is Pickup,
/// with only ground a Climb (the ramp: z0 where the slope leaves the ground, z1 and y1 where it tops out).
/// </remarks>
public sealed class TrackObjectFootprint
{
    private readonly List<LaneFootprint> _lanes = new();

    public TrackObjectFootprint(ObjectType type, ObjectGroup group, string id, bool moves, IReadOnlyList<FootprintBox> boxes)
    {
        this.type = type;
        this.group = group;
        ID = id;
        this.moves = moves;
        this.boxes = boxes;
        z0 = y0 = float.NaN;
        z1 = y1 = float.NaN;
        for (int i = 0; i < boxes.Count; i++)
        {
            if (!boxes[i].blocks) continue;
            var (min, max) = boxes[i].Bounds();
            z0 = float.IsNaN(z0) ? min.Z : MathF.Min(z0, min.Z);
            z1 = float.IsNaN(z1) ? max.Z : MathF.Max(z1, max.Z);
            y0 = float.IsNaN(y0) ? min.Y : MathF.Min(y0, min.Y);
            y1 = float.IsNaN(y1) ? max.Y : MathF.Max(y1, max.Y);
        }
        for (int offset = -2; offset <= 2; offset++)
        {
            var lane = DeriveLane(offset);
            if (lane != null) _lanes.Add(lane);
        }
    }

    public ObjectType type { get; }
    public ObjectGroup group { get; }

    /// <summary>The template's <c>TrackObject.ID</c>.</summary>
    public string ID { get; }

    /// <summary>The boxes sit on "movingMesh", which charges toward the runner along −z and meets it at the object's origin.</summary>
    public bool moves { get; }

    public IReadOnlyList<FootprintBox> boxes { get; }

    /// <summary>The lanes the object reaches into, by offset from its own lane, nearest-left first.</summary>
    public IReadOnlyList<LaneFootprint> lanes => _lanes;

    /// <summary>Extent of every blocking box together (NaN when nothing blocks).</summary>
    public float z0 { get; }
    public float z1 { get; }
    public float y0 { get; }
    public float y1 { get; }

    /// <summary>How the runner gets past in the object's own lane (Passable when it puts nothing there).</summary>
    public Clearance clearance => Lane(0)?.clearance ?? Clearance.Passable;

    public LaneFootprint? Lane(int offset)
    {
        for (int i = 0; i < _lanes.Count; i++)
            if (_lanes[i].lane == offset) return _lanes[i];
        return null;
    }

    public IEnumerable<FootprintBox> BoxesWithRole(FootprintRole role)
    {
        for (int i = 0; i < boxes.Count; i++)
            if (boxes[i].role == role) yield return boxes[i];
    }

    public override string ToString() => $"{type} ({clearance})";

    private LaneFootprint? DeriveLane(int offset)
    {
        float cx = offset * RunnerReach.LaneWidth;
        float lo = cx - RunnerReach.Radius, hi = cx + RunnerReach.Radius;

        bool blocking = false, pickup = false;
        float bz0 = float.MaxValue, bz1 = float.MinValue, by0 = float.MaxValue, by1 = float.MinValue;
        float pz0 = float.MaxValue, pz1 = float.MinValue, py0 = float.MaxValue, py1 = float.MinValue;
        FootprintBox? ground = null;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var (min, max) = box.Bounds();
            if (max.X <= lo || min.X >= hi) continue;
            switch (box.role)
            {
                case FootprintRole.Obstacle:
                    blocking = true;
                    bz0 = MathF.Min(bz0, min.Z); bz1 = MathF.Max(bz1, max.Z);
                    by0 = MathF.Min(by0, min.Y); by1 = MathF.Max(by1, max.Y);
                    break;
                case FootprintRole.Pickup:
                    pickup = true;
                    pz0 = MathF.Min(pz0, min.Z); pz1 = MathF.Max(pz1, max.Z);
                    py0 = MathF.Min(py0, min.Y); py1 = MathF.Max(py1, max.Y);
                    break;
                case FootprintRole.Ground:
                    if (ground == null || max.Y > ground.Bounds().max.Y) ground = box;
                    break;
            }
        }

        if (blocking)
        {
            float top = ground != null ? GroundTop(ground) : float.NaN;
            return new LaneFootprint(offset, Classify(by0, by1, bz1 - bz0, top), bz0, bz1, by0, by1, top);
        }
        if (pickup) return new LaneFootprint(offset, Clearance.Pickup, pz0, pz1, py0, py1, float.NaN);
        if (ground != null) return ClimbLane(offset, ground);
        return null;
    }

    private Clearance Classify(float bottom, float top, float depth, float walkableTop)
    {
        if (moves) return Clearance.Dodge;
        if (group == ObjectGroup.CharacterObstacles) return Clearance.Beat;
        if (bottom >= RunnerReach.JumpTop) return Clearance.Passable;
        if (bottom > RunnerReach.StandingTop) return Clearance.Under;
        bool over = RunnerReach.CanJumpOver(top, depth);
        if (bottom > RunnerReach.RolledTop) return over ? Clearance.JumpOrRoll : Clearance.Roll;
        bool onto = !float.IsNaN(walkableTop) && MathF.Abs(walkableTop - top) < 0.01f && RunnerReach.CanJumpOnto(top);
        return over || onto ? Clearance.Jump : Clearance.Dodge;
    }

    private static float GroundTop(FootprintBox ground)
    {
        var (near, far) = ground.TopEdge();
        return MathF.Max(near.Y, far.Y);
    }

    /// <summary>A slope: from where its top face leaves the ground to where it tops out.</summary>
    private static LaneFootprint ClimbLane(int offset, FootprintBox ground)
    {
        var (near, far) = ground.TopEdge();
        // X is z, Y is height.
        float zStart = near.X;
        if (near.Y < 0f && far.Y > 0f) zStart = near.X + (far.X - near.X) * (-near.Y / (far.Y - near.Y));
        return new LaneFootprint(offset, Clearance.Climb, zStart, far.X, 0f, far.Y, far.Y);
    }
}
