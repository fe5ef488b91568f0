/*
 * Checks the controller that decides when pick-ups may appear on the track, what touching them
 * does, and how messages and bonus coins are paid out over time. A test calls Start, mostly
 * followed by NewRun, and then either sets the fields of a spawn record by hand or places an
 * object and touches it. Results are read from the shared rig: the records, parked objects, the
 * message board, sounds and the score keeper. Nothing waits on a real clock: delayed work moves on
 * through Seconds or EngineHost.Step, so the order and size of those steps are part of each timing
 * test.
 */
using Canopy.Engine;
using Canopy.Game.Tests.Track;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Progress;

/// <summary>The spawn records and their pacing, picking up, clearing, the message board and the bonus coins.</summary>
public sealed class PowerupControllerTests : PickupTest
{
    // --- creation and pacing ---------------------------------------------------------------------------

    [Fact]
    public void Creation_makes_the_four_records_in_order_and_the_fifteen_words()
    {
        Start();
        var expected = new (powerUpTypes type, float duration, int max)[]
        {
            (powerUpTypes.Letter, 0f, 3), (powerUpTypes.Fruit, 0f, 3), (powerUpTypes.Vacuum, 10f, 5), (powerUpTypes.Bomb, 10f, 1),
        };
        Assert.Equal(expected.Length, pc.powerUps.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var r = pc.powerUps[i];
            Assert.Equal(expected[i].type, r.powerUpType);
            Assert.Equal(expected[i].duration, r.duration);
            Assert.Equal(0, r.minSpawn);
            Assert.Equal(expected[i].max, r.maxSpawn);
            // The skip count is random, with maxSpawn as an exclusive upper bound: a maximum of 3
            // gives 0, 1 or 2, and the bomb's maximum of 1 leaves just 0.
            Assert.InRange(r.spawnAt, 0, expected[i].max - 1);
            Assert.False(r.active);
        }
        Assert.Equal(new[] { "Zebra", "Snake", "Spider", "Jungle", "Parrot", "Monkey", "Bee", "Lion", "Tiger", "Duck", "Frog", "Owl", "Bear", "Rabbit", "Racoon" }, pc.words);
        Assert.Same(player, pc.player);
        Assert.NotNull(pc.coinMagnetCollider);
    }

    [Fact]
    public void Records_given_in_the_scene_are_kept()
    {
        // One record supplied through the settings must suppress the whole default set of four,
        // not merely the fruit entry, which is why the letter lookup below finds nothing.
        Start(settings: p => p.powerUps.Add(new PowerUp(powerUpTypes.Fruit, 0f, 1, 2)));
        var only = Assert.Single(pc.powerUps);
        Assert.Equal(powerUpTypes.Fruit, only.powerUpType);
        Assert.Null(pc.getPowerUp(powerUpTypes.Letter));
        // A kind without a record is never placed, and counting it changes nothing.
        pc.peakPowerUp(powerUpTypes.Letter);
        Assert.False(pc.isPowerUpCanSpawn(powerUpTypes.Letter));
    }

    [Theory]
    [InlineData(0, "+-")]
    [InlineData(1, "-+-")]
    [InlineData(2, "--+-")]
    public void A_record_refuses_its_skip_count_grants_one_and_refuses_one_more_while_it_draws_again(int skip, string pattern)
    {
        // Setting spawnAt fixes the first draw, so the pattern is exact. With a skip count of 1
        // the three calls take the counter to 1 (refused), to 2 (granted) and back to 0 (refused,
        // new draw). A pattern is therefore skip count plus two calls long.
        var record = new PowerUp(powerUpTypes.Letter, 0f, 0, 3) { spawnAt = skip };
        foreach (char c in pattern)
        {
            record.peak();
            Assert.Equal(c == '+', record.canSpawn);
        }
        // The counter is back at 0 only because the pattern ends on the call after the grant. The
        // new skip count is random again, so just its range, 0 to 2 for a maximum of 3, can be
        // checked.
        Assert.Equal(0, record.counter);
        Assert.InRange(record.spawnAt, 0, 2);
    }

