namespace Canopy.Content;

/// <summary>
/// The answer for a player checking one segment file: the exit code (0 passable, 1 refused, 2 it does
/// not read), the line to print ("FILE: passable" or "FILE:LINE: why"), and the proof when it read.
/// </summary>
public sealed record SegmentCheckResult(int exitCode, string message, SegmentProof? proof)
{
    public const int Passable = 0, Refused = 1, Unreadable = 2;
}
