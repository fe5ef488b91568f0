using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>The single coin and the three coin formations, which hold no coins of their own: they take single coins from the pool.</summary>
internal static class CoinTemplates
{
    public static readonly Color Gold = Hex(0xFFC23A);
    public static readonly Color GoldLight = Hex(0xFFE58A);

    /// <summary>A gold disc standing on edge and spinning, in its "coinMesh"; the "trigger" round it collects it.</summary>
    public static SceneObject Coin(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        root.AddComponent<Coin>();
        // Formations reset this child's rotation and turn it about y; the disc's own tilt lives below it.
        var mesh = Joint(root, "coinMesh", V(0, TrackObjectCatalog.CoinHeight, 0));
        Shape(mesh, "disc", PrimitiveShape.Cylinder, default, V(1.8f, 0.28f, 1.8f), Gold, V(90, 0, 0));
        Shape(mesh, "face", PrimitiveShape.Cylinder, default, V(1.1f, 0.34f, 1.1f), GoldLight, V(90, 0, 0), unlit: true);
        // The spin only turns the disc; the coin's trigger sits on the root.
        var spin = mesh.AddComponent<Rotator>();
        spin.Rotate_Y = 180f;
        spin.cosmetic = true;
        TemplateKit.AddColliders(root, f);
        return root;
    }

    public static SceneObject Line(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        root.AddComponent<CoinLine>();
        return root;
    }

    public static SceneObject Curve(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        root.AddComponent<CoinCurve>();
        return root;
    }

    /// <summary>
    /// A line that runs at the runner: the population puts a fresh <see cref="CoinLine"/> on "movingMesh"
    /// at every placement, and the marker collider there tells where the line's head is.
    /// </summary>
    public static SceneObject MovingLine(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        root.AddComponent<MovingCoin>();
        TemplateKit.AddColliders(root, f);
        return root;
    }
}
