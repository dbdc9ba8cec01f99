namespace Cadenzo.Engine;

/// <summary>Measures how wide one line of text is drawn, in pixels, at a pixel size: the desktop
/// program measures with the font it draws with, tests with <see cref="ApproximateTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    float LineWidth(ReadOnlySpan<char> line, float pixelSize, bool bold);
}