    [Fact]
    public void A_bomb_is_granted_every_other_spot()
    {
        Start();
        var seen = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            // The spot is counted first and the answer read afterwards, the order in which the two
            // calls belong. The bomb's skip count can only be 0, so each grant is followed by the
            // one refusal of the new draw and the sequence has no randomness in it.
            pc.peakPowerUp(powerUpTypes.Bomb);
            seen.Add(pc.isPowerUpCanSpawn(powerUpTypes.Bomb));
        }
        Assert.Equal(new[] { true, false, true, false, true, false, true, false }, seen);
    }

    [Fact]
    public void While_the_magnet_runs_every_kind_is_refused_and_placement_resumes_where_the_counters_were()
    {
        Start();
        NewRun();
        var letter = Record(powerUpTypes.Letter);
        // Replaces the random draw so that the third counted spot is the granted one.
        letter.spawnAt = 2;
        letter.counter = 0;
        pc.activatePowerUp(powerUpTypes.Vacuum);

        foreach (var kind in Enum.GetValues<powerUpTypes>())
            Assert.False(pc.isPowerUpCanSpawn(kind));
        // The spots seen meanwhile still count: two refused, so the next is the granted one.
        pc.peakPowerUp(powerUpTypes.Letter);
        pc.peakPowerUp(powerUpTypes.Letter);
        Assert.Equal(2, letter.counter);

        // The magnet is ended by clearing its flag instead of letting its 10 seconds pass. The
        // next call is the third for letters, which takes the counter past the skip count of 2 and
        // grants the spot.
        Record(powerUpTypes.Vacuum).active = false;
        pc.peakPowerUp(powerUpTypes.Letter);
        Assert.True(pc.isPowerUpCanSpawn(powerUpTypes.Letter));
    }

    [Fact]
    public void A_completed_word_or_fruit_set_refuses_its_own_kind_only()
    {
        Start();
        NewRun();
        // With every record already granting, a refusal below can come only from the completion
        // flags.
        foreach (var r in pc.powerUps) r.canSpawn = true;
        pc.wordCompleted = true;
        Assert.False(pc.isPowerUpCanSpawn(powerUpTypes.Letter));
        Assert.True(pc.isPowerUpCanSpawn(powerUpTypes.Fruit));
        pc.wordCompleted = false;
        pc.fruitsCompleted = true;
        Assert.False(pc.isPowerUpCanSpawn(powerUpTypes.Fruit));
        Assert.True(pc.isPowerUpCanSpawn(powerUpTypes.Letter));
    }

    [Fact]
    public void Activating_a_kind_clears_the_others_and_a_reset_redraws_every_record()
    {
        Start();
        // A second magnet record at index 4 shows that activation goes by kind and not by the
        // first match: indices 2 and 4 end up active, while the bomb at index 3, activated just
        // before, is switched off.
        pc.powerUps.Add(new PowerUp(powerUpTypes.Vacuum, 10f, 0, 5));
        pc.activatePowerUp(powerUpTypes.Bomb);
        pc.activatePowerUp(powerUpTypes.Vacuum);
        Assert.Equal(new[] { false, false, true, false, true }, pc.powerUps.Select(r => r.active));
        Assert.True(pc.isAnyPowerupActive());

        // Values that a fresh record would not have, so that the reset has something to undo in
        // every record.
        foreach (var r in pc.powerUps) { r.counter = 7; r.canSpawn = true; }
        pc.Reset();
        Assert.All(pc.powerUps, r =>
        {
            Assert.False(r.active);
            Assert.False(r.canSpawn);
            Assert.Equal(0, r.counter);
            // The largest draw is one below maxSpawn, but never below minSpawn, which keeps the
            // range valid if both limits are equal.
            Assert.InRange(r.spawnAt, r.minSpawn, Math.Max(r.minSpawn, r.maxSpawn - 1));
        });
    }

    // --- the track population's gate ---------------------------------------------------------------------

    [Fact]
    public void The_gate_counts_every_spot_and_keeps_only_what_the_controller_grants()
    {
        Start();
        NewRun();
        var record = Record(powerUpTypes.Fruit);
        // One spot is to be skipped: the first fruit is refused and the second is granted.
        record.spawnAt = 1;
        record.counter = 0;

        var first = g.getRandomTrackObjectByType(ObjectType.PickableFruit)!;
        Assert.False(g.checkPowerUpSpawning(first));
        AssertParked(first);
        // A refused object has gone back to its parking place, so the next spot needs a newly
        // fetched one.
        var second = g.getRandomTrackObjectByType(ObjectType.PickableFruit)!;
        Assert.True(g.checkPowerUpSpawning(second));
        Assert.True(second.activeSelf && second.GetComponent<TrackObject>()!.positioned);
        // Both the refused and the granted spot were counted, once each. A gate that counted only
        // refusals would stop at 1.
        Assert.Equal(2, record.counter);

        // Anything that is not one of the four pick-up types is sent back.
        var coin = g.getRandomTrackObjectByType(ObjectType.PointsSingle)!;
        Assert.False(g.checkPowerUpSpawning(coin));
        AssertParked(coin);
    }

    // --- picking up ------------------------------------------------------------------------------------------

    [Fact]
    public void A_bomb_only_puffs_and_shows_the_pick_up_effect()
    {
        Start();
        NewRun();
        // Coins and word are noted before the contact, because the point of the test is that a
        // bomb leaves them as they were.
        int coins = score.currentCoins;
        string? theWord = pc.activeWord;
        var bomb = Place(ObjectType.PowerupBomb);

        Touch(bomb);

        AssertParked(bomb);
        Assert.True(Heard("PowerupPoof"));
        // Exactly one effect copy hangs under the effects root, so a contact handled twice would
        // show up here as a second child.
        Assert.Equal(1, effetcsRoot.transform.childCount);
        Assert.Equal("powerupFx(Clone)", effetcsRoot.transform.GetChild(0).name);
        Assert.False(pc.isAnyPowerupActive());
        Assert.Equal(coins, score.currentCoins);
        Assert.Equal(theWord, pc.activeWord);
        Assert.Equal(0, pc.collectedWord);
        Assert.Equal(0, pc.collectedFruits);
        Assert.False(Heard("PowerupCollectVacuum"));
    }

    [Fact]
    public void Picking_up_letters_fruit_and_bombs_allocates_nothing_once_warm()
    {
        Start();
        NewRun();
        // The runner's pick-up puff is a new effect copy each time (effects are made during a run); not the pick-up's own.
        runner.effetcs = Array.Empty<SceneObject?>();
        // Not completed here (a completion starts its message and bonus routines), and counts short enough for the labels' made texts.
        pc.activeWord = "Hippopotamuses";
        // The word has 14 letters and the fruit goal is 15, so neither the 8 warm-up rounds nor
        // the 5 measured ones can complete a set.
        pc.activeFruits = 15;
        for (int i = 0; i < 8; i++) PickEachKind();
        // Starting again from 0 makes the measured rounds pass through counts 1 to 5, which the
        // warm-up has already shown. Texts made for those counts then exist before measuring
        // starts.
        pc.collectedWord = pc.collectedFruits = 0;
        // The boards' timers of the warm-up fall due; their list keeps its room.
        Seconds(3.2f);

        // The count is kept per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) PickEachKind();
        // The difference is taken before the assertions, whose own allocations would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(5, pc.collectedWord);
        Assert.Equal(5, pc.collectedFruits);
        Assert.Equal(0, allocated);

        // It uses only members of the test class, so calling it directly needs no closure or
        // delegate object that would appear in the measured bytes.
        void PickEachKind()
        {
            Touch(Place(ObjectType.PickableLetter));
            Touch(Place(ObjectType.PickableFruit));
            Touch(Place(ObjectType.PowerupBomb));
        }
    }

    [Fact]
    public void A_powerup_contact_without_a_powerup_component_is_ignored()
    {
        Start();
        NewRun();
        var letter = Place(ObjectType.PickableLetter);
        // The object keeps its type and its place on the track but loses the component the contact
        // handling relies on. The contact must then leave it standing, uncounted and silent.
        EngineObject.DestroyImmediate(letter.GetComponent<Powerup>()!);
        Touch(letter);
        Assert.True(letter.activeSelf);
        Assert.Equal(0, pc.collectedWord);
        Assert.False(Heard("PowerupPoof"));
    }

    [Fact]
    public void Picking_a_magnet_clears_the_other_power_ups_but_not_the_letters_and_fruit()
    {
        Start();
        NewRun();
        // The objects stand at different distances so that clearing is shown to go by type: the
        // bomb at 70 is taken away while the letter at 80 stays.
        var magnet = Place(ObjectType.PowerupVacuum, z: 20f);
        var otherMagnet = Place(ObjectType.PowerupVacuum, z: 60f);
        var bomb = Place(ObjectType.PowerupBomb, z: 70f);
        var letter = Place(ObjectType.PickableLetter, z: 80f);
        var fruit = Place(ObjectType.PickableFruit, z: 90f);

        Touch(magnet);

        AssertParked(magnet);
        AssertParked(otherMagnet);
        AssertParked(bomb);
        // Being active is not enough: the letter must also still hang under the segment it was
        // placed on, since a parked object is moved elsewhere.
        Assert.True(letter.activeSelf && letter.transform.parent == TrackWorld.NodeOf(segment));
        Assert.True(fruit.activeSelf && fruit.transform.parent == TrackWorld.NodeOf(segment));
    }

    [Fact]
    public void Clearing_skips_segments_without_objects_and_returns_only_that_type()
    {
        Start();
        NewRun();
        // A child of the tracks root that carries no track objects at all. Clearing walks over
        // such children, and the empty error log below shows that it passes this one without
        // failing.
        var bare = new SceneObject("bare");
        bare.transform.SetParent(g.tracksRoot!.transform);
        var letter = Place(ObjectType.PickableLetter, z: 30f);
        var fruit = Place(ObjectType.PickableFruit, z: 40f);

        pc.clearAllRemainPowerupsForType(ObjectType.PickableFruit);

        AssertParked(fruit);
        Assert.True(letter.activeSelf);
        Assert.Empty(log.Errors);
    }

    // --- the message board ----------------------------------------------------------------------------------

    [Fact]
    public void Each_message_keeps_its_own_timer_so_the_board_goes_three_seconds_after_the_first()
    {
        Start();
        NewRun();
        pc.StartRoutine(pc.showMessage("first", 0.5f));
        pc.StartRoutine(pc.showMessage("second", 2f));

        // The checks fall at 0.56, 2.06 and 3.56 seconds in total, each shortly after an event:
        // the first text at 0.5, the second at 2.0, and the retraction due at 3.5.
        Seconds(0.56f);
        Assert.Equal("first", message.text);
        // The sign of amountPerDelta tells the direction of the tween: positive while the board
        // comes in, negative once it is being retracted.
        Assert.True(messageTween.enabled && messageTween.amountPerDelta > 0f);
        Seconds(1.5f);
        Assert.Equal("second", message.text);
        // 3 s after "first" appeared (at 0.5 s) the board is retracted, though "second" is only 1.5 s old.
        Seconds(1.5f);
        Assert.True(messageTween.amountPerDelta < 0f);
    }

    [Fact]
    public void A_message_of_a_run_that_has_ended_is_not_shown_in_the_next()
    {
        Start();
        NewRun();
        pc.StartRoutine(pc.showMessage("late", 1f));
        // The new run starts while the message is still waiting out its 1 second. The 1.5 seconds
        // that follow go past the moment it would have appeared.
        NewRun();
        Seconds(1.5f);
        Assert.Equal("", message.text);
        Assert.False(messageTween.enabled);
    }

    // --- bonus coins -------------------------------------------------------------------------------------------

    [Fact]
    public void Bonus_coins_arrive_in_twenty_steps_of_25_from_a_twentieth_after_the_delay_with_a_rising_tick()
    {
        Start();
        NewRun();
        score.scoresLock = true;   // bonus coins come even while scoring is held back
        var seen = new List<int>();
        var pitches = new List<float>();
        int last = score.currentCoins;
        pc.StartRoutine(pc.addCoinsOnGui(500, 1f));
        // 230 frames of 0.01 seconds make 2.3 seconds, so all twenty steps have to be paid within
        // 1.3 seconds of the delay's end.
        for (int frame = 0; frame < 230; frame++)
        {
            EngineHost.Step(0.01f);
            // Only frames that change the total are recorded. Two steps falling into one frame
            // would be noted as 50 and fail the comparison with twenty times 25.
            if (score.currentCoins != last) seen.Add(score.currentCoins - last);
            // A pitch is noted only when it differs from the last one noted, so the list holds the
            // changes and its ends are the first and last pitch heard.
            if (sounds["PowerupDefault"].isPlaying && (pitches.Count == 0 || pitches[^1] != sounds["PowerupDefault"].pitch)) pitches.Add(sounds["PowerupDefault"].pitch);
            last = score.currentCoins;
            if (frame == 102) Assert.Equal(0, score.currentCoins);   // 1.03 s: the first step has added nothing
        }
        Assert.Equal(Enumerable.Repeat(25, 20), seen);
        Assert.Equal(500, score.currentCoins);
        Assert.Equal(1f, pitches[0], 4);
        Assert.Equal(1.3f, pitches[^1], 3);
    }

    [Fact]
    public void A_run_that_ends_during_the_count_gets_the_rest_at_once_before_the_totals_are_saved()
    {
        Start();
        NewRun();
        pc.StartRoutine(pc.addCoinsOnGui(500, 0f));
        Seconds(0.3f);
        // Between one and nineteen steps of 25 have been paid, which proves that the count is
        // under way and that there is a rest to settle.
        Assert.InRange(score.currentCoins, 25, 475);

        pc.settleBeforeSave();
        Assert.Equal(500, score.currentCoins);
        // Two more seconds would let a count that was still running pay its remaining steps a
        // second time on top of the settled amount.
        Seconds(2f);
        Assert.Equal(500, score.currentCoins);
    }

    [Fact]
    public void A_given_up_run_drops_its_count_and_the_next_run_gets_nothing_of_it()
    {
        Start();
        NewRun();
        pc.StartRoutine(pc.addCoinsOnGui(500, 0.5f));
        Seconds(0.2f);
        NewRun();
        Seconds(2f);
        Assert.Equal(0, score.currentCoins);
        // Settling now must find nothing owed. A count merely stopped, with its rest still on the
        // books, would pay 500 into the new run here.
        pc.settleBeforeSave();
        Assert.Equal(0, score.currentCoins);
    }

    [Fact]
    public void Two_counts_at_once_pay_both_and_an_award_has_its_fanfare_message_and_coins()
    {
        Start();
        NewRun();
        pc.addAchievementPoints("Well run!", 500);
        Assert.True(Heard("PowerupLetterComplete"));
        // A second count of 500 is started beside the one the award starts itself, and neither may
        // replace the other.
        pc.StartRoutine(pc.addCoinsOnGui(500, 3.2f));
        Seconds(0.9f);
        Assert.Equal("", message.text);
        Seconds(0.2f);
        Assert.Equal("Well run!", message.text);
        // This brings the time to 2.95 seconds, before the second count's delay of 3.2 has passed
        // and before the award has paid anything. Three seconds later both counts are through,
        // giving 1000.
        Seconds(1.85f);
        Assert.Equal(0, score.currentCoins);
        Seconds(3f);
        Assert.Equal(1000, score.currentCoins);
    }
}
