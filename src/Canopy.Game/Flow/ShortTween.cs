using System.Collections;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// A value tween as a timed routine: hands a float blended from a start to an end value to a callback
/// every frame, over a duration of scaled game time, and always finishes on exactly the end value.
/// The caller starts the returned routine on one of its own components, so the tween ends with it.
/// </summary>
public static class ShortTween
{
    public static IEnumerator Play(float duration, Action<float> callback) => Play(duration, 0f, 1f, callback);

    public static IEnumerator Play(float duration, float startValue, float endValue, Action<float> callback)
        => new Replayable().Begin(duration, startValue, endValue, callback);

    /// <summary>
    /// A tween body that can be played again: <see cref="Begin"/> sets it up for a new run, so a move
    /// made many times keeps one body and one callback. A run must have ended, or have been stopped,
    /// before the body begins again.
    /// </summary>
    public sealed class Replayable : IEnumerator
    {
        private Action<float>? _callback;
        private float _duration;
        private float _startValue;
        private float _endValue;
        private double _end;
        private double _durationInv;
        private double _startMulDurationInv;
        private bool _started;
        private bool _finished;

        public object? Current => null;

        public Replayable Begin(float duration, float startValue, float endValue, Action<float> callback)
        {
            _callback = callback;
            _duration = duration;
            _startValue = startValue;
            _endValue = endValue;
            _started = false;
            _finished = false;
            return this;
        }

        public Replayable Begin(float duration, Action<float> callback) => Begin(duration, 0f, 1f, callback);

        public bool MoveNext()
        {
            if (_finished || _callback == null) return false;
            if (!_started)
            {
                // The clock is read at the first step, when the routine starts. Double precision: late
                // in a long session a float clock would make the fraction jitter.
                _started = true;
                double start = GameTime.timeExact;
                _end = start + _duration;
                _durationInv = 1.0 / _duration;
                // start × durationInv rather than start / duration, so the first step's fraction is exactly 0.
                _startMulDurationInv = start * _durationInv;
            }
            double t = GameTime.timeExact;
            if (t < _end)
            {
                float fraction = MathX.Clamp01((float)(t * _durationInv - _startMulDurationInv));
                _callback(_startValue + (_endValue - _startValue) * fraction);
                return true;
            }
            _finished = true;
            _callback(_endValue);
            return false;
        }

        public void Reset() => _started = false;
    }
}
