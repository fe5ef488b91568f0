using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Sits on every pick-up template (magnet, bomb, letter, fruit). Touched by the runner, the pick-up
/// goes back to the pool with a puff and the power-up controller takes over.
/// </summary>
public sealed class Powerup : Behaviour
{
    /// <summary>The track object on the same scene object, taken at creation.</summary>
    [Runtime] public TrackObject? trackObject;

    protected override void OnCreate() => trackObject = GetComponent<TrackObject>();

    /// <summary>The runner touched this pick-up.</summary>
    public void pickUp()
    {
        var hub = GameGlobals.Instance;
        trackObject ??= GetComponent<TrackObject>();
        var type = trackObject != null ? trackObject.objectType : TrackObject.ObjectType.None;
        PowerupController.returnToPool(sceneObject, trackObject, hub.IsAlive() ? hub!.trackGenerator : null);

        if (hub.IsAlive())
        {
            if (hub!.audioController.IsAlive()) hub.audioController!.playSound("PowerupPoof", false);
            if (hub.controller.IsAlive()) hub.controller!.doAnEffect(Controller.EffetcType.PowerupPickUp);
        }

        var powerups = hub.IsAlive() ? hub!.powerupController : null;
        if (!powerups.IsAlive()) return;
        switch (type)
        {
            case TrackObject.ObjectType.PowerupVacuum:
                powerups!.doVacuumCollected();
                break;
            case TrackObject.ObjectType.PickableLetter:
                powerups!.doLetterCollected();
                break;
            case TrackObject.ObjectType.PickableFruit:
                powerups!.doFruitCollected();
                break;
            // A bomb only puffs.
        }
    }
}
