namespace Canopy.Engine;

/// <summary>
/// The behaviours that receive one kind of per-frame callback. The list may change while it is
/// walked: additions wait in a pending list until the walk ends, removals leave a hole that is
/// compacted before the next walk. Each behaviour remembers its slot so removal is O(1).
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Frame, Physics, Input }

    private const int PendingSlot = -2;
    private readonly Kind _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private readonly List<Behaviour> _pending = new();
    private int _count;
    private int _holes;
    private int _walking;

    public BehaviourList(Kind kind) { _kind = kind; }

    public int Count => _count - _holes + _pending.Count;

    private ref int Slot(Behaviour b)
    {
        if (_kind == Kind.Frame) return ref b.frameSlot;
        if (_kind == Kind.Physics) return ref b.physicsSlot;
        return ref b.inputSlot;
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot != -1) return;
        if (_walking > 0)
        {
            slot = PendingSlot;
            _pending.Add(b);
            return;
        }
        Append(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot == -1) return;
        if (slot == PendingSlot) _pending.Remove(b);
        else { _items[slot] = null; _holes++; }
        slot = -1;
    }

    private void Append(Behaviour b)
    {
        if (_count == _items.Length)
        {
            // Close the holes first, as the next walk would (same order): the array grows when it
            // is mostly full, not when many switched on and off between two walks. A few holes are
            // left for the walk, so a list at its limit does not compact at every addition.
            if (_holes > _items.Length / 4) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        Slot(b) = _count;
        _items[_count++] = b;
    }

    /// <summary>Starts a walk; returns the array and the number of slots to look at (holes are null).</summary>
    public Behaviour?[] BeginWalk(out int count)
    {
        if (_walking == 0) Compact();
        _walking++;
        count = _count;
        return _items;
    }

    public void EndWalk()
    {
        if (--_walking > 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var b = _pending[i];
            Slot(b) = -1;
            Append(b);
        }
        _pending.Clear();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            Slot(b) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) if (_items[i] is { } b) Slot(b) = -1;
        foreach (var b in _pending) Slot(b) = -1;
        Array.Clear(_items);
        _pending.Clear();
        _count = _holes = 0;
        _walking = 0;
    }
}
