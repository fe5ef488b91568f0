using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Everything that can stand on a segment: a pooled copy of an object template, or a placeholder
/// inside a segment template that says what belongs at its spot.
/// </summary>
public class TrackObject : Behaviour
{
    /// <summary>What a placed object is; the pool makes <see cref="TrackGenerator.getMaxCountPerTrackObject"/> copies of each template.</summary>
    public enum ObjectType
    {
        None = 0,
        PointsSingle = 1,
        PointsLine = 2,
        PointsCurve = 3,
        PointsMovingLine = 4,
        PowerupVacuum = 5,
        PowerupBomb = 6,
        PickableLetter = 7,
        PickableFruit = 8,
        BarrierUp = 9,
        BarrierDown = 10,
        BarrierUpDown = 11,
        StaticCroco = 12,
        StaticMonke = 13,
        StaticParwet = 14,
        TunnelCenter = 15,
        TunnelRight = 16,
        TunnelLeft = 17,
        Tunnel2Path = 18,
        Ramp = 19,
        BaleYellow1 = 20,
        BaleYellow3 = 21,
        BaleYellow5 = 22,
        BaleGreen1 = 23,
        BaleGreen3 = 24,
        BaleGreen5 = 25,
        BaleGray1 = 26,
        BaleGray3 = 27,
        BaleGray5 = 28,
        MovingElephant = 29,
        MovingGazelle = 30,
        MovingGireffe = 31,
        MovingHippo = 32,
        MovingLion = 33,
        MovingRhino = 34,
        MovingTiger = 35,
        MovingZebra = 36,
        TrailYellow3 = 37,
        TrailGreen3 = 38,
        TrailGray3 = 39,
        TrailYellow5 = 40,
        TrailGreen5 = 41,
        TrailGray5 = 42,
        StaticGruba = 43,
        StaticWaba = 44,
    }

    /// <summary>How a placeholder may be filled and what placing an object sets up.</summary>
    public enum ObjectGroup
    {
        None = 0,
        CharacterObstacles = 1,
        Bales1 = 2,
        Bales3 = 3,
        Bales5 = 4,
        Barriers = 5,
        Tunnels = 6,
        MovingObstaclesSingle = 7,
        MovingObstaclesTrail3 = 8,
        MovingObstaclesTrail5 = 9,
        PowerUps = 10,
        Pickables = 11,
    }

    public string ID = "";

    /// <summary>Taken from the pool (on a segment or in a formation); false while free.</summary>
    [Runtime] public bool positioned;

    /// <summary>A placeholder's line for an empty pool, made the first time its pool is found dry.</summary>
    [Runtime] internal string? emptyPoolLine;

    /// <summary>On a placeholder, <see cref="ObjectGroup.None"/> asks for the exact <see cref="objectType"/>.</summary>
    public ObjectGroup objectGroup;
    public ObjectType objectType;
    public bool placeHolder;

    /// <summary>On a group placeholder: take exactly <see cref="objectType"/> after all.</summary>
    public bool disableShuffle;
}
