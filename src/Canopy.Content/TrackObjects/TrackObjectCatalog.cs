using System.Numerics;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>
/// The one table of what stands on the track: for every object type that gets pool copies, its group,
/// its ID and the colliders the collision code meets, with the lanes it fills and how each is passed
/// (<see cref="TrackObjectFootprint"/>). <see cref="TrackObjectTemplates"/> builds the colliders from
/// these boxes and nothing else, so a check of a segment against this table is a check against the game.
/// </summary>
/// <remarks>
/// Conventions: an object's origin is on the ground at the middle of its footprint, in the lane it is
/// placed in; z runs away from the runner. Numbers are in scene units (the runner stands about 4.3
/// tall, lanes are 6 apart, a jump lifts the feet 10; see <see cref="RunnerReach"/>).
/// <list type="bullet">
/// <item>Coins: a "powerup" trigger round a spinning coin 2 above the spot; coin formations have no
/// colliders of their own (their coins are single-coin copies).</item>
/// <item>Pick-ups (magnet, bomb, letter, fruit): a "powerup" trigger round a model floating 2.4 up.</item>
/// <item>Barriers, one lane wide: up = a blocking wall from 2 to 11 (roll under; a "duckPlace" beneath);
/// down = a fence up to 2.5 (jump); up-down = a bar from 2 to 3.6 (jump or roll; a "duckPlace"
/// beneath). Up and up-down have posts at the lane's edges that only a lane change meets.</item>
/// <item>Tunnels, three lanes wide (place them at x = 0): a stone gate 24 deep and 18 tall whose closed
/// lanes are solid blocks and whose open lanes have a roof from 14.5 up, out of reach of a jump.</item>
/// <item>Ramp: a solid slope 20 long rising to 5, the height of a bale's top.</item>
/// <item>Bales: round bales 5 tall in rows of 1, 3 or 5 (5, 16 and 27 long) with a solid top at 5 that
/// starts 0.5 behind the front face, so a runner that jumps short meets the front first.</item>
/// <item>Charging animals and bale trails: one box on "movingMesh" (Dodge).</item>
/// <item>Enemies (the four static types): a blocking box on "obstacle/body" and a zone trigger on
/// "trigger" that starts 62 before the enemy and ends 4 after it, across every lane.</item>
/// </list>
/// To check a placeholder, take the entry of its type, or, for a group placeholder without
/// <c>exact</c>, every entry of its group (<see cref="OfGroup"/>): any of them may land there. A moving
/// obstacle's numbers hold where it meets the runner, at the placeholder; before that its mesh comes
/// toward the runner along the lane at (1 + speed) times the runner's speed.
/// </remarks>
public static class TrackObjectCatalog
{
    // --- coins and pick-ups ---------------------------------------------------------------------
    public const float CoinHeight = 2f;
    public static readonly Vector3 CoinTriggerSize = new(2f, 2.6f, 2f);
    public const float PickupHeight = 2.4f;
    public static readonly Vector3 PickupTriggerSize = new(2.6f, 3.2f, 2.6f);

    // --- barriers -------------------------------------------------------------------------------
    public const float BarrierWidth = 5f;
    public const float BarrierDepth = 1f;
    public const float HighBarBottom = 2f;
    public const float HighBarrierTop = 11f;
    public const float LowFenceTop = 2.5f;
    public const float LowFenceDepth = 1.2f;
    public const float MidBarBottom = 2f;
    public const float MidBarTop = 3.6f;
    public const float PostWidth = 0.5f;
    public static float PostX => (BarrierWidth + PostWidth) * 0.5f;
    public static readonly Vector3 DuckPlaceSize = new(BarrierWidth, 2f, 8f);

    // --- tunnels --------------------------------------------------------------------------------
    public const float TunnelDepth = 24f;
    public const float TunnelOpening = 14.5f;
    public const float TunnelTop = 18f;

