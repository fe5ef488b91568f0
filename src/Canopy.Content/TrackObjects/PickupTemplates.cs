using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// The pick-ups: the coin magnet, the bomb, the letter (a child "letters" with one block letter per
/// letter, named by it) and the fruit (a child "fruits" with the fruit models). Each floats and turns
/// above its spot inside a "powerup" trigger.
/// </summary>
internal static class PickupTemplates
{
    private static readonly Color MagnetRed = Hex(0xE02424);
    private static readonly Color MagnetSilver = Hex(0xD9DEE3);
    private static readonly Color LetterColour = Hex(0xE8541A);
    private static readonly Color TokenColour = Hex(0xFFF1C9);

    public static SceneObject Magnet(TrackObjectFootprint f)
    {
        var root = Root(f, "model");
        MagnetShapes(root.transform.Find("model")!.sceneObject, 1f);
        return root;
    }

    public static SceneObject Bomb(TrackObjectFootprint f)
    {
        var root = Root(f, "model");
        var model = root.transform.Find("model")!.sceneObject;
        Ball(model, "body", V(0, -0.15f, 0), 1.6f, Hex(0x2B2B36));
        Shape(model, "cap", PrimitiveShape.Cylinder, V(0, 0.7f, 0), V(0.55f, 0.3f, 0.55f), Hex(0x6E6E78));
        Shape(model, "fuse", PrimitiveShape.Cylinder, V(0.12f, 1.05f, 0), V(0.14f, 0.5f, 0.14f), Hex(0xD8C39A), V(0, 0, -25));
        Ball(model, "spark", V(0.25f, 1.35f, 0), 0.38f, Hex(0xFFB020));
        model.transform.Find("spark")!.GetComponent<MeshRenderer>()!.unlit = true;
        return root;
    }

    /// <summary>
    /// Every letter A to Z on a pale token, all but the first hidden: the power-up controller shows the
    /// one the word needs next. Letter and token sway instead of spinning, so the letter never shows
    /// its back (a mirrored R or Z reads wrong).
    /// </summary>
    public static SceneObject Letter(TrackObjectFootprint f)
    {
        var root = TemplateKit.Root(f);
        root.AddComponent<Powerup>();
        var letters = Joint(root, "letters", V(0, TrackObjectCatalog.PickupHeight, 0));
        letters.AddComponent<PickupSway>();
        foreach (char c in BlockLetters.Alphabet)
        {
            var model = BlockLetters.Build(letters, c, 2.3f, LetterColour)!;
            // A little in front of the token, toward the runner.
            model.transform.localPosition = V(0, 0, -0.35f);
            if (c != BlockLetters.Alphabet[0]) model.SetActive(false);
        }
        // The token stays outside "letters", whose children are the letters alone.
        var token = Joint(root, "token", V(0, TrackObjectCatalog.PickupHeight, 0));
        token.AddComponent<PickupSway>();
        Shape(token, "disc", PrimitiveShape.Cylinder, V(0, 0, 0.1f), V(3.1f, 0.3f, 3.1f), TokenColour, V(90, 0, 0));
        Shape(token, "rim", PrimitiveShape.Torus, V(0, 0, 0.1f), V(3.2f, 0.5f, 3.2f), LetterColour * 0.8f, V(90, 0, 0));
        TemplateKit.AddColliders(root, f);
        return root;
    }

    /// <summary>Every fruit model, all but the first hidden: the power-up controller shows a random one.</summary>
    public static SceneObject Fruit(TrackObjectFootprint f)
    {
        var root = Root(f, "fruits");
        var fruits = root.transform.Find("fruits")!.sceneObject;
        FruitModels.BuildAll(fruits);
        for (int i = 1; i < fruits.transform.childCount; i++) fruits.transform.GetChild(i).sceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// The magnet that rides on the runner's back while it runs, a template for the power-up
    /// controller. The controller puts the copy on the spine bone and turns it half a turn, so the
    /// template's +z ends up behind the runner: the horseshoe stands up behind the backpack, poles at
    /// the shoulders and facing the camera, and "magnetPos", where caught coins fly to, is between the poles.
    /// </summary>
    public static SceneObject VacuumModel()
    {
        const float scale = 0.5f;
        var behind = V(0, -0.02f, 0.42f);
        var root = SceneObject.CreateTemplate("vacuum");
        var model = Joint(root, "model", behind);
        MagnetShapes(model, scale);
        Joint(root, "magnetPos", behind + V(0, 1.2f * scale, 0));
        return root;
    }

    /// <summary>A red horseshoe with silver poles, opening upward, about 2 units tall at full size.</summary>
    private static void MagnetShapes(SceneObject model, float s)
    {
        Box(model, "armL", V(-0.65f * s, 0.2f * s, 0), V(0.6f * s, 1.4f * s, 0.6f * s), MagnetRed);
        Box(model, "armR", V(0.65f * s, 0.2f * s, 0), V(0.6f * s, 1.4f * s, 0.6f * s), MagnetRed);
        // The bend rounded off by a lying capsule, so it reads as a horseshoe and not a box.
        Shape(model, "bend", PrimitiveShape.Capsule, V(0, -0.62f * s, 0), V(0.62f * s, 0.95f * s, 0.62f * s), MagnetRed, V(0, 0, 90));
        Box(model, "poleL", V(-0.65f * s, 1.15f * s, 0), V(0.64f * s, 0.55f * s, 0.64f * s), MagnetSilver);
        Box(model, "poleR", V(0.65f * s, 1.15f * s, 0), V(0.64f * s, 0.55f * s, 0.64f * s), MagnetSilver);
    }

    /// <summary>
    /// The holder of the magnet's catching range on the runner: a trigger box over all three lanes (so
    /// a coin two lanes over is caught too), from a little behind the runner to 30 ahead and well above
    /// a jump. A kinematic body makes its box report the coins it meets. Inactive until a magnet is picked.
    /// </summary>
    public static SceneObject MagnetRange(SceneObject player)
    {
        var range = SceneObject.CreateChild(player, "PowerupVacuumCollider");
        var body = range.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = range.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = MagnetRangeCenter;
        box.size = MagnetRangeSize;
        range.AddComponent<ColliderTrigger>();
        range.SetActive(false);
        return range;
    }

    /// <summary>The catching range, relative to the runner's feet: 30 wide (lanes are 6 apart), 26 tall, 3 behind to 30 ahead.</summary>
    public static readonly System.Numerics.Vector3 MagnetRangeCenter = new(0f, 3f, 13.5f);
    public static readonly System.Numerics.Vector3 MagnetRangeSize = new(30f, 26f, 33f);

    /// <summary>
    /// The template root with its <see cref="Powerup"/> (which the runner's contact calls), the turning
    /// holder of the model and the trigger.
    /// </summary>
    private static SceneObject Root(TrackObjectFootprint f, string holder)
    {
        var root = TemplateKit.Root(f);
        root.AddComponent<Powerup>();
        var model = Joint(root, holder, V(0, TrackObjectCatalog.PickupHeight, 0));
        // The spin only turns the model; the pick-up's trigger sits on the root.
        var spin = model.AddComponent<Rotator>();
        spin.Rotate_Y = 90f;
        spin.cosmetic = true;
        TemplateKit.AddColliders(root, f);
        return root;
    }
}
