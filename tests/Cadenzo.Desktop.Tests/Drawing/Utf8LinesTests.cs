/*
 * Checks that Utf8Lines counts the lines of a text and hands them out one by one as
 * zero-terminated UTF-8, including when one instance serves lines of very different lengths.
 */
using System.Text;
using Cadenzo.Desktop.Drawing;

namespace Cadenzo.Desktop.Tests.Drawing;

public class Utf8LinesTests
{
    [Theory]
    [InlineData("Score", new[] { "Score" })]
    [InlineData("Résumé\nx", new[] { "Résumé", "x" })]
    [InlineData("a\n\nb\n", new[] { "a", "", "b", "" })]
    [InlineData("♪ 日本語 🎵", new[] { "♪ 日本語 🎵" })]
    public void A_text_comes_out_as_zero_terminated_utf8_lines(string text, string[] expected)
    {
        var lines = new Utf8Lines();
        Assert.Equal(expected.Length, Utf8Lines.Count(text));
        int start = 0;
        foreach (var line in expected)
        {
            // The out value is where the next line begins, so the loop walks the text without
            // searching for newlines.
            var bytes = lines.Line(text, start, out start).ToArray();
            Assert.Equal(0, bytes[^1]);
            Assert.Equal(line, Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1));
        }
    }

    [Fact]
    public void A_long_line_after_short_ones_and_a_short_one_after_it_come_out_whole()
    {
        var lines = new Utf8Lines();
        string longLine = new('é', 1000);
        Assert.Equal(3, lines.Line("ab", 0, out _).Length);
        // 'é' takes two bytes in UTF-8: 1000 × 2 plus the terminating zero is 2001.
        Assert.Equal(2001, lines.Line(longLine, 0, out _).Length);
        // Index 6 is just past "Combo\n".
        Assert.Equal(new byte[] { (byte)'4', (byte)'2', 0 }, lines.Line("Combo\n42", 6, out _).ToArray());
    }
}