    // --- ramp and bales -------------------------------------------------------------------------
    public const float RampLength = 20f;
    public const float RampWidth = 5f;
    public const float RampThickness = 1f;
    public const float BaleDiameter = 5f;
    public const float BaleWidth = 5f;
    public const float BalePitch = 5.5f;
    public const float BaleTopThickness = 0.6f;
    public const float BaleTopInset = 0.5f;
    public static float RampHeight => BaleDiameter;
    public static float BaleRowLength(int bales) => bales * BalePitch - (BalePitch - BaleDiameter);

    // --- enemies --------------------------------------------------------------------------------
    public static readonly Vector3 EnemyBodySize = new(2.4f, 4.6f, 1.4f);
    public const float ZoneStart = -62f;
    public const float ZoneEnd = 4f;
    public static readonly Vector3 ZoneSize = new(30f, 20f, ZoneEnd - ZoneStart);

    /// <summary>Collision boxes (width, height, length) of the charging animals, each centred on its "movingMesh".</summary>
    public static readonly IReadOnlyDictionary<ObjectType, Vector3> AnimalSizes = new Dictionary<ObjectType, Vector3>
    {
        [ObjectType.MovingElephant] = new(4.4f, 7f, 9f),
        [ObjectType.MovingGazelle] = new(1.8f, 4.6f, 4.4f),
        [ObjectType.MovingGireffe] = new(2.4f, 11.2f, 6f),
        [ObjectType.MovingHippo] = new(3.8f, 4.3f, 8.6f),
        [ObjectType.MovingLion] = new(2.6f, 4.8f, 7f),
        [ObjectType.MovingRhino] = new(3.4f, 4.4f, 8.4f),
        [ObjectType.MovingTiger] = new(2.4f, 4.3f, 6.8f),
        [ObjectType.MovingZebra] = new(2.2f, 6f, 6.4f),
    };

    private static readonly Dictionary<ObjectType, TrackObjectFootprint> Table = BuildTable();
    private static readonly List<TrackObjectFootprint> Ordered = Order(Table);

    /// <summary>Every entry, in the order of <see cref="ObjectType"/>.</summary>
    public static IReadOnlyList<TrackObjectFootprint> All => Ordered;

    public static bool TryGet(ObjectType type, out TrackObjectFootprint footprint) => Table.TryGetValue(type, out footprint!);

    /// <summary>Every entry of a group, in type order: what a shuffled placeholder of that group can receive.</summary>
    public static IEnumerable<TrackObjectFootprint> OfGroup(ObjectGroup group)
    {
        for (int i = 0; i < Ordered.Count; i++)
            if (Ordered[i].group == group) yield return Ordered[i];
    }

    /// <summary>The entry of a type; types without pool copies (<c>None</c>, <c>StaticParwet</c>) have none.</summary>
    public static TrackObjectFootprint Get(ObjectType type)
        => Table.TryGetValue(type, out var f) ? f : throw new ArgumentException($"No track object of type {type} stands on the track: it has no pool copies.", nameof(type));

    /// <summary>The bale types by colour (yellow, green, gray) and row length (1, 3, 5).</summary>
    public static ObjectType BaleType(int colour, int bales) => ObjectType.BaleYellow1 + colour * 3 + RowIndex(bales);

    /// <summary>The trail types by colour (yellow, green, gray) and length (3 or 5).</summary>
    public static ObjectType TrailType(int colour, int bales) => (bales == 3 ? ObjectType.TrailYellow3 : ObjectType.TrailYellow5) + colour;

    private static int RowIndex(int bales) => bales switch { 1 => 0, 3 => 1, 5 => 2, _ => throw new ArgumentOutOfRangeException(nameof(bales), bales, "Bale rows are 1, 3 or 5 long.") };

