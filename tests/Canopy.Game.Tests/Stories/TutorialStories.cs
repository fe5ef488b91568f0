/*
 * Plays the whole game headlessly from a new player's first start and judges the tutorial by what
 * reaches the screen. FirstRun boots a ScenePlayer and presses PLAY, and a Pilot then steers the
 * runner until a condition holds. Tests that measure time register an EachFrame callback before
 * the pilot starts; it only samples into local dictionaries, and the expectations on lead and
 * reading times are checked once the run has got far enough. FrontOf and RunnerFront turn scene
 * colliders into positions along the track, while the checks on the hand sign and the score pop-up
 * project box corners through the main camera and compare screen pixels.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>The first start: the tutorial's trail, its messages on the board, then the real track.</summary>
public class TutorialStories
{
    // What the board says along the trail, in order; the hand signs come between some of them.
    private static readonly string[] Messages =
    {
        "Welcome to Tutorial !",
        "Let's get learn some moves.",
        "Now, swipe left or right to escape obstacles",
        "NICE !",
        "Swipe down for passing high obstacles",
        "GREAT !",
        "Swipe up for jumping over low obstacles",
        "AWESOME !",
        "Uh Oh! A bad guy is waiting you over there !",
        "Swipe down for beating the enemies",
        "WOW! FANTASTIC!",
        "That's it ! Now you're ready to play!",
    };

    /// <summary>Long enough to read a message; each stays up for 2.5 s.</summary>
    private const float ReadingSeconds = 2f;

    /// <summary>
    /// Runs the trail once, timing on the side how long the board shows a text, then restarts the
    /// game to see that the stored result is honoured.
    /// </summary>
    [Fact]
    public void First_start_walks_through_the_tutorial_to_the_first_real_segment()
    {
        using var game = FirstRun();

        // Per message, the longest stretch it stood fully in view on the board.
        var longest = new Dictionary<string, float>();
        // Holds a text once, at its first appearance, so a message that comes back does not upset
        // the comparison of the order.
        var order = new List<string>();
        string? showing = null;
        float since = 0f;
        // The callback has to be in place before the pilot plays, or the first messages would go
        // by unmeasured.
        game.EachFrame(() =>
        {
            // While the panel is still sliding the text counts as null, so only time at rest and
            // fully visible is credited as reading time.
            string? text = game.IsFullyInView("MessageBoxPanel") ? game.Label("lblMessage") : null;
            // A change of text, including to or from null, starts a new stretch. A message shown
            // for 1.5 s, hidden, then shown for 1 s therefore counts as 1.5 s and not as 2.5 s.
            if (text != showing)
            {
                showing = text;
                since = 0f;
                if (text != null && !order.Contains(text)) order.Add(text);
            }
            if (text == null) return;
            // The frame in which a text first appears is counted too, so a text seen on n frames
            // in a row gets n times the frame length.
            since += ScenePlayer.Frame;
            longest[text] = MathF.Max(longest.GetValueOrDefault(text), since);
        });

        var pilot = new Pilot(game);
        // Having a segment is asked for as well as being off the trail, so the moment between the
        // two does not end the wait.
        pilot.PlayUntil(() => game.Segment != null && !game.OnTutorial, 80f, "the first segment after the tutorial's trail");
        // The last message is read on the real track; then the board goes.
        pilot.PlayUntil(() => !game.IsShown("MessageBoxPanel"), 4f, "the tutorial's board to leave the screen once its last message is read");

        // The lookup in the dictionary cannot miss: the callback that adds a text to the order
        // also gives it a duration in the same frame.
        string seen = string.Join("; ", order.Select(m => $"\"{m}\" {longest[m]:0.00} s"));
        foreach (var message in Messages)
            game.Expect(longest.GetValueOrDefault(message) >= ReadingSeconds - 1e-3f,
                $"\"{message}\" fully on the board for at least {ReadingSeconds} s (the board showed: {seen})");
        // Texts outside the expected list are dropped first, so an extra text on the board is
        // tolerated, but a missing or swapped lesson message is not.
        game.Expect(order.Where(Messages.Contains).SequenceEqual(Messages), $"the messages in the order of the moves (the board showed: {seen})");
        game.Expect(game.State == GameGlobals.GameRunningStateName, "the run to go on past the tutorial");
        // The value is read both from the running store and from the disk, since the restart below
        // depends on what was really written.
        game.Expect(game.Stored(StoredKeys.Tutorial) == 1 && game.StoredOnDisk(StoredKeys.Tutorial) == 1, "the save to hold the tutorial as done");
        game.ExpectNoErrors();

        // The next start goes straight to the real track.
        game.Restart();
        game.Run(0.5f);
        game.Click("PlayButton");
        game.Run(0.5f);
        // Unlike the first start, this one must have a real segment half a second after PLAY,
        // which shows that the stored flag was read back.
        game.Expect(game.Segment != null && !game.OnTutorial, "a run after the tutorial to start on the real track");
    }

    // Each lesson: what the board tells, and the placeholder of the obstacle that asks for the move.
    public static TheoryData<string, string> Lessons => new()
    {
        { "Now, swipe left or right to escape obstacles", "swipe_gate" },
        { "Swipe down for passing high obstacles", "roll_mid" },
        { "Swipe up for jumping over low obstacles", "jump_mid" },
        { "Swipe down for beating the enemies", "enemy_mid" },
    };

    /// <summary>A newcomer reads the instruction, looks at the hand sign, then has to make the move.</summary>
    private const float LeadSeconds = 2.5f;

    /// <summary>
    /// Notes three moments per lesson (text read, hand shown, obstacle reached) during one run and
    /// compares them afterwards. The position of the hand is checked inside the callback instead,
    /// because it moves from frame to frame.
    /// </summary>
    [Fact]
    public void Every_lesson_leaves_time_between_its_instruction_and_its_obstacle_and_the_hand_sign_stays_beside_the_runner()
    {
        using var game = FirstRun();

        // The rows come back as object arrays, so they are cast once here to named pairs.
        var lessons = Lessons.Select(row => ((string)row[0], (string)row[1])).ToList();
        // The text and hand times are keyed by instruction and the meeting times by placeholder
        // name; the lesson pairs join the two.
        var read = new Dictionary<string, double>();
        var handShown = new Dictionary<string, double>();
        var met = new Dictionary<string, double>();
        // The obstacles stand still on the trail: each is looked up once it is placed.
        var fronts = new Dictionary<string, float>();
        // The hand sign does not say which lesson it belongs to, so it is credited to the
        // instruction read last.
        string? lastInstruction = null;
        bool handWasShown = false;
        game.EachFrame(() =>
        {
            // Once the trail is left its obstacles no longer matter, and FrontOf would have no
            // trail to search.
            if (!game.OnTutorial) return;
            // One clock reading serves all marks made in this frame, so the differences between
            // them are consistent.
            double now = GameTime.unscaledTimeExact;
            string? text = game.IsFullyInView("MessageBoxPanel") ? game.Label("lblMessage") : null;
            foreach (var (instruction, obstacle) in lessons)
            {
                // Only the first frame of full view is kept; later frames with the same text must
                // not move the start of the lead time.
                if (text == instruction && !read.ContainsKey(instruction)) { read[instruction] = now; lastInstruction = instruction; }
                // A known front comes from the dictionary. Otherwise FrontOf overwrites the
                // variable, with positive infinity if nothing is placed yet; that value is not
                // stored, so the search is repeated on the next frame.
                if (!fronts.TryGetValue(obstacle, out float front) && float.IsFinite(front = FrontOf(game, obstacle))) fronts[obstacle] = front;
                // While the front is still infinite this comparison is false, so an obstacle that
                // is not placed yet cannot count as met.
                if (!met.ContainsKey(obstacle) && RunnerFront() >= front) met[obstacle] = now;
            }
            bool hand = game.IsShown("sprHand");
            // Only the change from hidden to shown counts, and TryAdd keeps the first one per
            // instruction. A hand shown before any lesson text is ignored.
            if (hand && !handWasShown && lastInstruction != null) handShown.TryAdd(lastInstruction, now);
            handWasShown = hand;
            if (hand) ExpectHandBesideRunner(game);
        });

        new Pilot(game).PlayUntil(() => !game.OnTutorial, 80f, "the end of the tutorial's trail");

        // This has to come before the summary below, whose indexers would throw on a missing key
        // instead of naming the lesson that failed.
        foreach (var (instruction, obstacle) in lessons)
            game.Expect(read.ContainsKey(instruction) && handShown.ContainsKey(instruction) && met.ContainsKey(obstacle),
                $"\"{instruction}\" read, its hand sign shown and {obstacle} reached");
        string times = string.Join("; ", lessons.Select(l =>
            $"{l.Item2}: {met[l.Item2] - read[l.Item1]:0.00} s after its text, {met[l.Item2] - handShown[l.Item1]:0.00} s after its hand"));
        // Both leads must be long enough. With the text at 10 s, the hand at 11 s and the obstacle
        // at 13 s, the text's 3 s would pass but the hand's 2 s would fail.
        foreach (var (instruction, obstacle) in lessons)
            game.Expect(met[obstacle] - read[instruction] >= LeadSeconds && met[obstacle] - handShown[instruction] >= LeadSeconds,
                $"at least {LeadSeconds} s from \"{instruction}\" and its hand sign to {obstacle} ({times})");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Checks the skip at once in memory, a little later on disk, and then by playing on, since a
    /// run still held by the tutorial would not score.
    /// </summary>
    [Fact]
    public void Skip_tutorial_on_the_pause_screen_stores_it_as_done_and_runs_on_the_real_track()
    {
        using var game = FirstRun();
        // Waiting for a visible board makes the later check that it is gone meaningful.
        new Pilot(game).PlayUntil(() => game.OnTutorial && game.IsFullyInView("MessageBoxPanel"), 10f, "the first tutorial message");

        game.Click("PauseButton");
        game.Expect(game.IsShown("SkipTutorialButton") && game.Label("SkipTutorialButton") == "SKIP TUTORIAL", "SKIP TUTORIAL on the pause screen during the tutorial");
        game.Click("SkipTutorialButton");
        game.Expect(game.State == GameGlobals.GameRunningStateName && game.TimeScale == 1f, "a run going on after the skip");
        game.Expect(game.Stored(StoredKeys.Tutorial) == 1, "the tutorial stored as done");
        // The file on disk is looked at only after a few frames, while the stored value in memory
        // must be right straight after the click.
        game.Run(0.2f);
        game.Expect(game.StoredOnDisk(StoredKeys.Tutorial) == 1, "the save on disk to hold the tutorial as done");
        game.Expect(!game.OnTutorial && game.Segment != null, "the run to be on the real track");
        game.Expect(!game.IsShown("MessageBoxPanel") && !game.IsShown("sprHand") && !game.IsShown("PausePanel"), "no tutorial board, hand sign or pause screen left");
        // Both halves matter: the pause music has to stop and the run's loop has to be audible
        // again.
        game.Expect(!game.IsPlaying("MusicPause") && game.IsHeard("MusicGameLoop"), "the run's music, not the pause music");
        var pilot = new Pilot(game);
        pilot.PlayFor(3f);
        game.Expect(game.Hub.achievements!.currentScore > 0, "the run to score (the tutorial no longer holds it back)");
        game.Expect(game.Log.Entries.Any(e => e.Message.StartsWith("run 1 ended", StringComparison.Ordinal)), "the tutorial's run reported as ended");

        // Paused in a run after the tutorial, the screen offers no skip.
        game.Click("PauseButton");
        game.Expect(game.IsShown("ResumeButton") && !game.IsShown("SkipTutorialButton"), "no SKIP TUTORIAL once the tutorial is done");
        game.ExpectNoErrors();
    }

    /// <summary>
    /// Follows the pop-up frame by frame until it disappears, measuring its outline in screen
    /// pixels, so a single frame of wrong size or place fails the test.
    /// </summary>
    [Fact]
    public void The_fight_lessons_score_pop_up_floats_ahead_of_the_runner_at_one_size_over_its_lane()
    {
        using var game = FirstRun();
        new Pilot(game).PlayUntil(() => SceneObject.Find("fx_quickscore(Clone)") != null, 60f, "the enemy beaten in the fight lesson and its score popping up");

        var sizes = new List<float>();
        // The pop-up is looked up anew before each frame, and the loop ends when it is gone. Only
        // its own disappearance stops the loop.
        for (int frame = 0; SceneObject.Find("fx_quickscore(Clone)") is { } popUp; frame++)
        {
            var cam = Camera.main!;
            // The bounds start inside out, so the first projected corner replaces both of them.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            float nearest = float.MaxValue;
            foreach (var r in popUp.GetComponentsInChildren<MeshRenderer>())
            {
                var t = r.transform;
                // Each block is taken as a unit cube along the world axes: its scale is its size,
                // and a rotation would not be taken into account.
                var half = t.lossyScale * 0.5f;
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose the side on each axis. For i = 5 (binary 101)
                    // the corner lies at +X, -Y, +Z.
                    var corner = t.position + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    var p = cam.WorldToScreenPoint(corner);
                    // The Z of a screen point is its depth in front of the camera, in world units
                    // rather than pixels.
                    nearest = MathF.Min(nearest, p.Z);
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
            }
            var runner = cam.WorldToScreenPoint(game.Runner);
            float height = max.Y - min.Y, middle = (min.X + max.X) * 0.5f;
            game.Expect(nearest > 10f, $"the pop-up well ahead of the camera {frame} frames on (its nearest block {nearest:0.0} units away)");
            // The limits are shares of the screen and not fixed pixels: on a screen 720 px high
            // the pop-up has to stay under 72 px.
            game.Expect(height < Screen.Size.Y * 0.1f, $"the pop-up under a tenth of the screen high {frame} frames on ({height:0} px)");
            game.Expect(MathF.Abs(middle - runner.X) < Screen.Size.X * 0.05f, $"the pop-up over the runner's lane {frame} frames on (its middle at x {middle:0} px, the runner at {runner.X:0} px)");
            sizes.Add(height);
            game.Step();
        }
        // The ratio is what catches a pop-up that grows as the camera nears it: heights from 40 to
        // 49 px pass, from 40 to 50 px fail.
        game.Expect(sizes.Count > 30 && sizes.Max() < sizes.Min() * 1.25f, $"the pop-up shown for its second at one size (heights {sizes.Min():0} to {sizes.Max():0} px over {sizes.Count} frames)");
        game.ExpectNoErrors();
    }

    /// <summary>A new player's first start: PLAY, and the run begins on the tutorial's trail.</summary>
    private static ScenePlayer FirstRun()
    {
        // The caller owns the returned game and has to dispose of it.
        var game = new ScenePlayer().Boot();
        game.Run(0.5f);
        game.Click("PlayButton");
        game.Expect(game.OnTutorial, "the first run to start on the tutorial's trail");
        return game;
    }

    /// <summary>Where the runner's capsule reaches along the track.</summary>
    private static float RunnerFront() => ScenePlayer.Named("Player").GetComponent<CharacterMover>()!.bounds.max.Z;

    /// <summary>The nearest solid face of the obstacle placed on the tutorial's placeholder of that name.</summary>
    private static float FrontOf(ScenePlayer game, string placeholder)
    {
        // Valid only while the trail exists: the tutorial's track instance is taken as not null.
        var trail = game.Hub.trackGenerator!.tutorialTrackInstance!.transform;
        // A misspelt or renamed placeholder throws at once; otherwise it would look like an
        // obstacle that is never placed.
        var spot = FindIn(trail, placeholder) ?? throw new InvalidOperationException($"The tutorial's trail has no placeholder '{placeholder}'.");
        float front = float.PositiveInfinity;
        // The pool's object stands where its placeholder is.
        foreach (var o in SceneObject.FindObjectsOfType<TrackObject>())
        {
            // The placed object is recognised by its position alone, within 0.01 units. The
            // placeholder may carry a TrackObject itself and would match at distance 0, so it is
            // excluded.
            if (Vector3.Distance(o.transform.position, spot.position) > 0.01f || o.sceneObject == spot.sceneObject) continue;
            // What the runner bumps into; an enemy's wider fight zone ("trigger") is no obstacle.
            foreach (var c in o.GetComponentsInChildren<Collider>())
                if (c.sceneObject.name != "trigger") front = MathF.Min(front, c.bounds.min.Z);
        }
        // Stays positive infinity if nothing is placed there yet, or if the object has no collider
        // besides its zone; the caller tests for that.
        return front;
    }

    /// <summary>
    /// Searches depth first, starting with the transform itself, and returns the first match, or
    /// null if the whole branch has none.
    /// </summary>
    private static Transform? FindIn(Transform t, string name)
    {
        if (t.sceneObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindIn(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The hand sign, wherever its swipe takes it, never covers the runner as the camera shows it.</summary>
    private static void ExpectHandBesideRunner(ScenePlayer game)
    {
        // The runner's outline is the screen rectangle around the eight projected corners of its
        // collider box, so it is a little larger than the figure itself.
        var b = ScenePlayer.Named("Player").GetComponent<CharacterMover>()!.bounds;
        var cam = Camera.main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = cam.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var runner = Rect.MinMax(min, max);
        var hand = game.RectOf("sprHand");
        // The rectangles overlap only if they do so on both axes. The comparisons are strict, so a
        // hand whose left edge lies exactly on the runner's right edge still passes.
        if (hand.xMin < runner.xMax && runner.xMin < hand.xMax && hand.yMin < runner.yMax && runner.yMin < hand.yMax) game.Fail($"The hand sign ({hand}) is drawn over the runner ({runner}).");
    }
}
