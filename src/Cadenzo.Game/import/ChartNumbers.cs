using System.Globalization;

namespace Cadenzo.Import;

/// <summary>Number reading shared by the chart parsers: invariant culture, finite values only.</summary>
internal static class ChartNumbers
{
    public static bool TryDouble(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static double Double(string text, string what)
    {
        if (!TryDouble(text, out double value)) throw new ChartFormatException($"{what} must be a number, found \"{Shorten(text)}\"");
        return value;
    }

    public static int Int(string text, string what)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            throw new ChartFormatException($"{what} must be a whole number, found \"{Shorten(text)}\"");
        return value;
    }

    /// <summary>Free text from a file on one line: line breaks and runs of spaces become one space.</summary>
    public static string OneLine(string text) =>
        string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Text from a file, cut short so a message stays one readable line.</summary>
    public static string Shorten(string text)
    {
        text = OneLine(text);
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
