using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Bench;

/// <summary>
/// The C# side of drawing the shop's six model views, without a window: the real shop of the main
/// scene, each model's shapes written into a batch as its view's camera sees them and handed to a
/// target that draws nothing. Transformed writes every corner afresh (as the views once did);
/// Cached goes through the batch's cache while the models play their idle clip (the moving parts
/// are transformed again); CachedStill is the same with the clips stopped, every corner copied.
/// </summary>
[MemoryDiagnoser]
public class ModelViewBench
{
    private sealed class NoTarget : IShapeBatchTarget
    {
        public void Draw(ShapeBatch batch) { }
    }

    private const float ViewHeightPixels = 360f;
    private readonly ShapeMesh[] _detail = ShapeMesh.BuildAll();
    private readonly ShapeMesh[] _coarse = ShapeMesh.BuildCoarse();
    private ShapeBatch _batch = null!;
    private ModelViewShapes _shapes = null!;
    private ModelView[] _views = null!;
    private Animator[] _clips = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset(seed: 7);
        GameContent.Register(autoplay: false);
        SceneManager.LoadScene(MainScene.Name);
        EngineHost.RunFrames(5);
        ShopWindow.Instance!.openShopWindow();
        EngineHost.RunFrames(2);
        _views = SceneObject.FindObjectsOfType<ModelView>().ToArray();
        if (_views.Length != 6) throw new InvalidOperationException($"The shop shows {_views.Length} model views, not six.");
        _clips = _views.Select(v => v.target!.GetComponent<Animator>()!).ToArray();
        _batch = new ShapeBatch(new NoTarget());
        _shapes = new ModelViewShapes(_batch, _detail, _coarse, 16f);
        for (int i = 0; i < 4; i++) Cached();
    }

    /// <summary>A frame of the shop (the engine's last frame length): the clips move on and the cameras turn.</summary>
    private void Step(bool clips)
    {
        for (int i = 0; i < _views.Length; i++)
        {
            if (clips) _clips[i].OnFrame();
            _views[i].OnFrame();
        }
    }

    private float PixelsPerUnitAtOne(ModelView v) => ViewHeightPixels * 0.5f / MathF.Tan(v.fieldOfView * MathX.Deg2Rad * 0.5f);

    [Benchmark(Baseline = true)]
    public int Transformed() => Draw(clips: true, keepCorners: false);

    [Benchmark]
    public int Cached() => Draw(clips: true, keepCorners: true);

    [Benchmark]
    public int CachedStill() => Draw(clips: false, keepCorners: true);

    private int Draw(bool clips, bool keepCorners)
    {
        Step(clips);
        _shapes.keepCorners = keepCorners;
        _shapes.BeginFrame();
        for (int i = 0; i < _views.Length; i++)
        {
            var v = _views[i];
            v.TryGetView(out var eye, out var lookAt, out _);
            _shapes.Submit(v.target!.transform, eye, Vector3.Normalize(lookAt - eye), PixelsPerUnitAtOne(v), Color.white);
            _batch.Flush();
        }
        return _shapes.submitted;
    }
}
