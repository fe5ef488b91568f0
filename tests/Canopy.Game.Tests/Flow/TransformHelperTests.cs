/*
 * Checks that TransformHelper.setPosition takes a world position: the parent is moved, turned and
 * scaled, so the same vector written as a local position would put the child elsewhere.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Flow;

public sealed class TransformHelperTests : GameTest
{
    [Fact]
    public void Set_position_places_the_object_in_world_space_under_a_moved_parent()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.rotation = MathX.Euler(0f, 90f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = SceneObject.CreateChild(parent, "child");
        var helper = child.AddComponent<TransformHelper>();

        helper.setPosition(new Vector3(1f, 2f, 3f));

        // Compared within a tolerance, since converting through the turned parent can bring small
        // rounding errors.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), child.transform.position) < 1e-4f);
        Assert.Equal(new Vector3(10f, 0f, 0f), parent.transform.position);
    }
}
