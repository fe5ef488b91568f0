using System.Numerics;
using Canopy.Engine;
using static Canopy.Content.ModelKit;
using static Canopy.Content.TrackObjectCatalog;

namespace Canopy.Content;

/// <summary>The obstacles that stand still: barriers, tunnels, the ramp and rows of bales.</summary>
internal static class ObstacleTemplates
{
    private static readonly Color Bamboo = Hex(0xC9B458);
    private static readonly Color BambooDark = Hex(0x9C8A3C);
    private static readonly Color Log = Hex(0x7A5230);
    private static readonly Color LogDark = Hex(0x5A3B22);
    private static readonly Color Plank = Hex(0xA8774A);
    private static readonly Color Weave = Hex(0x4E8B3A);
    private static readonly Color Warning = Hex(0xFFD23F);
    private static readonly Color Stripe = Hex(0xD93A2B);
    private static readonly Color Stone = Hex(0x9C9683);
    private static readonly Color StoneDark = Hex(0x77725F);
    private static readonly Color Moss = Hex(0x4F7F34);

    /// <summary>Yellow hay, green wrap, gray wrap: the three bale colours in the order of their types.</summary>
    public static readonly Color[] BaleColours = { Hex(0xE3B94C), Hex(0x3F7E3C), Hex(0x8C9296) };
    private static readonly Color[] BaleBands = { Hex(0x9C7A2A), Hex(0x2A5A28), Hex(0xD8DCDE) };

    /// <summary>A high bar on bamboo posts with a woven screen above it: roll under.</summary>
    public static SceneObject BarrierUp(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        Posts(root, HighBarrierTop);
        Shape(root, "bar", PrimitiveShape.Cylinder, V(0, HighBarBottom + 0.5f, 0), V(1f, BarrierWidth, 1f), Log, V(0, 0, 90));
        float screenBottom = HighBarBottom + 1.1f, screenTop = HighBarrierTop - 0.6f;
        Box(root, "screen", V(0, (screenBottom + screenTop) * 0.5f, 0), V(BarrierWidth, screenTop - screenBottom, 0.3f), Weave);
        Box(root, "beam", V(0, HighBarrierTop - 0.3f, 0), V(BarrierWidth + 0.6f, 0.6f, 0.8f), LogDark);
        // A down arrow on the screen: the move that gets through.
        var arrow = Joint(root, "arrow", V(0, 6.2f, -0.2f));
        Shape(arrow, "shaft", PrimitiveShape.Cube, V(0, 0.6f, 0), V(0.6f, 2.2f, 0.1f), Warning, unlit: true);
        Shape(arrow, "headL", PrimitiveShape.Cube, V(-0.45f, -0.55f, 0), V(0.5f, 1.6f, 0.1f), Warning, V(0, 0, 40), unlit: true);
        Shape(arrow, "headR", PrimitiveShape.Cube, V(0.45f, -0.55f, 0), V(0.5f, 1.6f, 0.1f), Warning, V(0, 0, -40), unlit: true);
        TemplateKit.AddColliders(root, f);
        return root;
    }

    /// <summary>A low log fence: jump over.</summary>
    public static SceneObject BarrierDown(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        float half = BarrierWidth * 0.5f;
        Box(root, "stakeL", V(-half + 0.25f, LowFenceTop * 0.5f, 0), V(0.4f, LowFenceTop, 0.4f), LogDark);
        Box(root, "stakeR", V(half - 0.25f, LowFenceTop * 0.5f, 0), V(0.4f, LowFenceTop, 0.4f), LogDark);
        Shape(root, "logTop", PrimitiveShape.Cylinder, V(0, LowFenceTop - 0.45f, 0), V(0.9f, BarrierWidth, 0.9f), Log, V(0, 0, 90));
        Shape(root, "logLow", PrimitiveShape.Cylinder, V(0, 0.7f, 0), V(0.8f, BarrierWidth - 0.2f, 0.8f), Log * 0.9f, V(0, 0, 90));
        Box(root, "crossA", V(0, 1.15f, -0.45f), V(BarrierWidth - 0.6f, 0.3f, 0.2f), Plank, V(0, 0, 18));
        Box(root, "crossB", V(0, 1.15f, -0.45f), V(BarrierWidth - 0.6f, 0.3f, 0.2f), Plank, V(0, 0, -18));
        TemplateKit.AddColliders(root, f);
        return root;
    }

    /// <summary>A striped bar at hip height on two posts: jump over it or roll under it.</summary>
    public static SceneObject BarrierUpDown(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        Posts(root, MidBarTop);
        float mid = (MidBarBottom + MidBarTop) * 0.5f, height = MidBarTop - MidBarBottom;
        Box(root, "bar", V(0, mid, 0), V(BarrierWidth, height, 0.8f), Color.white);
        Box(root, "stripeL", V(-1.25f, mid, 0), V(1f, height + 0.02f, 0.82f), Stripe);
        Box(root, "stripeR", V(1.25f, mid, 0), V(1f, height + 0.02f, 0.82f), Stripe);
        Ball(root, "capL", V(-PostX, MidBarTop + 0.2f, 0), 0.7f, Warning);
        Ball(root, "capR", V(PostX, MidBarTop + 0.2f, 0), 0.7f, Warning);
        TemplateKit.AddColliders(root, f);
        return root;
    }

