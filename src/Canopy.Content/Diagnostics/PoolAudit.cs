using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Watches the track's pools for the soak: the pools must not grow during play, and every pooled
/// copy must be either parked (inactive, under "TrackObjectsRoot", at the parking position) or
/// standing in a segment that is on the track.
/// </summary>
public sealed class PoolAudit : Behaviour
{
    [Runtime] private int _objects = -1, _segments = -1, _startSegments = -1;
    [Runtime] public int checks;

    protected override void OnStart() => TakeBaseline();

    private static TrackGenerator? Generator => GameGlobals.Instance?.trackGenerator;

    private void TakeBaseline()
    {
        var g = Generator;
        if (g == null) return;
        _objects = g.trackObjectPool.Count;
        _segments = g.trackPool.Count;
        _startSegments = g.startTrackPool.Count;
    }

    /// <summary>Every broken rule found, as readable lines; empty when all is well.</summary>
    public List<string> Check()
    {
        checks++;
        var problems = new List<string>();
        var g = Generator;
        if (g == null) { problems.Add("no track generator in the scene"); return problems; }
        if (_objects < 0) TakeBaseline();
        if (g.trackObjectPool.Count != _objects) problems.Add($"object pool grew from {_objects} to {g.trackObjectPool.Count}");
        if (g.trackPool.Count != _segments) problems.Add($"segment pool grew from {_segments} to {g.trackPool.Count}");
        if (g.startTrackPool.Count != _startSegments) problems.Add($"start segment pool grew from {_startSegments} to {g.startTrackPool.Count}");

        var parkRoot = SceneObject.Find("TrackObjectsRoot")?.transform;
        // A picked coin of a line or an arc waits parked, still active, until its formation is released.
        var held = new HashSet<Transform>();
        foreach (var line in SceneObject.FindObjectsOfType<CoinLine>(true)) held.UnionWith(line.coins);
        foreach (var arc in SceneObject.FindObjectsOfType<CoinCurve>(true)) held.UnionWith(arc.coins);
        foreach (var o in g.trackObjectPool)
        {
            if (!o.IsAlive()) { problems.Add("a pooled object was destroyed"); continue; }
            if (o.activeSelf)
            {
                bool waitsForFormation = held.Contains(o.transform) && o.transform.parent == parkRoot;
                if (!waitsForFormation && !StandsOnActiveSegment(o)) problems.Add($"'{PathOf(o)}' is active but not on a segment of the track");
            }
            else if (o.transform.parent != parkRoot || Vector3.Distance(o.transform.position, g.rootPos) > 0.01f)
                problems.Add($"'{PathOf(o)}' is inactive but not parked");
        }
        return problems;
    }

    private static bool StandsOnActiveSegment(SceneObject o)
    {
        for (var t = o.transform.parent; t != null; t = t.parent)
        {
            var track = t.sceneObject.GetComponent<Track>();
            if (track != null) return t.sceneObject.activeInHierarchy;
        }
        return false;
    }

    private static string PathOf(SceneObject o)
    {
        var path = o.name;
        for (var t = o.transform.parent; t != null; t = t.parent) path = t.sceneObject.name + "/" + path;
        return path;
    }

    public string Summary()
    {
        var g = Generator;
        return g == null ? "pool audit: no track generator"
            : $"pool audit: {g.trackObjectPool.Count} pooled objects, {g.trackPool.Count + g.startTrackPool.Count} pooled segments";
    }
}
