namespace Canopy.Engine;

/// <summary>
/// Every mesh renderer that is enabled and active. Adding and removing are O(1): a renderer keeps its
/// slot, and removal moves the last entry into the hole (draw order of opaque shapes does not matter).
/// Walking it allocates nothing.
/// </summary>
public static class RenderList
{
    private static MeshRenderer[] _items = new MeshRenderer[256];

    static RenderList() => RenderingState.EnsureRegistered();

    public static int count { get; private set; }

    /// <summary>The live renderers in slots 0 … count-1; valid until the list next changes.</summary>
    public static ReadOnlySpan<MeshRenderer> items => new(_items, 0, count);

    internal static void Add(MeshRenderer r)
    {
        if (r.renderSlot >= 0) return;
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        r.renderSlot = count;
        _items[count++] = r;
    }

    internal static void Remove(MeshRenderer r)
    {
        int slot = r.renderSlot;
        if (slot < 0 || slot >= count || _items[slot] != r) { r.renderSlot = -1; return; }
        int last = --count;
        var moved = _items[last];
        _items[slot] = moved;
        moved.renderSlot = slot;
        _items[last] = null!;
        r.renderSlot = -1;
    }

    internal static void Clear()
    {
        for (int i = 0; i < count; i++) _items[i].renderSlot = -1;
        Array.Clear(_items, 0, count);
        count = 0;
    }
}
