using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Lays the endless track: one pooled copy per segment template, laid end to start ahead of the
/// runner, chosen at random among those allowed at the runner's distance, and parked again once it
/// has fallen behind. The object pool and the filling of placeholders are in the other half of
/// this class (TrackGenerator.Population.cs).
/// </summary>
public partial class TrackGenerator : Behaviour
{
    /// <summary>How far behind the runner a segment's far end must be before it is taken off.</summary>
    private const float ClearDistanceBehind = 50f;

    /// <summary>Where test and injected copies are made, before they are moved.</summary>
    private static readonly Vector3 CopySpot = new(0f, 0f, -5000f);

    public List<SceneObject?> startTracks = new();
    public List<SceneObject?> tracks = new();
    public List<SceneObject?> trackObjects = new();
    public List<SceneObject?> trackInjections = new();
    public SceneObject? tutorialTrack;
    [Runtime] public SceneObject? tutorialTrackInstance;
    [Runtime] public List<SceneObject> startTrackPool = new();
    [Runtime] public List<SceneObject> trackPool = new();
    [Runtime] public List<SceneObject> injectedTrackPool = new();
    [Runtime] public List<SceneObject> trackObjectPool = new();
    /// <summary>Fallback segments laid and not yet taken off again.</summary>
    [Runtime] public List<SceneObject> fallbackCopies = new();
    [Runtime] public bool startTrackPlaced;
    [Runtime] public bool tutorialTrackPlaced;
    [Runtime] public float trackCurrentZ;
    public float trackRenderDistance = 300f;
    public SceneObject? fixTrack;
    public SceneObject? testTrack;
    [Runtime] public SceneObject? player;
    [Runtime] public SceneObject? tracksRoot;
    [Runtime] public SceneObject? trackObjectsRoot;
    public Vector3 rootPos = new(0f, 0f, -5000f);
    public bool testMode;
    public bool testSwitch;

    // Reused on every choice and clearing so that laying a segment allocates nothing.
    private readonly List<SceneObject> _candidates = new();
    private readonly List<SceneObject> _takenOffInjected = new();
    private bool _reportedNoLength;

    protected override void OnCreate()
    {
        player = SceneObject.Find("Player");
        tracksRoot = SceneObject.Find("TracksRoot");
        trackObjectsRoot = SceneObject.Find("TrackObjectsRoot");

        if (KeyValueStore.GetInt("tutorial", 0) == 0 && tutorialTrack.IsAlive())
            tutorialTrackInstance = makeParkedCopy(tutorialTrack!);

        for (int i = 0; i < startTracks.Count; i++)
        {
            var template = startTracks[i];
            if (template.IsAlive()) startTrackPool.Add(makeParkedCopy(template!));
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var template = tracks[i];
            if (template.IsAlive()) trackPool.Add(makeParkedCopy(template!));
        }

        // A segment can be a candidate twice over (see collectRegularCandidates): room for the most.
        _candidates.EnsureCapacity(2 * trackPool.Count + startTrackPool.Count + 1);
        buildTrackObjectPool();
        Reset();
    }

    protected override void OnPhysicsStep() => generatePass();

    /// <summary>Starts a new run of segments from z = 0, with every pooled segment parked and emptied.</summary>
    public void Reset()
    {
        startTrackPlaced = false;
        tutorialTrackPlaced = KeyValueStore.GetInt("tutorial", 0) != 0;
        trackCurrentZ = 0f;
        _reportedNoLength = false;
        disposeAllTracks();
    }

    // --- laying ----------------------------------------------------------------------------------

    /// <summary>The generation pass as a routine; the engine runs the same pass directly every physics step.</summary>
    public IEnumerator GenerateTracks()
    {
        generatePass();
        yield break;
    }

    internal void generatePass()
    {
        if (!player.IsAlive()) return;
        float limit = player!.transform.position.Z + trackRenderDistance;
        if (trackCurrentZ < limit) clearBehind();

        while (trackCurrentZ < limit)
        {
            var segment = testMode ? getTestTrack() : getRandomTrack();
            if (segment == null) return;   // no fallback template: nothing can be laid

            populateTrackNow(segment);
            segment.transform.position = new Vector3(0f, 0f, trackCurrentZ);

            float length = segment.GetComponent<Track>()?.zSize ?? 0f;
            if (length <= 0f)
            {
                // A segment without length would keep this loop laying copies for ever.
                if (!_reportedNoLength)
                {
                    Log.Error($"Track segment '{segment.name}' has no length; the track is not laid further in this pass.", segment);
                    _reportedNoLength = true;
                }
                return;
            }
            trackCurrentZ += length;
        }
    }

