using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Stories;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The track's and the pick-ups' events allocate nothing once warm, in the real main scene: a
/// returning player's run, the built-in autoplayer steering without its deliberate slips. Each event
/// is done three times to warm up, then twenty times more, measured on the main thread; the frames
/// in between run unmeasured, as in play, so that what an event started has ended before the next.
/// </summary>
public sealed class SegmentAllocationTests
{
    private const int Seed = 22;

    public static TheoryData<string> Events => new()
    {
        "segment chosen, laid, filled and released",
        "every pooled segment laid, filled and released",
        "letter picked up",
        "word completed",
        "fruit picked up",
        "fruit set completed",
        "bomb picked up",
        "score board laid out again",
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_track_or_pick_up_event_allocates_nothing_once_warm(string what)
    {
        using var game = new ScenePlayer(autoplay: true, seed: Seed).AsReturningPlayer().Boot();
        foreach (var p in SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true)) p.mistakeEvery = 0f;
        game.RunUntil(() => game.State == GameGlobals.GameRunningStateName, 10f, "the autoplayer to start a run");
        game.Run(5f);
        var hub = game.Hub;
        var generator = hub.trackGenerator!;
        var powerups = hub.powerupController!;
        var board = SceneObject.FindObjectsOfType<ScoreBoard>(includeInactive: true).Single();
        // A completion's messages and bonus count take up to seven seconds.
        float between = what.EndsWith("completed", StringComparison.Ordinal) ? 8f : 1.5f;
        int laid = 0, completed = 0;
        var onTrack = new List<SceneObject>();
        if (what.Contains("segment", StringComparison.Ordinal))
        {
            // The segments laid here come on top of the real track, whose pick-ups hold most of the
            // pool's ten fruits: with the word and the fruit set both complete, as late in a run, no
            // new letter or fruit stays on the track, and once the track ahead has been laid anew the
            // pool never runs dry (a dry pool logs a line for each empty spot).
            powerups.wordCompleted = powerups.fruitsCompleted = true;
            game.Run(10f);
        }
        long spent = 0;
        var where = new List<string>();

        long Measure(Action action, string label)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) where.Add($"{bytes} B at frame {GameTime.frameCount}: {label}");
            return bytes;
        }

        // Laid far ahead of the runner, as the generation pass lays one; taken off a frame later.
        long LayAndRelease(SceneObject segment)
        {
            long cost = Measure(() =>
            {
                generator.populateTrackNow(segment);
                segment.transform.position = new System.Numerics.Vector3(0f, 0f, 100000f);
            }, "fill " + segment.name);
            game.Step();
            laid++;
            return cost + Measure(() => generator.disposeTrackAndTrackObjects(segment, true), "release " + segment.name);
        }

        long PickUp(ObjectType kind)
        {
            // One on the segment the runner is on, as the track would have laid it.
            var obj = generator.getRandomTrackObjectByType(kind);
            Assert.True(obj != null, $"a free {kind} in the pool");
            generator.getActiveTracks(onTrack);
            obj!.transform.SetParent(onTrack[^1].transform.Find("trackObjects"));
            var pickup = obj.GetComponent<Powerup>()!;
            return Measure(pickup.pickUp, "pick-up " + kind);
        }

        long Once()
        {
            switch (what)
            {
                case "segment chosen, laid, filled and released":
                {
                    SceneObject? segment = null;
                    long choice = Measure(() => segment = generator.getRandomTrack(), "choose");
                    Assert.True(segment != null && !generator.fallbackCopies.Contains(segment), "a pooled segment chosen");
                    return choice + LayAndRelease(segment!);
                }
                case "every pooled segment laid, filled and released":
                {
                    long cost = 0;
                    foreach (var segment in generator.startTrackPool.Concat(generator.trackPool).ToList())
                    {
                        var track = segment.GetComponent<Canopy.Game.Track>()!;
                        if (track.positioned) continue;   // on the track now
                        cost += Measure(() =>
                        {
                            track.positioned = true;
                            segment.SetActive(true);
                        }, "take " + segment.name);
                        cost += LayAndRelease(segment);
                    }
                    return cost;
                }
                case "letter picked up":
                    if (powerups.collectedWord + 1 >= powerups.activeWord!.Length) powerups.collectedWord = 0;
                    return PickUp(ObjectType.PickableLetter);
                case "word completed":
                {
                    powerups.wordCompleted = false;
                    powerups.collectedWord = powerups.activeWord!.Length - 1;
                    long cost = PickUp(ObjectType.PickableLetter);
                    if (powerups.wordCompleted) completed++;
                    return cost;
                }
                case "fruit picked up":
                    if (powerups.collectedFruits + 1 >= powerups.activeFruits) powerups.collectedFruits = 0;
                    return PickUp(ObjectType.PickableFruit);
                case "fruit set completed":
                {
                    powerups.fruitsCompleted = false;
                    powerups.collectedFruits = powerups.activeFruits - 1;
                    long cost = PickUp(ObjectType.PickableFruit);
                    if (powerups.fruitsCompleted) completed++;
                    return cost;
                }
                case "bomb picked up":
                    return PickUp(ObjectType.PowerupBomb);
                case "score board laid out again":
                    return Measure(board.RefreshScore, "refresh");
                default:
                    throw new ArgumentException(what);
            }
        }

        // A run that ends meanwhile is followed by the autoplayer's next one.
        void Running() => game.RunUntil(() => game.State == GameGlobals.GameRunningStateName && generator.getActiveTracks().Count > 0, 30f, "a run going");
        for (int i = 0; i < 3; i++) { Running(); Once(); game.Run(between); }
        where.Clear();
        string? said = null;
        for (int i = 0; i < 20; i++)
        {
            Running();
            spent += Once();
            // Read before playing on: the run's own pick-ups may complete something else meanwhile.
            said = powerups.lblMessage!.text;
            game.Run(between);
        }

        var dry = game.Log.Entries.Where(e => e.Message.Contains("Item not found", StringComparison.Ordinal)).Select(e => e.Message).Distinct();
        Assert.True(spent == 0, $"{what}: {spent} bytes over 20 times once warm:\n  {string.Join("\n  ", where)}\ndry pool: {string.Join(", ", dry)}");
        if (what.Contains("segment", StringComparison.Ordinal)) game.Expect(laid >= 23, $"segments laid (laid {laid})");
        if (what.EndsWith("completed", StringComparison.Ordinal))
        {
            game.Expect(completed == 23, $"every time completed (completed {completed})");
            string expected = what == "word completed" ? PowerupController.WordBonusMessage : PowerupController.FruitsBonusMessage;
            game.Expect(said == expected, $"the last completion's message on the board (\"{said}\")");
        }
        if (what == "score board laid out again") game.Expect(board.scoreRoot!.transform.childCount > 0, "the score shown in digits");
        game.ExpectNoErrors();
    }
}
