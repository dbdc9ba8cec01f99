/*
 * Checks how TextLayoutCache turns text into encoded lines and how long it keeps the result.
 * Identity is the evidence for caching: the same object back means a hit, a different one means
 * the text was laid out again.
 */
using System.Text;
using Cadenzo.Desktop.Drawing;

namespace Cadenzo.Desktop.Tests.Drawing;

public class TextLayoutCacheTests
{
    [Theory]
    [InlineData("Score", new[] { "Score" })]
    [InlineData("Résumé\nx", new[] { "Résumé", "x" })]
    [InlineData("a\n\nb\n", new[] { "a", "", "b", "" })]
    public void A_text_is_split_into_zero_terminated_utf8_lines(string text, string[] expected)
    {
        var layout = new TextLayoutCache().Get(text, bold: false, fontSize: 20);
        Assert.Equal(expected.Length, layout.Lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(0, layout.Lines[i][^1]);
            Assert.Equal(expected[i], Encoding.UTF8.GetString(layout.Lines[i], 0, layout.Lines[i].Length - 1));
            // Get splits and encodes but measures nothing, so a fresh layout holds NaN for its
            // widths.
            Assert.True(float.IsNaN(layout.Widths[i]));
        }
    }

    [Fact]
    public void An_unchanged_text_is_laid_out_once_and_an_unused_one_is_forgotten()
    {
        var cache = new TextLayoutCache();
        var kept = cache.Get("kept", false, 20);
        var dropped = cache.Get("dropped", false, 20);
        Assert.NotSame(kept, cache.Get("kept", true, 20));
        Assert.NotSame(kept, cache.Get("kept", false, 24));
        // Only "kept" is requested in these 300 frames, so "dropped" goes unused long enough to be
        // evicted.
        for (int frame = 0; frame < 300; frame++)
        {
            cache.BeginFrame();
            Assert.Same(kept, cache.Get("kept", false, 20));
        }
        Assert.NotSame(dropped, cache.Get("dropped", false, 20));
    }
}
