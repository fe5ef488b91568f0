using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The built-in player (--autoplay, and the attract mode's demo): starts a run from the opening screen
/// (when it has a running state), reads the track ahead and swipes through the keys a player would
/// press, and continues after a game over. It goes through the same input the game reads, so what it
/// does a player could do.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public GameState? runningState;
    public GameState? continueState;
    public float menuWait = 1.5f;
    public float gameOverWait = 4f;

    /// <summary>Seconds of clean running after which it lets one obstacle through, so that stumbles,
    /// chases and game overs get played too; 0 never errs.</summary>
    public float mistakeEvery = 18f;

    [Runtime] private float _waited;
    [Runtime] private string? _lastState;
    [Runtime] private readonly TrackReader _reader = new();
    [Runtime] private float _clean;
    [Runtime] private CriticalModeController.CriticalModeState _lastChase;

    /// <summary>Runs started so far.</summary>
    [Runtime] public int runsStarted;

    // The last two keys tapped and the frames they were tapped in (a tap shows as held the frame after).
    [Runtime] private Key _tap, _tapBefore;
    [Runtime] private int _tapFrame = -1, _tapBeforeFrame = -1;

    /// <summary>Whether this player tapped the key during the given frame: the attract mode tells its taps from the player's.</summary>
    public bool Tapped(Key key, int frame)
        => (_tap == key && _tapFrame == frame) || (_tapBefore == key && _tapBeforeFrame == frame);

    private void Tap(Key key)
    {
        // The player's own key for the move: a save with other keys still steers the demo and the soak.
        key = KeyBindings.KeyFor(key);
        _tapBefore = _tap;
        _tapBeforeFrame = _tapFrame;
        _tap = key;
        _tapFrame = GameTime.frameCount;
        Input.TapKey(key);
    }

    protected override void OnFrame()
    {
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive()) return;
        string? state = hub!.currentGameState;
        if (state != _lastState) { _waited = 0f; _lastState = state; }
        _waited += GameTime.unscaledDeltaTime;

        if (state == GameGlobals.OpeningSceneStateName && _waited >= menuWait && runningState.IsAlive())
        {
            _waited = 0f;
            runsStarted++;
            Log.Info($"Autoplay: run {runsStarted} starts.");
            runningState!.ExecuteAll();
        }
        else if (state == GameGlobals.GameOverStateName && _waited >= gameOverWait && continueState.IsAlive())
        {
            _waited = 0f;
            continueState!.ExecuteAll();
        }
        else if (state == GameGlobals.GameRunningStateName && hub.controller.IsAlive() && hub.player.IsAlive())
        {
            _clean += GameTime.deltaTime;
            var chase = CriticalModeController.Instance;
            // A stumble brings the chasers: from then on it plays carefully again.
            if (chase.IsAlive() && chase!.currentState != CriticalModeController.CriticalModeState.Idle)
            {
                if (_lastChase == CriticalModeController.CriticalModeState.Idle)
                    Log.Info($"Autoplay: a stumble at {GameTime.unscaledTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s, the chasers are coming.");
                _clean = 0f;
            }
            _lastChase = chase.IsAlive() ? chase!.currentState : CriticalModeController.CriticalModeState.Idle;
            bool tutorial = KeyValueStore.GetInt("tutorial", 0) == 0;
            if (!tutorial && mistakeEvery > 0f && _clean > mistakeEvery)
            {
                // A slip: first it looks for something alongside to swipe into (a stumble that brings
                // the chasers); when none turns up it stops steering for a moment (a crash).
                float into = _clean - mistakeEvery;
                if (into < 6f)
                {
                    var bump = _reader.SideBump(hub.player!.transform.position);
                    if (bump != Key.None) { Tap(bump); _clean = 0f; return; }
                }
                else if (into < 8f) return;
                else _clean = 0f;
            }
            var key = _reader.Decide(hub.controller!, hub.player!.transform.position);
            if (key != Key.None) Tap(key);
        }
        if (state != GameGlobals.GameRunningStateName) _clean = 0f;
    }
}
