/*
 * Checks the geometry of Transform and MathX against values worked out by hand: world positions
 * through a parent, reparenting, Euler and look rotations, and the refusal of cycles. Near
 * compares positions within a small distance, because rotations leave rounding errors.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_position_follows_parent_rotation_scale_and_translation()
    {
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.rotation = MathX.Euler(0, 90, 0);   // +z turns to +x
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = SceneObject.CreateChild(parent, "c", new Vector3(0, 0, 1));
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved by (0, 0,
        // 10).
        Near(new Vector3(2, 0, 10), child.transform.position);
        Near(Vector3.UnitX, child.transform.forward);

        parent.transform.position = new Vector3(5, 0, 0);
        Near(new Vector3(7, 0, 0), child.transform.position);
    }

    [Fact]
    public void Set_parent_keeps_world_place_by_default_or_local_values_when_asked()
    {
        var a = new SceneObject("a");
        a.transform.position = new Vector3(3, 0, 0);
        var b = new SceneObject("b");
        b.transform.position = new Vector3(1, 1, 1);
        b.transform.SetParent(a.transform);
        Near(new Vector3(1, 1, 1), b.transform.position);
        // The local value is rewritten to keep the world place: 1 - 3 = -2 on x.
        Near(new Vector3(-2, 1, 1), b.transform.localPosition);

        var c = new SceneObject("c");
        c.transform.position = new Vector3(1, 1, 1);
        c.transform.SetParent(a.transform, worldPositionStays: false);
        // Here the local (1, 1, 1) is kept, so the parent's 3 is added on x.
        Near(new Vector3(4, 1, 1), c.transform.position);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(0, 270, 0), new Vector3(45, 0, 350) })
        {
            var q = MathX.Euler(e);
            var back = MathX.Euler(MathX.ToEuler(q));
            // Compares rotations, not angles, since different angles can describe the same turn.
            // The absolute value is needed because q and -q are the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e} → {MathX.ToEuler(q)}");
        }
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a");
        var b = SceneObject.CreateChild(a, "b");
        // Accepting this would close a loop, and any walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
