using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Collisions;

/// <summary>Small builders for physics scenes: boxes, ramps, a mover, and a contact journal.</summary>
internal static class PhysicsFixtures
{
    public const float Skin = 0.08f;

    public static BoxCollider Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = center;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>Flat ground whose top is at y = 0, from z0 to z1, made of pieces of the given length.</summary>
    public static void Ground(float z0, float z1, float pieceLength, float width = 20f)
    {
        for (float z = z0; z < z1 - 1e-3f; z += pieceLength)
        {
            float len = MathF.Min(pieceLength, z1 - z);
            Box("ground", new Vector3(0f, -0.5f, z + len / 2f), new Vector3(width, 1f, len));
        }
    }

    /// <summary>A ramp: a long thin box turned about x so that its top rises by <paramref name="degrees"/> toward +z from (0, 0, z0).</summary>
    public static BoxCollider Ramp(float z0, float degrees, float length = 30f)
    {
        float a = degrees * MathX.Deg2Rad;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        if (Vector3.Transform(Vector3.UnitZ, q).Y < 0f) q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        var size = new Vector3(8f, 1f, length);
        // The top face's lower end sits on the ground line at z0.
        var lowTopEnd = Vector3.Transform(new Vector3(0f, 0.5f, -length / 2f), q);
        var box = Box("ramp", new Vector3(0f, 0f, z0) - lowTopEnd, size);
        box.transform.rotation = q;
        return box;
    }

    /// <summary>A mover like the runner's: 2 high, radius 0.5, feet at the object's origin.</summary>
    public static CharacterMover Mover(Vector3 position, string name = "Player")
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var m = o.AddComponent<CharacterMover>();
        m.height = 2f;
        m.radius = 0.5f;
        m.center = new Vector3(0f, 1f, 0f);
        m.skinWidth = Skin;
        return m;
    }

    /// <summary>The runner's way of moving: gravity while airborne, a small push down while grounded.</summary>
    public sealed class Walker
    {
        public readonly CharacterMover mover;
        public float verticalSpeed;
        public float gravity = 100f;

        public Walker(CharacterMover mover) { this.mover = mover; }

        public CollisionFlags Step(float dx, float dz, float dt = 0.02f)
        {
            if (verticalSpeed < 0f && mover.isGrounded) verticalSpeed = 0f;
            verticalSpeed -= gravity * dt;
            return mover.Move(new Vector3(dx, verticalSpeed * dt, dz));
        }
    }
}

/// <summary>Writes every trigger contact it hears of: "label+other" on begin, "label-other" on end.</summary>
public sealed class ContactJournal : Behaviour
{
    public static readonly List<string> Lines = new();
    public string label = "";

    protected internal override void OnTriggerBegin(Collider other) => Lines.Add($"{label}+{other.name}");
    protected internal override void OnTriggerEnd(Collider other) => Lines.Add($"{label}-{other.name}");
}

/// <summary>Throws on every contact: the engine must log it and carry on.</summary>
public sealed class ThrowingContact : Behaviour
{
    protected internal override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("boom");
}
