using System.Globalization;

namespace Cadenzo;

/// <summary>
/// Decimal texts of counters (score, combo, misses) shown on the UI. Each distinct value is turned
/// into a string once and reused, so republishing a counter during play does not allocate.
/// </summary>
public static class DecimalText
{
    private const int CacheSize = 1 << 16;
    private static readonly string?[] cache = new string?[CacheSize];

    public static string Of(int value)
    {
        if ((uint)value >= CacheSize) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
