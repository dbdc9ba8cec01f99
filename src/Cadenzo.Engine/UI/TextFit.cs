using System.Text;

namespace Cadenzo.Engine;

/// <summary>
/// Makes a text fit its box, in this order: drawn at its own size when it fits; else shrunk, down to
/// a floor of <see cref="FloorShare"/> of its size but never under <see cref="LegiblePixels"/>
/// (a size already under that is kept); then, in a box tall enough for two lines at the floor,
/// wrapped at spaces at the largest size whose lines fit, and otherwise cut with an ellipsis
/// ("…"): the last line that fits, or each line of a one-line box. A box without a size leaves the
/// text as it is.
/// </summary>
public static class TextFit
{
    public const float FloorShare = 0.6f;
    public const float LegiblePixels = 8f;
    private const float Slack = 0.5f;
    private const string Ellipsis = "…";

    /// <summary>The smallest size a text of <paramref name="pixelSize"/> is shrunk to.</summary>
    public static float Floor(float pixelSize) => MathF.Min(pixelSize, MathF.Max(pixelSize * FloorShare, LegiblePixels));

    public static string Fit(string text, float pixelSize, float boxWidth, float boxHeight, bool bold, ITextMeasurer m, TextAnchor alignment, out float fittedSize)
    {
        fittedSize = pixelSize;
        if (string.IsNullOrEmpty(text) || boxWidth <= 0 || boxHeight <= 0 || pixelSize <= 0) return text;
        if (Fits(text, pixelSize, boxWidth, boxHeight, bold, m, alignment)) return text;

        float floor = Floor(pixelSize);
        int lines = CountLines(text);
        float width = TextMetrics.WidestLine(m, text, pixelSize, bold);
        float ratio = MathF.Min(width > 0 ? boxWidth / width : 1f, boxHeight / TextMetrics.NeededHeight(lines, pixelSize, alignment));
        for (float s = MathF.Max(floor, pixelSize * ratio); ; s = MathF.Max(floor, s * 0.97f))
        {
            if (Fits(text, s, boxWidth, boxHeight, bold, m, alignment)) { fittedSize = s; return text; }
            if (s <= floor) break;
        }

        fittedSize = floor;
        if (TextMetrics.NeededHeight(2, floor, alignment) <= boxHeight + Slack)
        {
            for (float s = pixelSize; ; s = MathF.Max(floor, s * 0.92f))
            {
                var wrapped = Wrap(text, s, boxWidth, bold, m);
                if (Fits(wrapped, s, boxWidth, boxHeight, bold, m, alignment)) { fittedSize = s; return wrapped; }
                if (s <= floor) return Truncate(wrapped, floor, boxWidth, boxHeight, bold, m, alignment);
            }
        }
        return Truncate(text, floor, boxWidth, boxHeight, bold, m, alignment);
    }

    private static bool Fits(string text, float s, float boxWidth, float boxHeight, bool bold, ITextMeasurer m, TextAnchor alignment) =>
        TextMetrics.WidestLine(m, text, s, bold) <= boxWidth + Slack && TextMetrics.NeededHeight(CountLines(text), s, alignment) <= boxHeight + Slack;

    private static int CountLines(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>Breaks each line at spaces so no line is wider than the box where a break can help.</summary>
    private static string Wrap(string text, float s, float boxWidth, bool bold, ITextMeasurer m)
    {
        var result = new StringBuilder(text.Length + 8);
        foreach (var line in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var current = new StringBuilder();
            foreach (var word in line.Split(' '))
            {
                if (current.Length == 0) { current.Append(word); continue; }
                string candidate = current + " " + word;
                if (m.LineWidth(candidate, s, bold) <= boxWidth + Slack) current.Append(' ').Append(word);
                else { result.Append(current).Append('\n'); current.Clear().Append(word); }
            }
            result.Append(current);
        }
        return result.ToString();
    }

    /// <summary>Keeps the lines that fit the box's height, and cuts each line too wide (and the last
    /// kept one, when lines were left out) with an ellipsis.</summary>
    private static string Truncate(string text, float s, float boxWidth, float boxHeight, bool bold, ITextMeasurer m, TextAnchor alignment)
    {
        var lines = text.Split('\n');
        int keep = 1;
        while (keep < lines.Length && TextMetrics.NeededHeight(keep + 1, s, alignment) <= boxHeight + Slack) keep++;
        var result = new StringBuilder();
        for (int i = 0; i < keep; i++)
        {
            if (i > 0) result.Append('\n');
            bool cutAfter = i == keep - 1 && keep < lines.Length;
            result.Append(Ellipsize(lines[i], cutAfter, s, boxWidth, bold, m));
        }
        return result.ToString();
    }

    private static string Ellipsize(string line, bool forceEllipsis, float s, float boxWidth, bool bold, ITextMeasurer m)
    {
        if (!forceEllipsis && m.LineWidth(line, s, bold) <= boxWidth + Slack) return line;
        int lo = 0, hi = line.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (m.LineWidth(line.AsSpan(0, mid).TrimEnd().ToString() + Ellipsis, s, bold) <= boxWidth + Slack) lo = mid;
            else hi = mid - 1;
        }
        return line.AsSpan(0, lo).TrimEnd().ToString() + Ellipsis;
    }
}
