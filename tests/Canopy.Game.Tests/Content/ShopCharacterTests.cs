/*
 * Checks the playable characters by building each one's model and searching its scene tree. One
 * test runs per character name and looks for the joints and the animator; the other walks the
 * whole line-up in order, comparing prices and the names of rendered pieces.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>The shop's line-up: every character can be worn by the runner, and each has a look of its own.</summary>
public class ShopCharacterTests : GameTest
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var c in Characters.Playable) names.Add(c.name);
        return names;
    }

    /// <summary>
    /// Single throws if two characters share a name, so a name must identify one character.
    /// </summary>
    private static PlayableCharacter Named(string name) => Characters.Playable.Single(c => c.name == name);

    private static SceneObject Build(PlayableCharacter c) => Humanoid.Build(c.name, c.look, HumanoidClips.RunnerController());

    /// <summary>
    /// Pieces are told apart by object name alone: two renderers with the same name count once, and
    /// a different colour or mesh under a shared name does not count as different.
    /// </summary>
    private static HashSet<string> Pieces(SceneObject model)
    {
        var pieces = new HashSet<string>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) pieces.Add(r.sceneObject.name);
        return pieces;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_character_has_the_joints_the_runners_clips_move_and_the_spine_the_magnet_hangs_on(string name)
    {
        var model = Build(Named(name));

        foreach (var part in Humanoid.Parts)
            Assert.True(FindDeep(model.transform, part), $"{name} has no joint '{part}'");
        // Unlike the search above, which accepts a joint at any depth, this needs the exact path
        // from the root.
        Assert.NotNull(model.transform.Find("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1"));
        Assert.NotNull(model.GetComponent<Animator>());
    }

    [Fact]
    public void The_line_up_starts_with_a_free_character_and_each_further_one_costs_more_and_looks_different()
    {
        var line = Characters.Playable;
        Assert.True(line.Length >= 5, $"only {line.Length} characters");
        Assert.True(line[0].free);
        Assert.All(line.Skip(1), c => Assert.False(c.free, $"{c.name} is free"));
        for (int i = 1; i < line.Length; i++) Assert.True(line[i].price > line[i - 1].price, $"{line[i].name} costs no more than {line[i - 1].name}");

        // More than a colour swap: each wears pieces that no other character has.
        var pieces = line.Select(c => Pieces(Build(c))).ToList();
        for (int i = 0; i < line.Length; i++)
        {
            // With pieces {a, b, c} here and {a} and {d} elsewhere, {b, c} remains, which just
            // passes.
            var own = new HashSet<string>(pieces[i]);
            for (int j = 0; j < line.Length; j++)
                if (j != i) own.ExceptWith(pieces[j]);
            Assert.True(own.Count >= 2, $"{line[i].name} has {own.Count} piece(s) of its own");
        }
    }

    /// <summary>
    /// Depth-first search that tests t itself before its children.
    /// </summary>
    private static bool FindDeep(Transform t, string name)
    {
        if (t.sceneObject.name == name) return true;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name)) return true;
        return false;
    }
}
