/*
 * Holds a fixed set of keys and turns a time into a value. The constructors copy and sort the
 * keys, and nothing changes them afterwards, so Evaluate can rely on their order on every call.
 * The static factories each build a two-key curve and differ only in the interpolation they pass.
 */
namespace Cadenzo.Engine;

/// <summary>
/// A value over time, given by keys sorted by time. Before the first key it holds the first value,
/// after the last key the last value. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Linear, keys) { }

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        // Sorting a copy leaves the caller's array in its own order, and later writes to that
        // array cannot unsort this curve.
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
        this.interpolation = interpolation;
    }

    public CurveInterpolation interpolation { get; }
    public ReadOnlySpan<Keyframe> keyframes => keys;
    public int length => keys.Length;
    /// <summary>Time of the last key.</summary>
    public float endTime => keys[^1].time;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Linear, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Smooth, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(CurveInterpolation.Constant, new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        // The search keeps keys[lo].time <= time < keys[hi].time and stops when lo and hi are
        // neighbours.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.time - a.time;
        // Guards the division below: a NaN time passes both range tests above, and with a single
        // key it arrives here with a span of 0.
        if (span <= 0) return b.value;
        float t = (time - a.time) / span;
        // With keys (0, 0) and (2, 10), time 0.5 gives t = 0.25: Constant returns 0, Linear 2.5,
        // and Smooth 1.5625, from 0.0625 * 2.5 = 0.15625.
        t = interpolation switch
        {
            CurveInterpolation.Constant => 0f,
            CurveInterpolation.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
        return a.value + (b.value - a.value) * t;
    }
}