    private static void Posts(SceneObject root, float top)
    {
        Shape(root, "postL", PrimitiveShape.Cylinder, V(-PostX, top * 0.5f, 0), V(PostWidth, top, PostWidth), Bamboo);
        Shape(root, "postR", PrimitiveShape.Cylinder, V(PostX, top * 0.5f, 0), V(PostWidth, top, PostWidth), BambooDark);
    }

    /// <summary>A temple gate over all three lanes: stone blocks where the lanes are closed, a lintel over the open ones.</summary>
    public static SceneObject Tunnel(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        int k = 0;
        foreach (var box in f.boxes)
        {
            bool roof = box.path.StartsWith("roof", StringComparison.Ordinal);
            var c = box.center;
            var s = box.size;
            Box(root, "stone" + k, c, s, roof ? StoneDark : Stone);
            Box(root, "moss" + k, V(c.X, TunnelTop + 0.25f, c.Z), V(s.X + 0.3f, 0.5f, s.Z + 0.3f), Moss);
            if (roof)
            {
                // Roots hanging into the opening from the front of the lintel.
                Shape(root, "vineA" + k, PrimitiveShape.Cylinder, V(c.X - 1.6f, TunnelOpening - 1.5f, c.Z - s.Z * 0.5f + 0.3f), V(0.25f, 3f, 0.25f), Moss);
                Shape(root, "vineB" + k, PrimitiveShape.Cylinder, V(c.X + 1.8f, TunnelOpening - 1f, c.Z - s.Z * 0.5f + 0.3f), V(0.25f, 2f, 0.25f), Moss);
            }
            else
            {
                // A carved face on the closed block, where the runner looks.
                Box(root, "mask" + k, V(c.X, 8f, c.Z - s.Z * 0.5f - 0.1f), V(MathF.Min(s.X - 1.5f, 4f), 5f, 0.3f), StoneDark);
            }
            k++;
        }
        TemplateKit.AddColliders(root, f);
        return root;
    }

    /// <summary>A wooden ramp up to the height of a bale's top.</summary>
    public static SceneObject Ramp(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        float h = RampHeight, len = RampLength;
        Shape(root, "deck", PrimitiveShape.Wedge, V(0, h * 0.5f, 0), V(RampWidth, h, len), Plank);
        Shape(root, "railL", PrimitiveShape.Wedge, V(-RampWidth * 0.5f - 0.15f, h * 0.5f + 0.1f, 0), V(0.3f, h + 0.2f, len), LogDark);
        Shape(root, "railR", PrimitiveShape.Wedge, V(RampWidth * 0.5f + 0.15f, h * 0.5f + 0.1f, 0), V(0.3f, h + 0.2f, len), LogDark);
        float angle = MathF.Atan2(h, len) * 180f / MathF.PI;
        for (int i = 0; i < 3; i++)
        {
            float z = -len * 0.25f + i * len * 0.25f;
            float y = (z + len * 0.5f) / len * h + 0.06f;
            Box(root, "slat" + i, V(0, y, z), V(RampWidth, 0.12f, 0.6f), Log, V(-angle, 0, 0));
        }
        TemplateKit.AddColliders(root, f);
        return root;
    }

    /// <summary>A row of round bales lying across the lane.</summary>
    public static SceneObject Bales(TrackObjectFootprint f, int colour, int count)
    {
        var root = TemplateKit.Root(f);
        BaleRow(root, colour, count, rolling: false);
        TemplateKit.AddColliders(root, f);
        return root;
    }

    /// <summary>
    /// The bales of a row, centred on <paramref name="parent"/>; rolling bales each turn on a joint of
    /// their own (a trail's bales roll toward the runner as it charges).
    /// </summary>
    public static void BaleRow(SceneObject parent, int colour, int count, bool rolling)
    {
        float length = BaleRowLength(count);
        for (int i = 0; i < count; i++)
        {
            float z = -length * 0.5f + BaleDiameter * 0.5f + i * BalePitch;
            var at = V(0, BaleDiameter * 0.5f, z);
            var holder = parent;
            if (rolling)
            {
                holder = Joint(parent, "roller" + i, at);
                var spin = holder.AddComponent<Game.Rotator>();
                spin.Rotate_X = -240f;
                at = Vector3.Zero;
            }
            // Cylinders stand upright: turned a quarter about z, the axis lies across the lane.
            Shape(holder, "bale" + i, PrimitiveShape.Cylinder, at, V(BaleDiameter, BaleWidth - 0.2f, BaleDiameter), BaleColours[colour], V(0, 0, 90));
            Shape(holder, "band" + i, PrimitiveShape.Cylinder, at, V(BaleDiameter + 0.06f, 0.5f, BaleDiameter + 0.06f), BaleBands[colour], V(0, 0, 90));
        }
    }
}
