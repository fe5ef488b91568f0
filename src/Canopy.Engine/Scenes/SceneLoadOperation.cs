namespace Canopy.Engine;

/// <summary>
/// A scene being built in the background, one builder step per frame. Progress runs from 0 to 0.9
/// while building and jumps to 1 when the scene is activated.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, Scene scene, IEnumerator<float> builder)
    {
        this.sceneName = sceneName;
        this.scene = scene;
        this.builder = builder;
    }

    internal readonly Scene scene;
    internal readonly IEnumerator<float> builder;
    internal bool built;
    // Started by PrepareScene and not yet asked for by a load.
    internal bool prepared;

    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>When false the finished scene waits at progress 0.9 until it is set.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
