using BenchmarkDotNet.Attributes;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;
using Swipe = Canopy.Game.TouchController.SwipeDirection;

namespace Canopy.Bench;

/// <summary>
/// The runner's moves in the real main scene on the headless host, after a warm-up run: a lane change
/// there and back and a roll, each followed by a frame of the run (the slide and the roll timer step
/// in it), against the same frames without the moves.
/// </summary>
[MemoryDiagnoser]
public class MovesBench
{
    private Controller _runner = null!;
    private RunningScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new RunningScene(slips: false);
        EngineHost.RunSeconds(20f);
        _runner = _scene.hub.controller!;
        // The runner's contacts are switched off: moves made this often would bump it into everything
        // beside it, and the stumbles, chases and game overs would be measured instead of the moves.
        var capsule = SceneObject.Find("playerController")?.GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.enabled = false;
        for (int i = 0; i < 20; i++) MovesWithFrames();
    }

    private void KeepRunning() => _scene.KeepRunning();

    /// <summary>Three frames of the run as the autoplayer plays it: the baseline for the moves below.</summary>
    [Benchmark(Baseline = true)]
    public void ThreeFrames()
    {
        KeepRunning();
        EngineLoop.Tick(1f / 60f);
        EngineLoop.Tick(1f / 60f);
        EngineLoop.Tick(1f / 60f);
    }

    /// <summary>A lane change there and back and a roll, each followed by a frame (its slide or timer stepping).</summary>
    [Benchmark]
    public void MovesWithFrames()
    {
        KeepRunning();
        // Toward the middle and back: never into the track's border.
        bool left = _runner.trackIndex > 0;
        _runner.HandleSwipe(left ? Swipe.Left : Swipe.Right);
        EngineLoop.Tick(1f / 60f);
        _runner.HandleSwipe(left ? Swipe.Right : Swipe.Left);
        EngineLoop.Tick(1f / 60f);
        _runner.HandleSwipe(Swipe.Down);
        EngineLoop.Tick(1f / 60f);
    }
}
