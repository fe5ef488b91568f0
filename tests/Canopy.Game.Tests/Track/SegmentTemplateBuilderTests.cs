/*
 * Checks that a parsed segment definition becomes a usable segment template: ground, scenery,
 * orbits, signs and the placeholders under "trackObjects". A definition comes from a shipped
 * segment file through Example or from inline text through SegmentReader.Parse, and the builder
 * asks the Prefab delegate for models by name. The first test carries its template on through
 * TrackGenerator, which lays and fills it; the others inspect the template or a copy directly. The
 * engine is static, so the TrackWorld field resets it before a test and again on disposal.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Support;
using static Canopy.Game.TrackObject;
using static Canopy.Game.Tests.Track.TrackWorld;

namespace Canopy.Game.Tests.Track;

public sealed class SegmentTemplateBuilderTests : IDisposable
{
    /// <summary>
    /// A pose that moves nothing: the tests only need the state name "Fly", not an animation.
    /// </summary>
    private static readonly PoseFunction Still = static (_, _) => { };

    /// <summary>
    /// Field initialisers run in textual order, so the engine is reset here before the animator
    /// controller below is created.
    /// </summary>
    private readonly TrackWorld _world = new();
    private readonly AnimatorController _fly = new("fly");

    public SegmentTemplateBuilderTests()
    {
        _fly.AddState("Fly", new AnimationClip("Fly", 1f, true, Array.Empty<string>(), Still));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stands in for the game's prefab lookup. A null result is the "not known" answer that the
    /// builder has to survive; other names give an empty child, with parts added only where a test
    /// looks for them.
    /// </summary>
    private SceneObject? Prefab(string name, SceneObject parent)
    {
        if (name == "unknown") return null;
        var model = SceneObject.CreateChild(parent, name);
        if (name == "parrot") model.AddComponent<Animator>().runtimeAnimatorController = _fly;
        // Three renderer children give the sign test its expected count of 3.
        if (name == "signBoard")
            for (int i = 0; i < 3; i++) SceneObject.CreateChild(model, "face" + i).AddComponent<MeshRenderer>();
        return model;
    }

    /// <summary>
    /// Loads a real segment file, so these tests also fail when that file no longer parses. Errors
    /// are checked before indexing, which gives a readable failure instead of an index exception.
    /// </summary>
    private static SegmentDefinition Example(string file)
    {
        var set = SegmentLibrary.Load(new[] { (file, File.ReadAllText(Path.Combine(SourceTree.SegmentsFolder, file))) });
        Assert.Empty(set.errors);
        return set.segments[0];
    }

    private static List<SceneObject> Children(SceneObject o)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < o.transform.childCount; i++) list.Add(o.transform.GetChild(i).sceneObject);
        return list;
    }

    [Fact]
    public void A_built_segment_is_laid_filled_and_its_decor_follows_it()
    {
        var builder = new SegmentTemplateBuilder { prefabs = Prefab };
        // The template must be in startTracks before Start, because activating the hub builds the
        // pools from these lists.
        var template = builder.Build(Example("bales_and_arcs.seg"));
        var g = _world.generator;
        g.startTracks.Add(template);
        g.tracks.Add(Segment("next", 200f));
        g.trackObjects.Add(ObjectTemplate("bale", ObjectType.BaleYellow3, ObjectGroup.Bales3));
        var lion = ObjectTemplate("lion", ObjectType.MovingLion, ObjectGroup.MovingObstaclesSingle);
        SceneObject.CreateChild(lion, "movingMesh");
        lion.AddComponent<MovingObstacle>();
        g.trackObjects.Add(lion);
        _world.Start();
        _world.PhysicsStep();

        var segment = g.startTrackPool[0];
        var track = TrackOf(segment);
        Assert.Equal(("bales_and_arcs", 240f, 3000f), (track.ID, track.zSize, track.spawnEndPos));
        // With the segment at z 0, the world positions checked below equal the positions inside
        // the segment.
        Assert.Equal(0f, segment.transform.position.Z);

        var placed = Placed(segment);
        var bale = placed.Find(o => o.GetComponent<TrackObject>()!.objectType == ObjectType.BaleYellow3)!;
        Assert.Equal(new Vector3(0f, 0f, 60f), bale.transform.position);
        var charger = placed.Find(o => o.GetComponent<TrackObject>()!.objectType == ObjectType.MovingLion)!;
        Assert.Equal(new Vector3(-6f, 0f, 200f), charger.transform.position);
        Assert.True(charger.GetComponent<MovingObstacle>()!.enabled);

        // These lookups go by placeholder name, so they check settings the builder wrote on the
        // spots, not on the pooled objects placed there.
        var node = NodeOf(segment);
        Assert.Equal(1.5f, node.Find("charger")!.GetComponent<MovingObstacle>()!.speed);
        Assert.True(node.Find("right_bale")!.GetComponent<TrackObject>()!.disableShuffle);
        // Spots with no template in this pool stay empty and say so.
        Assert.Contains("Regular Item not foundmiddle_arc", _world.InfoLines());

        var parrot = segment.GetComponentInChildren<DecorAnimation>()!;
        Assert.True(parrot.active);
        Assert.Equal("Fly", parrot.animator!.currentStateName);
        var windmill = segment.GetComponentInChildren<Rotator>()!;
        Assert.Equal((0f, 0f, 90f), (windmill.Rotate_X, windmill.Rotate_Y, windmill.Rotate_Z));
        Assert.NotNull(segment.GetComponentInChildren<OrbitObject>());
        var ground = segment.transform.Find("ground0")!;
        Assert.Equal("ground", ground.sceneObject.tag);
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        // A collider is given per scenery item: one piece here goes without, another has one.
        Assert.Null(segment.transform.Find("scenery1")!.GetComponent<BoxCollider>());
        Assert.NotNull(segment.transform.Find("scenery3")!.GetComponent<BoxCollider>());
    }

    [Fact]
    public void A_sign_board_prefab_becomes_a_board_showing_one_sign()
    {
        var template = new SegmentTemplateBuilder { prefabs = Prefab }.Build(Example("start_clearing.seg"));
        // No engine step follows the copy, so exactly one sign has to be active as soon as the
        // copy exists.
        var copy = SceneObject.Instantiate(template);
        var sign = copy.GetComponentInChildren<Sign>()!;
        Assert.Equal(3, sign.signs.Count);
        Assert.Single(sign.signs.FindAll(s => s.activeSelf));
    }

    [Fact]
    public void An_orbit_closes_its_path_and_keeps_its_travellers_off_it()
    {
        var d = SegmentReader.Parse("segment o\nkind start\nlength 50\norbit butterfly at 0 4 10 radius 3 count 2 points 4\n", "o.seg");
        var template = new SegmentTemplateBuilder { prefabs = Prefab }.Build(d);
        var orbit = template.transform.Find("orbit0")!;
        // Four points plus a repeat of the first make 5 children. Travellers parented here would
        // raise the count to 7, which is why they hang on the segment itself.
        Assert.Equal(5, orbit.childCount);
        Assert.Equal(orbit.GetChild(0).localPosition, orbit.GetChild(4).localPosition);
        var travellers = orbit.GetComponent<OrbitObject>()!.orbitedObjects;
        Assert.Equal(2, travellers.Length);
        Assert.All(travellers, t => Assert.Same(template.transform, t!.transform.parent));
    }

    [Fact]
    public void An_unknown_prefab_is_left_out_with_a_warning_naming_the_file_and_line()
    {
        // The scenery statement is the fourth line of this text, hence "u.seg:4" in the expected
        // warning.
        var d = SegmentReader.Parse("segment u\nkind start\nlength 50\nscenery prefab unknown at 10 0 5\n", "u.seg");
        var template = new SegmentTemplateBuilder { prefabs = Prefab }.Build(d);
        // Only the object node remains, so the failed prefab leaves no empty scenery object
        // behind.
        Assert.Equal("trackObjects", Assert.Single(Children(template)).name);
        var warning = Assert.Single(_world.log.Warnings);
        Assert.Equal("u.seg:4: the prefab 'unknown' is not known; segment 'u' is built without it.", warning.Message);
    }
}
