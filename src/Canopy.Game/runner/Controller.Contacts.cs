using Canopy.Engine;

namespace Canopy.Game;

// Contacts of the character model's trigger capsule, stumbles and the end of a run.
public sealed partial class Controller
{
    public enum HitLocation
    {
        Left = 0,
        XMiddle = 1,
        Right = 2,
        Upper = 3,
        YMiddle = 4,
        Lower = 5,
        Before = 6,
        ZMiddle = 7,
        After = 8,
    }

    public enum StumbleLocation
    {
        LeftSide = 0,
        RightSide = 1,
        FrontLower = 2,
        FrontMiddle = 3,
        FrontUpper = 4,
        FrontLeftCorner = 5,
        FrontRightCorner = 6,
        BackLeftCorner = 7,
        BackRightCorner = 8,
        LeftTrackBorder = 9,
        RightTrackBorder = 10,
    }

    public void OnCharacterColliderEnterTrigger(Collider collider)
    {
        if (isGameOver || !collider.IsAlive()) return;
        switch (collider.tag)
        {
            case "duckPlace":
                var cam = GameGlobals.Instance?.cameraController;
                if (cam != null) cam.height = 8f;
                break;
            // "ground" and untagged colliders are ignored; pick-ups and obstacles are sorted by the
            // contact analysis.
        }
    }

    public void OnCharacterColliderExit(Collider collider)
    {
        if (!collider.IsAlive() || collider.tag != "duckPlace") return;
        var cam = GameGlobals.Instance?.cameraController;
        if (cam != null) cam.height = cam.deftHeight;
    }

    /// <summary>
    /// Outside the chase a stumble wakes the chasers and only a head-on hit ends the run; while the
    /// chasers are close behind, every stumble ends it.
    /// </summary>
    private void DoStumble(SceneObject? obstacle, StumbleLocation location)
    {
        var hub = GameGlobals.Instance;
        if (hub == null || !hub.isInGamePlay()) return;

        // The tutorial run turns every stumble into a replay; that belongs to the contact analysis.
        if (KeyValueStore.GetInt(StoredKeys.Tutorial, StoredKeys.TutorialDefault) == 0) return;

        bool border = location is StumbleLocation.LeftTrackBorder or StumbleLocation.RightTrackBorder;
        if (border && disableStumpleOnTrackBorders) return;

        // Read before the listeners run: they are the ones that start the chase.
        bool chasing = CriticalModeController.Instance?.currentState == CriticalModeController.CriticalModeState.onEnter;
        hub.cameraController?.Shake();
        playVillainAnimation("run");

        var audio = hub.audioController;
        if (!chasing)
        {
            onStumple?.Invoke();
            audio?.playSound("PlayerStumple", false);
            audio?.playRandomOuch();
            doAnEffect(EffetcType.StumplePuff);
            if (location is not (StumbleLocation.FrontLower or StumbleLocation.FrontMiddle or StumbleLocation.FrontUpper))
                return;
        }

        doAnEffect(EffetcType.DeathPuff);
        audio?.playSound("PlayerOuch4", false);
        audio?.playSound("PlayerDeath", false);
        doGameOver(obstacle);
    }

    private void doGameOver(SceneObject? crashedObstacle)
    {
        isGameOver = true;
        onGameOver?.Invoke();
        // The enemy standing behind crashedObstacle is told of the hit by the contact analysis.
    }
}