    /// <summary>Chooses the next segment (tutorial, then a start segment, then regular ones), takes and activates it.</summary>
    public SceneObject? getRandomTrack()
    {
        float d = runnerZ();
        if (d < 0f) d = 0f;

        _candidates.Clear();
        if (!tutorialTrackPlaced)
        {
            if (tutorialTrackInstance.IsAlive())
            {
                tutorialTrackPlaced = true;
                _candidates.Add(tutorialTrackInstance!);
            }
        }
        else if (!startTrackPlaced)
        {
            startTrackPlaced = true;
            for (int i = 0; i < startTrackPool.Count; i++) _candidates.Add(startTrackPool[i]);
        }
        else
        {
            collectRegularCandidates(d);
        }

        if (_candidates.Count > 0)
        {
            var chosen = _candidates[GameRandom.Range(0, _candidates.Count)];
            var track = chosen.GetComponent<Track>();
            if (track != null) track.positioned = true;
            chosen.SetActive(true);
            _candidates.Clear();
            return chosen;
        }

        if (!fixTrack.IsAlive()) return null;
        var fallback = SceneObject.Instantiate(fixTrack!, Vector3.Zero, Quaternion.Identity);
        fallback.transform.SetParent(tracksRoot?.transform);
        fallbackCopies.Add(fallback);
        return fallback;
    }

    private void collectRegularCandidates(float d)
    {
        // The windowed count is the one reached at that point of the walk: a maximum-segment after the
        // first windowed candidate is left out. A segment passing two tests is in the list twice.
        int windowed = 0;
        for (int i = 0; i < trackPool.Count; i++)
        {
            var segment = trackPool[i];
            var t = segment.GetComponent<Track>();
            if (t == null || t.positioned) continue;
            if (!t.CanSpawnAtEveryWhere && !t.CanSpawnAtMaximum && t.spawnStartPos <= d && d < t.spawnEndPos)
            {
                _candidates.Add(segment);
                windowed++;
            }
            if (t.CanSpawnAtEveryWhere) _candidates.Add(segment);
            if (windowed == 0 && t.CanSpawnAtMaximum) _candidates.Add(segment);
        }
    }

    /// <summary>Test mode: a new copy of the fixed segment and of the segment under test, in turn.</summary>
    public SceneObject? getTestTrack()
    {
        var template = testSwitch ? testTrack : fixTrack;
        if (!template.IsAlive()) return null;
        var copy = SceneObject.Instantiate(template!, CopySpot, Quaternion.Identity);
        copy.transform.SetParent(tracksRoot?.transform);
        copy.transform.position = rootPos;
        var track = copy.GetComponent<Track>();
        if (track != null) track.positioned = true;
        copy.SetActive(true);
        disposeEditorTrackItems(copy);
        trackPool.Add(copy);
        testSwitch = !testSwitch;
        return copy;
    }

    /// <summary>Selection never consults this; kept for the scene data that names it.</summary>
    public bool isInCurrentSelectedTracks(SceneObject? track) => false;

    /// <summary>Every direct child of "TracksRoot" that is active, in child order.</summary>
    public List<SceneObject> getActiveTracks()
    {
        var result = new List<SceneObject>();
        getActiveTracks(result);
        return result;
    }

