using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// What each playable character wears on top of the shared body: the pieces that give it an outline
/// of its own. Head pieces hang from the skull (they follow the head's size and turn), the rest from
/// the joint they move with, so the runner's clips carry them along.
/// </summary>
public static class CharacterGear
{
    private static readonly Color Khaki = Hex(0xD9C89A);
    private static readonly Color Leather = Hex(0x6B4423);
    private static readonly Color Steel = Hex(0xC9D2DA);
    private static readonly Color Gold = Hex(0xE3B23C);
    private static readonly Color Emerald = Hex(0x2BE37A);
    private static readonly Color Parchment = Hex(0xF3E6C4);

    /// <summary>A pith helmet with a brown band, over the explorer's backpack.</summary>
    public static void Explorer(HumanoidJoints j, HumanoidLook look)
    {
        Shape(j.skull, "helmet", PrimitiveShape.Sphere, V(0, 0.62f, -0.02f), V(0.86f, 0.52f, 0.9f), Khaki);
        Shape(j.skull, "helmetBrim", PrimitiveShape.Cylinder, V(0, 0.58f, 0.02f), V(1.22f, 0.05f, 1.3f), Khaki * 0.92f);
        Shape(j.skull, "helmetBand", PrimitiveShape.Cylinder, V(0, 0.66f, -0.02f), V(0.88f, 0.09f, 0.92f), Leather);
        // A rolled map sticks out of the backpack.
        Shape(j.spine1, "mapRoll", PrimitiveShape.Cylinder, V(0.22f, 0.78f, -0.5f), V(0.16f, 0.5f, 0.16f), Parchment, V(0, 0, -20));
    }

    /// <summary>A wide-brimmed ranger hat, a neck scarf, binoculars on a strap and a canteen at the hip.</summary>
    public static void Ranger(HumanoidJoints j, HumanoidLook look)
    {
        Shape(j.skull, "hatCrown", PrimitiveShape.Cylinder, V(0, 0.8f, -0.02f), V(0.66f, 0.34f, 0.66f), Leather);
        Shape(j.skull, "hatBand", PrimitiveShape.Cylinder, V(0, 0.68f, -0.02f), V(0.68f, 0.09f, 0.68f), look.accent);
        Shape(j.skull, "hatBrim", PrimitiveShape.Cylinder, V(0, 0.64f, 0), V(1.55f, 0.05f, 1.55f), Leather * 0.9f, V(-6, 0, 0));
        Shape(j.neck, "scarf", PrimitiveShape.Torus, V(0, 0.02f, 0.02f), V(0.62f, 0.5f, 0.62f), Hex(0xD94F3A));
        Shape(j.neck, "scarfTip", PrimitiveShape.Cone, V(0.08f, -0.16f, 0.3f), V(0.22f, 0.3f, 0.08f), Hex(0xD94F3A), V(0, 0, 180));
        float h = look.height, b = look.bulk;
        Shape(j.spine1, "strap", PrimitiveShape.Cube, V(0, 0.4f * h, 0.33f * b), V(0.12f, 0.9f, 0.03f), Leather, V(0, 0, 38));
        Shape(j.spine1, "binocularL", PrimitiveShape.Cylinder, V(-0.1f, 0.2f * h, 0.38f * b), V(0.15f, 0.22f, 0.15f), Hex(0x1E1E1E), V(90, 0, 0));
        Shape(j.spine1, "binocularR", PrimitiveShape.Cylinder, V(0.1f, 0.2f * h, 0.38f * b), V(0.15f, 0.22f, 0.15f), Hex(0x1E1E1E), V(90, 0, 0));
        Shape(j.hips, "canteen", PrimitiveShape.Cylinder, V(0.56f * b, -0.08f, 0.05f), V(0.3f, 0.36f, 0.22f), Hex(0x6F7F4A));
        Shape(j.hips, "canteenCap", PrimitiveShape.Cylinder, V(0.56f * b, 0.14f, 0.05f), V(0.1f, 0.08f, 0.1f), Hex(0x2B2B2B));
    }

