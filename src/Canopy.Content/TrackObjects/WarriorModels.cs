/*
 * Assembles an enemy warrior from primitive shapes hung on a tree of named joints. Build picks the
 * colours and bulk for the type, makes the trunk from the hips up, lets Limbs add arms and legs,
 * then puts on the head features and weapon of that animal. Shapes are children of joints, so
 * turning a joint carries its shapes and every joint below it. The joint names come from Humanoid,
 * the same source the clips in WarriorClips use, so names and nesting have to stay in step with
 * it.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>
/// The enemies: animal warriors standing on two legs, built on the humanoid joints (so
/// <see cref="WarriorClips"/> drive them) with fewer pieces than a playable character, and an animal's
/// head: a crocodile, a monkey, a gorilla brute ("gruba") and a warthog ("waba"). A model faces +z with
/// its feet on y = 0 and stands about 4.6 tall.
/// </summary>
public static class WarriorModels
{
    /// <summary>
    /// What differs between the types in the shared body. The belly colour also serves for fists
    /// and faces, and accent marks a type's own detail, such as the spear point, chest plate or
    /// tusks.
    /// </summary>
    private sealed record Look(Color skin, Color belly, Color cloth, Color accent, float bulk);

    private static readonly Color Eye = Hex(0x151515);
    private static readonly Color Wood = Hex(0x7A5230);
    private static readonly Color Steel = Hex(0xC8CDD2);

    /// <summary>Builds the warrior of an enemy type as <paramref name="name"/> under <paramref name="parent"/>, with its animator.</summary>
    public static SceneObject Build(ObjectType type, SceneObject parent, string name, AnimatorController controller)
    {
        // Choosing the look comes first, so an unsupported type throws before anything has been
        // added to the parent.
        var look = type switch
        {
            ObjectType.StaticCroco => new Look(Hex(0x5E8C3A), Hex(0xC9D38A), Hex(0x6B4A2B), Hex(0xC0392B), 1.05f),
            ObjectType.StaticMonke => new Look(Hex(0x7A4E2D), Hex(0xE0B48A), Hex(0xB03A2E), Hex(0xF2C14E), 0.95f),
            ObjectType.StaticGruba => new Look(Hex(0x3D3A4A), Hex(0x8A8090), Hex(0x2E4A6B), Hex(0xC9A227), 1.3f),
            ObjectType.StaticWaba => new Look(Hex(0x9E6B5A), Hex(0xD9A09A), Hex(0x3F6B3A), Hex(0xE8E0C8), 1.1f),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not an enemy type."),
        };

        var root = Joint(parent, name, Vector3.Zero);
        // Bulk multiplies widths and depths of trunk and limbs but no joint height. All types
        // therefore share the same joint heights, and one set of hips shifts in the clips suits
        // both the 0.95 monkey and the 1.3 brute.
        float b = look.bulk;
        // Each joint position is relative to its parent, so heights add up: 2.2 + 0.25 + 0.6 + 0.8
        // + 0.15 puts the head joint at y = 4.0. Moving one joint shifts everything above it.
        var hips = Joint(root, Humanoid.Hips, V(0, 2.2f, 0));
        Box(hips, "kilt", V(0, -0.1f, 0), V(1.05f * b, 0.65f, 0.7f * b), look.cloth);
        var spine = Joint(hips, Humanoid.Spine, V(0, 0.25f, 0));
        Box(spine, "belly", V(0, 0.3f, 0), V(0.95f * b, 0.65f, 0.58f * b), look.belly);
        var spine1 = Joint(spine, Humanoid.Spine1, V(0, 0.6f, 0));
        Box(spine1, "chest", V(0, 0.38f, 0), V(1.25f * b, 0.8f, 0.7f * b), look.skin);
        var neck = Joint(spine1, Humanoid.Neck, V(0, 0.8f, 0));
        var head = Joint(neck, Humanoid.Head, V(0, 0.15f, 0));
        Ball(head, "skull", V(0, 0.35f, 0), 0.85f, look.skin);

        Limbs(spine1, hips, look);
        // Limbs has to run first, because this looks up the forearm joint it creates. There is no
        // separate hand joint: weapons hang on the forearm and reach the fist by their own
        // offsets, around y = -0.66.
        var rightHand = spine1.transform.Find(Humanoid.RightArm + "/" + Humanoid.RightForeArm)!.sceneObject;

        // No default is needed, as the look switch above has already rejected other types.
        switch (type)
        {
            case ObjectType.StaticCroco:
                Box(head, "snout", V(0, 0.25f, 0.62f), V(0.62f, 0.34f, 0.95f), look.skin);
                Box(head, "teeth", V(0, 0.08f, 0.62f), V(0.56f, 0.07f, 0.85f), Color.white);
                Eyes(head, 0.2f, 0.72f, 0.2f, 0.22f);
                Shape(hips, "tail", PrimitiveShape.Cone, V(0, -0.4f, -0.9f), V(0.55f, 1.4f, 0.55f), look.skin, V(-100, 0, 0));
                Spear(rightHand, look.accent);
                break;
            case ObjectType.StaticMonke:
                Shape(head, "face", PrimitiveShape.Sphere, V(0, 0.3f, 0.3f), V(0.6f, 0.5f, 0.35f), look.belly);
                Ball(head, "earL", V(-0.47f, 0.4f, 0), 0.34f, look.belly);
                Ball(head, "earR", V(0.47f, 0.4f, 0), 0.34f, look.belly);
                Box(head, "headband", V(0, 0.58f, 0), V(0.9f, 0.14f, 0.9f), look.cloth);
                Eyes(head, 0.13f, 0.42f, 0.42f, 0.12f);
                Shape(hips, "tail", PrimitiveShape.Cylinder, V(0, 0.1f, -0.75f), V(0.16f, 1.6f, 0.16f), look.skin, V(-35, 0, 0));
                Shape(rightHand, "staff", PrimitiveShape.Cylinder, V(0, -0.66f, 0.1f), V(0.14f, 3.6f, 0.14f), Wood);
                break;
            case ObjectType.StaticGruba:
                Box(head, "brow", V(0, 0.52f, 0.3f), V(0.8f, 0.16f, 0.3f), look.skin * 0.8f);
                Shape(head, "face", PrimitiveShape.Sphere, V(0, 0.25f, 0.32f), V(0.55f, 0.45f, 0.3f), look.belly);
                Eyes(head, 0.15f, 0.4f, 0.44f, 0.1f);
                // The plate's depth position grows with bulk like the chest's, whose front face is
                // at 0.35 * b, so the plate stays on the surface at any bulk.
                Box(spine1, "plate", V(0, 0.4f, 0.36f * b), V(0.8f * b, 0.55f, 0.06f), look.accent);
                Shape(rightHand, "club", PrimitiveShape.Cylinder, V(0, -0.66f, 0.55f), V(0.22f, 1.4f, 0.22f), Wood, V(90, 0, 0));
                Ball(rightHand, "clubHead", V(0, -0.66f, 1.3f), 0.6f, Wood * 0.8f);
                break;
            case ObjectType.StaticWaba:
                Shape(head, "snout", PrimitiveShape.Cylinder, V(0, 0.2f, 0.48f), V(0.42f, 0.4f, 0.42f), look.belly, V(90, 0, 0));
                Shape(head, "tuskL", PrimitiveShape.Cone, V(-0.22f, 0.15f, 0.55f), V(0.1f, 0.45f, 0.1f), look.accent, V(0, 0, 25));
                Shape(head, "tuskR", PrimitiveShape.Cone, V(0.22f, 0.15f, 0.55f), V(0.1f, 0.45f, 0.1f), look.accent, V(0, 0, -25));
                Box(head, "mane", V(0, 0.75f, -0.1f), V(0.16f, 0.3f, 0.8f), Hex(0x4A2E22));
                Eyes(head, 0.18f, 0.48f, 0.34f, 0.11f);
                Spear(rightHand, Steel);
                break;
        }

        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        return root;
    }

    /// <summary>
    /// Builds both sides from one description, with side as -1 for left and 1 for right to mirror
    /// the x offset. The lower joint hangs from the upper one, so bending a shoulder or hip takes
    /// the forearm or shin along.
    /// </summary>
    private static void Limbs(SceneObject spine1, SceneObject hips, Look look)
    {
        float b = look.bulk;
        foreach (var (upper, lower, side) in new[] { (Humanoid.LeftArm, Humanoid.LeftForeArm, -1f), (Humanoid.RightArm, Humanoid.RightForeArm, 1f) })
        {
            var shoulder = Joint(spine1, upper, V(side * 0.75f * b, 0.62f, 0));
            Shape(shoulder, "upperArm", PrimitiveShape.Capsule, V(0, -0.34f, 0), V(0.34f * b, 0.32f, 0.34f * b), look.skin);
            var elbow = Joint(shoulder, lower, V(0, -0.68f, 0));
            Shape(elbow, "foreArm", PrimitiveShape.Capsule, V(0, -0.3f, 0), V(0.3f * b, 0.3f, 0.3f * b), look.skin);
            Ball(elbow, "fist", V(0, -0.66f, 0.02f), 0.36f * b, look.belly);
        }
        foreach (var (upper, lower, side) in new[] { (Humanoid.LeftUpLeg, Humanoid.LeftLeg, -1f), (Humanoid.RightUpLeg, Humanoid.RightLeg, 1f) })
        {
            var hip = Joint(hips, upper, V(side * 0.3f * b, -0.12f, 0));
            Shape(hip, "thigh", PrimitiveShape.Capsule, V(0, -0.48f, 0), V(0.42f * b, 0.46f, 0.42f * b), look.skin);
            var knee = Joint(hip, lower, V(0, -0.98f, 0));
            Shape(knee, "shin", PrimitiveShape.Capsule, V(0, -0.45f, 0), V(0.36f * b, 0.44f, 0.36f * b), look.skin * 0.92f);
            // From the hips at 2.2, the offsets -0.12, -0.98 and -1.02 put the foot's centre at y
            // = 0.08. With a height of 0.2 its sole is about on the ground, so a change in leg
            // length needs a matching change in hips height.
            Box(knee, "foot", V(0, -1.02f, 0.14f), V(0.44f * b, 0.2f, 0.72f), look.skin * 0.8f);
        }
    }

    private static void Eyes(SceneObject head, float x, float y, float z, float size)
    {
        Ball(head, "eyeL", V(-x, y, z), size, Eye);
        Ball(head, "eyeR", V(x, y, z), size, Eye);
    }

    private static void Spear(SceneObject hand, Color tip)
    {
        // Held upright in the fist, point above the head.
        Shape(hand, "shaft", PrimitiveShape.Cylinder, V(0, -0.1f, 0.1f), V(0.12f, 4.2f, 0.12f), Wood);
        // The shaft's upper end is at -0.1 + 4.2 / 2 = 2.0 and the cone's base at 2.25 - 0.3 =
        // 1.95, so they overlap slightly and leave no gap. Lengthening the shaft means moving the
        // point too.
        Shape(hand, "point", PrimitiveShape.Cone, V(0, 2.25f, 0.1f), V(0.3f, 0.6f, 0.3f), tip);
    }
}
