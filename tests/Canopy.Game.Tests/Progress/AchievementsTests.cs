/*
 * Checks the score keeper on a complete hub: loading the stored totals, earning points and
 * refreshing labels in a run, the race against the best score, saving, and the animation that
 * counts a run into the totals. Build wires labels, panel, tweener and sounds and runs one frame,
 * in which the keeper resets itself; a test that needs other stored values writes them afterwards
 * and may call Reset again. Numbers live in three places, the keeper's public fields,
 * KeyValueStore and the label texts, and the tests check where they agree and where they part.
 * Where a run's total is taken, a coin counts two points: score + 2 * coins.
 */
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game.Tests.Progress;

public sealed class AchievementsTests : GameTest
{
    // One physics step a frame, so that each wait of the counting animation is one frame.
    private const float Step = 0.02f;

    private sealed class World
    {
        public TestHub t = null!;
        public Achievements a = null!;
        public readonly Dictionary<string, Text> labels = new();
        public SceneObject panel = null!;
        public TweenPosition panelTween = null!;

        /// <summary>
        /// Throws for a name outside LabelNames, so a mistyped label fails the test instead of
        /// comparing against nothing.
        /// </summary>
        public string Label(string name) => labels[name].text;
    }

    /// <summary>
    /// Each name serves three times: as the child object's name, as the key in World.labels, and as
    /// the keeper's field that Build fills. A label field left out here stays unassigned on the
    /// keeper.
    /// </summary>
    private static readonly string[] LabelNames =
    {
        nameof(Achievements.lblMainMenuTotalCoins), nameof(Achievements.lblMainMenuTotalScore), nameof(Achievements.lblMainMenuHighScore),
        nameof(Achievements.lblHudCoins), nameof(Achievements.lblHudScore),
        nameof(Achievements.lblScorePanelCollectedCoins), nameof(Achievements.lblScorePanelCollectedScore),
        nameof(Achievements.lblScorePanelTotalCoins), nameof(Achievements.lblScorePanelTotalScore),
        nameof(Achievements.lblHudHighScoreCountert), nameof(Achievements.lblHighScorePanelScore),
        nameof(Achievements.highScoreHudText),
    };

    /// <summary>The hub with the score keeper, every label, the high-score panel and its tweener; first frame run.</summary>
    private static World Build(Action<Achievements>? settings = null, bool musicScore = true)
    {
        var sounds = new List<TestSound>
        {
            new(SoundGroup.Powerups, "PowerupDefault"),
            new(SoundGroup.Powerups, "PowerupLetterComplete"),
        };
        // Can be left out because the end of the counting animation depends on whether this music
        // is playing.
        if (musicScore) sounds.Add(new TestSound(SoundGroup.Music, "MusicScore", 1f, 2f));

        var w = new World();
        var canvas = new SceneObject("Canvas");
        foreach (var name in LabelNames) w.labels[name] = SceneObject.CreateChild(canvas, name).AddComponent<Text>();
        w.panel = SceneObject.CreateChild(canvas, "HighScoreHud");
        // Panel and tweener start switched off, so that the opening in the high-score tests shows
        // as a change.
        w.panel.SetActive(false);
        var slider = SceneObject.CreateChild(canvas, "HighScoreSlider");
        w.panelTween = slider.AddComponent<TweenPosition>();
        w.panelTween.enabled = false;
        w.panelTween.to = new Vector3(0f, -100f, 0f);
        w.panelTween.duration = 0.2f;

        // The keeper's settings must be in place before its object starts, as the scene data has them.
        w.t = TestHub.Create(true, sounds.ToArray());
        w.a = w.t.achievements!;
        var a = w.a;
        // Matches public Text fields to labels by name, so a new entry in LabelNames needs no
        // wiring line of its own here.
        foreach (var field in typeof(Achievements).GetFields())
            if (field.FieldType == typeof(Text) && w.labels.TryGetValue(field.Name, out var label)) field.SetValue(a, label);
        a.highScoreHudPanel = w.panel;
        a.highScoreHudTween = w.panelTween;
        settings?.Invoke(a);

        // The runner stands still unless a test says it runs: no automatic points.
        w.t.controller.enabled = false;
        w.t.controller.playerIsRunning = false;
        // The keeper resets itself in this frame. Labels and settings therefore have to be set
        // above this line, and values stored before Build are the ones it reads.
        EngineHost.Step(Step);
        return w;
    }

