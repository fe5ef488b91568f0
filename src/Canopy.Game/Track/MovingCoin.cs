using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// A line of coins that runs toward the runner: its child "movingMesh" (which carries the coins)
/// stands <see cref="speed"/> times the runner's distance beyond the placement point, so it reaches
/// that point exactly when the runner does.
/// </summary>
public class MovingCoin : Behaviour
{
    public float speed = 1f;

    /// <summary>The child "movingMesh" that moves.</summary>
    [Runtime] public Transform? coin;

    /// <summary>The runner's character mover, shared by every moving coin.</summary>
    public static CharacterMover? playerController;

    /// <summary>Moving coins placed now.</summary>
    public static readonly List<MovingCoin> activeCoins = new();

    /// <summary>The coins move on by themselves instead of following the runner's distance.</summary>
    [Runtime] public bool resumeMotion;

    /// <summary>How far ahead of the runner a line may be and still run on by itself.</summary>
    public static float resumeMotionDistance = 190f;

    /// <summary>Forgets the runner and the placed lines of an earlier host; the distance goes back to what a new line sets.</summary>
    internal static void ResetStatics()
    {
        playerController = null;
        activeCoins.Clear();
        resumeMotionDistance = 190f;
    }

    protected override void OnCreate()
    {
        // One list for the scene's life: placeholders carry a MovingCoin too, and a segment copied
        // mid-run (an injection, a fallback) must not make the placed lines drop out of it. Only
        // what an earlier scene left behind goes.
        activeCoins.RemoveAll(static c => !c.IsAlive());
        resumeMotionDistance = 190f;
        playerController = SceneObject.Find("Player")?.GetComponent<CharacterMover>();
        enabled = false;
    }

    /// <summary>Starts the motion for a new placement.</summary>
    public void doActive()
    {
        activeCoins.Add(this);
        enabled = true;
        resumeMotion = false;

        var mesh = transform.Find("movingMesh");
        if (mesh == null) return;
        coin = mesh;
        coin.localPosition = new Vector3(0f, 0f, (transform.position.Z - runnerZ()) * speed);
    }

    /// <summary>Stops the motion; the release then parks and deactivates the object.</summary>
    public void doDeactive()
    {
        activeCoins.Remove(this);
        enabled = false;
    }

    protected override void OnFrame()
    {
        if (!coin.IsAlive()) return;
        if (!resumeMotion)
        {
            float a = (transform.position.Z - runnerZ()) * speed;
            coin!.position = transform.TransformPoint(new Vector3(0f, 0f, a));
        }
        else
        {
            coin!.position -= Vector3.UnitZ * (GameTime.deltaTime * currentLevelSpeed() * speed);
        }
    }

    // The shared list outlives a scene: a line destroyed with its scene must not stay in it.
    protected override void OnDestroy() => activeCoins.Remove(this);

    /// <summary>Lines whose coins are less than <see cref="resumeMotionDistance"/> ahead run on by themselves.</summary>
    public static void ActivateResumeMotion()
    {
        if (!playerController.IsAlive()) return;
        float z = playerController!.transform.position.Z;
        for (int i = 0; i < activeCoins.Count; i++)
        {
            var line = activeCoins[i];
            var collider = line.coin.IsAlive() ? line.coin!.GetComponent<Collider>() : null;
            if (collider != null && collider.bounds.min.Z - z < resumeMotionDistance) line.resumeMotion = true;
        }
    }

    private static float runnerZ() => playerController.IsAlive() ? playerController!.transform.position.Z : 0f;

    private static float currentLevelSpeed()
    {
        var hub = GameGlobals.Instance;
        var controller = hub.IsAlive() ? hub!.controller : null;
        return controller.IsAlive() ? controller!.currentLevelSpeed : 0f;
    }
}