    /// <summary>A cloth over the lower face, a headband whose tails stream behind, and a sword slung across the back.</summary>
    public static void Ninja(HumanoidJoints j, HumanoidLook look)
    {
        Shape(j.skull, "faceCloth", PrimitiveShape.Sphere, V(0, 0.24f, 0.06f), V(0.8f, 0.44f, 0.74f), look.shirt);
        Shape(j.skull, "headband", PrimitiveShape.Cylinder, V(0, 0.56f, 0), V(0.8f, 0.13f, 0.8f), look.accent);
        Shape(j.skull, "knot", PrimitiveShape.Sphere, V(0, 0.56f, -0.4f), V(0.16f, 0.16f, 0.12f), look.accent);
        Shape(j.skull, "tailL", PrimitiveShape.Cube, V(-0.1f, 0.46f, -0.66f), V(0.09f, 0.05f, 0.5f), look.accent, V(25, -15, 0));
        Shape(j.skull, "tailR", PrimitiveShape.Cube, V(0.1f, 0.4f, -0.62f), V(0.09f, 0.05f, 0.44f), look.accent, V(40, 15, 0));
        // The scabbard runs from the right hip up past the left shoulder; the hilt stands over the shoulder.
        var sword = Joint(j.spine1, "sword", V(0, 0.4f * look.height, -0.42f * look.bulk));
        sword.transform.localRotation = MathX.Euler(0, 0, -35);
        Shape(sword, "scabbard", PrimitiveShape.Cube, V(0, -0.1f, 0), V(0.15f, 1.5f, 0.09f), Hex(0x7A1F1F));
        Shape(sword, "guard", PrimitiveShape.Cylinder, V(0, 0.68f, 0), V(0.3f, 0.05f, 0.3f), Gold);
        Shape(sword, "hilt", PrimitiveShape.Cube, V(0, 0.93f, 0), V(0.1f, 0.46f, 0.1f), Hex(0x1A1A1A));
        Shape(sword, "pommel", PrimitiveShape.Sphere, V(0, 1.17f, 0), V(0.13f, 0.1f, 0.13f), Gold);
    }

    /// <summary>A crown of tall bright feathers, face paint, a tooth necklace and a leaf skirt over a bare chest.</summary>
    public static void Chief(HumanoidJoints j, HumanoidLook look)
    {
        Shape(j.skull, "crownBand", PrimitiveShape.Cylinder, V(0, 0.6f, -0.02f), V(0.84f, 0.16f, 0.84f), Gold);
        Color[] feathers = { Hex(0xE8412F), Hex(0xFFD23F), Hex(0x2FBF71), Hex(0x2F8FE8), Hex(0xFFD23F), Hex(0xE8412F), Hex(0x2FBF71) };
        for (int i = 0; i < feathers.Length; i++)
        {
            // A fan over the back half of the head, the middle feather tallest.
            float a = -80f + 160f * i / (feathers.Length - 1);
            float rad = a * MathX.Deg2Rad;
            float tall = 0.82f - 0.24f * MathF.Abs(a) / 80f;
            var at = V(MathF.Sin(rad) * 0.36f, 0.62f + tall * 0.5f, -MathF.Cos(rad) * 0.3f);
            Shape(j.skull, "feather" + i, PrimitiveShape.Sphere, at, V(0.16f, tall, 0.07f), feathers[i], V(-18f * MathF.Cos(rad), a, 22f * MathF.Sin(rad)));
        }
        Box(j.skull, "paintL", V(-0.22f, 0.3f, 0.3f), V(0.16f, 0.05f, 0.05f), Color.white, V(0, -30, 0));
        Box(j.skull, "paintR", V(0.22f, 0.3f, 0.3f), V(0.16f, 0.05f, 0.05f), Color.white, V(0, 30, 0));
        for (int i = 0; i < 7; i++)
        {
            float a = (-60f + 20f * i) * MathX.Deg2Rad;
            Shape(j.spine1, "tooth" + i, PrimitiveShape.Cone, V(MathF.Sin(a) * 0.42f * look.bulk, 0.62f * look.height - 0.12f * MathF.Cos(a * 1.5f), MathF.Cos(a) * 0.36f * look.bulk),
                V(0.09f, 0.2f, 0.09f), Hex(0xF5EEDC), V(0, 0, 180));
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * MathX.Deg2Rad;
            Shape(j.hips, "leaf" + i, PrimitiveShape.Cone, V(MathF.Sin(a) * 0.44f * look.bulk, -0.3f, MathF.Cos(a) * 0.3f * look.bulk),
                V(0.3f, 0.7f, 0.1f), i % 2 == 0 ? Hex(0x3E9E3E) : Hex(0x2C7A2C), V(0, i * 36f, 180));
        }
    }

