namespace Canopy.Content;

/// <summary>One file of the player's segments folder: laid with the built-in segments, or refused with the reason.</summary>
public sealed class PlayerSegmentEntry
{
    public required string file;
    /// <summary>The segment as read; none when the file does not read.</summary>
    public SegmentDefinition? segment;
    public bool laid;
    /// <summary>"file:line: ..." when refused; empty when laid.</summary>
    public string reason = "";
}
