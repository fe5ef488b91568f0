namespace Canopy.Content;

/// <summary>What proving a segment found: its problems (none when it can be passed) and, when asked for, what its picture shows.</summary>
public sealed class SegmentProof
{
    public readonly SegmentDefinition segment;
    /// <summary>Each starts with "file:line:"; the first is the reason a refusal gives.</summary>
    public readonly List<string> problems = new();
    public readonly SegmentTrace? trace;

    public SegmentProof(SegmentDefinition segment, SegmentTrace? trace)
    {
        this.segment = segment;
        this.trace = trace;
    }

    public bool passable => problems.Count == 0;
}
