using System.Numerics;
using BenchmarkDotNet.Attributes;
using Canopy.Engine;

namespace Canopy.Bench;

/// <summary>
/// One physics step of the runner on a full track: the character mover moving forward 1.1 units
/// (55 units/s) with gravity, then the trigger contacts of the step. The track holds 1,500
/// colliders over 300 units, as a laid track does: ground pieces, solid obstacles in the outer lanes
/// and coin triggers (on child objects, as coin templates carry them) in every lane. The runner is
/// sent back to the start when it reaches the end, so every step meets a fresh stretch of coins.
/// With <see cref="movingObstacles"/> some obstacles are moved every step, as charging animals are.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private const float Gravity = 100f;

    [Params(0, 20)]
    public int movingObstacles;

    private CharacterMover _mover = null!;
    private Transform _player = null!;
    private readonly List<Transform> _moving = new();
    private float _verticalSpeed;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        int colliders = 0;

        for (int i = 0; i < 30; i++)   // ground: 30 pieces of 10 units, all three lanes wide
        {
            Solid("ground", new Vector3(0f, -0.5f, i * 10f + 5f), new Vector3(18f, 1f, 10f));
            colliders++;
        }
        for (int i = 0; i < 150; i++)  // barriers and bales in the outer lanes
        {
            var left = Solid("obstacle", new Vector3(-6f, 1f, i * 2f + 1f), new Vector3(3f, 2f, 0.5f));
            var right = Solid("obstacle", new Vector3(6f, 1f, i * 2f + 1f), new Vector3(3f, 2f, 0.5f));
            if (_moving.Count < movingObstacles) { _moving.Add(left.transform); _moving.Add(right.transform); }
            colliders += 2;
        }
        var lanes = new[] { 0f, -6f, 6f };
        for (int i = 0; colliders < 1500; i++, colliders++)   // coins: every lane, one every 0.75 units
        {
            float x = lanes[i % 3];
            float z = i / 3 * 0.75f + 0.5f;
            var coin = new SceneObject("coin");
            coin.transform.position = new Vector3(x, 0f, z % 300f);
            var trigger = SceneObject.CreateChild(coin, "trigger", new Vector3(0f, 1.5f, 0f));
            var sphere = trigger.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.isTrigger = true;
        }

        var player = new SceneObject("Player");
        _player = player.transform;
        _mover = player.AddComponent<CharacterMover>();
        _mover.height = 3.5f;
        _mover.radius = 0.5f;
        _mover.center = new Vector3(0f, 1.75f, 0.04f);
        var model = SceneObject.CreateChild(player, "playerController");
        var body = model.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0f, 2.15f, 0.04f);
        capsule.radius = 0.79f;
        capsule.height = 4.2f;
        model.AddComponent<ContactSink>();

        _player.position = new Vector3(0f, 0.1f, 5f);
        for (int i = 0; i < 400; i++) RunnerStep();   // warm: pair set, buckets and lists at their working size
    }

    [Benchmark]
    public void RunnerStep()
    {
        if (_player.position.Z > 290f) _player.position = new Vector3(0f, _player.position.Y, 5f);
        _frame++;
        for (int i = 0; i < _moving.Count; i++)
        {
            var t = _moving[i];
            var p = t.position;
            t.position = new Vector3(p.X, p.Y, (_frame * 0.7f + i * 13f) % 300f);
        }
        if (_verticalSpeed < 0f && _mover.isGrounded) _verticalSpeed = 0f;
        _verticalSpeed -= Gravity * Step;
        _mover.Move(new Vector3(0f, _verticalSpeed * Step, 55f * Step));
        PhysicsWorld.Instance.AfterPhysicsStep();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    private static BoxCollider Solid(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.transform.position = center;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private sealed class ContactSink : Behaviour
    {
        public int begins, ends;
        protected internal override void OnTriggerBegin(Collider other) => begins++;
        protected internal override void OnTriggerEnd(Collider other) => ends++;
    }
}
