using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// The ready-made models that segment files name (<c>scenery prefab</c>, <c>decor</c>, <c>sign</c>,
/// <c>spin</c>, <c>orbit</c>). <see cref="Resolve"/> fits the segment builder's <c>prefabs</c> hook.
/// Every prefab is a root joint named after the prefab, at the parent's origin, unscaled and unturned
/// (the segment builder places, turns and scales it), with the model below.
/// </summary>
/// <remarks>
/// Scenery: tree, treeTall, palm, bush, fern, rock, vine (hangs down from its point), water (a pond
/// 10 × 16), log, bamboo, mushroom, flowers. Sign boards (for <c>sign</c>): signBoard, signPost; their
/// direct children that draw are the signs, one shown at a time. Spinning (for <c>spin</c>): windmill, a
/// pinwheel of leaves, and flower, both turning in their x-y plane (spin them about z). Orbiting: butterfly,
/// bird. Animated (for <c>decor … anim</c>): parrot with "Fly", "Idle", "Dance"; monkey with "Wave",
/// "Jump", "Idle", "Swing" (see <see cref="AnimationStates"/>).
/// </remarks>
public static class DecorPrefabs
{
    private static readonly Dictionary<string, Action<SceneObject>> Builders = new(StringComparer.Ordinal)
    {
        ["tree"] = r => JungleKit.Tree(r, "model", Vector3.Zero, 1f, 0),
        ["treeTall"] = TallTree,
        ["palm"] = Palm,
        ["bush"] = r => JungleKit.Bush(r, "model", Vector3.Zero, 1f, 0),
        ["fern"] = r => JungleKit.Fern(r, "model", Vector3.Zero, 1.2f, 0),
        ["rock"] = r => JungleKit.Boulder(r, "model", Vector3.Zero, 1.2f, 0),
        ["vine"] = r => JungleKit.Vine(r, "model", Vector3.Zero, 8f),
        ["water"] = r => JungleKit.Pond(r, "model", Vector3.Zero, 10f, 16f),
        ["log"] = FallenLog,
        ["bamboo"] = Bamboo,
        ["mushroom"] = Mushrooms,
        ["flowers"] = Flowers,
        ["signBoard"] = SignBoard,
        ["signPost"] = SignPost,
        ["windmill"] = Windmill,
        ["flower"] = SpinningFlower,
        ["butterfly"] = DecorCreatures.Butterfly,
        ["bird"] = DecorCreatures.Bird,
        ["parrot"] = DecorCreatures.Parrot,
        ["monkey"] = DecorCreatures.Monkey,
    };

    private static readonly string[] NameList = Builders.Keys.ToArray();

    /// <summary>Every prefab name, for the segment reader's check of known prefabs.</summary>
    public static IReadOnlyList<string> Names => NameList;

    /// <summary>Builds the named prefab as a child of <paramref name="parent"/>; none for an unknown name (names are case-sensitive).</summary>
    public static SceneObject? Resolve(string name, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (string.IsNullOrEmpty(name) || !Builders.TryGetValue(name, out var build)) return null;
        var root = Joint(parent, name, Vector3.Zero);
        build(root);
        return root;
    }

    /// <summary>The animator states of an animated prefab, for <c>decor … anim</c>; empty for a prefab that has none to choose.</summary>
    public static IReadOnlyList<string> AnimationStates(string name) => name switch
    {
        "parrot" => DecorCreatures.ParrotStates,
        "monkey" => DecorCreatures.MonkeyStates,
        _ => Array.Empty<string>(),
    };

    // --- scenery -----------------------------------------------------------------------------

    private static void TallTree(SceneObject r)
    {
        Shape(r, "trunk", PrimitiveShape.Cylinder, V(0, 9f, 0), V(1.6f, 18f, 1.6f), JungleKit.TrunkDark);
        Shape(r, "buttress", PrimitiveShape.Cone, V(0, 1.5f, 0), V(4f, 3f, 4f), JungleKit.Trunk);
        Shape(r, "crown", PrimitiveShape.Sphere, V(0, 19f, 0), V(12f, 5f, 12f), JungleKit.LeafC);
        Shape(r, "crown2", PrimitiveShape.Sphere, V(2.5f, 17f, 1.5f), V(7f, 3.5f, 7f), JungleKit.LeafA);
        Shape(r, "branch", PrimitiveShape.Cylinder, V(-2f, 13f, 0), V(0.6f, 5f, 0.6f), JungleKit.Trunk, V(0, 0, 40));
        Shape(r, "crown3", PrimitiveShape.Sphere, V(-3.8f, 15f, 0), V(5f, 2.6f, 5f), JungleKit.LeafB);
    }