    // --- reset ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 100, 100)]    // nothing stored yet: the minimum is stored, the run measures against 0
    [InlineData(700, 100, 700)]
    public void Reset_reads_the_store_and_stands_in_the_minimum_for_a_missing_record(int stored, int minimum, int storedAfter)
    {
        KeyValueStore.SetInt("totalCoins", 321);
        KeyValueStore.SetInt("totalScore", 9876);
        var w = Build(a => a.minimumHighScore = minimum);
        // Written after Build, whose first frame has already put the minimum in place of a missing
        // record. Storing 0 again brings back the state the first row is about.
        KeyValueStore.SetInt("highscore", stored);
        w.a.currentCoins = 5;
        w.a.highScoreOpenPanelTrig = w.a.highScoreRecordedPanelTrig = true;
        w.a.hudTimeEplased = 0.03f;

        w.a.Reset();

        // In the first row the keeper holds 0 while the store holds 100; in the second both hold
        // 700. The time gathered towards the next point, checked below, is not reset.
        Assert.Equal((0, 0, 321, 9876, stored), (w.a.currentCoins, w.a.currentScore, w.a.totalCoins, w.a.totalScore, w.a.highScore));
        Assert.Equal(storedAfter, KeyValueStore.GetInt("highscore"));
        Assert.False(w.a.highScoreOpenPanelTrig || w.a.highScoreRecordedPanelTrig);
        Assert.Equal(0.03f, w.a.hudTimeEplased);
        Assert.Equal("321", w.Label("lblMainMenuTotalCoins"));
        Assert.Equal("9876", w.Label("lblMainMenuTotalScore"));
        Assert.Equal(stored.ToString(), w.Label("lblMainMenuHighScore"));
        Assert.Equal("321", w.Label("lblScorePanelTotalCoins"));
        Assert.Equal("9876", w.Label("lblScorePanelTotalScore"));
    }

    [Fact]
    public void The_keeper_resets_itself_when_it_starts()
    {
        // Stored before Build and with no call to Reset in the test, so the keeper's own first
        // frame has to have loaded it. Seven digits also show that the label has no digit
        // grouping.
        KeyValueStore.SetInt("totalCoins", 1234567);
        var w = Build();
        Assert.Equal(1234567, w.a.totalCoins);
        Assert.Equal("1234567", w.Label("lblMainMenuTotalCoins"));
    }

    // --- in-run update ----------------------------------------------------------------------------

    [Fact]
    public void A_running_runner_earns_a_point_every_fourth_physics_step_only_in_the_running_state()
    {
        var w = Build();
        // A record far out of reach keeps the high-score panel and its sound out of this test.
        KeyValueStore.SetInt("highscore", 100000);
        w.a.Reset();
        w.t.controller.playerIsRunning = true;

        w.t.hub.currentGameState = "onPauseGame";
        EngineHost.RunFrames(20, Step);
        Assert.Equal(0, w.a.currentScore);

        // 0.05 s between points: three steps of 0.02 s pass it, the fourth gives the point.
        w.t.hub.currentGameState = "OnGameRunning";
        EngineHost.RunFrames(40, Step);
        // 40 steps at four to a point give 10. The time past 0.05 s is not carried over to the
        // next point; if it were, 0.8 s would give 16.
        Assert.Equal(10, w.a.currentScore);
        Assert.Equal("10", w.Label("lblHudScore"));
        Assert.Equal("10", w.Label("lblScorePanelCollectedScore"));

        w.t.controller.playerIsRunning = false;
        EngineHost.RunFrames(40, Step);
        Assert.Equal(10, w.a.currentScore);
    }

