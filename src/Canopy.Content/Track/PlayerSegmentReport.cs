namespace Canopy.Content;

/// <summary>What became of the player's segments at start: each file laid or refused, and where the folder is.</summary>
public sealed class PlayerSegmentReport
{
    public string folder = "";
    /// <summary>Why the folder itself could not be read, if it could not.</summary>
    public string? problem;
    /// <summary>By file name.</summary>
    public readonly List<PlayerSegmentEntry> entries = new();

    public int loaded => entries.Count(static e => e.laid);
    public int refused => entries.Count(static e => !e.laid);

    /// <summary>The headless run's summary line.</summary>
    public string Summary => $"player segments: {loaded} loaded, {refused} refused";
}
