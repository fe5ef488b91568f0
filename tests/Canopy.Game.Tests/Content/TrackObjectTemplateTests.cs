/*
 * Checks the track object templates against the catalog, from names, tags and components through
 * collider boxes to what a simulated runner touches. Most tests take one ObjectType, build its
 * template with Template, and look it over directly or after instantiating a copy. The physical
 * tests go further: Sweep drives a runner made of a CharacterMover, a trigger capsule, Legs for
 * motion and ContactLog for touched tags, and the outcome is compared with the catalog's Clearance
 * through Meets. Their speeds and sizes come largely from RunnerReach, which one test ties to
 * Controller. The last test sends the whole template set through a real TrackGenerator.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The object templates the track's pool is built from: one per type, wired the way the game's code
/// looks for things (tags, child names, components), with colliders that are the catalog's boxes and
/// that a runner built like the game's meets exactly as the catalog says.
/// </summary>
public class TrackObjectTemplateTests : GameTest
{
    /// <summary>
    /// Rows come straight from the catalog, so a type added there is picked up by the collider and
    /// model budget tests without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllTypes() => TrackObjectCatalog.All.Select(f => new object[] { f.type });

    /// <summary>
    /// Trails also move but belong to other groups, so they get no animation test;
    /// A_moving_obstacle_moves_a_movingMesh_that_carries_its_hit_box expects them to have no
    /// Animator.
    /// </summary>
    public static IEnumerable<object[]> AnimatedTypes() => TrackObjectCatalog.All
        .Where(f => f.group is ObjectGroup.MovingObstaclesSingle or ObjectGroup.CharacterObstacles)
        .Select(f => new object[] { f.type });

    /// <summary>What stands still and blocks (or carries) the runner: barriers, tunnels, the ramp, bales, enemies.</summary>
    public static IEnumerable<object[]> StandingObstacles() => TrackObjectCatalog.All
        .Where(f => !f.moves && f.lanes.Any(l => l.blocks || l.clearance == Clearance.Climb))
        .Select(f => new object[] { f.type });

    /// <summary>
    /// Builds a fresh template with its own hit effect on each call, so a test can change or
    /// instantiate the result without touching another's. The type must have a catalog entry,
    /// because Get throws for one without.
    /// </summary>
    private static SceneObject Template(ObjectType type)
        => TrackObjectTemplates.BuildOne(TrackObjectCatalog.Get(type), EnemyTemplates.HitEffect());

    // --- one template per type ----------------------------------------------------------------

    [Fact]
    public void Every_type_with_pool_copies_has_one_template_carrying_its_type_group_and_ID()
    {
        // The full set is built once and then searched for each enum value, so the loop catches a
        // missing template, a doubled one, and one made for a type the generator never pools.
        var templates = TrackObjectTemplates.Build();
        var generator = new TrackGenerator();
        foreach (var type in Enum.GetValues<ObjectType>())
        {
            // The generator decides how many copies a type gets, and the probe needs no more than
            // its objectType set. A count of 0 means that no template may exist, as line-up with
            // the pool matters in both directions.
            int copies = generator.getMaxCountPerTrackObject(new TrackObject { objectType = type });
            var matching = templates.Where(t => t.GetComponent<TrackObject>()!.objectType == type).ToList();
            Assert.True(matching.Count == (copies > 0 ? 1 : 0), $"{type} has {copies} pool copies and {matching.Count} templates");
            if (matching.Count == 0) continue;

            var t = matching[0];
            var trackObject = t.GetComponent<TrackObject>()!;
            Assert.True(t.isTemplate);
            Assert.False(trackObject.placeHolder);
            Assert.Equal(ExpectedGroup(type), trackObject.objectGroup);
            Assert.Equal(TrackObjectCatalog.Get(type).ID, trackObject.ID);
        }
        // The loop only compares IDs with the catalog, so a changed catalog ID would pass there.
        // These two literals pin the actual strings for the letter and fruit pickups.
        Assert.Equal("letter", templates.Single(t => t.GetComponent<TrackObject>()!.objectType == ObjectType.PickableLetter).GetComponent<TrackObject>()!.ID);
        Assert.Equal("fruit", templates.Single(t => t.GetComponent<TrackObject>()!.objectType == ObjectType.PickableFruit).GetComponent<TrackObject>()!.ID);
    }

    /// <summary>The group each type must carry for the population to treat it right, read off the type's name.</summary>
    private static ObjectGroup ExpectedGroup(ObjectType type)
    {
        // Deriving the group from the name gives an answer independent of the catalog. BaleGreen3
        // starts with "Bale" and ends in '3', so it must be in Bales3; TrailGray5 ends in '5' and
        // must be in MovingObstaclesTrail5. A type that matches no prefix throws, so a new kind
        // with pool copies fails the test until a rule is added here.
        string n = type.ToString();
        if (n.StartsWith("Points", StringComparison.Ordinal) || type == ObjectType.Ramp) return ObjectGroup.None;
        if (n.StartsWith("Powerup", StringComparison.Ordinal)) return ObjectGroup.PowerUps;
        if (n.StartsWith("Pickable", StringComparison.Ordinal)) return ObjectGroup.Pickables;
        if (n.StartsWith("Barrier", StringComparison.Ordinal)) return ObjectGroup.Barriers;
        if (n.StartsWith("Tunnel", StringComparison.Ordinal)) return ObjectGroup.Tunnels;
        if (n.StartsWith("Static", StringComparison.Ordinal)) return ObjectGroup.CharacterObstacles;
        if (n.StartsWith("Moving", StringComparison.Ordinal)) return ObjectGroup.MovingObstaclesSingle;
        if (n.StartsWith("Bale", StringComparison.Ordinal))
            return n[^1] switch { '1' => ObjectGroup.Bales1, '3' => ObjectGroup.Bales3, _ => ObjectGroup.Bales5 };
        if (n.StartsWith("Trail", StringComparison.Ordinal))
            return n[^1] == '3' ? ObjectGroup.MovingObstaclesTrail3 : ObjectGroup.MovingObstaclesTrail5;
        throw new ArgumentOutOfRangeException(nameof(type), type, null);
    }

    /// <summary>
    /// Lanes are offsets from the object's own lane: -1 to the left of it by x, 0 the lane it
    /// stands in, 1 to the right. A lane the catalog leaves out yields null, which equals no
    /// expected clearance and so fails the row.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.BarrierUp, 0, Clearance.Roll)]
    [InlineData(ObjectType.BarrierDown, 0, Clearance.Jump)]
    [InlineData(ObjectType.BarrierUpDown, 0, Clearance.JumpOrRoll)]
    [InlineData(ObjectType.TunnelCenter, -1, Clearance.Dodge)]
    [InlineData(ObjectType.TunnelCenter, 0, Clearance.Passable)]
    [InlineData(ObjectType.TunnelRight, 1, Clearance.Passable)]
    [InlineData(ObjectType.TunnelRight, 0, Clearance.Dodge)]
    [InlineData(ObjectType.TunnelLeft, -1, Clearance.Passable)]
    [InlineData(ObjectType.Tunnel2Path, 0, Clearance.Dodge)]
    [InlineData(ObjectType.Tunnel2Path, 1, Clearance.Passable)]
    [InlineData(ObjectType.Ramp, 0, Clearance.Climb)]
    [InlineData(ObjectType.BaleYellow1, 0, Clearance.Jump)]
    [InlineData(ObjectType.BaleGray5, 0, Clearance.Jump)]
    [InlineData(ObjectType.TrailGreen5, 0, Clearance.Dodge)]
    [InlineData(ObjectType.MovingGazelle, 0, Clearance.Dodge)]
    [InlineData(ObjectType.StaticGruba, 0, Clearance.Beat)]
    [InlineData(ObjectType.PointsSingle, 0, Clearance.Pickup)]
    [InlineData(ObjectType.PickableLetter, 0, Clearance.Pickup)]
    public void Each_kind_of_obstacle_is_passed_the_way_it_is_meant_to_be(ObjectType type, int lane, Clearance clearance)
        => Assert.Equal(clearance, TrackObjectCatalog.Get(type).Lane(lane)?.clearance);

    /// <summary>
    /// A null lane means that the object has no footprint there. The runner test relies on this
    /// too: it expects a plain run through such a lane to meet nothing.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.BarrierUp)]
    [InlineData(ObjectType.BaleGreen3)]
    [InlineData(ObjectType.MovingRhino)]
    [InlineData(ObjectType.StaticCroco)]
    public void One_lane_objects_leave_the_neighbouring_lanes_free(ObjectType type)
    {
        var f = TrackObjectCatalog.Get(type);
        Assert.Null(f.Lane(-1));
        Assert.Null(f.Lane(1));
    }

    /// <summary>
    /// The comparison is order-sensitive and the expected list is sorted by enum value, so OfGroup
    /// must return its entries in enum order as well as completely.
    /// </summary>
    [Theory]
    [InlineData(ObjectGroup.Bales3, new[] { ObjectType.BaleYellow3, ObjectType.BaleGreen3, ObjectType.BaleGray3 })]
    [InlineData(ObjectGroup.MovingObstaclesTrail5, new[] { ObjectType.TrailYellow5, ObjectType.TrailGreen5, ObjectType.TrailGray5 })]
    [InlineData(ObjectGroup.CharacterObstacles, new[] { ObjectType.StaticCroco, ObjectType.StaticMonke, ObjectType.StaticGruba, ObjectType.StaticWaba })]
    [InlineData(ObjectGroup.Pickables, new[] { ObjectType.PickableLetter, ObjectType.PickableFruit })]
    public void A_group_lists_every_type_a_shuffled_placeholder_can_receive(ObjectGroup group, ObjectType[] types)
        => Assert.Equal(types.OrderBy(t => t), TrackObjectCatalog.OfGroup(group).Select(f => f.type));

    /// <summary>
    /// Covers both a declared name without an entry and a bare number. If the enum has no name for
    /// 99, ToString gives "99", and the message must contain that.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.None)]
    [InlineData(ObjectType.StaticParwet)]
    [InlineData((ObjectType)99)]
    public void Types_that_never_stand_on_the_track_have_no_entry_and_say_so(ObjectType type)
    {
        Assert.False(TrackObjectCatalog.TryGet(type, out _));
        var error = Assert.Throws<ArgumentException>(() => TrackObjectCatalog.Get(type));
        Assert.Contains(type.ToString(), error.Message);
    }

    // --- colliders ------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void The_colliders_are_exactly_the_catalog_boxes_wherever_the_object_stands(ObjectType type)
    {
        var f = TrackObjectCatalog.Get(type);
        // Standing away from the origin in x and z shows that the boxes follow the object; at the
        // origin, a collider left in place would pass unnoticed.
        var at = new Vector3(6f, 0f, 120f);
        var copy = SceneObject.Instantiate(Template(type), at, Quaternion.Identity);

        // Equal counts, inactive children included, together with finding each catalog box below,
        // rule out a stray collider that the catalog doesn't know of.
        Assert.Equal(f.boxes.Count, copy.GetComponentsInChildren<Collider>(true).Length);
        foreach (var box in f.boxes)
        {
            var holder = copy.transform.Find(box.path);
            Assert.True(holder != null, $"{type}: no child '{box.path}'");
            var collider = holder!.GetComponent<BoxCollider>();
            Assert.True(collider != null, $"{type}: no box collider on '{box.path}'");
            // A second collider on the same child could hide behind the first, since GetComponent
            // returns just one.
            Assert.Single(holder.sceneObject.GetComponents<Collider>());
            Assert.Equal(box.tag, holder.sceneObject.tag);
            Assert.Equal(box.isTrigger, collider!.isTrigger);

            // Moving boxes ride on "movingMesh", which the obstacle parks out of sight until it is placed.
            var origin = box.path.StartsWith("movingMesh", StringComparison.Ordinal) ? copy.transform.Find("movingMesh")!.position : at;
            // Bounds are corners relative to the origin chosen above. The copy is placed without
            // rotation, so adding the origin is enough to get world positions.
            var (min, max) = box.Bounds();
            AssertNear(origin + min, collider.bounds.min, $"{type} '{box.path}' min");
            AssertNear(origin + max, collider.bounds.max, $"{type} '{box.path}' max");
        }
    }

    /// <summary>
    /// Allows a distance of 0.001 between corners, enough for float rounding at positions like z =
    /// 120.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_ramp_is_a_turned_solid_slab_whose_surface_rises_from_the_ground_to_a_bale_top()
    {
        var copy = SceneObject.Instantiate(Template(ObjectType.Ramp), new Vector3(0f, 0f, 50f), Quaternion.Identity);
        var ground = copy.transform.Find("ground")!;
        Assert.False(ground.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotEqual(Quaternion.Identity, ground.localRotation);

        // The slope has to end at the height of a bale top, to three decimals, so that a runner
        // coming up the ramp can carry on along the bales without a step.
        var lane = TrackObjectCatalog.Get(ObjectType.Ramp).Lane(0)!;
        Assert.Equal(Clearance.Climb, lane.clearance);
        Assert.Equal(TrackObjectCatalog.Get(ObjectType.BaleYellow5).Lane(0)!.walkableTop, lane.walkableTop, 3);
        // Straight down onto the slope: it is where the catalog's line from (z0, 0) to (z1, y1) says.
        foreach (float u in new[] { 0.1f, 0.5f, 0.9f })
        {
            // u is the fraction of the way up. At u = 0.5 the ray falls midway between z0 and z1
            // and has to hit at half of y1. Both ends are left out, where a ray could just miss
            // the edge of the slab.
            float z = lane.z0 + (lane.z1 - lane.z0) * u;
            // Starting at y = 20 with a length of 40, the ray reaches y = -20, so a slab that is
            // too low is still hit and shows up as a wrong height.
            Assert.True(Physics.Raycast(new Vector3(0f, 20f, 50f + z), -Vector3.UnitY, out var hit, 40f));
            Assert.Equal(lane.y1 * u, hit.point.Y, 2);
        }
    }

    // --- what the game's code looks for -----------------------------------------------------------

    [Fact]
    public void A_coin_spins_on_its_coinMesh_and_is_collected_through_a_powerup_trigger()
    {
        var coin = Template(ObjectType.PointsSingle);
        Assert.NotNull(coin.GetComponent<Coin>());
        var mesh = coin.transform.Find("coinMesh")!;
        // Formations reset this rotation and turn the coin about y: the disc's tilt must live below it.
        Assert.Equal(Quaternion.Identity, mesh.localRotation);
        var spin = mesh.GetComponent<Rotator>()!;
        // A Rotator that is switched off or has a zero y rate would be present and yet leave the
        // coin still, so both are checked.
        Assert.True(spin.enabled && spin.Rotate_Y != 0f);
        AssertPowerupTrigger(coin);
    }

    [Fact]
    public void Coin_formations_carry_their_formation_and_a_moving_line_a_movingMesh_with_a_collider()
    {
        Assert.NotNull(Template(ObjectType.PointsLine).GetComponent<CoinLine>());
        Assert.NotNull(Template(ObjectType.PointsCurve).GetComponent<CoinCurve>());
        var moving = Template(ObjectType.PointsMovingLine);
        Assert.NotNull(moving.GetComponent<MovingCoin>());
        // The line's head: its bounds tell the catch-up test where the coins are; untagged, so the runner ignores it.
        var head = moving.transform.Find("movingMesh")!;
        // GetComponent throws no error of its own for a missing collider, but reading isTrigger
        // from the null result does, so this line also proves that the collider exists.
        Assert.True(head.GetComponent<Collider>()!.isTrigger);
        Assert.Equal("Untagged", head.sceneObject.tag);
        // A fresh CoinLine goes on "movingMesh" at every placement; the template must not bring one of its own.
        Assert.Null(head.GetComponent<CoinLine>());
    }

    [Theory]
    [InlineData(ObjectType.PowerupVacuum)]
    [InlineData(ObjectType.PowerupBomb)]
    [InlineData(ObjectType.PickableLetter)]
    [InlineData(ObjectType.PickableFruit)]
    public void A_pickup_is_collected_through_a_powerup_trigger_on_a_direct_child(ObjectType type) => AssertPowerupTrigger(Template(type));

    /// <summary>The runner takes the touched collider's parent for the object: the trigger must be a direct child of the root.</summary>
    private static void AssertPowerupTrigger(SceneObject template)
    {
        var trigger = template.transform.Find("trigger")!;
        Assert.Same(template.transform, trigger.parent);
        Assert.Equal("powerup", trigger.sceneObject.tag);
        Assert.True(trigger.GetComponent<Collider>()!.isTrigger);
    }

    [Fact]
    public void The_letter_pickup_holds_a_model_named_by_every_letter_of_every_word()
    {
        // Lowercased and made distinct, these words come to 22 letters: the alphabet without h, q,
        // v and x. A new word that uses one of those needs a model of that name and an entry in
        // this list.
        string[] words = { "Zebra", "Snake", "Spider", "Jungle", "Parrot", "Monkey", "Bee", "Lion", "Tiger", "Duck", "Frog", "Owl", "Bear", "Rabbit", "Racoon" };
        var letters = Template(ObjectType.PickableLetter).transform.Find("letters")!;
        var names = Enumerable.Range(0, letters.childCount).Select(i => letters.GetChild(i).name).ToList();
        // Models are looked up by name, so two children with the same name would leave one out of
        // reach. The count of shown letters below depends on this as well, because it goes through
        // Find.
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (char c in string.Concat(words).ToLowerInvariant().Distinct())
        {
            Assert.Contains(c.ToString(), names);
            var model = letters.Find(c.ToString())!;
            // Inactive renderers are included, since all letters but one are hidden in the
            // template.
            Assert.NotEmpty(model.sceneObject.GetComponentsInChildren<MeshRenderer>(true));
        }
        // Until the power-up controller picks one, a single letter shows.
        Assert.Equal(1, names.Count(n => letters.Find(n)!.sceneObject.activeSelf));
    }

    [Fact]
    public void The_fruit_pickup_holds_several_fruit_models_one_shown()
    {
        var fruits = Template(ObjectType.PickableFruit).transform.Find("fruits")!;
        var names = Enumerable.Range(0, fruits.childCount).Select(i => fruits.GetChild(i).name).ToList();
        // Further fruits may be added freely; just these five names have to be there.
        foreach (var fruit in new[] { "banana", "apple", "pineapple", "watermelon", "grapes" }) Assert.Contains(fruit, names);
        Assert.Equal(1, Enumerable.Range(0, fruits.childCount).Count(i => fruits.GetChild(i).sceneObject.activeSelf));
    }

    [Fact]
    public void The_magnet_for_the_runners_back_has_the_point_coins_fly_into()
    {
        // The magnet rides on the runner, so it must bring no collider, not even an inactive one,
        // that could take part in the runner's contacts.
        var magnet = TrackObjectTemplates.BuildVacuumModel();
        Assert.True(magnet.isTemplate);
        Assert.NotNull(magnet.transform.Find("magnetPos"));
        Assert.Empty(magnet.GetComponentsInChildren<Collider>(true));
    }

    [Theory]
    [InlineData(ObjectType.BarrierUp)]
    [InlineData(ObjectType.BarrierUpDown)]
    public void A_bar_to_roll_under_has_a_duck_place_beneath_it(ObjectType type)
    {
        var f = TrackObjectCatalog.Get(type);
        // Single throws when there is no duck place or more than one, so the test also fixes their
        // number at one.
        var duck = f.BoxesWithRole(FootprintRole.DuckPlace).Single();
        var (duckMin, duckMax) = duck.Bounds();
        var lane = f.Lane(0)!;
        // y0 is the underside of what blocks the lane. The duck place may touch it but not rise
        // above it.
        Assert.True(duckMax.Y <= lane.y0, "the duck place reaches into the bar");
        // The duck place must stick out at both ends of the bar, so a runner enters it before
        // reaching the bar and is still inside when leaving.
        Assert.True(duckMin.Z < lane.z0 && duckMax.Z > lane.z1, "the duck place does not cover the way under the bar");
        // A rolled runner is inside it.
        Assert.True(duckMin.Y <= 0f && duckMax.Y > RunnerReach.RolledTop * 0.5f);
    }

    [Theory]
    [InlineData(ObjectType.MovingElephant, movingObstacleTypes.Single)]
    [InlineData(ObjectType.MovingZebra, movingObstacleTypes.Single)]
    [InlineData(ObjectType.TrailGray3, movingObstacleTypes.Trail)]
    [InlineData(ObjectType.TrailYellow5, movingObstacleTypes.Trail)]
    public void A_moving_obstacle_moves_a_movingMesh_that_carries_its_hit_box(ObjectType type, movingObstacleTypes kind)
    {
        var template = Template(type);
        Assert.Equal(kind, template.GetComponent<MovingObstacle>()!.type);
        var mesh = template.transform.Find("movingMesh")!;
        // As a direct child of the root, the mesh lets code that takes a touched collider's parent
        // for the object arrive at the template's root.
        Assert.Same(template.transform, mesh.parent);
        Assert.Equal("obstacle", mesh.sceneObject.tag);
        Assert.NotNull(mesh.GetComponent<Collider>());
        // This checks both ways: a Single must have an Animator on "movingMesh/obstacle", and a
        // Trail must not. For a trail without that child the lookup gives null, which counts as no
        // Animator.
        Assert.Equal(kind == movingObstacleTypes.Single, template.transform.Find("movingMesh/obstacle")?.GetComponent<Animator>() != null);
    }

    [Theory]
    [InlineData(ObjectType.StaticCroco)]
    [InlineData(ObjectType.StaticMonke)]
    [InlineData(ObjectType.StaticGruba)]
    [InlineData(ObjectType.StaticWaba)]
    public void An_enemy_has_its_model_zone_blocking_box_and_hit_effect_where_the_enemy_code_looks(ObjectType type)
    {
        var template = Template(type);
        var enemy = template.GetComponent<CharacterObstacle>()!;

        var animator = template.transform.Find("obstacle")!.GetComponent<Animator>()!;
        // Each state listed in WarriorClips must exist on the controller, and the message names
        // the missing one.
        foreach (var state in WarriorClips.States) Assert.True(animator.runtimeAnimatorController!.HasState(state), state);

        var block = enemy.obstacleCollider!;
        Assert.Equal("obstacle", block.sceneObject.tag);
        Assert.True(block.isTrigger);
        // The runner's game over looks for the enemy on the parent of the hit object, the hit object
        // being the parent of the touched collider.
        Assert.Same(template.transform, block.transform.parent!.parent);

        var zone = template.transform.Find("trigger")!;
        Assert.NotNull(zone.GetComponent<ColliderTrigger>());
        Assert.True(zone.GetComponent<Collider>()!.isTrigger);
        // The zone is a trigger the runner passes through, so it must not carry the "obstacle" or
        // "powerup" tag that would make it count as a hit or a pickup.
        Assert.Equal("Untagged", zone.sceneObject.tag);

        Assert.True(enemy.hitEffect!.isTemplate);
        Assert.NotNull(enemy.hitEffect.GetComponent<EffetcController>());
    }

    [Fact]
    public void An_enemys_zone_lets_a_tap_above_the_runner_reach_it_in_every_lane_before_the_enemy()
    {
        // The enemy stands in the lane at x = 6 while rays are cast in all three lanes, so the
        // zone has to span the full width wherever the enemy is. The rays at z = 150 and 195 fall
        // 50 and 5 units before it.
        var copy = SceneObject.Instantiate(Template(ObjectType.StaticMonke), new Vector3(6f, 0f, 200f), Quaternion.Identity);
        foreach (float x in new[] { -6f, 0f, 6f })
            foreach (float z in new[] { 150f, 195f })
            {
                // The tap's ray: from 150 above the runner straight down.
                var hits = Physics.RaycastAll(new Vector3(x, 150f, z), -Vector3.UnitY, 150f);
                // The filter looks at the collider's direct parent. The blocking box sits one
                // level deeper, under the hit object, so it can't satisfy this check; the zone, a
                // child of the root, can.
                Assert.Contains(hits, h => h.collider.transform.parent?.GetComponent<CharacterObstacle>() != null);
            }
        // At z = 120, 80 units before the enemy, a tap must no longer reach it, which limits how
        // far the zone may extend towards the runner.
        Assert.DoesNotContain(Physics.RaycastAll(new Vector3(6f, 150f, 120f), -Vector3.UnitY, 150f),
            h => h.collider.transform.parent?.GetComponent<CharacterObstacle>() != null);
        Assert.NotNull(copy);
    }

    // --- animation ------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AnimatedTypes))]
    public void Every_state_of_an_animal_or_enemy_moves_its_model(ObjectType type)
    {
        var copy = SceneObject.Instantiate(Template(type), new Vector3(0f, 0f, 100f), Quaternion.Identity);
        // Moving animals keep their model under "movingMesh" and enemies directly under the root,
        // so the deeper path is tried first.
        var model = copy.transform.Find("movingMesh/obstacle") ?? copy.transform.Find("obstacle")!;
        var animator = model.GetComponent<Animator>()!;
        var states = animator.runtimeAnimatorController!.states.Select(s => s.name).ToList();
        // The range test depends on the enum keeping the single moving animals together, from
        // MovingElephant to MovingZebra. The order of the two states is checked too.
        if (type >= ObjectType.MovingElephant && type <= ObjectType.MovingZebra)
            Assert.Equal(new[] { "Run", "Idle_Look" }, states);

        var parts = model.sceneObject.GetComponentsInChildren<Transform>(true);
        foreach (var state in states)
        {
            animator.enabled = true;
            // Each state is started from time zero, then given two frames so that the pose taken
            // as the starting point belongs to it and not to the state before.
            animator.Play(state, 0, 0f);
            EngineHost.RunFrames(2);
            var before = parts.Select(p => (p.localPosition, p.localRotation)).ToArray();
            EngineHost.RunFrames(12);
            // Local poses are compared, so a part counts as moved just when it moves against its
            // own parent. The absolute dot product treats q and -q as the same rotation; 0.9999 is
            // the cosine of half the angle, so a turn has to exceed about 1.6 degrees.
            bool moved = parts.Where((p, i) => Vector3.Distance(p.localPosition, before[i].localPosition) > 1e-3f
                                               || MathF.Abs(Quaternion.Dot(p.localRotation, before[i].localRotation)) < 0.9999f).Any();
            Assert.True(moved, $"{type}: state '{state}' moves nothing");
        }
        Assert.Empty(log.Warnings.Select(w => w.Message));
    }

    // --- the runner meets them as the catalog says ---------------------------------------------------

    private enum Move { Run, Roll, Jump }

    [Theory]
    [MemberData(nameof(StandingObstacles))]
    public void A_runner_built_like_the_games_gets_past_every_lane_exactly_as_the_catalog_says(ObjectType type)
    {
        var f = TrackObjectCatalog.Get(type);
        const float objectX = 6f, objectZ = 200f;
        var ground = new SceneObject("ground") { tag = "ground" };
        // Centre -0.5 and height 1 put the floor's top at y = 0. It runs from z = -100 to 500,
        // well past the 130 to 270 that a sweep covers.
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -0.5f, 200f);
        floor.size = new Vector3(60f, 1f, 600f);
        SceneObject.Instantiate(Template(type), new Vector3(objectX, 0f, objectZ), Quaternion.Identity);

        for (int offset = -1; offset <= 1; offset++)
        {
            var lane = f.Lane(offset);
            float x = objectX + offset * RunnerReach.LaneWidth;
            foreach (var move in new[] { Move.Run, Move.Roll, Move.Jump })
            {
                // Three outcomes: true must meet an obstacle, false must pass, null is not tried.
                // An empty lane is swept once, with a plain run that has to stay clear.
                // Clearance.Roll gives false for a roll and true for a run or jump, so rolling has
                // to work and also has to be necessary.
                bool? expected = lane == null ? (move == Move.Run ? false : null) : Meets(lane.clearance, move);
                if (expected == null) continue;
                // Worked out for each move in an occupied lane, although Sweep uses it just for
                // jumps. An empty lane is never jumped, so it gets NaN.
                float takeOff = lane == null ? float.NaN : TakeOff(lane, objectZ);
                var (met, highest) = Sweep(x, objectZ, move, takeOff);
                Assert.True(met == expected, $"{type} lane {offset} ({lane?.clearance.ToString() ?? "empty"}): {move} {(met ? "meets" : "passes")} it");
                // Touching nothing would also be true of a runner that went through the ramp, so
                // its feet must also get within 0.25 of the ramp's top.
                if (lane?.clearance == Clearance.Climb && move == Move.Run)
                    Assert.True(MathF.Abs(highest - lane.y1) < 0.25f, $"{type}: the runner tops out at {highest}, not {lane.y1}");
                // Where a jump gets by, the feet must have reached the top, which tells jumping
                // over or onto the block from slipping past it.
                if (lane is { hasWalkableTop: true } && move == Move.Jump && !met)
                    Assert.True(highest >= lane.walkableTop - 0.01f, $"{type}: the jump never reached the top");
            }
        }
    }

    /// <summary>What each clearance means for each move, from the ground: true = the runner meets something that blocks.</summary>
    private static bool? Meets(Clearance clearance, Move move) => clearance switch
    {
        Clearance.Passable => false,
        Clearance.Under => move == Move.Jump ? null : false,
        Clearance.Roll => move != Move.Roll,
        Clearance.JumpOrRoll => move == Move.Run,
        Clearance.Jump => move != Move.Jump,
        Clearance.Dodge => true,
        Clearance.Beat => move == Move.Run ? true : null,
        Clearance.Climb => move == Move.Run ? false : null,
        _ => null,
    };

    /// <summary>
    /// Where to jump: so that the time above the top is centred on the block, or, for a block with a top
    /// to land on that is too long to clear, so that the feet pass its top just before its front.
    /// </summary>
    private static float TakeOff(LaneFootprint lane, float objectZ)
    {
        // The slowest speed covers the least ground in the air, which makes it the hardest case
        // for clearing a long block.
        float v = RunnerReach.MinSpeed;
        // Rising takes TakeOffSpeed / Gravity seconds, during which the runner covers v times
        // that. Starting this far before the block's middle puts the peak of the jump over it: for
        // a block from -2 to 2 at objectZ 200, the peak is at z = 200.
        if (RunnerReach.CanJumpOver(lane.y1, lane.depth) || !lane.hasWalkableTop)
            return objectZ + (lane.z0 + lane.z1) * 0.5f - v * RunnerReach.TakeOffSpeed / RunnerReach.Gravity;
        // Too long to clear, so the runner has to land on it. The time until the feet first rise
        // through y1 gives the run-up; the radius keeps the capsule's front off the face, and one
        // more unit leaves a margin.
        var (up, _) = RunnerReach.TimesAtHeight(lane.y1);
        return objectZ + lane.z0 - RunnerReach.Radius - v * up - 1f;
    }

    /// <summary>
    /// Runs a runner through at the slowest speed the way the runner controller moves it (gravity,
    /// mover, trigger capsule on the model), and reports whether its trigger touched an "obstacle" and
    /// how high its feet got.
    /// </summary>
    private static (bool met, float highest) Sweep(float x, float objectZ, Move move, float takeOff)
    {
        var runner = new SceneObject("runner");
        // Starts a little above the floor and settles during the 70 units of run-up, so it is
        // grounded well before the obstacle. A jump needs this, because Legs takes off only from
        // the ground.
        runner.transform.position = new Vector3(x, 0.05f, objectZ - 70f);
        var mover = runner.AddComponent<CharacterMover>();
        var model = SceneObject.CreateChild(runner, "model");
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = RunnerReach.Radius;
        mover.radius = RunnerReach.Radius;
        if (move == Move.Roll)
        {
            // The rolled shape is used for the whole sweep rather than timed to the obstacle.
            // Centre 0.74 and height 1.4 make it reach from 0.04 to 1.44 above the feet.
            mover.height = capsule.height = 1.4f;
            mover.center = capsule.center = new Vector3(0f, 0.74f, 0.04f);
        }
        else
        {
            mover.height = 3.5f;
            mover.center = new Vector3(0f, 1.75f, 0f);
            // The trigger is taller than the mover: 0.05 to 4.25 against 0 to 3.5. What the mover
            // fits under can therefore still count as a touch.
            capsule.height = 4.2f;
            capsule.center = new Vector3(0f, 2.15f, 0.04f);
        }
        model.AddComponent<Rigidbody>().isKinematic = true;
        var contacts = model.AddComponent<ContactLog>();
        var legs = runner.AddComponent<Legs>();
        legs.mover = mover;
        legs.jumpAt = move == Move.Jump ? takeOff : float.NaN;

        float highest = 0f;
        while (runner.transform.position.Z < objectZ + 70f)
        {
            EngineHost.Step(GameTime.fixedDeltaTime);
            highest = MathF.Max(highest, runner.transform.position.Y);
            // A runner held up by something solid would never get to the end of the sweep; the
            // count of its physics steps turns that into a failure instead of an endless loop.
            Assert.True(legs.steps < 1000, "the runner got stuck");
        }
        // Contacts with other tags, such as the ground, are logged too but don't count as meeting
        // an obstacle.
        bool met = contacts.tags.Contains("obstacle");
        // The runner has to go before the next sweep, as its Legs would keep moving it on each
        // engine step and its colliders would stay in the scene with the next runner.
        SceneObject.DestroyImmediate(runner);
        return (met, highest);
    }

    [Theory]
    [InlineData(ObjectType.BaleYellow5, -1)]
    [InlineData(ObjectType.BaleGray3, 1)]
    public void A_runner_stepping_sideways_off_a_bale_top_touches_nothing_on_its_way_down(ObjectType type, int direction)
    {
        var ground = new SceneObject("ground") { tag = "ground" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -0.5f, 100f);
        floor.size = new Vector3(60f, 1f, 300f);
        SceneObject.Instantiate(Template(type), new Vector3(0f, 0f, 100f), Quaternion.Identity);
        var top = TrackObjectCatalog.Get(type).Lane(0)!;

        var runner = new SceneObject("runner");
        // Dropped from 0.2 above the top and 2 units behind the front edge, the runner settles on
        // the bale without touching its front face.
        runner.transform.position = new Vector3(0f, top.walkableTop + 0.2f, 100f + top.z0 + 2f);
        var mover = runner.AddComponent<CharacterMover>();
        mover.radius = RunnerReach.Radius;
        mover.height = 3.5f;
        mover.center = new Vector3(0f, 1.75f, 0f);
        var model = SceneObject.CreateChild(runner, "model");
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = RunnerReach.Radius;
        capsule.height = 4.2f;
        capsule.center = new Vector3(0f, 2.15f, 0.04f);
        model.AddComponent<Rigidbody>().isKinematic = true;
        var contacts = model.AddComponent<ContactLog>();
        var legs = runner.AddComponent<Legs>();
        legs.mover = mover;

        EngineHost.RunFrames(5, GameTime.fixedDeltaTime);
        Assert.True(mover.isGrounded && runner.transform.position.Y > top.walkableTop, "the runner does not stand on the top");
        // A lane change at the runner's pace: 6 units in 0.29 s.
        legs.targetX = direction * RunnerReach.LaneWidth;
        // The sideways move itself takes about 6 / 20.7 = 0.29 s; the remaining steps give the
        // runner time to fall to the floor while it runs on.
        EngineHost.RunFrames(40, GameTime.fixedDeltaTime);
        Assert.Equal(direction * RunnerReach.LaneWidth, runner.transform.position.X, 2);
        Assert.True(runner.transform.position.Y < 0.2f, "the runner did not come down");
        Assert.DoesNotContain("obstacle", contacts.tags);
    }

    /// <summary>The runner controller's motion, cut down: forward at a steady speed, gravity, one jump, a lane change.</summary>
    private sealed class Legs : Behaviour
    {
        public CharacterMover? mover;
        /// <summary>
        /// NaN stands for no jump, and likewise for no lane change in targetX, because any real
        /// number would be a valid position.
        /// </summary>
        public float jumpAt = float.NaN;
        public float targetX = float.NaN;
        public float verticalSpeed;
        public int steps;

        protected override void OnPhysicsStep()
        {
            steps++;
            float dt = GameTime.fixedDeltaTime;
            bool grounded = mover!.isGrounded;
            // Only a downward speed is cleared on the ground. Clearing an upward one would cancel
            // a jump if the mover still reported ground on the step after take-off.
            if (verticalSpeed < 0f && grounded) verticalSpeed = 0f;
            if (!float.IsNaN(jumpAt) && grounded && transform.position.Z >= jumpAt)
            {
                verticalSpeed = RunnerReach.TakeOffSpeed;
                // Clearing the mark limits the runner to one jump; otherwise it would take off
                // again on landing, being past jumpAt from then on.
                jumpAt = float.NaN;
            }
            // Gravity applies on the ground as well, so each move presses slightly downwards and
            // keeps the runner in touch with the floor or slope.
            verticalSpeed -= RunnerReach.Gravity * dt;
            // Limits the sideways step to 20.7 units per second in either direction. When less
            // than one step is left, the clamp returns exactly the remainder, so the runner lands
            // on targetX without overshooting.
            float dx = float.IsNaN(targetX) ? 0f : Math.Clamp(targetX - transform.position.X, -20.7f * dt, 20.7f * dt);
            mover.Move(new Vector3(dx, verticalSpeed * dt, RunnerReach.MinSpeed * dt));
        }
    }

    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Holds one entry per contact begun, in order and with repeats; the tests just ask whether
        /// a tag occurs.
        /// </summary>
        public readonly List<string> tags = new();

        protected override void OnTriggerBegin(Collider other) => tags.Add(other.tag);
    }

    [Fact]
    public void The_reach_numbers_follow_the_runner_controller()
    {
        // The sweeps and take-off points are calculated from RunnerReach, so they say something
        // about the game only while these values agree with the defaults of a new Controller.
        // After a change to the runner's tuning, RunnerReach has to follow.
        var runner = new Controller();
        Assert.Equal(RunnerReach.JumpHeight, runner.jumpHeight);
        Assert.Equal(RunnerReach.Gravity, runner.gravity);
        Assert.Equal(RunnerReach.MinSpeed, runner.speed.start);
        Assert.Equal(RunnerReach.MaxSpeed, runner.speed.end);
        Assert.Equal(RunnerReach.LaneWidth, Controller.laneWidth);
        Assert.Equal(runner.CalculateJumpVerticalSpeed(runner.jumpHeight), RunnerReach.TakeOffSpeed, 4);
    }

    // --- looks and cost -------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Models_stay_within_their_shape_budget_and_over_their_colliders(ObjectType type)
    {
        var f = TrackObjectCatalog.Get(type);
        var template = Template(type);
        int shapes = template.GetComponentsInChildren<MeshRenderer>().Length;
        // The first matching arm wins. Barriers, tunnels, bales, trails, the ramp and coin
        // formations fall through to 16.
        int budget = type switch
        {
            ObjectType.PointsSingle => 3,
            _ when f.group is ObjectGroup.MovingObstaclesSingle or ObjectGroup.CharacterObstacles => 25,
            _ when f.group is ObjectGroup.PowerUps or ObjectGroup.Pickables => 8,
            _ => 16,
        };
        Assert.True(shapes <= budget, $"{type} draws {shapes} shapes, more than {budget}");

        // What blocks or carries the runner should look like it: the model covers its boxes.
        var solid = f.boxes.Where(b => b.role is FootprintRole.Obstacle or FootprintRole.Ground).ToList();
        // Coins and pickups have no blocking or carrying box, so just the shape budget applies to
        // them.
        if (solid.Count == 0) return;
        var boxMin = solid.Select(b => b.Bounds().min).Aggregate(Vector3.Min);
        var boxMax = solid.Select(b => b.Bounds().max).Aggregate(Vector3.Max);
        var (drawMin, drawMax) = DrawnBounds(template);
        for (int axis = 0; axis < 3; axis++)
        {
            float b0 = boxMin[axis], b1 = boxMax[axis], d0 = drawMin[axis], d1 = drawMax[axis];
            // Both limits are per axis. For boxes from 0 to 4, the drawing must cover at least 2.4
            // of that and be at most 7 long: drawn from 1 to 5 it overlaps by 3 and passes. The
            // extra unit leaves thin boxes room, as 0.4 deep may be drawn up to 1.6.
            float overlap = MathF.Min(b1, d1) - MathF.Max(b0, d0);
            Assert.True(overlap >= 0.6f * (b1 - b0), $"{type}: axis {axis} drawn {d0:0.0}..{d1:0.0}, boxes {b0:0.0}..{b1:0.0}");
            Assert.True(d1 - d0 <= 1.5f * (b1 - b0) + 1f, $"{type}: axis {axis} drawn {d0:0.0}..{d1:0.0}, boxes {b0:0.0}..{b1:0.0}");
        }
    }

    private static (Vector3 min, Vector3 max) DrawnBounds(SceneObject template)
    {
        // Starting from inverted extremes lets the first corner set both ends. With no renderer
        // they stay inverted, and the caller's overlap check fails.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick a side on x, y and z, so eight values give the
                // eight corners of a unit cube: i = 5 is binary 101 and gives (0.5, -0.5, 0.5).
                // Each mesh is taken to fill that cube before scaling, so a round shape is
                // measured by the box around it.
                var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    // --- through the pool -------------------------------------------------------------------------

    [Fact]
    public void The_generator_pools_every_template_and_fills_a_segment_with_each_kind_without_complaint()
    {
        KeyValueStore.SetInt("tutorial", 1);
        new SceneObject("Player");
        new SceneObject("TracksRoot");
        new SceneObject("TrackObjectsRoot");
        var hub = new SceneObject("hub");
        // The hub stays inactive while templates and the start segment are added, since the
        // generator fills its pool on activation. Activating it earlier would pool from empty
        // lists.
        hub.SetActive(false);
        var generator = hub.AddComponent<TrackGenerator>();
        var templates = TrackObjectTemplates.Build();
        generator.trackObjects.AddRange(templates);

        var segment = SceneObject.CreateTemplate("every_kind");
        var track = segment.AddComponent<Game.Track>();
        track.zSize = 2000f;
        var node = SceneObject.CreateChild(segment, "trackObjects");
        int k = 0;
        foreach (var f in TrackObjectCatalog.All)
        {
            // Spots stand 40 units apart from z = 20, so the 2000-unit segment has room for 50 of
            // them, the last at 1980. A longer catalog needs a larger zSize.
            var spot = SceneObject.CreateChild(node, f.type + "_spot", new Vector3(0f, 0f, 20f + 40f * k++));
            var p = spot.AddComponent<TrackObject>();
            p.placeHolder = true;
            p.objectType = f.type;
            // Pick-ups by type: the power-up gate would refuse them here, with no controller to ask.
            p.objectGroup = f.group is ObjectGroup.PowerUps or ObjectGroup.Pickables ? ObjectGroup.None : f.group;
            // Without this a placeholder could receive another type of its group, and the count of
            // exactly one per type at the end would no longer hold.
            p.disableShuffle = true;
        }
        generator.startTracks.Add(segment);

        hub.SetActive(true);
        int expected = templates.Sum(t => generator.getMaxCountPerTrackObject(t.GetComponent<TrackObject>()!));
        // Read straight after activation, before any step, so the pool must be complete by then,
        // with each template copied as often as the generator's own limit says.
        Assert.Equal(expected, generator.trackObjectPool.Count);

        EngineHost.Step(GameTime.fixedDeltaTime);
        EngineHost.RunFrames(10);
        var laid = generator.startTrackPool[0].transform.Find("trackObjects")!;
        // Placeholders can sit under the same node as the objects put in their place, so they are
        // filtered out before counting.
        var placed = Enumerable.Range(0, laid.childCount).Select(i => laid.GetChild(i).GetComponent<TrackObject>()!)
            .Where(t => !t.placeHolder).Select(t => t.objectType).ToList();
        foreach (var f in TrackObjectCatalog.All) Assert.Equal(1, placed.Count(t => t == f.type));
        Assert.Empty(log.Errors.Select(e => e.Message));
        Assert.Empty(log.Warnings.Select(w => w.Message));
    }
}
