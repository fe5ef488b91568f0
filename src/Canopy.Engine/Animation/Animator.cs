using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the model below its object. The parts the
/// controller's clips name are found once, at bind time, and their local pose at that moment is their
/// rest pose: clips write offsets from it, so a model built from primitives keeps its proportions.
///
/// One layer (the base layer, 0 or -1). Time is scaled game time × <see cref="speed"/> × the state's
/// speed, advanced every frame; a state entered during a frame is first sampled at its start time.
/// A disabled animator (or one on an inactive object) keeps its state and its pose is frozen.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int BaseLayer = 0;

    [Stored] private AnimatorController? _controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>
    /// Whether clips may move the animator's own object (the part named ""). Off, the object's placement
    /// belongs to the game's code and root entries of the clips are ignored.
    /// </summary>
    public bool applyRootMotion;

    /// <summary>
    /// For decor whose moving parts nothing in the game reads: with nothing drawn
    /// (<see cref="Application.isDrawing"/> off) it keeps its clock and states but leaves the parts as they are.
    /// </summary>
    public bool cosmetic;

    // Bindings, rebuilt by Rebind.
    private bool _bound;
    private AnimatorController? _boundController;
    private int _boundVersion;
    private Transform?[] _parts = Array.Empty<Transform?>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _restScale = Array.Empty<Vector3>();
    private int _rootSlot = -1;
    private int[][] _stateMaps = Array.Empty<int[]>();
    private AnimationPose _final = new(0);
    private AnimationPose _target = new(0);
    private AnimationPose _source = new(0);
    private readonly PoseWriter _writer = new();

    // Playing state.
    private int _state = -1;
    private double _stateTime;
    private int _enteredFrame = -1;
    private bool _inTransition;
    private int _sourceState = -1;          // -1 while the source is a frozen snapshot of an interrupted blend
    private double _sourceTime;
    private double _transitionElapsed;
    private float _transitionDuration;

    /// <summary>The state-machine asset. Assigning another one rebinds and enters its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            if (_bound || created) Rebind();
        }
    }

    /// <summary>The state playing (or being faded to), or none.</summary>
    public string? currentStateName => _state >= 0 && _controller != null && _state < _controller.states.Count ? _controller.states[_state].name : null;

    public bool isBound => _bound;

    /// <summary>The number of model parts the controller's clips drive (found or not).</summary>
    public int boundPartCount => _parts.Length;

    protected internal override void OnCreate() => EnsureBound();

    protected internal override void OnFrame()
    {
        if (!_bound || _boundVersion != (_controller?.version ?? 0)) EnsureBound();
        if (_state < 0) return;
        if (_enteredFrame != GameTime.frameCount) Advance(GameTime.deltaTime * speed);
        if (cosmetic && !Application.isDrawing) return;
        Evaluate();
    }

    // --- playing ------------------------------------------------------------------------------

    /// <summary>
    /// Plays a state at once. <paramref name="normalizedTime"/> is the start as a fraction of the clip
    /// (values past 1 wrap a looping clip); left at its default, a state that is already playing goes
    /// on undisturbed and any other state starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        int index = FindState(stateName, layer);
        if (index < 0) return;
        bool keepGoing = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime);
        if (keepGoing && index == _state && !_inTransition) return;
        Enter(index, keepGoing ? 0f : normalizedTime);
        _inTransition = false;
    }

    /// <summary>
    /// Blends from what plays now to <paramref name="stateName"/>. The duration is a fraction of the
    /// length of the state being left (as engines measure it), the target starts at
    /// <paramref name="normalizedTimeOffset"/> of its own clip. During the blend the state being left keeps
    /// playing; a fade that interrupts another fade starts from the pose reached so far, frozen.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        int index = FindState(stateName, layer);
        if (index < 0) return;
        if (_state < 0)
        {
            Enter(index, normalizedTimeOffset);
            _inTransition = false;
            return;
        }
        float sourceLength = _controller!.states[_state].length;
        float duration = float.IsFinite(normalizedTransitionDuration) ? normalizedTransitionDuration * sourceLength : 0f;
        if (duration <= 0f)
        {
            Enter(index, normalizedTimeOffset);
            _inTransition = false;
            return;
        }
        if (_inTransition)
        {
            _source.CopyFrom(_final);
            _sourceState = -1;
        }
        else
        {
            _sourceState = _state;
            _sourceTime = _stateTime;
        }
        _inTransition = true;
        _transitionElapsed = 0;
        _transitionDuration = duration;
        Enter(index, normalizedTimeOffset);
    }

    public bool IsInTransition(int layer) => layer == BaseLayer && _inTransition;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != BaseLayer || _state < 0 || _controller == null || _state >= _controller.states.Count) return default;
        var s = _controller.states[_state];
        float length = s.length;
        float normalized = length > 0f ? (float)(_stateTime / length) : 1f;
        return new AnimatorStateInfo(s.name, normalized, length, s.speed, s.clip?.loop ?? false);
    }

    /// <summary>
    /// Puts every driven part back to its rest pose (unless the game has placed it since the animator
    /// last wrote it), finds the parts again, takes their local pose as the new rest pose and enters the
    /// controller's default state from its start.
    /// </summary>
    public void Rebind()
    {
        RestoreRest();
        Bind();
        _inTransition = false;
        _state = -1;
        int initial = _controller?.defaultStateIndex ?? -1;
        if (initial >= 0) Enter(initial, 0f);
    }

    private void EnsureBound()
    {
        if (!_bound || !ReferenceEquals(_boundController, _controller)) { Rebind(); return; }
        if (_boundVersion != (_controller?.version ?? 0))
        {
            // States were added after binding: pick up their parts but keep playing.
            RestoreRest();
            Bind();
        }
    }

    private int FindState(string stateName, int layer)
    {
        if (layer != -1 && layer != BaseLayer)
        {
            Log.Warning($"Animator on '{name}' has no layer {layer}: state '{stateName}' not played.", this);
            return -1;
        }
        if (_controller == null)
        {
            Log.Warning($"Animator on '{name}' has no controller: state '{stateName}' not played.", this);
            return -1;
        }
        EnsureBound();
        int index = _controller.IndexOfState(stateName);
        if (index < 0) Log.Warning($"Animator on '{name}' has no state '{stateName}'.", this);
        return index;
    }

    private void Enter(int index, float normalizedTime)
    {
        _state = index;
        _stateTime = (double)normalizedTime * _controller!.states[index].length;
        _enteredFrame = GameTime.frameCount;
    }

    private void Advance(float dt)
    {
        var states = _controller!.states;
        _stateTime += dt * states[_state].speed;
        if (!_inTransition) return;
        if (_sourceState >= 0) _sourceTime += dt * states[_sourceState].speed;
        _transitionElapsed += Math.Abs(dt);
        if (_transitionElapsed >= _transitionDuration) _inTransition = false;
    }

    // --- sampling -----------------------------------------------------------------------------

    private void Evaluate()
    {
        if (_inTransition)
        {
            Sample(_state, _stateTime, _target);
            if (_sourceState >= 0) Sample(_sourceState, _sourceTime, _source);
            _final.Blend(_source, _target, (float)(_transitionElapsed / _transitionDuration));
        }
        else Sample(_state, _stateTime, _final);
        Apply();
    }

    private void Sample(int state, double time, AnimationPose into)
    {
        into.SetRest();
        var clip = _controller!.states[state].clip;
        if (clip == null) return;
        _writer.Begin(into, clip, _stateMaps[state], clip.ClipTime(time));
        try { clip.Sample(_writer, _writer.time); }
        finally { _writer.End(); }
    }

    // A part already showing the value it is given is left alone: writing it again would only mark
    // its subtree stale for a refresh that computes the same matrices. Values are compared bit for
    // bit, so what a part holds afterwards is exactly what the write would have left.
    private void Apply()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (!t.IsAlive() || (i == _rootSlot && !applyRootMotion)) continue;
            var position = _restPosition[i] + _final.position[i];
            if (!SameBits(t!.localPosition, position)) t.localPosition = position;
            var rotation = _restRotation[i] * _final.rotation[i];
            // The setter stores the rotation normalised.
            if (!SameBits(t.localRotation, Quaternion.Normalize(rotation))) t.localRotation = rotation;
            var scale = _restScale[i] * _final.scale[i];
            if (!SameBits(t.localScale, scale)) t.localScale = scale;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
           && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // --- binding ------------------------------------------------------------------------------

    // A part still showing what this animator last wrote goes back to rest; one the game has placed
    // since keeps its new pose, which then becomes its rest pose.
    private void RestoreRest()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (!t.IsAlive() || (i == _rootSlot && !applyRootMotion)) continue;
            if (!ShowsLastPose(t!, i)) continue;
            t!.localPosition = _restPosition[i];
            t.localRotation = _restRotation[i];
            t.localScale = _restScale[i];
        }
    }

    private bool ShowsLastPose(Transform t, int i)
    {
        const float Tolerance = 1e-5f;
        var rotation = Quaternion.Normalize(_restRotation[i] * _final.rotation[i]);
        return Vector3.DistanceSquared(t.localPosition, _restPosition[i] + _final.position[i]) <= Tolerance * Tolerance
               && MathF.Abs(Quaternion.Dot(t.localRotation, rotation)) >= 1f - Tolerance
               && Vector3.DistanceSquared(t.localScale, _restScale[i] * _final.scale[i]) <= Tolerance * Tolerance;
    }

    private void Bind()
    {
        var controller = _controller;
        var slots = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new List<string>();
        var states = controller?.states;
        int stateCount = states?.Count ?? 0;
        var maps = new int[stateCount][];
        for (int s = 0; s < stateCount; s++)
        {
            var clip = states![s].clip;
            var parts = clip?.parts;
            var map = new int[parts?.Count ?? 0];
            for (int p = 0; p < map.Length; p++)
            {
                var part = parts![p];
                if (!slots.TryGetValue(part, out int slot))
                {
                    slot = names.Count;
                    slots[part] = slot;
                    names.Add(part);
                }
                map[p] = slot;
            }
            maps[s] = map;
        }

        int n = names.Count;
        var found = new Transform?[n];
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _restScale = new Vector3[n];
        _rootSlot = -1;
        for (int i = 0; i < n; i++)
        {
            var t = FindPart(names[i]);
            found[i] = t;
            if (names[i].Length == 0) _rootSlot = i;
            if (t == null) continue;
            _restPosition[i] = t.localPosition;
            _restRotation[i] = t.localRotation;
            _restScale[i] = t.localScale;
        }
        // A part the model lacks keeps its slot (the clip's indices stay valid) but nothing is written to it.
        _parts = found;
        _stateMaps = maps;
        _final = new AnimationPose(n);
        _target = new AnimationPose(n);
        _source = new AnimationPose(n);
        _bound = true;
        _boundController = controller;
        _boundVersion = controller?.version ?? 0;
    }

    /// <summary>"" is the animator's own object, "a/b" a path of child names, a bare name the first match below.</summary>
    private Transform? FindPart(string part)
    {
        if (part.Length == 0) return transform;
        if (part.Contains('/')) return transform.Find(part);
        return transform.Find(part) ?? FindDeep(transform, part);
    }

    private static Transform? FindDeep(Transform under, string childName)
    {
        for (int i = 0; i < under.childCount; i++)
        {
            var c = under.GetChild(i);
            if (string.Equals(c.sceneObject.name, childName, StringComparison.Ordinal)) return c;
            var deeper = FindDeep(c, childName);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
