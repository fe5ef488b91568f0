using BenchmarkDotNet.Attributes;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Game.TrackObject;

namespace Canopy.Bench;

/// <summary>The running main scene with the pick-ups warmed up.</summary>
internal sealed class PickupScene
{
    private readonly RunningScene _scene = new(slips: true);
    public GameGlobals Hub => _scene.hub;
    public readonly PowerupController powerups;
    public readonly TrackGenerator generator;

    public PickupScene()
    {
        powerups = Hub.powerupController!;
        generator = Hub.trackGenerator!;
        // Warm up: every pooled segment and object used, the magnet and its coin flights run a few times.
        for (int i = 0; i < 6; i++)
        {
            powerups.doVacuumCollected();
            Frames(600);
        }
    }

    public void Frames(int n) => _scene.Frames(n);
}

/// <summary>Whole frames of a run with the coin magnet on and the coins it catches flying into it.</summary>
[MemoryDiagnoser]
public class MagnetBench
{
    private const int FramesPerOp = 60;
    private PickupScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new PickupScene();

    /// <summary>Sixty frames (one second) with the magnet running; divide by 60 for one frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void MagnetFrame()
    {
        var magnet = _scene.powerups.getPowerUp(powerUpTypes.Vacuum);
        // A new magnet whenever the last one has run out, so every measured frame has one.
        if (magnet != null && !magnet.active && _scene.Hub.isInGamePlay()) _scene.powerups.doVacuumCollected();
        _scene.Frames(FramesPerOp);
    }
}

/// <summary>
/// One pick-up of a kind: taken from the pool onto a segment on the track, touched by the runner,
/// handed to the power-up controller and back in the pool; beside it, as the baseline, the same copy
/// taken and parked again without being touched, which is the pool's part (the track generator's
/// walk over the pool for a free copy). 4,096 pick-ups make an iteration; between iterations,
/// unmeasured, the game runs on so that the boards' timers fall due as they would in play. Within an
/// iteration time does not move, so the runner's pick-up puffs stop at the five it keeps alive: what
/// is measured is the pick-up itself.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(4096)]
public class PickupBench
{
    private PickupScene _scene = null!;
    private Transform _node = null!;
    private Transform _parking = null!;

    [Params(ObjectType.PowerupBomb, ObjectType.PickableFruit, ObjectType.PickableLetter)]
    public ObjectType kind;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PickupScene();
        _parking = _scene.generator.trackObjectsRoot!.transform;
        Drain();
        // As many as an iteration holds, so the lists they use have grown to their working size.
        for (int i = 0; i < 4200; i++) TouchOne();
        Drain();
    }

    [IterationCleanup]
    public void Drain()
    {
        _scene.Frames(200);
        _node = _scene.generator.getActiveTracks()[0].transform.Find("trackObjects")!;
    }

    [Benchmark(Baseline = true)]
    public void TakeAndPark()
    {
        var obj = _scene.generator.getRandomTrackObjectByType(kind);
        if (obj == null) return;
        obj.transform.SetParent(_node);
        obj.GetComponent<TrackObject>()!.positioned = false;
        obj.transform.SetParent(_parking);
        obj.transform.position = _scene.generator.rootPos;
        obj.SetActive(false);
    }

    [Benchmark]
    public void TouchOne()
    {
        var obj = _scene.generator.getRandomTrackObjectByType(kind);
        if (obj == null) return;
        obj.transform.SetParent(_node);
        obj.GetComponent<Powerup>()!.pickUp();
        var p = _scene.powerups;
        // A completed word or set takes no more of its kind: begin it again.
        if (p.wordCompleted || p.fruitsCompleted)
        {
            p.wordCompleted = p.fruitsCompleted = false;
            p.collectedWord = p.collectedFruits = 0;
        }
    }
}