    [Fact]
    public void Coins_and_score_added_by_others_show_on_the_next_step()
    {
        var w = Build();
        KeyValueStore.SetInt("highscore", 100000);
        w.a.Reset();
        w.t.hub.currentGameState = "OnGameRunning";
        // Going by the labels, increasePoints feeds the coins and increaseScore the score.
        w.a.increasePoints(3);
        w.a.increaseScore(40);
        EngineHost.Step(Step);
        Assert.Equal(("3", "3", "40", "40"), (w.Label("lblHudCoins"), w.Label("lblScorePanelCollectedCoins"), w.Label("lblHudScore"), w.Label("lblScorePanelCollectedScore")));

        // A label written by someone else meanwhile is put right again.
        w.labels["lblHudCoins"].text = "x";
        EngineHost.Step(Step);
        Assert.Equal("3", w.Label("lblHudCoins"));
    }

    [Fact]
    public void With_the_scores_locked_labels_refresh_but_nothing_is_earned_and_no_record_is_taken()
    {
        var w = Build();   // first start: the record to beat is 0
        w.t.hub.currentGameState = "OnGameRunning";
        w.t.controller.playerIsRunning = true;
        w.a.scoresLock = true;

        w.a.increasePoints(5);
        w.a.increaseScore(5);
        w.a.currentCoins += 500;   // a completed word pays even while locked
        EngineHost.RunFrames(20, Step);

        // The two calls with 5 and the 20 running steps earn nothing; only the coins written
        // directly remain. They would be worth 1000 points against a record of 0, yet under the
        // lock neither the panel nor the record reacts.
        Assert.Equal((500, 0), (w.a.currentCoins, w.a.currentScore));
        Assert.Equal("500", w.Label("lblHudCoins"));
        Assert.Equal("0", w.Label("lblHudScore"));
        Assert.False(w.a.highScoreOpenPanelTrig);
        Assert.False(w.panel.activeSelf);
        Assert.False(w.t.hub.isHighScoreRecorded);
    }

    [Fact]
    public void High_score_panel_opens_450_points_before_the_record_counts_down_and_retracts_when_beaten()
    {
        var w = Build();
        KeyValueStore.SetInt("highscore", 1000);
        w.a.Reset();
        w.t.hub.currentGameState = "OnGameRunning";
        var letterComplete = w.t.Source("PowerupLetterComplete");

        // Exactly 450 short of the record is not close enough. One point more leaves 449, which
        // opens the panel and is the first number shown.
        w.a.currentScore = 550;
        EngineHost.Step(Step);
        Assert.False(w.a.highScoreOpenPanelTrig);
        Assert.False(w.panel.activeSelf);

        w.a.currentScore = 551;
        EngineHost.Step(Step);
        Assert.True(w.panel.activeSelf);
        Assert.True(w.panelTween.enabled);
        // The sign gives the direction of the tween: positive while the panel comes in, negative
        // below once it retracts.
        Assert.True(w.panelTween.amountPerDelta > 0f);
        Assert.Equal("449", w.Label("lblHudHighScoreCountert"));

        w.a.currentScore = 1000;   // level with the record: the countdown stops, no record yet
        EngineHost.Step(Step);
        Assert.Equal("449", w.Label("lblHudHighScoreCountert"));
        Assert.False(w.a.highScoreRecordedPanelTrig);
        Assert.False(letterComplete.isPlaying);

        // The record has to be passed, not just reached: 1000 did nothing, 1001 sets the flags,
        // plays the sound and writes the closing 0.
        w.a.currentScore = 1001;
        EngineHost.Step(Step);
        Assert.True(w.a.highScoreRecordedPanelTrig);
        Assert.True(w.t.hub.isHighScoreRecorded);
        Assert.True(letterComplete.isPlaying);
        Assert.Equal("0", w.Label("lblHudHighScoreCountert"));
        Assert.True(w.panelTween.amountPerDelta < 0f);

        // Both happen once a run.
        letterComplete.Stop();
        w.a.currentScore = 2000;
        EngineHost.Step(Step);
        Assert.False(letterComplete.isPlaying);
    }

