using System.Collections;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game;

/// <summary>
/// The pick-ups of a run, on the game hub's object: paces how often each kind appears on the track,
/// runs the coin magnet (the "vacuum": a magnet on the runner's back that pulls coins in for ten
/// seconds), keeps the run's word and fruit set, and shows the message board and the bonus coins
/// they pay. The magnet is in PowerupController.Magnet.cs, the word and the fruits in
/// PowerupController.Words.cs.
/// </summary>
public sealed partial class PowerupController : Behaviour
{
    /// <summary>Where the magnet sits on the runner: the spine bone, from the runner's root.</summary>
    public const string SpineBonePath = "playerController/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1";

    private const float PanelHideSeconds = 3f;
    private static readonly WaitForSeconds PanelHideWait = new(PanelHideSeconds);
    private static readonly WaitForSeconds BonusStepWait = new(0.05f);

    /// <summary>The runner's root, "Player", found at creation.</summary>
    [Runtime] public SceneObject? player;

    public SceneObject? letterBoardPanel;
    public TweenPosition? letterBoardTween;
    public Text? lblWord;

    /// <summary>The candidate words, filled at creation.</summary>
    [Runtime] public List<string> words = new();
    [Runtime] public string? activeWord;
    [Runtime] public int collectedWord;
    [Runtime] public bool wordCompleted;
    public Text? lblCollectedLetterCount;

    [Runtime] public int activeFruits;
    [Runtime] public int collectedFruits;
    [Runtime] public bool fruitsCompleted;
    public Text? lblCollectedFruitCount;

    public SceneObject? powerupPanel;
    public TweenPosition? powerupPanelTween;
    /// <summary>The magnet's time left, full = 1.</summary>
    public Image? powerupProgressBar;
    [Runtime] public Routine? vacuumPowerupCoroutine;

    /// <summary>The magnet model put on the runner's back; it has a child "magnetPos" that coins fly into.</summary>
    public SceneObject? PowerupVacuumRef;
    [Runtime] public SceneObject? powerupVacuum;

    /// <summary>Holder of the magnet's trigger collider (its catching range); active only while the magnet runs.</summary>
    public SceneObject? PowerupVacuumCollider;
    [Runtime] public ColliderTrigger? coinMagnetCollider;

    public TweenPosition? messageBoardTween;
    public Text? lblMessage;

    /// <summary>One spawn record per kind; the four defaults are made at creation when none are given.</summary>
    public List<PowerUp> powerUps = new();

    // Reused by the clearing helpers, so that clearing allocates nothing, even the first time: room for
    // more than the track holds at once (a handful of segments, a dozen pick-ups on one).
    private readonly List<SceneObject> _activeTracks = new(32);
    private readonly List<SceneObject> _clearing = new(32);

    // A run's bonus counts still owe coins until they have counted them in. The run can end first:
    // then the rest is paid at once, before the totals are saved (settleBeforeSave), and the counts
    // stop. Each count stops too once a new run has begun. The epoch tells a count it is over.
    [Runtime] private int _owedBonusCoins;
    [Runtime] private int _bonusEpoch;

    // Bumped at every reset: messages of a run that has ended are not shown in the next one.
    [Runtime] private int _runSerial;

