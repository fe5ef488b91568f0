/*
 * Builds a demonstration scene from primitive shapes and a small interface, so the renderer can be
 * checked without the game's own content. Register stores a builder under the scene's name; Build
 * then makes the camera, ground, trees, obstacles, coins and cubes in stages and calls
 * BuildInterface last. The solid objects are made through Shape and the interface parts through
 * Element. Small behaviours attached along the way keep the scene moving: they fly the camera,
 * turn the coins and cubes and sweep the bar, while DevGradient recolours the score's vertices.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.App;

/// <summary>
/// The renderer's test scene (--dev-scene): a straight jungle track with trees, obstacles, coins and a
/// runner, a camera flying along it, and a small interface. --dev-cubes N adds N spinning cubes as a
/// load test. A red marker stands in the right lane and a blue one in the left, to check handedness.
/// </summary>
internal static class DevScene
{
    public const string Name = "Dev";

    /// <summary>
    /// Has to run before the scene is loaded by name. The cube count is captured in the lambda, so
    /// it is fixed at registration.
    /// </summary>
    public static void Register(int cubes) => SceneManager.Register(Name, scene => Build(cubes));

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates it, and each yield hands control back
    /// between two stages of building. The yielded numbers rise from 0.2 to 1, so a new stage needs
    /// a value between its neighbours to keep that order.
    /// </summary>
    private static IEnumerable<float> Build(int cubes)
    {
        // All five bend values are set, the zeros too, so the picture does not depend on values
        // left there before.
        ShaderGlobals.SetGlobalFloat("_V_CW_X_Bend_Size", 1.2f);
        ShaderGlobals.SetGlobalFloat("_V_CW_Y_Bend_Size", 0.8f);
        ShaderGlobals.SetGlobalFloat("_V_CW_Z_Bend_Size", 0f);
        ShaderGlobals.SetGlobalFloat("_V_CW_Z_Bend_Bias", 0f);
        ShaderGlobals.SetGlobalFloat("_V_CW_Camera_Bend_Offset", 0f);

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        camera.transform.position = new Vector3(0f, 8f, -14f);
        camera.transform.rotation = MathX.Euler(14f, 0f, 0f);
        camera.AddComponent<DevFlyer>();

        var world = new SceneObject("World");
        // Ground in tiles of a track segment's length, so that it bends smoothly.
        for (float z = -40f; z < 2000f; z += 40f)
        {
            Shape(world, PrimitiveShape.Plane, new Vector3(0, 0, z + 20f), new Vector3(70, 1, 40), Color.FromHex(0x3F7A2E));
            // The path lies 0.02 above the ground plane; at the same height the two surfaces would
            // flicker through each other.
            Shape(world, PrimitiveShape.Plane, new Vector3(0, 0.02f, z + 20f), new Vector3(17f, 1, 40), Color.FromHex(0xA8835A));
            // Gives -1 and 1, which puts the strips at x = -3 and 3, halfway between the lanes at
            // -6, 0 and 6.
            for (int lane = -1; lane <= 1; lane += 2)
                Shape(world, PrimitiveShape.Cube, new Vector3(lane * 3, 0.05f, z + 20f), new Vector3(0.25f, 0.1f, 40), Color.FromHex(0x8A6A45));
        }
        yield return 0.2f;

        // A fixed seed gives the same scene on each run, so pictures can be compared. Trees,
        // obstacles and cubes share this one sequence: an extra draw anywhere changes whatever is
        // placed after it.
        var random = new Random(3);
        for (int i = 0; i < 160; i++)
        {
            float z = i * 12f + random.Next(0, 6);
            for (int side = -1; side <= 1; side += 2)
            {
                // Next leaves out its upper bound, so trunks stand 13 to 20 from the middle, clear
                // of the path, whose edge is at 8.5.
                float x = side * (13f + random.Next(0, 8));
                float height = 4f + random.Next(0, 4);
                // The centre goes at half the height, so a taller trunk grows upwards from the
                // ground.
                Shape(world, PrimitiveShape.Cylinder, new Vector3(x, height / 2, z), new Vector3(0.9f, height, 0.9f), Color.FromHex(0x6B4423));
                var leaf = random.Next(0, 2) == 0 ? Color.FromHex(0x2E8B3E) : Color.FromHex(0x1F6E33);
                Shape(world, PrimitiveShape.Sphere, new Vector3(x, height + 1.5f, z), new Vector3(5f, 4f, 5f), leaf);
                Shape(world, PrimitiveShape.Cone, new Vector3(x + side * 3f, 1f, z + 5f), new Vector3(2.5f, 2f, 2.5f), Color.FromHex(0x4C9A2A));
            }
        }
        yield return 0.5f;

        for (int i = 0; i < 60; i++)
        {
            float z = 30f + i * 28f;
            // Gives -1, 0 or 1, for a lane centre at x = -6, 0 or 6.
            int lane = random.Next(-1, 2);
            // The four obstacle kinds take turns, so each appears 15 times in the 60 rows.
            switch (i % 4)
            {
                case 0: Shape(world, PrimitiveShape.Cube, new Vector3(lane * 6, 1.5f, z), new Vector3(4.5f, 3f, 1f), Color.FromHex(0xC0392B)); break;
                case 1: Shape(world, PrimitiveShape.Wedge, new Vector3(lane * 6, 1.5f, z), new Vector3(4.5f, 3f, 8f), Color.FromHex(0x8E6E53)); break;
                case 2: Shape(world, PrimitiveShape.Capsule, new Vector3(lane * 6, 1f, z), new Vector3(1.2f, 1f, 1.2f), Color.FromHex(0xE67E22)); break;
                default: Shape(world, PrimitiveShape.Cube, new Vector3(lane * 6, 0.6f, z), new Vector3(3f, 1.2f, 3f), Color.FromHex(0xD4B483)); break;
            }
            for (int c = 0; c < 5; c++)
            {
                // The minus sign mirrors the lane: an obstacle at x = 6 has its coins at x = -6,
                // while one in the middle lane shares that lane with them. Five coins 3 apart
                // reach 12 past the obstacle, well short of the next one 28 further on.
                var coin = Shape(world, PrimitiveShape.Torus, new Vector3(-lane * 6, 1.2f, z + c * 3f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex(0xFFD23F));
                coin.transform.rotation = MathX.Euler(90f, 0f, 0f);
                coin.AddComponent<DevSpinner>().speed = 180f;
            }
        }

        // Handedness: red on the right (+x), blue on the left (-x), close to the start.
        Shape(world, PrimitiveShape.Cube, new Vector3(6, 1, 6), new Vector3(2, 2, 2), Color.red);
        Shape(world, PrimitiveShape.Sphere, new Vector3(-6, 1, 6), new Vector3(2, 2, 2), Color.blue);
        // A child of the camera, so DevFlyer carries it along and it keeps its place in the
        // picture. The zero position is only a placeholder, replaced by the local one on the next
        // line.
        var runner = Shape(camera, PrimitiveShape.Capsule, Vector3.Zero, new Vector3(1.2f, 1.1f, 1.2f), Color.FromHex(0x2980B9));
        runner.transform.localPosition = new Vector3(0f, -6.2f, 12f);
        // Cancels the camera's 14 degree tilt, so the capsule stands upright.
        runner.transform.rotation = Quaternion.Identity;

        // The cubes draw their random numbers last, so a different count leaves the trees and
        // obstacles where they were.
        for (int i = 0; i < cubes; i++)
        {
            var cube = Shape(world, PrimitiveShape.Cube,
                new Vector3(random.Next(-30, 31), 1f + random.Next(0, 8), random.Next(0, 600)), new Vector3(1.5f, 1.5f, 1.5f),
                new Color(random.NextSingle(), random.NextSingle(), random.NextSingle()));
            cube.AddComponent<DevSpinner>().speed = 40f + random.Next(0, 120);
        }
        yield return 0.8f;

        BuildInterface();
        yield return 1f;
    }

    /// <summary>
    /// Names the object after its shape and returns it, so callers can go on to turn it, move it or
    /// add a behaviour.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var o = SceneObject.CreateChild(parent, shape.ToString(), position);
        o.transform.localScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return o;
    }

    private static void BuildInterface()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var score = Element<Text>(canvasObject, "Score", new Vector2(0, 1), new Vector2(0, 1), new Vector2(500, 60), new Vector2(30, -20));
        score.text = "SCORE <color=#FFD23F>12345</color>";
        score.fontSize = 44;
        score.sceneObject.AddComponent<DevGradient>();

        var word = Element<Text>(canvasObject, "Word", new Vector2(1, 1), new Vector2(1, 1), new Vector2(420, 60), new Vector2(-30, -20));
        // The call binds tighter than the plus, so only the second string is put in capitals. The
        // closing tag becomes "</COLOR>" against an opening "<color=red>", and the text has to
        // match tags of different case.
        word.text = "<color=red>" + "MON</color>KEY".ToUpperInvariant();
        word.fontSize = 40;
        word.alignment = TextAnchor.UpperRight;

        var barBack = Element<Image>(canvasObject, "BarBack", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(600, 28), new Vector2(-300, 30));
        barBack.color = new Color(0, 0, 0, 0.45f);
        barBack.shape = ImageShape.RoundedRectangle;
        barBack.cornerRadius = 14;
        var bar = Element<Image>(barBack.sceneObject, "Bar", Vector2.Zero, Vector2.Zero, new Vector2(600, 28), Vector2.Zero);
        bar.color = Color.FromHex(0x58D45C);
        bar.shape = ImageShape.RoundedRectangle;
        bar.cornerRadius = 14;
        // Seen only until DevBarFiller first runs, which then sets the amount in each frame.
        bar.fillAmount = 0.65f;
        bar.sceneObject.AddComponent<DevBarFiller>();

        var timer = Element<Image>(canvasObject, "Timer", new Vector2(0, 0), new Vector2(0, 0), new Vector2(90, 90), new Vector2(40, 40));
        timer.shape = ImageShape.Circle;
        timer.fillMethod = FillMethod.Radial360;
        timer.color = Color.FromHex(0xFFD23F);
        timer.fillAmount = 0.7f;

        // Wider than high and left with its default shape, so the radial fill is also tried on an
        // oblong, beside the round timer.
        var pie = Element<Image>(canvasObject, "Pie", new Vector2(0, 0), new Vector2(0, 0), new Vector2(120, 80), new Vector2(150, 45));
        pie.fillMethod = FillMethod.Radial360;
        pie.color = Color.FromHex(0x3498DB);
        pie.fillAmount = 0.6f;

        var button = Element<Image>(canvasObject, "PlayButton", new Vector2(1, 0), new Vector2(1, 0), new Vector2(220, 80), new Vector2(-250, 30));
        button.shape = ImageShape.RoundedRectangle;
        button.cornerRadius = 30;
        button.color = Color.FromHex(0xE67E22);
        button.sceneObject.AddComponent<Button>().onClick.AddListener(static () => Log.Info("Play pressed."));
        // Anchored to opposite corners with no size of its own, so the caption covers the button
        // and follows its size.
        var caption = Element<Text>(button.sceneObject, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        caption.text = "PLAY";
        caption.fontSize = 40;
        caption.alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>An element with a bottom-left pivot, placed from its anchor.</summary>
    private static T Element<T>(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
        where T : UIElement, new()
    {
        var e = SceneObject.CreateChild(parent, name).AddComponent<T>();
        // The pivot copies the lower anchor, so an element is held by the matching point of its
        // own rectangle. The score, anchored at (0, 1), hangs from its top left corner, and its
        // position (30, -20) means 30 in and 20 down from the canvas corner.
        var pivot = new Vector2(anchorMin.X, anchorMin.Y);
        e.SetLayout(anchorMin, anchorMax, pivot, size, position);
        return e;
    }
}

/// <summary>Flies the camera along the track.</summary>
internal sealed class DevFlyer : Behaviour
{
    /// <summary>
    /// Units a second. Multiplied by the frame's length, it covers the same distance at any frame
    /// rate: about 0.37 in a frame of 1/60 s.
    /// </summary>
    public float speed = 22f;

    protected override void OnFrame() => transform.position += new Vector3(0f, 0f, speed * GameTime.deltaTime);
}

/// <summary>
/// Turns its object about the y axis. The speed is read again in each frame, so setting it after
/// AddComponent is enough; at 180, a frame of 1/60 s turns it by 3 degrees.
/// </summary>
internal sealed class DevSpinner : Behaviour
{
    public float speed = 90f;

    protected override void OnFrame() => transform.Rotate(new Vector3(0f, speed * GameTime.deltaTime, 0f));
}

/// <summary>
/// Sweeps the fill of the Image on its own object from empty to full and starts over. It has to sit
/// beside an Image, or the lookup gives null and the frame call throws.
/// </summary>
internal sealed class DevBarFiller : Behaviour
{
    protected override void OnFrame()
    {
        var image = GetComponent<Image>()!;
        // A factor of 0.2 makes one sweep last 5 seconds: at time 7 the product is 1.4, which
        // wraps to 0.4.
        image.fillAmount = MathX.Repeat(GameTime.time * 0.2f, 1f);
    }
}

/// <summary>A vertical gradient over a text, white at its top and gold at its bottom.</summary>
internal sealed class DevGradient : Behaviour, ITextMeshModifier
{
    /// <summary>
    /// Kept between calls, so its storage is reused when the mesh is modified again.
    /// </summary>
    private readonly List<UIVertex> _stream = new();

    /// <summary>
    /// Works in two passes: the lowest and highest vertex of the whole text must be known before
    /// any vertex can be coloured, so that one gradient spans all of it.
    /// </summary>
    public void ModifyMesh(UIVertexHelper helper)
    {
        helper.GetUIVertexStream(_stream);
        // An empty text has no first vertex to start the range from.
        if (_stream.Count == 0) return;
        float low = _stream[0].position.Y, high = low;
        foreach (var v in _stream) { low = MathF.Min(low, v.position.Y); high = MathF.Max(high, v.position.Y); }
        var vertex = new UIVertex();
        for (int i = 0; i < helper.currentVertCount; i++)
        {
            helper.PopulateUIVertex(ref vertex, i);
            // 0 at the bottom and 1 at the top: with low 10 and high 50, a vertex at 20 gets 0.25.
            // If all heights are equal, the division by zero is avoided and the text is white.
            float t = high > low ? (vertex.position.Y - low) / (high - low) : 1f;
            vertex.color = Color32.Lerp(new Color32(255, 140, 0), Color32.white, t);
            // The colour was changed in a working copy, which has to be written back to reach the
            // mesh.
            helper.SetUIVertex(vertex, i);
        }
    }
}
