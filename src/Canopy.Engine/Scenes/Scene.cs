namespace Canopy.Engine;

/// <summary>A set of root objects that is built, activated and replaced as one.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    public Scene(string name) { this.name = name; }

    public string name { get; }

    /// <summary>True once activated: its active objects receive callbacks and can be found.</summary>
    public bool isRunning { get; internal set; }

    public int rootCount => roots.Count;

    public IReadOnlyList<SceneObject> GetRootObjects() => roots;

    public override string ToString() => name;
}
