using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>Jungle scenery built from primitives: trees, palms, bushes, ferns, rocks, vines, water.</summary>
public static class JungleKit
{
    public static readonly Color Trunk = Hex(0x6B4A2B);
    public static readonly Color TrunkDark = Hex(0x4E3620);
    public static readonly Color LeafA = Hex(0x2F8F3A);
    public static readonly Color LeafB = Hex(0x3FA34D);
    public static readonly Color LeafC = Hex(0x1F6E2C);
    public static readonly Color LeafLime = Hex(0x7CC242);
    public static readonly Color Rock = Hex(0x8A8778);
    public static readonly Color RockDark = Hex(0x6B685C);
    public static readonly Color Dirt = Hex(0xB98A55);
    public static readonly Color DirtDark = Hex(0x9C7043);
    public static readonly Color Grass = Hex(0x4E9A3A);
    public static readonly Color GrassDark = Hex(0x3C7F2E);
    public static readonly Color Water = new(0.25f, 0.55f, 0.75f, 1f);
    public static readonly Color Flower = Hex(0xF25C8A);
    public static readonly Color FlowerYellow = Hex(0xFFD34E);
    public static readonly Color TrodDirt = Hex(0x8C6536);

    /// <summary>Half the width of a lane's trodden path; the bed shows between it and the verges.</summary>
    public const float LanePathHalfWidth = 1.6f;
    public const float VergeWidth = 1.1f;
    /// <summary>Tops above the ground: the paths just clear it (no flicker far off), the verges stand a little proud.</summary>
    public const float LanePathTop = 0.04f;
    public const float VergeTop = 0.16f;

    /// <summary>
    /// What the player reads the lanes by: a trodden path down each lane's centre and a low grass
    /// verge on each boundary between lanes. Long boxes as long as the ground they lie on, so that
    /// they are cut into the same strips as the ground and bend exactly with it; a handful per
    /// segment keeps them cheap. Purely drawn: nothing here collides.
    /// </summary>
    public static SceneObject LaneMarkings(SceneObject parent, string name, Vector3 groundTopCentre, float length)
    {
        var root = Joint(parent, name, groundTopCentre);
        const float lane = RunnerReach.LaneWidth;
        // Sunk well below the top so that no gap shows at their sides where the bed is bent.
        const float pathDepth = 0.1f, vergeDepth = 0.3f;
        for (int i = -1; i <= 1; i++)
            Box(root, "path" + (i + 1), V(i * lane, LanePathTop - pathDepth * 0.5f, 0), V(LanePathHalfWidth * 2f, pathDepth, length), TrodDirt);
        Box(root, "vergeL", V(-lane * 0.5f, VergeTop - vergeDepth * 0.5f, 0), V(VergeWidth, vergeDepth, length), GrassDark);
        Box(root, "vergeR", V(lane * 0.5f, VergeTop - vergeDepth * 0.5f, 0), V(VergeWidth, vergeDepth, length), GrassDark);
        return root;
    }

    /// <summary>A broadleaf jungle tree: a thick trunk with a few layered leaf domes.</summary>
    public static SceneObject Tree(SceneObject parent, string name, Vector3 pos, float scale, int variant)
    {
        var root = Joint(parent, name, pos);
        root.transform.localScale = new Vector3(scale);
        root.transform.localRotation = MathX.Euler(0, variant * 47 % 360, 0);
        Shape(root, "trunk", PrimitiveShape.Cylinder, V(0, 5f, 0), V(1.3f, 10f, 1.3f), Trunk);
        Shape(root, "root", PrimitiveShape.Cone, V(0, 0.8f, 0), V(2.6f, 1.6f, 2.6f), TrunkDark);
        var leaf = (variant % 3) switch { 0 => LeafA, 1 => LeafB, _ => LeafC };
        Shape(root, "crown", PrimitiveShape.Sphere, V(0, 11f, 0), V(9f, 5.5f, 9f), leaf);
        Shape(root, "crown2", PrimitiveShape.Sphere, V(2.2f, 9.5f, 1f), V(5.5f, 3.6f, 5.5f), leaf * 0.9f);
        Shape(root, "crown3", PrimitiveShape.Sphere, V(-2f, 13f, -0.8f), V(5.5f, 3.4f, 5.5f), leaf * 1.08f);
        return root;
    }

