/*
 * Resolves decor prefabs by name and checks what the code that places them relies on: a neutral
 * root, a modest number of shapes, and parts that suit the motion they are given. The shipped
 * segments are then read and built to prove that the names they use exist. The motion tests add
 * the component a segment would, step the engine by a few frames and compare poses, so the
 * snapshots must be taken between the frame runs.
 */
using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>The prefabs segment files name: every one resolves, and each kind works with the component the segment builder gives it.</summary>
public class DecorPrefabTests : GameTest
{
    /// <summary>
    /// One case per known name, so a prefab added to the list is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Names() => DecorPrefabs.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_name_resolves_to_a_drawn_model_under_the_parent_at_its_origin(string name)
    {
        var parent = SceneObject.CreateTemplate("segment");
        var prefab = DecorPrefabs.Resolve(name, parent);

        Assert.NotNull(prefab);
        Assert.Equal(name, prefab!.name);
        Assert.Same(parent.transform, prefab.transform.parent);
        // The segment builder places, turns and scales the root: it must carry none of its own.
        Assert.Equal(Vector3.Zero, prefab.transform.localPosition);
        Assert.Equal(Quaternion.Identity, prefab.transform.localRotation);
        Assert.Equal(Vector3.One, prefab.transform.localScale);
        // Counts drawn parts: at least one, or the decor would be invisible, and at most 25 to
        // keep it cheap to draw.
        int shapes = prefab.GetComponentsInChildren<MeshRenderer>().Length;
        Assert.InRange(shapes, 1, 25);
    }

    [Theory]
    [InlineData("tree")]
    [InlineData("treeTall")]
    [InlineData("palm")]
    [InlineData("bamboo")]
    public void Trees_stay_within_eight_shapes(string name)
        => Assert.InRange(DecorPrefabs.Resolve(name, SceneObject.CreateTemplate("p"))!.GetComponentsInChildren<MeshRenderer>().Length, 1, 8);

