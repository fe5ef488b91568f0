/*
 * Checks the board that spells its title and the stored total score by copying letter and digit
 * models side by side. Board builds one from models named after their characters, the first
 * EngineHost.Step makes the title appear, and RefreshScore lays out the number found in the store.
 * Placed then reads back which copies hang under a root and where.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Progress;

public sealed class ScoreBoardTests : GameTest
{
    /// <summary>
    /// The object stays switched off until its child roots, digits and letters are in place,
    /// because the board looks up its roots as soon as it is switched on. The models are turned by
    /// 45 degrees so that a copy which kept their rotation can be told apart.
    /// </summary>
    private static ScoreBoard Board(string letterNames = "SCORE")
    {
        var letters = new SceneObject("letterModels");
        foreach (char c in letterNames)
        {
            var model = SceneObject.CreateChild(letters, c.ToString(), new Vector3(0f, 2f, 0f));
            model.transform.rotation = MathX.Euler(0f, 45f, 0f);
        }
        var digits = new List<SceneObject?>();
        for (int d = 0; d <= 9; d++) digits.Add(new SceneObject(d.ToString()));

        var go = new SceneObject("ScoreBoard");
        go.SetActive(false);
        // The board stands away from the origin, so a copy placed in world instead of local
        // coordinates would show a wrong offset.
        go.transform.position = new Vector3(100f, 0f, 0f);
        SceneObject.CreateChild(go, "score");
        SceneObject.CreateChild(go, "letters");
        var board = go.AddComponent<ScoreBoard>();
        board.numbers = digits.ToArray();
        board.letters = letters;
        go.SetActive(true);
        return board;
    }

    /// <summary>
    /// Lists the children in order with their local x. Destroyed children are left out, as they do
    /// not count as shown.
    /// </summary>
    private static List<(string name, float x)> Placed(SceneObject? root)
    {
        var list = new List<(string, float)>();
        for (int i = 0; i < root!.transform.childCount; i++)
        {
            var c = root.transform.GetChild(i);
            if (c.sceneObject.IsAlive()) list.Add((c.sceneObject.name, c.localPosition.X));
        }
        return list;
    }

    [Fact]
    public void Creation_finds_its_roots_and_parks_the_digit_models_out_of_sight()
    {
        var board = Board();
        Assert.Equal("score", board.scoreRoot!.name);
        Assert.Equal("letters", board.letterRoot!.name);
        Assert.All(board.numbers, n => Assert.Equal(new Vector3(0f, 0f, -5000f), n!.transform.position));
    }

    [Fact]
    public void Starting_spells_score_from_the_letter_models_regardless_of_case()
    {
        var board = Board("scORe");
        EngineHost.Step();

        var placed = Placed(board.letterRoot);
        Assert.Equal(new[] { "s(Clone)", "c(Clone)", "O(Clone)", "R(Clone)", "e(Clone)" }, placed.Select(p => p.name));
        for (int i = 0; i < placed.Count; i++) Assert.Equal(-0.42f * i, placed[i].x, 4);
        // Copied with no rotation, then parented keeping it.
        var first = board.letterRoot!.transform.GetChild(0);
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        // A copy that kept the model's 45 degrees would give about 0.92 and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, first.rotation)) > 0.9999f);
    }

    [Fact]
    public void A_letter_without_a_model_is_skipped_and_takes_no_room()
    {
        var board = Board("SCRE");
        EngineHost.Step();
        var placed = Placed(board.letterRoot);
        Assert.Equal(new[] { "S(Clone)", "C(Clone)", "R(Clone)", "E(Clone)" }, placed.Select(p => p.name));
        // The E is the fourth copy and stands at -1.26. Had the missing O kept its room, it would
        // be at -1.68.
        Assert.Equal(-0.42f * 3, placed[^1].x, 4);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(305, "305")]
    [InlineData(1234567890, "1234567890")]
    public void Refresh_lays_out_the_stored_total_score_in_digit_models(int total, string digits)
    {
        var board = Board();
        EngineHost.Step();
        // Showing 99 first gives the refresh something to remove; leftover nines would appear in
        // the list of names below.
        KeyValueStore.SetInt("totalScore", 99);
        board.RefreshScore();
        EngineHost.Step();

        KeyValueStore.SetInt("totalScore", total);
        board.RefreshScore();
        EngineHost.Step();   // the digits shown before are destroyed at the end of the frame

        var placed = Placed(board.scoreRoot);
        Assert.Equal(digits.Select(c => c + "(Clone)"), placed.Select(p => p.name));
        // Digits run towards negative x in steps of 0.25, so 305 stands at 0, -0.25 and -0.5.
        for (int i = 0; i < placed.Count; i++) Assert.Equal(-0.25f * i, placed[i].x, 4);
    }

    [Fact]
    public void Get_number_copies_the_first_matching_model_or_gives_none()
    {
        var board = Board();
        var copy = board.getNumber("7");
        Assert.Equal("7(Clone)", copy!.name);
        // The copy starts at the parked position of its model, so it stays out of sight until the
        // caller places it.
        Assert.Equal(new Vector3(0f, 0f, -5000f), copy.transform.position);
        Assert.Null(board.getNumber("x"));
    }
}