    /// <summary>
    /// The totals are 400 + 2 * 50 = 500, 400 + 2 * 100 = 600, 900 + 2 * 50 = 1000 and 900 + 2 * 51
    /// = 1002. The second leaves 400 to the best of 1000, which is the countdown shown.
    /// </summary>
    [Theory]
    [InlineData(1000, 400, 50, false, "", false)]       // 500: further than 450 from the best
    [InlineData(1000, 400, 100, true, "400", false)]    // 600: the coins' bonus brings the countdown
    [InlineData(1000, 900, 50, true, "0", false)]       // level with the best: no record yet (the label keeps its last count)
    [InlineData(1000, 900, 51, true, "0", true)]        // 1002: the coins' bonus beats it, though the score alone is short
    public void The_race_counts_the_runs_total_as_the_best_is_stored(int best, int score, int coins, bool panelOpen, string countdown, bool recorded)
    {
        var w = Build();
        KeyValueStore.SetInt("highscore", best);
        w.a.Reset();
        w.t.hub.currentGameState = "OnGameRunning";
        w.a.currentScore = score;
        w.a.currentCoins = coins;
        EngineHost.Step(Step);

        Assert.Equal(panelOpen, w.a.highScoreOpenPanelTrig);
        // A "0" in the row means that the label is not compared. The first row's empty text is
        // compared: with the panel closed nothing has been written there.
        if (countdown != "0") Assert.Equal(countdown, w.Label("lblHudHighScoreCountert"));
        Assert.Equal(recorded, w.a.highScoreRecordedPanelTrig);
        Assert.Equal(recorded, w.t.hub.isHighScoreRecorded);
        Assert.Equal(recorded, w.a.isHighScoreRecorded());
    }

    [Theory]
    [InlineData(false, 1000)]   // coins paid as the run ended lift the total past the best: a record all the same
    [InlineData(true, 900)]     // the tutorial's locked run sets none
    public void Saving_takes_a_record_the_last_coins_made(bool locked, int expectedBest)
    {
        var w = Build();
        KeyValueStore.SetInt("highscore", 900);
        w.a.Reset();
        // 800 + 2 * 100 = 1000 beats the 900, but no step runs between these writes and the save.
        // The in-run check has not seen the total, so saveScores has to notice the record itself.
        w.a.currentScore = 800;
        w.a.currentCoins = 100;
        w.a.scoresLock = locked;

        w.a.saveScores();

        Assert.Equal(expectedBest, KeyValueStore.GetInt("highscore"));
        Assert.Equal(!locked, w.t.hub.isHighScoreRecorded);
    }

    [Fact]
    public void Banking_a_given_up_runs_coins_adds_them_to_the_total_alone()
    {
        var w = Build();
        KeyValueStore.SetInt("totalCoins", 40);
        KeyValueStore.SetInt("totalScore", 500);
        KeyValueStore.SetInt("highscore", 10);
        w.a.Reset();
        w.a.currentScore = 300;
        w.a.currentCoins = 25;

        w.a.bankCoins();
        w.a.bankCoins();   // once only

        // 40 + 25 = 65; banking twice would give 90. The run's 300 points reach neither the total
        // score nor the best of 10, although they would beat it.
        Assert.Equal((65, 500, 10), (KeyValueStore.GetInt("totalCoins"), KeyValueStore.GetInt("totalScore"), KeyValueStore.GetInt("highscore")));
    }

    [Fact]
    public void On_the_first_start_the_panel_opens_at_once_and_any_point_is_a_record()
    {
        var w = Build(a => a.minimumHighScore = 250);
        // Store and keeper part here: the minimum goes into the store while the keeper races
        // against 0. A run at 0 is then within 450 points of its mark, so the panel opens before
        // anything is earned, but being level is no record.
        Assert.Equal(250, KeyValueStore.GetInt("highscore"));
        Assert.Equal(0, w.a.highScore);
        w.t.hub.currentGameState = "OnGameRunning";

        EngineHost.Step(Step);
        Assert.True(w.panel.activeSelf);
        Assert.False(w.a.highScoreRecordedPanelTrig);

        // One point beats the 0 the keeper races against, although it is far below the stored 250.
        w.a.increaseScore(1);
        EngineHost.Step(Step);
        Assert.True(w.a.highScoreRecordedPanelTrig);
    }

