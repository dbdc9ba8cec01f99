namespace Cadenzo.TimingProbe;

/// <summary>Least-squares line through (x, y) points and the spread of the points about it.</summary>
internal static class LineFit
{
    public static (double slope, double intercept) Fit(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0;
        for (int i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
        }
        double slope = sxx > 0 ? sxy / sxx : 0;
        return (slope, my - slope * mx);
    }

    /// <summary>Residuals of the points from their fitted line.</summary>
    public static double[] Residuals(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        var (slope, intercept) = Fit(x, y);
        var r = new double[x.Count];
        for (int i = 0; i < x.Count; i++) r[i] = y[i] - (slope * x[i] + intercept);
        return r;
    }

    public static double StdDev(IReadOnlyList<double> values)
    {
        double mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
    }
}
