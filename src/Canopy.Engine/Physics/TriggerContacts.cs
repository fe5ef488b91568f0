using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Canopy.Engine;

/// <summary>
/// Trigger contacts: pairs of overlapping colliders where at least one is a trigger and at least
/// one belongs to an object with a rigid body or is a character mover. After each physics step the
/// pairs found are compared with the last step's: new ones begin, missing ones end. Ends are
/// reported before begins, so leaving one zone and entering the next in the same step leaves the
/// next one in force. Every set and list here is reused; a step allocates nothing once warm.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly struct PairKey : IEquatable<PairKey>
    {
        private readonly int _lo, _hi;

        public PairKey(int a, int b)
        {
            _lo = Math.Min(a, b);
            _hi = Math.Max(a, b);
        }

        public bool Involves(int id) => _lo == id || _hi == id;
        public bool Equals(PairKey other) => _lo == other._lo && _hi == other._hi;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(_lo, _hi);
    }

    private struct Contact
    {
        public Collider a, b;
        public int seen;
    }

    private readonly struct Report
    {
        public readonly Collider a, b;
        public readonly int serialA, serialB;

        public Report(Collider a, Collider b)
        {
            this.a = a;
            this.b = b;
            serialA = a.registrationSerial;
            serialB = b.registrationSerial;
        }
    }

    private readonly Dictionary<PairKey, Contact> _contacts = new(64);
    private readonly List<PairKey> _gone = new(32);
    private readonly List<Report> _begins = new(32);
    private readonly List<Report> _ends = new(32);
    private readonly List<Collider> _candidates = new(64);
    private int _stamp;

    public bool isEmpty => _contacts.Count == 0;
    public int count => _contacts.Count;

    /// <summary>True when the two colliders are in contact now.</summary>
    public bool Has(Collider a, Collider b) => _contacts.ContainsKey(new PairKey(a.id, b.id));

    public void Step(PhysicsWorld world)
    {
        int stamp = ++_stamp;
        var reporters = world.reporters;
        for (int i = 0; i < reporters.Count; i++)
        {
            var r = reporters[i];
            _candidates.Clear();
            world.Query(r.shape.min, r.shape.max, _candidates);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var o = _candidates[j];
                if (ReferenceEquals(o, r)) continue;
                if (!r.isTrigger && !o.isTrigger) continue;
                if (o.isReporter && o.id < r.id) continue;           // that pair is found from o's side
                if (ReferenceEquals(o.cachedTransform, r.cachedTransform)) continue;   // one object: one body
                if (!Geometry.Overlap(r.shape, o.shape)) continue;

                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, new PairKey(r.id, o.id), out bool exists);
                if (!exists)
                {
                    entry.a = r;
                    entry.b = o;
                    r.contactCount++;
                    o.contactCount++;
                    _begins.Add(new Report(r, o));
                }
                entry.seen = stamp;
            }
        }
        _candidates.Clear();

        foreach (var pair in _contacts)
        {
            if (pair.Value.seen == stamp) continue;
            _gone.Add(pair.Key);
            _ends.Add(new Report(pair.Value.a, pair.Value.b));
        }
        for (int i = 0; i < _gone.Count; i++) Forget(_gone[i]);
        _gone.Clear();

        // Callbacks may switch colliders off, move or destroy objects: each report is checked just before it is made.
        for (int i = 0; i < _ends.Count; i++) Deliver(world, _ends[i], begin: false);
        _ends.Clear();
        for (int i = 0; i < _begins.Count; i++) Deliver(world, _begins[i], begin: true);
        _begins.Clear();
    }

    private static bool StillThere(PhysicsWorld world, Collider c, int serial) => world.IsRegistered(c) && c.registrationSerial == serial;

    private static void Deliver(PhysicsWorld world, in Report r, bool begin)
    {
        if (!StillThere(world, r.a, r.serialA) || !StillThere(world, r.b, r.serialB)) return;
        Notify(r.a.sceneObject, r.b, begin);
        if (!StillThere(world, r.a, r.serialA) || !StillThere(world, r.b, r.serialB)) return;
        Notify(r.b.sceneObject, r.a, begin);
    }

    private static void Notify(SceneObject obj, Collider other, bool begin)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].isBehaviour) continue;
            var b = Unsafe.As<Behaviour>(comps[i]);
            if (!b.enableCalled || b.destroyed) continue;
            var mask = b.callbacks;
            if (begin ? !mask.triggerBegin : !mask.triggerEnd) continue;
            try
            {
                if (begin) b.OnTriggerBegin(other);
                else b.OnTriggerEnd(other);
            }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in {b.GetType().Name} on '{b.name}': {e.Message}\n{e.StackTrace}", b);
            }
        }
    }

    private void Forget(PairKey key)
    {
        if (!_contacts.Remove(key, out var contact)) return;
        contact.a.contactCount--;
        contact.b.contactCount--;
    }

    /// <summary>Drops every contact of a collider that left the world, without reporting an end.</summary>
    public void Drop(Collider c)
    {
        int id = c.id;
        foreach (var pair in _contacts)
            if (pair.Key.Involves(id)) _gone.Add(pair.Key);
        for (int i = 0; i < _gone.Count; i++) Forget(_gone[i]);
        _gone.Clear();
    }

    public void Clear()
    {
        _contacts.Clear();
        _gone.Clear();
        _begins.Clear();
        _ends.Clear();
        _candidates.Clear();
    }
}
