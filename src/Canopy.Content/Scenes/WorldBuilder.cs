using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>What the world builder made that others wire to.</summary>
public sealed record WorldParts(SceneObject camera, SceneObject menuGround, SceneObject podium, ScoreBoard scoreBoard);

/// <summary>Light, fog, camera and the clearing where the runner waits on the opening screen.</summary>
public static class WorldBuilder
{
    public static WorldParts Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = Hex(0xBFD9C2);
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 260f;
        RenderSettings.ambientLight = new Color(0.5f, 0.55f, 0.5f);
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.85f, 0.35f));
        RenderSettings.sunColor = new Color(1f, 0.95f, 0.82f);
        RenderSettings.skyTopColor = Hex(0x5FA8D8);
        RenderSettings.skyHorizonColor = Hex(0xBFD9C2);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathX.LookRotation(RenderSettings.sunDirection);

        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 280f;
        camera.backgroundColor = Hex(0xBFD9C2);
        cameraObject.transform.position = new Vector3(0f, 11f, -21f);
        cameraObject.transform.rotation = MathX.Euler(14f, 0f, 0f);

        // The podium the character dances on after a record: in front of the camera, left of the
        // game-over card so the dance is not hidden behind it.
        var podium = SceneObject.CreateChild(cameraObject, "HighScrore", new Vector3(-9.5f, -2.6f, 14f));
        podium.transform.localRotation = MathX.Euler(0f, 25f, 0f);
        var holder = SceneObject.CreateChild(podium, "playerHighScoreHolder");
        holder.transform.localScale = new Vector3(0.02f);
        Shape(podium, "stand", PrimitiveShape.Cylinder, V(0, -1.9f, -1.5f), V(4f, 0.6f, 4f), Hex(0xFFC93C));

        podium.SetActive(false);

        var ground = BuildClearing();
        return new WorldParts(cameraObject, ground, podium, BuildScoreBoard());
    }

    /// <summary>
    /// A wooden sign in the clearing that spells "SCORE" and the career score in block letters and
    /// digits. The board lays its models out towards its own -x, so it is turned half round to read
    /// left to right from the camera; the models keep their own upright facing.
    /// </summary>
    private static ScoreBoard BuildScoreBoard()
    {
        var sign = new SceneObject("ScoreSign");
        sign.transform.position = V(-10.5f, 0f, 9f);
        Box(sign, "postL", V(-3.4f, 2.2f, 0.3f), V(0.35f, 4.4f, 0.35f), Hex(0x5A3A1E));
        Box(sign, "postR", V(3.4f, 2.2f, 0.3f), V(0.35f, 4.4f, 0.35f), Hex(0x5A3A1E));
        Box(sign, "plank", V(0f, 4.1f, 0.25f), V(7.6f, 3.3f, 0.2f), Hex(0x7A5230));
        Box(sign, "plankEdge", V(0f, 5.75f, 0.22f), V(7.9f, 0.22f, 0.26f), Hex(0x4E3219));

        var boardObject = SceneObject.CreateChild(sign, "ScoreBoard", V(-2.9f, 4.1f, 0f));
        boardObject.transform.localRotation = MathX.Euler(0f, 180f, 0f);
        boardObject.transform.localScale = new Vector3(2.6f);
        SceneObject.CreateChild(boardObject, "letters", V(0f, 0.28f, 0f));
        SceneObject.CreateChild(boardObject, "score", V(0f, -0.25f, 0f));

        var letters = SceneObject.CreateTemplate("scoreLetters");
        foreach (char c in "SCORE")
            if (letters.transform.Find(char.ToLowerInvariant(c).ToString()) == null) BlockLetters.Build(letters, c, 1.15f, UIKit.Sun);
        var digits = new SceneObject?[10];
        for (int d = 0; d < 10; d++)
        {
            var holder = SceneObject.CreateTemplate("digit" + d);
            digits[d] = BlockDigits.Build(holder, d.ToString(System.Globalization.CultureInfo.InvariantCulture), d.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.85f, UIKit.Cream);
        }

        var board = boardObject.AddComponent<ScoreBoard>();
        board.letters = letters;
        board.numbers = digits;
        return board;
    }

    /// <summary>The patch of jungle behind and around the start line, always there.</summary>
    private static SceneObject BuildClearing()
    {
        var root = new SceneObject("StartClearing");
        var ground = Box(root, "ground", V(0, -0.5f, -40f), V(120f, 1f, 100f), JungleKit.Grass);
        var solid = ground.AddComponent<BoxCollider>();
        solid.size = Vector3.One;
        ground.tag = "ground";
        Box(root, "path", V(0, 0.01f, -40f), V(20f, 0.02f, 100f), JungleKit.Dirt);
        // The lanes run back through the clearing, so they read from the runner's feet on the opening screen.
        JungleKit.LaneMarkings(root, "lanes", V(0, 0.02f, -40f), 100f);
        for (int i = 0; i < 8; i++)
        {
            float z = -85f + i * 12f;
            JungleKit.Tree(root, "treeL" + i, V(-22f - i % 3 * 5f, 0, z), 1f + i % 2 * 0.2f, i);
            JungleKit.Palm(root, "palmR" + i, V(20f + i % 2 * 6f, 0, z + 5f), 1f, i);
            JungleKit.Bush(root, "bushL" + i, V(-13f, 0, z + 6f), 1f, i);
            JungleKit.Fern(root, "fernR" + i, V(13f, 0, z + 2f), 1.2f, i);
        }
        return root;
    }
}