    private static Dictionary<ObjectType, TrackObjectFootprint> BuildTable()
    {
        var t = new Dictionary<ObjectType, TrackObjectFootprint>();
        void Add(ObjectType type, ObjectGroup group, bool moves, params FootprintBox[] boxes)
            => t[type] = new TrackObjectFootprint(type, group, IdOf(type), moves, boxes);

        Add(ObjectType.PointsSingle, ObjectGroup.None, false,
            new FootprintBox("trigger", FootprintRole.Pickup, new Vector3(0f, CoinHeight, 0f), CoinTriggerSize));
        Add(ObjectType.PointsLine, ObjectGroup.None, false);
        Add(ObjectType.PointsCurve, ObjectGroup.None, false);
        // The head of the line: the moving coins' catch-up test reads where it is.
        Add(ObjectType.PointsMovingLine, ObjectGroup.None, true,
            new FootprintBox("movingMesh", FootprintRole.Marker, new Vector3(0f, CoinHeight, 0f), Vector3.One));

        var pickup = new FootprintBox("trigger", FootprintRole.Pickup, new Vector3(0f, PickupHeight, 0f), PickupTriggerSize);
        Add(ObjectType.PowerupVacuum, ObjectGroup.PowerUps, false, pickup);
        Add(ObjectType.PowerupBomb, ObjectGroup.PowerUps, false, pickup);
        Add(ObjectType.PickableLetter, ObjectGroup.Pickables, false, pickup);
        Add(ObjectType.PickableFruit, ObjectGroup.Pickables, false, pickup);

        Add(ObjectType.BarrierUp, ObjectGroup.Barriers, false,
            Block("obstacle", HighBarBottom, HighBarrierTop, BarrierDepth),
            Post("postLeft", -1f, HighBarrierTop), Post("postRight", 1f, HighBarrierTop),
            DuckPlace());
        Add(ObjectType.BarrierDown, ObjectGroup.Barriers, false,
            Block("obstacle", 0f, LowFenceTop, LowFenceDepth));
        Add(ObjectType.BarrierUpDown, ObjectGroup.Barriers, false,
            Block("obstacle", MidBarBottom, MidBarTop, BarrierDepth),
            Post("postLeft", -1f, MidBarTop), Post("postRight", 1f, MidBarTop),
            DuckPlace());

        AddEnemy(t, ObjectType.StaticCroco);
        AddEnemy(t, ObjectType.StaticMonke);
        AddEnemy(t, ObjectType.StaticGruba);
        AddEnemy(t, ObjectType.StaticWaba);

        Add(ObjectType.TunnelCenter, ObjectGroup.Tunnels, false, Tunnel(open: new[] { false, true, false }));
        Add(ObjectType.TunnelRight, ObjectGroup.Tunnels, false, Tunnel(open: new[] { false, false, true }));
        Add(ObjectType.TunnelLeft, ObjectGroup.Tunnels, false, Tunnel(open: new[] { true, false, false }));
        Add(ObjectType.Tunnel2Path, ObjectGroup.Tunnels, false, Tunnel(open: new[] { true, false, true }));

        Add(ObjectType.Ramp, ObjectGroup.None, false, RampSlab());

        for (int colour = 0; colour < 3; colour++)
        {
            foreach (int bales in new[] { 1, 3, 5 })
            {
                var group = bales switch { 1 => ObjectGroup.Bales1, 3 => ObjectGroup.Bales3, _ => ObjectGroup.Bales5 };
                Add(BaleType(colour, bales), group, false, BaleRow("obstacle", bales), BaleTop(bales));
            }
            foreach (int bales in new[] { 3, 5 })
            {
                var group = bales == 3 ? ObjectGroup.MovingObstaclesTrail3 : ObjectGroup.MovingObstaclesTrail5;
                Add(TrailType(colour, bales), group, true, BaleRow("movingMesh", bales));
            }
        }

        foreach (var (type, size) in AnimalSizes)
            Add(type, ObjectGroup.MovingObstaclesSingle, true,
                new FootprintBox("movingMesh", FootprintRole.Obstacle, new Vector3(0f, size.Y * 0.5f, 0f), size));
        return t;
    }

    private static void AddEnemy(Dictionary<ObjectType, TrackObjectFootprint> t, ObjectType type)
        => t[type] = new TrackObjectFootprint(type, ObjectGroup.CharacterObstacles, IdOf(type), false, new[]
        {
            // Below the enemy's model: the runner's game-over code looks for the enemy on the hit box's grandparent.
            new FootprintBox("obstacle/body", FootprintRole.Obstacle, new Vector3(0f, EnemyBodySize.Y * 0.5f, 0f), EnemyBodySize),
            new FootprintBox("trigger", FootprintRole.Zone, new Vector3(0f, ZoneSize.Y * 0.5f, (ZoneStart + ZoneEnd) * 0.5f), ZoneSize),
        });

