using System.Collections;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Sits on every effect template: a copy puts itself under its parent object when it is enabled and
/// destroys itself after its lifetime.
/// </summary>
public sealed class EffetcController : Behaviour
{
    private SceneObject? effetcsRoot;
    public string ID = "";
    public float customDestroyTime;

    protected override void OnEnable()
    {
        effetcsRoot = SceneObject.Find(ID == "point" ? "Player" : "EffetcsRoot");
        if (effetcsRoot != null) transform.SetParent(effetcsRoot.transform, true);
        StartRoutine(CheckIfAlive());
    }

    private IEnumerator CheckIfAlive()
    {
        var wait = new WaitForSeconds(customDestroyTime > 0f ? customDestroyTime : 0.5f);
        while (sceneObject.IsAlive())
        {
            yield return wait;
            Destroy(sceneObject);
        }
    }
}
