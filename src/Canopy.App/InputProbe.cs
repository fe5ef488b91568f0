using System.Diagnostics;
using System.Globalization;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.App;

/// <summary>
/// For developers measuring how quickly the runner answers (CANOPY_INPUT_PROBE=1, window runs): for
/// each move key the game reads during a run, one log line with the frame that read it, how many
/// frames later a shown picture first had the runner moved (sideways for a lane change, up for a
/// jump, its head down for a roll) and the milliseconds from the input's fetch to that picture.
/// </summary>
internal sealed class InputProbe
{
    public const string Variable = "CANOPY_INPUT_PROBE";

    // Give up on a press whose move never showed (a jump in the air, a lane change into the border).
    private const int GiveUpAfter = 10;

    private RunnerMove _move;
    private Key _key = Key.None;
    private int _readFrame;
    private bool _stepped;
    private long _polledAt;
    private long _pollOfThisFrame;
    private (float x, float y, float head) _beforeTick, _baseline;
    private Transform? _head;
    private SceneObject? _headOf;

    public static InputProbe? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1" ? new InputProbe() : null;

    /// <summary>The input was just fetched and the frame is about to run: the runner still stands as the last picture showed it.</summary>
    public void BeforeTick()
    {
        _pollOfThisFrame = Stopwatch.GetTimestamp();
        _beforeTick = Drawn();
    }

    /// <summary>The frame ran: did it read a move key?</summary>
    public void AfterTick()
    {
        if (_key != Key.None || GameGlobals.Instance is not { } hub || !hub.isInGamePlay()) return;
        Span<Key> keys = stackalloc Key[KeyBindings.Moves.Length];
        KeyBindings.Resolve(keys);
        foreach (var move in KeyBindings.Moves)
        {
            Key key = Input.GetKeyDown(keys[(int)move]) ? keys[(int)move] : Input.GetKeyDown(KeyBindings.ArrowOf(move)) ? KeyBindings.ArrowOf(move) : Key.None;
            if (key == Key.None) continue;
            _move = move;
            _key = key;
            _readFrame = GameTime.frameCount;
            _stepped = EngineLoop.lastPhysicsSteps > 0;
            _polledAt = _pollOfThisFrame;
            _baseline = _beforeTick;
            return;
        }
    }

    /// <summary>A picture was just shown: the state after the last frame's tick.</summary>
    public void AfterPresent()
    {
        if (_key == Key.None) return;
        int later = GameTime.frameCount - _readFrame;
        var now = Drawn();
        bool moved = _move switch
        {
            RunnerMove.Jump => now.y > _baseline.y + 0.1f,
            RunnerMove.Roll => now.head < _baseline.head - 0.5f,
            _ => MathF.Abs(now.x - _baseline.x) > 0.01f,
        };
        if (!moved && later < GiveUpAfter) return;
        double ms = Stopwatch.GetElapsedTime(_polledAt).TotalMilliseconds;
        var inv = CultureInfo.InvariantCulture;
        Log.Info(moved
            ? string.Create(inv, $"Input probe: {_move} ({_key}) read in frame {_readFrame} ({(_stepped ? "with" : "without")} a physics step); the runner moved in the picture {later} frame(s) later, {ms:0.0} ms after the input was fetched.")
            : string.Create(inv, $"Input probe: {_move} ({_key}) read in frame {_readFrame}; the runner did not move within {GiveUpAfter} frames."));
        _key = Key.None;
    }

    private (float x, float y, float head) Drawn()
    {
        var hub = GameGlobals.Instance;
        if (hub?.player is not { } player || !player.IsAlive()) return default;
        var p = player.transform.position;
        return (p.X, p.Y, Head(hub)?.position.Y ?? p.Y);
    }

    private Transform? Head(GameGlobals hub)
    {
        // The model changes when the player picks another character.
        if (!ReferenceEquals(_headOf, hub.playerController))
        {
            _headOf = hub.playerController;
            _head = _headOf.IsAlive() ? Find(_headOf!.transform, Humanoid.Head) : null;
        }
        return _head;

        static Transform? Find(Transform t, string name)
        {
            if (t.sceneObject.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
                if (Find(t.GetChild(i), name) is { } found) return found;
            return null;
        }
    }
}
