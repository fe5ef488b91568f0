using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// The broad phase: colliders bucketed by the 10-unit cells of z their bounds cover, so a query
/// looks only at what lies near it along the track. Cells map onto a fixed ring of buckets; two
/// cells 10,240 units apart share a bucket, which only costs a bounds test. Colliders longer than
/// <see cref="MaxCells"/> cells (or with bounds that are not finite) sit in one list that every
/// query visits.
/// </summary>
internal sealed class ZGrid
{
    public const float CellSize = 10f;
    private const int BucketCount = 1024;
    private const int Mask = BucketCount - 1;
    private const int MaxCells = 32;
    private const float Limit = 1e8f;

    private sealed class Bucket
    {
        // Room for a busy cell of track from the start, so a bucket the track reaches for the first
        // time does not have to grow.
        public Collider[] items = new Collider[16];
        public int count;

        public void Add(Collider c)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(items[i], c)) continue;
                items[i] = items[--count];
                items[count] = null!;
                return;
            }
        }
    }

    private readonly Bucket[] _buckets = new Bucket[BucketCount];
    private Collider[] _large = new Collider[16];
    private int _largeCount;
    private int _stamp;

    public ZGrid()
    {
        for (int i = 0; i < BucketCount; i++) _buckets[i] = new Bucket();
    }

    public static int CellOf(float z) => (int)MathF.Floor(Math.Clamp(z, -Limit, Limit) / CellSize);

    /// <summary>True when a z range is too long for cells to help: the caller walks every collider instead.</summary>
    public static bool SpansAll(float zMin, float zMax)
        => !(zMin >= -Limit && zMax <= Limit) || CellOf(zMax) - CellOf(zMin) >= BucketCount;

    public void Insert(Collider c)
    {
        float lo = c.shape.min.Z, hi = c.shape.max.Z;
        bool finite = float.IsFinite(lo) && float.IsFinite(hi) && float.IsFinite(c.shape.min.X + c.shape.max.X + c.shape.min.Y + c.shape.max.Y);
        int c0 = finite ? CellOf(lo) : 0, c1 = finite ? CellOf(hi) : 0;
        if (!finite || c1 - c0 + 1 > MaxCells)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
            c.largeIndex = _largeCount;
            _large[_largeCount++] = c;
            c.cellMin = 1;
            c.cellMax = 0;
            return;
        }
        c.largeIndex = -1;
        c.cellMin = c0;
        c.cellMax = c1;
        for (int cell = c0; cell <= c1; cell++) _buckets[cell & Mask].Add(c);
    }

    public void Remove(Collider c)
    {
        if (c.largeIndex >= 0)
        {
            int i = c.largeIndex;
            var last = _large[--_largeCount];
            _large[i] = last;
            last.largeIndex = i;
            _large[_largeCount] = null!;
            c.largeIndex = -1;
            return;
        }
        for (int cell = c.cellMin; cell <= c.cellMax; cell++) _buckets[cell & Mask].Remove(c);
        c.cellMin = 1;
        c.cellMax = 0;
    }

    /// <summary>Moves the collider to the cells its new bounds cover, when they differ.</summary>
    public void Update(Collider c)
    {
        if (c.largeIndex < 0)
        {
            float lo = c.shape.min.Z, hi = c.shape.max.Z;
            if (float.IsFinite(lo) && float.IsFinite(hi) && CellOf(lo) == c.cellMin && CellOf(hi) == c.cellMax) return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Appends every collider whose bounds overlap the box (each once).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int stamp = ++_stamp;
        int c0 = CellOf(min.Z), c1 = CellOf(max.Z);
        for (int cell = c0; cell <= c1; cell++)
        {
            var b = _buckets[cell & Mask];
            var items = b.items;
            for (int i = 0; i < b.count; i++)
            {
                var c = items[i];
                if (c.queryStamp == stamp) continue;
                c.queryStamp = stamp;
                if (c.shape.BoundsOverlap(min, max)) results.Add(c);
            }
        }
        for (int i = 0; i < _largeCount; i++)
        {
            var c = _large[i];
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            if (c.shape.BoundsOverlap(min, max)) results.Add(c);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < BucketCount; i++)
        {
            Array.Clear(_buckets[i].items);
            _buckets[i].count = 0;
        }
        Array.Clear(_large);
        _largeCount = 0;
    }
}
