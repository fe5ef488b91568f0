using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>Colours and proportions of one humanoid character.</summary>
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
    bool mask = false);

/// <summary>
/// Builds a humanoid from primitives with the joint names the clips drive. The origin is at the feet;
/// the character stands about 4.3 units tall, facing +z.
/// </summary>
public static class Humanoid
{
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

    public static readonly string[] Parts =
    {
        Hips, Spine, Spine1, Neck, Head, LeftArm, LeftForeArm, RightArm, RightForeArm, LeftUpLeg, LeftLeg, RightUpLeg, RightLeg,
    };

    /// <summary>Builds the model under a new object (a template when <paramref name="parent"/> is null).</summary>
    public static SceneObject Build(string objectName, HumanoidLook look, AnimatorController controller, SceneObject? parent = null)
    {
        var root = parent == null ? SceneObject.CreateTemplate(objectName) : SceneObject.CreateChild(parent, objectName);
        float b = look.bulk, h = look.height;

        var hips = Joint(root, Hips, V(0, 2.2f * h, 0));
        Box(hips, "pelvis", V(0, 0, 0), V(0.95f * b, 0.45f, 0.55f * b), look.trousers);
        Box(hips, "belt", V(0, 0.22f, 0), V(1.0f * b, 0.12f, 0.6f * b), look.accent);

        var spine = Joint(hips, Spine, V(0, 0.25f, 0));
        Box(spine, "belly", V(0, 0.3f * h, 0), V(0.92f * b, 0.62f * h, 0.52f * b), look.shirt);
        var spine1 = Joint(spine, Spine1, V(0, 0.6f * h, 0));
        Box(spine1, "chest", V(0, 0.35f * h, 0), V(1.15f * b, 0.72f * h, 0.62f * b), look.shirt);
        Box(spine1, "stripe", V(0, 0.38f * h, 0.315f * b), V(0.5f * b, 0.5f * h, 0.02f), look.accent);
        Box(spine1, "backpack", V(0, 0.3f * h, -0.42f * b), V(0.7f * b, 0.7f * h, 0.3f), look.accent * 0.8f);

        var neck = Joint(spine1, Neck, V(0, 0.74f * h, 0));
        Shape(neck, "neckMesh", PrimitiveShape.Cylinder, V(0, 0.08f, 0), V(0.3f, 0.2f, 0.3f), look.skin);
        var head = Joint(neck, Head, V(0, 0.16f, 0));
        Ball(head, "face", V(0, 0.36f, 0.02f), 0.74f, look.skin);
        Shape(head, "hairCap", PrimitiveShape.Sphere, V(0, 0.5f, -0.05f), V(0.78f, 0.5f, 0.78f), look.hair);
        Ball(head, "eyeL", V(-0.15f, 0.42f, 0.33f), 0.12f, Color.white);
        Ball(head, "eyeR", V(0.15f, 0.42f, 0.33f), 0.12f, Color.white);
        Ball(head, "pupilL", V(-0.15f, 0.42f, 0.385f), 0.06f, Hex(0x1A1A1A));
        Ball(head, "pupilR", V(0.15f, 0.42f, 0.385f), 0.06f, Hex(0x1A1A1A));
        Box(head, "nose", V(0, 0.32f, 0.38f), V(0.08f, 0.1f, 0.08f), look.skin * 0.92f);
        if (look.bandana) Box(head, "bandana", V(0, 0.55f, 0), V(0.8f, 0.12f, 0.8f), look.accent);
        if (look.mask) Box(head, "mask", V(0, 0.42f, 0.3f), V(0.7f, 0.16f, 0.2f), Hex(0x202020));

        Arm(spine1, LeftArm, LeftForeArm, -1f, look);
        Arm(spine1, RightArm, RightForeArm, 1f, look);
        Leg(hips, LeftUpLeg, LeftLeg, -1f, look);
        Leg(hips, RightUpLeg, RightLeg, 1f, look);

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return root;
    }

    private static void Arm(SceneObject spine1, string upper, string lower, float side, HumanoidLook look)
    {
        float b = look.bulk;
        var shoulder = Joint(spine1, upper, V(side * 0.72f * b, 0.6f * look.height, 0));
        Ball(shoulder, "shoulder", V(0, 0, 0), 0.36f * b, look.shirt);
        Shape(shoulder, "upperArm", PrimitiveShape.Capsule, V(0, -0.34f, 0), V(0.27f * b, 0.3f, 0.27f * b), look.skin);
        var elbow = Joint(shoulder, lower, V(0, -0.68f, 0));
        Shape(elbow, "foreArm", PrimitiveShape.Capsule, V(0, -0.3f, 0), V(0.24f * b, 0.28f, 0.24f * b), look.skin);
        Ball(elbow, "hand", V(0, -0.66f, 0.02f), 0.3f * b, look.skin * 0.95f);
        Box(elbow, "wristband", V(0, -0.48f, 0), V(0.28f * b, 0.1f, 0.28f * b), look.accent);
    }

    private static void Leg(SceneObject hips, string upper, string lower, float side, HumanoidLook look)
    {
        float b = look.bulk, h = look.height;
        var hip = Joint(hips, upper, V(side * 0.28f * b, -0.12f, 0));
        Shape(hip, "thigh", PrimitiveShape.Capsule, V(0, -0.48f * h, 0), V(0.38f * b, 0.46f * h, 0.38f * b), look.trousers);
        var knee = Joint(hip, lower, V(0, -0.98f * h, 0));
        Shape(knee, "shin", PrimitiveShape.Capsule, V(0, -0.45f * h, 0), V(0.32f * b, 0.44f * h, 0.32f * b), look.trousers * 0.9f);
        Box(knee, "shoe", V(0, -1.0f * h, 0.12f), V(0.38f * b, 0.22f, 0.66f), look.shoes);
        Box(knee, "sole", V(0, -1.1f * h, 0.12f), V(0.4f * b, 0.06f, 0.7f), Color.white);
    }
}
