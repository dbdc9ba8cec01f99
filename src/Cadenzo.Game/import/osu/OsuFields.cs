using System.Globalization;
using System.Runtime.CompilerServices;

namespace Cadenzo.Import.Osu;

/// <summary>Where a line of an osu! chart stands, for messages: "file, line N".</summary>
internal readonly record struct OsuLine(string fileName, int lineNumber)
{
    public override string ToString() => $"{fileName}, line {lineNumber}";
}

/// <summary>
/// The comma-separated fields of one line of an osu! chart, read in place: the first eight apart, any
/// beyond them together in the ninth. Numbers are read with the shared rules (invariant culture,
/// finite values only) and the shared messages.
/// </summary>
internal ref struct OsuFields
{
    private readonly ReadOnlySpan<char> line;
    private FieldRanges ranges;

    public OsuFields(ReadOnlySpan<char> line)
    {
        this.line = line;
        Length = line.Split(ranges, ',');
    }

    public int Length { get; }

    public readonly ReadOnlySpan<char> this[int index] => line[ranges[index]];

    public readonly double Double(int index, OsuLine at, string what) => Double(this[index], at, what);

    public readonly int Int(int index, OsuLine at, string what)
    {
        var text = this[index].Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        return ChartNumbers.Int(text.ToString(), $"{at}: {what}"); // throws with the shared wording
    }

    public static double Double(ReadOnlySpan<char> text, OsuLine at, string what)
    {
        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)) return value;
        return ChartNumbers.Double(text.ToString(), $"{at}: {what}"); // throws with the shared wording
    }

    [InlineArray(9)]
    private struct FieldRanges
    {
        private Range first;
    }
}
