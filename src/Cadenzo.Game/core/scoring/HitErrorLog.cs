namespace Cadenzo;

/// <summary>
/// The timing error of every scored press of a play, in seconds (press − note time: positive is
/// late), in the order they happened, with their mean and spread. The results show these and offer
/// the mean as the player's audio offset.
/// </summary>
public sealed class HitErrorLog
{
    private readonly List<double> errors = new(1024);

    public IReadOnlyList<double> errorsSeconds => errors;
    public int count => errors.Count;

    public void Add(double errorSeconds)
    {
        if (double.IsFinite(errorSeconds)) errors.Add(errorSeconds);
    }

    public void Clear() => errors.Clear();

    /// <summary>The mean error in milliseconds (0 with no hits).</summary>
    public double MeanMilliseconds => Mean(errors) * 1000.0;

    /// <summary>The standard deviation of the errors in milliseconds (0 with fewer than two hits).</summary>
    public double SpreadMilliseconds => Spread(errors) * 1000.0;

    public static double Mean(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < values.Count; i++) sum += values[i];
        return sum / values.Count;
    }

    public static double Spread(IReadOnlyList<double> values)
    {
        if (values.Count < 2) return 0;
        double mean = Mean(values), sum = 0;
        for (int i = 0; i < values.Count; i++) sum += (values[i] - mean) * (values[i] - mean);
        return Math.Sqrt(sum / values.Count);
    }
}
