using System.Numerics;
using System.Runtime.InteropServices;

namespace Canopy.Engine;

/// <summary>Draws what a <see cref="ShapeBatch"/> holds (the host uploads it and issues one draw call).</summary>
public interface IShapeBatchTarget
{
    void Draw(ShapeBatch batch);
}

/// <summary>
/// The world's shapes written into one set of vertex arrays, already in world space, with indices,
/// for one upload and one draw call per filling. The arrays are pinned so a host can hand them to
/// the graphics library as they are.
///
/// A shape drawn through <see cref="AddCached"/> keeps its world-space corners while its transform
/// does not change (its <see cref="Transform.changeVersion"/>): the second frame it is seen at
/// the same place they are stored, and later frames copy them instead of transforming every corner
/// again. A shape that moves, changes its mesh or is not drawn for a frame (pooled away, out of
/// view) gives its stored corners back. The store starts with room for a busy stretch of track,
/// so play allocates nothing.
/// </summary>
public sealed class ShapeBatch
{
    /// <summary>The most corners one filling holds: what a 16-bit index reaches.</summary>
    public const int VertexCapacity = 65536;
    public const int IndexCapacity = VertexCapacity * 3;

    public readonly Vector3[] positions = GC.AllocateArray<Vector3>(VertexCapacity, pinned: true);
    public readonly Vector3[] normals = GC.AllocateArray<Vector3>(VertexCapacity, pinned: true);
    /// <summary>Four bytes a corner: red, green, blue, alpha.</summary>
    public readonly byte[] colors = GC.AllocateArray<byte>(VertexCapacity * 4, pinned: true);
    public readonly ushort[] indices = GC.AllocateArray<ushort>(IndexCapacity, pinned: true);

    private readonly IShapeBatchTarget _target;
    // Sized for a busy stretch of track, so that play does not grow them.
    private Entry[] _entries = new Entry[2048];
    private int _entryCount;
    private int[] _freeEntries = new int[2048];
    private int _freeEntryCount;
    private PageStore? _store;   // made on first use: a batch that never caches needs none
    private int _frame;

    public ShapeBatch(IShapeBatchTarget target) => _target = target;

