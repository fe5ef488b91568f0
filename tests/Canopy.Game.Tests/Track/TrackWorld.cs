using System.Numerics;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// A fresh engine with the objects the generator looks up ("Player", "TracksRoot",
/// "TrackObjectsRoot") and a generator on an inactive hub, to be configured before <see cref="Start"/>.
/// </summary>
internal sealed class TrackWorld : IDisposable
{
    public static readonly Vector3 Parking = new(0f, 0f, -5000f);

    public readonly LogCapture log;
    public readonly SceneObject player;
    public readonly SceneObject tracksRoot;
    public readonly SceneObject trackObjectsRoot;
    public readonly SceneObject hub;
    public readonly TrackGenerator generator;

    public TrackWorld(int tutorial = 1)
    {
        EngineHost.Reset();
        log = new LogCapture();
        KeyValueStore.SetInt("tutorial", tutorial);
        player = new SceneObject("Player");
        tracksRoot = new SceneObject("TracksRoot");
        trackObjectsRoot = new SceneObject("TrackObjectsRoot");
        hub = new SceneObject("hub");
        hub.SetActive(false);
        generator = hub.AddComponent<TrackGenerator>();
    }

    /// <summary>Activates the hub: the generator builds its pools (but lays nothing before a physics step).</summary>
    public TrackGenerator Start()
    {
        hub.SetActive(true);
        return generator;
    }

    /// <summary>One frame holding exactly one physics step.</summary>
    public void PhysicsStep() => EngineHost.Step(GameTime.fixedDeltaTime);

    /// <summary>Moves the runner on to z a unit at a time with a physics step each, as a run moves it.</summary>
    public void RunTo(float z)
    {
        for (float at = RunnerZ + 1f; at < z; at += 1f)
        {
            RunnerZ = at;
            PhysicsStep();
        }
        RunnerZ = z;
        PhysicsStep();
    }

    public float RunnerZ
    {
        get => player.transform.position.Z;
        set => player.transform.position = new Vector3(0f, 0f, value);
    }

    public void Dispose()
    {
        log.Dispose();
        EngineHost.Reset();
    }

    // --- templates -------------------------------------------------------------------------------

    /// <summary>A segment template with a Track and an empty "trackObjects" node.</summary>
    public static SceneObject Segment(string name, float zSize, float from = 0f, float to = 1_000_000f,
        bool everywhere = false, bool maximum = false, bool injected = false)
    {
        var segment = SceneObject.CreateTemplate(name);
        var track = segment.AddComponent<Game.Track>();
        track.zSize = zSize;
        track.spawnStartPos = from;
        track.spawnEndPos = to;
        track.CanSpawnAtEveryWhere = everywhere;
        track.CanSpawnAtMaximum = maximum;
        track.injectedTrack = injected;
        SceneObject.CreateChild(segment, "trackObjects");
        return segment;
    }

    /// <summary>A placeholder under the segment's "trackObjects", with an editor preview child below it.</summary>
    public static TrackObject Placeholder(SceneObject segment, string name, ObjectType type, ObjectGroup group = ObjectGroup.None,
        Vector3 position = default, bool disableShuffle = false)
    {
        var node = segment.transform.Find("trackObjects")!.sceneObject;
        var spot = SceneObject.CreateChild(node, name, position);
        SceneObject.CreateChild(spot, "preview");
        var t = spot.AddComponent<TrackObject>();
        t.placeHolder = true;
        t.objectType = type;
        t.objectGroup = group;
        t.disableShuffle = disableShuffle;
        return t;
    }

    public static SceneObject ObjectTemplate(string name, ObjectType type, ObjectGroup group = ObjectGroup.None)
    {
        var template = SceneObject.CreateTemplate(name);
        var t = template.AddComponent<TrackObject>();
        t.objectType = type;
        t.objectGroup = group;
        // Templates in the scene data are often the editor's own placeholders; the pool must clear the flag.
        t.placeHolder = true;
        return template;
    }

    public static Game.Track TrackOf(SceneObject segment) => segment.GetComponent<Game.Track>()!;

    public static Transform NodeOf(SceneObject segment) => segment.transform.Find("trackObjects")!;

    /// <summary>The objects placed on a segment (children of "trackObjects" that are not placeholders).</summary>
    public static List<SceneObject> Placed(SceneObject segment)
    {
        var node = NodeOf(segment);
        var result = new List<SceneObject>();
        for (int i = 0; i < node.childCount; i++)
        {
            var t = node.GetChild(i).sceneObject.GetComponent<TrackObject>();
            if (t != null && !t.placeHolder) result.Add(t.sceneObject);
        }
        return result;
    }

    /// <summary>Free in the pool: not positioned, under "TrackObjectsRoot", parked, inactive.</summary>
    public void AssertParked(SceneObject obj)
    {
        Assert.False(obj.GetComponent<TrackObject>()!.positioned);
        Assert.Same(trackObjectsRoot.transform, obj.transform.parent);
        Assert.Equal(Parking, obj.transform.position);
        Assert.False(obj.activeSelf);
    }

    public List<string> InfoLines()
    {
        var lines = new List<string>();
        foreach (var e in log.Entries)
            if (e.Level == LogLevel.Info) lines.Add(e.Message);
        return lines;
    }
}
