/*
 * Checks that the render list holds exactly the renderers that are enabled on active objects, and
 * that Camera.main picks the right camera. The list tests switch, destroy or copy objects and then
 * read the list through Listed, which also verifies its slot numbering on each call.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.Rendering;

public class RenderListTests : EngineTest
{
    /// <summary>
    /// Returns the list as a set and checks its two rules on the way: the renderer at index i
    /// carries renderSlot i, and none appears twice. A removal that moved an entry without updating
    /// its slot would fail here.
    /// </summary>
    private static HashSet<MeshRenderer> Listed()
    {
        var set = new HashSet<MeshRenderer>();
        var items = RenderList.items;
        for (int i = 0; i < items.Length; i++)
        {
            Assert.Equal(i, items[i].renderSlot);   // every entry knows its slot
            Assert.True(set.Add(items[i]));         // and is listed once
        }
        return set;
    }

    [Fact]
    public void A_renderer_is_listed_exactly_while_enabled_and_active()
    {
        var parent = new SceneObject("parent");
        var r = SceneObject.CreateChild(parent, "cube").AddComponent<MeshRenderer>();
        Assert.Contains(r, Listed());

        r.enabled = false;
        Assert.DoesNotContain(r, Listed());
        r.enabled = true;
        parent.SetActive(false);
        Assert.DoesNotContain(r, Listed());
        parent.SetActive(true);
        Assert.Contains(r, Listed());

        SceneObject.Destroy(parent);
        // Destroy takes effect during a step, so the list is read only after one.
        EngineHost.Step();
        Assert.Empty(Listed());
    }

    [Fact]
    public void Templates_are_never_listed_but_their_copies_are()
    {
        var template = SceneObject.CreateTemplate("coin");
        template.AddComponent<MeshRenderer>().shape = PrimitiveShape.Cylinder;
        Assert.Empty(Listed());

        var copy = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { copy }, Listed());
        Assert.Equal(PrimitiveShape.Cylinder, copy.shape);
    }

    /// <summary>
    /// Compares the list with a simple model after each of 500 random switches. The fixed seed
    /// makes a failure repeatable, and many switches set a value that is already set, which must
    /// change nothing.
    /// </summary>
    [Fact]
    public void Many_switches_in_any_order_keep_the_list_equal_to_the_enabled_set()
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++) renderers.Add(new SceneObject("r" + i).AddComponent<MeshRenderer>());
        var expected = new HashSet<MeshRenderer>(renderers);
        var random = new Random(7);
        for (int step = 0; step < 500; step++)
        {
            var r = renderers[random.Next(renderers.Count)];
            bool on = random.Next(2) == 0;
            if (random.Next(2) == 0) r.enabled = on; else r.sceneObject.SetActive(on);
            // Both flags must be on, so turning one on may still leave the renderer out.
            // activeSelf is enough because these objects have no parent.
            if (r.enabled && r.sceneObject.activeSelf) expected.Add(r); else expected.Remove(r);
            Assert.True(expected.SetEquals(Listed()));
        }
    }

    [Fact]
    public void A_fresh_host_forgets_the_renderers_of_the_old_scene()
    {
        new SceneObject("cube").AddComponent<MeshRenderer>();
        EngineHost.Reset();
        Assert.Equal(0, RenderList.count);
    }

    [Theory]
    [InlineData("MainCamera", "Cam", true)]
    [InlineData("Untagged", "Main Camera", true)]
    [InlineData("Untagged", "Cam", false)]
    public void The_main_camera_is_found_by_tag_or_by_name(string tag, string name, bool isMain)
    {
        var o = new SceneObject(name) { tag = tag };
        var cam = o.AddComponent<Camera>();
        Assert.Equal(isMain ? cam : null, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void The_tagged_camera_wins_over_the_named_one()
    {
        // Created first, so the tagged camera cannot win merely by being the earliest.
        new SceneObject("Main Camera").AddComponent<Camera>();
        var tagged = new SceneObject("Rig") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
    }
}
