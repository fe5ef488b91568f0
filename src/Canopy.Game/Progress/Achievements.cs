using System.Collections;
using System.Globalization;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The score keeper: the run's coins and score, the stored totals and high score, the in-run display
/// with its high-score countdown panel, saving at the end of a run and the counting animation in which
/// the run drains into the totals.
/// </summary>
public sealed class Achievements : Behaviour
{
    [Runtime] public int currentCoins;
    [Runtime] public int currentScore;
    [Runtime] public int totalCoins;
    [Runtime] public int totalScore;
    [Runtime] public int highScore;
    public int minimumHighScore;

    public Text? lblMainMenuTotalCoins;
    public Text? lblMainMenuTotalScore;
    public Text? lblMainMenuHighScore;
    public Text? lblHudCoins;
    public Text? lblHudScore;
    public Text? lblScorePanelCollectedCoins;
    public Text? lblScorePanelCollectedScore;
    public Text? lblScorePanelTotalCoins;
    public Text? lblScorePanelTotalScore;
    public Text? lblHudHighScoreCountert;
    public Text? lblHighScorePanelScore;

    /// <summary>While set, nothing is added to the run's coins or score.</summary>
    [Runtime] public bool scoresLock;
    /// <summary>Score points each coin of the run is worth at the end of the run.</summary>
    public int bonusCoins = 2;
    public int pointsCounterDuration = 60;
    public int scoreCounterDuration = 80;
    [Runtime] public int pointsCounter;
    [Runtime] public int scoresCounter;
    [Runtime] public int scoreWaitCounter;
    [Runtime] public int storedScore;
    [Runtime] public int storedtotalCoins;
    [Runtime] public int storedTotalScore;
    [Runtime] public Routine? scoring;
    public SceneObject? highScoreHudPanel;
    public Text? highScoreHudText;
    public TweenPosition? highScoreHudTween;
    [Runtime] public float hudTimeEplased;
    public float hudScoreUpdateDelay = 0.05f;
    [Runtime] public bool highScoreOpenPanelTrig;
    [Runtime] public bool highScoreRecordedPanelTrig;

    // The in-run labels are refreshed every physics step: each keeps the text it was last given so
    // that an unchanged number costs no new string.
    [Runtime] private ShownNumber shownHudCoins;
    [Runtime] private ShownNumber shownPanelCoins;
    [Runtime] private ShownNumber shownHudScore;
    [Runtime] private ShownNumber shownPanelScore;
    [Runtime] private ShownNumber shownCountdown;

    private struct ShownNumber
    {
        public int value;
        public string? text;
    }

    protected override void OnStart() => Reset();

    protected override void OnPhysicsStep()
    {
        var hub = GameGlobals.Instance;
        if (hub.IsAlive() && hub!.isInGamePlay()) updateHud();
    }

    // --- run ----------------------------------------------------------------------------------------

    /// <summary>New run: counters to zero, totals and high score read from the store, labels refreshed.</summary>
    public void Reset()
    {
        currentCoins = 0;
        currentScore = 0;
        // A negative total is damage: reported, and that total starts again from its default.
        totalCoins = StoredKeys.ReadTotal(StoredKeys.TotalCoins, StoredKeys.TotalCoinsDefault);
        totalScore = StoredKeys.ReadTotal(StoredKeys.TotalScore, StoredKeys.TotalScoreDefault);
        highScore = StoredKeys.ReadTotal(StoredKeys.HighScore, StoredKeys.HighScoreDefault);
        // The record assumed when none is stored; this run still measures against what was read.
        if (highScore <= 0) KeyValueStore.SetInt(StoredKeys.HighScore, minimumHighScore);

        show(lblMainMenuTotalCoins, totalCoins);
        show(lblMainMenuTotalScore, totalScore);
        show(lblMainMenuHighScore, highScore);
        show(lblScorePanelTotalCoins, totalCoins);
        show(lblScorePanelTotalScore, totalScore);

        highScoreOpenPanelTrig = false;
        highScoreRecordedPanelTrig = false;
    }

    /// <summary>
    /// The run as the best counts it: the score and each coin's bonus. The race against the best in the
    /// run and the stored best both use it, so the record a run is told it set is the one it saves.
    /// </summary>
    public int runTotal => StoredKeys.AddToTotal(0, currentScore + (long)currentCoins * bonusCoins);

    public void increasePoints(int point)
    {
        if (!scoresLock) currentCoins += point;
    }

    public void increaseScore(int score)
    {
        if (!scoresLock) currentScore += score;
    }

