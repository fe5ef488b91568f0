using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The built-in player (--autoplay): starts a run from the opening screen, reads the track ahead and
/// swipes through the keys a player would press, and continues after a game over. It goes through
/// the same input the game reads, so what it does a player could do.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public GameState? runningState;
    public GameState? continueState;
    public float menuWait = 1.5f;
    public float gameOverWait = 3f;

    [Runtime] private float _waited;
    [Runtime] private string? _lastState;
    [Runtime] private readonly TrackReader _reader = new();

    /// <summary>Runs started and ended so far (the soak reports them).</summary>
    [Runtime] public int runsStarted;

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
            runningState!.ExecuteAll();
        }
        else if (state == GameGlobals.GameOverStateName && _waited >= gameOverWait && continueState.IsAlive())
        {
            _waited = 0f;
            continueState!.ExecuteAll();
        }
        else if (state == GameGlobals.GameRunningStateName && hub.controller.IsAlive() && hub.player.IsAlive())
        {
            var key = _reader.Decide(hub.controller!, hub.player!.transform.position);
            if (key != Key.None) Input.TapKey(key);
        }
    }
}
