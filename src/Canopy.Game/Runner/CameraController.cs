using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Places the main camera behind and above the runner every frame: sideways and forward it follows
/// exactly, its height follows through a critically damped smoothing and holds while the runner is in
/// the air, and it looks down at a fixed pitch.
/// </summary>
public sealed class CameraController : Behaviour
{
    public enum DuckState
    {
        duckStart = 0,
        duckOver = 1,
    }

    public Transform? cameraTransform;
    private Transform? _target;
    public float distance = 7f;
    private float defDistance;
    public float height = 3f;
    internal float deftHeight;
    public float rotationX;
    private float deftrotationX;
    public float angularSmoothLag = 0.3f;
    public float angularMaxSpeed = 15f;
    public float heightSmoothLag = 0.3f;
    public float snapSmoothLag = 0.2f;
    public float snapMaxSpeed = 720f;
    public float clampHeadPositionScreenSpace = 0.75f;
    public float lockCameraTimeout = 0.2f;
    private Vector3 headOffset;
    private Vector3 centerOffset;
    private float heightVelocity;
#pragma warning disable CS0169 // part of the rig's data; the placement does not turn the camera
    private float angleVelocity;
    private bool snap;
#pragma warning restore CS0169
    private CharacterMover? controller;
    private Controller? playerController;
    private float targetHeight = 100000f;
    internal Vector3 shake;
    private Vector3 diff;

    // Made once so that a shake does not allocate a delegate per stumble.
    private Action<float>? shakeStep;
    // Shakes may overlap (a stumble during a shake), so each running one keeps its own body.
    private RoutineBodies<ShortTween.Replayable>? shakeRuns;

    protected override void OnStart()
    {
        if (cameraTransform == null)
        {
            var main = Camera.main;
            if (main.IsAlive()) cameraTransform = main!.transform;
        }
        if (cameraTransform == null)
        {
            Log.Info("Please assign a camera to the ThirdPersonCamera script.", this);
            enabled = false;
            return;
        }

        _target = SceneObject.Find("Player")?.transform;
        playerController = GameGlobals.Instance?.controller;
        if (_target != null) controller = _target.sceneObject.GetComponent<CharacterMover>();
        if (controller != null)
        {
            var b = controller.bounds;
            var p = _target!.position;
            centerOffset = b.center - p;
            headOffset = centerOffset;
            headOffset.Y = b.max.Y - p.Y;
        }

        defDistance = distance;
        deftHeight = height;
        deftrotationX = rotationX;
        doCut();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (!controller.IsAlive() || _target == null || cameraTransform == null) return;

        var c = _target.position + centerOffset;
        var camPos = cameraTransform.position;
        bool airborne = playerController != null && (playerController.isJumping || playerController.isFalling);
        // In the air the camera aims at its own height, so it finishes its current easing and then holds.
        targetHeight = airborne ? camPos.Y : c.Y + height;
        float y = MathX.SmoothDamp(camPos.Y, targetHeight, ref heightVelocity, heightSmoothLag, GameTime.deltaTime);

        cameraTransform.position = new Vector3(c.X + shake.X, y, c.Z - distance + shake.Z);
        cameraTransform.rotation = MathX.Euler(rotationX, 0f, 0f);
    }

    /// <summary>Places the camera at once: the height smoothing is all but switched off for one placement.</summary>
    public void doCut()
    {
        float lag = heightSmoothLag;
        heightSmoothLag = 0.001f;
        Apply();
        heightSmoothLag = lag;
    }

    /// <summary>A 0.3-second random shake that grows as a random walk and fades out to exactly nothing.</summary>
    public void Shake()
    {
        diff = Vector3.Zero;
        shakeStep ??= ShakeStep;
        var runs = shakeRuns ??= new RoutineBodies<ShortTween.Replayable>();
        runs.Start(this, runs.Take().Begin(0.3f, shakeStep));
    }

    // With reduced motion the camera holds still, but the walk is drawn all the same: the play's random
    // numbers, and so the run, stay what they would be with the setting off.
    private void ShakeStep(float t)
    {
        diff += RandomInsideUnitSphere();
        shake = Accessibility.reduceMotion ? Vector3.Zero : diff * (1f - t) * 100f * GameTime.deltaTime;
    }

    /// <summary>Sets one offset that stays until the next timed shake ends.</summary>
    public void Shake(float intensity)
    {
        var offset = RandomInsideUnitSphere() * intensity * GameTime.deltaTime;
        shake = Accessibility.reduceMotion ? Vector3.Zero : offset;
    }

    public void duckCamera(DuckState state)
    {
        switch (state)
        {
            case DuckState.duckStart: height = 8f; break;
            case DuckState.duckOver: height = deftHeight; break;
        }
    }

    public void Reset()
    {
        distance = defDistance;
        height = deftHeight;
        rotationX = deftrotationX;
    }

    public Vector3 GetCenterOffset() => centerOffset;

    public float AngleDistance(float a, float b) => MathF.Abs(MathX.Repeat(b, 360f) - MathX.Repeat(a, 360f));

    private static Vector3 RandomInsideUnitSphere()
    {
        // Rejection sampling keeps the points uniform over the ball's volume.
        while (true)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
