using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Sits on each trigger volume of the tutorial segment and reports the beginning and the end of its
/// contacts, with its own object, so that one controller can tell the volumes apart by name.
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    public delegate void OnEnterDelegate(SceneObject self, Collider collider);
    public delegate void OnExitDelegate(SceneObject self, Collider collider);

    public OnEnterDelegate? OnEnter;
    public OnExitDelegate? OnExit;

    protected override void OnTriggerBegin(Collider other) => OnEnter?.Invoke(sceneObject, other);

    protected override void OnTriggerEnd(Collider other) => OnExit?.Invoke(sceneObject, other);
}
