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
    private static readonly Color LetterColour = Hex(0xFF7A1A);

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

    /// <summary>Every letter A to Z, all but the first hidden: the power-up controller shows the one the word needs next.</summary>
    public static SceneObject Letter(TrackObjectFootprint f)
    {
        var root = Root(f, "letters");
        var letters = root.transform.Find("letters")!.sceneObject;
        foreach (char c in BlockLetters.Alphabet)
        {
            var model = BlockLetters.Build(letters, c, 2.4f, LetterColour)!;
            if (c != BlockLetters.Alphabet[0]) model.SetActive(false);
        }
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
    /// controller: a smaller horseshoe, opening backward, with the child "magnetPos" that caught coins fly into.
    /// </summary>
    public static SceneObject VacuumModel()
    {
        var root = SceneObject.CreateTemplate("vacuum");
        var model = Joint(root, "model", V(0, 0, 0));
        model.transform.localRotation = MathX.Euler(90f, 0f, 0f);
        MagnetShapes(model, 0.45f);
        Joint(root, "magnetPos", V(0, 0, 0.7f));
        return root;
    }

    /// <summary>A red horseshoe with silver poles, opening upward, about 2 units tall at full size.</summary>
    private static void MagnetShapes(SceneObject model, float s)
    {
        Box(model, "armL", V(-0.65f * s, 0.25f * s, 0), V(0.55f * s, 1.5f * s, 0.55f * s), MagnetRed);
        Box(model, "armR", V(0.65f * s, 0.25f * s, 0), V(0.55f * s, 1.5f * s, 0.55f * s), MagnetRed);
        Box(model, "bend", V(0, -0.72f * s, 0), V(1.85f * s, 0.55f * s, 0.55f * s), MagnetRed);
        Box(model, "poleL", V(-0.65f * s, 1.2f * s, 0), V(0.58f * s, 0.45f * s, 0.58f * s), MagnetSilver);
        Box(model, "poleR", V(0.65f * s, 1.2f * s, 0), V(0.58f * s, 0.45f * s, 0.58f * s), MagnetSilver);
    }

    /// <summary>
    /// The template root, the turning holder of the model and the trigger. The pick-up's <c>Powerup</c>
    /// component (which the runner's contact calls) belongs here too, once the power-up controller's
    /// part of the game is in.
    /// </summary>
    private static SceneObject Root(TrackObjectFootprint f, string holder)
    {
        var root = TemplateKit.Root(f);
        var model = Joint(root, holder, V(0, TrackObjectCatalog.PickupHeight, 0));
        model.AddComponent<Rotator>().Rotate_Y = 90f;
        TemplateKit.AddColliders(root, f);
        return root;
    }
}
