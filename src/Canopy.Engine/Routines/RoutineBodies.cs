using System.Collections;

namespace Canopy.Engine;

/// <summary>
/// Reusable bodies of one kind for routines that may run side by side: <see cref="Take"/> hands out a
/// body that no run is using any more (ended or stopped), or a new one when every body is busy, and
/// <see cref="Start"/> runs it on a reused record. Once there are as many bodies as ever ran at once,
/// starting another costs nothing.
/// </summary>
public sealed class RoutineBodies<T> where T : class, IEnumerator, new()
{
    private T[] _bodies = Array.Empty<T>();
    private RoutineTicket[] _runs = Array.Empty<RoutineTicket>();
    // Handed out and not started yet: a body that starts another of its kind in its first step must
    // not be handed out again before its own ticket is known.
    private bool[] _taken = Array.Empty<bool>();
    private int _count;

    /// <summary>A body free to be set up and started; pass it to <see cref="Start"/> next.</summary>
    public T Take()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_taken[i] || !_runs[i].isDone) continue;
            _taken[i] = true;
            return _bodies[i];
        }
        if (_count == _bodies.Length)
        {
            int size = Math.Max(2, _count * 2);
            Array.Resize(ref _bodies, size);
            Array.Resize(ref _runs, size);
            Array.Resize(ref _taken, size);
        }
        var body = new T();
        _bodies[_count] = body;
        _runs[_count] = default;
        _taken[_count] = true;
        _count++;
        return body;
    }

    /// <summary>Runs a body from <see cref="Take"/> on <paramref name="owner"/>, as <see cref="Routines.Start"/> does.</summary>
    public RoutineTicket Start(Behaviour owner, T body)
    {
        int i = Array.IndexOf(_bodies, body, 0, _count);
        if (i < 0) throw new ArgumentException("The body was not taken from this set.", nameof(body));
        var run = Routines.Start(owner, body);
        _runs[i] = run;
        _taken[i] = false;
        return run;
    }
}
