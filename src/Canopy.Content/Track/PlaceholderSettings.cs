using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Puts a placeholder's formation settings where the population step reads them: on components of
/// the placeholder itself (a coin line's length and spacing, an arc's apex object, a trail's speed,
/// a warrior's flags). These components only carry values: they are switched off so the empty spot
/// never acts on its own.
/// </summary>
public static class PlaceholderSettings
{
    public static void Apply(PlaceholderDefinition p, SceneObject spot, SegmentDefinition segment)
    {
        switch (p.type)
        {
            case TrackObject.ObjectType.PointsLine:
                Line(p, spot);
                break;
            case TrackObject.ObjectType.PointsMovingLine:
                Line(p, spot);
                var moving = Carrier<MovingCoin>(spot);
                if (p.speed.HasValue) moving.speed = p.speed.Value;
                break;
            case TrackObject.ObjectType.PointsCurve:
                Carrier<CoinCurve>(spot);   // its apex object is linked once every spot exists
                break;
        }
        switch (p.group)
        {
            case TrackObject.ObjectGroup.CharacterObstacles:
                var enemy = Carrier<CharacterObstacle>(spot);
                enemy.lastWarrior = p.lastWarrior;
                enemy.singleWarrior = p.singleWarrior;
                break;
            case TrackObject.ObjectGroup.MovingObstaclesSingle:
            case TrackObject.ObjectGroup.MovingObstaclesTrail3:
            case TrackObject.ObjectGroup.MovingObstaclesTrail5:
                var mover = Carrier<MovingObstacle>(spot);
                if (p.speed.HasValue) mover.speed = p.speed.Value;
                break;
        }
        _ = segment;
    }

    /// <summary>Points each arc at the placeholder it jumps over; run once the segment is built.</summary>
    public static void LinkArcs(SceneObject segment, SegmentDefinition d)
    {
        var node = segment.transform.Find("trackObjects");
        if (node == null) return;
        foreach (var p in d.placeholders)
        {
            if (p.type != TrackObject.ObjectType.PointsCurve || p.offsetObject == null) continue;
            var curve = node.Find(p.name)?.sceneObject.GetComponent<CoinCurve>();
            if (curve != null) curve.offsetObject = node.Find(p.offsetObject)?.sceneObject;
        }
    }

    private static void Line(PlaceholderDefinition p, SceneObject spot)
    {
        var line = Carrier<CoinLine>(spot);
        if (p.length.HasValue) line.length = p.length.Value;
        if (p.coinSpacing.HasValue) line.coinSpacing = p.coinSpacing.Value;
        if (p.coinLineRefraction != null && Enum.TryParse<CoinLineRefraction>(p.coinLineRefraction, out var shape))
            line.coinLineRefraction = shape;
    }

    private static T Carrier<T>(SceneObject spot) where T : Behaviour, new()
    {
        var c = spot.GetComponent<T>() ?? spot.AddComponent<T>();
        c.enabled = false;
        return c;
    }
}
