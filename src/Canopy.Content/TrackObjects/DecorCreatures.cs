/*
 * Builds four creature models from primitive shapes and gives each an animator that poses its
 * joints. DecorPrefabs looks up a builder by prefab name and hands it a fresh root; the builder
 * makes named joints, hangs shapes on them and ends with Animate, which attaches a controller. The
 * controllers are made once, when the class is initialised, from clips whose pose functions turn a
 * time into sines and write to joints by their index in a part list. Joint names, part lists and
 * indices must therefore agree, or a clip poses the wrong part.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// The living decor: creatures that fly round an orbit (a butterfly, a bird) and the animated decor
/// for <c>decor … anim</c> (a parrot, a monkey). Each faces +z, carries an animator on its root and
/// moves only parts below it, so an orbit or a decor animation can turn the root freely.
/// </summary>
public static class DecorCreatures
{
    /// <summary>
    /// One full turn in radians: time divided by the cycle length, times this, takes a sine through
    /// one cycle.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// DecorPrefabs.AnimationStates returns these as the states to choose from, so each must match
    /// a name given to AddState in Parrot().
    /// </summary>
    public static readonly string[] ParrotStates = { "Fly", "Idle", "Dance" };
    public static readonly string[] MonkeyStates = { "Wave", "Jump", "Idle", "Swing" };

    /// <summary>
    /// A name's position in its list is the index the clips pass to SetEuler and SetPosition, so
    /// here 0 is the left wing and 2 the body; reordering a list means renumbering its clips. The
    /// lists must stay above the controllers: static fields are initialised in textual order, and a
    /// controller built earlier would receive a null list.
    /// </summary>
    private static readonly string[] WingParts = { "wingL", "wingR", "body" };
    private static readonly string[] ParrotParts = { "body", "head", "wingL", "wingR", "tail" };
    private static readonly string[] MonkeyParts = { "body", "head", "armL", "armR", "legL", "legR", "tail" };

    // One asset each, shared by every copy.
    private static readonly AnimatorController ButterflyController = Flapper("Butterfly", 0.3f, 65f, 0.1f);
    private static readonly AnimatorController BirdController = Flapper("Bird", 0.45f, 40f, 0.15f);
    private static readonly AnimatorController ParrotController = Parrot();
    private static readonly AnimatorController MonkeyController = Monkey();

    public static void Butterfly(SceneObject root)
    {
        // Body and wings are siblings under the root, so the body's bob does not carry the wings.
        // In the parrot and the monkey the other joints hang from the body and follow it.
        var body = Joint(root, "body", Vector3.Zero);
        Shape(body, "thorax", PrimitiveShape.Capsule, Vector3.Zero, V(0.15f, 0.35f, 0.15f), Hex(0x2A1E14), V(90, 0, 0));
        var colour = Hex(0x2F9BFF);
        var left = Joint(root, "wingL", Vector3.Zero);
        // Centred 0.55 out from the joint and 1.0 wide, the box spans x from -1.05 to -0.05, so
        // turning the joint swings the wing from its inner edge rather than about its middle.
        Box(left, "wing", V(-0.55f, 0, 0), V(1.0f, 0.04f, 0.8f), colour);
        var right = Joint(root, "wingR", Vector3.Zero);
        Box(right, "wing", V(0.55f, 0, 0), V(1.0f, 0.04f, 0.8f), colour);
        Animate(root, ButterflyController);
    }

    public static void Bird(SceneObject root)
    {
        var feathers = Hex(0xE8E2D0);
        var body = Joint(root, "body", Vector3.Zero);
        Shape(body, "torso", PrimitiveShape.Sphere, Vector3.Zero, V(0.7f, 0.6f, 1.3f), feathers);
        Ball(body, "head", V(0, 0.25f, 0.65f), 0.45f, feathers);
        Shape(body, "beak", PrimitiveShape.Cone, V(0, 0.22f, 0.95f), V(0.15f, 0.3f, 0.15f), Hex(0xF2A93B), V(90, 0, 0));
        Box(body, "tail", V(0, 0.05f, -0.75f), V(0.45f, 0.06f, 0.5f), feathers * 0.85f);
        var left = Joint(root, "wingL", V(-0.25f, 0.1f, 0));
        // The offset is half the width, which puts the inner edge exactly on the joint; with the
        // wing level its tip is at x = -0.25 - 1.4 = -1.65.
        Box(left, "wing", V(-0.7f, 0, 0), V(1.4f, 0.06f, 0.6f), feathers * 0.9f);
        var right = Joint(root, "wingR", V(0.25f, 0.1f, 0));
        Box(right, "wing", V(0.7f, 0, 0), V(1.4f, 0.06f, 0.6f), feathers * 0.9f);
        Animate(root, BirdController);
    }

    /// <summary>A scarlet macaw about 2.5 tall; states "Fly", "Idle", "Dance".</summary>
    public static void Parrot(SceneObject root)
    {
        var red = Hex(0xD7263D);
        var body = Joint(root, "body", V(0, 0.9f, 0));
        // The lean is on the shape, not on the body joint, so head, wings and tail do not inherit
        // it and clips that write the joint's angles leave it alone.
        Shape(body, "torso", PrimitiveShape.Sphere, Vector3.Zero, V(0.9f, 1.4f, 0.9f), red, V(-15, 0, 0));
        var head = Joint(body, "head", V(0, 0.85f, 0.1f));
        Ball(head, "skull", Vector3.Zero, 0.75f, red);
        Shape(head, "face", PrimitiveShape.Sphere, V(0, 0.02f, 0.25f), V(0.45f, 0.4f, 0.3f), Color.white);
        Shape(head, "beak", PrimitiveShape.Cone, V(0, -0.08f, 0.45f), V(0.28f, 0.4f, 0.28f), Hex(0x2B2B2B), V(110, 0, 0));
        Ball(head, "eye", V(0, 0.1f, 0.38f), 0.12f, Hex(0x111111));
        var tail = Joint(body, "tail", V(0, -0.6f, -0.3f));
        Box(tail, "feathers", V(0, -0.6f, -0.1f), V(0.3f, 1.3f, 0.08f), Hex(0x2457C7), V(-20, 0, 0));
        var left = Joint(body, "wingL", V(-0.45f, 0.2f, 0));
        // The wing hangs from its joint, so an angle of 0 is folded against the side and a growing
        // angle about z lifts it outward.
        Box(left, "wing", V(-0.05f, -0.35f, 0), V(0.16f, 1.1f, 0.6f), Hex(0xF2C12E));
        var right = Joint(body, "wingR", V(0.45f, 0.2f, 0));
        Box(right, "wing", V(0.05f, -0.35f, 0), V(0.16f, 1.1f, 0.6f), Hex(0x2457C7));
        Animate(root, ParrotController);
    }

    /// <summary>A small monkey about 2.6 tall; states "Wave", "Jump", "Idle", "Swing".</summary>
    public static void Monkey(SceneObject root)
    {
        var fur = Hex(0x7A4E2D);
        var face = Hex(0xE0B48A);
        var body = Joint(root, "body", V(0, 1.1f, 0));
        Shape(body, "torso", PrimitiveShape.Sphere, Vector3.Zero, V(1.0f, 1.3f, 0.8f), fur);
        Shape(body, "belly", PrimitiveShape.Sphere, V(0, -0.1f, 0.25f), V(0.6f, 0.8f, 0.4f), face);
        var head = Joint(body, "head", V(0, 0.95f, 0));
        Ball(head, "skull", Vector3.Zero, 0.85f, fur);
        Shape(head, "face", PrimitiveShape.Sphere, V(0, -0.05f, 0.3f), V(0.55f, 0.45f, 0.3f), face);
        Ball(head, "earL", V(-0.45f, 0.05f, 0), 0.3f, face);
        Ball(head, "earR", V(0.45f, 0.05f, 0), 0.3f, face);
        foreach (var (name, x) in new[] { ("armL", -0.55f), ("armR", 0.55f) })
        {
            var arm = Joint(body, name, V(x, 0.4f, 0));
            // Centred 0.5 below the joint, so the arm turns at the shoulder: 0 degrees hangs
            // straight down, and 150 on armR points up and outward.
            Shape(arm, "limb", PrimitiveShape.Capsule, V(0, -0.5f, 0), V(0.25f, 0.5f, 0.25f), fur);
        }
        foreach (var (name, x) in new[] { ("legL", -0.3f), ("legR", 0.3f) })
        {
            var leg = Joint(body, name, V(x, -0.55f, 0));
            Shape(leg, "limb", PrimitiveShape.Capsule, V(0, -0.25f, 0.05f), V(0.28f, 0.3f, 0.28f), fur);
        }
        var tail = Joint(body, "tail", V(0, -0.4f, -0.4f));
        Shape(tail, "curl", PrimitiveShape.Torus, V(0, 0.2f, -0.35f), V(0.8f, 0.8f, 0.8f), fur, V(90, 90, 0));
        Animate(root, MonkeyController);
    }

    // Only the picture shows a creature's moving parts: nothing collides with them or reads them.
    private static void Animate(SceneObject root, AnimatorController controller)
    {
        // Builders call this last, when the joints named in the controller's part list exist.
        var animator = root.AddComponent<Animator>();
        animator.cosmetic = true;
        animator.runtimeAnimatorController = controller;
    }

    /// <summary>Two wings beating about the body's length, the body bobbing a little.</summary>
    private static AnimatorController Flapper(string name, float beat, float amplitude, float bob)
    {
        var c = new AnimatorController(name);
        c.AddState("Flap", new AnimationClip("Flap", beat, true, WingParts, (p, t) =>
        {
            // The beat is both the clip's length and the sine's period, so the clip ends on the
            // pose it began with. For the butterfly, t = 0.075 gives s = 1 and wings at -65 and 65
            // degrees.
            float s = MathF.Sin(t / beat * Tau);
            p.SetEuler(0, 0, 0, -amplitude * s);
            // The wings reach out to opposite sides, so opposite signs move both tips up or down
            // together.
            p.SetEuler(1, 0, 0, amplitude * s);
            p.SetPosition(2, new Vector3(0, bob * s, 0));
        }));
        return c;
    }

    /// <summary>
    /// This overload makes the controller; the one taking a root makes the model. Each clip's
    /// length is repeated in its pose function as the sine's period, so change both together or the
    /// pose jumps at the end of the clip.
    /// </summary>
    private static AnimatorController Parrot()
    {
        var c = new AnimatorController("Parrot");
        c.AddState("Fly", new AnimationClip("Fly", 0.3f, true, ParrotParts, static (p, t) =>
        {
            float s = MathF.Sin(t / 0.3f * Tau);
            p.SetPosition(0, new Vector3(0, 0.25f * s, 0));
            p.SetEuler(0, 25f, 0, 0);
            // Ranges from -20 (near the side) to -130 (above the shoulder), mirrored on the right.
            // The body is highest at s = 1, when the wings are lowest.
            p.SetEuler(2, 0, 0, -75f + 55f * s);
            p.SetEuler(3, 0, 0, 75f - 55f * s);
            p.SetEuler(4, 20f, 0, 0);
        }));
        c.AddState("Idle", new AnimationClip("Idle", 3f, true, ParrotParts, static (p, t) =>
        {
            // One turn over the clip. The motions below use whole multiples of it (1, 2, 3 and 5),
            // so they are all back at their start when it ends.
            float ph = t / 3f * Tau;
            p.SetEuler(1, 10f * MathF.Sin(ph * 2f), 40f * MathF.Sin(ph), 0);
            p.SetEuler(4, 5f * MathF.Sin(ph * 3f), 0, 0);
            // Cutting the sine off at zero leaves five flicks of up to 10 degrees with rests
            // between, and keeps the wings from turning inward.
            float twitch = MathF.Max(0f, MathF.Sin(ph * 5f)) * 10f;
            p.SetEuler(2, 0, 0, -twitch);
            p.SetEuler(3, 0, 0, twitch);
        }));
        c.AddState("Dance", new AnimationClip("Dance", 0.6f, true, ParrotParts, static (p, t) =>
        {
            float s = MathF.Sin(t / 0.6f * Tau);
            // The sway goes once to each side per clip, while the absolute value peaks twice,
            // giving a hop on each side.
            p.SetPosition(0, new Vector3(0.1f * s, 0.1f * MathF.Abs(s), 0));
            p.SetEuler(0, 0, 0, 12f * s);
            // The head is a child of the body, so -12 * s counters the body's roll; the nod runs
            // from -10 to 10 degrees.
            p.SetEuler(1, 20f * MathF.Abs(s) - 10f, 0, -12f * s);
            p.SetEuler(2, 0, 0, -30f * MathF.Abs(s));
            p.SetEuler(3, 0, 0, 30f * MathF.Abs(s));
        }));
        return c;
    }

    private static AnimatorController Monkey()
    {
        var c = new AnimatorController("Monkey");
        c.AddState("Wave", new AnimationClip("Wave", 1f, true, MonkeyParts, static (p, t) =>
        {
            // Two waves in a clip of length 1, the raised right arm sweeping between 125 and 175
            // degrees.
            float s = MathF.Sin(t * Tau * 2f);
            p.SetEuler(3, 0, 0, 150f + 25f * s);
            p.SetEuler(1, 0, 15f, 8f * s);
            p.SetEuler(2, 0, 0, -10f);
        }));
        c.AddState("Jump", new AnimationClip("Jump", 0.8f, true, MonkeyParts, static (p, t) =>
        {
            // Only the sine's positive half counts: the jump fills the first 0.4, peaking at t =
            // 0.2, and up stays 0 for the rest. Arms, legs and tail scale with the same value, so
            // they return as the body lands.
            float up = MathF.Max(0f, MathF.Sin(t / 0.8f * Tau));
            p.SetPosition(0, new Vector3(0, 1.2f * up, 0));
            p.SetEuler(2, 0, 0, -150f * up);
            p.SetEuler(3, 0, 0, 150f * up);
            p.SetEuler(4, -60f * up, 0, 0);
            p.SetEuler(5, -60f * up, 0, 0);
            p.SetEuler(6, 30f * up, 0, 0);
        }));
        c.AddState("Idle", new AnimationClip("Idle", 3f, true, MonkeyParts, static (p, t) =>
        {
            float ph = t / 3f * Tau;
            p.SetPosition(0, new Vector3(0, 0.03f * MathF.Sin(ph * 3f), 0));
            p.SetEuler(1, 8f * MathF.Sin(ph * 2f), 35f * MathF.Sin(ph), 0);
            p.SetEuler(6, 0, 25f * MathF.Sin(ph * 2f), 0);
        }));
        c.AddState("Swing", new AnimationClip("Swing", 1.4f, true, MonkeyParts, static (p, t) =>
        {
            float s = MathF.Sin(t / 1.4f * Tau);
            p.SetEuler(0, 0, 0, 25f * s);
            // The arms are held overhead in the body's space and so tilt with its rocking, while
            // the legs swing in opposite phase and the tail leans against the roll.
            p.SetEuler(2, 0, 0, -165f);
            p.SetEuler(3, 0, 0, 165f);
            p.SetEuler(4, -20f * s, 0, 0);
            p.SetEuler(5, 20f * s, 0, 0);
            p.SetEuler(6, 0, 0, -30f * s);
        }));
        // Named explicitly because Idle is not the first state added.
        c.defaultState = "Idle";
        return c;
    }
}
