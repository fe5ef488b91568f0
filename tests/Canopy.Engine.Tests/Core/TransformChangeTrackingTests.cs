/*
 * Tests the cached world matrix of Transform together with its changeVersion counter. Chain builds
 * root, mid and leaf; a test reads the leaf to make its cache fresh, notes the counter, changes
 * something and checks both the counter and the matrix. Expected recomputes the matrix from local
 * values alone, which gives a reference that a stale cache cannot affect. The order of reads and
 * writes matters throughout, because a read is what makes a stale transform fresh again.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

/// <summary>
/// The change counter renderers and physics rely on: a value read with the world values must
/// change whenever those values may have, and stay put while they cannot.
/// </summary>
public class TransformChangeTrackingTests : EngineTest
{
    /// <summary>
    /// Compares element by element with a tolerance, since the cached and the recomputed matrix may
    /// round differently.
    /// </summary>
    private static void Same(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}\n{expected}\n{actual}");
    }

    /// <summary>The matrix built from scratch down the parent chain, independent of any cache.</summary>
    private static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics uses row vectors, so the product reads left to right: scale, rotate,
        // translate, then the parent's matrix. The recursion ends at the transform without a
        // parent.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? m : m * Expected(t.parent);
    }

    private static (Transform root, Transform mid, Transform leaf) Chain()
    {
        var root = new SceneObject("root");
        root.transform.position = new Vector3(1, 2, 3);
        var mid = SceneObject.CreateChild(root, "mid", new Vector3(0, 1, 0));
        // The turn makes the leaf's offset of 2 along z point elsewhere in the world, so a wrong
        // multiplication order shows up in its position.
        mid.transform.localRotation = MathX.Euler(0, 30, 0);
        var leaf = SceneObject.CreateChild(mid, "leaf", new Vector3(0, 0, 2));
        return (root.transform, mid.transform, leaf.transform);
    }

    /// <summary>
    /// Each name must match a case in Apply. An unknown one would change nothing and fail the
    /// counter check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "localPosition", "localRotation", "localScale", "position", "rotation", "eulerAngles", "Translate", "Rotate", "LookAt" };

    /// <summary>
    /// Callers pass a different step each time, so that repeated calls produce new values:
    /// localScale goes from (2, 2, 1) at step 1 to (3, 2, 1) at step 2.
    /// </summary>
    private static void Apply(string change, Transform t, float step)
    {
        switch (change)
        {
            case "localPosition": t.localPosition += new Vector3(step, 0, 0); break;
            case "localRotation": t.localRotation *= MathX.Euler(0, 10 * step, 0); break;
            case "localScale": t.localScale = new Vector3(1 + step, 2, 1); break;
            case "position": t.position = new Vector3(step, step, 0); break;
            case "rotation": t.rotation = MathX.Euler(5 * step, 0, 0); break;
            case "eulerAngles": t.eulerAngles = new Vector3(0, 0, 7 * step); break;
            case "Translate": t.Translate(new Vector3(0, 0, step)); break;
            case "Rotate": t.Rotate(new Vector3(0, 3 * step, 0)); break;
            case "LookAt": t.LookAt(new Vector3(10 * step, 0, 50)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_an_ancestor_reaches_every_descendant_even_when_repeated_before_a_read(string change)
    {
        var (root, mid, leaf) = Chain();
        var m = leaf.localToWorldMatrix;
        // Taken after the matrix read, when the leaf is fresh. Against a stale leaf the comparison
        // would prove little, as a further change need not move the counter.
        int seen = leaf.changeVersion;

        Apply(change, root, 1);
        Apply(change, root, 2);   // the subtree is stale already
        Assert.NotEqual(seen, leaf.changeVersion);
        // The matrix must hold the result of both changes, not just the one that first made the
        // subtree stale.
        Same(Expected(leaf), leaf.localToWorldMatrix);
        Same(Expected(mid), mid.localToWorldMatrix);

        seen = leaf.changeVersion;
        Apply(change, root, 3);   // after a read the next change must get through again
        Assert.NotEqual(seen, leaf.changeVersion);
        Same(Expected(leaf), leaf.localToWorldMatrix);
        Assert.NotEqual(m, leaf.localToWorldMatrix);
    }

    [Fact]
    public void A_change_still_reaches_a_leaf_when_only_its_parent_was_read_in_between()
    {
        var (root, mid, leaf) = Chain();
        _ = leaf.localToWorldMatrix;
        int seen = leaf.changeVersion;

        root.localPosition += Vector3.UnitX;
        _ = mid.localToWorldMatrix;            // mid is fresh again, the leaf still stale
        root.localPosition += Vector3.UnitY;   // stops at the stale leaf
        mid.localRotation = MathX.Euler(0, 60, 0);

        Assert.NotEqual(seen, leaf.changeVersion);
        // The leaf has to pick up all three changes: the move along x, the move along y and mid's
        // new rotation.
        Same(Expected(leaf), leaf.localToWorldMatrix);
        // The second read can come from the cache that the first one filled, and must agree with
        // it.
        Same(Expected(leaf), leaf.localToWorldMatrix);
    }

    [Fact]
    public void Reading_or_changing_other_branches_leaves_a_transform_and_its_counter_alone()
    {
        var (root, mid, leaf) = Chain();
        // Neither new transform is an ancestor of the leaf: one hangs beside mid, the other below
        // the leaf.
        var sibling = SceneObject.CreateChild(root.sceneObject, "sibling", Vector3.One).transform;
        var child = SceneObject.CreateChild(leaf.sceneObject, "child", Vector3.One).transform;
        var m = leaf.localToWorldMatrix;
        int seen = leaf.changeVersion;

        for (int i = 0; i < 3; i++)
        {
            // Reads may refresh caches, but must not count as changes.
            _ = leaf.position; _ = leaf.rotation; _ = leaf.localToWorldMatrix; _ = child.position;
            sibling.localPosition += Vector3.UnitX;
            child.localPosition += Vector3.UnitZ;
            child.localScale = new Vector3(2, 2, 2);
        }

        Assert.Equal(seen, leaf.changeVersion);
        // Exact equality is intended here, without the tolerance of Same, because nothing may have
        // altered the leaf's values.
        Assert.Equal(m, leaf.localToWorldMatrix);
        Same(Expected(mid), mid.localToWorldMatrix);
    }

    [Fact]
    public void Reparenting_moves_the_counter_and_ties_the_transform_to_its_new_parent_only()
    {
        var (root, mid, leaf) = Chain();
        var other = new SceneObject("other").transform;
        other.position = new Vector3(-4, 0, 8);
        other.localScale = new Vector3(2, 2, 2);
        var before = leaf.localToWorldMatrix;
        int seen = leaf.changeVersion;

        leaf.SetParent(other);   // keeps its place in the world
        // The counter moves even though the world place is kept, because the local values are
        // rewritten for the new parent and the world values may differ by rounding.
        Assert.NotEqual(seen, leaf.changeVersion);
        Same(before, leaf.localToWorldMatrix);
        Same(Expected(leaf), leaf.localToWorldMatrix);

        seen = leaf.changeVersion;
        root.localPosition += Vector3.UnitX;   // the old parent's chain no longer moves it
        mid.localScale = new Vector3(3, 3, 3);
        // The leaf was read just above and is fresh, so a change leaking in from the old chain
        // would show in the counter.
        Assert.Equal(seen, leaf.changeVersion);
        Same(before, leaf.localToWorldMatrix);

        other.localPosition += Vector3.UnitY;
        Assert.NotEqual(seen, leaf.changeVersion);
        Same(Expected(leaf), leaf.localToWorldMatrix);

        seen = leaf.changeVersion;
        // Keeping the local values this time lets the leaf jump to a new world place under mid,
        // whose scale is now 3.
        leaf.SetParent(mid, worldPositionStays: false);
        Assert.NotEqual(seen, leaf.changeVersion);
        Same(Expected(leaf), leaf.localToWorldMatrix);
    }

    [Fact]
    public void A_parents_scale_reaches_the_childs_matrix_position_and_lossy_scale()
    {
        var (root, mid, leaf) = Chain();
        _ = leaf.localToWorldMatrix;
        int seen = leaf.changeVersion;

        root.localScale = new Vector3(2, 3, 4);
        Assert.NotEqual(seen, leaf.changeVersion);
        Same(Expected(leaf), leaf.localToWorldMatrix);
        Assert.True(Vector3.Distance(Expected(leaf).Translation, leaf.position) < 1e-4f);
        // The product of scales down the chain: root's (2, 3, 4) times 1 for mid and leaf. Mid's
        // 30 degree turn does not enter into it.
        Assert.Equal(new Vector3(2, 3, 4), leaf.lossyScale);
    }
}
