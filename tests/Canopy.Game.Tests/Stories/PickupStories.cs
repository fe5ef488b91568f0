/*
 * Plays runs in which the player goes after one kind of pick-up, then checks the panels, labels,
 * sounds, coins and saved total that follow. StartRun boots a game with a stored high score and
 * clicks PLAY, and a Seeker steers from there: its own swerves towards the wanted pick-up come
 * first, and the TrackReader's moves past obstacles fill the other frames. Once the pick-up is in
 * hand, the tests go on with a Seeker for ObjectType.None, which keeps the runner alive without
 * being drawn to magnets, letters or fruit. Coin behaviour that passes between two checks is
 * gathered by EachFrame hooks, which must be set before the frames they are to watch.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Content;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// The pick-ups as a player meets them: a magnet on the track that pulls in coins from every lane
/// while its bar runs down, letters that spell the run's word on the board, the bonus for a whole
/// word, and the message for a whole fruit set. The player steers with the pilot and swerves into
/// the lane of the pick-up it is after whenever that lane is clear ahead.
/// </summary>
public class PickupStories
{
    [Fact]
    public void A_magnet_comes_early_pulls_in_coins_from_other_lanes_and_its_panel_runs_down_and_leaves()
    {
        using var game = StartRun();
        var hub = game.Hub;
        var magnet = hub.powerupController!.getPowerUp(powerUpTypes.Vacuum)!;
        var seeker = new Seeker(game, ObjectType.PowerupVacuum);
        seeker.PlayUntil(() => magnet.active, 150f, "a magnet to be picked up");
        game.Expect(GameTime.unscaledTime < 150f, "a magnet within the first minutes");

        game.Run(0.4f);
        game.Expect(game.IsFullyInView("PowerupPanel") && game.Label("PowerupPanel/caption") == "COIN MAGNET", "the magnet's panel in view");
        var back = SceneObject.Find("mixamorig:Spine1")!.transform.Find("vacuum");
        game.Expect(back != null && back.sceneObject.activeInHierarchy && back.Find("magnetPos") != null, "the magnet on the runner's back");
        float fullBar = Bar(game);
        game.Expect(fullBar > 0.9f, $"a full bar at the start (it shows {fullBar:0.00})");

        // Every frame: coins whose trigger the magnet has just switched off, and how far from the runner's lane they were.
        var watched = new Dictionary<Coin, bool>();
        float farthest = 0f;
        int coinsBefore = hub.achievements!.currentCoins;
        game.EachFrame(() =>
        {
            foreach (var coin in SceneObject.FindObjectsOfType<Coin>())
            {
                var trigger = coin.transform.Find("trigger")?.GetComponent<Collider>();
                // Coins without a trigger, or lying behind z -1000, are passed over and keep
                // whatever was last recorded for them.
                if (trigger == null || coin.transform.position.Z < -1000f) continue;
                // Only a change from on to off between two looks counts as a catch. A coin first
                // seen with its trigger already off has no earlier entry, so it adds nothing to
                // the farthest distance.
                bool caught = !trigger.enabled;
                if (caught && watched.TryGetValue(coin, out bool was) && !was)
                    farthest = MathF.Max(farthest, MathF.Abs(coin.transform.position.X - game.Runner.X));
                // Recorded on each look, also when the trigger is on again, so a coin that is
                // reused can be counted a second time.
                watched[coin] = caught;
            }
        });
        var pilot = new Seeker(game, ObjectType.None);
        // The 0.4 s above and these 4.5 s make about 4.9 s since the pick-up, hence a bar near the
        // middle; 0.35 to 0.65 leaves room for the frames in between.
        pilot.PlayFor(4.5f);
        float midBar = Bar(game);
        game.Expect(midBar is > 0.35f and < 0.65f, $"the bar about half empty after five seconds (it shows {midBar:0.00})");
        game.Expect(game.IsHeard("PowerupVacuumLoop"), "the magnet's hum");
        pilot.PlayUntil(() => !magnet.active, 7f, "the magnet's time to run out");
        // Lane centres are 6 units apart, so a coin one lane over lies about 6 to the side. The
        // limit of 5 allows for a runner slightly off its lane's middle.
        game.Expect(farthest >= 5f, $"a coin caught in another lane than the runner's (the farthest was {farthest:0.0} to the side)");
        game.Expect(hub.achievements.currentCoins > coinsBefore, "the coins it pulled in counted");

        game.Run(0.6f);
        game.Expect(!game.IsShown("PowerupPanel"), "the panel gone");
        game.Expect(!back!.sceneObject.activeInHierarchy, "the magnet gone from the runner's back");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_letter_collected_shows_the_word_with_the_letters_so_far_in_red_and_the_count_moves_on()
    {
        using var game = StartRun();
        var powerups = game.Hub.powerupController!;
        string word = powerups.activeWord!;
        // The label puts the word's length first and the letters collected second: a word of five
        // letters reads 5/0 now and 5/1 after the first letter.
        game.Expect(game.Label("lblCollectedLetterCount") == $"{word.Length}/0", $"the count to read {word.Length}/0 at the start");
        game.Expect(!game.IsShown("LetterBoardPanel"), "no word board before a letter");

        var seeker = new Seeker(game, ObjectType.PickableLetter);
        seeker.PlayUntil(() => powerups.collectedWord >= 1, 150f, "a letter to be collected");
        game.Expect(game.IsHeard("PowerupLetterStep"), "the letter's step");
        game.RunUntil(() => game.IsFullyInView("LetterBoardPanel"), 0.5f, "the word board to slide in");
        var (red, rest) = BoardColours(game);
        string upper = word.ToUpperInvariant();
        game.Expect(red == upper[..1] && rest == upper[1..], $"the board to show {upper} with {upper[..1]} in red (red \"{red}\", plain \"{rest}\")");
        game.Expect(game.Label("lblCollectedLetterCount") == $"{word.Length}/1", $"the count to read {word.Length}/1");

        // Steering goes on while the board's time runs out, since a crash would end the run and
        // the check would then look at another screen.
        new Seeker(game, ObjectType.None).PlayFor(3.2f);
        // A second letter picked up in these 3.2 s brings the board back rightly, so a board still
        // in view is accepted when more than one letter is collected.
        game.Expect(!game.IsShown("LetterBoardPanel") || powerups.collectedWord > 1, "the board to slide away again three seconds after the letter");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_whole_word_pays_exactly_500_coins_in_twenty_steps_after_its_message()
    {
        using var game = StartRun();
        var powerups = game.Hub.powerupController!;
        var score = game.Hub.achievements!;
        new Seeker(game, ObjectType.PickableLetter).PlayUntil(() => powerups.wordCompleted, 240f, "the word to be completed");
        string word = powerups.activeWord!.ToUpperInvariant();
        game.Run(0.2f);
        game.Expect(BoardColours(game) == (word, ""), $"the whole word {word} in red");

        // Coins the runner collects come one at a time; the bonus comes in steps of 25.
        int steps = 0, bonus = 0, last = score.currentCoins;
        game.EachFrame(() =>
        {
            int delta = score.currentCoins - last;
            last = score.currentCoins;
            // Whole division strips the coins picked up in the same frame: a rise of 27 gives 27 /
            // 25 * 25 = 25 of bonus and one step. Rises below 25 are ordinary coins. Two steps
            // falling in one frame would add 50 but count once, so the check for twenty steps also
            // shows that they came apart.
            if (delta >= 25) { steps++; bonus += delta / 25 * 25; }
        });
        var pilot = new Seeker(game, ObjectType.None);
        pilot.PlayUntil(() => game.Label("lblPickupMessage") == "You got 500 coins !" && game.IsShown("PickupMessageBoard"), 4f, "the message of the bonus");
        pilot.PlayFor(3f);
        game.Expect(bonus == 500 && steps == 20, $"exactly 500 bonus coins in twenty steps (got {bonus} in {steps})");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_run_that_ends_while_the_bonus_is_still_to_come_saves_it_with_the_run()
    {
        using var game = StartRun();
        var powerups = game.Hub.powerupController!;
        var score = game.Hub.achievements!;
        new Seeker(game, ObjectType.PickableFruit).PlayUntil(() => powerups.fruitsCompleted, 240f, "the fruit set to be completed");
        // The moment and the coins are taken as soon as the set is complete, before any of the
        // bonus can be in the count.
        double completedAt = GameTime.unscaledTimeExact;
        int before = score.currentCoins;

        // The player runs straight into the next thing in the way, before the bonus is counted in (from 6 s on).
        new Seeker(game, ObjectType.None).CrashUntil(() => game.State == GameGlobals.GameOverStateName, 5.8f);
        // CrashUntil gives up at 5.8 s, and this check makes sure that the frames of its last move
        // did not carry the end of the run past 6 s.
        game.Expect(GameTime.unscaledTimeExact - completedAt < 6f, "the run to end before the bonus was counted in");
        // At least 500 more, not exactly, because the runner may still collect coins on its way to
        // the crash.
        game.Expect(score.currentCoins >= before + 500, $"the 500 coins in the run's coins at the end ({before} before, {score.currentCoins} at the end)");
        int coins = score.currentCoins;
        game.Run(1.5f);
        // Compares the stored total with this run's coins alone, so it relies on a save that held
        // no coins before; StartRun itself adds only a high score.
        game.Expect(game.StoredOnDisk(StoredKeys.TotalCoins) == coins, $"the saved coins to hold the run's {coins}, bonus included");
        game.Expect(score.currentCoins == coins, "nothing more added after the save");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_whole_fruit_set_is_cheered_on_the_message_board()
    {
        using var game = StartRun();
        var powerups = game.Hub.powerupController!;
        int size = powerups.activeFruits;
        new Seeker(game, ObjectType.PickableFruit).PlayUntil(() => powerups.fruitsCompleted, 240f, "the fruit set to be completed");
        game.Expect(game.Label("lblCollectedFruitCount") == $"{size}/{size}", $"the fruit count to read {size}/{size}");
        game.Expect(game.IsHeard("PowerupLetterComplete"), "the fanfare");
        var pilot = new Seeker(game, ObjectType.None);
        pilot.PlayFor(0.9f);
        game.Expect(game.IsFullyInView("PickupMessageBoard") && game.Label("lblPickupMessage") == "Wo hoo! You collected all fruits!",
            "the board to cheer the whole set");
        game.Expect(game.IsOnTop("PickupMessageBoard"), "nothing drawn over the message");
        pilot.PlayFor(4.4f);
        // The label is compared character by character, leading space included, and this text
        // differs from the one that announces the word's bonus.
        game.Expect(game.Label("lblPickupMessage") == " You got 500 coins", "the bonus announced next");
        game.ExpectNoErrors();
    }

    // --- helpers ---------------------------------------------------------------------------------

    private static ScenePlayer StartRun()
    {
        // The save has to be set up before Boot. The caller owns the returned game and disposes
        // it.
        var game = new ScenePlayer().AsReturningPlayer().WithSave((StoredKeys.HighScore, 100000));
        game.Boot();
        game.Run(0.5f);
        game.Click("PlayButton");
        return game;
    }

    /// <summary>
    /// The fill runs from 1 for a full bar down to 0 for an empty one.
    /// </summary>
    private static float Bar(ScenePlayer game) => Screen.Find("MagnetBar")!.GetComponent<Image>()!.fillAmount;

    /// <summary>The word board's letters drawn red by its colour markup, and the rest.</summary>
    private static (string red, string rest) BoardColours(ScenePlayer game)
    {
        var label = Screen.Find("lblWord")!.GetComponent<Text>()!;
        // The runs found by the markup are positions in the text without its tags, so the letters
        // are cut from visibleText and not from the raw text.
        string visible = label.visibleText.ToString();
        var markup = new ColorMarkup();
        markup.Parse(label.text);
        string red = "";
        foreach (var run in markup.runs)
            if (run.hasColor && run.color.r > 0.9f && run.color.g < 0.1f) red += visible.Substring(run.start, run.length);
        // Takes the red letters to be the start of the word: with SURF on the board and S in red,
        // the rest is what follows the first letter, URF. Red letters further along would make the
        // two parts overlap.
        return (red, visible[red.Length..]);
    }

    /// <summary>
    /// The pilot's eyes with an eye for one kind of pick-up: when one stands ahead in another lane and
    /// the lane next to the runner toward it is clear, the player swerves that way. It never changes
    /// lane while rolling under something high (standing up there is a crash).
    /// </summary>
    private sealed class Seeker(ScenePlayer game, ObjectType wanted)
    {
        private readonly TrackReader _reader = new();
        /// <summary>
        /// One buffer serves all overlap queries, so a query sees at most 64 colliders. Entries are
        /// cleared after use so that the buffer does not hold on to colliders.
        /// </summary>
        private readonly Collider[] _hits = new Collider[64];
        /// <summary>
        /// The earliest time for the next swerve, in unscaled seconds. A swerve moves it 0.4 s on,
        /// so that the lane change can play out before another is chosen; at zero, the first swerve
        /// may come at once.
        /// </summary>
        private double _nextSwerve;

        public void PlayFor(float seconds)
        {
            // The tiny allowance keeps a clock sum that lands a hair below the end from costing
            // one more frame. The limit passed on is a second longer, so running out of time
            // cannot be reported before the wait is over.
            double end = GameTime.unscaledTimeExact + seconds - 1e-6;
            PlayUntil(() => GameTime.unscaledTimeExact >= end, seconds + 1f, "time to pass");
        }

        /// <summary>Steers into the lane of the nearest thing in the way and lets it come, until the condition holds.</summary>
        public void CrashUntil(Func<bool> condition, float maxSeconds)
        {
            double end = GameTime.unscaledTimeExact + maxSeconds;
            while (!condition())
            {
                if (GameTime.unscaledTimeExact >= end) game.Fail($"Ran {maxSeconds:0.#} s into the way of things without the run ending.");
                var at = game.Runner;
                int lane = Lane(at.X), goal = lane;
                float nearest = float.MaxValue;
                // Looks at lanes -1, 0 and 1, centred at x -6, 0 and 6. Each box reaches from 5 to
                // 85 units ahead, and its width of 4.4 keeps it clear of obstacles in the middle
                // of the neighbouring lanes.
                for (int l = -1; l <= 1; l++)
                {
                    var centre = new Vector3(l * 6f, 3f, at.Z + 45f);
                    int n = Physics.OverlapBoxNonAlloc(centre, new Vector3(2.2f, 2.9f, 40f), _hits, Quaternion.Identity);
                    for (int i = 0; i < n; i++)
                    {
                        var c = _hits[i];
                        _hits[i] = null!;
                        // Only colliders tagged as obstacles matter, and the runner's own are left
                        // out.
                        if (!c.CompareTag("obstacle") || c.transform.root.sceneObject.name == "Player") continue;
                        float d = c.bounds.min.Z - at.Z;
                        // Far enough ahead to be met head-on once in its lane.
                        if (d > 12f && d < nearest) { nearest = d; goal = l; }
                    }
                }
                // One press moves one lane, so going from the left lane to the right takes two
                // swerves at least 0.4 s apart, with the goal worked out afresh each frame. When
                // the goal is the present lane, or nothing was found, the runner goes straight on
                // and dodges nothing.
                if (goal != lane && GameTime.unscaledTimeExact >= _nextSwerve)
                {
                    _nextSwerve = GameTime.unscaledTimeExact + 0.4;
                    game.Press(goal < lane ? Key.A : Key.D);
                }
                else game.Step();
            }
        }

        public void PlayUntil(Func<bool> condition, float maxSeconds, string waitingFor)
        {
            double end = GameTime.unscaledTimeExact + maxSeconds;
            while (!condition())
            {
                if (GameTime.unscaledTimeExact >= end) game.Fail($"Played {maxSeconds:0.#} s for {waitingFor}; it did not happen.");
                // The condition is tested first, so a run that ends in the very frame that fulfils
                // it still passes.
                if (game.State == GameGlobals.GameOverStateName) game.Fail($"The run ended before {waitingFor}.");
                var runner = game.Hub.controller!;
                var at = game.Runner;
                // Going for the pick-up comes before dodging. The TrackReader is asked only when
                // there is no swerve to make, and only its absence of a move leads to a plain
                // step.
                var key = Swerve(runner);
                if (key != Key.None) _nextSwerve = GameTime.unscaledTimeExact + 0.4;
                else if (game.Hub.isInGamePlay()) key = _reader.Decide(runner, at);
                // Swerve gives no key during a roll, so this holds back the TrackReader's lane
                // changes. The stretch starts 2 units behind the runner and, with the margin in
                // Blocked, covers z - 5 to z + 15, because the obstacle may still be overhead
                // after its front has been passed.
                if (key is Key.A or Key.D && runner.isRolling && Blocked(Lane(at.X), at.Z - 2f, 14f, high: true)) key = Key.None;
                if (key == Key.None) game.Step();
                else game.Press(key);
            }
        }

        private Key Swerve(Controller controller)
        {
            if (GameTime.unscaledTimeExact < _nextSwerve || controller.isRolling || controller.isJumping) return Key.None;
            var runner = game.Runner;
            var target = NearestAhead(runner);
            if (target == null) return Key.None;
            int lane = Lane(runner.X), goal = Lane(target.Value.X);
            if (lane == goal) return Key.None;
            // Goes one lane at a time: from lane -1 with the target in lane 1, Math.Sign(2) gives
            // 1 and the next lane is 0. Only that neighbouring lane is checked now; the one beyond
            // gets its turn at the next swerve.
            int next = lane + Math.Sign(goal - lane);
            // The lane must be clear to 5 units past the pick-up, but no farther than 60 ahead: a
            // target 30 away asks for 35, one 100 away for 60.
            return Blocked(next, runner.Z, MathF.Min(target.Value.Z - runner.Z + 5f, 60f), high: false) ? Key.None : next < lane ? Key.A : Key.D;
        }

        private Vector3? NearestAhead(Vector3 runner)
        {
            Vector3? best = null;
            foreach (var o in game.Hub.trackGenerator!.trackObjectPool)
            {
                var t = o.GetComponent<TrackObject>()!;
                // The pool also holds objects that are not placed on the track or are switched
                // off, and chasing one of those would steer the runner towards nothing.
                if (t.objectType != wanted || !t.positioned || !o.activeInHierarchy) continue;
                var p = o.transform.position;
                // Closer than 8 units there is no room left to change lanes, and beyond 120 a
                // pick-up is not considered yet.
                if (p.Z < runner.Z + 8f || p.Z > runner.Z + 120f) continue;
                if (best == null || p.Z < best.Value.Z) best = p;
            }
            return best;
        }

        /// <summary>Something that blocks stands in the lane within that stretch (with <paramref name="high"/>, only what is rolled under).</summary>
        private bool Blocked(int lane, float z, float length, bool high)
        {
            // The box is centred on the stretch and reaches 3 units past both ends: z 100 with
            // length 14 covers 97 to 117.
            var centre = new Vector3(lane * 6f, 3f, z + length / 2f);
            int n = Physics.OverlapBoxNonAlloc(centre, new Vector3(2.2f, 2.9f, length / 2f + 3f), _hits, Quaternion.Identity);
            bool blocked = false;
            for (int i = 0; i < n; i++)
            {
                var c = _hits[i];
                // An underside at 1.6 or higher marks something that is rolled under; with high
                // set, anything lower does not count.
                if (c.CompareTag("obstacle") && c.transform.root.sceneObject.name != "Player" && (!high || c.bounds.min.Y >= 1.6f)) blocked = true;
                // Clears the entry even after a blocker is found, which is why the loop runs to
                // its end instead of stopping early.
                _hits[i] = null!;
            }
            return blocked;
        }

        /// <summary>
        /// The borders lie halfway between the lane centres, so during a change the lane switches
        /// as the runner crosses x 3 or -3: at 2.9 it is still 0, at 3.1 it is 1, and exactly 3
        /// counts as the middle.
        /// </summary>
        private static int Lane(float x) => x < -3f ? -1 : x > 3f ? 1 : 0;
    }
}