    /// <summary>
    /// Names are case-sensitive: "palm" resolves but "Palm" does not. A failed lookup must also
    /// leave no empty child under the parent.
    /// </summary>
    [Theory]
    [InlineData("Palm")]
    [InlineData("cactus")]
    [InlineData("")]
    public void An_unknown_name_resolves_to_nothing(string name)
    {
        var parent = SceneObject.CreateTemplate("segment");
        Assert.Null(DecorPrefabs.Resolve(name, parent));
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void Every_prefab_and_animation_the_shipped_segments_name_is_known()
    {
        // Given the known names, the reader reports a prefab it does not know as an error that
        // mentions "prefab", which the next check looks for.
        var set = SegmentLibrary.LoadEmbedded(new SegmentReaderOptions { knownPrefabs = DecorPrefabs.Names });
        // Other problems of a file are the segment tests' business; here only the names.
        Assert.DoesNotContain(set.errors, e => e.Message.Contains("prefab", StringComparison.Ordinal));
        var builder = new SegmentTemplateBuilder { prefabs = DecorPrefabs.Resolve };
        foreach (var segment in set.segments)
        {
            // The built template is not used; building is what makes an unresolved prefab show up
            // as a warning in the log checked at the end.
            builder.Build(segment);
            foreach (var d in segment.decor.Where(d => d.kind == DecorKind.Animated))
                Assert.True(DecorPrefabs.AnimationStates(d.prefab).Contains(d.animName), $"{d.prefab} has no state '{d.animName}' ({segment.source}:{d.line})");
        }
        Assert.DoesNotContain(log.Warnings, w => w.Message.Contains("prefab", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("signBoard", 5)]
    [InlineData("signPost", 3)]
    public void A_sign_board_shows_one_of_its_signs_and_keeps_its_posts(string name, int signs)
    {
        var board = DecorPrefabs.Resolve(name, new SceneObject("segment"))!;
        var sign = board.AddComponent<Sign>();

        Assert.Equal(signs, sign.signs.Count);
        Assert.Equal(1, sign.signs.Count(s => s.activeSelf));
        // The posts are not signs: a shuffle never hides them.
        Assert.True(board.transform.Find("frame")!.sceneObject.activeSelf);
        var seen = new HashSet<string>();
        // Enough shuffles for each sign to turn up: if the draws are even, the chance of missing
        // one of five in 200 is about 5 * 0.8^200, practically zero.
        for (int i = 0; i < 200; i++)
        {
            Sign.ShuffleSings();
            // Single also fails the test if a shuffle leaves no sign, or more than one, active.
            seen.Add(sign.signs.Single(s => s.activeSelf).name);
        }
        Assert.Equal(signs, seen.Count);
    }

    [Theory]
    [InlineData("parrot")]
    [InlineData("monkey")]
    public void Animated_decor_plays_each_of_its_states_through_its_decor_animation(string name)
    {
        Assert.NotEmpty(DecorPrefabs.AnimationStates(name));
        foreach (var state in DecorPrefabs.AnimationStates(name))
        {
            var model = DecorPrefabs.Resolve(name, new SceneObject("segment"))!;
            var decor = model.AddComponent<DecorAnimation>();
            // The state is part of the track ID, so activating this track leaves the models of
            // earlier rounds alone. The call below writes the ID in capitals: the match must
            // ignore case.
            decor.trackID = "jungle_" + state;
            decor.animName = state;
            // The first transform is the root itself; it is skipped because the motion must come
            // from the model's parts.
            var parts = model.GetComponentsInChildren<Transform>().Skip(1).ToArray();

            DecorAnimation.activeTrackDecors("JUNGLE_" + state, true);
            EngineHost.RunFrames(2);
            // Taken after two frames, so two poses of the running clip are compared, not the rest
            // pose with the clip's first one.
            var before = parts.Select(p => p.localRotation).ToArray();
            var lifted = parts.Select(p => p.localPosition).ToArray();
            EngineHost.RunFrames(9);

            Assert.Equal(state, model.GetComponent<Animator>()!.currentStateName);
            // The dot product of two equal rotations is 1 or -1, hence the Abs. Below 0.9999 a
            // part has turned by more than about 1.6 degrees; a part that only shifts counts from
            // 0.001 units.
            Assert.True(parts.Where((p, i) => MathF.Abs(Quaternion.Dot(p.localRotation, before[i])) < 0.9999f
                                              || Vector3.Distance(p.localPosition, lifted[i]) > 1e-3f).Any(), $"{name}: '{state}' moves nothing");
        }
        Assert.Empty(log.Warnings.Select(w => w.Message));
    }

    [Theory]
    [InlineData("butterfly")]
    [InlineData("bird")]
    public void Orbiting_creatures_beat_their_wings_by_themselves(string name)
    {
        var model = DecorPrefabs.Resolve(name, new SceneObject("segment"))!;
        var wing = model.transform.Find("wingL")!;
        // No DecorAnimation is added or activated here: the wings must start from the prefab
        // alone.
        EngineHost.RunFrames(1);
        var first = wing.localRotation;
        EngineHost.RunFrames(5);
        // Below 0.999 the wing has turned by more than about 5 degrees in five frames.
        Assert.True(MathF.Abs(Quaternion.Dot(first, wing.localRotation)) < 0.999f);
    }

    [Theory]
    [InlineData("windmill")]
    [InlineData("flower")]
    public void Spinning_details_lie_in_their_x_y_plane_so_they_turn_about_z(string name)
    {
        var model = DecorPrefabs.Resolve(name, SceneObject.CreateTemplate("segment"))!;
        // The bounds start inside out so that the first part sets both. They enclose the centres
        // of the parts, not their corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var p = r.transform.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Flat in z and spread out in x and y, so a turn about z spins the shape in its own plane.
        Assert.True(max.Z - min.Z < 0.5f && max.X - min.X > 1.5f && max.Y - min.Y > 1.5f);
        // The middle must lie near the origin, or the detail would swing round its pivot instead
        // of spinning in place.
        Assert.InRange((min.X + max.X) * 0.5f, -0.3f, 0.3f);
        Assert.InRange((min.Y + max.Y) * 0.5f, -0.3f, 0.3f);
    }
}
