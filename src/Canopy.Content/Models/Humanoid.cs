/*
 * Assembles a character as a tree of named joints with primitive shapes hung on them, so that
 * turning a joint swings whatever lies below it. Build works outwards from the hips: trunk and
 * head first, then the arms on the chest and the legs on the hips, then the look's own pieces, and
 * last the animator. Proportions come from the look, while the joint names stay the same for every
 * look, so one set of clips can drive them all.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// Colours and proportions of one humanoid character. Beyond the body every character shares,
/// <see cref="dress"/> adds what makes its outline its own (hats, feathers, ears, a tail, a sword).
/// </summary>
public sealed record HumanoidLook(
    string name,
    Color skin,
    Color shirt,
    Color trousers,
    Color shoes,
    Color hair,
    Color accent,
    float bulk = 1f,
    float height = 1f,
    bool bandana = false,
    bool mask = false,
    float headSize = 1f,
    float armLength = 1f,
    bool blockHead = false,
    bool backpack = true,
    bool hairCap = true)
{
    /// <summary>Adds the character's own pieces once the body stands; none for a plain humanoid.</summary>
    public Action<HumanoidJoints, HumanoidLook>? dress { get; init; }
}

/// <summary>The joints of a built humanoid, for the pieces a look adds; <see cref="skull"/> carries the head's shapes at the head's size.</summary>
public sealed record HumanoidJoints(
    SceneObject root, SceneObject hips, SceneObject spine, SceneObject spine1, SceneObject neck, SceneObject head, SceneObject skull,
    SceneObject leftArm, SceneObject leftForeArm, SceneObject rightArm, SceneObject rightForeArm,
    SceneObject leftUpLeg, SceneObject leftLeg, SceneObject rightUpLeg, SceneObject rightLeg);

/// <summary>
/// Builds a humanoid from primitives with the joint names the clips drive. The origin is at the feet;
/// the character stands about 4.3 units tall, facing +z.
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// Each constant serves twice: Build names a joint with it, and the clips receive it through
    /// Parts. A joint named by any other string would be left out of the poses.
    /// </summary>
    public const string Hips = "mixamorig:Hips";
    public const string Spine = "mixamorig:Spine";
    public const string Spine1 = "mixamorig:Spine1";
    public const string Neck = "mixamorig:Neck";
    public const string Head = "mixamorig:Head";
    public const string LeftArm = "mixamorig:LeftArm";
    public const string LeftForeArm = "mixamorig:LeftForeArm";
    public const string RightArm = "mixamorig:RightArm";
    public const string RightForeArm = "mixamorig:RightForeArm";
    public const string LeftUpLeg = "mixamorig:LeftUpLeg";
    public const string LeftLeg = "mixamorig:LeftLeg";
    public const string RightUpLeg = "mixamorig:RightUpLeg";
    public const string RightLeg = "mixamorig:RightLeg";

    /// <summary>
    /// The order is a contract with HumanoidClips, whose integer constants are positions in this
    /// array (Hips is 0, RightLeg is 12). Moving or inserting an entry here without changing those
    /// constants would send angles to the wrong joints.
    /// </summary>
    public static readonly string[] Parts =
    {
        Hips, Spine, Spine1, Neck, Head, LeftArm, LeftForeArm, RightArm, RightForeArm, LeftUpLeg, LeftLeg, RightUpLeg, RightLeg,
    };

    /// <summary>Builds the model under a new object (a template when <paramref name="parent"/> is null).</summary>
    public static SceneObject Build(string objectName, HumanoidLook look, AnimatorController controller, SceneObject? parent = null)
    {
        var root = parent == null ? SceneObject.CreateTemplate(objectName) : SceneObject.CreateChild(parent, objectName);
        // Bulk scales widths and depths, height scales the long segments, but a few short offsets
        // stay fixed, so size doesn't grow strictly with height. The head joint stands at 2.2 +
        // 0.25 + 0.6 + 0.74 + 0.16 = 3.95 for height 1, and at 3.54 * 1.1 + 0.41 = 4.30 for height
        // 1.1.
        float b = look.bulk, h = look.height;

        // 2.2 is tied to the lengths in Leg: 0.12 down to the hip joint, 0.98 to the knee and 1.1
        // to the sole add up to 2.2, which puts the soles at the origin. Change one and the others
        // must follow.
        var hips = Joint(root, Hips, V(0, 2.2f * h, 0));
        Box(hips, "pelvis", V(0, 0, 0), V(0.95f * b, 0.45f, 0.55f * b), look.trousers);
        Box(hips, "belt", V(0, 0.22f, 0), V(1.0f * b, 0.12f, 0.6f * b), look.accent);

        var spine = Joint(hips, Spine, V(0, 0.25f, 0));
        Box(spine, "belly", V(0, 0.3f * h, 0), V(0.92f * b, 0.62f * h, 0.52f * b), look.shirt);
        var spine1 = Joint(spine, Spine1, V(0, 0.6f * h, 0));
        Box(spine1, "chest", V(0, 0.35f * h, 0), V(1.15f * b, 0.72f * h, 0.62f * b), look.shirt);
        // The chest is 0.62 * b deep, so its front lies at 0.31 * b; 0.315 * b lifts the stripe
        // just clear of it at any bulk.
        Box(spine1, "stripe", V(0, 0.38f * h, 0.315f * b), V(0.5f * b, 0.5f * h, 0.02f), look.accent);
        if (look.backpack) Box(spine1, "backpack", V(0, 0.3f * h, -0.42f * b), V(0.7f * b, 0.7f * h, 0.3f), look.accent * 0.8f);

        var neck = Joint(spine1, Neck, V(0, 0.74f * h, 0));
        Shape(neck, "neckMesh", PrimitiveShape.Cylinder, V(0, 0.08f, 0), V(0.3f, 0.2f, 0.3f), look.skin);
        var head = Joint(neck, Head, V(0, 0.16f, 0));
        // The head's shapes hang from a pivot of their own, so a bigger or smaller head keeps the neck.
        var skull = Joint(head, "skull", V(0, 0, 0));
        // Gear hung on the skull is scaled along with the face, so its offsets are written for a
        // head of size 1. At headSize 1.18 the eyes, placed at 0.42, end up about 0.5 above the
        // head joint.
        skull.transform.localScale = new Vector3(look.headSize);
        if (look.blockHead) Box(skull, "face", V(0, 0.38f, 0.02f), V(0.76f, 0.8f, 0.72f), look.skin);
        else Ball(skull, "face", V(0, 0.36f, 0.02f), 0.74f, look.skin);
        if (look.hairCap) Shape(skull, "hairCap", PrimitiveShape.Sphere, V(0, 0.5f, -0.05f), V(0.78f, 0.5f, 0.78f), look.hair);
        // The flat front of the block head lies at 0.02 + 0.36 = 0.38, while the round face curves
        // back towards the sides where the eyes sit, so each shape needs its own depth. Pupils and
        // nose are placed relative to this value and follow it.
        float eyeZ = look.blockHead ? 0.37f : 0.33f;
        Ball(skull, "eyeL", V(-0.15f, 0.42f, eyeZ), 0.12f, Color.white);
        Ball(skull, "eyeR", V(0.15f, 0.42f, eyeZ), 0.12f, Color.white);
        Ball(skull, "pupilL", V(-0.15f, 0.42f, eyeZ + 0.055f), 0.06f, Hex(0x1A1A1A));
        Ball(skull, "pupilR", V(0.15f, 0.42f, eyeZ + 0.055f), 0.06f, Hex(0x1A1A1A));
        Box(skull, "nose", V(0, 0.32f, eyeZ + 0.05f), V(0.08f, 0.1f, 0.08f), look.skin * 0.92f);
        if (look.bandana) Box(skull, "bandana", V(0, 0.55f, 0), V(0.8f, 0.12f, 0.8f), look.accent);
        if (look.mask) Box(skull, "mask", V(0, 0.42f, 0.3f), V(0.7f, 0.16f, 0.2f), Hex(0x202020));

        // Arms hang from the upper spine and legs from the hips, so leaning the torso carries the
        // arms and head along but leaves the legs where they are. Side is -1 for the left, which
        // lies at negative x, and 1 for the right.
        var leftArm = Arm(spine1, LeftArm, LeftForeArm, -1f, look);
        var rightArm = Arm(spine1, RightArm, RightForeArm, 1f, look);
        var leftLeg = Leg(hips, LeftUpLeg, LeftLeg, -1f, look);
        var rightLeg = Leg(hips, RightUpLeg, RightLeg, 1f, look);

        // This has to wait for the arms and legs, because the gear gets every joint in one record
        // and may hang pieces on any of them. Joints that gear adds are not in Parts; they move
        // only with the joint they hang from. A look without a dress, such as the chasers', skips
        // the step.
        look.dress?.Invoke(new HumanoidJoints(root, hips, spine, spine1, neck, head, skull,
            leftArm.upper, leftArm.lower, rightArm.upper, rightArm.lower, leftLeg.upper, leftLeg.lower, rightLeg.upper, rightLeg.lower), look);

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return root;
    }

    private static (SceneObject upper, SceneObject lower) Arm(SceneObject spine1, string upper, string lower, float side, HumanoidLook look)
    {
        // Arm length stretches only the distances along the arm and bulk only the thickness. With
        // armLength 1.3 the hand hangs 1.34 * 1.3 = 1.74 below the shoulder instead of 1.34.
        float b = look.bulk, l = look.armLength;
        var shoulder = Joint(spine1, upper, V(side * 0.72f * b, 0.6f * look.height, 0));
        Ball(shoulder, "shoulder", V(0, 0, 0), 0.36f * b, look.shirt);
        // The capsule is centred below its joint rather than on it, so a rotation of the joint
        // swings the arm from the shoulder. The forearm, thigh and shin follow the same rule.
        Shape(shoulder, "upperArm", PrimitiveShape.Capsule, V(0, -0.34f * l, 0), V(0.27f * b, 0.3f * l, 0.27f * b), look.skin);
        var elbow = Joint(shoulder, lower, V(0, -0.68f * l, 0));
        Shape(elbow, "foreArm", PrimitiveShape.Capsule, V(0, -0.3f * l, 0), V(0.24f * b, 0.28f * l, 0.24f * b), look.skin);
        Ball(elbow, "hand", V(0, -0.66f * l, 0.02f), 0.3f * b, look.skin * 0.95f);
        Box(elbow, "wristband", V(0, -0.48f * l, 0), V(0.28f * b, 0.1f, 0.28f * b), look.accent);
        return (shoulder, elbow);
    }

    private static (SceneObject upper, SceneObject lower) Leg(SceneObject hips, string upper, string lower, float side, HumanoidLook look)
    {
        float b = look.bulk, h = look.height;
        // This drop doesn't scale with height, while Build's 2.2 does, so the soles shift
        // slightly: 0.12 * h - 0.12 gives about 0.01 above the origin at height 1.08 and 0.017
        // below it at 0.86.
        var hip = Joint(hips, upper, V(side * 0.28f * b, -0.12f, 0));
        Shape(hip, "thigh", PrimitiveShape.Capsule, V(0, -0.48f * h, 0), V(0.38f * b, 0.46f * h, 0.38f * b), look.trousers);
        var knee = Joint(hip, lower, V(0, -0.98f * h, 0));
        Shape(knee, "shin", PrimitiveShape.Capsule, V(0, -0.45f * h, 0), V(0.32f * b, 0.44f * h, 0.32f * b), look.trousers * 0.9f);
        Box(knee, "shoe", V(0, -1.0f * h, 0.12f), V(0.38f * b, 0.22f, 0.66f), look.shoes);
        Box(knee, "sole", V(0, -1.1f * h, 0.12f), V(0.4f * b, 0.06f, 0.7f), Color.white);
        return (hip, knee);
    }
}