    // --- end of a run -------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 130)]   // the stored record includes the coins' bonus
    public void Saving_adds_the_run_to_the_totals_and_writes_a_beaten_record(bool beaten, int expectedRecord)
    {
        var w = Build();
        // Written after Build, since the keeper's first frame may have stored its minimum here,
        // and the unbeaten row expects to find 0 untouched.
        KeyValueStore.SetInt("highscore", 0);
        w.a.totalCoins = 1000;
        w.a.totalScore = 5000;
        w.a.currentCoins = 15;
        w.a.currentScore = 100;
        w.a.highScoreRecordedPanelTrig = beaten;
        // Unbeaten: the run's total (130) only levels the best it raced.
        w.a.highScore = beaten ? 0 : 130;

        w.a.saveScores();

        // Coins are added as they are, 1000 + 15. The score takes the coins' bonus along: 5000 +
        // 100 + 2 * 15 = 5130.
        Assert.Equal(1015, KeyValueStore.GetInt("totalCoins"));
        Assert.Equal(5130, KeyValueStore.GetInt("totalScore"));
        Assert.Equal(expectedRecord, KeyValueStore.GetInt("highscore"));
    }

    /// <summary>
    /// A stored value above 0 is the mark to beat, even when the minimum is higher, as in the last
    /// row. With 0 or a negative value stored the minimum takes its place. Equalling the mark is
    /// not enough.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, false)]
    [InlineData(0, 100, 101, true)]
    [InlineData(-1, 100, 101, true)]
    [InlineData(500, 100, 500, false)]
    [InlineData(500, 100, 501, true)]
    [InlineData(500, 900, 501, true)]
    public void High_score_test_is_strict_against_the_stored_or_the_minimum_record(int stored, int minimum, int score, bool expected)
    {
        var w = Build(a => a.minimumHighScore = minimum);
        // Stored after Build and without another Reset, so the method has to read the store when
        // it is called and not a value the keeper loaded earlier.
        KeyValueStore.SetInt("highscore", stored);
        w.a.currentScore = score;
        Assert.Equal(expected, w.a.isHighScoreRecorded());
    }

    [Fact]
    public void Small_writers_show_the_run_and_the_stored_record_and_clearing_totals_leaves_labels()
    {
        KeyValueStore.SetInt("totalCoins", 40);
        var w = Build();
        w.a.currentScore = 77;
        KeyValueStore.SetInt("highscore", 900);

        w.a.setHighScoreLabel();
        w.a.updateHighScorePanelScore();
        w.a.resetScoresAndAchievements();

        Assert.Equal("77", w.Label("highScoreHudText"));
        Assert.Equal("900", w.Label("lblHighScorePanelScore"));
        // The fallback of -1 tells a stored 0 from a key that is missing: the totals are written
        // as zeros, not deleted. The menu label keeps its 40 until the next Reset reads them.
        Assert.Equal((0, 0), (KeyValueStore.GetInt("totalCoins", -1), KeyValueStore.GetInt("totalScore", -1)));
        Assert.Equal("40", w.Label("lblMainMenuTotalCoins"));
        w.a.Reset();
        Assert.Equal("0", w.Label("lblMainMenuTotalCoins"));

        // Optional labels may be missing.
        w.a.highScoreHudText = null;
        w.a.lblHighScorePanelScore = null;
        w.a.setHighScoreLabel();
        w.a.updateHighScorePanelScore();
        Assert.Empty(log.Errors);
    }

    // --- counting animation ---------------------------------------------------------------------------

    /// <summary>Runs frames until the counting animation has started; returns the frames that took.</summary>
    private static int RunUntilCounting(World w)
    {
        int frames = 0;
        // scoring is null until the animation starts, and the limit of 1000 frames keeps a start
        // that does not come from hanging the test. A finished count leaves scoring set, so this
        // works for the first count of a World and returns 0 at once after that.
        while (w.a.scoring == null && frames < 1000) { EngineHost.Step(Step); frames++; }
        return frames;
    }

