using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Handed to a clip's pose function: writes offsets for the clip's parts, addressed by their index in
/// <see cref="AnimationClip.parts"/> (or by name, at the cost of a short search). Parts missing from the
/// model are skipped quietly, as a clip may be shared by models that lack some of its parts.
/// </summary>
public sealed class PoseWriter
{
    private AnimationPose? _pose;
    private int[] _map = Array.Empty<int>();
    private AnimationClip? _clip;

    internal PoseWriter() { }

    /// <summary>The clip being sampled.</summary>
    public AnimationClip clip => _clip ?? throw new InvalidOperationException("The pose writer is only valid inside a pose function.");

    /// <summary>Seconds into the clip, 0..length.</summary>
    public float time { get; private set; }

    /// <summary>Fraction of the clip, 0..1 (0 for a clip of no length).</summary>
    public float normalizedTime => _clip is { length: > 0f } c ? time / c.length : 0f;

    internal void Begin(AnimationPose pose, AnimationClip clip, int[] map, float clipTime)
    {
        _pose = pose;
        _clip = clip;
        _map = map;
        time = clipTime;
    }

    internal void End()
    {
        _pose = null;
        _clip = null;
        _map = Array.Empty<int>();
    }

    /// <summary>Offset added to the part's rest position (in its parent's space).</summary>
    public void SetPosition(int part, Vector3 offset)
    {
        int slot = Slot(part);
        if (slot >= 0) _pose!.position[slot] = offset;
    }

    /// <summary>Rotation applied after the part's rest rotation, in the part's own space.</summary>
    public void SetRotation(int part, Quaternion offset)
    {
        int slot = Slot(part);
        if (slot >= 0) _pose!.rotation[slot] = Quaternion.Normalize(offset);
    }

    /// <summary>Rotation in Euler degrees (z, then x, then y), applied after the rest rotation.</summary>
    public void SetEuler(int part, float x, float y, float z) => SetRotation(part, MathX.Euler(x, y, z));

    /// <summary>Factor multiplied into the part's rest scale, per axis.</summary>
    public void SetScale(int part, Vector3 factor)
    {
        int slot = Slot(part);
        if (slot >= 0) _pose!.scale[slot] = factor;
    }

    public void SetPosition(string part, Vector3 offset) => SetPosition(IndexOf(part), offset);
    public void SetRotation(string part, Quaternion offset) => SetRotation(IndexOf(part), offset);
    public void SetEuler(string part, float x, float y, float z) => SetRotation(IndexOf(part), MathX.Euler(x, y, z));
    public void SetScale(string part, Vector3 factor) => SetScale(IndexOf(part), factor);

    private int IndexOf(string part)
    {
        int i = clip.IndexOfPart(part);
        if (i < 0) throw new ArgumentException($"Clip '{clip.name}' declares no part '{part}'.", nameof(part));
        return i;
    }

    // A wrong index is a bug in the clip: fail loudly rather than animate the wrong part.
    private int Slot(int part)
    {
        if (_pose == null) throw new InvalidOperationException("The pose writer is only valid inside a pose function.");
        if ((uint)part >= (uint)_map.Length)
            throw new ArgumentOutOfRangeException(nameof(part), part, $"Clip '{_clip!.name}' has {_map.Length} parts.");
        return _map[part];
    }
}