    /// <summary>Round ears, a pale face and muzzle, a curling tail.</summary>
    public static void Monkey(HumanoidJoints j, HumanoidLook look)
    {
        var pale = look.accent;
        Shape(j.skull, "earL", PrimitiveShape.Sphere, V(-0.42f, 0.42f, -0.02f), V(0.34f, 0.34f, 0.12f), look.hair, V(0, 20, 0));
        Shape(j.skull, "earR", PrimitiveShape.Sphere, V(0.42f, 0.42f, -0.02f), V(0.34f, 0.34f, 0.12f), look.hair, V(0, -20, 0));
        Shape(j.skull, "earInL", PrimitiveShape.Sphere, V(-0.44f, 0.42f, 0.02f), V(0.2f, 0.2f, 0.06f), pale, V(0, 20, 0));
        Shape(j.skull, "earInR", PrimitiveShape.Sphere, V(0.44f, 0.42f, 0.02f), V(0.2f, 0.2f, 0.06f), pale, V(0, -20, 0));
        Shape(j.skull, "facePatch", PrimitiveShape.Sphere, V(0, 0.36f, 0.18f), V(0.56f, 0.5f, 0.42f), pale);
        Shape(j.skull, "muzzle", PrimitiveShape.Sphere, V(0, 0.24f, 0.3f), V(0.4f, 0.26f, 0.3f), pale * 0.95f);
        Box(j.skull, "mouth", V(0, 0.2f, 0.44f), V(0.16f, 0.03f, 0.03f), Hex(0x3A2216));
        Shape(j.spine1, "bellyPatch", PrimitiveShape.Sphere, V(0, 0.3f * look.height, 0.26f * look.bulk), V(0.7f, 0.7f, 0.2f), pale);
        // The tail leaves the back of the hips, dips, rises behind and curls over at the top like a hook.
        var tail = Joint(j.hips, "tail", V(0, 0, -0.28f * look.bulk));
        (float y, float z)[] path =
        {
            (-0.05f, -0.1f), (-0.1f, -0.25f), (-0.1f, -0.42f), (-0.02f, -0.58f), (0.12f, -0.7f), (0.3f, -0.78f), (0.5f, -0.8f),
            (0.7f, -0.76f), (0.86f, -0.66f), (0.95f, -0.52f), (0.94f, -0.38f), (0.84f, -0.3f), (0.72f, -0.34f),
        };
        // Two balls per stretch of the path, so the tail reads as one piece.
        int balls = 2 * path.Length - 1;
        for (int i = 0; i < balls; i++)
        {
            var a = path[i / 2];
            var b = path[Math.Min(i / 2 + 1, path.Length - 1)];
            float k = i % 2 * 0.5f;
            Ball(tail, "tail" + i, V(0, a.y + (b.y - a.y) * k, a.z + (b.z - a.z) * k), 0.2f - 0.08f * i / (balls - 1), look.hair);
        }
    }

    /// <summary>A temple idol come to life: a sun disc behind its square head, glowing eyes, a collar of gold and jade plates, stone cuffs.</summary>
    public static void Idol(HumanoidJoints j, HumanoidLook look)
    {
        var stone = look.hair;
        Shape(j.skull, "sunDisc", PrimitiveShape.Cylinder, V(0, 0.5f, -0.44f), V(1.34f, 0.06f, 1.34f), Hex(0xB8862B), V(90, 0, 0));
        Shape(j.skull, "sunFace", PrimitiveShape.Cylinder, V(0, 0.5f, -0.4f), V(1.04f, 0.04f, 1.04f), Hex(0xF2C94C), V(90, 0, 0));
        for (int i = 0; i < 8; i++)
        {
            // Rays around the disc's rim.
            float a = i * 45f * MathX.Deg2Rad;
            Shape(j.skull, "ray" + i, PrimitiveShape.Cone, V(MathF.Sin(a) * 0.78f, 0.5f + MathF.Cos(a) * 0.78f, -0.44f), V(0.2f, 0.26f, 0.06f), Gold, V(0, 0, -i * 45f));
        }
        Box(j.skull, "brow", V(0, 0.8f, 0.02f), V(0.9f, 0.12f, 0.8f), stone);
        Shape(j.skull, "jewel", PrimitiveShape.Sphere, V(0, 0.84f, 0.42f), V(0.2f, 0.2f, 0.12f), Emerald, unlit: true);
        Box(j.skull, "glowL", V(-0.15f, 0.43f, 0.44f), V(0.2f, 0.1f, 0.04f), Emerald, V(0, 0, -8));
        Box(j.skull, "glowR", V(0.15f, 0.43f, 0.44f), V(0.2f, 0.1f, 0.04f), Emerald, V(0, 0, 8));
        Box(j.skull, "jaw", V(0, 0.08f, 0.06f), V(0.7f, 0.16f, 0.66f), look.skin * 0.85f);
        for (int i = 0; i < 5; i++)
        {
            float a = (-56f + 28f * i) * MathX.Deg2Rad;
            Box(j.spine1, "collar" + i, V(MathF.Sin(a) * 0.5f * look.bulk, 0.7f * look.height, MathF.Cos(a) * 0.3f * look.bulk),
                V(0.3f, 0.22f, 0.06f), i % 2 == 0 ? Gold : Emerald * 0.8f, V(-20, a * MathX.Rad2Deg, 0));
        }
        Shape(j.leftForeArm, "cuffL", PrimitiveShape.Cylinder, V(0, -0.42f * look.armLength, 0), V(0.36f, 0.18f, 0.36f), stone);
        Shape(j.rightForeArm, "cuffR", PrimitiveShape.Cylinder, V(0, -0.42f * look.armLength, 0), V(0.36f, 0.18f, 0.36f), stone);
    }
}
