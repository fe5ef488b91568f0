using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Every collider that is enabled and active, the broad phase that finds them by place, and the
/// trigger contacts resolved after each physics step. Shapes are refreshed lazily: a sync only
/// compares each collider's transform version with the one its shape was built from.
/// </summary>
internal sealed class PhysicsWorld : IEngineSubsystem
{
    public static readonly PhysicsWorld Instance = new();

    static PhysicsWorld() => EngineLoop.Register(Instance);

    // Colliders that outlived an EngineHost.Reset carry an older generation and count as unregistered.
    private int _generation = 1;
    private Collider[] _colliders = new Collider[256];
    // Beside each collider, its transform and the version its shape was built from: the per-step
    // check for movement walks this one array and touches nothing else of a collider that stayed put.
    private SyncEntry[] _sync = new SyncEntry[256];
    private int _count;
    private readonly List<Collider> _reporters = new();
    private readonly ZGrid _grid = new();
    private readonly TriggerContacts _contacts = new();
    private int _nextId;

    private struct SyncEntry
    {
        public Transform transform;
        public int version;
    }

    private PhysicsWorld() { }

    public int count => _count;
    public List<Collider> reporters => _reporters;
    internal TriggerContacts contacts => _contacts;

    public bool IsRegistered(Collider c) => c.worldIndex >= 0 && c.worldGeneration == _generation;

    public void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        c.worldGeneration = _generation;
        c.worldIndex = _count;
        if (_count == _colliders.Length)
        {
            Array.Resize(ref _colliders, _count * 2);
            Array.Resize(ref _sync, _count * 2);
        }
        _colliders[_count++] = c;
        if (c.id == 0) c.id = ++_nextId;
        c.registrationSerial++;
        c.contactCount = 0;
        c.reporterIndex = -1;
        c.largeIndex = -1;
        c.cachedTransform ??= c.transform;
        c.isReporter = IsReporter(c, null);
        if (c.isReporter) AddReporter(c);
        c.shapeDirty = true;
        c.ComputeShape(c.cachedTransform, ref c.shape);
        c.shapeVersion = c.cachedTransform.version;
        c.shapeDirty = false;
        _sync[c.worldIndex] = new SyncEntry { transform = c.cachedTransform, version = c.shapeVersion };
        _grid.Insert(c);
    }

    public void Unregister(Collider c)
    {
        if (!IsRegistered(c))
        {
            c.worldIndex = -1;
            return;
        }
        int i = c.worldIndex;
        var last = _colliders[--_count];
        _colliders[i] = last;
        _sync[i] = _sync[_count];
        last.worldIndex = i;
        _colliders[_count] = null!;
        _sync[_count] = default;
        c.worldIndex = -1;
        if (c.reporterIndex >= 0) RemoveReporter(c);
        _grid.Remove(c);
        // A collider that goes away takes its contacts with it, without an end report.
        if (c.contactCount > 0) _contacts.Drop(c);
    }

    /// <summary>Called when a collider's shape was rebuilt: moves it between cells if needed.</summary>
    public void ShapeMoved(Collider c)
    {
        if (!IsRegistered(c)) return;
        _sync[c.worldIndex].version = c.shapeVersion;
        _grid.Update(c);
    }

    /// <summary>A collider's own settings changed: its next sync rebuilds it.</summary>
    public void ShapeDirty(Collider c)
    {
        if (IsRegistered(c)) _sync[c.worldIndex].version = ~_sync[c.worldIndex].transform.version;
    }

    /// <summary>Brings every registered collider's shape up to date with its transform.</summary>
    public void Sync()
    {
        var sync = _sync;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref sync[i];
            if (e.transform.version == e.version) continue;
            var c = _colliders[i];
            c.RefreshShapeIfStale();
            e.version = c.shapeVersion;
        }
    }

    /// <summary>Appends the registered colliders whose bounds overlap the box. Call <see cref="Sync"/> first.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        if (!ZGrid.SpansAll(min.Z, max.Z))
        {
            _grid.Query(min, max, results);
            return;
        }
        for (int i = 0; i < _count; i++)
            if (_colliders[i].shape.BoundsOverlap(min, max)) results.Add(_colliders[i]);
    }

    // --- trigger reporters ---------------------------------------------------------------------------

    private static bool IsReporter(Collider c, Rigidbody? leaving)
    {
        if (c is CharacterMover) return true;
        var comps = c.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && !rb.destroyed && !ReferenceEquals(rb, leaving)) return true;
        return false;
    }

    /// <summary>A rigid body came or went: re-reads which of the object's colliders report contacts.</summary>
    public void RefreshReporters(SceneObject obj, Rigidbody? leaving)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !IsRegistered(c)) continue;
            bool now = IsReporter(c, leaving);
            if (now == c.isReporter) continue;
            c.isReporter = now;
            if (now) AddReporter(c);
            else RemoveReporter(c);
        }
    }

    private void AddReporter(Collider c)
    {
        c.reporterIndex = _reporters.Count;
        _reporters.Add(c);
    }

    private void RemoveReporter(Collider c)
    {
        int i = c.reporterIndex;
        int lastIndex = _reporters.Count - 1;
        var last = _reporters[lastIndex];
        _reporters[i] = last;
        last.reporterIndex = i;
        _reporters.RemoveAt(lastIndex);
        c.reporterIndex = -1;
    }

    // --- engine loop ---------------------------------------------------------------------------------

    public void AfterPhysicsStep()
    {
        if (_count == 0 && _contacts.isEmpty) return;
        Sync();
        _contacts.Step(this);
    }

    public void Reset()
    {
        _generation++;
        Array.Clear(_colliders, 0, _count);
        Array.Clear(_sync, 0, _count);
        _count = 0;
        _reporters.Clear();
        _grid.Clear();
        _contacts.Clear();
        Physics.queriesHitTriggers = true;
    }
}
