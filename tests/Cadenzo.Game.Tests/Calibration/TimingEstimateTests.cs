namespace Cadenzo.Tests.Calibration;

/// <summary>The median, the outlier rule and the scatter rule behind the calibration and the
/// results' offset buttons.</summary>
public class TimingEstimateTests
{
    /// <summary><paramref name="n"/> taps alternating half early and half late of the centre (the
    /// last on it when <paramref name="n"/> is odd): their median is the centre.</summary>
    private static double[] Alternating(int n, double centre, double half) =>
        Enumerable.Range(0, n).Select(i => n % 2 == 1 && i == n - 1 ? centre : centre + (i % 2 == 0 ? -half : half)).ToArray();

    public static TheoryData<string, double[], double, int, bool> TapSets() => new()
    {
        // name, taps (ms), median kept (ms), outliers, too scattered
        { "steady taps", Alternating(16, 12, 2), 12, 0, false },
        { "one stray tap far late", [.. Alternating(15, 12, 2).Append(176.3)], 12, 1, false },
        { "one stray tap far early", [.. Alternating(15, -8, 3).Append(-140)], -8, 1, false },
        // Within 10 ms of the median a tap is kept however tight the rest; beyond it, left out.
        // (The kept tap at 12 makes the kept ones fifteen: their median is a late one, 5.5.)
        { "tight taps, one 7 ms off, one 15 ms off", [.. Alternating(14, 5, 0.5), 12, 20], 5.5, 1, false },
        { "four strays in sixteen (a quarter)", [.. Alternating(12, 0, 3), 90, -90, 120, 200], 0, 4, false },
        { "five strays in sixteen", [.. Alternating(11, 0, 3), 90, -90, 120, 200, -150], 0, 5, true },
        // Beyond 50 ms from the median a tap is left out however wide the rest.
        { "taps all over the beat", Enumerable.Range(0, 16).Select(i => -60 + i * 8.0).ToArray(), 0, 4, true },
        { "no taps", [], 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(TapSets))]
    public void The_median_of_the_taps_kept_with_strays_left_out(string name, double[] tapsMs, double medianMs, int outliers, bool tooScattered)
    {
        var estimate = TimingEstimate.Of(tapsMs.Select(ms => ms / 1000).ToList());

        Assert.True(Math.Abs(estimate.medianMs - medianMs) < 1e-9, $"{name}: median {estimate.medianMs}");
        Assert.Equal(outliers, estimate.outliers);
        Assert.Equal(tapsMs.Length - outliers, estimate.kept);
        Assert.Equal(tooScattered, estimate.tooScattered);
    }

    [Fact]
    public void The_spread_is_that_of_the_taps_kept()
    {
        var estimate = TimingEstimate.Of([.. Alternating(15, 12, 2).Append(176.3).Select(ms => ms / 1000)]);

        Assert.InRange(estimate.spreadMs, 1.9, 2.0); // 2 ms about 12, one of the 15 on 12
    }
}
