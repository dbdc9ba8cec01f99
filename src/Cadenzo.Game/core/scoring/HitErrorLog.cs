namespace Cadenzo;

/// <summary>
/// The timing error of every scored press of a play, in seconds (press − note time: positive is
/// late), in the order they happened, with the song time of each note, their mean and spread. The
/// results show these (figures and a hit-error graph) and offer the mean as the player's audio
/// offset; the hit-error bar reads them as they come. A level makes room for its chart's notes
/// before the song (<see cref="Reserve"/>), and the room is kept between plays.
/// </summary>
public sealed class HitErrorLog
{
    private readonly List<double> errors = new(1024);
    private float[] times = new float[1024];
    private float[] errorsMs = new float[1024];

    public IReadOnlyList<double> errorsSeconds => errors;
    public int count => errors.Count;

    /// <summary>The song time of each hit's note, in seconds (NaN where it was not given).</summary>
    public ReadOnlySpan<float> songTimesSeconds => times.AsSpan(0, errors.Count);

    /// <summary>The errors in milliseconds, as floats for drawing.</summary>
    public ReadOnlySpan<float> errorsMilliseconds => errorsMs.AsSpan(0, errors.Count);

    /// <summary>Logs one scored press; a non-finite error is left out.</summary>
    public void Add(double errorSeconds, float songTimeSeconds = float.NaN)
    {
        if (!double.IsFinite(errorSeconds)) return;
        int i = errors.Count;
        if (i == times.Length)
        {
            Array.Resize(ref times, i * 2);
            Array.Resize(ref errorsMs, i * 2);
        }
        times[i] = songTimeSeconds;
        errorsMs[i] = (float)(errorSeconds * 1000.0);
        errors.Add(errorSeconds);
    }

    public void Clear() => errors.Clear();

    /// <summary>Makes room for <paramref name="hits"/> hits, so that logging a chart's every note allocates nothing while it plays.</summary>
    public void Reserve(int hits)
    {
        if (hits <= times.Length) return;
        errors.Capacity = Math.Max(errors.Capacity, hits);
        Array.Resize(ref times, hits);
        Array.Resize(ref errorsMs, hits);
    }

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
