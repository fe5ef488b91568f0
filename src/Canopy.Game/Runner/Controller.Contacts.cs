using System.Collections;
using System.Numerics;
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

    /// <summary>How far behind a tutorial failure the runner starts again.</summary>
    private const float TutorialReplayDistance = 150f;

    private static readonly WaitForSeconds TutorialRestartWait = new(4f);

    /// <summary>Every beginning contact of the character model's trigger capsule; handled at once.</summary>
    public void OnCharacterColliderEnterTrigger(Collider collider)
    {
        if (isGameOver || !collider.IsAlive()) return;

        var obstacle = collider.transform.parent?.sceneObject;
        var trackObject = obstacle?.GetComponent<TrackObject>();

        switch (collider.tag)
        {
            case "duckPlace":
                var cam = GameGlobals.Instance?.cameraController;
                if (cam != null) cam.height = 8f;
                break;
            case "powerup":
                if (trackObject != null && trackObject.objectType == TrackObject.ObjectType.PointsSingle)
                    trackObject.GetComponent<Coin>()?.pickUp();
                if (trackObject != null && trackObject.objectGroup is TrackObject.ObjectGroup.PowerUps or TrackObject.ObjectGroup.Pickables)
                    trackObject.GetComponent<Powerup>()?.pickUp();
                break;
            case "obstacle":
                classifyHit(collider, obstacle);
                break;
            // "ground", untagged and any other colliders are ignored.
        }
    }

    public void OnCharacterColliderExit(Collider collider)
    {
        if (!collider.IsAlive() || collider.tag != "duckPlace") return;
        var cam = GameGlobals.Instance?.cameraController;
        if (cam != null) cam.height = cam.deftHeight;
    }

    /// <summary>
    /// Where a contact lies: [x, y, z] as <see cref="HitLocation"/> values. x is the middle of the
    /// overlap against the obstacle's edges, y the middle of the vertical overlap as a share of the
    /// runner's height, z the runner's position against the obstacle's front and end.
    /// </summary>
    public int[] analizeHit(Collider collider)
    {
        var r = runnerBounds();
        var o = collider.bounds;

        float c = (MathF.Max(r.min.X, o.min.X) + MathF.Min(r.max.X, o.max.X)) * hitXOffset - o.min.X;
        float e = laneWidth * hitMinOffset;
        var x = c > o.size.X - e ? HitLocation.Right : c < e ? HitLocation.Left : HitLocation.XMiddle;

        float ry = r.size.Y;
        float h = ((MathF.Max(r.min.Y, o.min.Y) + MathF.Min(r.max.Y, o.max.Y)) * hitXOffset - r.min.Y) / ry;
        var y = h < hitMinOffset ? HitLocation.Lower : h < hitMaxOffset ? HitLocation.YMiddle : HitLocation.Upper;

        float pz = player != null ? player.transform.position.Z : 0f;
        float depth = o.max.Z - o.min.Z;
        // Long obstacles keep a fixed end zone; shorter ones count their back half as the end.
        float u = depth <= hitZOffset ? depth * hitXOffset : obstacleCornerOffset;
        var z = pz < o.min.Z + obstacleCornerOffset ? HitLocation.Before
            : pz > o.max.Z - u ? HitLocation.After
            : HitLocation.ZMiddle;

        return new[] { (int)x, (int)y, (int)z };
    }

    private Bounds runnerBounds() => characterCollider.IsAlive() ? characterCollider!.bounds : default;

    /// <summary>Side bump, corner bump or head-on hit, from where the contact lies and the last lane change.</summary>
    private void classifyHit(Collider collider, SceneObject? obstacle)
    {
        var hit = analizeHit(collider);
        var hx = (HitLocation)hit[0];
        var hy = (HitLocation)hit[1];
        var hz = (HitLocation)hit[2];
        int last = trackMovementLast;

        var r = runnerBounds();
        var o = collider.bounds;
        float pcz = r.center.Z;
        float ocx = (o.min.X + o.max.X) / 2f;
        float px = player != null ? player.transform.position.X : 0f;
        bool toward = px == ocx || (px < ocx ? 1 : -1) == last;
        bool frontSide = hz == HitLocation.Before && pcz >= o.min.Z && toward;

        if (frontSide && collider.sceneObject.name == "movingMesh")
        {
            // Meeting a charging obstacle head-on: the contact ends with this stumble. A second,
            // sideways one would replay the failure in the tutorial and end the run twice.
            DoStumble(obstacle, StumbleLocation.FrontMiddle);
            return;
        }

        if (frontSide || hz == HitLocation.ZMiddle)
        {
            // A side bump: back toward the lane the runner came from.
            if (last != 0) doChangeLane(-last, laneChangeTime);
            if (hx == HitLocation.Left) DoStumble(obstacle, StumbleLocation.LeftSide);
            else if (hx == HitLocation.Right) DoStumble(obstacle, StumbleLocation.RightSide);
        }
        else if (hx != HitLocation.XMiddle && last != 0)
        {
            // A corner bump.
            if (hz == HitLocation.Before && hx == HitLocation.Left) DoStumble(obstacle, StumbleLocation.FrontLeftCorner);
            else if (hz == HitLocation.Before && hx == HitLocation.Right) DoStumble(obstacle, StumbleLocation.FrontRightCorner);
            else if (hx == HitLocation.Left && hz == HitLocation.After)
            {
                ForceChangeTrack(-last, 0.5f);
                DoStumble(obstacle, StumbleLocation.BackLeftCorner);
            }
            else if (hx == HitLocation.Right && hz == HitLocation.After)
            {
                ForceChangeTrack(-last, 0.5f);
                DoStumble(obstacle, StumbleLocation.BackRightCorner);
            }
        }
        else if (hz == HitLocation.Before)
        {
            // Head-on, judged by height.
            var location = hy switch
            {
                HitLocation.Upper => StumbleLocation.FrontUpper,
                HitLocation.YMiddle => StumbleLocation.FrontMiddle,
                _ => StumbleLocation.FrontLower,
            };
            DoStumble(obstacle, location);
        }
    }

    /// <summary>
    /// Outside the chase a stumble wakes the chasers and only a head-on hit ends the run; while the
    /// chasers are close behind, every stumble ends it. In the tutorial run every stumble is a failure
    /// that replays the runner from a little before it.
    /// </summary>
    private void DoStumble(SceneObject? obstacle, StumbleLocation location)
    {
        var hub = GameGlobals.Instance;
        if (hub == null || !hub.isInGamePlay()) return;

        var audio = hub.audioController;
        if (KeyValueStore.GetInt(StoredKeys.Tutorial, StoredKeys.TutorialDefault) == 0)
        {
            failTutorial(hub, audio);
            return;
        }

        bool border = location is StumbleLocation.LeftTrackBorder or StumbleLocation.RightTrackBorder;
        if (border && disableStumpleOnTrackBorders) return;

        // Read before the listeners run: they are the ones that start the chase.
        bool chasing = CriticalModeController.Instance?.currentState == CriticalModeController.CriticalModeState.onEnter;
        hub.cameraController?.Shake();
        playVillainAnimation("run");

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

    private void failTutorial(GameGlobals hub, AudioController? audio)
    {
        tutorialLastZ = player != null ? player.transform.position.Z : 0f;
        awaitingTutorialReplay = true;

        doAnEffect(EffetcType.DeathPuff);
        if (hub.playerController.IsAlive()) hub.playerController!.SetActive(false);

        audio?.playSound("PlayerStumple", false);
        audio?.playSound("PlayerOuch4", false);
        audio?.stopSound("PlayerFootSteps", false);
        hub.cameraController?.Shake();
        audio?.playSoundDelayed("UIError", false, 0.5f);

        var tutorial = TutorialController.instance;
        if (tutorial.IsAlive())
        {
            tutorial!.hideMessagePanel();
            tutorial.hideHand();
            tutorial.showMessage("Let's try it again !", 1f);
        }

        if (hub.isInGamePlay()) StartRoutine(tutorialRestart());
    }

    /// <summary>
    /// Four seconds after a tutorial failure the runner starts again 150 units before it, with score and
    /// coins reset. The track is not rebuilt: the same segments are run again.
    /// </summary>
    private IEnumerator tutorialRestart()
    {
        yield return TutorialRestartWait;
        var hub = GameGlobals.Instance;
        if (hub == null || !hub.isInGamePlay()) yield break;

        var hidden = hub.playerController;
        Reset();
        // Without a shop no fresh model is swapped in, and the one hidden at the failure would stay hidden.
        if (hidden.IsAlive() && ReferenceEquals(hub.playerController, hidden)) hidden!.SetActive(true);
        if (hub.achievements.IsAlive()) hub.achievements!.Reset();
        hub.cameraController?.Reset();

        float z0 = tutorialLastZ - TutorialReplayDistance;
        var start = new Vector3(0f, 0f, z0);
        if (player != null) player.transform.position = start;
        currentPosition = start;
        playerZ = z0;

        player?.SetActive(true);
        tutorialLastZ = 0f;

        if (playerAnimator.IsAlive()) Play(playerAnimator!, "run");
        hub.audioController?.playSound("PlayerFootSteps", false);
    }

    /// <summary>Ends the run; an enemy standing behind the obstacle hears of the hit.</summary>
    private void doGameOver(SceneObject? crashedObstacle)
    {
        isGameOver = true;
        onGameOver?.Invoke();

        var holder = crashedObstacle.IsAlive() ? crashedObstacle!.transform.parent?.sceneObject : null;
        if (holder == null) return;
        var trackObject = holder.GetComponent<TrackObject>();
        var enemy = holder.GetComponent<CharacterObstacle>();
        if (trackObject != null && trackObject.objectGroup == TrackObject.ObjectGroup.CharacterObstacles && enemy != null)
            enemy.onCharacterHit();
    }

    /// <summary>The identifier of the obstacle's track object, or empty text.</summary>
    private string getObstacleTrackObjectID(SceneObject? obstalce)
    {
        var trackObject = obstalce.IsAlive() ? obstalce!.GetComponent<TrackObject>() : null;
        return trackObject?.ID ?? "";
    }
}
