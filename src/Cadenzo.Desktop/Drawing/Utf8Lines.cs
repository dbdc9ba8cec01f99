using System.Text;

namespace Cadenzo.Desktop.Drawing;

/// <summary>
/// The lines of a text as zero-terminated UTF-8 for the native text calls, written into one buffer
/// that is kept between calls: drawing a text, changed or not, splits and converts it without
/// allocating (the buffer only grows when a longer line comes).
/// </summary>
public sealed class Utf8Lines
{
    private byte[] buffer = new byte[256];

    /// <summary>How many lines <paramref name="text"/> has: one more than its line breaks.</summary>
    public static int Count(string text)
    {
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        return lines;
    }

    /// <summary>
    /// Writes the line that starts at <paramref name="start"/> into the buffer and returns it,
    /// terminator included; <paramref name="next"/> is where the following line starts.
    /// </summary>
    public ReadOnlySpan<byte> Line(string text, int start, out int next)
    {
        int end = text.IndexOf('\n', start);
        if (end < 0) end = text.Length;
        next = end + 1;
        var chars = text.AsSpan(start, end - start);
        int needed = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (buffer.Length < needed) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        int count = Encoding.UTF8.GetBytes(chars, buffer);
        buffer[count] = 0;
        return buffer.AsSpan(0, count + 1);
    }
}
