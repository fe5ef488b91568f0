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
    private GameState _running = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset(seed: 7);
        KeyValueStore.SetInt("tutorial", 1);   // regular runs, not the tutorial
        GameContent.Register(autoplay: true);
        SceneManager.LoadScene(MainScene.Name);
        EngineHost.RunFrames(5);
        _generator = GameGlobals.Instance!.trackGenerator!;
        _running = SceneObject.Find(GameGlobals.GameRunningStateName)!.GetComponent<GameState>()!;
        _running.ExecuteAll();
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

    /// <summary>Sixty frames (one second) of a run; divide by 60 for one frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void RunningFrame()
    {
        for (int i = 0; i < FramesPerOp; i++)
        {
            if (GameGlobals.Instance!.currentGameState != GameGlobals.GameRunningStateName
                && GameGlobals.Instance.currentGameState != GameGlobals.GameOverStateName)
                _running.ExecuteAll();
            EngineLoop.Tick(1f / 60f);
        }
    }
}
