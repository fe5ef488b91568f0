/*
 * Checks which colliders the physics world knows about as they are created, switched, moved,
 * resized or left behind by a reset. The tests change colliders through their ordinary properties
 * and then ask Finds whether anything is at a point, so a change that fails to reach the world
 * shows up as a wrong answer. PhysicsWorld.Instance.count adds a check on the number registered,
 * wherever the colliders are.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Collisions.PhysicsFixtures;

namespace Canopy.Engine.Tests.Collisions;

public class PhysicsWorldTests : EngineTest
{
    /// <summary>
    /// Says that some collider is there, not which one, so scenes keep their colliders apart and
    /// probe points stay more than 0.1 from faces that should not answer.
    /// </summary>
    private static bool Finds(Vector3 at) => Physics.CheckSphere(at, 0.1f);

    [Fact]
    public void A_fresh_host_forgets_every_collider_and_old_ones_cannot_disturb_it()
    {
        var old = Box("old", Vector3.Zero, Vector3.One);
        EngineHost.Reset();
        Assert.False(Finds(Vector3.Zero));

        var fresh = Box("fresh", new Vector3(0f, 0f, 20f), Vector3.One);
        old.enabled = false;                 // the old collider leaving must not remove the new one
        old.enabled = true;                  // nor may it come back: its scene is gone
        Assert.True(Finds(new Vector3(0f, 0f, 20f)));
        Assert.Equal(1, PhysicsWorld.Instance.count);
        Assert.True(fresh.enabled);
    }

    [Fact]
    public void Only_enabled_colliders_of_active_objects_take_part()
    {
        var box = Box("box", Vector3.Zero, Vector3.One);
        // Each switch is tried off while the other is on, so either one alone must keep the
        // collider out.
        box.sceneObject.SetActive(false);
        Assert.False(Finds(Vector3.Zero));
        box.enabled = false;
        box.sceneObject.SetActive(true);
        Assert.False(Finds(Vector3.Zero));
        box.enabled = true;
        Assert.True(Finds(Vector3.Zero));

        var template = SceneObject.CreateTemplate("template");
        template.transform.position = new Vector3(0f, 0f, 40f);
        template.AddComponent<BoxCollider>();
        Assert.False(Finds(new Vector3(0f, 0f, 40f)));   // templates are outside the world
    }

    [Theory]
    [InlineData(0f, 5f)]           // one cell
    [InlineData(-60f, 60f)]        // several cells
    [InlineData(-3000f, 3000f)]    // longer than the cells serve: kept aside and always looked at
    public void Colliders_are_found_all_along_their_length_after_growing_and_moving(float z0, float z1)
    {
        var box = Box("long", Vector3.Zero, Vector3.One);
        Assert.False(Finds(new Vector3(0f, 0f, z1 - 0.5f)));
        // Centre and size change on a collider that is already registered, so the setters
        // themselves must bring its place in the world up to date.
        box.center = new Vector3(0f, 0f, (z0 + z1) / 2f);
        box.size = new Vector3(1f, 1f, z1 - z0);
        Assert.True(Finds(new Vector3(0f, 0f, z0 + 0.5f)));
        Assert.True(Finds(new Vector3(0f, 0f, z1 - 0.5f)));
        Assert.False(Finds(new Vector3(0f, 0f, z1 + 1f)));

        box.transform.position = new Vector3(0f, 0f, 10240f);   // a whole ring of cells further on
        Assert.False(Finds(new Vector3(0f, 0f, z1 - 0.5f)));
        Assert.True(Finds(new Vector3(0f, 0f, 10240f + z1 - 0.5f)));
        // Shrinking must also withdraw the box from the stretch it no longer covers, which the
        // last probe checks.
        box.size = new Vector3(1f, 1f, 1f);
        box.center = Vector3.Zero;
        Assert.True(Finds(new Vector3(0f, 0f, 10240f)));
        Assert.False(Finds(new Vector3(0f, 0f, 10240f + z1 - 0.5f)));
    }

    [Fact]
    public void Many_colliders_coming_and_going_stay_consistent()
    {
        var boxes = new List<BoxCollider>();
        // Unit boxes 2 apart leave gaps of 1, so a probe at i * 2 can meet only box i.
        for (int i = 0; i < 300; i++) boxes.Add(Box("b" + i, new Vector3(0f, 0f, i * 2f), Vector3.One));
        var random = new Random(7);
        var expected = new bool[300];
        // A box that is never drawn below keeps this starting value.
        Array.Fill(expected, true);
        for (int round = 0; round < 2000; round++)
        {
            int i = random.Next(300);
            switch (random.Next(3))
            {
                case 0: boxes[i].enabled = !boxes[i].enabled; break;
                case 1: boxes[i].sceneObject.SetActive(!boxes[i].sceneObject.activeSelf); break;
                // Moves also hit boxes that are disabled or inactive; those must turn up at their
                // new place once switched back on.
                default: boxes[i].transform.position = new Vector3(0f, 0f, random.Next(2) == 0 ? -5000f : i * 2f); break;
            }
            // Worked out afresh from the box's state; z > -1 tells a box at home from one parked
            // at -5000.
            expected[i] = boxes[i].enabled && boxes[i].sceneObject.activeSelf && boxes[i].transform.position.Z > -1f;
        }
        for (int i = 0; i < 300; i++) Assert.Equal(expected[i], Finds(new Vector3(0f, 0f, i * 2f)));
        // Parked boxes are still registered, so position plays no part in this count.
        Assert.Equal(boxes.Count(b => b.enabled && b.sceneObject.activeSelf), PhysicsWorld.Instance.count);
    }
}
