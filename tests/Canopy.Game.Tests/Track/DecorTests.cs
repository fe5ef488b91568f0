/*
 * Checks the scenery components on small hand-built scenes: decor that is switched on with its
 * segment and turns to the runner, sign boards that show one sign at a time, orbiting and rotating
 * objects, and the path interpolation used for orbits. Helpers build an object while it is
 * inactive, fill in its fields and children, and only then activate it, because the components
 * read their setup when they wake or start. Decor and boards are also reached through static calls
 * that act on all live instances, so several objects in one test are affected together. Time moves
 * only through EngineHost.Step.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Track;

public sealed class DecorTests : GameTest
{
    /// <summary>
    /// A pose that moves nothing: the tests look at which state plays and whether the animator is
    /// enabled, not at bones.
    /// </summary>
    private static readonly PoseFunction Still = static (_, _) => { };

    private readonly SceneObject _player;
    private readonly AnimatorController _sway = new("sway");

    /// <summary>
    /// The player exists before any decor is made. Decor is not given a reference to it, so the
    /// object's name matters.
    /// </summary>
    public DecorTests()
    {
        _player = new SceneObject("Player");
        _sway.AddState("Rest", new AnimationClip("Rest", 1f, true, Array.Empty<string>(), Still));
        _sway.AddState("Sway", new AnimationClip("Sway", 1f, true, Array.Empty<string>(), Still));
    }

    /// <summary>
    /// Builds a piece of decor with an animator. With active set to false it is still switched on
    /// once and then off again, so it has woken and found its animator but is inactive when the
    /// test begins.
    /// </summary>
    private DecorAnimation Decor(string trackID, Vector3 position, bool active = true)
    {
        var piece = new SceneObject("palm");
        // Inactive while it is put together, so that the component does not wake before its ID,
        // state name and controller are in place.
        piece.SetActive(false);
        piece.transform.position = position;
        piece.AddComponent<Animator>().runtimeAnimatorController = _sway;
        var decor = piece.AddComponent<DecorAnimation>();
        decor.trackID = trackID;
        decor.animName = "Sway";
        piece.SetActive(true);
        if (!active) piece.SetActive(false);
        return decor;
    }

    [Fact]
    public void Decor_follows_the_segment_of_its_ID_whatever_the_letter_case()
    {
        var mine = Decor("Jungle_A", new Vector3(10f, 0f, 50f));
        var other = Decor("jungle_b", new Vector3(10f, 0f, 60f));
        Assert.False(mine.animator!.enabled);   // off until its segment is laid
        Assert.Contains(mine, DecorAnimation.decorAnimations);

        // The ID differs from the decor's own only in letter case and must still match, while the
        // decor of the other segment stays off.
        DecorAnimation.activeTrackDecors("jungle_a", true);
        Assert.True(mine.active);
        Assert.True(mine.animator.enabled);
        Assert.Equal("Sway", mine.animator.currentStateName);
        Assert.False(other.active);

        DecorAnimation.activeTrackDecors("JUNGLE_A", false);
        Assert.False(mine.active);
        Assert.False(mine.animator.enabled);
    }

    [Fact]
    public void Decor_switched_on_while_inactive_has_its_animator_enabled_but_starts_no_state()
    {
        var decor = Decor("seg", Vector3.Zero, active: false);
        // An inactive object cannot start an animation state, so only the flag and the animator's
        // enabled switch change.
        decor.play();
        Assert.True(decor.active);
        Assert.True(decor.animator!.enabled);
        Assert.NotEqual("Sway", decor.animator.currentStateName);
    }

    [Fact]
    public void Decor_without_an_animator_only_changes_its_flag_and_destroyed_decor_is_skipped()
    {
        var bare = new SceneObject("rock").AddComponent<DecorAnimation>();
        bare.trackID = "seg";
        var gone = Decor("seg", Vector3.Zero);
        // Destroyed at once, not at the end of the frame, so the static call below already has to
        // cope with its absence: no error, and its flag stays off.
        EngineObject.DestroyImmediate(gone.sceneObject);

        DecorAnimation.activeTrackDecors("seg", true);
        Assert.True(bare.active);
        Assert.False(gone.active);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Switched_on_decor_keeps_facing_the_runner_every_physics_step()
    {
        var decor = Decor("seg", new Vector3(10f, 0f, 50f));
        _player.transform.position = new Vector3(0f, 0f, 40f);
        EngineHost.Step(0.02f);
        Assert.Equal(Quaternion.Identity, decor.transform.rotation);   // off: untouched

        decor.play();
        EngineHost.Step(0.02f);
        // From the decor at (10, 0, 50) to the player at (0, 0, 40) is (-10, 0, -10); only the
        // direction counts, hence the normalizing.
        var toRunner = Vector3.Normalize(new Vector3(-10f, 0f, -10f));
        Assert.True(Vector3.Distance(toRunner, decor.transform.forward) < 1e-4f);
    }

    // --- sign boards -------------------------------------------------------------------------------

    private static Sign Board(int signs)
    {
        // The children have to exist before the board is activated, since it collects its signs
        // from them.
        var board = new SceneObject("board");
        board.SetActive(false);
        SceneObject.CreateChild(board, "post");   // draws nothing: not a sign
        for (int i = 0; i < signs; i++) SceneObject.CreateChild(board, "sign" + i).AddComponent<MeshRenderer>();
        var sign = board.AddComponent<Sign>();
        board.SetActive(true);
        return sign;
    }

    private static int Shown(Sign board) => board.signs.FindAll(s => s.activeSelf).Count;

    [Fact]
    public void A_board_shows_exactly_one_of_its_signs_and_another_draw_at_every_shuffle()
    {
        var board = Board(4);
        // Stays alive during the shuffles below, so each of them also has to cope with a board
        // that has nothing to show.
        var empty = Board(0);
        Assert.Equal(4, board.signs.Count);
        Assert.Equal(1, Shown(board));
        Assert.Empty(empty.signs);

        // Collects which signs have appeared. With even, independent draws the chance of missing
        // one of the four in 40 shuffles is about 4 * 0.75^40, roughly 4 in 100,000.
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            Sign.ShuffleSings();
            Assert.Equal(1, Shown(board));
            seen.Add(board.signs.Find(s => s.activeSelf)!);
        }
        Assert.Equal(4, seen.Count);
    }

    // --- orbit and rotator -------------------------------------------------------------------------

    [Fact]
    public void Three_orbiting_objects_start_a_third_apart_and_stay_so_round_a_closed_path()
    {
        var orbit = new SceneObject("orbit");
        orbit.SetActive(false);
        // Points named out of order: the path takes them by name. p4 closes the loop on p0.
        var corners = new (string name, Vector3 at)[]
        {
            ("p2", new(10f, 0f, 10f)), ("p0", new(0f, 0f, 0f)), ("p4", new(0f, 0f, 0f)), ("p1", new(10f, 0f, 0f)), ("p3", new(0f, 0f, 10f)),
        };
        foreach (var (name, at) in corners) SceneObject.CreateChild(orbit, name, at);
        var travellers = new SceneObject?[] { new("a"), new("b"), new("c") };
        var o = orbit.AddComponent<OrbitObject>();
        o.orbitedObjects = travellers;
        orbit.SetActive(true);
        EngineHost.Step(0.02f);   // start, then the first physics step

        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 0) }, o.circlePath);
        // Each step places the object first and then advances its share by 0.0005. After one step
        // the share is already 0.0005 ahead of the position shown, so it is subtracted to get the
        // starting share.
        Assert.Equal(0f, o.pathPercents[0] - 0.0005f, 5);
        Assert.Equal(1f / 3f, o.pathPercents[1] - 0.0005f, 5);
        Assert.Equal(2f / 3f, o.pathPercents[2] - 0.0005f, 5);
        Assert.Equal(Vector3.Zero, travellers[0]!.transform.position);

        for (int i = 0; i < 2500; i++) EngineHost.Step(0.02f);   // past a full lap of 2000 steps
        float a = o.pathPercents[0], b = o.pathPercents[1], c = o.pathPercents[2];
        Assert.InRange(a, 0f, 1f);
        // Adding 1 before the remainder keeps the gap positive when one object has already wrapped
        // round: 0.10 - 0.77 + 1 = 0.33.
        Assert.Equal(1f / 3f, (b - a + 1f) % 1f, 2);
        Assert.Equal(1f / 3f, (c - b + 1f) % 1f, 2);
        // Each looks ahead along the path.
        var ahead = PathInterpolation.PointAt(o.circlePath, a - 0.0005f + 0.05f);
        // The object stands at share a - 0.0005 and faces the point 0.05 further along the path,
        // not the tangent at its own place.
        var forward = Vector3.Normalize(ahead - travellers[0]!.transform.position);
        Assert.True(Vector3.Distance(forward, travellers[0]!.transform.forward) < 1e-3f);
    }

    [Fact]
    public void Unset_orbit_entries_are_skipped()
    {
        var orbit = new SceneObject("orbit");
        orbit.SetActive(false);
        SceneObject.CreateChild(orbit, "p0", Vector3.Zero);
        SceneObject.CreateChild(orbit, "p1", new Vector3(0f, 0f, 10f));
        var traveller = new SceneObject("a");
        // The empty entry still counts in the division: the traveller is entry 1 of 2, so it
        // starts at 1/2 of the 10 unit path, z 5.
        orbit.AddComponent<OrbitObject>().orbitedObjects = new SceneObject?[] { null, traveller };
        orbit.SetActive(true);
        EngineHost.Step(0.02f);
        Assert.Equal(new Vector3(0f, 0f, 5f), traveller.transform.position);   // the second of two starts half way
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_rotator_turns_its_object_about_its_own_axes_and_does_nothing_at_zero_rates()
    {
        var still = new SceneObject("still").AddComponent<Rotator>();
        // Some rotation other than the identity, so that a rotator which reset its object would be
        // noticed as well.
        still.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var spinner = new SceneObject("spinner").AddComponent<Rotator>();
        spinner.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);   // tipped on its side
        spinner.Rotate_Y = 90f;
        var before = still.transform.localRotation;

        for (int i = 0; i < 50; i++) EngineHost.Step(0.02f);   // one second

        Assert.Equal(before, still.transform.localRotation);
        // 90° about its own (tipped) y axis: its forward turns to where its own x pointed.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // In this product the right-hand turn acts first: forward z goes to x about the object's
        // own y axis, and the tip then carries x to y. A turn about the world's y axis would leave
        // it pointing along x instead.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), spinner.transform.forward) < 1e-3f);

        spinner.enabled = false;
        var stopped = spinner.transform.localRotation;
        EngineHost.Step(0.02f);
        Assert.Equal(stopped, spinner.transform.localRotation);
    }

    // --- path ---------------------------------------------------------------------------------------

    [Fact]
    public void The_path_passes_through_its_points_at_equal_shares_and_runs_on_past_the_end()
    {
        // The second stretch is about three times as long as the first, yet the middle point is
        // still reached at 0.5: shares go by the number of points and not by distance.
        var points = new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(5, 0, 40) };
        Assert.Equal(points[0], PathInterpolation.PointAt(points, 0f));
        Assert.True(Vector3.Distance(points[1], PathInterpolation.PointAt(points, 0.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(points[2], PathInterpolation.PointAt(points, 1f)) < 1e-4f);
        // Beyond 1 the path goes on instead of stopping at its last point; a refitted coin arc
        // with more coins than steps depends on this.
        Assert.True(PathInterpolation.PointAt(points, 1.1f).Z > 40f);

        // Two points: the straight segment at uniform parameter.
        var line = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 30) };
        Assert.True(Vector3.Distance(new Vector3(0, 0, 7.5f), PathInterpolation.PointAt(line, 0.25f)) < 1e-4f);
    }

    [Fact]
    public void A_closed_path_joins_smoothly_where_it_ends()
    {
        // The path counts as closed because its first and last points are equal.
        var square = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 0) };
        var justBefore = PathInterpolation.PointAt(square, 0.999f);
        var justAfter = PathInterpolation.PointAt(square, 0.001f);
        var inDirection = Vector3.Normalize(Vector3.Zero - justBefore);
        var outDirection = Vector3.Normalize(justAfter - Vector3.Zero);
        // The directions into and out of the joint, which lies at the zero point, may differ by
        // about 8 degrees at most, although the square has a right-angled corner there.
        Assert.True(Vector3.Dot(inDirection, outDirection) > 0.99f);
    }
}
