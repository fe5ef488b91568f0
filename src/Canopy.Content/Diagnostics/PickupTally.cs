using System.Globalization;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Counts, for the soak, what the pick-ups gave over a session: magnets picked up, letters and fruits
/// collected, words and fruit sets completed. It only watches the power-up controller's fields, once
/// a frame, and writes one line per run when the run ends (its length and how far the word and the
/// fruit set got), so a long headless run can be judged from its log.
/// </summary>
public sealed class PickupTally : Behaviour
{
    [Runtime] public int magnets, letters, words, fruits, fruitSets, runs;

    [Runtime] private bool _magnetWasOn;
    [Runtime] private int _lastLetters, _lastFruits;
    [Runtime] private bool _lastWord, _lastFruitSet, _inRun;
    [Runtime] private double _runSeconds, _wordAt, _fruitsAt;
    [Runtime] private int _runMagnets, _runMagnetsMet;
    // The magnet copies of the pool, and which of them stood on the track at the last look.
    [Runtime] private readonly List<TrackObject> _magnetCopies = new();
    [Runtime] private readonly List<bool> _magnetPlaced = new();

    protected override void OnFrame()
    {
        var hub = GameGlobals.Instance;
        var p = hub.IsAlive() ? hub!.powerupController : null;
        if (!p.IsAlive()) return;
        string? state = hub!.currentGameState;

        if (_magnetCopies.Count == 0) FindMagnetCopies(hub);
        bool running = state == GameGlobals.GameRunningStateName || state == GameGlobals.PauseGameStateName;
        if (running && !_inRun)
        {
            _inRun = true;
            _runSeconds = 0;
            runs++;
            _lastLetters = _lastFruits = 0;
            _lastWord = _lastFruitSet = false;
            _wordAt = _fruitsAt = 0;
            _runMagnets = _runMagnetsMet = 0;
        }
        if (_inRun && state == GameGlobals.GameRunningStateName) _runSeconds += GameTime.deltaTime;

        var magnet = p!.getPowerUp(powerUpTypes.Vacuum);
        bool magnetOn = magnet != null && magnet.active;
        if (magnetOn && !_magnetWasOn)
        {
            magnets++;
            _runMagnets++;
        }
        _magnetWasOn = magnetOn;
        // A copy the controller refused is back in the pool within the same step: only those it let on are seen.
        for (int i = 0; i < _magnetCopies.Count; i++)
        {
            bool placed = _magnetCopies[i].positioned;
            if (placed && !_magnetPlaced[i] && _inRun) _runMagnetsMet++;
            _magnetPlaced[i] = placed;
        }

        // A reset starts the counts again from zero; only what grew since the last frame is new.
        if (p.collectedWord > _lastLetters) letters += p.collectedWord - _lastLetters;
        _lastLetters = p.collectedWord;
        if (p.collectedFruits > _lastFruits) fruits += p.collectedFruits - _lastFruits;
        _lastFruits = p.collectedFruits;
        if (p.wordCompleted && !_lastWord)
        {
            words++;
            _wordAt = _runSeconds;
        }
        _lastWord = p.wordCompleted;
        if (p.fruitsCompleted && !_lastFruitSet)
        {
            fruitSets++;
            _fruitsAt = _runSeconds;
        }
        _lastFruitSet = p.fruitsCompleted;

        if (_inRun && !running)
        {
            _inRun = false;
            var inv = CultureInfo.InvariantCulture;
            string wordDone = p.wordCompleted ? string.Create(inv, $" completed at {_wordAt:0.0} s") : "";
            string fruitsDone = p.fruitsCompleted ? string.Create(inv, $" completed at {_fruitsAt:0.0} s") : "";
            Log.Info(string.Create(inv, $"Pick-ups: run {runs} ran {_runSeconds:0.0} s, word {p.activeWord} {p.collectedWord}/{p.activeWord?.Length ?? 0}{wordDone}, fruits {p.collectedFruits}/{p.activeFruits}{fruitsDone}, magnets {_runMagnets} picked of {_runMagnetsMet} met."));
        }
    }

    private void FindMagnetCopies(GameGlobals hub)
    {
        var pool = hub.trackGenerator.IsAlive() ? hub.trackGenerator!.trackObjectPool : null;
        if (pool == null) return;
        foreach (var o in pool)
        {
            var t = o.GetComponent<TrackObject>();
            if (t != null && t.objectType == TrackObject.ObjectType.PowerupVacuum)
            {
                _magnetCopies.Add(t);
                _magnetPlaced.Add(false);
            }
        }
    }

    /// <summary>The session's line for the headless summary.</summary>
    public string Summary()
        => string.Create(CultureInfo.InvariantCulture, $"pick-ups: {magnets} magnets, {letters} letters, {words} words completed, {fruits} fruits, {fruitSets} fruit sets completed");
}
