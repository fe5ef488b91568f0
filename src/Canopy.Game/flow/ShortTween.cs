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
    {
        // Double precision: late in a long session a float clock would make the fraction jitter.
        double start = GameTime.timeExact;
        double end = start + duration;
        double durationInv = 1.0 / duration;
        // start × durationInv rather than start / duration, so the first step's fraction is exactly 0.
        double startMulDurationInv = start * durationInv;
        while (true)
        {
            double t = GameTime.timeExact;
            if (!(t < end)) break;
            float fraction = MathX.Clamp01((float)(t * durationInv - startMulDurationInv));
            callback(startValue + (endValue - startValue) * fraction);
            yield return null;
        }
        callback(endValue);
    }
}
