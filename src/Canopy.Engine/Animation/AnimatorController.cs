namespace Canopy.Engine;

/// <summary>A named state of an animator controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary>The clip, or none for an empty state (which holds the rest pose).</summary>
    public AnimationClip? clip { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float speed { get; set; }

    /// <summary>Length of the clip in seconds at speed 1; 0 for an empty state.</summary>
    public float length => clip?.length ?? 0f;
}

/// <summary>
/// The state-machine asset an animator plays: named states, each with a clip and a speed. It is an asset,
/// shared by every animator (and every copy) that uses it; it holds no playing state of its own.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimationClip> _clips = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private int _defaultState = -1;

    public AnimatorController(string name = "AnimatorController") { this.name = name ?? ""; }

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The clips of the states, one entry per state that has a clip, in the order the states were added.</summary>
    public IReadOnlyList<AnimationClip> animationClips => _clips;

    /// <summary>The state an animator enters when it is bound; the first state added unless set.</summary>
    public string? defaultState
    {
        get => _defaultState >= 0 ? _states[_defaultState].name : null;
        set
        {
            if (value == null) { _defaultState = -1; return; }
            if (!_index.TryGetValue(value, out int i))
                throw new ArgumentException($"Controller '{name}' has no state '{value}'.", nameof(value));
            _defaultState = i;
        }
    }

    internal int defaultStateIndex => _defaultState;

    /// <summary>Bumped when states are added, so bound animators know to rebuild their bindings.</summary>
    internal int version { get; private set; }

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (_index.ContainsKey(stateName))
            throw new ArgumentException($"Controller '{name}' already has a state '{stateName}'.", nameof(stateName));
        var state = new AnimatorState(stateName, clip, speed);
        _index[stateName] = _states.Count;
        _states.Add(state);
        if (clip != null) _clips.Add(clip);
        if (_defaultState < 0) _defaultState = 0;
        version++;
        return state;
    }

    /// <summary>Index of the named state (exact text), or -1.</summary>
    public int IndexOfState(string stateName) => stateName != null && _index.TryGetValue(stateName, out int i) ? i : -1;

    public bool HasState(string stateName) => IndexOfState(stateName) >= 0;

    public AnimatorState? GetState(string stateName)
    {
        int i = IndexOfState(stateName);
        return i >= 0 ? _states[i] : null;
    }

    public override string ToString() => $"{name} ({_states.Count} states)";
}
