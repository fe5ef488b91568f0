/*
 * Checks ray and overlap queries against exact collider shapes, and the bounds that colliders and
 * the Bounds type report. Query tests place shapes at simple coordinates, so expected distances,
 * points and normals can be worked out by hand. Bounds tests change transforms or settings and
 * read the result back, in places through a query too, so that both views of a collider must
 * agree. AssertNear compares vectors that have gone through rotations, where rounding rules out
 * exact equality.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Engine.Tests.Collisions.PhysicsFixtures;

namespace Canopy.Engine.Tests.Collisions;

public class QueryAndShapeTests : EngineTest
{
    [Fact]
    public void RaycastAll_returns_every_collider_on_the_ray_nearest_first()
    {
        // Built far from nearest-first order, the way a tap's ray from above meets an enemy's zone.
        var ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The zone's top is at y = 4. A trigger is returned like a solid collider unless the query
        // asks to ignore triggers.
        var zone = Box("zone", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0f, 10f, 0f);
        var sphere = ball.AddComponent<SphereCollider>();
        Box("beside", new Vector3(5f, 2f, 0f), Vector3.One);
        // This one lies right on the ray between ball and zone, so only being disabled keeps it
        // out of the result.
        var off = Box("off", new Vector3(0f, 6f, 0f), Vector3.One);
        off.enabled = false;

        var hits = Physics.RaycastAll(new Vector3(0f, 150f, 0f), -Vector3.UnitY, 150f);

        Assert.Equal(new Collider[] { sphere, zone, ground }, hits.Select(h => h.collider).ToArray());
        // The ball keeps its default radius, which puts its top at 10.5: 150 - 10.5 = 139.5.
        Assert.Equal(139.5f, hits[0].distance, 3);
        Assert.Equal(new Vector3(0f, 10.5f, 0f), hits[0].point);
        Assert.Equal(Vector3.UnitY, hits[1].normal);
        Assert.Equal(146f, hits[1].distance, 3);
        Assert.Equal(150f, hits[2].distance, 3);          // the ground's top lies exactly at the ray's end

        Assert.Equal(2, Physics.RaycastAll(new Vector3(0f, 150f, 0f), -Vector3.UnitY, 150f, triggers: QueryTriggerInteraction.Ignore).Length);
        // A ray of 100 ends at y = 50, far above the ball.
        Assert.Empty(Physics.RaycastAll(new Vector3(0f, 150f, 0f), -Vector3.UnitY, 100f));
    }

    [Fact]
    public void Layer_masks_filter_and_a_ray_starting_inside_meets_at_once()
    {
        var wall = Box("wall", new Vector3(0f, 0f, 10f), Vector3.One);
        wall.sceneObject.layer = 8;
        // The room reaches 2 units each way, so rays from the origin start inside it.
        var room = Box("room", Vector3.Zero, new Vector3(4f, 4f, 4f));

        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);
        // The mask has one bit per layer, so 1 << 8 admits layer 8 alone and drops the room, which
        // was left on its default layer.
        var onlyWalls = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, 1 << 8);
        Assert.Equal(wall, Assert.Single(onlyWalls).collider);
        Assert.Equal(9.5f, onlyWalls[0].distance, 4);

        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 5f), out var first));
        Assert.Equal(room, first.collider);
        // The hit is reported at the start of the ray and not at the far wall of the room, 2 units
        // on.
        Assert.Equal(0f, first.distance);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));   // no direction: nothing
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]          // straight down the axis onto the top cap
    [InlineData(0f, 0.8f, 1.6f)]      // the rounded top: sqrt(1 - 0.64) above the cylinder's end
    [InlineData(1.01f, 0f, -1f)]      // passes beside
    public void Rays_meet_a_capsule_on_its_surface(float x, float z, float expectedY)
    {
        var o = new SceneObject("pill");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 1f;
        // The height includes both caps, so the cap centres are at 4 / 2 - 1 = 1 from the middle.
        // At z = 0.8 the surface is 1 + 0.6 = 1.6 high. The direction stays at its default, and
        // these heights need it to be y.
        capsule.height = 4f;   // tips at y = ±2
        bool hit = Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var h);
        // A negative expectedY marks a ray that must miss; it is not a height.
        Assert.Equal(expectedY >= 0f, hit);
        if (hit) Assert.Equal(expectedY, h.point.Y, 3);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_slanted_face()
    {
        var ramp = Ramp(0f, 30f, 20f);
        Assert.True(Physics.Raycast(new Vector3(0f, 50f, 10f), -Vector3.UnitY, out var h));
        Assert.Equal(ramp, h.collider);
        // The top face starts at the origin and rises at 30 degrees, so at z = 10 it is 10 * 0.577
        // = 5.77 high.
        Assert.Equal(10f * MathF.Tan(30f * MathX.Deg2Rad), h.point.Y, 3);
        Assert.Equal(MathF.Cos(30f * MathX.Deg2Rad), h.normal.Y, 3);
        // The cosine above is the same for a ramp leaning either way; the sign of z shows that the
        // face looks back toward its low end.
        Assert.True(h.normal.Z < 0f);
    }

    [Fact]
    public void Overlap_queries_use_the_exact_shapes()
    {
        var ball = new SceneObject("ball").AddComponent<SphereCollider>();
        ball.radius = 1f;
        // The corner of the probe box is inside the sphere's bounds but outside the sphere.
        Assert.Empty(Physics.OverlapBox(new Vector3(1.4f, 1.4f, 0f), new Vector3(0.4f, 0.4f, 0.4f)));
        Assert.Equal(ball, Assert.Single(Physics.OverlapBox(new Vector3(1.2f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f))));
        // Two spheres of radius 1 meet up to a distance of 2 between centres, so 1.9 overlaps and
        // 2.1 does not.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 1.9f, 0f), 1f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 2.1f, 0f), 1f));
        Assert.Equal(ball, Assert.Single(Physics.OverlapSphere(new Vector3(0f, 1.9f, 0f), 1f)));
        // The buffer has more room than there are hits; the returned number says how many entries
        // were filled.
        var buffer = new Collider[4];
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, buffer, Quaternion.Identity));
    }

    [Fact]
    public void Collider_bounds_follow_rotation_scale_and_parents()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = SceneObject.CreateChild(parent, "box", new Vector3(0f, 1f, 0f));
        var box = child.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 1f);
        box.center = new Vector3(0f, 0f, 0.5f);
        // The parent's scale doubles the child's offset and the box's own: 10 + 0 in x, 2 * 1 in y
        // and 2 * 0.5 in z.
        Assert.Equal(new Vector3(10f, 2f, 1f), box.bounds.center);
        Assert.Equal(new Vector3(4f, 2f, 2f), box.bounds.size);

        child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Seen from above, the box is 4 by 2. Turned by 45 degrees, each side adds its length /
        // sqrt(2) to both x and z, which gives 4.24.
        float diag = (4f + 2f) / MathF.Sqrt(2f);
        AssertNear(new Vector3(diag, 2f, diag), box.bounds.size);

        // The centre offset (0, 0, 0.5) turns with the box and doubles with the parent's scale.
        float o = MathF.Sqrt(0.5f);
        AssertNear(new Vector3(10f + o, 2f, o), box.bounds.center);

        parent.transform.position = new Vector3(-3f, 0f, 0f);   // only an ancestor moved
        AssertNear(new Vector3(-3f + o, 2f, o), box.bounds.center);
        // The query must follow the parent's move as well. The box begins at the child's origin
        // and extends along its local z, so a sphere around that origin touches it.
        Assert.Equal(box, Assert.Single(Physics.OverlapSphere(new Vector3(-3f, 2f, 0f), 0.5f)));
    }

    [Theory]
    [InlineData(CapsuleAxis.X, 4.2f, 1.58f, 1.58f)]
    [InlineData(CapsuleAxis.Y, 1.58f, 4.2f, 1.58f)]
    [InlineData(CapsuleAxis.Z, 1.58f, 1.58f, 4.2f)]
    public void Capsule_bounds_lie_along_its_axis(CapsuleAxis axis, float sx, float sy, float sz)
    {
        var o = new SceneObject("playerController");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0f, 2.15f, 0.04f);
        capsule.radius = 0.79f;
        capsule.height = 4.2f;
        // The long side of 4.2 follows this axis and the other two are 2 * 0.79 = 1.58; the centre
        // offset stays the same whichever axis is chosen.
        capsule.direction = axis;
        AssertNear(new Vector3(sx, sy, sz), capsule.bounds.size);
        AssertNear(new Vector3(0f, 2.15f, 0.04f), capsule.bounds.center);
    }

    [Fact]
    public void Mover_bounds_give_its_centre_and_head()
    {
        var mover = Mover(new Vector3(6f, 0f, 30f));
        mover.height = 3.5f;
        mover.center = new Vector3(0f, 1.75f, 0.04f);
        Assert.Equal(new Vector3(6f, 1.75f, 30.04f), mover.bounds.center);
        Assert.Equal(3.5f, mover.bounds.max.Y, 4);
        // A capsule tilted by 1 radian would be only about 2.35 high, so an unchanged 3.5 shows
        // that the rotation is left out.
        mover.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);   // stays upright
        Assert.Equal(3.5f, mover.bounds.size.Y, 4);
    }

    [Fact]
    public void A_copy_keeps_the_collider_settings()
    {
        var template = SceneObject.CreateTemplate("coin");
        var s = template.AddComponent<SphereCollider>();
        s.radius = 0.7f;
        s.isTrigger = true;
        var copy = SceneObject.Instantiate(template, new Vector3(0f, 0f, 50f), Quaternion.Identity);
        var c = copy.GetComponent<SphereCollider>()!;
        Assert.Equal(0.7f, c.radius);
        Assert.True(c.isTrigger);
        Assert.Equal(new Vector3(0f, 0f, 50f), c.bounds.center);
        // The copy must be registered in the world at its own position, although its template is
        // not part of the world.
        Assert.Contains(c, Physics.OverlapSphere(new Vector3(0f, 0f, 50f), 0.1f));
    }

    public static TheoryData<Vector3, bool> ContainsCases => new()
    {
        { new Vector3(1f, 1f, 1f), true },
        { new Vector3(2f, 1f, 1f), true },     // on the surface
        { new Vector3(2.01f, 1f, 1f), false },
        { new Vector3(1f, -0.5f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(ContainsCases))]
    public void Bounds_contain_points_on_and_inside_their_surface(Vector3 point, bool inside)
    {
        var b = Bounds.FromMinMax(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.Equal(inside, b.Contains(point));
        // A point outside is brought to the nearest point of the surface, each coordinate on its
        // own: (2.01, 1, 1) becomes (2, 1, 1).
        Assert.Equal(inside ? point : Vector3.Clamp(point, b.min, b.max), b.ClosestPoint(point));
    }

    [Fact]
    public void Bounds_intersect_when_touching_and_keep_min_max_consistent()
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The first box ends at x = 1 and the second begins there, and a shared face counts. Moved
        // to 2.1, it begins at 1.1 and leaves a gap.
        Assert.True(a.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(a.Intersects(new Bounds(new Vector3(2.1f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        var b = default(Bounds);
        // Corners are sorted per component: x is swapped, while y and z are already in order.
        b.SetMinMax(new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 4f));   // given backwards
        Assert.Equal(new Vector3(1f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(3f, 2f, 4f), b.max);
        Assert.Equal(new Vector3(1f, 1f, 2f), b.extents);
        // Grows only where the point lies outside: x down to 0 and y up to 5, with z unchanged.
        b.Encapsulate(new Vector3(0f, 5f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(3f, 5f, 4f), b.max);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN in either vector makes the comparison false, so it fails the test instead of
        // slipping through.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
