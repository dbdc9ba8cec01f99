namespace Cadenzo.Engine;

/// <summary>
/// How text is laid out, shared by the fitting of <see cref="Text"/>, the program that draws it and
/// the overflow check: lines stand <see cref="LineSpacing"/> font sizes apart, letters
/// <see cref="LetterSpacing"/> of the size apart, and a block of n lines is drawn
/// size + (n − 1) × line spacing high. <see cref="measurer"/> is the measurer in use.
/// </summary>
public static class TextMetrics
{
    public const float LineSpacing = 1.15f;
    public const float LetterSpacing = 0.02f;

    private sealed class State
    {
        public ITextMeasurer measurer = ApproximateTextMeasurer.Instance;
    }

    private static readonly ContextSlot<State> state = new();

    /// <summary>Set by the desktop program to its font's measurer; headless runs keep the approximation.</summary>
    public static ITextMeasurer measurer { get => state.Value.measurer; set => state.Value.measurer = value; }

    public static float BlockHeight(int lines, float pixelSize) => pixelSize + (lines - 1) * pixelSize * LineSpacing;

    /// <summary>The height a block needs in its box: a block set at the top or bottom keeps half a
    /// line's spacing between the edge and its glyphs, a centred one does not.</summary>
    public static float NeededHeight(int lines, float pixelSize, TextAnchor alignment) =>
        BlockHeight(lines, pixelSize) + ((int)alignment / 3 == 1 ? 0f : pixelSize * (LineSpacing - 1f) / 2f);

    /// <summary>The widest line of <paramref name="text"/> (lines split at '\n').</summary>
    public static float WidestLine(ITextMeasurer m, string text, float pixelSize, bool bold)
    {
        float widest = 0;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, m.LineWidth(text.AsSpan(start, end - start), pixelSize, bold));
            if (end >= text.Length) return widest;
            start = end + 1;
        }
    }
}
