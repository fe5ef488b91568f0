using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Sits on every effect template: a copy puts itself under its parent object when it is enabled and
/// goes after its lifetime. A copy the runner keeps for reuse is switched off and set aside instead of
/// destroyed, so the next effect of its kind costs no new objects.
/// </summary>
public sealed class EffetcController : Behaviour
{
    private SceneObject? effetcsRoot;
    public string ID = "";
    public float customDestroyTime;

    // Set by the runner on the copies it reuses; copies made elsewhere are destroyed as before.
    [Runtime] internal bool recycle;
    [Runtime] private double _age;
    [Runtime] private int _startFrame;

    // Every effect goes under one of these two; searching the scenes on each enable was a large share
    // of a frame, so what was found is kept while it is still what a search would find.
    private static SceneObject? s_player;
    private static SceneObject? s_effetcsRoot;

    protected override void OnEnable()
    {
        effetcsRoot = ID == "point" ? Lookup(ref s_player, "Player") : Lookup(ref s_effetcsRoot, "EffetcsRoot");
        if (effetcsRoot != null) transform.SetParent(effetcsRoot.transform, true);
        _age = 0;
        _startFrame = GameTime.frameCount;
    }

    private static SceneObject? Lookup(ref SceneObject? kept, string name)
    {
        if (!SceneObject.IsStillFound(kept, name)) kept = SceneObject.Find(name);
        return kept;
    }

    protected override void OnFrame()
    {
        // Scaled time from the frame after it appeared, summed as the game clock sums it; the small
        // tolerance lets a lifetime of whole frames end on time.
        if (GameTime.frameCount <= _startFrame) return;
        _age += GameTime.deltaTime;
        if (_age < (customDestroyTime > 0f ? customDestroyTime : 0.5f) - 1e-6) return;
        if (!recycle)
        {
            Destroy(sceneObject);
            return;
        }
        sceneObject.SetActive(false);
        transform.SetParent(null, true);
    }
}