    private void updateHud()
    {
        var hub = GameGlobals.Instance;
        var controller = hub?.controller;
        if (controller.IsAlive() && controller!.playerIsRunning && hudTimeEplased > hudScoreUpdateDelay)
        {
            // The step that gives the point adds no time.
            hudTimeEplased = 0f;
            if (!scoresLock) currentScore += 1;
        }
        else hudTimeEplased += GameTime.deltaTime;

        if (!scoresLock)
        {
            // The race is on the run's total, coins' bonus included, as the stored best is.
            int total = runTotal;
            if (total > highScore - 450)
            {
                if (!highScoreOpenPanelTrig)
                {
                    highScoreOpenPanelTrig = true;
                    if (highScoreHudPanel.IsAlive()) highScoreHudPanel!.SetActive(true);
                    if (highScoreHudTween.IsAlive()) highScoreHudTween!.PlayForward();
                }
                if (total < highScore) showCached(lblHudHighScoreCountert, highScore - total, ref shownCountdown);
            }

            if (!highScoreRecordedPanelTrig && total > highScore)
            {
                highScoreRecordedPanelTrig = true;
                var audio = hub?.audioController;
                if (audio.IsAlive()) audio!.playSound("PowerupLetterComplete", false);
                if (hub.IsAlive()) hub!.isHighScoreRecorded = true;
                if (lblHudHighScoreCountert != null) lblHudHighScoreCountert.text = "0";
                if (highScoreHudTween.IsAlive()) highScoreHudTween!.PlayReverse();
            }
        }

        showCached(lblHudCoins, currentCoins, ref shownHudCoins);
        showCached(lblScorePanelCollectedCoins, currentCoins, ref shownPanelCoins);
        showCached(lblHudScore, currentScore, ref shownHudScore);
        showCached(lblScorePanelCollectedScore, currentScore, ref shownPanelScore);
    }

    // --- end of a run -------------------------------------------------------------------------------

    /// <summary>
    /// Writes the new totals and, when the record was beaten in this run, the new high score (which
    /// includes the coins' bonus). Must run before the counting animation, which rewrites the fields.
    /// </summary>
    public void saveScores()
    {
        // Coins still being counted in are paid as the run ends, after the last step of the race: a
        // total that passes the best only then is a record all the same.
        if (!scoresLock && !highScoreRecordedPanelTrig && runTotal > highScore)
        {
            highScoreRecordedPanelTrig = true;
            var hub = GameGlobals.Instance;
            if (hub.IsAlive()) hub!.isHighScoreRecorded = true;
        }
        // Totals stop at int.MaxValue instead of wrapping to a negative number.
        KeyValueStore.SetInt(StoredKeys.TotalCoins, StoredKeys.AddToTotal(totalCoins, currentCoins));
        KeyValueStore.SetInt(StoredKeys.TotalScore, StoredKeys.AddToTotal(totalScore, runTotal));
        if (highScoreRecordedPanelTrig)
            KeyValueStore.SetInt(StoredKeys.HighScore, runTotal);
    }

    /// <summary>
    /// A run given up from the pause screen: its coins are banked into the stored total (they were
    /// picked up), its score is not counted and it sets no record.
    /// </summary>
    public void bankCoins()
    {
        if (currentCoins <= 0) return;
        KeyValueStore.SetInt(StoredKeys.TotalCoins, StoredKeys.AddToTotal(totalCoins, currentCoins));
        totalCoins = StoredKeys.AddToTotal(totalCoins, currentCoins);
        currentCoins = 0;
    }

    /// <summary>Starts the counting animation 3 seconds of game time from now.</summary>
    public void coundDownScore() => InvokeLater(nameof(startCountDownScore), 3f);

    /// <summary>Stops a running counting animation; a start still pending from <see cref="coundDownScore"/> goes ahead.</summary>
    public void cancelCountScore()
    {
        if (scoring != null) StopRoutine(scoring);
    }

    /// <summary>Whether the run's total (score and coins' bonus, as the best is stored) beats the stored best.</summary>
    public bool isHighScoreRecorded()
    {
        int stored = KeyValueStore.GetInt(StoredKeys.HighScore, StoredKeys.HighScoreDefault);
        int total = runTotal;
        return stored <= 0 ? minimumHighScore < total : stored < total;
    }

    public void setHighScoreLabel()
    {
        if (highScoreHudText != null) show(highScoreHudText, currentScore);
    }

    public void updateHighScorePanelScore()
    {
        if (lblHighScorePanelScore != null)
            show(lblHighScorePanelScore, KeyValueStore.GetInt(StoredKeys.HighScore, StoredKeys.HighScoreDefault));
    }