    /// <summary>A leaning palm: three trunk pieces, four fronds and the coconuts (eight shapes).</summary>
    private static void Palm(SceneObject r)
    {
        var trunk = Joint(r, "trunk", Vector3.Zero);
        trunk.transform.localRotation = MathX.Euler(0, 0, 8f);
        for (int i = 0; i < 3; i++)
            Shape(trunk, "ring" + i, PrimitiveShape.Cylinder, V(0, 1.7f + i * 3.4f, 0), V(0.95f - i * 0.12f, 3.5f, 0.95f - i * 0.12f),
                i % 2 == 0 ? JungleKit.Trunk : JungleKit.TrunkDark);
        var top = Joint(trunk, "top", V(0, 10.2f, 0));
        for (int i = 0; i < 4; i++)
        {
            var frond = Joint(top, "frond" + i, Vector3.Zero);
            frond.transform.localRotation = MathX.Euler(0, 45f + i * 90f, 0);
            Box(frond, "leaf", V(0, -0.7f, 2.8f), V(1.5f, 0.15f, 6f), i % 2 == 0 ? JungleKit.LeafB : JungleKit.LeafA, V(24f, 0, 0));
        }
        Ball(top, "coconuts", V(0, -0.4f, 0), 1.1f, Hex(0x5C4326));
    }

    private static void FallenLog(SceneObject r)
    {
        Shape(r, "log", PrimitiveShape.Cylinder, V(0, 0.7f, 0), V(1.4f, 7f, 1.4f), JungleKit.Trunk, V(0, 0, 90));
        Shape(r, "endA", PrimitiveShape.Cylinder, V(-3.52f, 0.7f, 0), V(1.2f, 0.06f, 1.2f), JungleKit.Dirt, V(0, 0, 90));
        Shape(r, "endB", PrimitiveShape.Cylinder, V(3.52f, 0.7f, 0), V(1.2f, 0.06f, 1.2f), JungleKit.Dirt, V(0, 0, 90));
        Shape(r, "moss", PrimitiveShape.Sphere, V(0.8f, 1.3f, 0), V(3f, 0.5f, 1.2f), JungleKit.GrassDark);
    }

    private static void Bamboo(SceneObject r)
    {
        var green = Hex(0x8DB944);
        for (int i = 0; i < 4; i++)
        {
            float h = 9f + i % 2 * 3f;
            Shape(r, "stalk" + i, PrimitiveShape.Cylinder, V(MathF.Cos(i * 1.7f) * 0.9f, h * 0.5f, MathF.Sin(i * 1.7f) * 0.9f), V(0.35f, h, 0.35f), green * (0.85f + i * 0.05f));
        }
        Shape(r, "leavesA", PrimitiveShape.Sphere, V(0.5f, 11f, 0.3f), V(3f, 1.2f, 2.2f), JungleKit.LeafLime);
        Shape(r, "leavesB", PrimitiveShape.Sphere, V(-0.6f, 9f, -0.4f), V(2.4f, 1f, 2f), JungleKit.LeafB);
    }

    private static void Mushrooms(SceneObject r)
    {
        var cap = Hex(0xD93A3A);
        Shape(r, "stemA", PrimitiveShape.Cylinder, V(0, 0.6f, 0), V(0.4f, 1.2f, 0.4f), Hex(0xF2E6D0));
        Shape(r, "capA", PrimitiveShape.Sphere, V(0, 1.25f, 0), V(1.5f, 0.7f, 1.5f), cap);
        Shape(r, "stemB", PrimitiveShape.Cylinder, V(0.9f, 0.35f, 0.4f), V(0.25f, 0.7f, 0.25f), Hex(0xF2E6D0));
        Shape(r, "capB", PrimitiveShape.Sphere, V(0.9f, 0.75f, 0.4f), V(0.9f, 0.45f, 0.9f), cap * 1.1f);
    }

    private static void Flowers(SceneObject r)
    {
        Shape(r, "leaves", PrimitiveShape.Sphere, V(0, 0.3f, 0), V(3f, 0.6f, 2.4f), JungleKit.LeafB);
        var colours = new[] { JungleKit.Flower, JungleKit.FlowerYellow, Hex(0xFF8C42), Color.white, JungleKit.Flower };
        for (int i = 0; i < colours.Length; i++)
        {
            float a = i / (float)colours.Length * MathF.PI * 2f;
            Ball(r, "bloom" + i, V(MathF.Cos(a) * 0.9f, 0.75f, MathF.Sin(a) * 0.7f), 0.5f, colours[i]);
        }
    }

    // --- sign boards ---------------------------------------------------------------------------

    /// <summary>
    /// A wide board on two posts. The posts and the back plank sit under "frame" (which draws nothing
    /// itself), so that only the signs are the board's drawing children.
    /// </summary>
    private static void SignBoard(SceneObject r)
    {
        var frame = Joint(r, "frame", Vector3.Zero);
        Shape(frame, "postL", PrimitiveShape.Cylinder, V(-2.6f, 2.5f, 0), V(0.4f, 5f, 0.4f), JungleKit.TrunkDark);
        Shape(frame, "postR", PrimitiveShape.Cylinder, V(2.6f, 2.5f, 0), V(0.4f, 5f, 0.4f), JungleKit.TrunkDark);
        Box(frame, "plank", V(0, 4.2f, 0.15f), V(5.8f, 2.2f, 0.2f), JungleKit.Trunk);
        var at = V(0, 4.2f, -0.05f);
        var size = V(5f, 1.8f, 0.15f);
        Arrow(Panel(r, "signLeft", at, size, Hex(0xFFD34E)), -1f);
        Arrow(Panel(r, "signRight", at, size, Hex(0xFFD34E)), 1f);
        Coin(Panel(r, "signCoins", at, size, Hex(0x2F8F3A)));
        Danger(Panel(r, "signDanger", at, size, Hex(0xD93A2B)));
        Banana(Panel(r, "signFruit", at, size, Hex(0x3C8DCB)));
    }

