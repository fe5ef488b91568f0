/*
 * Builds animated animals out of primitives. Build makes a root joint, lets one method per species
 * fill it, then puts an Animator on the root with a controller tuned to that species. Each species
 * method first calls Skeleton for the body, legs, neck and tail, then hangs its own head and
 * markings on the joints returned in a Frame. Joints the clips move take their names from
 * AnimalClips, so renaming one there or here by hand cuts it off from its motion. Visible shapes
 * are children of those joints, which keeps their own tilt apart from the animated rotation.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>
/// The charging animals, each a quadruped of a few primitives with the parts <see cref="AnimalClips"/>
/// drive: "body" with four legs, a "tail", a "neck" carrying the "head" (and on some the ears and a
/// trunk). A model faces +z with its feet on y = 0 and its middle at z = 0.
/// </summary>
public static class AnimalModels
{
    private static readonly Color Eye = Hex(0x151515);

    /// <summary>Builds the animal of a moving type under <paramref name="parent"/>, with its animator.</summary>
    public static SceneObject Build(ObjectType type, SceneObject parent, string name)
    {
        var model = Joint(parent, name, Vector3.Zero);
        AnimatorController controller;
        // The three numbers are seconds per stride, leg swing in degrees and body rise. Heavy
        // animals step slowly with a small swing (elephant 0.9 s, 22 degrees), light ones fast and
        // wide (gazelle 0.45 s, 40 degrees).
        switch (type)
        {
            case ObjectType.MovingElephant: Elephant(model); controller = AnimalClips.Controller("Elephant", 0.9f, 22f, 0.18f); break;
            case ObjectType.MovingGazelle: Gazelle(model); controller = AnimalClips.Controller("Gazelle", 0.45f, 40f, 0.3f); break;
            case ObjectType.MovingGireffe: Giraffe(model); controller = AnimalClips.Controller("Giraffe", 0.8f, 26f, 0.22f); break;
            case ObjectType.MovingHippo: Hippo(model); controller = AnimalClips.Controller("Hippo", 0.6f, 30f, 0.15f); break;
            case ObjectType.MovingLion: Lion(model); controller = AnimalClips.Controller("Lion", 0.5f, 38f, 0.25f); break;
            case ObjectType.MovingRhino: Rhino(model); controller = AnimalClips.Controller("Rhino", 0.65f, 28f, 0.18f); break;
            case ObjectType.MovingTiger: Tiger(model); controller = AnimalClips.Controller("Tiger", 0.5f, 38f, 0.25f); break;
            case ObjectType.MovingZebra: Zebra(model); controller = AnimalClips.Controller("Zebra", 0.5f, 36f, 0.28f); break;
            // A new animal needs both a model method and a case here; any other type is refused.
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Not a charging animal.");
        }
        // The animator sits on the model root, above the joints that its clips address by name.
        model.AddComponent<Animator>().runtimeAnimatorController = controller;
        return model;
    }

    /// <summary>The joints an animal's own features hang on.</summary>
    private sealed class Frame
    {
        /// <summary>
        /// Skeleton sets all three fields before it returns the frame, so species methods can use
        /// them without null checks. The head is not among them, because each species places its
        /// own under the neck.
        /// </summary>
        public SceneObject body = null!;
        public SceneObject neck = null!;
        public SceneObject tail = null!;
    }

    /// <summary>Body, four legs and a tail; the legs hang from the body so that the feet touch the ground.</summary>
    private static Frame Skeleton(SceneObject model, float bodyY, float bodyZ, Vector3 bodySize, Color hide,
        float legX, float legZ, float legDrop, float legThick, Color legColour, Vector3 neckAt, Vector3 tailAt, float tailLength, Color tailColour)
    {
        // A negative bodyZ moves the body back to make room for the head in front. For the
        // elephant the torso ends at -1.25 - 3.1 = -4.35 and the skull at -1.25 + 3.0 + 0.6 + 0.3
        // + 1.4 = 4.05, which is roughly even about z = 0.
        var f = new Frame { body = Joint(model, AnimalClips.Body, V(0, bodyY, bodyZ)) };
        Shape(f.body, "torso", PrimitiveShape.Sphere, Vector3.Zero, bodySize, hide);
        // Leg length follows from the hip height, so feet land on y = 0 whatever the body height:
        // the elephant's hips are at 4.3 - 1.0 = 3.3 and its legs are 3.3 long.
        float legLength = bodyY - legDrop;
        // Left legs take negative x and front legs positive z, in line with a model that faces +z.
        // Legs are mirrored about the body joint, not about the model's origin.
        foreach (var (legName, x, z) in new[] { (AnimalClips.LegFL, -legX, legZ), (AnimalClips.LegFR, legX, legZ), (AnimalClips.LegBL, -legX, -legZ), (AnimalClips.LegBR, legX, -legZ) })
        {
            // The joint is the hip. The cylinder hangs half its length below it, so rotating the
            // joint swings the foot instead of spinning the leg about its middle.
            var leg = Joint(f.body, legName, V(x, -legDrop, z));
            Shape(leg, "leg", PrimitiveShape.Cylinder, V(0, -legLength * 0.5f, 0), V(legThick, legLength, legThick), legColour);
        }
        f.neck = Joint(f.body, AnimalClips.Neck, neckAt);
        f.tail = Joint(f.body, AnimalClips.Tail, tailAt);
        // The 20 degree tilt is on the mesh because the clips set the rotation of the tail joint
        // itself.
        Shape(f.tail, "tailMesh", PrimitiveShape.Cylinder, V(0, -tailLength * 0.45f, -0.15f), V(0.2f, tailLength, 0.2f), tailColour, V(-20, 0, 0));
        return f;
    }

    /// <summary>
    /// Coordinates are local to the head, and x is the distance from the middle to either side. The
    /// depth has to bring the eyes to the surface of the skull, or they vanish inside it.
    /// </summary>
    private static void Eyes(SceneObject head, float x, float y, float z, float size)
    {
        Ball(head, "eyeL", V(-x, y, z), size, Eye);
        Ball(head, "eyeR", V(x, y, z), size, Eye);
    }

    private static void Elephant(SceneObject model)
    {
        var grey = Hex(0x8D8F96);
        // Multiplying the hide colour by less than one gives slightly darker legs and tail. There
        // is no neck mesh: the skull starts at z = 2.5 from the body joint and the torso reaches
        // 3.1, so the two overlap and hide the join.
        var f = Skeleton(model, 4.3f, -1.25f, V(4.2f, 3.8f, 6.2f), grey, 1.25f, 2.0f, 1.0f, 1.3f, grey * 0.92f,
            V(0, 0.5f, 3.0f), V(0, 0.6f, -3.1f), 1.6f, grey * 0.8f);
        var head = Joint(f.neck, AnimalClips.Head, V(0, 0.3f, 0.6f));
        Ball(head, "skull", V(0, 0, 0.3f), 2.8f, grey);
        // The side factor mirrors position and angle. The joint is near the front of the flap,
        // most of which lies behind it, so the ear swings like a door.
        foreach (var (ear, side) in new[] { (AnimalClips.EarL, -1f), (AnimalClips.EarR, 1f) })
        {
            var e = Joint(head, ear, V(side * 1.3f, 0.2f, -0.1f));
            Box(e, "flap", V(side * 0.3f, -0.2f, -0.5f), V(0.2f, 2.5f, 2.1f), Hex(0xA38A91), V(0, side * -20f, 0));
        }
        // Both trunk segments hang on one joint and swing as a single piece. They overlap by about
        // 0.2 in height, which hides the bend between their 15 and 30 degree tilts.
        var trunk = Joint(head, AnimalClips.Trunk, V(0, -0.4f, 1.4f));
        Shape(trunk, "upper", PrimitiveShape.Cylinder, V(0, -0.9f, 0.2f), V(0.75f, 2f, 0.75f), grey * 0.95f, V(15, 0, 0));
        Shape(trunk, "lower", PrimitiveShape.Cylinder, V(0, -2.2f, 0.6f), V(0.5f, 1.3f, 0.5f), grey * 0.9f, V(30, 0, 0));
        var tusk = Hex(0xF2ECD8);
        // A pitch of 70 degrees tips the upright cones until they point almost straight ahead.
        Shape(head, "tuskL", PrimitiveShape.Cone, V(-0.6f, -0.9f, 1.4f), V(0.35f, 1.4f, 0.35f), tusk, V(70, 0, 0));
        Shape(head, "tuskR", PrimitiveShape.Cone, V(0.6f, -0.9f, 1.4f), V(0.35f, 1.4f, 0.35f), tusk, V(70, 0, 0));
        Eyes(head, 0.85f, 0.35f, 1.15f, 0.3f);
    }

    private static void Gazelle(SceneObject model)
    {
        var tan = Hex(0xC8914F);
        var f = Skeleton(model, 2.5f, -0.35f, V(1.3f, 1.4f, 3.0f), tan, 0.4f, 1.0f, 0.3f, 0.22f, tan * 0.9f,
            V(0, 0.4f, 1.2f), V(0, 0.3f, -1.5f), 0.6f, Hex(0x3A2A1A));
        // The pale belly ends at -0.35 - 0.4 = -0.75, just below the torso's -0.7, so it shows
        // from underneath while its smaller width keeps it inside the flanks.
        Shape(f.body, "belly", PrimitiveShape.Sphere, V(0, -0.35f, 0), V(1.15f, 0.8f, 2.5f), Hex(0xF2E6D0));
        // At 1.34 wide against a torso of 1.3 the band stands out by 0.02 on each side; a narrower
        // box would be swallowed.
        Box(f.body, "flank", V(0, -0.05f, 0), V(1.34f, 0.16f, 2.4f), Hex(0x3A2A1A));
        // Tilted 25 degrees, the neck ends near y = 0.99, z = 0.45, where the head joint is placed
        // by hand. A change to its length or tilt must move the head too.
        Shape(f.neck, "neckMesh", PrimitiveShape.Cylinder, V(0, 0.45f, 0.2f), V(0.35f, 1.2f, 0.35f), tan, V(25, 0, 0));
        var head = Joint(f.neck, AnimalClips.Head, V(0, 0.95f, 0.5f));
        Box(head, "skull", V(0, 0, 0.2f), V(0.5f, 0.55f, 0.95f), tan);
        Ball(head, "nose", V(0, -0.1f, 0.7f), 0.28f, Hex(0x2A1E14));
        var horn = Hex(0x2E2418);
        Shape(head, "hornL", PrimitiveShape.Cone, V(-0.15f, 0.6f, -0.15f), V(0.13f, 1.1f, 0.13f), horn, V(-25, 0, -6));
        Shape(head, "hornR", PrimitiveShape.Cone, V(0.15f, 0.6f, -0.15f), V(0.13f, 1.1f, 0.13f), horn, V(-25, 0, 6));
        var earL = Joint(head, AnimalClips.EarL, V(-0.3f, 0.25f, -0.1f));
        // The outward lean is on the box, with opposite signs left and right, leaving the joint's
        // rotation to the clips.
        Box(earL, "ear", V(-0.1f, 0.1f, 0), V(0.12f, 0.45f, 0.25f), tan, V(0, 0, 35));
        var earR = Joint(head, AnimalClips.EarR, V(0.3f, 0.25f, -0.1f));
        Box(earR, "ear", V(0.1f, 0.1f, 0), V(0.12f, 0.45f, 0.25f), tan, V(0, 0, -35));
    }

    private static void Giraffe(SceneObject model)
    {
        var yellow = Hex(0xE8B64A);
        var spot = Hex(0x8A5424);
        // With the body at 5.2 and the hips 0.4 lower, the legs are 4.8 long; the head joint ends
        // up at 5.2 + 0.7 + 4.3 = 10.2.
        var f = Skeleton(model, 5.2f, -0.8f, V(1.9f, 2.0f, 3.4f), yellow, 0.55f, 1.15f, 0.4f, 0.4f, yellow * 0.95f,
            V(0, 0.7f, 1.4f), V(0, 0.6f, -1.7f), 1.8f, spot);
        // Indices 0 and 1 go on the left side, 2 and 3 on the right. Even ones sit high and
        // forward (y 0.2, z 0.7), odd ones low and back (y -0.2, z -0.6). At x = 0.93 the thin
        // spots break the surface of a torso with a half width of 0.95.
        for (int i = 0; i < 4; i++)
            Shape(f.body, "spot" + i, PrimitiveShape.Sphere, V(i < 2 ? -0.93f : 0.93f, 0.2f - i % 2 * 0.4f, i % 2 == 0 ? 0.7f : -0.6f), V(0.12f, 0.7f, 0.9f), spot);
        // Neck, mane and neck spot share the 18 degree tilt to stay parallel. The neck's top comes
        // to about y = 4.24, z = 1.35, next to the head joint.
        Shape(f.neck, "neckMesh", PrimitiveShape.Cylinder, V(0, 2.1f, 0.65f), V(0.65f, 4.5f, 0.65f), yellow, V(18, 0, 0));
        Box(f.neck, "mane", V(0, 2.1f, 0.25f), V(0.18f, 4.3f, 0.3f), spot, V(18, 0, 0));
        Shape(f.neck, "neckSpot", PrimitiveShape.Sphere, V(0.33f, 2.6f, 0.85f), V(0.1f, 0.6f, 0.5f), spot, V(18, 0, 0));
        var head = Joint(f.neck, AnimalClips.Head, V(0, 4.3f, 1.4f));
        Box(head, "skull", V(0, 0, 0.4f), V(0.7f, 0.7f, 1.4f), yellow);
        Shape(head, "ossiconeL", PrimitiveShape.Cylinder, V(-0.2f, 0.6f, 0), V(0.14f, 0.6f, 0.14f), spot);
        Shape(head, "ossiconeR", PrimitiveShape.Cylinder, V(0.2f, 0.6f, 0), V(0.14f, 0.6f, 0.14f), spot);
        var earL = Joint(head, AnimalClips.EarL, V(-0.42f, 0.25f, -0.1f));
        // The flat ear reaches outward from its joint, so it turns about the end nearest the head.
        Box(earL, "ear", V(-0.15f, 0, 0), V(0.4f, 0.12f, 0.25f), yellow);
        var earR = Joint(head, AnimalClips.EarR, V(0.42f, 0.25f, -0.1f));
        Box(earR, "ear", V(0.15f, 0, 0), V(0.4f, 0.12f, 0.25f), yellow);
        Eyes(head, 0.33f, 0.15f, 0.5f, 0.16f);
    }

    private static void Hippo(SceneObject model)
    {
        var hide = Hex(0x8A7F8E);
        var f = Skeleton(model, 2.4f, -1.25f, V(3.6f, 3.0f, 6.0f), hide, 1.1f, 1.9f, 0.8f, 1.1f, hide * 0.9f,
            V(0, 0.3f, 2.7f), V(0, 0.5f, -3f), 0.8f, hide * 0.8f);
        var head = Joint(f.neck, AnimalClips.Head, V(0, 0.2f, 0.6f));
        Box(head, "skull", V(0, 0.1f, 0.5f), V(2.4f, 1.8f, 2.1f), hide);
        // The snout begins at z = 1.25 and the skull ends at 1.55, so they join without a gap.
        Box(head, "snout", V(0, -0.35f, 1.9f), V(2.6f, 1.4f, 1.3f), Hex(0xB39AA5));
        // The snout's top is at -0.35 + 0.7 = 0.35, which leaves the nostrils about half sunk in
        // it.
        Ball(head, "nostrilL", V(-0.55f, 0.4f, 2.4f), 0.35f, Hex(0x4A3A48));
        Ball(head, "nostrilR", V(0.55f, 0.4f, 2.4f), 0.35f, Hex(0x4A3A48));
        // Half a turn about x makes the cones point downwards.
        Shape(head, "toothL", PrimitiveShape.Cone, V(-0.8f, -0.9f, 2.45f), V(0.25f, 0.5f, 0.25f), Color.white, V(180, 0, 0));
        Shape(head, "toothR", PrimitiveShape.Cone, V(0.8f, -0.9f, 2.45f), V(0.25f, 0.5f, 0.25f), Color.white, V(180, 0, 0));
        var earL = Joint(head, AnimalClips.EarL, V(-0.8f, 1.1f, 0));
        Ball(earL, "ear", Vector3.Zero, 0.4f, Hex(0xD99AA3));
        var earR = Joint(head, AnimalClips.EarR, V(0.8f, 1.1f, 0));
        Ball(earR, "ear", Vector3.Zero, 0.4f, Hex(0xD99AA3));
        // The eyes are centred at the height of the skull's top, 0.1 + 0.9 = 1.0, so they bulge
        // above it.
        Eyes(head, 0.6f, 1.0f, 0.9f, 0.4f);
    }

    private static void Lion(SceneObject model)
    {
        var tawny = Hex(0xD9A04A);
        var mane = Hex(0x8A4B1C);
        var f = Skeleton(model, 2.8f, -0.25f, V(1.9f, 1.9f, 4.4f), tawny, 0.6f, 1.5f, 0.5f, 0.55f, tawny * 0.92f,
            V(0, 0.45f, 2.0f), V(0, 0.35f, -2.2f), 2.2f, tawny);
        Ball(f.tail, "tuft", V(0, -2.0f, -0.9f), 0.5f, mane);
        var head = Joint(f.neck, AnimalClips.Head, V(0, 0.4f, 0.5f));
        // The mane is wide but shallow: its front is at z = 0.6 and the face's at 1.15, so the
        // face comes through and the mane frames it.
        Shape(head, "mane", PrimitiveShape.Sphere, V(0, 0, -0.2f), V(2.6f, 2.6f, 1.6f), mane);
        Ball(head, "face", V(0, 0, 0.45f), 1.4f, tawny);
        Box(head, "muzzle", V(0, -0.28f, 1.05f), V(0.75f, 0.5f, 0.5f), Hex(0xF0D49A));
        Ball(head, "nose", V(0, -0.05f, 1.3f), 0.25f, Hex(0x3A2418));
        var earL = Joint(head, AnimalClips.EarL, V(-0.5f, 0.65f, 0.3f));
        Ball(earL, "ear", Vector3.Zero, 0.4f, tawny);
        var earR = Joint(head, AnimalClips.EarR, V(0.5f, 0.65f, 0.3f));
        Ball(earR, "ear", Vector3.Zero, 0.4f, tawny);
        Eyes(head, 0.3f, 0.2f, 1.05f, 0.18f);
    }

    private static void Rhino(SceneObject model)
    {
        var grey = Hex(0x8E8A84);
        var horn = Hex(0xDED6C4);
        // The neck joint is level with the body's centre and the head goes slightly lower still,
        // giving a low-slung head.
        var f = Skeleton(model, 2.9f, -1.2f, V(3.2f, 2.8f, 5.6f), grey, 1.0f, 1.8f, 0.6f, 1.0f, grey * 0.9f,
            V(0, 0f, 2.5f), V(0, 0.5f, -2.8f), 1f, grey * 0.8f);
        var head = Joint(f.neck, AnimalClips.Head, V(0, -0.1f, 0.7f));
        // The positive pitch dips the front of the skull; the horns are placed on the head joint
        // and do not inherit it.
        Box(head, "skull", V(0, -0.2f, 0.8f), V(1.6f, 1.5f, 2.6f), grey, V(12, 0, 0));
        Shape(head, "horn", PrimitiveShape.Cone, V(0, 0.55f, 1.8f), V(0.6f, 1.6f, 0.6f), horn, V(20, 0, 0));
        Shape(head, "hornSmall", PrimitiveShape.Cone, V(0, 0.5f, 0.9f), V(0.4f, 0.8f, 0.4f), horn, V(10, 0, 0));
        var earL = Joint(head, AnimalClips.EarL, V(-0.55f, 0.65f, -0.2f));
        Box(earL, "ear", V(0, 0.25f, 0), V(0.3f, 0.6f, 0.2f), grey, V(0, 0, 20));
        var earR = Joint(head, AnimalClips.EarR, V(0.55f, 0.65f, -0.2f));
        Box(earR, "ear", V(0, 0.25f, 0), V(0.3f, 0.6f, 0.2f), grey, V(0, 0, -20));
        Eyes(head, 0.7f, 0.25f, 0.9f, 0.2f);
    }

    private static void Tiger(SceneObject model)
    {
        var orange = Hex(0xE5812B);
        var stripe = Hex(0x2A1C14);
        var white = Hex(0xF5EFE6);
        var f = Skeleton(model, 2.7f, -0.4f, V(1.8f, 1.8f, 4.6f), orange, 0.55f, 1.6f, 0.5f, 0.5f, orange * 0.92f,
            V(0, 0.4f, 2.2f), V(0, 0.35f, -2.3f), 2.4f, orange);
        // Bands lie at z = -1.35, -0.45, 0.45 and 1.35. They are 1.86 wide against a torso of 1.8,
        // so they show on both flanks.
        for (int i = 0; i < 4; i++)
            Box(f.body, "stripe" + i, V(0, 0.2f, -1.35f + i * 0.9f), V(1.86f, 1.3f, 0.22f), stripe);
        var head = Joint(f.neck, AnimalClips.Head, V(0, 0.3f, 0.4f));
        Shape(head, "skull", PrimitiveShape.Sphere, V(0, 0, 0.2f), V(1.5f, 1.4f, 1.4f), orange);
        Box(head, "muzzle", V(0, -0.28f, 0.8f), V(0.8f, 0.5f, 0.55f), white);
        Ball(head, "nose", V(0, -0.05f, 1.05f), 0.22f, stripe);
        var earL = Joint(head, AnimalClips.EarL, V(-0.5f, 0.6f, 0));
        Ball(earL, "ear", Vector3.Zero, 0.4f, stripe);
        var earR = Joint(head, AnimalClips.EarR, V(0.5f, 0.6f, 0));
        Ball(earR, "ear", Vector3.Zero, 0.4f, stripe);
        Eyes(head, 0.3f, 0.2f, 0.8f, 0.18f);
    }

    private static void Zebra(SceneObject model)
    {
        var white = Hex(0xF2F2F0);
        var black = Hex(0x1E1E1E);
        var f = Skeleton(model, 3.0f, -0.85f, V(1.8f, 1.9f, 4.0f), white, 0.5f, 1.3f, 0.4f, 0.42f, white * 0.95f,
            V(0, 0.5f, 1.6f), V(0, 0.4f, -1.9f), 1.6f, black);
        // Bands lie at z = -1.2, -0.4, 0.4 and 1.2, each leaning 12 degrees.
        for (int i = 0; i < 4; i++)
            Box(f.body, "stripe" + i, V(0, 0.15f, -1.2f + i * 0.8f), V(1.86f, 1.5f, 0.24f), black, V(12, 0, 0));
        // Tilted 30 degrees, the neck ends at about y = 1.67, z = 0.85, which sets the head
        // joint's position; the mane repeats the tilt to lie along it.
        Shape(f.neck, "neckMesh", PrimitiveShape.Cylinder, V(0, 0.8f, 0.35f), V(0.8f, 2f, 0.8f), white, V(30, 0, 0));
        Box(f.neck, "mane", V(0, 0.95f, 0f), V(0.2f, 2.1f, 0.45f), black, V(30, 0, 0));
        var head = Joint(f.neck, AnimalClips.Head, V(0, 1.7f, 0.9f));
        // Skull and muzzle share the 35 degree pitch. The skull's front end comes to about y =
        // -0.62, z = 1.24, where the muzzle covers it, so the two must be changed together.
        Box(head, "skull", V(0, -0.1f, 0.5f), V(0.7f, 0.8f, 1.8f), white, V(35, 0, 0));
        Box(head, "muzzle", V(0, -0.65f, 1.2f), V(0.72f, 0.6f, 0.5f), black, V(35, 0, 0));
        var earL = Joint(head, AnimalClips.EarL, V(-0.25f, 0.45f, -0.2f));
        // Half of the 0.5 height is 0.25, so the ear stands with its base on the joint and turns
        // there.
        Box(earL, "ear", V(0, 0.25f, 0), V(0.15f, 0.5f, 0.2f), white);
        var earR = Joint(head, AnimalClips.EarR, V(0.25f, 0.45f, -0.2f));
        Box(earR, "ear", V(0, 0.25f, 0), V(0.15f, 0.5f, 0.2f), white);
    }
}
