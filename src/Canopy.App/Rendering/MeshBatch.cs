using System.Numerics;
using System.Runtime.InteropServices;
using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Rendering;

/// <summary>
/// The GPU side of a <see cref="ShapeBatch"/>: what the batch holds is uploaded from its pinned
/// arrays and drawn with one draw call per filling. The GPU buffers are used in turn: a software
/// renderer draws late, and rewriting a buffer it has not drawn yet would make the CPU wait for it.
/// </summary>
internal sealed unsafe class MeshBatch : IShapeBatchTarget, IDisposable
{
    private const int Buffers = 3;
    private readonly Mesh[] _meshes = new Mesh[Buffers];
    private readonly float[] _texcoords = GC.AllocateArray<float>(ShapeBatch.VertexCapacity * 2, pinned: true);
    private Material _material;
    private int _next;

    public readonly ShapeBatch shapes;

    public MeshBatch(Shader shader)
    {
        shapes = new ShapeBatch(this);
        var template = new Mesh
        {
            VertexCount = ShapeBatch.VertexCapacity,
            TriangleCount = ShapeBatch.IndexCapacity / 3,
            Vertices = (float*)Marshal.UnsafeAddrOfPinnedArrayElement(shapes.positions, 0),
            Normals = (float*)Marshal.UnsafeAddrOfPinnedArrayElement(shapes.normals, 0),
            Colors = (byte*)Marshal.UnsafeAddrOfPinnedArrayElement(shapes.colors, 0),
            TexCoords = (float*)Marshal.UnsafeAddrOfPinnedArrayElement(_texcoords, 0),
            Indices = (ushort*)Marshal.UnsafeAddrOfPinnedArrayElement(shapes.indices, 0),
        };
        for (int b = 0; b < Buffers; b++)
        {
            _meshes[b] = template;
            Raylib.UploadMesh(ref _meshes[b], true);
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>Writes one unit shape placed by <paramref name="m"/>, transformed now.</summary>
    public void AddShape(ShapeMesh mesh, in Matrix4x4 m, Canopy.Engine.Color c, bool unlit) => shapes.Add(mesh, m, c, unlit);

    /// <summary>Uploads and draws what was written (the current 3D mode and matrices apply).</summary>
    public void Flush() => shapes.Flush();

    void IShapeBatchTarget.Draw(ShapeBatch batch)
    {
        int vertices = batch.vertexCount, indices = batch.indexCount;
        var mesh = _meshes[_next];
        _next = (_next + 1) % Buffers;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4, 0);
        // Bound as a plain buffer for the copy, so no vertex array's index binding is touched.
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indices * sizeof(ushort), 0);
        var drawn = mesh;
        drawn.VertexCount = vertices;
        drawn.TriangleCount = indices / 3;
        Raylib.DrawMesh(drawn, _material, Matrix4x4.Identity);
    }

    // Raylib keeps a mesh's index buffer in this slot of its buffer ids.
    private const int IndexBuffer = 6;

    public void Dispose()
    {
        // The arrays belong to the batch: detach them so that Raylib frees only its GPU buffers.
        for (int b = 0; b < Buffers; b++)
        {
            var mesh = _meshes[b];
            mesh.Vertices = null; mesh.Normals = null; mesh.Colors = null; mesh.TexCoords = null; mesh.Indices = null;
            Raylib.UnloadMesh(mesh);
        }
        _material.Shader = default;
    }
}
