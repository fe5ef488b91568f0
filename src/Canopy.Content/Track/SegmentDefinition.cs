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

/// <summary>
/// The largest values the reader accepts for every number that sizes work or memory, and for the
/// coordinates. Each is far beyond what a designed segment needs (the shipped ones use at most a
/// fifth of any of them) and small enough that a segment filled to every limit at once still reads,
/// checks, builds and is copied into its pool in about two seconds, as some 80,000 scene objects.
/// </summary>
public static class SegmentLimits
{
    /// <summary>Bytes in one segment file (4 MiB; the shipped files have a few kilobytes).</summary>
    public const int FileBytes = 4 * 1024 * 1024;
    /// <summary>Characters on one line; the longest shipped line has about 120.</summary>
    public const int LineLength = 4096;
    /// <summary>Placeholders in one segment (the shipped ones have up to 20): each is one scene object, filled at every lay.</summary>
    public const int Placeholders = 10_000;
    /// <summary>Ground and scenery pieces in one segment (shipped: up to 280): a prefab piece is up to some twenty scene objects.</summary>
    public const int Pieces = 2_000;
    /// <summary>Decor entries (decor, sign, spin, orbit) in one segment (shipped: up to 45); the costliest to copy.</summary>
    public const int Decor = 250;
    /// <summary>Trigger volumes in one segment (the tutorial has 16).</summary>
    public const int Triggers = 1_000;
    /// <summary>Travelling copies of one orbit (at least 1), and of all the orbits of a segment together.</summary>
    public const int OrbitCount = 100, OrbitCopies = 1_000;
    /// <summary>
    /// Points on one orbit's circle (at least 3 close a path; a point per degree is more than a circle
    /// can show), and on all the circles of a segment together.
    /// </summary>
    public const int OrbitPointsMin = 3, OrbitPoints = 360, OrbitPointsTotal = 10_000;
    /// <summary>Steps of one coin line (its length over its spacing; the line holds one coin more).</summary>
    public const int CoinLineSteps = 1_000;
    /// <summary>
    /// How far a position may lie from the segment's start on any axis, and the largest size, length,
    /// spacing and radius: beyond it a float no longer places things to a hundredth of a unit.
    /// </summary>
    public const float Distance = 100_000f;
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
