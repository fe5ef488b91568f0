using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Canopy.App.Rendering;

/// <summary>
/// A big dynamic mesh of quads that the world is written into, already in world space, and drawn
/// with one upload and one draw call per filling. Writing the vertices from C# into pinned arrays
/// costs far less than handing them to Raylib one call per vertex. The GPU buffers are used in
/// turn: a software renderer draws late, and rewriting a buffer it has not drawn yet would make
/// the CPU wait for it.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int CapacityQuads = 16384;   // 65,536 vertices: the most a 16-bit index reaches
    private const int CapacityVertices = CapacityQuads * 4;

    private readonly float[] _positions = GC.AllocateArray<float>(CapacityVertices * 3, pinned: true);
    private readonly float[] _normals = GC.AllocateArray<float>(CapacityVertices * 3, pinned: true);
    private readonly byte[] _colors = GC.AllocateArray<byte>(CapacityVertices * 4, pinned: true);
    private readonly float[] _texcoords = GC.AllocateArray<float>(CapacityVertices * 2, pinned: true);
    private readonly ushort[] _indices = GC.AllocateArray<ushort>(CapacityQuads * 6, pinned: true);
    private const int Buffers = 3;
    private readonly Mesh[] _meshes = new Mesh[Buffers];
    private Material _material;
    private int _count;
    private int _next;

    public MeshBatch(Shader shader)
    {
        for (int q = 0; q < CapacityQuads; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (ushort)v;
            _indices[i + 1] = (ushort)(v + 1);
            _indices[i + 2] = (ushort)(v + 2);
            _indices[i + 3] = (ushort)(v + 2);
            _indices[i + 4] = (ushort)(v + 3);
            _indices[i + 5] = (ushort)v;
        }
        var template = new Mesh
        {
            VertexCount = CapacityVertices,
            TriangleCount = CapacityQuads * 2,
            Vertices = (float*)Marshal.UnsafeAddrOfPinnedArrayElement(_positions, 0),
            Normals = (float*)Marshal.UnsafeAddrOfPinnedArrayElement(_normals, 0),
            Colors = (byte*)Marshal.UnsafeAddrOfPinnedArrayElement(_colors, 0),
            TexCoords = (float*)Marshal.UnsafeAddrOfPinnedArrayElement(_texcoords, 0),
            Indices = (ushort*)Marshal.UnsafeAddrOfPinnedArrayElement(_indices, 0),
        };
        for (int b = 0; b < Buffers; b++)
        {
            _meshes[b] = template;
            Raylib.UploadMesh(ref _meshes[b], true);
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>Vertices written since the last flush.</summary>
    public int count => _count;

    /// <summary>Makes room for <paramref name="vertices"/> more, drawing what is pending when full.</summary>
    public void Reserve(int vertices)
    {
        if (_count + vertices > CapacityVertices) Flush();
    }

    /// <summary>Writes one vertex; <see cref="Reserve"/> must have made room.</summary>
    public void Add(Vector3 p, Vector3 n, byte r, byte g, byte b, byte a)
    {
        int i = _count * 3;
        fixed (float* pos = _positions) { pos[i] = p.X; pos[i + 1] = p.Y; pos[i + 2] = p.Z; }
        fixed (float* nor = _normals) { nor[i] = n.X; nor[i + 1] = n.Y; nor[i + 2] = n.Z; }
        int c = _count * 4;
        fixed (byte* col = _colors) { col[c] = r; col[c + 1] = g; col[c + 2] = b; col[c + 3] = a; }
        _count++;
    }

    /// <summary>
    /// Writes one unit shape placed by <paramref name="m"/> (world-space positions and normals) in a
    /// colour; an unlit shape gets zero normals, which the shader draws at full colour.
    /// </summary>
    public void AddShape(UnitMesh mesh, in Matrix4x4 m, Canopy.Engine.Color c, bool unlit)
    {
        var p = mesh.positions;
        var n = mesh.normals;
        int count = p.Length;
        Reserve(count);
        byte cr = WorldRenderer.ToByte(c.r), cg = WorldRenderer.ToByte(c.g), cb = WorldRenderer.ToByte(c.b), ca = WorldRenderer.ToByte(c.a);
        if (unlit)
        {
            for (int i = 0; i < count; i++) Add(Vector3.Transform(p[i], m), Vector3.Zero, cr, cg, cb, ca);
            return;
        }
        // Normals under a non-uniform scale: divide by the squared axis scales, then rotate
        // (the inverse transpose without inverting); the shader normalises.
        var inv = new Vector3(InvSq(m.M11, m.M12, m.M13), InvSq(m.M21, m.M22, m.M23), InvSq(m.M31, m.M32, m.M33));
        for (int i = 0; i < count; i++)
            Add(Vector3.Transform(p[i], m), Vector3.TransformNormal(n[i] * inv, m), cr, cg, cb, ca);
    }

    private static float InvSq(float a, float b, float c)
    {
        float s = a * a + b * b + c * c;
        return s > 1e-12f ? 1f / s : 0f;
    }

    /// <summary>Uploads and draws what was written (the current 3D mode and matrices apply).</summary>
    public void Flush()
    {
        if (_count == 0) return;
        int quads = _count / 4;
        var mesh = _meshes[_next];
        _next = (_next + 1) % Buffers;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, _count * 4, 0);
        var drawn = mesh;
        drawn.VertexCount = quads * 4;
        drawn.TriangleCount = quads * 2;
        Raylib.DrawMesh(drawn, _material, Matrix4x4.Identity);
        _count = 0;
    }

    public void Dispose()
    {
        // The arrays belong to this class: detach them so that Raylib frees only its GPU buffers.
        for (int b = 0; b < Buffers; b++)
        {
            var mesh = _meshes[b];
            mesh.Vertices = null; mesh.Normals = null; mesh.Colors = null; mesh.TexCoords = null; mesh.Indices = null;
            Raylib.UnloadMesh(mesh);
        }
        _material.Shader = default;
    }
}