    /// <summary>
    /// The coin count moves in 60 parts and the score count in 80, so the rows lie below, on and
    /// just above those numbers, where rounding could lose or add a unit. In the last row
    /// 40,000,000 * 60 is 2.4 billion, more than an int holds.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 7)]
    [InlineData(59, 1)]
    [InlineData(60, 80)]
    [InlineData(61, 81)]
    [InlineData(1234, 98765)]
    [InlineData(40_000_000, 2_000_000)]   // a product of amount and step above 32 bits
    public void Counting_drains_the_run_into_the_totals_and_ends_exactly_on_the_whole_amount(int coins, int score)
    {
        var w = Build();
        w.a.totalCoins = 10;
        w.a.totalScore = 20;
        w.a.currentCoins = coins;
        w.a.currentScore = score;
        // No running step has filled this label, so it is set by hand to what the score panel
        // would show as the count begins.
        w.labels["lblScorePanelCollectedCoins"].text = coins.ToString();

        w.a.coundDownScore();
        RunUntilCounting(w);

        var collectedCoins = new List<int>();
        var totalCoins = new List<int>();
        // 61 frames for the coins, 101 for the pause between the counts, 81 for the score, and 5
        // to spare.
        for (int i = 0; i < 61 + 101 + 81 + 5; i++)
        {
            // Read before the step, so index 0 is the untouched start and index 60 the last of the
            // 61 coin steps.
            collectedCoins.Add(int.Parse(w.Label("lblScorePanelCollectedCoins")));
            totalCoins.Add(int.Parse(w.Label("lblScorePanelTotalCoins")));
            EngineHost.Step(Step);
        }

        // The score count works on the score with the bonus already in it: for 1234 coins and
        // 98765 points that is 98765 + 2468 = 101233.
        long withBonus = score + 2L * coins;
        Assert.Equal(coins, collectedCoins[0]);
        Assert.Equal(10, totalCoins[0]);
        Assert.Equal(0, collectedCoins[60]);
        Assert.Equal(10 + coins, totalCoins[60]);
        for (int i = 1; i < 61; i++) Assert.True(totalCoins[i] >= totalCoins[i - 1]);
        Assert.Equal(10 + coins, w.a.totalCoins);
        // The bonus stays in currentScore when the count is over. The drain to 0 happens in the
        // label alone.
        Assert.Equal(withBonus, w.a.currentScore);
        Assert.Equal("0", w.Label("lblScorePanelCollectedScore"));
        Assert.Equal((20 + withBonus).ToString(), w.Label("lblScorePanelTotalScore"));
        Assert.Equal(20 + withBonus, w.a.totalScore);
        // Done within the spare frames because the score music was not started in this test; the
        // ending waits only while it plays.
        Assert.True(w.a.scoring!.isDone);
    }

