using System.Text;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop.Drawing;

/// <summary>Measures lines with the fonts the renderer draws them with, at the same size and letter
/// spacing, so the engine fits text to what is really drawn. Reuses one UTF-8 buffer.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontSet fonts;
    private byte[] buffer = new byte[256];

    public RaylibTextMeasurer(FontSet fonts) => this.fonts = fonts;

    public unsafe float LineWidth(ReadOnlySpan<char> line, float pixelSize, bool bold)
    {
        if (line.IsEmpty || pixelSize <= 0) return 0;
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (buffer.Length < needed) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        int count = Encoding.UTF8.GetBytes(line, buffer);
        buffer[count] = 0;
        fixed (byte* p = buffer)
            return Raylib.MeasureTextEx(fonts.For(pixelSize, bold), (sbyte*)p, pixelSize, pixelSize * TextMetrics.LetterSpacing).X;
    }
}
