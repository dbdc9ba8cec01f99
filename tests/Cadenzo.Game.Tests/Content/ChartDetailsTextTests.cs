/*
 * Pins the exact strings and counts that ChartDetailsText and ChartDetailsLoad give for sample
 * values, with the edge cases in the same tables as the plain ones: missing, zero, negative and
 * NaN input. Each test calls one static method directly, so none needs the engine or a song on
 * disk.
 */
using Cadenzo.Library;

namespace Cadenzo.Tests.Content;

/// <summary>What the details panel writes for a chart's length, tempo, rating and offset, and for one
/// top play; and how the density graph counts notes along the song.</summary>
public class ChartDetailsTextTests
{
    /// <summary>
    /// Seconds are rounded before they are split, so 59.6 carries into 1:00. Hours appear only when
    /// needed, and a negative length reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.6, "1:00")]
    [InlineData(185, "3:05")]
    [InlineData(3725, "1:02:05")]
    [InlineData(-3, "0:00")]
    public void Lengths_read_as_minutes_and_seconds(double seconds, string expected) => Assert.Equal(expected, ChartDetailsText.Length(seconds));

    /// <summary>
    /// Null, zero and NaN all count as unknown: one known end stands alone, and with none the text
    /// is null. The ends may come in either order, and ends that are equal give one number.
    /// </summary>
    [Theory]
    [InlineData(128.0, 128.0, "128 bpm")]
    [InlineData(120.0, 150.4, "120–150 bpm")]
    [InlineData(150.0, 120.0, "120–150 bpm")]
    [InlineData(null, 140.0, "140 bpm")]
    [InlineData(0.0, 140.0, "140 bpm")]
    [InlineData(null, null, null)]
    [InlineData(0.0, 0.0, null)]
    [InlineData(double.NaN, double.NaN, null)]
    public void A_tempo_that_changes_reads_as_its_range(double? min, double? max, string? expected) => Assert.Equal(expected, ChartDetailsText.Tempo(min, max));

    /// <summary>
    /// 4.25 is exact in binary and must round up to 4.3; Math.Round's default of half to even would
    /// give 4.2.
    /// </summary>
    [Theory]
    [InlineData(4.25, false, "Rating 4.3")]
    [InlineData(null, false, "Rating not made yet")]
    [InlineData(null, true, "Rated when the chart is made")]
    public void The_rating_line_says_what_stands_in_for_a_missing_number(double? rating, bool generated, string expected) =>
        Assert.Equal(expected, ChartDetailsText.Rating(rating, generated));

    [Theory]
    [InlineData(0f, "Song offset 0 ms")]
    [InlineData(12.4f, "Song offset +12 ms")]
    [InlineData(-30f, "Song offset -30 ms")]
    public void The_song_offset_carries_its_sign(float ms, string expected) => Assert.Equal(expected, ChartDetailsText.Offset(ms));

    [Fact]
    public void A_play_line_shows_the_rate_and_modifiers_only_when_there_are_any()
    {
        long at = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The line shows the local day, so the expected one is converted the same way and the test
        // holds in any time zone.
        string day = DateTimeOffset.FromUnixTimeMilliseconds(at).ToLocalTime().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var plain = new PlayRecord { chartKey = "Score3", levelName = "x", score = 987654, accuracyPercent = 99.5, grade = "SS", playedAtUnixMs = at };
        Assert.Equal($"1.  987,654   99.50 %   SS   {day}", ChartDetailsText.Play(1, plain));
        // An empty grade becomes a dash, and the modifiers lose their outer spaces.
        Assert.Equal($"2.  987,654   99.50 %   -   ×0.75   {day}   Hidden Mirror",
            ChartDetailsText.Play(2, plain with { grade = "", rate = 0.75, modifiers = " Hidden Mirror " }));
    }

    [Fact]
    public void Density_counts_notes_in_equal_spans_and_keeps_strays_at_the_ends()
    {
        // Four spans of 1 s: 0.1 and 0.2 fall in the first, 2.5 in the third, 3.9 in the last, and
        // 9.0, past the end, joins the last.
        Assert.Equal([2, 0, 1, 2], ChartDetailsLoad.Bins([0.1, 0.2, 2.5, 3.9, 9.0], 4, 4)!);
        // NaN is left out, so only two of the three notes are counted.
        Assert.Equal([1, 0, 0, 1], ChartDetailsLoad.Bins([-1.0, double.NaN, 2.0], 2, 4)!); // a note before the start counts first; the last at the end
        Assert.Equal([1, 0, 0, 1], ChartDetailsLoad.Bins([0.0, 8.0], null, 4)!); // no length: the notes span the song
        Assert.Null(ChartDetailsLoad.Bins([], 10, 4));
    }
}
