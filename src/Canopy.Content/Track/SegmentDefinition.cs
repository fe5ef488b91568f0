using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>Which of the generator's lists a segment belongs to.</summary>
public enum SegmentKind
{
    /// <summary>Opens every run (one of the start segments, chosen at random).</summary>
    Start,
    /// <summary>Chosen at random while the runner's distance allows it.</summary>
    Regular,
    /// <summary>Laid first while the tutorial is not completed.</summary>
    Tutorial,
    /// <summary>Laid when no other segment may be chosen.</summary>
    Fallback,
    /// <summary>The segment under test in test mode.</summary>
    Test,
    /// <summary>Laid on request, by identifier, at a given position.</summary>
    Injection,
}

/// <summary>One track segment as a designer wrote it: the settings of its Track, its pieces, placeholders and decor.</summary>
public sealed class SegmentDefinition
{
    /// <summary>Where it was read from (file name or resource name), for messages.</summary>
    public string source = "";
    /// <summary>Line of the "segment" entry.</summary>
    public int line;

    public string ID = "";
    public SegmentKind kind;
    public float zSize;
    public float spawnStartPos;
    public float spawnEndPos;
    public bool CanSpawnAtEveryWhere;
    public bool CanSpawnAtMaximum;
    public bool injectedTrack;

    public readonly List<PieceDefinition> pieces = new();
    public readonly List<PlaceholderDefinition> placeholders = new();
    public readonly List<DecorDefinition> decor = new();
    /// <summary>Trigger volumes named after what they start (the tutorial's steps).</summary>
    public readonly List<TriggerDefinition> triggers = new();

    public PlaceholderDefinition? FindPlaceholder(string name)
    {
        foreach (var p in placeholders)
            if (p.name == name) return p;
        return null;
    }
}

/// <summary>Ground carries the runner; scenery only stands beside the track unless it is marked solid.</summary>
public enum PieceRole { Ground, Scenery }

/// <summary>A piece of the segment's own geometry: a coloured primitive shape or a named prefab.</summary>
public sealed class PieceDefinition
{
    public int line;
    public PieceRole role;
    /// <summary>The shape, when no prefab is named.</summary>
    public PrimitiveShape shape;
    /// <summary>A named prefab instead of a shape; none for shapes.</summary>
    public string? prefab;
    public Vector3 position;
    /// <summary>Size in scene units of a shape (its scale); for a prefab, its scale.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    public Color colour = Color.white;
    /// <summary>Blocks the runner (ground always does).</summary>
    public bool solid;
}

/// <summary>A placeholder under the segment's "trackObjects": what the pool should put at this spot.</summary>
public sealed class PlaceholderDefinition
{
    public int line;
    public string name = "";
    public TrackObject.ObjectType type;
    public TrackObject.ObjectGroup group;
    public bool disableShuffle;
    public Vector3 position;

    // Formation settings carried by the placeholder; none means the component's default.
    /// <summary>Coin line length (PointsLine, PointsMovingLine).</summary>
    public float? length;
    /// <summary>Coin line spacing (PointsLine, PointsMovingLine).</summary>
    public float? coinSpacing;
    /// <summary>Coin line shape (PointsLine, PointsMovingLine): None, LeftStraight, RightStraight, LeftCurved, RightCurved.</summary>
    public string? coinLineRefraction;
    /// <summary>Coin arc: the placeholder whose z the arc's apex stands over.</summary>
    public string? offsetObject;
    /// <summary>Moving obstacles and moving coin lines.</summary>
    public float? speed;
    /// <summary>Enemies.</summary>
    public bool lastWarrior;
    /// <summary>Enemies.</summary>
    public bool singleWarrior;
}

public enum DecorKind
{
    /// <summary>An animated prefab that follows its segment (DecorAnimation).</summary>
    Animated,
    /// <summary>A sign board that shows one of its signs (Sign).</summary>
    Sign,
    /// <summary>A prefab turning at constant rates (Rotator).</summary>
    Spin,
    /// <summary>Copies of a prefab travelling round a circle of points (OrbitObject).</summary>
    Orbit,
}

/// <summary>A living piece of scenery.</summary>
public sealed class DecorDefinition
{
    public int line;
    public DecorKind kind;
    public string prefab = "";
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    /// <summary>Animated: the animator state to play.</summary>
    public string animName = "";
    /// <summary>Spin: degrees per second about the object's own x, y and z.</summary>
    public Vector3 rates;
    /// <summary>Orbit: radius of the circle.</summary>
    public float radius;
    /// <summary>Orbit: number of travelling copies.</summary>
    public int count;
    /// <summary>Orbit: points on the circle (the path closes on itself).</summary>
    public int points = 8;
}

/// <summary>
/// An invisible box that reports the runner passing through it; the tutorial names its steps by the
/// volumes' names, so the name is what matters.
/// </summary>
public sealed class TriggerDefinition
{
    public int line;
    public string name = "";
    public Vector3 position;
    /// <summary>Edge lengths of the box, centred at <see cref="position"/>.</summary>
    public Vector3 size = Vector3.One;
}
