namespace Canopy.Engine;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>True once OnCreate has run (the owner became active in a live scene).</summary>
    internal bool created;

    /// <summary>What the interface's layout makes of this component, fixed by its type (see <see cref="UIKind"/>).</summary>
    internal UIKind uiKind;

    /// <summary>Set by <see cref="Behaviour"/>'s constructor: activation tells behaviours apart without a type test.</summary>
    internal bool isBehaviour;

    // The throw lives in a helper of its own so this getter stays small enough to be inlined.
    public SceneObject sceneObject => _owner ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform transform => sceneObject.transform;
    public override string name { get => _owner?.name ?? base.name; set { if (_owner != null) _owner.name = value; else base.name = value; } }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    internal void Attach(SceneObject owner) => _owner = owner;
    internal bool isAttached => _owner != null;

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();
    public Component? GetComponent(Type type) => _owner?.GetComponent(type);
    public T[] GetComponents<T>() where T : class => _owner?.GetComponents<T>() ?? Array.Empty<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentsInChildren<T>(includeInactive) ?? Array.Empty<T>();
    public T? GetComponentInParent<T>() where T : class => _owner?.GetComponentInParent<T>();

    /// <summary>Called when the owner becomes active for the first time (components that are not behaviours).</summary>
    internal virtual void EngineCreate() { }
    internal virtual void EngineDestroy() { }
}

/// <summary>
/// The interface's kinds of component, set by their constructors: the layout walks every object of a
/// canvas each frame and reads this byte instead of testing each component's type.
/// </summary>
internal enum UIKind : byte
{
    None,
    Element,
    Graphic,
    Button,
}
