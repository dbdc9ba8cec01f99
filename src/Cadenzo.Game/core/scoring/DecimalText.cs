using Cadenzo.Engine;
using System.Globalization;

namespace Cadenzo;

/// <summary>
/// Decimal texts of counters (score, combo, misses) shown on the UI. Each distinct value is turned
/// into a string once and reused, so republishing a counter during play does not allocate.
/// </summary>
public static class DecimalText
{
    private const int CacheSize = 1 << 16;
    /// <summary>Most texts beyond the array that are kept (scores of long charts).</summary>
    private const int MaxLarge = 1 << 18;
    private static readonly string?[] cache = new string?[CacheSize];
    private sealed class State
    {
        public readonly Dictionary<int, string> large = new();
    }

    // Per engine instance: a level prepares its scores' texts in its own instance, and texts kept for
    // levels played beside it (tests side by side) cannot use up its room.
    private static readonly ContextSlot<State> state = new();

    public static string Of(int value)
    {
        if ((uint)value < CacheSize) return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        var large = state.Value.large;
        // Locked: a worker of the same instance may ask too.
        lock (large)
        {
            if (large.TryGetValue(value, out var text)) return text;
            text = value.ToString(CultureInfo.InvariantCulture);
            if (value > 0 && large.Count < MaxLarge) large[value] = text;
            return text;
        }
    }

    /// <summary>
    /// Makes ahead the texts of <paramref name="from"/> and every value up to <paramref name="to"/> that
    /// lies a multiple of <paramref name="step"/> above it (the scores a level can reach, before it
    /// plays), unless there would be more than can be kept. The texts kept for earlier levels are dropped
    /// when there is no room left beside them, so a long session does not end with scores made anew each frame.
    /// </summary>
    public static void Prepare(long from, int step, long to)
    {
        if (step <= 0 || from < 0 || to < from || to > int.MaxValue || (to - from) / step > MaxLarge) return;
        var large = state.Value.large;
        lock (large)
        {
            if (large.Count + (to - from) / step + 1 > MaxLarge) large.Clear();
        }
        for (long v = from; v <= to; v += step) Of((int)v);
    }
}
