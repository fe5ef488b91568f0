namespace Canopy.Engine;

/// <summary>
/// Scenes registered by name with a builder. The builder creates its objects and yields its own
/// progress (0..1) between steps; the engine runs one step per frame.
/// </summary>
public static class SceneManager
{
    public delegate IEnumerable<float> SceneBuilder(Scene scene);

    private static readonly Dictionary<string, SceneBuilder> Builders = new(StringComparer.Ordinal);
    private static readonly List<SceneLoadOperation> Loading = new();

    internal static Scene? buildingScene;

    public static Scene activeScene { get; private set; } = NewRunningScene("Untitled");
    internal static Scene persistentScene { get; private set; } = NewRunningScene("Persistent");

    /// <summary>Where `new SceneObject` goes: the scene being built, else the active one.</summary>
    internal static Scene sceneForNewObjects => buildingScene ?? activeScene;

    public static event Action<Scene>? sceneActivated;

    private static Scene NewRunningScene(string name) => new(name) { isRunning = true };

    public static void Register(string name, SceneBuilder builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>
    /// Starts building the named scene; null (with an error logged) for an unknown name. A scene
    /// being prepared (<see cref="PrepareScene"/>) is not started again: its operation is handed over.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            var pending = Loading[i];
            if (!pending.prepared || pending.sceneName != name) continue;
            pending.prepared = false;
            pending.allowSceneActivation = true;
            return pending;
        }
        return StartLoad(name);
    }

    /// <summary>
    /// Starts building the named scene ahead of its load, one step per frame like any other, and
    /// holds it at 0.9 until <see cref="LoadSceneAsync"/> or <see cref="LoadScene"/> asks for it:
    /// a start screen's minimum time is then spent building instead of waiting.
    /// </summary>
    public static SceneLoadOperation? PrepareScene(string name)
    {
        var op = StartLoad(name);
        if (op == null) return null;
        op.prepared = true;
        op.allowSceneActivation = false;
        return op;
    }

    private static SceneLoadOperation? StartLoad(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        var scene = new Scene(name);
        var op = new SceneLoadOperation(name, scene, builder(scene).GetEnumerator());
        Loading.Add(op);
        return op;
    }

    /// <summary>Builds and activates the named scene at once.</summary>
    public static bool LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        if (op == null) return false;
        Loading.Remove(op);
        while (!op.built) StepBuild(op);
        Activate(op);
        return true;
    }

    /// <summary>One builder step of every pending load; called once per frame by the engine loop.</summary>
    internal static void Update()
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            var op = Loading[i];
            if (!op.built) StepBuild(op);
            if (op.built && op.allowSceneActivation)
            {
                Loading.RemoveAt(i);
                i--;
                Activate(op);
            }
        }
    }

    private static void StepBuild(SceneLoadOperation op)
    {
        var previous = buildingScene;
        buildingScene = op.scene;
        try
        {
            if (op.builder.MoveNext()) op.progress = 0.9f * MathX.Clamp01(op.builder.Current);
            else { op.built = true; op.progress = 0.9f; }
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.sceneName}' failed: {e}");
            op.built = true;
            op.progress = 0.9f;
        }
        finally { buildingScene = previous; }
    }

    private static void Activate(SceneLoadOperation op)
    {
        var old = activeScene;
        Lifecycle.UnloadScene(old);
        activeScene = op.scene;
        Lifecycle.ActivateScene(op.scene);
        op.progress = 1f;
        op.isDone = true;
        sceneActivated?.Invoke(op.scene);
        op.RaiseCompleted();
    }

    // --- lookups over the running scenes --------------------------------------------------------

    internal static SceneObject? FindActive(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var head = name[..slash];
            var rest = name[(slash + 1)..];
            if (head.Length == 0) return FindActive(rest);
            var start = FindActiveIn(persistentScene, head) ?? FindActiveIn(activeScene, head);
            var t = start?.transform.Find(rest);
            return t != null && t.sceneObject.activeInHierarchy ? t.sceneObject : null;
        }
        return FindActiveIn(activeScene, name) ?? FindActiveIn(persistentScene, name);
    }

    private static SceneObject? FindActiveIn(Scene scene, string name)
    {
        if (!scene.isRunning) return null;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindDepthFirst(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindDepthFirst(SceneObject o, string name)
    {
        if (!o.activeSelf || o.destroyed) return null;
        if (o.name == name) return o;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var f = FindDepthFirst(ch[i].sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal static SceneObject? FindActiveWithTag(string tag)
    {
        SceneObject? result = null;
        Visit(activeScene, false, o => { if (result == null && o.CompareTag(tag)) result = o; });
        if (result == null) Visit(persistentScene, false, o => { if (result == null && o.CompareTag(tag)) result = o; });
        return result;
    }

    internal static List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        var scratch = new List<T>();
        void Add(SceneObject o)
        {
            o.GetComponents(scratch);
            list.AddRange(scratch);
        }
        Visit(activeScene, includeInactive, Add);
        Visit(persistentScene, includeInactive, Add);
        return list;
    }

    /// <summary>Walks a running scene in hierarchy order.</summary>
    internal static void Visit(Scene scene, bool includeInactive, Action<SceneObject> visitor)
    {
        if (!scene.isRunning) return;
        for (int i = 0; i < scene.roots.Count; i++) Walk(scene.roots[i], includeInactive, visitor);

        static void Walk(SceneObject o, bool inactive, Action<SceneObject> v)
        {
            if (o.destroyed || (!inactive && !o.activeSelf)) return;
            v(o);
            var ch = o.transform.children;
            for (int i = 0; i < ch.Count; i++) Walk(ch[i].sceneObject, inactive, v);
        }
    }

    internal static IEnumerable<Scene> RunningScenes()
    {
        yield return activeScene;
        yield return persistentScene;
    }

    internal static void Reset()
    {
        // Objects of a previous run must look gone, or class-wide singletons would leak into the next.
        Retire(activeScene);
        Retire(persistentScene);
        foreach (var op in Loading) Retire(op.scene);
        Builders.Clear();
        Loading.Clear();
        buildingScene = null;
        activeScene = NewRunningScene("Untitled");
        persistentScene = NewRunningScene("Persistent");
        sceneActivated = null;
    }

    private static void Retire(Scene scene)
    {
        scene.isRunning = false;
        foreach (var root in scene.roots) MarkDestroyed(root);
        scene.roots.Clear();

        static void MarkDestroyed(SceneObject o)
        {
            o.destroyed = true;
            foreach (var c in o.components) c.destroyed = true;
            foreach (var child in o.transform.children) MarkDestroyed(child.sceneObject);
        }
    }
}