    /// <summary>As <see cref="getActiveTracks()"/>, filling the caller's list instead of a new one.</summary>
    public void getActiveTracks(List<SceneObject> results)
    {
        results.Clear();
        if (!tracksRoot.IsAlive()) return;
        var root = tracksRoot!.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).sceneObject;
            if (child.activeInHierarchy) results.Add(child);
        }
    }

    // --- clearing --------------------------------------------------------------------------------

    /// <summary>Clears everything behind the runner; the generation pass does the same work directly.</summary>
    public IEnumerator clearTracksAndObjectsBehind()
    {
        clearBehind();
        yield return null;
    }

    private void clearBehind()
    {
        if (!player.IsAlive()) return;
        if (tutorialTrackInstance.IsAlive())
        {
            var tutorial = tutorialTrackInstance!.GetComponent<Track>();
            if (tutorial != null && isBehindRunner(tutorialTrackInstance, tutorial))
                disposeTrackAndTrackObjects(tutorialTrackInstance, true);
        }
        disposeTrackPoolBehind(startTrackPool);
        disposeTrackPoolBehind(trackPool);
        disposeTrackPoolBehind(injectedTrackPool);
        disposeFallbacks(onlyBehind: true);
    }

    /// <summary>
    /// Fallback copies belong to no pool, but the objects placed on them do: left alone, every
    /// fallback laid would keep its coins and obstacles from the pool for good. Behind the runner (and
    /// at a reset) a copy gives its objects back and is destroyed.
    /// </summary>
    private void disposeFallbacks(bool onlyBehind)
    {
        for (int i = fallbackCopies.Count - 1; i >= 0; i--)
        {
            var copy = fallbackCopies[i];
            if (copy.IsAlive())
            {
                var track = copy.GetComponent<Track>();
                if (onlyBehind && (track == null || !isBehindRunner(copy, track))) continue;
                disposeTrackAndTrackObjects(copy, false);
                Destroy(copy);
            }
            fallbackCopies.RemoveAt(i);
        }
    }

    /// <summary>Takes the segments of one pool whose far end is more than 50 behind the runner off the track.</summary>
    public void disposeTrackPoolBehind(List<SceneObject> tPool)
    {
        if (!player.IsAlive()) return;
        _takenOffInjected.Clear();
        for (int i = 0; i < tPool.Count; i++)
        {
            var segment = tPool[i];
            var track = segment.GetComponent<Track>();
            if (track == null || !track.positioned || !isBehindRunner(segment, track)) continue;
            disposeTrackAndTrackObjects(segment, true);
            if (track.injectedTrack) _takenOffInjected.Add(segment);
        }
        for (int i = 0; i < _takenOffInjected.Count; i++)
        {
            var segment = _takenOffInjected[i];
            Destroy(segment);
            injectedTrackPool.Remove(segment);
        }
        _takenOffInjected.Clear();
    }

    private bool isBehindRunner(SceneObject segment, Track track)
        => runnerZ() > segment.transform.position.Z + track.zSize + ClearDistanceBehind;

    /// <summary>Takes one segment off: decor off, then (with the flag) parked, then its placed objects returned.</summary>
    public void disposeTrackAndTrackObjects(SceneObject track, bool disposeTrackGeometry)
    {
        var t = track.GetComponent<Track>();
        if (t != null) DecorAnimation.activeTrackDecors(t.ID, false);
        if (disposeTrackGeometry)
        {
            if (t != null) t.positioned = false;
            track.transform.position = rootPos;
            track.SetActive(false);
        }
        releaseTrackObjects(track);
    }

    /// <summary>Parks the tutorial segment and every pooled start and regular segment with their objects.</summary>
    public void disposeAllTracks()
    {
        if (tutorialTrackInstance.IsAlive()) disposeTrackAndTrackObjects(tutorialTrackInstance!, true);
        disposeWholePool(startTrackPool);
        disposeWholePool(trackPool);
        disposeFallbacks(onlyBehind: false);
    }

    private void disposeWholePool(List<SceneObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var segment = pool[i];
            if (segment.IsAlive() && segment.GetComponent<Track>() != null) disposeTrackAndTrackObjects(segment, true);
        }
    }

    // --- copies --------------------------------------------------------------------------------

    /// <summary>Destroys the preview items below every placeholder of a fresh segment copy; the placeholders stay.</summary>
    public void disposeEditorTrackItems(SceneObject track)
    {
        var node = track.transform.Find("trackObjects");
        if (node == null) return;
        for (int i = 0; i < node.childCount; i++)
        {
            var placeholder = node.GetChild(i);
            // Backwards: outside a running scene destruction is immediate and shortens the list.
            for (int j = placeholder.childCount - 1; j >= 0; j--) Destroy(placeholder.GetChild(j).sceneObject);
        }
    }

    private SceneObject makeParkedCopy(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.transform.SetParent(tracksRoot?.transform);
        copy.transform.position = rootPos;
        copy.SetActive(false);
        disposeEditorTrackItems(copy);
        return copy;
    }

    // --- injection -----------------------------------------------------------------------------

    /// <summary>Lays a copy of the injection template with the given identifier at a position relative to "TracksRoot".</summary>
    public IEnumerator injectTrack(string ID, Vector3 spawnPosition)
    {
        if (trackInjections == null) yield break;

        SceneObject? copy = null;
        for (int i = 0; i < trackInjections.Count; i++)
        {
            var template = trackInjections[i];
            if (!template.IsAlive()) continue;
            var t = template!.GetComponent<Track>();
            // Several matches: the copy of the last one is used, the earlier ones stay where they were made.
            if (t != null && t.ID == ID) copy = SceneObject.Instantiate(template, CopySpot, Quaternion.Identity);
        }
        var track = copy?.GetComponent<Track>();
        if (copy == null || track == null) yield break;

        copy.transform.SetParent(tracksRoot?.transform);
        copy.transform.localPosition = spawnPosition;

        var node = copy.transform.Find("trackObjects");
        if (node == null) yield break;
        populateTrackObjects(node.sceneObject);
        track.positioned = true;
        injectedTrackPool.Add(copy);
        yield return null;
    }

    private float runnerZ() => player.IsAlive() ? player!.transform.position.Z : 0f;
}
