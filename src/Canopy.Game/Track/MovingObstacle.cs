using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// An obstacle that comes toward the runner along its lane: its child "movingMesh" stands
/// <see cref="speed"/> times the runner's distance beyond the placement point, so it reaches that
/// point exactly when the runner does. Its running sound swells as it comes near.
/// </summary>
public class MovingObstacle : Behaviour
{
    /// <summary>Within this distance (scaled units) the running sound is heard, loudest at the meeting point.</summary>
    private const float HearingDistance = 100f;
    private const float FadePerFrame = 0.003f;

    /// <summary>The runner's character mover, shared by every moving obstacle.</summary>
    public static CharacterMover? playerController;

    /// <summary>Obstacles placed now. One list for the scene's life: copies made mid-run must not drop it.</summary>
    public static readonly List<MovingObstacle> activeMovingObstacles = new();

    /// <summary>How far ahead of the runner an obstacle may be and still run on by itself.</summary>
    public static float resumeMotionDistance = 190f;

    /// <summary>Forgets the runner and the placed obstacles of an earlier host; the distance goes back to what a new obstacle sets.</summary>
    internal static void ResetStatics()
    {
        playerController = null;
        activeMovingObstacles.Clear();
        resumeMotionDistance = 190f;
    }

    public float speed = 1f;
    public bool lockSpeed;
    public movingObstacleTypes type;
    [Runtime] public Transform? train;
    [Runtime] public bool resumeMotion;
    [Runtime] public Animator? obstacleAnimator;
    [Runtime] public AudioSource? audioSrc;

    protected override void OnCreate()
    {
        resumeMotionDistance = 190f;
        playerController = SceneObject.Find("Player")?.GetComponent<CharacterMover>();

        var mesh = transform.Find("movingMesh");
        if (mesh == null) return;
        audioSrc = mesh.GetComponent<AudioSource>();
        train = mesh;
        // Out of sight below the track until it is placed.
        train.localPosition = new Vector3(0f, -200f, 0f);
        enabled = false;
        obstacleAnimator = transform.Find("movingMesh/obstacle")?.GetComponent<Animator>();
        if (obstacleAnimator != null) obstacleAnimator.enabled = false;
    }

    /// <summary>Starts the obstacle for a new placement, at a speed of its own unless its speed is fixed.</summary>
    public void doActive()
    {
        if (!lockSpeed) speed = GameRandom.Range(1f, 2f);
        start();
    }

    /// <summary>As <see cref="doActive()"/>, at a speed the track drew for this placement.</summary>
    public void doActive(float drawnSpeed)
    {
        if (!lockSpeed) speed = drawnSpeed;
        start();
    }

    private void start()
    {
        activeMovingObstacles.Add(this);
        enabled = true;
        resumeMotion = false;

        if (train != null) train.localPosition = new Vector3(0f, 0f, (transform.position.Z - runnerZ()) * speed);

        if (obstacleAnimator.IsAlive())
        {
            obstacleAnimator!.enabled = true;
            playAnimation("Run");
        }

        if (audioSrc.IsAlive() && KeyValueStore.GetInt("audio", 1) == 1)
        {
            audioSrc!.volume = 0f;
            audioSrc.pitch = GameRandom.Range(0.8f, 1.1f);
            // Copies must not run in step: start somewhere before where the sound last stood.
            int startSample = GameRandom.Range(0, audioSrc.timeSamples);
            audioSrc.Play();
            audioSrc.timeSamples = startSample;
        }
    }

    /// <summary>Stops the obstacle; the release then parks and deactivates it.</summary>
    public void doDeactive()
    {
        if (obstacleAnimator.IsAlive()) obstacleAnimator!.enabled = false;
        activeMovingObstacles.Remove(this);
        enabled = false;
    }

    protected override void OnFrame()
    {
        if (train == null || !playerController.IsAlive()) return;
        if (!resumeMotion)
        {
            float a = (transform.position.Z - runnerZ()) * speed;
            if (audioSrc.IsAlive()) audioSrc!.volume = 1f - MathF.Abs(a / HearingDistance);
            train.position = transform.TransformPoint(new Vector3(0f, 0f, a));
        }
        else
        {
            train.position -= Vector3.UnitZ * (GameTime.deltaTime * currentLevelSpeed() * speed);
            if (audioSrc.IsAlive() && audioSrc!.volume > 0f) audioSrc.volume -= FadePerFrame;
        }
    }

    // The shared list outlives a scene: an obstacle destroyed with its scene must not stay in it.
    protected override void OnDestroy() => activeMovingObstacles.Remove(this);

    /// <summary>Plays a state at once on the animal of a single obstacle; trails ignore it.</summary>
    public void playAnimation(string anim)
    {
        if (type != movingObstacleTypes.Single) return;
        var animal = transform.Find("movingMesh/obstacle");
        animal?.GetComponent<Animator>()?.Play(anim);
    }

    public void handlePause(bool isPaused)
    {
        if (isPaused)
        {
            playAnimation("Idle_Look");
            if (audioSrc.IsAlive()) audioSrc!.Stop();
            return;
        }
        playAnimation("Run");
        if (!audioSrc.IsAlive()) return;
        int audio = KeyValueStore.GetInt("audio", 1);
        if (audio == 1) audioSrc!.Play();
        else if (audio == 0) audioSrc!.Stop();
    }

    public static void handlePauseAll(bool isPaused)
    {
        for (int i = 0; i < activeMovingObstacles.Count; i++) activeMovingObstacles[i].handlePause(isPaused);
    }

    /// <summary>Obstacles whose mesh is less than <see cref="resumeMotionDistance"/> ahead run on by themselves.</summary>
    public static void ActivateResumeMotion()
    {
        if (!playerController.IsAlive()) return;
        float z = playerController!.transform.position.Z;
        for (int i = 0; i < activeMovingObstacles.Count; i++)
        {
            var obstacle = activeMovingObstacles[i];
            var collider = obstacle.train?.GetComponent<Collider>();
            if (collider != null && collider.bounds.min.Z - z < resumeMotionDistance) obstacle.resumeMotion = true;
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
