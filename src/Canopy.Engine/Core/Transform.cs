using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed on demand; a change marks the whole subtree stale (a stale node's subtree is
/// always stale, so marking stops early).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private bool _worldStale = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>
    /// Bumped by every change of this transform, and by an ancestor's change unless the node was
    /// stale already (then no fresh value was handed out since its last bump). Equal to a value
    /// read together with the world values means those values still hold.
    /// </summary>
    internal int version;

    /// <summary>The change counter above, for code outside the engine (renderers keeping work done for a shape that did not move).</summary>
    public int changeVersion => version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so a holder filled deep into a run does not grow its list then.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    // A pool's root holds a thousand parked copies and the one taken is usually among the last parked:
    // search from the end by reference, not from the start through the equality comparer.
    private void RemoveChild(Transform child)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_children[i], child)) continue;
            _children.RemoveAt(i);
            return;
        }
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? sceneObject.RootIndex();

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.RemoveChild(this);
        _parent._children.Add(this);
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkStale(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkStale(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkStale(); } }

    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRotation); set => localRotation = MathX.Euler(value); }
    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkStale();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = _parent == null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkStale();
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathX.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => rotation = MathX.LookRotation(worldTarget - position, Vector3.UnitY);

    /// <summary>Re-parents the transform; by default it keeps its place in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        bool wasActive = sceneObject.activeInHierarchy;
        if (_parent != null) _parent.RemoveChild(this);
        else sceneObject.DetachFromRootList();
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            sceneObject.SetSceneRecursive(newParent.sceneObject.scene);
        }
        else sceneObject.AttachToRootList();

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            MarkStale();
            rotation = worldRot;
            position = worldPos;
        }
        else MarkStale();

        Lifecycle.HierarchyActivityChanged(sceneObject, wasActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of child names, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            var list = current._children;
            for (int i = 0; i < list.Count; i++)
            {
                if (part.SequenceEqual(list[i].sceneObject.name)) { next = list[i]; break; }
            }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    // A stale node's subtree is stale and every node in it was bumped when it became so; nobody can
    // have read a fresh value there since (reading refreshes the ancestors first), so a second change
    // before the next read has nothing new to tell the subtree.
    private void MarkStale()
    {
        version++;
        if (_worldStale) return;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkStaleFromParent();
    }

    private void MarkStaleFromParent()
    {
        if (_worldStale) return;
        version++;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkStaleFromParent();
    }

    private void Refresh()
    {
        if (!_worldStale) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldStale = false;
    }

    /// <summary>Copies local values without touching the hierarchy (used by Instantiate).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkStale();
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkStale();
    }
}
