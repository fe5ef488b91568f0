/*
 * Builds seven fruits from primitive shapes, each under its own named joint. BuildAll makes them
 * all in one call at the parent's origin, so they overlap; nothing here hides or picks one, and a
 * caller that wants a single fruit has to select its joint. The private methods each fill the
 * joint they are given, placing shapes relative to it.
 */
using Canopy.Engine;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>The fruit pick-up's models, about 2 units across and centred on their holder.</summary>
public static class FruitModels
{
    /// <summary>
    /// Repeats the joint names used in BuildAll, in the same order, so a fruit added or renamed
    /// there must be changed here too.
    /// </summary>
    public static readonly string[] Names = { "banana", "apple", "pineapple", "watermelon", "grapes", "orange", "strawberry" };

    private static readonly Color Leaf = Hex(0x3FA34D);
    private static readonly Color Stem = Hex(0x6B4A2B);

    /// <summary>Builds every fruit under <paramref name="parent"/>, each a joint named after it.</summary>
    public static void BuildAll(SceneObject parent)
    {
        Banana(Joint(parent, "banana", default));
        Apple(Joint(parent, "apple", default));
        Pineapple(Joint(parent, "pineapple", default));
        Watermelon(Joint(parent, "watermelon", default));
        Grapes(Joint(parent, "grapes", default));
        Orange(Joint(parent, "orange", default));
        Strawberry(Joint(parent, "strawberry", default));
    }

    private static void Banana(SceneObject f)
    {
        var yellow = Hex(0xF7D84A);
        // Three pieces along a gentle curve, tips darker.
        Shape(f, "mid", PrimitiveShape.Capsule, V(0, -0.35f, 0), V(0.45f, 0.45f, 0.45f), yellow, V(0, 0, 90));
        // The end pieces turn 35 degrees either way from the middle's 90 (55 and 125), which lifts
        // both outer ends into the curve.
        Shape(f, "left", PrimitiveShape.Capsule, V(-0.75f, -0.05f, 0), V(0.4f, 0.4f, 0.4f), yellow, V(0, 0, 55));
        Shape(f, "right", PrimitiveShape.Capsule, V(0.75f, -0.05f, 0), V(0.4f, 0.4f, 0.4f), yellow, V(0, 0, 125));
        Box(f, "stem", V(1.05f, 0.35f, 0), V(0.15f, 0.35f, 0.15f), Stem, V(0, 0, -30));
    }

    private static void Apple(SceneObject f)
    {
        Shape(f, "fruit", PrimitiveShape.Sphere, default, V(1.6f, 1.45f, 1.6f), Hex(0xD62828));
        // Reaches down to y = 0.625, inside the fruit's top at 0.725, so no gap shows.
        Shape(f, "stem", PrimitiveShape.Cylinder, V(0, 0.85f, 0), V(0.12f, 0.45f, 0.12f), Stem);
        Box(f, "leaf", V(0.25f, 0.9f, 0), V(0.5f, 0.08f, 0.28f), Leaf, V(0, 0, 25));
    }

    private static void Pineapple(SceneObject f)
    {
        Shape(f, "fruit", PrimitiveShape.Sphere, V(0, -0.2f, 0), V(1.2f, 1.7f, 1.2f), Hex(0xD9A23A));
        // The three leaves share one centre and fan out by angle: turned 0, 60 and 120 degrees
        // about y, and tilted -25, 0 and 25 about z.
        for (int i = 0; i < 3; i++)
            Box(f, "leaf" + i, V(0, 0.95f, 0), V(0.22f, 1.0f, 0.08f), Leaf, V(0, i * 60f, (i - 1) * 25f));
    }

    private static void Watermelon(SceneObject f)
    {
        var rind = Hex(0x2E7D32);
        Shape(f, "fruit", PrimitiveShape.Sphere, default, V(2f, 1.5f, 1.5f), rind);
        // Each stripe is a flattened sphere 0.02 larger than the rind across its two wide axes, so
        // only a narrow band breaks the surface; at equal size it would not stand out.
        Shape(f, "stripeA", PrimitiveShape.Sphere, default, V(2.02f, 1.52f, 0.3f), Hex(0x1B5E20));
        Shape(f, "stripeB", PrimitiveShape.Sphere, default, V(2.02f, 0.3f, 1.52f), Hex(0x1B5E20));
    }

    private static void Grapes(SceneObject f)
    {
        var purple = Hex(0x6A2C91);
        // The three arrays are read in parallel by index and need equal lengths. They stack the
        // grapes three, two and one from top to bottom.
        float[] xs = { -0.4f, 0.4f, 0f, -0.2f, 0.2f, 0f };
        float[] ys = { 0.5f, 0.5f, 0.5f, -0.05f, -0.05f, -0.55f };
        float[] zs = { 0.1f, 0.1f, -0.35f, 0.05f, 0.05f, 0f };
        // Odd and even grapes alternate between 1.05 and 0.9 times the base colour, which sets
        // neighbours apart.
        for (int i = 0; i < xs.Length; i++) Ball(f, "grape" + i, V(xs[i], ys[i], zs[i]), 0.6f, purple * (0.9f + i % 2 * 0.15f));
        Shape(f, "stem", PrimitiveShape.Cylinder, V(0, 0.95f, 0), V(0.1f, 0.4f, 0.1f), Stem);
    }

    private static void Orange(SceneObject f)
    {
        Ball(f, "fruit", default, 1.5f, Hex(0xF28C28));
        Box(f, "leaf", V(0.2f, 0.8f, 0), V(0.45f, 0.08f, 0.25f), Leaf, V(0, 0, 20));
    }

    private static void Strawberry(SceneObject f)
    {
        // Turned over so the point is down and the wide base faces up, at y = -0.1 + 0.8 = 0.7,
        // where the cap overlaps it slightly.
        Shape(f, "fruit", PrimitiveShape.Cone, V(0, -0.1f, 0), V(1.3f, 1.6f, 1.3f), Hex(0xE63946), V(180, 0, 0));
        Shape(f, "cap", PrimitiveShape.Cylinder, V(0, 0.75f, 0), V(1.1f, 0.15f, 1.1f), Leaf);
    }
}
