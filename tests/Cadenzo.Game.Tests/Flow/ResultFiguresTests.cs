using Cadenzo;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>The results' grade table and timing figures, from known plays.</summary>
public class ResultFiguresTests
{
    [Theory]
    [InlineData(100f, 0, 50, "SS")]
    [InlineData(99.999f, 0, 50, "SS")]   // float rounding of an all-Perfect play
    [InlineData(99.9f, 0, 50, "S")]
    [InlineData(95f, 0, 50, "S")]
    [InlineData(100f, 1, 50, "A")]       // a miss rules out S and SS however accurate the rest
    [InlineData(94.9f, 0, 50, "A")]
    [InlineData(90f, 3, 50, "A")]
    [InlineData(89.9f, 0, 50, "B")]
    [InlineData(80f, 9, 50, "B")]
    [InlineData(70f, 9, 50, "C")]
    [InlineData(69.9f, 0, 50, "D")]
    [InlineData(0f, 50, 50, "D")]
    [InlineData(0f, 0, 0, "D")]          // nothing judged
    public void Grade_follows_the_table(float accuracy, int misses, int judged, string expected) =>
        Assert.Equal(expected, ResultGrade.Of(accuracy, misses, judged));

    [Fact]
    public void Timing_summary_of_a_known_error_list()
    {
        // Hits 10 ms early, on time, 10 and 20 ms late, one far outside the range, and a broken value.
        float[] errors = [-10f, 0f, 10f, 20f, 400f, float.NaN];
        var s = HitErrorSummary.Of(errors);
        Assert.Equal(5, s.count); // NaN is ignored
        Assert.Equal(84f, s.meanMilliseconds, 3);
        Assert.Equal(158.3f, s.spreadMilliseconds, 1);
        Assert.Equal(1, s.bins[HitErrorSummary.BinOf(-10f)]);
        Assert.Equal(17, HitErrorSummary.BinOf(-10f));       // [-10, 0)
        Assert.Equal(18, HitErrorSummary.BinOf(0f));         // [0, 10)
        Assert.Equal(HitErrorSummary.BinCount - 1, HitErrorSummary.BinOf(400f)); // clamped to the end bin
        Assert.Equal(0, HitErrorSummary.BinOf(-1000f));
        Assert.Equal(5, s.bins.Sum());
        Assert.Equal(1, s.tallestBin);
    }

    [Fact]
    public void Graph_puts_each_hit_in_its_window_colour_and_draws_the_bars_tallest_in_the_middle()
    {
        float[] times = [1f, 2f, 3f, 4f];
        float[] errors = [0f, 0f, 60f, -150f];
        var summary = HitErrorSummary.Of(errors);
        var texture = HitErrorGraph.Paint(summary, times, errors, 5f, HitTiming.DefaultWindows);
        Assert.Equal(HitErrorGraph.Width, texture.width);
        Assert.Equal(HitErrorGraph.WindowColors[0], HitErrorGraph.ColorOf(0f, HitTiming.DefaultWindows));
        Assert.Equal(HitErrorGraph.WindowColors[1], HitErrorGraph.ColorOf(60f, HitTiming.DefaultWindows));
        Assert.Equal(HitErrorGraph.WindowColors[3], HitErrorGraph.ColorOf(-150f, HitTiming.DefaultWindows));

        // The bar of the two on-time hits is full height: its column is lit near the top of the histogram.
        int binX = (int)((HitErrorSummary.BinOf(0f) + 0.5f) * HitErrorGraph.Width / HitErrorSummary.BinCount);
        var barTop = texture.GetPixel(binX, 20);
        var emptyTop = texture.GetPixel(binX + HitErrorGraph.Width / HitErrorSummary.BinCount * 3, 20);
        Assert.True(barTop.r > 0.9f && barTop.g > 0.9f, $"bar pixel {barTop}");
        Assert.True(emptyTop.r < 0.5f, $"empty pixel {emptyTop}");
    }
}