    /// <summary>A palm: a leaning trunk of stacked rings and drooping fronds.</summary>
    public static SceneObject Palm(SceneObject parent, string name, Vector3 pos, float scale, int variant)
    {
        var root = Joint(parent, name, pos);
        root.transform.localScale = new Vector3(scale);
        root.transform.localRotation = MathX.Euler(0, variant * 61 % 360, 0);
        float lean = 6f + variant % 4 * 3f;
        var trunk = Joint(root, "trunk", Vector3.Zero);
        trunk.transform.localRotation = MathX.Euler(0, 0, lean);
        for (int i = 0; i < 5; i++)
            Shape(trunk, "ring" + i, PrimitiveShape.Cylinder, V(0, 1f + i * 2f, 0), V(0.9f - i * 0.08f, 2.1f, 0.9f - i * 0.08f), i % 2 == 0 ? Trunk : TrunkDark);
        var top = Joint(trunk, "top", V(0, 10.2f, 0));
        for (int i = 0; i < 6; i++)
        {
            var frond = Joint(top, "frond" + i, Vector3.Zero);
            frond.transform.localRotation = MathX.Euler(0, i * 60f, 0);
            Shape(frond, "leaf", PrimitiveShape.Cube, V(0, -0.6f, 2.6f), V(1.2f, 0.15f, 5.5f), i % 2 == 0 ? LeafB : LeafA, V(22f, 0, 0));
        }
        Ball(top, "coconuts", V(0, -0.4f, 0), 1.1f, Hex(0x5C4326));
        return root;
    }

    public static SceneObject Bush(SceneObject parent, string name, Vector3 pos, float scale, int variant)
    {
        var root = Joint(parent, name, pos);
        root.transform.localScale = new Vector3(scale);
        var c = variant % 2 == 0 ? LeafB : LeafC;
        Shape(root, "a", PrimitiveShape.Sphere, V(0, 0.9f, 0), V(3f, 2f, 3f), c);
        Shape(root, "b", PrimitiveShape.Sphere, V(1.3f, 0.7f, 0.4f), V(2.2f, 1.6f, 2.2f), c * 1.1f);
        Shape(root, "c", PrimitiveShape.Sphere, V(-1.2f, 0.6f, -0.3f), V(2f, 1.4f, 2f), c * 0.9f);
        if (variant % 3 == 0)
        {
            Ball(root, "flower1", V(0.6f, 1.9f, 0.8f), 0.45f, Flower);
            Ball(root, "flower2", V(-0.7f, 1.5f, 1f), 0.4f, FlowerYellow);
        }
        return root;
    }

    public static SceneObject Fern(SceneObject parent, string name, Vector3 pos, float scale, int variant)
    {
        var root = Joint(parent, name, pos);
        root.transform.localScale = new Vector3(scale);
        for (int i = 0; i < 5; i++)
        {
            var f = Joint(root, "leaf" + i, Vector3.Zero);
            f.transform.localRotation = MathX.Euler(0, i * 72f + variant * 13f, 0);
            Shape(f, "blade", PrimitiveShape.Cube, V(0, 0.5f, 1.1f), V(0.5f, 0.08f, 2.4f), i % 2 == 0 ? LeafLime : LeafB, V(-30f, 0, 0));
        }
        return root;
    }

    public static SceneObject Boulder(SceneObject parent, string name, Vector3 pos, float scale, int variant)
    {
        var root = Joint(parent, name, pos);
        root.transform.localScale = new Vector3(scale);
        root.transform.localRotation = MathX.Euler(0, variant * 33f, 0);
        Shape(root, "stone", PrimitiveShape.Sphere, V(0, 0.7f, 0), V(3f, 1.9f, 2.4f), Rock);
        Shape(root, "stone2", PrimitiveShape.Sphere, V(1.3f, 0.5f, 0.6f), V(1.6f, 1.2f, 1.5f), RockDark);
        Shape(root, "moss", PrimitiveShape.Sphere, V(-0.2f, 1.45f, 0), V(1.8f, 0.5f, 1.4f), GrassDark);
        return root;
    }

    /// <summary>A vine hanging from above: a few swaying green segments with leaves.</summary>
    public static SceneObject Vine(SceneObject parent, string name, Vector3 pos, float length)
    {
        var root = Joint(parent, name, pos);
        int n = Math.Max(2, (int)(length / 2f));
        for (int i = 0; i < n; i++)
        {
            Shape(root, "seg" + i, PrimitiveShape.Cylinder, V(0.15f * MathF.Sin(i), -1f - i * 2f, 0), V(0.18f, 2.1f, 0.18f), LeafC);
            if (i % 2 == 1) Shape(root, "leaf" + i, PrimitiveShape.Sphere, V(0.35f, -1.5f - i * 2f, 0), V(0.7f, 0.25f, 0.45f), LeafLime);
        }
        return root;
    }

    /// <summary>A still pool of water with a rim of stones.</summary>
    public static SceneObject Pond(SceneObject parent, string name, Vector3 pos, float width, float length)
    {
        var root = Joint(parent, name, pos);
        Shape(root, "water", PrimitiveShape.Cylinder, V(0, 0.02f, 0), V(width, 0.08f, length), Water);
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.PI * 2f;
            Ball(root, "rim" + i, V(MathF.Cos(a) * width * 0.5f, 0.1f, MathF.Sin(a) * length * 0.5f), 1f + i % 2 * 0.4f, RockDark);
        }
        return root;
    }
}
