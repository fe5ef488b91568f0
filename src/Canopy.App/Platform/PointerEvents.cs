using System.Numerics;

namespace Canopy.App.Platform;

/// <summary>
/// The primary button's presses and releases in the order they happened, each with the place it
/// happened, handed to the engine one change per frame. A click that starts and ends between two
/// frames then shows as a press on one frame and a release on the next, both where the click was.
/// </summary>
internal sealed class PointerEvents
{
    // A frame sees one change, so a burst is played out over a few frames; far more than any
    // hand can click in one frame, and an overflow drops the oldest so the latest state still wins.
    private const int Capacity = 32;
    private readonly (bool down, Vector2 position)[] _ring = new (bool, Vector2)[Capacity];
    private int _first, _count;

    /// <summary>The held state last handed out.</summary>
    public bool Held { get; private set; }

    public int Pending => _count;

    /// <summary>A press (<paramref name="down"/>) or release at <paramref name="position"/> (window pixels, y down).</summary>
    public void Add(bool down, Vector2 position)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _ring[(_first + _count) % Capacity] = (down, position);
        _count++;
    }

    /// <summary>
    /// This frame's pointer: the next change in the queue at the place it happened, else the held
    /// state unchanged at the pointer's current place. Events that change nothing are skipped.
    /// </summary>
    public (Vector2 position, bool held) Next(Vector2 current)
    {
        while (_count > 0)
        {
            var (down, position) = _ring[_first];
            _first = (_first + 1) % Capacity;
            _count--;
            if (down == Held) continue;
            Held = down;
            return (position, down);
        }
        return (current, Held);
    }
}
