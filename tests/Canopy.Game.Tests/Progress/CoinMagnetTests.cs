/*
 * Plays the magnet power-up through the rig of PickupTest and reads back its record, its sounds,
 * its panel tween and the coins it draws in. A test calls Start to build the rig, NewRun to lay a
 * segment and enter play, then PickMagnet; the order matters because placed objects are parented
 * to the laid segment. Time is moved on with Seconds or EngineHost.Step, and a pause or an end of
 * run is made by writing hub.currentGameState. A coin counts as caught when its trigger collider
 * is off, and as collected when the score keeper's count goes up.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game.Tests.Track;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Progress;

/// <summary>The coin magnet: on the runner's back, its clock through pauses and the end of a run, and the coins it pulls in.</summary>
public sealed class CoinMagnetTests : PickupTest
{
    /// <summary>
    /// Hands the pick-up's trigger straight to the runner's contact handler, so the magnet's record
    /// can be checked before another frame is stepped.
    /// </summary>
    private void PickMagnet()
    {
        Touch(Place(ObjectType.PowerupVacuum, z: 5f));
    }

    /// <summary>
    /// Searched by name at each read, so it is null until a magnet hangs on the bone. It needs a
    /// rig started with its spine, since the spine field is otherwise null.
    /// </summary>
    private Transform? OnBack => spine.transform.Find("vacuum");

    [Fact]
    public void A_magnet_goes_on_the_runners_back_with_its_range_and_panel_and_a_second_one_reuses_it()
    {
        Start();
        NewRun();
        PickMagnet();

        var copy = OnBack;
        Assert.NotNull(copy);
        Assert.Same(copy!.sceneObject, pc.powerupVacuum);
        Assert.True(copy.sceneObject.activeSelf);
        Assert.Equal(new Vector3(-0.09f, 0.51f, -0.51f), copy.localPosition);
        // Turning the forward axis by the rotation and reading Z checks for a half turn without
        // comparing quaternions, where two opposite values mean the same rotation.
        var facing = Vector3.Transform(Vector3.UnitZ, copy.localRotation);
        Assert.Equal(-1f, facing.Z, 4);
        Assert.True(range.activeSelf && powerupPanel.activeSelf);
        // The sign of amountPerDelta gives the tween's direction: positive slides the panel in,
        // negative slides it out.
        Assert.True(powerupTween.enabled && powerupTween.amountPerDelta > 0f);
        Assert.True(Heard("PowerupCollectVacuum"));
        Assert.True(Record(powerUpTypes.Vacuum).active);
        Assert.NotNull(pc.vacuumPowerupCoroutine);

        // Past the ten-second clock, so the second magnet is picked up after the first has ended.
        // One child on the bone, and the same object in the controller, show that the first copy
        // was used again.
        Seconds(10.5f);
        Assert.False(Record(powerUpTypes.Vacuum).active);
        PickMagnet();
        Assert.Equal(1, spine.transform.childCount);
        Assert.Same(copy.sceneObject, pc.powerupVacuum);
    }

    [Fact]
    public void The_clock_runs_ten_seconds_with_its_loop_its_bar_and_its_end_sounds()
    {
        Start();
        NewRun();
        PickMagnet();
        Seconds(0.3f);
        Assert.False(Heard("PowerupVacuumLoop"));
        Seconds(0.3f);
        Assert.True(Heard("PowerupVacuumLoop"));
        // 0.3 + 0.3 + 4.4 makes 5.0 s, half of the ten, so the bar should stand near 0.5.
        Seconds(4.4f);
        Assert.InRange(bar.fillAmount, 0.48f, 0.52f);
        Assert.True(range.activeSelf);

        Seconds(4.8f);   // 9.8 s: the end sound has taken over from the loop
        Assert.True(Heard("PowerupVacuumEnd"));
        Assert.False(Heard("PowerupVacuumLoop"));
        Assert.True(Record(powerUpTypes.Vacuum).active);
        // Stopping the sounds here means that the puff heard below was started by the clock
        // running out, between 9.8 and 10.2 s.
        Silence();
        Seconds(0.4f);
        Assert.False(Record(powerUpTypes.Vacuum).active);
        Assert.False(range.activeSelf);
        Assert.False(pc.powerupVacuum!.activeSelf);
        Assert.True(powerupTween.amountPerDelta < 0f);
        Assert.True(Heard("PowerupPoof"));
        Assert.Equal(0f, bar.fillAmount, 3);
    }

    [Fact]
    public void A_pause_takes_the_range_the_loop_and_the_panel_away_and_paused_time_does_not_count()
    {
        Start();
        NewRun();
        PickMagnet();
        Seconds(2f);
        hub.currentGameState = GameGlobals.PauseGameStateName;
        Seconds(0.2f);
        Assert.False(range.activeSelf);
        Assert.False(Heard("PowerupVacuumLoop"));
        Assert.True(powerupTween.amountPerDelta < 0f);
        // The pause hides the catching range but leaves the model on the runner's back.
        Assert.True(pc.powerupVacuum!.activeSelf);

        // Twice the whole clock goes by in the pause, so a record that is still active can only
        // mean that paused time is left out.
        Seconds(20f);
        Assert.True(Record(powerUpTypes.Vacuum).active);
        Play();
        Seconds(0.2f);
        Assert.True(range.activeSelf);
        Assert.True(Heard("PowerupVacuumLoop"));
        Assert.True(powerupTween.amountPerDelta > 0f);

        Seconds(7.5f);   // 9.7 s of running in all
        Assert.True(Record(powerUpTypes.Vacuum).active);
        // Brings the running time to 2 + 0.2 + 7.5 + 0.6 = 10.3 s, just past the end.
        Seconds(0.6f);
        Assert.False(Record(powerUpTypes.Vacuum).active);
    }

    [Fact]
    public void The_end_of_the_run_puts_the_magnet_away_with_a_puff_and_its_end_sound()
    {
        Start();
        NewRun();
        PickMagnet();
        Seconds(3f);
        // The loop is already playing at 3 s; clearing the sounds first ties the puff and the end
        // sound to the game-over state.
        Silence();
        hub.currentGameState = GameGlobals.GameOverStateName;
        Seconds(0.12f);
        Assert.False(Record(powerUpTypes.Vacuum).active);
        Assert.False(range.activeSelf || pc.powerupVacuum!.activeSelf);
        Assert.True(Heard("PowerupPoof") && Heard("PowerupVacuumEnd"));
        Assert.False(Heard("PowerupVacuumLoop"));
        Assert.True(powerupTween.amountPerDelta < 0f);
    }

    [Fact]
    public void Leaving_a_paused_run_runs_one_more_step_with_the_resume_then_ends_without_a_puff()
    {
        Start();
        NewRun();
        PickMagnet();
        Seconds(1f);
        hub.currentGameState = GameGlobals.PauseGameStateName;
        Seconds(0.2f);
        // With the loop stopped by hand, hearing it after the single step below proves that the
        // resume actions started it again.
        Silence();
        hub.currentGameState = GameGlobals.OpeningSceneStateName;

        EngineHost.Step(Frame);
        // The pause wait is left and the step runs once, resume actions included.
        Assert.True(range.activeSelf);
        Assert.True(Heard("PowerupVacuumLoop"));
        Seconds(0.12f);
        Assert.False(range.activeSelf || pc.powerupVacuum!.activeSelf);
        Assert.False(Record(powerUpTypes.Vacuum).active);
        Assert.False(Heard("PowerupVacuumLoop"));
        // Here the ending differs from game over, which plays both of these sounds.
        Assert.False(Heard("PowerupPoof") || Heard("PowerupVacuumEnd"));
    }

    [Fact]
    public void Without_the_spine_bone_the_magnet_stays_marked_and_nothing_is_placed_until_the_next_run()
    {
        Start(withSpine: false);
        NewRun();
        PickMagnet();
        Assert.True(Record(powerUpTypes.Vacuum).active);
        Assert.Null(pc.vacuumPowerupCoroutine);
        Assert.False(range.activeSelf);
        // Longer than the magnet's clock, yet the record stays active because no coroutine was
        // started to end it.
        Seconds(12f);
        // Setting the flag on the records rules it out as the reason for the refusal below, which
        // leaves the magnet that is still marked.
        foreach (var r in pc.powerUps) r.canSpawn = true;
        Assert.False(pc.isPowerUpCanSpawn(powerUpTypes.Letter));
        NewRun();
        Assert.False(pc.isAnyPowerupActive());
    }

    // --- coins ---------------------------------------------------------------------------------------------

    private SceneObject CoinAt(float x, float z, float y = 0f) => Place(ObjectType.PointsSingle, x, z, y);

    /// <summary>
    /// Tests read this collider's enabled flag: off while the coin is caught, on again once it is
    /// back in the pool.
    /// </summary>
    private static Collider TriggerOf(SceneObject coin) => coin.transform.Find("trigger")!.GetComponent<Collider>()!;

    [Fact]
    public void A_coin_two_lanes_over_is_caught_and_flies_in_faster_and_faster_and_is_collected()
    {
        Start();
        NewRun();
        PickMagnet();
        var coin = CoinAt(6f, 20f);
        var trigger = TriggerOf(coin);
        var start = coin.transform.position;
        var target = pc.powerupVacuum!.transform.Find("magnetPos")!.position;
        // At the start speed coins fly 75 units a second, measured from the runner.
        float flight = (start - player.transform.position).Length() / 75f;

        // One step is enough for the range to meet the coin, and the catch switches the coin's
        // trigger off. With the runner at the origin the coin is √(36 + 400) ≈ 20.9 units away, a
        // flight of about 0.28 s.
        EngineHost.Step(Frame);
        Assert.False(trigger.enabled);
        double caughtAt = GameTime.timeExact;
        while (GameTime.timeExact - caughtAt < flight / 2f - 1e-4) EngineHost.Step(0.005f);
        // Half the time, a quarter of the way (the weight is t squared).
        float covered = (coin.transform.position - start).Length() / (target - start).Length();
        // At t = 0.5 the squared weight is 0.25. The bounds leave room for the step size while
        // still ruling out a steady flight, which would have covered 0.5.
        Assert.InRange(covered, 0.18f, 0.33f);
        Assert.Equal(0, score.currentCoins);

        while (GameTime.timeExact - caughtAt < flight + 0.02) EngineHost.Step(0.005f);
        Assert.Equal(1, score.currentCoins);
        Assert.True(Heard("PowerupCoin"));
        // A coin standing on its own is back in the pool, its trigger on for its next placement.
        AssertParked(coin);
        Assert.True(trigger.enabled);
    }

    [Theory]
    [InlineData(20f, 75f, false)]
    [InlineData(75f, 20f, false)]
    [InlineData(75f, 80f, true)]
    [InlineData(0f, 69.9f, true)]
    public void Only_a_coin_at_the_runners_level_is_caught(float runnerY, float coinY, bool caught)
    {
        // The height gap alone does not decide: the row 0 and 69.9 is caught, while 20 and 75,
        // only 55 apart, is not. The rows fit two levels divided somewhere between 69.9 and 75.
        Start();
        NewRun();
        PickMagnet();
        var coin = CoinAt(0f, 30f, coinY);
        player.transform.position = new Vector3(0f, runnerY, 0f);
        // Calling the handler directly keeps the size and place of the range box out of the
        // result.
        pc.onCoinEnter(TriggerOf(coin));
        Assert.Equal(!caught, TriggerOf(coin).enabled);
    }

    [Fact]
    public void Nothing_is_caught_out_of_play_nor_anything_but_a_coin()
    {
        Start();
        NewRun();
        PickMagnet();
        hub.currentGameState = GameGlobals.PauseGameStateName;
        var coin = CoinAt(0f, 30f);
        pc.onCoinEnter(TriggerOf(coin));
        Assert.True(TriggerOf(coin).enabled);

        // Back in play first, so that the fruit is refused for its type and not for the game
        // state.
        Play();
        var fruit = Place(ObjectType.PickableFruit, z: 40f);
        pc.onCoinEnter(TriggerOf(fruit));
        Assert.True(TriggerOf(fruit).enabled);
    }

    [Fact]
    public void A_coin_caught_just_before_the_run_ends_still_arrives()
    {
        Start();
        NewRun();
        PickMagnet();
        var coin = CoinAt(0f, 25f);
        EngineHost.Step(Frame);
        Assert.False(TriggerOf(coin).enabled);
        hub.currentGameState = GameGlobals.GameOverStateName;
        // The flight takes about 25 / 75 = 0.33 s, so half a second is enough for the coin to
        // arrive after the state has changed.
        Seconds(0.5f);
        Assert.Equal(1, score.currentCoins);
    }

    [Fact]
    public void When_the_run_ends_the_coins_in_flight_are_collected_at_once_so_the_save_counts_them_once()
    {
        Start();
        NewRun();
        PickMagnet();
        var near = CoinAt(0f, 25f);
        // Just inside the range, whose box reaches 30 units ahead of the runner, so that a single
        // step catches both coins.
        var far = CoinAt(-6f, 29f);
        EngineHost.Step(Frame);
        Assert.False(TriggerOf(near).enabled || TriggerOf(far).enabled);

        // The runner's game-over list calls this before the game-over state saves the totals.
        pc.settleBeforeSave();
        Assert.Equal(2, score.currentCoins);
        AssertParked(near);
        Assert.True(TriggerOf(near).enabled && TriggerOf(far).enabled);
        hub.currentGameState = GameGlobals.GameOverStateName;
        // Outlasts the longer flight, about 0.4 s, so a count still at 2 shows that neither coin
        // is added again on arrival.
        Seconds(1f);
        Assert.Equal(2, score.currentCoins);
    }

    [Fact]
    public void A_coin_whose_segment_is_given_back_in_flight_stays_in_the_pool_uncounted_with_its_trigger_on()
    {
        Start();
        NewRun();
        PickMagnet();
        var coin = CoinAt(0f, 25f);
        EngineHost.Step(Frame);
        Assert.False(TriggerOf(coin).enabled);

        // Takes the segment away with the coin still flying. Waiting beyond the 0.33 s flight then
        // shows that the pull has let go of it: no point is added and the coin stays where the
        // pool put it.
        g.disposeAllTracks();
        Seconds(0.5f);
        Assert.Equal(0, score.currentCoins);
        AssertParked(coin);
        Assert.True(TriggerOf(coin).enabled);
    }
}
