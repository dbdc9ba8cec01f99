namespace Cadenzo;

/// <summary>
/// A player's timing from a set of errors (taps against clicks, or hits against notes), robust to
/// the odd stray tap: the median of the errors, with outliers left out. An error is an outlier when
/// it lies more than 3 × the median absolute deviation (MAD) from the median, never when within
/// <see cref="InlierFloorMs"/> of it and always when beyond <see cref="OutlierCeilingMs"/>. The
/// <see cref="medianMs"/> and <see cref="spreadMs"/> (standard deviation, as the results show it) are those of the taps kept.
/// The taps are <see cref="tooScattered"/> to be trusted when the kept ones spread more than
/// <see cref="MaximumSpreadMs"/> or more than a quarter of them are outliers.
/// </summary>
public readonly record struct TimingEstimate(double medianMs, double spreadMs, int kept, int outliers)
{
    public const double InlierFloorMs = 10;
    public const double OutlierCeilingMs = 50;
    public const double MaximumSpreadMs = 25;

    public int count => kept + outliers;
    public bool tooScattered => kept == 0 || spreadMs > MaximumSpreadMs || outliers * 4 > count;

    /// <summary>The estimate of <paramref name="errorsSeconds"/> (all of them finite).</summary>
    public static TimingEstimate Of(IReadOnlyList<double> errorsSeconds)
    {
        int n = errorsSeconds.Count;
        if (n == 0) return new TimingEstimate(0, 0, 0, 0);
        var ms = new double[n];
        for (int i = 0; i < n; i++) ms[i] = errorsSeconds[i] * 1000;
        double median = Median(ms);
        var deviations = new double[n];
        for (int i = 0; i < n; i++) deviations[i] = Math.Abs(ms[i] - median);
        double limit = Math.Clamp(3 * Median(deviations), InlierFloorMs, OutlierCeilingMs);

        var keptValues = new List<double>(n);
        foreach (double value in ms)
            if (Math.Abs(value - median) <= limit) keptValues.Add(value);
        double keptMedian = Median(keptValues.ToArray());
        double mean = keptValues.Average();
        double variance = keptValues.Sum(v => (v - mean) * (v - mean)) / keptValues.Count;
        return new TimingEstimate(keptMedian, Math.Sqrt(variance), keptValues.Count, n - keptValues.Count);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        int n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
