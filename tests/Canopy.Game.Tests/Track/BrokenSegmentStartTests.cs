/*
 * Boots the real game on altered copies of its embedded segment files and checks the log, the
 * track pools and the run that follows. StartOn hands a test's alteration to SegmentLibrary
 * through a static hook for the length of the boot only, and Spoil makes whole kinds of segment
 * unreadable. Expected counts come from the source tree by way of Shipped, so adding a segment
 * does not break the tests. One test starts no game and puts the built-in fallback through the
 * passability check.
 */
using System.Text.RegularExpressions;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Stories;
using Canopy.Game.Tests.Support;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// The real game started on spoilt built-in segment files: a bad file costs only itself, and with
/// whole kinds gone the log says so and the run goes on over the fallback segment.
/// </summary>
public sealed class BrokenSegmentStartTests
{
    /// <summary>
    /// The number is the largest int, so it can be read as a number and has to be refused by the
    /// range check. The orbit is the sixth line, which is the line the expected message names.
    /// </summary>
    private const string BrokenOrbit = "segment broken_orbit\nkind regular\nlength 200\nspawn everywhere\n"
        + "ground cube at 0 -0.5 100 size 20 1 200 colour #6b8e3a\n"
        + "orbit butterfly at 12 3 50 radius 3 count 2147483647 points 8\n";
    private const string EndlessPath = "segment endless_path\nkind start\nlength 200\n"
        + "orbit butterfly at 12 3 50 radius 3 count 2 points 2147483647\n";

    /// <summary>
    /// Makes the files of the given kinds unreadable and leaves the rest as they are.
    /// </summary>
    private static List<(string name, string text)> Spoil(List<(string name, string text)> files, params string[] kinds)
    {
        // "kind    start" becomes "kind    gone": a file the reader refuses at that line.
        var kind = new Regex(@"^(kind\s+)(" + string.Join('|', kinds) + @")\b", RegexOptions.Multiline);
        // The word boundary in the pattern limits the match to the whole kind name, and the
        // captured first group keeps the spacing. Names are unchanged, so the log can still be
        // matched to the file.
        return files.ConvertAll(f => (f.name, kind.Replace(f.text, "${1}gone")));
    }

    /// <summary>
    /// Boots a returning player's game on the files the given function makes out of the embedded
    /// ones.
    /// </summary>
    private static ScenePlayer StartOn(Func<List<(string name, string text)>, List<(string name, string text)>> files)
    {
        // The hook is static and shared by all tests, so it is set just before the boot and
        // cleared in the finally block even if the boot throws; left in place, it would spoil
        // later games.
        SegmentLibrary.replaceEmbedded = files;
        try
        {
            return new ScenePlayer().AsReturningPlayer().Boot();
        }
        finally
        {
            SegmentLibrary.replaceEmbedded = null;
        }
    }

    /// <summary>
    /// Counts the segments of a kind as they stand in the source tree, which is what an unspoilt
    /// game should have.
    /// </summary>
    private static int Shipped(SegmentKind kind) => SegmentLibrary.LoadDirectory(SourceTree.SegmentsFolder).OfKind(kind).Count;

    /// <summary>
    /// Takes a copy of the messages logged so far, so it must be called again to see later errors.
    /// </summary>
    private static List<string> Errors(ScenePlayer game) => game.Log.Errors.Select(e => e.Message).ToList();