    [Fact]
    public void Ticks_come_every_fourth_step_with_a_rising_pitch_and_run_on_across_both_counts()
    {
        var w = Build();
        w.a.currentCoins = 0;   // a run without coins still takes the whole coin count
        w.a.currentScore = 500;
        var tick = w.t.Source("PowerupDefault");
        // Lies outside the range of 1 to 1.3 that the ticks use, so the very first tick shows as a
        // change.
        tick.pitch = 0.5f;

        w.a.coundDownScore();
        RunUntilCounting(w);

        var pitches = new List<float>();
        float last = tick.pitch;
        for (int step = 0; step < 61 + 101 + 81; step++)
        {
            // A tick is recognised by its new pitch. That works because neighbouring ticks differ,
            // also where the counts meet: the last coin tick has 1.295 and the first score tick
            // 1.0075.
            if (tick.pitch != last) { pitches.Add(tick.pitch); last = tick.pitch; }
            EngineHost.Step(Step);
        }

        // Coin count: steps 3, 7 … 59 of 61. The counter runs on, so the score count ticks on its steps 2, 6 … 78.
        var expected = new List<float>();
        for (int k = 3; k <= 60; k += 4) expected.Add(0.3f / 60 * k + 1f);
        for (int j = 2; j <= 80; j += 4) expected.Add(0.3f / 80 * j + 1f);
        // 15 coin ticks and 20 score ticks. A tick missing or doubled at the seam between the
        // counts would shift this number or the pitches after it.
        Assert.Equal(expected.Count, pitches.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], pitches[i], 5);
        Assert.Equal("0", w.Label("lblScorePanelCollectedCoins"));
    }

    /// <summary>
    /// 243 is the animation itself, 61 + 101 + 81 frames. What follows depends on the stored sound
    /// switch and on whether the score music is playing.
    /// </summary>
    [Theory]
    [InlineData(1, true, 243 + 30)]    // waits while the score music plays (stopped by the test after 30 waits)
    [InlineData(1, false, 243)]        // no score music: ends right after the score count
    [InlineData(0, true, 743)]         // sound off: 500 more waits
    [InlineData(2, true, 243)]         // any other stored value ends at once
    public void The_ending_waits_for_the_score_music_or_500_steps_with_sound_off(int audioSwitch, bool musicScore, int framesToEnd)
    {
        var w = Build(musicScore: musicScore);
        w.a.currentCoins = 3;
        w.a.currentScore = 9;
        // The mixer is not rendered, so this music does not end by itself; the loop below stops it
        // at frame 273. With the sound off the same stop changes nothing, because that wait counts
        // its 500 steps and does not look at the music.
        if (musicScore) w.t.Source("MusicScore").Play();
        KeyValueStore.SetInt("audio", audioSwitch);

        w.a.coundDownScore();
        RunUntilCounting(w);
        var routine = w.a.scoring!;
        int frames = 0;
        while (!routine.isDone && frames < 2000)
        {
            EngineHost.Step(Step);
            frames++;
            if (frames == 243 + 30 && musicScore) w.t.Source("MusicScore").Stop();
        }

        Assert.InRange(frames, framesToEnd - 1, framesToEnd + 1);
    }

    [Fact]
    public void Counting_starts_three_seconds_later_and_a_cancel_before_that_does_not_prevent_it()
    {
        var w = Build();
        w.a.currentCoins = 30;

        w.a.coundDownScore();
        EngineHost.RunSeconds(1f, Step);
        // Nothing is counting yet, so the cancel finds no animation to stop, and the start that is
        // already waiting goes ahead.
        w.a.cancelCountScore();
        int frames = RunUntilCounting(w);

        // One second is 50 frames of 0.02 s, and RunUntilCounting adds the rest, so the sum should
        // be near the 150 frames of the three seconds.
        Assert.InRange(50 + frames, 148, 152);   // 3 s of 0.02 s frames
        Assert.False(w.a.scoring!.isDone);
        Assert.Equal("30", w.Label("lblScorePanelCollectedCoins"));
    }

    [Fact]
    public void Cancel_stops_a_running_count_where_it_is()
    {
        KeyValueStore.SetInt("totalCoins", 100);
        var w = Build();
        // 60 coins over 60 steps are one coin a step, so 20 frames stop the count about a third of
        // the way in.
        w.a.currentCoins = 60;

        w.a.coundDownScore();
        RunUntilCounting(w);
        EngineHost.RunFrames(20, Step);
        w.a.cancelCountScore();
        string shown = w.Label("lblScorePanelTotalCoins");
        // Long enough for the coin count to have finished if it were still running, so an
        // unchanged label proves the stop.
        EngineHost.RunFrames(100, Step);

        Assert.True(w.a.scoring!.isDone);
        Assert.Equal(shown, w.Label("lblScorePanelTotalCoins"));
        // Above 100 and below 160: the cancel neither takes back the coins already moved nor adds
        // the remaining ones.
        Assert.InRange(w.a.totalCoins, 101, 159);
    }

    [Fact]
    public void Saving_then_counting_ends_on_the_totals_that_were_saved()
    {
        KeyValueStore.SetInt("totalCoins", 70);
        KeyValueStore.SetInt("totalScore", 800);
        var w = Build();
        w.a.Reset();
        w.a.currentCoins = 12;
        w.a.currentScore = 345;

        // Stores 70 + 12 = 82 coins and 800 + 345 + 24 = 1169 points. The keeper's own totals have
        // to stay at 70 and 800 until the animation raises them; if saving raised them too, the
        // run would be counted twice.
        w.a.saveScores();
        w.a.coundDownScore();
        RunUntilCounting(w);
        // The whole animation takes 243 frames, so it is over by then.
        EngineHost.RunFrames(300, Step);

        Assert.Equal(KeyValueStore.GetInt("totalCoins"), w.a.totalCoins);
        Assert.Equal(KeyValueStore.GetInt("totalScore"), w.a.totalScore);
    }
}
