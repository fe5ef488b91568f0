using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Bench;

/// <summary>
/// The real main scene on the headless host with a run started by the built-in autoplayer: the
/// common start of every benchmark that measures play. A run that ends is started again by
/// <see cref="KeepRunning"/>; warm-ups are each benchmark's own.
/// </summary>
internal sealed class RunningScene
{
    public const float Frame = 1f / 60f;

    public readonly GameGlobals hub;
    private readonly GameState _running;
    private readonly List<AutoPlayer> _players;
    private readonly float _usualSlips;

    /// <param name="slips">Whether the autoplayer makes its deliberate slips (runs end now and then).</param>
    public RunningScene(bool slips)
    {
        EngineHost.Reset(seed: 7);
        KeyValueStore.SetInt("tutorial", 1);   // regular runs, not the tutorial
        GameContent.Register(autoplay: true);
        SceneManager.LoadScene(MainScene.Name);
        EngineHost.RunFrames(5);
        hub = GameGlobals.Instance!;
        _players = SceneObject.FindObjectsOfType<AutoPlayer>(includeInactive: true);
        _usualSlips = _players.Count > 0 ? _players[0].mistakeEvery : 0f;
        SetSlips(slips);
        _running = SceneObject.Find(GameGlobals.GameRunningStateName)!.GetComponent<GameState>()!;
        _running.ExecuteAll();
    }

    public void SetSlips(bool on)
    {
        for (int i = 0; i < _players.Count; i++) _players[i].mistakeEvery = on ? _usualSlips : 0f;
    }

    /// <summary>Starts a new run when the last one has ended and its game-over screen is done.</summary>
    public void KeepRunning()
    {
        var state = hub.currentGameState;
        if (state != GameGlobals.GameRunningStateName && state != GameGlobals.GameOverStateName) _running.ExecuteAll();
    }

    /// <summary><paramref name="n"/> frames of play, a new run started whenever one has ended.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            KeepRunning();
            EngineLoop.Tick(Frame);
        }
    }
}
