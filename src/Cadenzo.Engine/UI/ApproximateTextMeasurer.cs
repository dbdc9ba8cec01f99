namespace Cadenzo.Engine;

/// <summary>
/// A measurer without a font, for headless runs: each character advances by a share of the size
/// close to (a little over) that of a wide sans such as DejaVu Sans, so a text the
/// approximation fits also fits when drawn.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float LineWidth(ReadOnlySpan<char> line, float pixelSize, bool bold)
    {
        if (line.IsEmpty) return 0;
        float ems = 0;
        foreach (char c in line) ems += Advance(c);
        if (bold) ems *= 1.1f;
        return pixelSize * (ems + TextMetrics.LetterSpacing * (line.Length - 1));
    }

    private static float Advance(char c) => c switch
    {
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or '`' or 'I' => 0.32f,
        ' ' or 'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.92f,
        >= 'A' and <= 'Z' => 0.72f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.62f,
    };
}
