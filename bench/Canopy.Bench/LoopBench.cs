// The pieces of a headless frame of a run, each on its own row:
//   dotnet run -c Release --project bench/Canopy.Bench --artifacts-path /tmp/art-bench-run -- --filter '*LoopBench*' --job short
// Whole frames are TrackBench's RunningFrame and SteadyRunningFrame rows.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Bench;

/// <summary>
/// The real main scene on the headless host, a run going with the track laid ahead: whole frames as
/// the headless host plays them, the layout of the running HUD, the autoplayer's look down the
/// lanes, and one pooled coin line switched off and on again.
/// </summary>
[MemoryDiagnoser]
public class LoopBench
{
    private const int ProbesPerOp = 3;
    private readonly Collider[] _hits = new Collider[32];
    private SceneObject _pooled = null!;
    private RunningScene _scene = null!;
    private Vector3 _runner;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new RunningScene(slips: false);
        EngineHost.RunSeconds(20f);
        _runner = SceneObject.Find("Player")!.transform.position;
        // The biggest active coin line ahead: the kind of subtree the track switches on and off most.
        _pooled = null!;
        int most = -1;
        foreach (var line in SceneObject.FindObjectsOfType<CoinLine>())
        {
            var o = line.sceneObject;
            int n = o.transform.childCount;
            if (o.activeInHierarchy && n > most) { most = n; _pooled = o; }
        }
        if (_pooled == null) throw new InvalidOperationException("No active coin line after the warm-up.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Application.isDrawing = true;
        EngineHost.Reset();
    }

    private const int FramesPerOp = 60;

    /// <summary>
    /// Sixty frames of a steady run as the headless host plays them (nothing drawn, so what only
    /// shows is skipped); divide by 60 for one frame. A run that ends is started again.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void HeadlessSteadyFrame()
    {
        Application.isDrawing = false;
        try { _scene.Frames(FramesPerOp); }
        finally { Application.isDrawing = true; }
    }

    /// <summary>Every canvas laid out for a 1280×720 screen, as each frame does after input.</summary>
    [Benchmark]
    public void HudLayout() => UISystem.UpdateLayout(1280, 720);

    /// <summary>The autoplayer's three lane probes ahead of the runner.</summary>
    [Benchmark(OperationsPerInvoke = ProbesPerOp)]
    public int LaneProbe()
    {
        int found = 0;
        for (int lane = -1; lane <= 1; lane++)
        {
            var centre = new Vector3(lane * 6f, 3f, _runner.Z + 1f + 10f);
            int n = Physics.OverlapBoxNonAlloc(centre, new Vector3(1.9f, 2.9f, 10f), _hits, Quaternion.Identity);
            found += n;
            Array.Clear(_hits, 0, n);
        }
        return found;
    }

    /// <summary>A pooled coin line switched off and on again (its coins' colliders and callbacks go and come back).</summary>
    [Benchmark]
    public void PooledToggle()
    {
        _pooled.SetActive(false);
        _pooled.SetActive(true);
        Lifecycle.frameList.BeginWalk(out _);
        Lifecycle.frameList.EndWalk();
        Lifecycle.physicsList.BeginWalk(out _);
        Lifecycle.physicsList.EndWalk();
    }
}