    protected override void OnCreate()
    {
        player = SceneObject.Find("Player");
        coinMagnetCollider = PowerupVacuumCollider.IsAlive() ? PowerupVacuumCollider!.GetComponent<ColliderTrigger>() : null;
        if (coinMagnetCollider != null) coinMagnetCollider.OnEnter = onCoinEnter;

        if (powerUps.Count == 0)
        {
            powerUps.Add(NewRecord(powerUpTypes.Letter, 0f, 3));
            powerUps.Add(NewRecord(powerUpTypes.Fruit, 0f, 3));
            powerUps.Add(NewRecord(powerUpTypes.Vacuum, 10f, 5));
            powerUps.Add(NewRecord(powerUpTypes.Bomb, 10f, 1));
        }
        initWords();
        // The magnet's copy is made with the scene and parked, so the first magnet of a session costs
        // nothing in the middle of a run.
        if (!powerupVacuum.IsAlive() && PowerupVacuumRef.IsAlive())
        {
            powerupVacuum = SceneObject.Instantiate(PowerupVacuumRef!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            powerupVacuum.name = "vacuum";
            parkVacuum();
        }
        // As many as a word, a fruit set and an award finishing together start, made before the run.
        for (int i = 0; i < 4; i++) _freeMessages.Add(new MessageJob(this));
        for (int i = 0; i < 3; i++) _freeCounts.Add(new BonusCount(this));
    }

    private static PowerUp NewRecord(powerUpTypes type, float duration, int maxSpawn)
    {
        var record = new PowerUp(type, duration, 0, maxSpawn);
        record.spawnAt = record.draw();
        return record;
    }

    // --- a new run ---------------------------------------------------------------------------------

    /// <summary>A new run: records redrawn, a new word and fruit set, the magnet put away.</summary>
    public void Reset()
    {
        _runSerial++;
        _bonusEpoch++;
        _owedBonusCoins = 0;

        DeActivateAllPowerUps();
        assignNewWord();
        activeFruits = GameRandom.Range(4, 9);
        collectedFruits = 0;
        refreshCollectedFruitsLabel();
        shuffleFruits();
        wordCompleted = false;
        fruitsCompleted = false;
        parkVacuum();
        if (PowerupVacuumCollider.IsAlive()) PowerupVacuumCollider!.SetActive(false);
        // A magnet routine still running is left alone: it ends by itself at its next look at the state.
    }

    // --- spawn pacing --------------------------------------------------------------------------------

    /// <summary>Counts one candidate spot of that kind (the track population asks once per spot).</summary>
    public void peakPowerUp(powerUpTypes powerUpType) => getPowerUp(powerUpType)?.peak();

    /// <summary>
    /// Whether the candidate spot just counted is filled: never while an effect runs, never for a
    /// completed word or fruit set, otherwise as the kind's record says.
    /// </summary>
    public bool isPowerUpCanSpawn(powerUpTypes powerUpType)
    {
        if (isAnyPowerupActive()) return false;
        if (powerUpType == powerUpTypes.Fruit && fruitsCompleted) return false;
        if (powerUpType == powerUpTypes.Letter && wordCompleted) return false;
        var record = getPowerUp(powerUpType);
        return record != null && record.canSpawn;
    }

    public bool isAnyPowerupActive()
    {
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i] != null && powerUps[i].active) return true;
        return false;
    }

    /// <summary>The first record of that kind, or none.</summary>
    public PowerUp? getPowerUp(powerUpTypes powerUpType)
    {
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i] != null && powerUps[i].powerUpType == powerUpType) return powerUps[i];
        return null;
    }

    /// <summary>Marks the effect of that kind as the one running (every record of that kind).</summary>
    public void activatePowerUp(powerUpTypes powerUpType)
    {
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i] != null) powerUps[i].active = false;
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i] != null && powerUps[i].powerUpType == powerUpType) powerUps[i].active = true;
    }

    /// <summary>Every record drawn afresh, nothing running.</summary>
    public void DeActivateAllPowerUps()
    {
        for (int i = 0; i < powerUps.Count; i++)
        {
            var record = powerUps[i];
            if (record == null) continue;
            record.canSpawn = false;
            record.active = false;
            record.spawnAt = record.draw();
            record.counter = 0;
        }
    }

    // --- clearing --------------------------------------------------------------------------------

    /// <summary>Every power-up still lying on the track goes back to the pool (a magnet was just picked).</summary>
    public void clearAllPowerupsAfterPickOne() => clearFromActiveTracks(ObjectGroup.PowerUps, ObjectType.None);

    /// <summary>Every track object of that type still lying on the track goes back to the pool.</summary>
    public void clearAllRemainPowerupsForType(ObjectType type) => clearFromActiveTracks(ObjectGroup.None, type);

    private void clearFromActiveTracks(ObjectGroup group, ObjectType type)
    {
        var generator = GameGlobals.Instance?.trackGenerator;
        if (!generator.IsAlive()) return;
        generator!.getActiveTracks(_activeTracks);
        for (int s = 0; s < _activeTracks.Count; s++)
        {
            var node = _activeTracks[s].transform.Find("trackObjects");
            if (node == null) continue;
            // Collected first: returning an object takes it out of the node being walked.
            _clearing.Clear();
            for (int i = 0; i < node.childCount; i++)
            {
                var child = node.GetChild(i).sceneObject;
                var t = child.GetComponent<TrackObject>();
                if (t == null || t.placeHolder) continue;
                if (group != ObjectGroup.None ? t.objectGroup == group : t.objectType == type) _clearing.Add(child);
            }
            for (int i = 0; i < _clearing.Count; i++)
                returnToPool(_clearing[i], _clearing[i].GetComponent<TrackObject>(), generator);
        }
        _clearing.Clear();
        _activeTracks.Clear();
    }

    /// <summary>A pick-up back in the pool: under "TrackObjectsRoot", at the parking position, free, inactive.</summary>
    internal static void returnToPool(SceneObject obj, TrackObject? trackObject, TrackGenerator? generator)
    {
        if (generator.IsAlive())
        {
            obj.transform.SetParent(generator!.trackObjectsRoot.IsAlive() ? generator.trackObjectsRoot!.transform : null);
            obj.transform.position = generator.rootPos;
        }
        if (trackObject != null) trackObject.positioned = false;
        obj.SetActive(false);
    }

    // --- the message board and the bonus coins ------------------------------------------------------

    /// <summary>Shows a message on the message board after a delay; every message keeps its own 3-second timer.</summary>
    public IEnumerator showMessage(string message, float delayInSeconds)
    {
        var job = Take(_freeMessages) ?? new MessageJob(this);
        job.Begin(message, delayInSeconds);
        return job;
    }

    private void showMessageNow(string message, int run)
    {
        // Said in a run that has ended: not shown in the next one.
        if (run != _runSerial) return;
        if (lblMessage.IsAlive()) lblMessage!.text = message;
        if (!messageBoardTween.IsAlive()) return;
        messageBoardTween!.ResetToBeginning();
        messageBoardTween.PlayForward();
        InvokeLater(nameof(hideMessageBoard), PanelHideSeconds);
    }

    // Every completed word, fruit set and award starts messages and a bonus count: their routines are
    // kept once they have ended and started again for the next, instead of being made anew each time.
    private readonly List<MessageJob> _freeMessages = new();
    private readonly List<BonusCount> _freeCounts = new();

    private static T? Take<T>(List<T> free) where T : class
    {
        int last = free.Count - 1;
        if (last < 0) return null;
        var job = free[last];
        free.RemoveAt(last);
        return job;
    }

    /// <summary>One message: the delay, then the board (the run it was said in is read when it starts).</summary>
    private sealed class MessageJob(PowerupController owner) : IEnumerator
    {
        private string _message = "";
        private float _delay;
        private int _run, _step;

        public object? Current { get; private set; }

        public void Begin(string message, float delay)
        {
            _message = message;
            _delay = delay;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _run = owner._runSerial;
                    _step = 1;
                    Current = Delay(_delay);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    var message = _message;
                    _message = "";
                    owner._freeMessages.Add(this);
                    owner.showMessageNow(message, _run);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { }
    }

    // The scheduler reads a wait's length when it is yielded, so one wait serves every delay.
    private static readonly WaitForSeconds SharedDelay = new(0f);

    private static WaitForSeconds Delay(float seconds)
    {
        SharedDelay.seconds = seconds;
        return SharedDelay;
    }

    /// <summary>Plays a sliding panel's tweener in reverse after 3 seconds.</summary>
    public IEnumerator hideTweenPanel(TalvoTweener? tween)
    {
        yield return PanelHideWait;
        if (tween.IsAlive()) tween!.PlayReverse();
    }

    // The message board's and the letter board's own 3-second timers, one delayed call per message or
    // letter, as hideTweenPanel would run them: a letter picked up then costs no new routine.
    private void hideMessageBoard()
    {
        if (messageBoardTween.IsAlive()) messageBoardTween!.PlayReverse();
    }

    private void hideLetterBoard()
    {
        if (letterBoardTween.IsAlive()) letterBoardTween!.PlayReverse();
    }

    /// <summary>
    /// Counts bonus coins into the run's coins: after the delay, twenty steps of a twentieth each over one
    /// second with a rising tick (the first step adds nothing), also while scoring is held back.
    /// </summary>
    public IEnumerator addCoinsOnGui(int coinsTotal, float delay)
    {
        var job = Take(_freeCounts) ?? new BonusCount(this);
        job.Begin(coinsTotal, delay);
        return job;
    }

    /// <summary>
    /// One bonus count. It owes its coins from its start; what it has not added when it stops is no
    /// longer owed (paid at the end of the run, or dropped with it).
    /// </summary>
    private sealed class BonusCount(PowerupController owner) : IEnumerator
    {
        private const float Duration = 1f;
        private int _coinsTotal, _epoch, _owed, _step;
        private float _delay, _time, _counter;

        public object? Current { get; private set; }

        public void Begin(int coinsTotal, float delay)
        {
            _coinsTotal = coinsTotal;
            _delay = delay;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            try
            {
                switch (_step)
                {
                    case 0:
                        _epoch = owner._bonusEpoch;
                        _owed = Math.Max(0, _coinsTotal);
                        owner._owedBonusCoins += _owed;
                        _step = 1;
                        Current = Delay(_delay);
                        return true;
                    case 1:
                        _time = 0f;
                        _counter = 0f;
                        _step = 2;
                        break;
                    case 2:
                        break;
                    default:
                        return false;
                }
                if (_epoch == owner._bonusEpoch && countStep())
                {
                    Current = BonusStepWait;
                    return true;
                }
            }
            catch
            {
                end();
                throw;
            }
            end();
            owner._freeCounts.Add(this);
            return false;
        }

        // One step of the count; true when another follows.
        private bool countStep()
        {
            // 0 / 0 at the first step: not a number, and nothing is added.
            float currentIncrement = _coinsTotal / Duration * _time / _counter;
            var hub = GameGlobals.Instance;
            if (currentIncrement > 0f && hub.IsAlive() && hub!.achievements.IsAlive())
            {
                int add = (int)MathF.Round(currentIncrement);
                hub.achievements!.currentCoins += add;
                int paid = Math.Min(add, _owed);
                _owed -= paid;
                owner._owedBonusCoins -= paid;
            }
            float pitch = 0.3f / Duration * _time + 1f;
            if (hub.IsAlive() && hub!.audioController.IsAlive()) hub.audioController!.playSoundPitched("PowerupDefault", pitch);
            if (!(_time < Duration)) return false;
            _time += 0.05f;
            _counter += 1f;
            return true;
        }

        private void end()
        {
            _step = 3;
            Current = null;
            if (_epoch == owner._bonusEpoch) owner._owedBonusCoins = Math.Max(0, owner._owedBonusCoins - _owed);
        }

        public void Reset() { }
    }

    /// <summary>
    /// The run has ended: every bonus coin still being counted in is added at once, and every coin
    /// still flying into the magnet is collected at once, so that the totals saved next include them.
    /// Called by the runner's game-over list ahead of the game-over state.
    /// </summary>
    public void settleBeforeSave()
    {
        var hub = GameGlobals.Instance;
        if (_owedBonusCoins > 0 && hub.IsAlive() && hub!.achievements.IsAlive()) hub.achievements!.currentCoins += _owedBonusCoins;
        _owedBonusCoins = 0;
        _bonusEpoch++;
        collectFlyingCoins();
    }

    /// <summary>An award: the fanfare, the message after 1 second, the coins counted in from 3 seconds.</summary>
    public void addAchievementPoints(string message, int points)
    {
        playSound("PowerupLetterComplete");
        Routines.Run(this, showMessage(message, 1f));
        Routines.Run(this, addCoinsOnGui(points, 3f));
    }

    // --- helpers ----------------------------------------------------------------------------------------

    private static AudioController? audio => GameGlobals.Instance?.audioController;

    private static void playSound(string clip)
    {
        var a = audio;
        if (a.IsAlive()) a!.playSound(clip, false);
    }

    private static void stopSound(string clip)
    {
        var a = audio;
        if (a.IsAlive()) a!.stopSound(clip, false);
    }

    private static void playSoundPitched(string clip, float pitch)
    {
        var a = audio;
        if (a.IsAlive()) a!.playSoundPitched(clip, pitch);
    }

    private static void doPickUpEffect()
    {
        var runner = GameGlobals.Instance?.controller;
        if (runner.IsAlive()) runner!.doAnEffect(Controller.EffetcType.PowerupPickUp);
    }
}
