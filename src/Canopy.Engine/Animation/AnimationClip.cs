namespace Canopy.Engine;

/// <summary>
/// Writes a clip's pose at <paramref name="time"/> seconds into the clip (already wrapped or clamped
/// to 0..length). Offsets are relative to each part's rest pose; parts that are not written stay at rest.
/// Keep it free of captures and allocations: it runs every frame for every playing animator.
/// </summary>
public delegate void PoseFunction(PoseWriter pose, float time);

/// <summary>
/// A procedural animation: a length, a loop flag, the parts of a model it moves (a child name, a
/// slash-separated path below the animator's object, or "" for that object itself) and a pose function.
/// </summary>
public sealed class AnimationClip
{
    private readonly string[] _parts;
    private readonly PoseFunction _pose;

    public AnimationClip(string name, float length, bool loop, string[] parts, PoseFunction pose)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(pose);
        if (!(length >= 0f) || float.IsPositiveInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length of 0 or more seconds.");
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] == null) throw new ArgumentException($"Clip '{name}' has no name for part {i}.", nameof(parts));
            for (int j = 0; j < i; j++)
                if (parts[j] == parts[i]) throw new ArgumentException($"Clip '{name}' names the part '{parts[i]}' twice.", nameof(parts));
        }
        this.name = name;
        this.length = length;
        this.loop = loop;
        _parts = (string[])parts.Clone();
        _pose = pose;
    }

    public string name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float length { get; }

    /// <summary>Looping clips wrap at the end; the others hold their last pose.</summary>
    public bool loop { get; }

    public IReadOnlyList<string> parts => _parts;

    public int partCount => _parts.Length;

    /// <summary>Index of a part in <see cref="parts"/>, or -1.</summary>
    public int IndexOfPart(string part)
    {
        for (int i = 0; i < _parts.Length; i++)
            if (string.Equals(_parts[i], part, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The time inside the clip for a state that has been playing <paramref name="stateTime"/> seconds.</summary>
    public float ClipTime(double stateTime)
    {
        if (length <= 0f || double.IsNaN(stateTime)) return 0f;
        if (loop)
        {
            double t = stateTime - Math.Floor(stateTime / length) * length;
            return t < 0 ? 0f : t >= length ? 0f : (float)t;
        }
        return stateTime <= 0 ? 0f : stateTime >= length ? length : (float)stateTime;
    }

    internal void Sample(PoseWriter writer, float time) => _pose(writer, time);

    public override string ToString() => $"{name} ({length:0.###} s{(loop ? ", loop" : "")})";
}
