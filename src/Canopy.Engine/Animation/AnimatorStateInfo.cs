namespace Canopy.Engine;

/// <summary>What an animator layer is playing, as a snapshot.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    internal AnimatorStateInfo(string? name, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Time in the state as a fraction of its clip; its whole part counts the loops done (it keeps growing past 1).</summary>
    public float normalizedTime { get; }

    /// <summary>Length of the state's clip in seconds at speed 1 (0 for an empty state).</summary>
    public float length { get; }

    /// <summary>The state's own speed (the animator's speed multiplies it).</summary>
    public float speed { get; }

    public bool loop { get; }

    /// <summary>The state's name, or none when nothing plays.</summary>
    public string? name => _name;

    public bool IsName(string name) => _name != null && string.Equals(_name, name, StringComparison.Ordinal);
}