    /// <summary>The <c>TrackObject.ID</c> of a template: the power-up controller looks for "letter" and "fruit".</summary>
    public static string IdOf(ObjectType type) => type switch
    {
        ObjectType.PickableLetter => "letter",
        ObjectType.PickableFruit => "fruit",
        _ => type.ToString(),
    };

    private static FootprintBox Block(string path, float bottom, float top, float depth)
        => new(path, FootprintRole.Obstacle, new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(BarrierWidth, top - bottom, depth));

    private static FootprintBox Post(string path, float side, float top)
        => new(path, FootprintRole.Obstacle, new Vector3(side * PostX, top * 0.5f, 0f), new Vector3(PostWidth, top, BarrierDepth));

    private static FootprintBox DuckPlace()
        => new("duckPlace", FootprintRole.DuckPlace, new Vector3(0f, DuckPlaceSize.Y * 0.5f, 0f), DuckPlaceSize);

    /// <summary>Closed lanes are whole blocks, open lanes a roof; neighbouring lanes of one kind share a box.</summary>
    private static FootprintBox[] Tunnel(bool[] open)
    {
        var boxes = new List<FootprintBox>();
        int start = 0;
        for (int i = 1; i <= open.Length; i++)
        {
            if (i < open.Length && open[i] == open[start]) continue;
            float x0 = (start - 1.5f) * RunnerReach.LaneWidth, x1 = (i - 1.5f) * RunnerReach.LaneWidth;
            float bottom = open[start] ? TunnelOpening : 0f;
            string name = (open[start] ? "roof" : "wall") + boxes.Count;
            boxes.Add(new FootprintBox(name, FootprintRole.Obstacle,
                new Vector3((x0 + x1) * 0.5f, (bottom + TunnelTop) * 0.5f, 0f), new Vector3(x1 - x0, TunnelTop - bottom, TunnelDepth)));
            start = i;
        }
        return boxes.ToArray();
    }

    /// <summary>
    /// A turned slab whose upper face runs from the ground at z = −length/2 to the top at +length/2; it
    /// reaches one unit further down the slope so its leading edge is buried and the runner meets no step.
    /// </summary>
    private static FootprintBox RampSlab()
    {
        float angle = MathF.Atan2(RampHeight, RampLength);
        float slope = MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight);
        var along = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle));
        var normal = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        var foot = new Vector3(0f, 0f, -RampLength * 0.5f);
        const float buried = 1f;
        var topCentre = foot + along * ((slope - buried) * 0.5f);
        var centre = topCentre - normal * (RampThickness * 0.5f);
        return new FootprintBox("ground", FootprintRole.Ground, centre, new Vector3(RampWidth, RampThickness, slope + buried),
            pitch: -angle * 180f / MathF.PI);
    }

    private static FootprintBox BaleRow(string path, int bales)
        => new(path, FootprintRole.Obstacle, new Vector3(0f, BaleDiameter * 0.5f, 0f), new Vector3(BaleWidth, BaleDiameter, BaleRowLength(bales)));

    /// <summary>The walkable top: flush with the row's sides and back, so stepping off sideways or at the end touches nothing.</summary>
    private static FootprintBox BaleTop(int bales)
    {
        float length = BaleRowLength(bales) - BaleTopInset;
        return new FootprintBox("ground", FootprintRole.Ground,
            new Vector3(0f, BaleDiameter - BaleTopThickness * 0.5f, BaleTopInset * 0.5f), new Vector3(BaleWidth, BaleTopThickness, length));
    }

    private static List<TrackObjectFootprint> Order(Dictionary<ObjectType, TrackObjectFootprint> table)
    {
        var list = new List<TrackObjectFootprint>(table.Values);
        list.Sort(static (a, b) => a.type.CompareTo(b.type));
        return list;
    }
}
