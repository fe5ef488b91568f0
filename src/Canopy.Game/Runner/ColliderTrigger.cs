using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Forwards the beginning and the end of trigger contacts of its own object's collider to callables
/// set by code (the runner, the enemies, the coin magnet). Several targets are called in the order added.
/// </summary>
public sealed class ColliderTrigger : Behaviour
{
    public delegate void OnEnterDelegate(Collider collider);
    public delegate void OnExitDelegate(Collider collider);

    public OnEnterDelegate? OnEnter;
    public OnExitDelegate? OnExit;

    protected override void OnTriggerBegin(Collider other) => OnEnter?.Invoke(other);

    protected override void OnTriggerEnd(Collider other) => OnExit?.Invoke(other);
}
