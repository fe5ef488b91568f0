using Canopy.Content;
using Canopy.Engine;
using SwipeDirection = Canopy.Game.TouchController.SwipeDirection;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// A steady player for stories that need to get somewhere on the track: it reads the lanes ahead with
/// the autoplayer's eyes and swipes (or taps the keys) to get past what is coming.
/// </summary>
public sealed class Pilot
{
    private readonly ScenePlayer _game;
    private readonly TrackReader _reader = new();

    /// <summary>Swipes by default; keys when the story is about something else and wants the move at once.</summary>
    public bool useKeys;

    public Pilot(ScenePlayer game) => _game = game;

    /// <summary>One frame of play: a move when something is in the way, else a plain frame.</summary>
    public void Play()
    {
        var hub = GameGlobals.Instance;
        if (hub?.controller == null || hub.player == null || !hub.isInGamePlay())
        {
            _game.Step();
            return;
        }
        Act(_reader.Decide(hub.controller, hub.player.transform.position));
    }

    /// <summary>Steers into an obstacle running alongside when there is one (a side bump: a stumble), else plays on.</summary>
    public void PlayIntoASideBump()
    {
        var hub = GameGlobals.Instance;
        if (hub?.player != null && hub.isInGamePlay())
        {
            var bump = _reader.SideBump(hub.player.transform.position);
            if (bump != Key.None)
            {
                Act(bump);
                return;
            }
        }
        Play();
    }

    /// <summary>Plays until the condition holds; fails with what the player sees when it has not after <paramref name="maxSeconds"/>.</summary>
    public void PlayUntil(Func<bool> condition, float maxSeconds, string waitingFor, bool seekSideBump = false)
    {
        double end = GameTime.unscaledTimeExact + maxSeconds;
        while (!condition())
        {
            if (GameTime.unscaledTimeExact >= end) _game.Fail($"Played {maxSeconds:0.#} s for {waitingFor}; it did not happen.");
            if (seekSideBump) PlayIntoASideBump();
            else Play();
        }
    }

    /// <summary>Plays on for this much real time.</summary>
    public void PlayFor(float seconds)
    {
        double end = GameTime.unscaledTimeExact + seconds - 1e-6;
        while (GameTime.unscaledTimeExact < end) Play();
    }

    private void Act(Key key)
    {
        if (key == Key.None) _game.Step();
        else if (useKeys) _game.Press(key);
        else _game.Swipe(key switch
        {
            Key.W => SwipeDirection.Up,
            Key.S => SwipeDirection.Down,
            Key.A => SwipeDirection.Left,
            _ => SwipeDirection.Right,
        });
    }
}