    /// <summary>Clears the stored totals; fields and labels keep their values until the next <see cref="Reset"/>.</summary>
    public void resetScoresAndAchievements()
    {
        KeyValueStore.SetInt(StoredKeys.TotalCoins, 0);
        KeyValueStore.SetInt(StoredKeys.TotalScore, 0);
    }

    private void startCountDownScore()
    {
        storedScore = currentScore;
        storedtotalCoins = totalCoins;
        storedTotalScore = totalScore;
        pointsCounter = 0;
        scoresCounter = 0;
        scoreWaitCounter = 0;
        scoring = StartRoutine(countScore());
    }

    private IEnumerator countScore()
    {
        int pitchTrigger = 0;
        var audio = GameGlobals.Instance?.audioController;
        var endingAnimMusic = audio.IsAlive() ? audio!.getAudoClip("MusicScore") : null;
        // Every wait lasts one physics step of game time.
        var wait = new WaitForSeconds(GameTime.fixedDeltaTime);

        while (pointsCounter <= pointsCounterDuration)
        {
            int countedPoints = countedPart(currentCoins, pointsCounter, pointsCounterDuration);
            currentScore = storedScore + bonusCoins * countedPoints;
            show(lblScorePanelCollectedCoins, currentCoins - countedPoints);
            totalCoins = storedtotalCoins + countedPoints;
            show(lblScorePanelTotalCoins, totalCoins);
            float pitch = tickPitch(pointsCounter, pointsCounterDuration);
            tick(audio, pitch, ref pitchTrigger);
            pointsCounter += 1;
            wait.seconds = GameTime.fixedDeltaTime;
            yield return wait;
        }

        while (scoreWaitCounter <= 100)
        {
            scoreWaitCounter += 1;
            wait.seconds = GameTime.fixedDeltaTime;
            yield return wait;
        }

        // currentScore now holds the coins' bonus as well.
        while (scoresCounter <= scoreCounterDuration)
        {
            int countedScore = countedPart(currentScore, scoresCounter, scoreCounterDuration);
            show(lblScorePanelCollectedScore, currentScore - countedScore);
            totalScore = storedTotalScore + countedScore;
            show(lblScorePanelTotalScore, totalScore);
            float pitch = tickPitch(scoresCounter, scoreCounterDuration);
            tick(audio, pitch, ref pitchTrigger);
            scoresCounter += 1;
            wait.seconds = GameTime.fixedDeltaTime;
            yield return wait;
        }

        scoreWaitCounter = 0;

        int sound = KeyValueStore.GetInt(StoredKeys.Audio, StoredKeys.AudioDefault);
        if (sound == 1 && endingAnimMusic != null)
        {
            var music = endingAnimMusic.audioSource;
            while (music.IsAlive() && music!.isPlaying)
            {
                wait.seconds = GameTime.fixedDeltaTime;
                yield return wait;
            }
        }
        else if (sound == 0)
        {
            while (scoreWaitCounter < 500)
            {
                scoreWaitCounter += 1;
                wait.seconds = GameTime.fixedDeltaTime;
                yield return wait;
            }
        }
    }

    /// <summary>
    /// amount × step / steps, truncated toward zero, so the last step gives the whole amount. Worked in
    /// 64 bits: the product of a large amount and a step would overflow 32. A count of no steps (a
    /// duration of 0) gives the whole amount at once instead of dividing by zero.
    /// </summary>
    private static int countedPart(int amount, int step, int steps)
        => steps > 0 ? (int)((long)amount * step / steps) : amount;

    /// <summary>Rises from 1.0 on the first step to 1.3 on the last.</summary>
    private static float tickPitch(int step, int steps) => steps > 0 ? 0.3f / steps * step + 1.0f : 1.3f;

    // Every fourth step ticks, the first tick on the fourth step.
    private static void tick(AudioController? audio, float pitch, ref int pitchTrigger)
    {
        if (pitchTrigger == 3)
        {
            if (audio.IsAlive()) audio!.playSoundPitched("PowerupDefault", pitch);
            pitchTrigger = 0;
        }
        else pitchTrigger += 1;
    }

    // --- labels -------------------------------------------------------------------------------------

    private static void show(Text? label, int value)
    {
        if (label != null) label.text = NumberTexts.Of(value);
    }

    private static void showCached(Text? label, int value, ref ShownNumber shown)
    {
        if (label == null) return;
        // Written anew when the number changed or someone else wrote the label since.
        if (shown.text != null && shown.value == value && ReferenceEquals(label.text, shown.text)) return;
        shown.value = value;
        shown.text = NumberTexts.Of(value);
        label.text = shown.text;
    }
}
