using BenchmarkDotNet.Attributes;
using Canopy.Content;

namespace Canopy.Bench;

/// <summary>
/// Proving one segment passable, as the game does for each of the player's at start (the budget is
/// 50 ms a segment): a built-in segment of each sort — bales and arcs, the barrier gates, a charging
/// herd, the longest with the most spots — at both speeds it can be met at, from all three lanes.
/// </summary>
[MemoryDiagnoser]
public class SegmentProofBench
{
    [Params("bales_and_arcs", "barrier_gates", "stampede", "gauntlet")]
    public string segment = "";

    private PassabilityCheck _check = null!;
    private SegmentDefinition _definition = null!;

    [GlobalSetup]
    public void Setup()
    {
        var set = SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions);
        _definition = set.Find(segment) ?? throw new InvalidOperationException($"No built-in segment '{segment}'.");
        _check = PassabilityCheck.ForGame();
    }

    [Benchmark]
    public int Prove() => _check.Prove(_definition).problems.Count;

    /// <summary>The same with the states kept for a picture (--check-segment --picture).</summary>
    [Benchmark]
    public int ProveForAPicture() => _check.Prove(_definition, trace: true).trace!.reached.Count;
}
