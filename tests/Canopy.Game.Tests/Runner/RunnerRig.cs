using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Runner;

/// <summary>
/// The few objects the runner needs, on a fresh headless host: a flat ground, "Player" with its mover
/// and the character model, "EffetcsRoot", the main camera, the chasers' group and the hub with the
/// runner, the camera rig and the swipe detector. Frames are 0.02 s long, one physics step each.
/// </summary>
public abstract class RunnerTest : GameTest
{
    public const float Frame = 0.02f;

    protected readonly AnimatorController anims;
    protected SceneObject ground = null!;
    protected SceneObject player = null!;
    protected CharacterMover mover = null!;
    protected SceneObject model = null!;
    protected SceneObject effetcsRoot = null!;
    protected SceneObject cameraObject = null!;
    protected SceneObject villains = null!;
    protected SceneObject hubObject = null!;
    protected GameGlobals hub = null!;
    protected Controller runner = null!;
    protected CameraController cameraRig = null!;
    protected TouchController touch = null!;
    protected CriticalModeController chase = null!;

    protected RunnerTest()
    {
        anims = new AnimatorController("runner");
        foreach (var state in new[] { "lookAround", "run", "jump", "roll" })
            anims.AddState(state, new AnimationClip(state, 1f, true, Array.Empty<string>(), static (_, _) => { }));
    }

    /// <summary>
    /// Builds the scene; <paramref name="before"/> may add or change objects before the hub starts and
    /// <paramref name="hubExtras"/> may add components to the hub's object.
    /// </summary>
    protected void Build(float groundLength = 20000f, Action? before = null, Action<SceneObject>? hubExtras = null)
    {
        ground = Box("Ground", new Vector3(0f, -0.5f, groundLength / 2f - 50f), new Vector3(40f, 1f, groundLength), "ground");

        player = new SceneObject("Player");
        mover = player.AddComponent<CharacterMover>();
        mover.height = 3.5f;
        mover.radius = 0.79f;
        mover.center = new Vector3(0f, 1.75f, 0.04f);

        model = SceneObject.CreateChild(player, "playerController");
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.79f;
        capsule.height = 3.5f;
        capsule.center = new Vector3(0f, 1.75f, 0.04f);
        model.AddComponent<Rigidbody>().isKinematic = true;
        model.AddComponent<Animator>().runtimeAnimatorController = anims;
        model.AddComponent<ColliderTrigger>();

        effetcsRoot = new SceneObject("EffetcsRoot");
        cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        villains = new SceneObject("villians");
        chase = new SceneObject("CriticalMode").AddComponent<CriticalModeController>();

        before?.Invoke();

        // The hub's components all exist before the first of them is created, as in a loaded scene.
        hubObject = new SceneObject("GameGlobals");
        hubObject.SetActive(false);
        hub = hubObject.AddComponent<GameGlobals>();
        runner = hubObject.AddComponent<Controller>();
        runner.playerRuntimeAnimController = anims;
        runner.villainGorup = villains;
        cameraRig = hubObject.AddComponent<CameraController>();
        touch = hubObject.AddComponent<TouchController>();
        hubExtras?.Invoke(hubObject);
        hubObject.SetActive(true);
    }

    protected static SceneObject Box(string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var o = new SceneObject(name) { tag = tag };
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        o.transform.position = center;
        return o;
    }

    /// <summary>Adds an audio controller whose player-effect group holds one short source per sound name.</summary>
    protected static Dictionary<string, AudioSource> AddSounds(SceneObject hubObject, params string[] names)
    {
        var group = new SceneObject("playerEffects");
        var sources = new Dictionary<string, AudioSource>();
        foreach (var n in names)
        {
            var source = group.AddComponent<AudioSource>();
            source.clip = new AudioClip(n, new float[44100], 1, 44100);
            sources[n] = source;
        }
        hubObject.AddComponent<AudioController>().playerEffectsRoot = group;
        return sources;
    }

    protected void Play() => hub.currentGameState = "OnGameRunning";

    protected static void Frames(int n) => EngineHost.RunFrames(n, Frame);

    protected static void Seconds(float s) => EngineHost.RunFrames((int)MathF.Round(s / Frame), Frame);

    /// <summary>Presses a key for one frame and runs that frame.</summary>
    protected static void Tap(params Key[] keys)
    {
        foreach (var k in keys) Input.TapKey(k);
        EngineHost.Step(Frame);
    }

    /// <summary>Lets the runner settle on the ground.</summary>
    protected void Settle() => Frames(5);

    protected Vector3 P => player.transform.position;

    protected string? RunnerState => runner.playerAnimator?.currentStateName;
}