    /// <summary>A single post with a small arrow or warning sign.</summary>
    private static void SignPost(SceneObject r)
    {
        var frame = Joint(r, "frame", Vector3.Zero);
        Shape(frame, "post", PrimitiveShape.Cylinder, V(0, 2f, 0), V(0.35f, 4f, 0.35f), JungleKit.TrunkDark);
        var at = V(0, 3.4f, -0.25f);
        var size = V(2.6f, 1.1f, 0.12f);
        Arrow(Panel(r, "signLeft", at, size, Hex(0xFFD34E)), -1f);
        Arrow(Panel(r, "signRight", at, size, Hex(0xFFD34E)), 1f);
        Danger(Panel(r, "signDanger", at, size, Hex(0xD93A2B)));
    }

    /// <summary>One sign: a coloured panel facing the runner (−z); its picture goes on its children, just in front of it.</summary>
    private static SceneObject Panel(SceneObject board, string name, Vector3 at, Vector3 size, Color colour)
        => Box(board, name, at, size, colour);

    private static readonly Color Ink = Hex(0x222222);

    // Children of a panel live in its scaled space: sizes and positions are fractions of the panel.
    private static void Arrow(SceneObject panel, float direction)
    {
        Box(panel, "shaft", V(-0.08f * direction, 0, -0.6f), V(0.5f, 0.16f, 0.5f), Ink);
        Box(panel, "headA", V(0.17f * direction, 0.12f, -0.6f), V(0.2f, 0.14f, 0.5f), Ink, V(0, 0, -35f * direction));
        Box(panel, "headB", V(0.17f * direction, -0.12f, -0.6f), V(0.2f, 0.14f, 0.5f), Ink, V(0, 0, 35f * direction));
    }

    private static void Coin(SceneObject panel)
        => Shape(panel, "coin", PrimitiveShape.Cylinder, V(0, 0, -0.6f), V(0.25f, 0.5f, 0.7f), CoinTemplates.Gold, V(90, 0, 0));

    private static void Danger(SceneObject panel)
    {
        Box(panel, "bar", V(0, 0.1f, -0.6f), V(0.05f, 0.5f, 0.5f), Color.white);
        Box(panel, "dot", V(0, -0.3f, -0.6f), V(0.05f, 0.14f, 0.5f), Color.white);
    }

    private static void Banana(SceneObject panel)
    {
        var yellow = Hex(0xF7D84A);
        Box(panel, "mid", V(0, -0.12f, -0.6f), V(0.25f, 0.18f, 0.5f), yellow);
        Box(panel, "left", V(-0.14f, 0.02f, -0.6f), V(0.12f, 0.16f, 0.5f), yellow, V(0, 0, -40));
        Box(panel, "right", V(0.14f, 0.02f, -0.6f), V(0.12f, 0.16f, 0.5f), yellow, V(0, 0, 40));
    }

    // --- spinning details ----------------------------------------------------------------------

    /// <summary>A pinwheel of six leaves round a wooden hub, in the x-y plane.</summary>
    private static void Windmill(SceneObject r)
    {
        Shape(r, "hub", PrimitiveShape.Cylinder, Vector3.Zero, V(0.8f, 0.5f, 0.8f), JungleKit.TrunkDark, V(90, 0, 0));
        for (int i = 0; i < 6; i++)
        {
            var arm = Joint(r, "blade" + i, Vector3.Zero);
            arm.transform.localRotation = MathX.Euler(0, 0, i * 60f);
            Shape(arm, "leaf", PrimitiveShape.Sphere, V(0, 1.9f, 0), V(1.1f, 3.2f, 0.12f), i % 2 == 0 ? JungleKit.LeafB : JungleKit.LeafLime, V(0, 25f, 0));
        }
    }

    /// <summary>A big blossom of six petals round a yellow heart, in the x-y plane.</summary>
    private static void SpinningFlower(SceneObject r)
    {
        Ball(r, "heart", Vector3.Zero, 0.9f, JungleKit.FlowerYellow);
        for (int i = 0; i < 6; i++)
        {
            var arm = Joint(r, "petal" + i, Vector3.Zero);
            arm.transform.localRotation = MathX.Euler(0, 0, i * 60f);
            Shape(arm, "petal", PrimitiveShape.Sphere, V(0, 0.95f, 0.05f), V(0.8f, 1.3f, 0.15f), i % 2 == 0 ? JungleKit.Flower : Hex(0xFF8FB1));
        }
    }
}
