/*
 * Checks what ModelViewShapes puts into a ShapeBatch by capturing the vertices and colours of each
 * flush. Model builds a three-part hierarchy, and Frame runs one BeginFrame, Submit and Flush on
 * it and hands back the newest draw from the Recorder. The first test sets an instance that reuses
 * corners between frames against one with keepCorners off, so reuse must not change the picture.
 * The second reads colour bytes and vertex totals to check tint, hidden parts and coarse meshes.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Rendering;

public class ModelViewShapesTests : EngineTest
{
    private sealed class Recorder : IShapeBatchTarget
    {
        public readonly List<(Vector3[] positions, byte[] colors)> draws = new();

        /// <summary>
        /// Only the used part is taken: vertexCount positions and four colour bytes for each.
        /// ToArray copies, so a recorded draw keeps its content whatever the batch later does with
        /// its arrays.
        /// </summary>
        public void Draw(ShapeBatch batch) => draws.Add((
            batch.positions.AsSpan(0, batch.vertexCount).ToArray(), batch.colors.AsSpan(0, batch.vertexCount * 4).ToArray()));
    }

    private static readonly ShapeMesh[] Detail = ShapeMesh.BuildAll();
    private static readonly ShapeMesh[] Coarse = ShapeMesh.BuildCoarse();

    /// <summary>A small model: a body with a head and an arm below it, as the shop's characters are built.</summary>
    private static (SceneObject root, MeshRenderer body, MeshRenderer head, MeshRenderer arm) Model()
    {
        // Head and arm both hang under body. Turning the arm therefore moves one part, while
        // turning the root moves three, which is what the copied and transformed counts below rely
        // on.
        var root = new SceneObject("model");
        var body = SceneObject.CreateChild(root, "body", new Vector3(0, 1, 0)).AddComponent<MeshRenderer>();
        body.shape = PrimitiveShape.Cube;
        body.color = new Color(0.5f, 0.25f, 1f, 1f);
        var head = SceneObject.CreateChild(body.sceneObject, "head", new Vector3(0, 1, 0)).AddComponent<MeshRenderer>();
        head.shape = PrimitiveShape.Sphere;
        var arm = SceneObject.CreateChild(body.sceneObject, "arm", new Vector3(1, 0, 0)).AddComponent<MeshRenderer>();
        arm.shape = PrimitiveShape.Capsule;
        return (root, body, head, arm);
    }

    private static (Vector3[] positions, byte[] colors) Frame(ModelViewShapes shapes, ShapeBatch batch, Recorder rec, SceneObject root,
        float pixelsPerUnit = 400f, Color? tint = null)
    {
        shapes.BeginFrame();
        shapes.Submit(root.transform, new Vector3(0, 2, -10), Vector3.UnitZ, pixelsPerUnit, tint ?? Color.white);
        batch.Flush();
        // Takes the newest draw, so a frame has to reach the target in a single draw; were it
        // split over several, the comparisons would see only its last piece.
        return rec.draws[^1];
    }

    [Fact]
    public void Still_parts_are_copied_moved_ones_transformed_again_and_the_picture_matches_a_fresh_transform()
    {
        var (root, _, _, arm) = Model();
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        var shapes = new ModelViewShapes(batch, Detail, Coarse, 16f);
        var freshBatch = new ShapeBatch(rec);
        var fresh = new ModelViewShapes(freshBatch, Detail, Coarse, 16f) { keepCorners = false };

        for (int i = 0; i < 3; i++) Frame(shapes, batch, rec, root);
        Assert.Equal((3, 0), (batch.copiedThisFrame, batch.transformedThisFrame));

        arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        var drawn = Frame(shapes, batch, rec, root);
        Assert.Equal((2, 1), (batch.copiedThisFrame, batch.transformedThisFrame));
        // The fresh instance has a batch of its own, so its frame leaves the counters of the first
        // batch alone. The comparison has no tolerance: a corner that differs by rounding fails.
        Assert.Equal(Frame(fresh, freshBatch, rec, root), drawn, Same);

        // The whole model turned: every part is transformed again, and still matches.
        root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        drawn = Frame(shapes, batch, rec, root);
        Assert.Equal((0, 3), (batch.copiedThisFrame, batch.transformedThisFrame));
        Assert.Equal(Frame(fresh, freshBatch, rec, root), drawn, Same);
    }

    [Fact]
    public void The_tint_multiplies_every_colour_hidden_parts_are_left_out_and_small_ones_go_coarse()
    {
        var (root, _, head, arm) = Model();
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        var shapes = new ModelViewShapes(batch, Detail, Coarse, 16f);

        var near = Frame(shapes, batch, rec, root, tint: new Color(1f, 1f, 0.5f, 0.5f));
        // Body colour (0.5, 0.25, 1, 1) times the tint (1, 1, 0.5, 0.5) is (0.5, 0.25, 0.5, 0.5),
        // or 127.5, 63.75, 127.5 and 127.5 of 255, which round to these bytes. The body must come
        // first in the batch for its colour to be read here.
        Assert.Equal(new byte[] { 128, 64, 128, 128 }, near.colors[..4]);
        int cube = Detail[(int)PrimitiveShape.Cube].vertexCount;
        Assert.Equal(cube + Detail[(int)PrimitiveShape.Sphere].vertexCount + Detail[(int)PrimitiveShape.Capsule].vertexCount, near.positions.Length);

        // Seen from far enough away every part is smaller than the threshold.
        var far = Frame(shapes, batch, rec, root, pixelsPerUnit: 20f);
        Assert.Equal(Coarse[(int)PrimitiveShape.Cube].vertexCount + Coarse[(int)PrimitiveShape.Sphere].vertexCount
            + Coarse[(int)PrimitiveShape.Capsule].vertexCount, far.positions.Length);

        // The two ways to hide a part are tried together, an inactive object and a disabled
        // renderer. Neither part has children, so exactly the body's cube is left, in full detail
        // again at the default scale.
        arm.sceneObject.SetActive(false);
        head.enabled = false;
        Assert.Equal(cube, Frame(shapes, batch, rec, root).positions.Length);
        Assert.Equal(1, shapes.submitted);
    }

    /// <summary>
    /// Default tuple equality would compare the arrays by reference and fail for equal content, so
    /// the elements are compared instead.
    /// </summary>
    private static readonly IEqualityComparer<(Vector3[] positions, byte[] colors)> Same = EqualityComparer<(Vector3[] positions, byte[] colors)>.Create(
        (a, b) => a.positions.AsSpan().SequenceEqual(b.positions) && a.colors.AsSpan().SequenceEqual(b.colors));
}
