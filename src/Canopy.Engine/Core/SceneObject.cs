using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A named object in a scene (or a template outside any scene) carrying a transform and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    internal Scene? scene;

    /// <summary>
    /// Moves whenever any object is switched on or off, silently or not, or changes parent: an
    /// activation that has walked an object's parents once needs not walk them again while it stays.
    /// </summary>
    internal static int activityVersion;

    public Transform transform { get; }
    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    public int layer { get; set; }
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, under active parents, and in a scene that is running.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.sceneObject._activeSelf) return false;
            return scene is { isRunning: true };
        }
    }

    /// <summary>True for objects built outside any scene, to be copied with Instantiate.</summary>
    public bool isTemplate => scene == null;

    /// <summary>Creates an object in the scene being built, else in the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, SceneManager.sceneForNewObjects) { }

    private SceneObject(string name, Scene? owner)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        scene = owner;
        AttachToRootList();
    }

    /// <summary>Creates a template: never receives callbacks, invisible to Find, copied with Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates an object that is a child of <paramref name="parent"/> (same scene or template).</summary>
    public static SceneObject CreateChild(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name, parent.scene);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }

    internal static SceneObject CreateBare(string name, Scene? owner) => new(name, owner);

    // The list itself, not an interface over it: the engine walks it at every activation and layout.
    internal List<Component> components => _components;

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        activityVersion++;
        Lifecycle.HierarchyActivityChanged(this, was);
    }

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        activityVersion++;
    }

    // --- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (activeInHierarchy) Lifecycle.ComponentAddedToActive(component);
        return component;
    }

    internal void AddComponentUnchecked(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills the list without allocating a new one.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplateHierarchyActive()) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].sceneObject;
            if (!includeInactive && !c._activeSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    // Templates are never "active in the hierarchy"; lookups on them follow activeSelf alone.
    private bool isTemplateHierarchyActive()
    {
        if (scene != null) return false;
        for (var t = transform; t != null; t = t.parent)
            if (!t.sceneObject._activeSelf) return false;
        return true;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o._activeSelf) return;
            for (int i = 0; i < o._components.Count; i++)
                if (o._components[i] is T t && !o._components[i].destroyed) into.Add(t);
            var ch = o.transform.children;
            for (int i = 0; i < ch.Count; i++) Collect(ch[i].sceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // --- finding ------------------------------------------------------------------------------

    /// <summary>
    /// Finds an active object of the running scenes by name, or by a path "a/b/c" from a root.
    /// Templates and inactive objects are never found.
    /// </summary>
    public static SceneObject? Find(string name) => SceneManager.FindActive(name);

    /// <summary>
    /// Whether an object found earlier by a plain name is still where <see cref="Find"/> looks: alive,
    /// active, under that name, in the running active or persistent scene. Lets a caller that asks
    /// often keep what it found instead of searching the scenes each time.
    /// </summary>
    public static bool IsStillFound(SceneObject? found, string name)
        => found.IsAlive() && found!.activeInHierarchy && string.Equals(found.name, name, StringComparison.Ordinal)
           && found.scene is { isRunning: true } s && (s == SceneManager.activeScene || s == SceneManager.persistentScene);

    public static SceneObject? FindWithTag(string tag) => SceneManager.FindActiveWithTag(tag);

    /// <summary>Every live component of a type in the running scenes (active objects only unless asked).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneManager.FindComponents<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = SceneManager.FindComponents<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    // --- copying --------------------------------------------------------------------------------

    public static SceneObject Instantiate(SceneObject original) => Copier.Instantiate(original, null, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation)
        => Copier.Instantiate(original, position, rotation, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
        => Copier.Instantiate(original, position, rotation, parent);

    public static SceneObject Instantiate(SceneObject original, Transform? parent)
        => Copier.Instantiate(original, null, null, parent);

    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Copier.Instantiate(original.sceneObject, null, null, null);
        return (T)copy.ComponentAt(original.sceneObject.IndexOfComponent(original));
    }

    internal int IndexOfComponent(Component c) => _components.IndexOf(c);
    internal Component ComponentAt(int i) => _components[i];

    /// <summary>Keeps the object (and its subtree) alive when the scene is replaced.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.transform.root.sceneObject;
        root.transform.SetParent(null);
        root.MoveToScene(SceneManager.persistentScene);
    }

    // --- scene membership ---------------------------------------------------------------------

    internal void DetachFromRootList() => scene?.roots.Remove(this);

    internal void AttachToRootList()
    {
        if (transform.parent == null && scene != null && !scene.roots.Contains(this)) scene.roots.Add(this);
    }

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? 0;

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.SetSceneRecursive(s);
    }

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        bool was = activeInHierarchy;
        scene?.roots.Remove(this);
        SetSceneRecursive(target);
        target.roots.Add(this);
        Lifecycle.HierarchyActivityChanged(this, was);
    }
}
