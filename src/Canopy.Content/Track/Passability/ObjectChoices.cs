using Canopy.Engine;
using Canopy.Game;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>What each object type puts on the track, and what a placeholder can receive.</summary>
internal sealed class ObjectChoices
{
    private readonly Dictionary<ObjectType, int> _copies = new();
    private readonly Dictionary<ObjectType, (float min, float max)?> _lockedSpeed = new();

    public static ObjectChoices FromGame()
    {
        var c = new ObjectChoices();
        var holder = SceneObject.CreateTemplate("pool counter");
        var generator = holder.AddComponent<TrackGenerator>();
        var probe = holder.AddComponent<TrackObject>();
        foreach (var type in Enum.GetValues<ObjectType>())
        {
            probe.objectType = type;
            c._copies[type] = generator.getMaxCountPerTrackObject(probe);
        }
        // Read once from the templates, so that the checks can run side by side afterwards.
        var hit = SceneObject.CreateTemplate("hit");
        foreach (var f in TrackObjectCatalog.All)
        {
            if (!f.moves) continue;
            var obstacle = TrackObjectTemplates.BuildOne(f, hit).GetComponent<MovingObstacle>();
            c._lockedSpeed[f.type] = obstacle != null && obstacle.lockSpeed ? (obstacle.speed, obstacle.speed) : null;
        }
        return c;
    }

    /// <summary>The distinct footprints a spot can receive: its type alone, or every type of its group that has pool copies.</summary>
    public List<TrackObjectFootprint> Alternatives(PlaceholderDefinition p)
    {
        var result = new List<TrackObjectFootprint>();
        if (p.group == ObjectGroup.None || p.disableShuffle)
        {
            if (_copies[p.type] > 0 && TrackObjectCatalog.TryGet(p.type, out var f)) result.Add(f);
            return result;
        }
        foreach (var f in TrackObjectCatalog.All)
        {
            if (f.group != p.group || _copies[f.type] <= 0) continue;
            if (!result.Exists(other => SameShape(other, f))) result.Add(f);
        }
        return result;
    }

    /// <summary>The types a spot can receive that look like <paramref name="f"/> to the runner, for messages.</summary>
    public string Describe(PlaceholderDefinition p, TrackObjectFootprint f)
    {
        if (p.group == ObjectGroup.None || p.disableShuffle) return f.type.ToString();
        var names = new List<string>();
        foreach (var other in TrackObjectCatalog.All)
            if (other.group == p.group && _copies[other.type] > 0 && SameShape(other, f)) names.Add(other.type.ToString());
        return string.Join("/", names);
    }

    /// <summary>Colours of one bale row are one shape to the runner: check it once.</summary>
    private static bool SameShape(TrackObjectFootprint a, TrackObjectFootprint b)
        => a.moves == b.moves && a.group == b.group && a.boxes.SequenceEqual(b.boxes);

    /// <summary>Speed factors a moving obstacle can take: any between 1 and 2 unless its template locks the placeholder's.</summary>
    public (float slowest, float fastest) SpeedFactors(TrackObjectFootprint f, PlaceholderDefinition p)
    {
        if (_lockedSpeed.TryGetValue(f.type, out var locked) && locked is (float, float) l) return p.speed is float s ? (s, s) : l;
        return (1f, 2f);
    }
}
