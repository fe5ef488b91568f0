/*
 * Checks what SceneObject.Instantiate carries from a template into its copy: which fields are
 * copied, how deeply, and where references point afterwards. Fixture builds a template with one
 * child and a separate object in the scene, then fills the root's Carrier so that its fields cover
 * the different copying rules. Each test instantiates that template and reads the Carrier on the
 * copy, comparing it with the original where identity matters.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Core;

public class CopierTests : EngineTest
{
    [Storable]
    public sealed class Record
    {
        public string text = "";
        public SceneObject? pointsAt;
    }

    public sealed class Carrier : Behaviour
    {
        public int number;
        public float[] values = Array.Empty<float>();
        public List<Record> records = new();
        public SceneObject? inside;       // a child of the copied tree
        public SceneObject? outside;      // something elsewhere in the scene
        public Carrier? sibling;
        [Runtime] public int runtimeOnly;
        [Stored] private string _storedPrivate = "";
        /// <summary>
        /// Private and without [Stored], so a copy keeps the initializer's "ctor" although Fixture
        /// changes the template's value to "changed".
        /// </summary>
        private string _plainPrivate = "ctor";
        public Action? callback;
        /// <summary>
        /// Tells a template from a live copy: it stays 0 on the template and reaches 1 when a copy
        /// becomes active in the scene.
        /// </summary>
        public int createCount;

        public string StoredPrivate { get => _storedPrivate; set => _storedPrivate = value; }
        public string PlainPrivate { get => _plainPrivate; set => _plainPrivate = value; }
        protected internal override void OnCreate() => createCount++;
    }

    private static (SceneObject template, Carrier carrier, SceneObject child, SceneObject outside) Fixture()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("thing");
        var child = SceneObject.CreateChild(template, "part", new Vector3(1, 2, 3));
        var carrier = template.AddComponent<Carrier>();
        var childCarrier = child.AddComponent<Carrier>();
        carrier.number = 7;
        carrier.values = new[] { 1f, 2f };
        // The reference sits inside a list element, so remapping must reach into nested records
        // and not stop at the component's own fields.
        carrier.records.Add(new Record { text = "r", pointsAt = child });
        carrier.inside = child;
        carrier.outside = outside;
        carrier.sibling = childCarrier;
        carrier.runtimeOnly = 99;
        carrier.StoredPrivate = "kept";
        carrier.PlainPrivate = "changed";
        carrier.callback = () => { };
        return (template, carrier, child, outside);
    }

    [Fact]
    public void Copies_stored_fields_deeply_and_remaps_references_into_the_copy()
    {
        var (template, original, child, outside) = Fixture();
        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Carrier>()!;
        var copiedChild = copy.transform.Find("part")!.sceneObject;

        Assert.Equal("thing(Clone)", copy.name);
        Assert.Equal(7, c.number);
        Assert.Equal(new[] { 1f, 2f }, c.values);
        Assert.NotSame(original.values, c.values);
        Assert.NotSame(original.records[0], c.records[0]);
        Assert.Same(copiedChild, c.records[0].pointsAt);
        Assert.Same(copiedChild, c.inside);
        // This object is not part of the copied tree and has no counterpart in the copy, so the
        // reference must stay on the very same object.
        Assert.Same(outside, c.outside);
        Assert.Same(copiedChild.GetComponent<Carrier>(), c.sibling);
        Assert.NotSame(child, copiedChild);
        // The child keeps its offset from the moved root: (10, 0, 0) + (1, 2, 3) = (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copiedChild.transform.position);
    }

    [Fact]
    public void Runtime_and_unmarked_private_fields_and_delegates_start_fresh()
    {
        var (template, _, _, _) = Fixture();
        var c = SceneObject.Instantiate(template).GetComponent<Carrier>()!;
        Assert.Equal(0, c.runtimeOnly);
        Assert.Equal("kept", c.StoredPrivate);
        Assert.Equal("ctor", c.PlainPrivate);
        Assert.Null(c.callback);
    }

    [Fact]
    public void Copy_of_an_active_template_is_created_once_in_the_scene_and_findable()
    {
        var (template, original, _, _) = Fixture();
        var copy = SceneObject.Instantiate(template);
        Assert.Equal(0, original.createCount);
        Assert.Equal(1, copy.GetComponent<Carrier>()!.createCount);
        Assert.Same(copy, SceneObject.Find("thing(Clone)"));
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_inactive_until_activated()
    {
        var (template, _, _, _) = Fixture();
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        var c = copy.GetComponent<Carrier>()!;
        // An inactive template gives an inactive copy, whose OnCreate is held back until the first
        // SetActive(true) below.
        Assert.Equal(0, c.createCount);
        copy.SetActive(true);
        Assert.Equal(1, c.createCount);
    }
}
