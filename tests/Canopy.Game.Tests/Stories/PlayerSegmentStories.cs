/*
 * Plays segments the player wrote as text, from file to track. The first story puts a passable and
 * a blocked segment into the player's folder before boot, reads both verdicts in the segments
 * window, then lets the autoplayed runner reach the passable one. The second proves one file
 * through Checked, hands its segment to PlayerSegments.tryOut and records which segments pass
 * under the runner. Both read the track through Laid, which yields the active children of
 * TracksRoot that carry a Track.
 */
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>A player's own segments: the one that can be passed is met on the track, the one that cannot is listed with its reason.</summary>
public class PlayerSegmentStories
{
    /// <summary>
    /// Barriers stand at x -6, 0 and 6 at the same z, yet the story relies on the check finding a
    /// way past them.
    /// </summary>
    private const string Mine = "segment my_fences\nkind regular\nlength 200\nspawn everywhere\n"
                                + "ground cube at 0 -0.5 100 size 20 1 200 colour #6b8e3a\n"
                                + "place BarrierDown at -6 0 100\nplace BarrierDown at 0 0 100\nplace BarrierDown at 6 0 100\n"
                                + "place PointsLine at 0 0 120 length 60\n";

    private const string Wall = "segment my_wall\nkind regular\nlength 200\nspawn everywhere\n"
                                + "ground cube at 0 -0.5 100 size 20 1 200\n"
                                + "place MovingGireffe at -6 0 120\nplace MovingGireffe at 0 0 120\nplace MovingGireffe at 6 0 120\n";

    [Fact]
    public void A_passable_segment_of_the_players_is_met_in_a_run_and_a_refused_one_is_listed_with_its_reason()
    {
        using var game = new ScenePlayer(autoplay: true).AsReturningPlayer()
            .WithPlayerSegments(("fences.seg", Mine), ("wall.seg", Wall)).Boot();

        game.Click(PlayerSegmentsBuilder.OpenButtonName);
        game.Run(0.3f);
        string list = game.Label("PlayerSegmentsWindow/window/list");
        game.Expect(game.IsOnTop("PlayerSegmentsWindow"), "the window of the player's segments on top");
        game.Expect(game.Label("PlayerSegmentsWindow/window/folderBand/folder") == "FOLDER  " + game.SegmentsFolder, "the folder named");
        game.Expect(list.Contains("LAID  fences.seg", StringComparison.Ordinal), "fences.seg listed as laid");
        game.Expect(list.Contains("REFUSED  wall.seg:6: the runner cannot get past z = ", StringComparison.Ordinal)
                    && list.Contains("(MovingGireffe)", StringComparison.Ordinal), "wall.seg refused with its line and what stands in the way");
        game.Press(Key.Escape);
        game.Run(0.3f);
        game.Expect(!game.IsShown("PlayerSegmentsWindow"), "Escape to close the window");

        game.Click("PlayButton");
        game.RunUntil(() => RunnerInside(game, "my_fences"), 150f, "the runner to run through the player's segment");
        game.Expect(!OnTrack("my_wall"), "the refused segment never laid");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_segment_tried_out_is_laid_again_and_again_each_time_behind_a_start_segment()
    {
        var check = Checked("fences.seg", Mine);
        using var game = new ScenePlayer(autoplay: true).AsReturningPlayer();
        // This has to stand between the constructor and Boot: the constructor's StartHost sets
        // tryOut to null, so a value given earlier would be lost.
        PlayerSegments.tryOut = check.proof!.segment;   // as --segment FILE does once the file is proven
        game.Boot();
        var starts = SegmentLibrary.LoadEmbedded(PlayerSegments.ReaderOptions).OfKind(SegmentKind.Start).ConvertAll(s => s.ID);

        game.Click("PlayButton");
        var order = new List<string>();
        // After each frame this notes the laid segment whose stretch from z to z + zSize holds the
        // runner, unless its ID is already the last entry. Many frames on one segment thus give
        // one entry; segments starting below z 0 are left out.
        game.EachFrame(() =>
        {
            foreach (var t in Laid().OrderBy(t => t.transform.position.Z))
                if (t.transform.position.Z >= 0f && game.Runner.Z >= t.transform.position.Z && game.Runner.Z < t.transform.position.Z + t.zSize
                    && (order.Count == 0 || order[^1] != t.ID))
                    order.Add(t.ID);
        });
        game.RunUntil(() => order.Count(id => id == "my_fences") >= 3, 60f, "the runner to run through the tried-out segment three times");
        // With a start segment first, the third my_fences is entry 5, so there are at least 6
        // entries: even indexes hold start segments, odd ones my_fences.
        game.Expect(order.Count >= 6 && Enumerable.Range(0, order.Count).All(i => i % 2 == 0 ? starts.Contains(order[i]) : order[i] == "my_fences"),
            $"a start segment and the tried-out one in turn, not {string.Join(", ", order)}");
        game.ExpectNoErrors();
    }

    /// <summary>The file proven as --segment proves it.</summary>
    private static SegmentCheckResult Checked(string file, string text)
    {
        string dir = Path.Combine(Path.GetTempPath(), "canopy-tryout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, file);
            File.WriteAllText(path, text);
            // The check has finished before the finally block deletes the folder, so the story
            // uses the result when the file is already gone.
            return PlayerSegments.CheckFile(path);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Lazy: the children are walked again on each enumeration, so a caller gets the track as it
    /// stands in that frame.
    /// </summary>
    private static IEnumerable<Canopy.Game.Track> Laid()
    {
        var root = ScenePlayer.Named("TracksRoot").transform;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).sceneObject is { activeSelf: true } o && o.GetComponent<Canopy.Game.Track>() is { } t) yield return t;
    }

    private static bool OnTrack(string id) => Laid().Any(t => t.ID == id);

    /// <summary>
    /// The 10 units keep a runner who has barely crossed the edge from counting: for a copy at z
    /// 400 with zSize 200, z must lie between 410 and 600.
    /// </summary>
    private static bool RunnerInside(ScenePlayer game, string id)
        => Laid().Any(t => t.ID == id && game.Runner.Z > t.transform.position.Z + 10f && game.Runner.Z < t.transform.position.Z + t.zSize);
}
