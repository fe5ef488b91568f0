/*
 * Checks that ShapeBatch draws the same corners through its cache as by transforming each shape
 * afresh, that it keeps and releases stored shapes correctly, and that large frames are split
 * properly. A frame runs BeginFrame, then AddCached for each shape, then Flush, which hands the
 * filling to the batch's target. Most tests use a Recorder as target and compare its last copy
 * with one made by Add on a new batch, which does not go through the cache. The last test checks
 * the meshes themselves.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Rendering;

public class ShapeBatchTests : EngineTest
{
    /// <summary>Keeps a copy of every filling handed over, as the GPU would see it.</summary>
    private sealed class Recorder : IShapeBatchTarget
    {
        public readonly List<(Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices)> draws = new();

        /// <summary>
        /// Only the first vertexCount and indexCount entries belong to this filling, so the slices
        /// stop there. Colours take four bytes per corner.
        /// </summary>
        public void Draw(ShapeBatch batch) => draws.Add((
            batch.positions.AsSpan(0, batch.vertexCount).ToArray(),
            batch.normals.AsSpan(0, batch.vertexCount).ToArray(),
            batch.colors.AsSpan(0, batch.vertexCount * 4).ToArray(),
            batch.indices.AsSpan(0, batch.indexCount).ToArray()));
    }

    /// <summary>
    /// Both arrays are indexed by the numeric value of PrimitiveShape, and are built once so that a
    /// shape gets the same mesh object in each frame.
    /// </summary>
    private static readonly ShapeMesh[] Detail = ShapeMesh.BuildAll();
    private static readonly ShapeMesh[] Coarse = ShapeMesh.BuildCoarse();

    private static MeshRenderer Shape(string name, Vector3 at, PrimitiveShape shape = PrimitiveShape.Sphere)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.shape = shape;
        r.transform.position = at;
        // The scale is uneven on purpose: normals then need different treatment from positions, so
        // a mistake in either shows up.
        r.transform.localScale = new Vector3(2, 1, 3);
        return r;
    }

    /// <summary>One frame of the given shapes through the cache, and what a fresh transform of each would write.</summary>
    private static (Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices) Frame(ShapeBatch batch, Recorder rec, params MeshRenderer[] shapes)
    {
        // The recorder must be the target of this batch. Only the last filling is returned, so the
        // shapes given must fit into one.
        batch.BeginFrame();
        foreach (var r in shapes) batch.AddCached(r, Detail[(int)r.shape], r.transform.localToWorldMatrix);
        batch.Flush();
        return rec.draws[^1];
    }

    private static (Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices) Fresh(params MeshRenderer[] shapes)
    {
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        foreach (var r in shapes) batch.Add(Detail[(int)r.shape], r.transform.localToWorldMatrix, r.color, r.unlit);
        batch.Flush();
        return rec.draws[^1];
    }

    /// <summary>
    /// Compares without tolerance: a stored copy has to give the very same numbers as a new
    /// transform, not merely close ones.
    /// </summary>
    private static void SameAsFresh((Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices) drawn, params MeshRenderer[] shapes)
    {
        var fresh = Fresh(shapes);
        Assert.Equal(fresh.positions, drawn.positions);
        Assert.Equal(fresh.normals, drawn.normals);
        Assert.Equal(fresh.colors, drawn.colors);
        Assert.Equal(fresh.indices, drawn.indices);
    }

    [Fact]
    public void A_still_shape_is_copied_from_its_third_frame_and_draws_exactly_what_a_fresh_transform_would()
    {
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        var still = Shape("still", new Vector3(1, 0, 20));
        var moving = Shape("moving", new Vector3(-3, 1, 30), PrimitiveShape.Cylinder);

        for (int frame = 0; frame < 4; frame++)
        {
            // Moves before each frame, so this shape never looks the same twice and is never
            // stored.
            moving.transform.localPosition += Vector3.UnitZ;
            var drawn = Frame(batch, rec, still, moving);
            SameAsFresh(drawn, still, moving);
            // Frames 0 and 1 transform both shapes. From frame 2 on the still one is copied and
            // only the moving one is transformed, giving 1 and 1.
            Assert.Equal(frame >= 2 ? 1 : 0, batch.copiedThisFrame);
            Assert.Equal(frame >= 2 ? 1 : 2, batch.transformedThisFrame);
        }
        Assert.Equal(1, batch.storedShapes);
    }

    public static TheoryData<string> Disturbances => new() { "moved", "parent moved", "scaled", "mesh", "unlit", "colour" };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_stored_shape_draws_its_new_state_in_the_frame_it_changes(string change)
    {
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        var parent = new SceneObject("parent");
        var r = Shape("r", new Vector3(0, 0, 15));
        r.transform.SetParent(parent.transform);
        // Three frames are what it takes for the shape to be drawn from the store, as the next
        // line confirms; the change then hits a stored shape.
        for (int i = 0; i < 3; i++) Frame(batch, rec, r);
        Assert.Equal(1, batch.copiedThisFrame);

        var mesh = Detail[(int)r.shape];
        switch (change)
        {
            case "moved": r.transform.localPosition += new Vector3(0, 0.5f, 0); break;
            // Leaves the shape's own local values alone, so the change can be noticed only through
            // the world matrix.
            case "parent moved": parent.transform.rotation = MathX.Euler(0, 20, 0); break;
            case "scaled": r.transform.localScale = Vector3.One; break;
            // Same shape, matrix and colour but another mesh object, so the stored corners no
            // longer fit.
            case "mesh": mesh = Coarse[(int)r.shape]; break;
            case "unlit": r.unlit = true; break;
            case "colour": r.color = new Color(0.2f, 0.4f, 0.6f, 1f); break;
        }
        // Written out instead of calling Frame, which would look up the detailed mesh and miss the
        // "mesh" case.
        batch.BeginFrame();
        batch.AddCached(r, mesh, r.transform.localToWorldMatrix);
        batch.Flush();

        var fresh = new Recorder();
        var reference = new ShapeBatch(fresh);
        reference.Add(mesh, r.transform.localToWorldMatrix, r.color, r.unlit);
        reference.Flush();
        Assert.Equal(fresh.draws[0].positions, rec.draws[^1].positions);
        Assert.Equal(fresh.draws[0].normals, rec.draws[^1].normals);
        Assert.Equal(fresh.draws[0].colors, rec.draws[^1].colors);
        // A new colour alone still uses the stored corners, so the copy count stays 1 while the
        // drawn colours change. Each other change forces a new transform.
        Assert.Equal(change == "colour" ? 1 : 0, batch.copiedThisFrame);
    }

    [Fact]
    public void A_shape_left_out_of_a_frame_gives_its_store_back_and_a_new_shape_reuses_it()
    {
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        var a = Shape("a", new Vector3(0, 0, 10));
        var b = Shape("b", new Vector3(2, 0, 10));
        for (int i = 0; i < 3; i++) Frame(batch, rec, a, b);
        Assert.Equal(2, batch.storedShapes);

        // Leaving b out is enough to release its store; the shape itself is not destroyed or
        // disabled.
        Frame(batch, rec, a);              // b pooled away or out of view
        Frame(batch, rec, a);
        Assert.Equal(1, batch.storedShapes);

        EngineObject.DestroyImmediate(a.sceneObject);
        var c = Shape("c", new Vector3(-2, 0, 12));
        for (int i = 0; i < 3; i++) SameAsFresh(Frame(batch, rec, b, c), b, c);
        // If the destroyed shape's store had been kept, this would be 3 instead of 2.
        Assert.Equal(2, batch.storedShapes);
        Assert.Equal(2, batch.copiedThisFrame);
    }

    private sealed class NoTarget : IShapeBatchTarget
    {
        public void Draw(ShapeBatch batch) { }
    }

    [Fact]
    public void Frames_of_still_moving_and_changing_shapes_allocate_nothing_once_warm()
    {
        var batch = new ShapeBatch(new NoTarget());
        var shapes = new MeshRenderer[600];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = Shape("s" + i, new Vector3(i % 5, 0, i), (PrimitiveShape)(i % PrimitiveShapes.Count));
        // Mixes the cases in one frame: of 600 shapes 200 move, 12 are left out, and about a
        // quarter use the coarse mesh. That quarter shifts every ten frames, because f / 10 is an
        // integer division.
        void Frame(int f)
        {
            batch.BeginFrame();
            for (int i = 0; i < shapes.Length; i++)
            {
                var r = shapes[i];
                if (i % 3 == 0) r.transform.localPosition += Vector3.UnitY;   // moving
                if ((i + f) % 50 == 0) continue;                              // out of view this frame
                batch.AddCached(r, (i + f / 10) % 4 == 0 ? Coarse[(int)r.shape] : Detail[(int)r.shape], r.transform.localToWorldMatrix);
            }
            batch.Flush();
        }
        // Sixty frames cover a full round of both patterns, 50 frames for the omissions and 40 for
        // the meshes, so the measured frames meet nothing new.
        for (int f = 0; f < 60; f++) Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 60; f < 120; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Up to 400 shapes stand still. This proves that the measured frames really used the
        // cache.
        Assert.True(batch.copiedThisFrame > 300);
    }

    [Fact]
    public void A_frame_larger_than_one_filling_is_split_into_fillings_that_index_only_their_own_corners()
    {
        var rec = new Recorder();
        var batch = new ShapeBatch(rec);
        var mesh = Detail[(int)PrimitiveShape.Sphere];
        // Whichever capacity runs out first sets the limit. If corners allowed 20 shapes and
        // indices 15, this would be 15, and the 33 shapes below would come out as fillings of 15,
        // 15 and 3.
        int perFilling = Math.Min(ShapeBatch.VertexCapacity / mesh.vertexCount, ShapeBatch.IndexCapacity / mesh.indexCount);
        int shapes = perFilling * 2 + 3;
        for (int i = 0; i < shapes; i++) batch.Add(mesh, Matrix4x4.CreateTranslation(i, 0, 0), Color.white, false);
        batch.Flush();

        Assert.Equal(3, rec.draws.Count);
        int total = 0;
        foreach (var d in rec.draws)
        {
            Assert.True(d.positions.Length <= ShapeBatch.VertexCapacity);
            // A whole number of meshes in each filling: a shape is never cut in two.
            Assert.Equal(0, d.indices.Length % mesh.indexCount);
            foreach (var i in d.indices) Assert.True(i < d.positions.Length);
            total += d.indices.Length / mesh.indexCount;
        }
        Assert.Equal(shapes, total);
    }

    public static TheoryData<string, int> Meshes()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i < PrimitiveShapes.Count; i++) { data.Add("detail", i); data.Add("coarse", i); }
        // Only these three shapes are tried from BuildLong, whose entries may be null for a shape.
        data.Add("long", (int)PrimitiveShape.Cube);
        data.Add("long", (int)PrimitiveShape.Plane);
        data.Add("long", (int)PrimitiveShape.Wedge);
        return data;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_mesh_shares_its_corners_without_losing_a_face(string set, int shape)
    {
        var mesh = set switch { "detail" => Detail[shape], "coarse" => Coarse[shape], _ => ShapeMesh.BuildLong(8)[shape]! };
        // The small margin allows for rounding in the corner positions.
        float reach = PrimitiveShapes.BoundingRadius((PrimitiveShape)shape) + 1e-4f;
        // At most two triangles for each quad the shape was written as, none with two corners in
        // one place; all corners used and inside the unit shape.
        Assert.InRange(mesh.indexCount, mesh.quadCorners / 4 * 3, mesh.quadCorners / 4 * 6);
        // Compares positions rather than indices, so two different corners lying in one place are
        // caught as well.
        for (int t = 0; t < mesh.indexCount; t += 3)
        {
            var (a, b, c) = (mesh.positions[mesh.indices[t]], mesh.positions[mesh.indices[t + 1]], mesh.positions[mesh.indices[t + 2]]);
            Assert.True(a != b && b != c && c != a, $"triangle {t / 3} of {a} {b} {c} has no area");
        }
        var used = new bool[mesh.vertexCount];
        foreach (var i in mesh.indices) used[i] = true;
        Assert.All(used, u => Assert.True(u, "a corner no triangle uses"));
        Assert.All(mesh.positions, p => Assert.True(p.Length() <= reach, $"{p} outside the unit shape"));
        Assert.All(mesh.normals, n => Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f, $"normal {n}"));
        // On these round shapes neighbouring quads share most corners, so fewer than half of the
        // written quad corners may remain.
        if ((PrimitiveShape)shape is PrimitiveShape.Sphere or PrimitiveShape.Torus or PrimitiveShape.Capsule)
            Assert.True(mesh.vertexCount * 2 < mesh.quadCorners, $"{mesh.vertexCount} corners for {mesh.quadCorners}");
    }
}