    [Fact]
    public void Broken_segments_cost_only_themselves_and_the_run_goes_on_over_the_others()
    {
        // The two bad files are added to the list handed in, next to all the good ones.
        using var game = StartOn(files =>
        {
            files.Add(("broken_orbit.seg", BrokenOrbit));
            files.Add(("endless_path.seg", EndlessPath));
            return files;
        });

        // The comparison is exact in number, order and wording, so one more error of any sort
        // fails it.
        game.Expect(Errors(game).SequenceEqual(new[]
        {
            "Track segment left out: broken_orbit.seg:6: 'count' must be a whole number from 1 to 100, not 2147483647",
            "Track segment left out: endless_path.seg:4: 'points' must be a whole number from 3 to 360, not 2147483647",
        }), "each broken file named with its line, and nothing else in the log");
        var generator = game.Hub.trackGenerator!;
        game.Expect(generator.startTrackPool.Count == Shipped(SegmentKind.Start) && generator.trackPool.Count == Shipped(SegmentKind.Regular),
            "every good start and regular segment in its pool");

        game.Click("PlayButton");
        // The regular pool is asked for by object, because the run opens on a start segment, which
        // would satisfy a plain test for any segment.
        new Pilot(game).PlayUntil(() => game.Segment is { } t && generator.trackPool.Contains(t.sceneObject), 15f, "the runner to reach the first regular segment");
        // Pooled segments that are not on the track are inactive, so the active ones are those
        // laid now.
        var laid = generator.trackPool.Where(o => o.activeInHierarchy).Select(o => o.GetComponent<Canopy.Game.Track>()!.ID).ToList();
        game.Expect(laid.Count > 0 && !laid.Contains("broken_orbit"), $"regular segments laid ahead, none of them the broken one ({string.Join(", ", laid)})");
        // Still the two errors from loading: the list was read again after the run.
        game.Expect(Errors(game).Count == 2, "no further error while running");
    }

    [Fact]
    public void Without_start_and_regular_segments_the_log_says_so_and_every_run_is_laid_with_the_fallback()
    {
        using var game = StartOn(files => Spoil(files, "start", "regular"));

        var errors = Errors(game);
        // One message is due for each spoilt file, so the expected number is the sum of both
        // kinds.
        game.Expect(errors.Count(e => e.StartsWith("Track segment left out: ", StringComparison.Ordinal)) == Shipped(SegmentKind.Start) + Shipped(SegmentKind.Regular),
            "every spoilt file named");
        game.Expect(errors.Contains("Track segment left out: start_clearing.seg:3: unknown segment kind 'gone': expected start, regular, tutorial, fallback, test or injection"),
            "the spoilt line of a start segment named");
        game.Expect(errors.Contains("No start segment could be read: every run opens on the fallback segment.")
                    && errors.Contains("No regular segment could be read: the track is made of fallback segments only."),
            "the missing kinds said plainly");

        game.Click("PlayButton");
        game.Run(8f);
        // The distance matters as well as the state: the runner must have covered more than 250
        // units, not merely not have died.
        game.Expect(game.State == GameGlobals.GameRunningStateName && game.Runner.Z > 250f, "the runner running on");
        game.Expect(game.Segment?.ID == "fallback_plain", "the fallback segment under the runner");
    }

    [Fact]
    public void The_built_in_fallback_is_passable_at_the_speeds_a_fallback_meets()
    {
        // An empty list means passable; any problems found become the failure message, one per
        // line.
        var problems = PassabilityCheck.ForGame().Check(SegmentLibrary.BuiltInFallback());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void With_no_file_left_at_all_the_game_runs_on_the_plain_ground_built_into_it()
    {
        // With the fallback files spoilt too, the ground can only come from the code, which is why
        // the ID expected below differs from that of the shipped fallback.
        using var game = StartOn(files => Spoil(files, "start", "regular", "fallback", "tutorial"));

        var errors = Errors(game);
        game.Expect(errors.Contains("No fallback segment could be read: the track falls back on the plain ground built into the game."),
            "the built-in fallback announced");
        game.Expect(errors.Contains("No tutorial segment could be read: until the tutorial is completed, runs are made of fallback segments only."),
            "the missing tutorial said plainly");

        // The missing tutorial does not stop this run, as the player is a returning one.
        game.Click("PlayButton");
        game.Run(8f);
        game.Expect(game.State == GameGlobals.GameRunningStateName && game.Runner.Z > 250f, "the runner running on");
        game.Expect(game.Segment?.ID == "builtin_fallback", "the built-in ground under the runner");
    }
}
