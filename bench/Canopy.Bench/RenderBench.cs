using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canopy.Engine;

namespace Canopy.Bench;

/// <summary>
/// The C# side of drawing one world frame, without a window: 550 shapes of a busy stretch of track
/// (two thirds standing still, a third moving every frame, near ones detailed, far ones coarse)
/// written into the batch and handed to a target that draws nothing. Cached keeps the still
/// shapes' corners between frames; Transformed writes every shape afresh.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private sealed class NoTarget : IShapeBatchTarget
    {
        public int draws;
        public void Draw(ShapeBatch batch) => draws++;
    }

    private static readonly PrimitiveShape[] Mix =
        { PrimitiveShape.Sphere, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Torus };

    private readonly ShapeMesh[] _detail = ShapeMesh.BuildAll();
    private readonly ShapeMesh[] _coarse = ShapeMesh.BuildCoarse();
    private readonly NoTarget _target = new();
    private ShapeBatch _batch = null!;
    private MeshRenderer[] _shapes = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        _batch = new ShapeBatch(_target);
        _shapes = new MeshRenderer[550];
        for (int i = 0; i < _shapes.Length; i++)
        {
            var r = new SceneObject("s" + i).AddComponent<MeshRenderer>();
            r.shape = Mix[i % Mix.Length];
            r.transform.position = new Vector3(i % 7 * 3 - 9, i % 3, i * 0.4f);
            r.transform.localScale = new Vector3(1 + i % 3, 2, 1);
            _shapes[i] = r;
        }
        for (int i = 0; i < 4; i++) Cached();
    }

    private ShapeMesh MeshOf(int i) => i < _shapes.Length / 4 ? _detail[(int)_shapes[i].shape] : _coarse[(int)_shapes[i].shape];

    private void Move()
    {
        _t += 1f / 60f;
        for (int i = 0; i < _shapes.Length; i += 3)
            _shapes[i].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t);
    }

    [Benchmark(Baseline = true)]
    public int Transformed()
    {
        Move();
        _batch.BeginFrame();
        for (int i = 0; i < _shapes.Length; i++)
        {
            var r = _shapes[i];
            _batch.Add(MeshOf(i), r.transform.localToWorldMatrix, r.color, r.unlit);
        }
        _batch.Flush();
        return _batch.copiedThisFrame;
    }

    [Benchmark]
    public int Cached()
    {
        Move();
        _batch.BeginFrame();
        for (int i = 0; i < _shapes.Length; i++)
        {
            var r = _shapes[i];
            _batch.AddCached(r, MeshOf(i), r.transform.localToWorldMatrix);
        }
        _batch.Flush();
        return _batch.copiedThisFrame;
    }
}
