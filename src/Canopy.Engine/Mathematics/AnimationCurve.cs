namespace Canopy.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (from the previous key).</summary>
    public float inTangent;
    /// <summary>Slope leaving the key (toward the next key).</summary>
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>What a curve gives outside the time range of its keys.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the first or the last key's value.</summary>
    Clamp = 0,
    /// <summary>Repeats the keys' range.</summary>
    Loop = 1,
    /// <summary>Runs the keys' range forward and backward in turn.</summary>
    PingPong = 2,
}

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbouring keys (each key's out-tangent and the
/// next key's in-tangent give the slopes). An infinite tangent makes a step: the segment holds the left
/// key's value. Evaluating allocates nothing.
/// </summary>
[Storable]
public sealed class AnimationCurve
{
    [Stored] private Keyframe[] _keys;

    public CurveWrapMode preWrapMode;
    public CurveWrapMode postWrapMode;

    public AnimationCurve() { _keys = Array.Empty<Keyframe>(); }

    /// <summary>Keys in any order; they are sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
        Sort(_keys);
    }

    /// <summary>A copy of the keys, sorted by time. Writing replaces them (sorted).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys = (Keyframe[])value.Clone();
            Sort(_keys);
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Inserts a key in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].time <= key.time) i++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends, S-shaped between.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float first = k[0].time, last = k[^1].time;
        float range = last - first;
        if (time < first) time = Wrap(time, first, range, preWrapMode);
        else if (time > last) time = Wrap(time, first, range, postWrapMode);

        if (time <= first) return k[0].value;
        if (time >= last) return k[^1].value;

        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(k[lo], k[lo + 1], time);
    }

    private static float Wrap(float time, float first, float range, CurveWrapMode mode)
    {
        if (range <= 0f) return first;
        return mode switch
        {
            CurveWrapMode.Loop => first + MathX.Repeat(time - first, range),
            CurveWrapMode.PingPong => first + MathX.PingPong(time - first, range),
            _ => time,
        };
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static void Sort(Keyframe[] keys)
    {
        // Insertion sort: stable, and curves hold a handful of keys.
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].time > key.time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
