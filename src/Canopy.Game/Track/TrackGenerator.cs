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
    internal const float ClearDistance = ClearDistanceBehind;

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

    /// <summary>
    /// The number of the player's run the next reset lays the track of (set by the flow as a run
    /// starts; 0 before the first): a run of a seed is seeded by its number, so neither the runs
    /// before it nor the way back to the menu move its track.
    /// </summary>
    [Runtime] public int runNumber;

    /// <summary>The track being laid, by name: "daily 2027-01-04", or "seed 12345 run 2" (a ghost races on its own track only).</summary>
    [Runtime] public string trackKey = "";

    /// <summary>Where this run's start segment was laid: after the tutorial's segment, if it came first, else 0.</summary>
    [Runtime] public float startZ;

    // Reused on every choice and clearing so that laying a segment allocates nothing.
    private readonly List<SceneObject> _takenOffInjected = new();
    private readonly List<Track?> _startTracks = new();
    private readonly List<Track?> _regularTracks = new();
    private TrackPlan? _plan;
    private bool _reportedNoLength;
    private string? _digestShown;
    private TrackDigest? _digest;

    /// <summary>The pool's start and regular segments as this run's plan chooses from them (a daily run's without the player's own).</summary>
    internal List<Track?> startTracksOfRun => _startTracks;
    internal List<Track?> regularTracksOfRun => _regularTracks;

    /// <summary>The digest of the day's track of the daily run under way (null outside one).</summary>
    [Runtime] public TrackDigest? dailyDigest;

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

        for (int i = 0; i < startTrackPool.Count; i++) _startTracks.Add(startTrackPool[i].GetComponent<Track>());
        for (int i = 0; i < trackPool.Count; i++) _regularTracks.Add(trackPool[i].GetComponent<Track>());
        _plan = new TrackPlan(GameRandom.track, trackRenderDistance, ClearDistanceBehind, _startTracks, _regularTracks);
        buildTrackObjectPool();
        _plan.SetCatalog(_poolObjects);
        Reset();
    }

    protected override void OnPhysicsStep() => generatePass();

    /// <summary>
    /// Starts a new run of segments from z = 0, with every pooled segment parked and emptied. The
    /// track's stream starts again: from the day for a daily run, else from the seed and the run's
    /// number, so that no run's track depends on how the runs before it went.
    /// </summary>
    public void Reset()
    {
        startTrackPlaced = false;
        tutorialTrackPlaced = KeyValueStore.GetInt("tutorial", 0) != 0;
        trackCurrentZ = 0f;
        startZ = 0f;
        _reportedNoLength = false;
        disposeAllTracks();

        string? day = DailyJungle.runDate;
        // The daily track is the same for every player: their own segments sit that run out.
        for (int i = 0; i < trackPool.Count && i < _regularTracks.Count; i++)
        {
            var track = trackPool[i].IsAlive() ? trackPool[i].GetComponent<Track>() : null;
            _regularTracks[i] = day != null && track is { playerMade: true } ? null : track;
        }
        GameRandom.track.Seed(day != null ? DailyJungle.SeedOf(day) : GameRandom.TrackSeed(GameRandom.seed, runNumber));
        trackKey = day != null ? "daily " + day : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"seed {GameRandom.seed} run {runNumber}");
        _plan?.Restart();
        dailyDigest = day != null ? digestOf(day) : null;
    }

    /// <summary>The day's track in one line, worked out once a day by a plan of its own.</summary>
    private TrackDigest? digestOf(string day)
    {
        if (_plan == null) return null;
        // Kept for the day, also across plain runs between two daily ones.
        if (_digest != null && _digest.date == day) return _digest;
        var digest = _digest = TrackDigest.Of(day, DailyJungle.SeedOf(day), this, DailyJungle.DigestSegments);
        if (_digestShown != day)
        {
            Log.Info(digest.Line());
            _digestShown = day;
        }
        return digest;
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

        while (trackCurrentZ < limit)
        {
            // Cleared where the runner stands at the latest when a segment is due, not where it is:
            // which segments are free then depends on the track alone.
            clearBehind(trackCurrentZ - trackRenderDistance);
            var segment = testMode ? getTestTrack() : getRandomTrack();
            if (segment == null)
            {
                // No fallback template, and every segment still counts as on the track: free what
                // is behind the runner itself, or the track would stop here for good.
                clearBehind(runnerZ());
                segment = getRandomTrack();
            }
            if (segment == null) return;   // nothing can be laid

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

    /// <summary>
    /// Chooses the segment laid at the track's end (tutorial, then a start segment, then regular ones)
    /// from the track's stream, takes and activates it.
    /// </summary>
    public SceneObject? getRandomTrack()
    {
        SceneObject? chosen = null;
        _plan!.renderDistance = trackRenderDistance;
        if (!tutorialTrackPlaced)
        {
            if (tutorialTrackInstance.IsAlive())
            {
                tutorialTrackPlaced = true;
                chosen = tutorialTrackInstance;
            }
        }
        else if (!startTrackPlaced)
        {
            startTrackPlaced = true;
            startZ = trackCurrentZ;
            int i = _plan.ChooseStart(trackCurrentZ);
            if (i >= 0) chosen = startTrackPool[i];
        }
        else
        {
            int i = _plan.ChooseRegular(trackCurrentZ);
            if (i >= 0 && i < trackPool.Count) chosen = trackPool[i];
        }

        if (chosen != null)
        {
            var track = chosen.GetComponent<Track>();
            if (track != null) track.positioned = true;
            chosen.SetActive(true);
            return chosen;
        }

        if (!fixTrack.IsAlive()) return null;
        var fallback = SceneObject.Instantiate(fixTrack!, Vector3.Zero, Quaternion.Identity);
        fallback.transform.SetParent(tracksRoot?.transform);
        fallbackCopies.Add(fallback);
        return fallback;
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
        clearBehind(runnerZ());
        yield return null;
    }

    private void clearBehind(float at)
    {
        if (!player.IsAlive()) return;
        if (tutorialTrackInstance.IsAlive())
        {
            var tutorial = tutorialTrackInstance!.GetComponent<Track>();
            if (tutorial != null && isBehind(tutorialTrackInstance, tutorial, at))
                disposeTrackAndTrackObjects(tutorialTrackInstance, true);
        }
        disposePoolBehind(startTrackPool, at);
        disposePoolBehind(trackPool, at);
        disposePoolBehind(injectedTrackPool, at);
        disposeFallbacks(onlyBehind: true, at);
    }

    /// <summary>
    /// Fallback copies belong to no pool, but the objects placed on them do: left alone, every
    /// fallback laid would keep its coins and obstacles from the pool for good. Behind the runner (and
    /// at a reset) a copy gives its objects back and is destroyed.
    /// </summary>
    private void disposeFallbacks(bool onlyBehind, float at = 0f)
    {
        for (int i = fallbackCopies.Count - 1; i >= 0; i--)
        {
            var copy = fallbackCopies[i];
            if (copy.IsAlive())
            {
                var track = copy.GetComponent<Track>();
                if (onlyBehind && (track == null || !isBehind(copy, track, at))) continue;
                disposeTrackAndTrackObjects(copy, false);
                Destroy(copy);
            }
            fallbackCopies.RemoveAt(i);
        }
    }

    /// <summary>Takes the segments of one pool whose far end is more than 50 behind the runner off the track.</summary>
    public void disposeTrackPoolBehind(List<SceneObject> tPool)
    {
        if (player.IsAlive()) disposePoolBehind(tPool, runnerZ());
    }

    private void disposePoolBehind(List<SceneObject> tPool, float at)
    {
        _takenOffInjected.Clear();
        for (int i = 0; i < tPool.Count; i++)
        {
            var segment = tPool[i];
            var track = segment.GetComponent<Track>();
            if (track == null || !track.positioned || !isBehind(segment, track, at)) continue;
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

    private static bool isBehind(SceneObject segment, Track track, float at)
        => at > segment.transform.position.Z + track.zSize + ClearDistanceBehind;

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
        // Injected by play: filled from the play's stream, so the track's own stays where it was.
        populateTrackObjects(node.sceneObject);
        track.positioned = true;
        injectedTrackPool.Add(copy);
        yield return null;
    }

    private float runnerZ() => player.IsAlive() ? player!.transform.position.Z : 0f;
}