    /// <summary>Corners and indices written since the last draw.</summary>
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }

    /// <summary>Shapes whose corners were copied from their store, and shapes transformed, since <see cref="BeginFrame"/>.</summary>
    public int copiedThisFrame { get; private set; }
    public int transformedThisFrame { get; private set; }

    /// <summary>Shapes holding stored corners.</summary>
    public int storedShapes { get; private set; }

    /// <summary>Starts a frame: stored corners of shapes not drawn in the last frame are given back.</summary>
    public void BeginFrame()
    {
        _frame++;
        copiedThisFrame = transformedThisFrame = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            if (e.owner == null || e.frame >= _frame - 1) continue;
            Forget(i);
        }
    }

    /// <summary>Writes one unit shape placed by <paramref name="m"/> in a colour (transformed every time).</summary>
    public void Add(ShapeMesh mesh, in Matrix4x4 m, Color c, bool unlit)
    {
        Reserve(mesh);
        int v = vertexCount;
        Transform(mesh, m, unlit, positions.AsSpan(v, mesh.vertexCount), normals.AsSpan(v, mesh.vertexCount));
        transformedThisFrame++;
        Finish(mesh, v, c);
    }

    /// <summary>
    /// Writes the renderer's shape with <paramref name="mesh"/> placed by <paramref name="m"/> (its
    /// transform's world matrix), reusing the corners stored for it while its transform, mesh and
    /// lighting stay the same. The colour is written fresh every time.
    /// </summary>
    public void AddCached(MeshRenderer r, ShapeMesh mesh, in Matrix4x4 m) => AddCached(r, mesh, m, r.color);

    /// <summary>As <see cref="AddCached(MeshRenderer, ShapeMesh, in Matrix4x4)"/>, in the colour given instead of the renderer's.</summary>
    public void AddCached(MeshRenderer r, ShapeMesh mesh, in Matrix4x4 m, Color color)
    {
        Reserve(mesh);
        int v = vertexCount, n = mesh.vertexCount;
        var dstP = positions.AsSpan(v, n);
        var dstN = normals.AsSpan(v, n);
        int version = r.transform.changeVersion;
        int slot = r.batchSlot;
        if (slot < 0 || slot >= _entryCount || _entries[slot].owner != r) slot = r.batchSlot = NewEntry(r);
        ref var e = ref _entries[slot];
        e.frame = _frame;

        if (e.mesh == mesh && e.version == version && e.unlit == r.unlit)
        {
            if (e.page >= 0)
            {
                _store!.Read(e.page, dstP, dstN);
                copiedThisFrame++;
            }
            else
            {
                // Still for a second frame: keep what is written for the frames to come.
                Transform(mesh, m, r.unlit, dstP, dstN);
                transformedThisFrame++;
                _store ??= new PageStore();
                e.page = _store.Take(n);
                storedShapes++;
                _store.Write(e.page, dstP, dstN);
            }
        }
        else
        {
            Release(ref e);
            e.mesh = mesh;
            e.version = version;
            e.unlit = r.unlit;
            Transform(mesh, m, r.unlit, dstP, dstN);
            transformedThisFrame++;
        }
        Finish(mesh, v, color);
    }

    /// <summary>Hands what is written to the target, if anything, and starts the arrays again.</summary>
    public void Flush()
    {
        if (indexCount == 0) return;
        _target.Draw(this);
        vertexCount = indexCount = 0;
    }

    private void Reserve(ShapeMesh mesh)
    {
        if (vertexCount + mesh.vertexCount > VertexCapacity || indexCount + mesh.indexCount > IndexCapacity) Flush();
    }

    private static void Transform(ShapeMesh mesh, in Matrix4x4 m, bool unlit, Span<Vector3> dstP, Span<Vector3> dstN)
    {
        var p = mesh.positions;
        var n = mesh.normals;
        if (unlit)
        {
            // Zero normals: the shader draws the corner at full colour.
            for (int i = 0; i < p.Length; i++) dstP[i] = Vector3.Transform(p[i], m);
            dstN.Clear();
            return;
        }
        // Normals under a non-uniform scale: divide by the squared axis scales, then rotate
        // (the inverse transpose without inverting); the shader normalises.
        var inv = new Vector3(InvSq(m.M11, m.M12, m.M13), InvSq(m.M21, m.M22, m.M23), InvSq(m.M31, m.M32, m.M33));
        for (int i = 0; i < p.Length; i++)
        {
            dstP[i] = Vector3.Transform(p[i], m);
            dstN[i] = Vector3.TransformNormal(n[i] * inv, m);
        }
    }

    private static float InvSq(float a, float b, float c)
    {
        float s = a * a + b * b + c * c;
        return s > 1e-12f ? 1f / s : 0f;
    }

    private void Finish(ShapeMesh mesh, int v, Color c)
    {
        uint packed = ToByte(c.r) | (uint)ToByte(c.g) << 8 | (uint)ToByte(c.b) << 16 | (uint)ToByte(c.a) << 24;
        if (!BitConverter.IsLittleEndian) packed = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(packed);
        MemoryMarshal.Cast<byte, uint>(colors.AsSpan()).Slice(v, mesh.vertexCount).Fill(packed);
        var src = mesh.indices;
        var dst = indices.AsSpan(indexCount, src.Length);
        for (int i = 0; i < src.Length; i++) dst[i] = (ushort)(v + src[i]);
        vertexCount = v + mesh.vertexCount;
        indexCount += src.Length;
    }

    public static byte ToByte(float v) => (byte)(MathX.Clamp01(v) * 255f + 0.5f);

    private int NewEntry(MeshRenderer r)
    {
        int slot;
        if (_freeEntryCount > 0) slot = _freeEntries[--_freeEntryCount];
        else
        {
            if (_entryCount == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                Array.Resize(ref _freeEntries, _entries.Length);
            }
            slot = _entryCount++;
        }
        _entries[slot] = new Entry { owner = r, page = -1, version = r.transform.changeVersion - 1 };
        return slot;
    }

    private void Forget(int slot)
    {
        ref var e = ref _entries[slot];
        Release(ref e);
        if (e.owner!.batchSlot == slot) e.owner.batchSlot = -1;
        e = default;
        _freeEntries[_freeEntryCount++] = slot;
    }

    private void Release(ref Entry e)
    {
        if (e.page < 0) return;
        _store!.Give(e.page);
        e.page = -1;
        storedShapes--;
    }

    private struct Entry
    {
        public MeshRenderer? owner;
        public ShapeMesh? mesh;
        public int version;
        public bool unlit;
        public int frame;
        /// <summary>First page of the stored corners, -1 while none are stored.</summary>
        public int page;
    }

    /// <summary>
    /// Stored corners, in pages of a fixed size shared by every mesh: a shape takes as many pages
    /// as it needs, chained, so pages given back fit any shape and the store never fragments.
    /// </summary>
    private sealed class PageStore
    {
        public const int PageCorners = 32;
        // Room from the start for more than the stored corners measured on a busy stretch of track
        // (about 400 still shapes, 24,000 corners with the pages' slack).
        private const int InitialPages = 1024;
        public Vector3[] positions = new Vector3[InitialPages * PageCorners];
        public Vector3[] normals = new Vector3[InitialPages * PageCorners];
        public int[] next = new int[InitialPages];
        private int[] _free = new int[InitialPages];
        private int _freeCount;
        private int _pages;

        public int Take(int corners)
        {
            int first = -1, last = -1;
            for (int taken = 0; taken < corners; taken += PageCorners)
            {
                int page = TakePage();
                next[page] = -1;
                if (last < 0) first = page; else next[last] = page;
                last = page;
            }
            return first;
        }

        private int TakePage()
        {
            if (_freeCount > 0) return _free[--_freeCount];
            if (_pages == next.Length)
            {
                Array.Resize(ref positions, positions.Length * 2);
                Array.Resize(ref normals, normals.Length * 2);
                Array.Resize(ref next, next.Length * 2);
                Array.Resize(ref _free, _free.Length * 2);
            }
            return _pages++;
        }

        // Never more pages given back than taken, so the list never outgrows the pages.
        public void Give(int first)
        {
            for (int page = first; page >= 0; page = next[page]) _free[_freeCount++] = page;
        }

        public void Write(int first, ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector3> n)
        {
            for (int page = first, done = 0; done < p.Length; page = next[page], done += PageCorners)
            {
                int count = Math.Min(PageCorners, p.Length - done);
                p.Slice(done, count).CopyTo(positions.AsSpan(page * PageCorners, count));
                n.Slice(done, count).CopyTo(normals.AsSpan(page * PageCorners, count));
            }
        }

        public void Read(int first, Span<Vector3> p, Span<Vector3> n)
        {
            for (int page = first, done = 0; done < p.Length; page = next[page], done += PageCorners)
            {
                int count = Math.Min(PageCorners, p.Length - done);
                positions.AsSpan(page * PageCorners, count).CopyTo(p.Slice(done, count));
                normals.AsSpan(page * PageCorners, count).CopyTo(n.Slice(done, count));
            }
        }
    }
}
