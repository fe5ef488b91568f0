using BenchmarkDotNet.Attributes;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Bench;

/// <summary>
/// The real main scene on the headless host: laying and filling one segment from the pools, and
/// whole frames of a run with the full track ahead (the autoplayer keeps the run going).
/// </summary>
[MemoryDiagnoser]
public class TrackBench
{
    private const int FramesPerOp = 60;
    private TrackGenerator _generator = null!;
    private RunningScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new RunningScene(slips: true);
        _generator = _scene.hub.trackGenerator!;
        // Warm up: every pooled segment and object gets used at least once.
        EngineHost.RunSeconds(60f);
    }

    /// <summary>
    /// Takes a segment from its pool, fills its placeholders, then takes it off again. In play frames
    /// pass between two segments, and each frame's walk closes the gaps that switched-off objects
    /// leave in the engine's callback lists; here no frame runs, so the lists are closed up as the
    /// next frame would do it, or they would grow without end, which no run ever sees.
    /// </summary>
    [Benchmark]
    public void LayFillAndReleaseSegment()
    {
        var segment = _generator.getRandomTrack();
        if (segment == null) return;
        segment.transform.position = new System.Numerics.Vector3(0f, 0f, 100000f);
        var node = segment.transform.Find("trackObjects");
        _generator.populateTrackObjects(node?.sceneObject);
        _generator.disposeTrackAndTrackObjects(segment, true);
        CloseListGaps();
    }

    private static void CloseListGaps()
    {
        Lifecycle.frameList.BeginWalk(out _);
        Lifecycle.frameList.EndWalk();
        Lifecycle.physicsList.BeginWalk(out _);
        Lifecycle.physicsList.EndWalk();
    }

    /// <summary>
    /// Sixty frames (one second) of a run with the autoplayer's deliberate slips, so runs end and
    /// start again now and then (the run ends' own work is spread over the frames); divide by 60
    /// for one frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void RunningFrame() => Frames(slips: true);

    /// <summary>
    /// Sixty frames of a run whose autoplayer never slips on purpose. It still falls now and then (about
    /// once a minute on this seed), and a run's end and the next start allocate (the game-over screen,
    /// the runner's model for the next run): the few bytes a frame here are mostly those, spread; once
    /// every pooled copy has been used, the frames of the run itself allocate nothing (held by the
    /// steady-allocation test).
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void SteadyRunningFrame() => Frames(slips: false);

    private void Frames(bool slips)
    {
        _scene.SetSlips(slips);
        _scene.Frames(FramesPerOp);
    }
}
