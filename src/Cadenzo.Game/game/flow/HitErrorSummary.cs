/// <summary>
/// The timing figures of a play from its per-hit errors in milliseconds (positive: late): how many,
/// their mean (the offset a player might correct) and spread (standard deviation), and a histogram
/// over ±<see cref="RangeMilliseconds"/> in bins of <see cref="BinMilliseconds"/>.
/// </summary>
public sealed class HitErrorSummary
{
    public const float RangeMilliseconds = 180f;
    public const float BinMilliseconds = 10f;
    public static int BinCount => (int)(2 * RangeMilliseconds / BinMilliseconds);

    public int count { get; private set; }
    public float meanMilliseconds { get; private set; }
    public float spreadMilliseconds { get; private set; }
    /// <summary>Hits per bin, from -range (bin 0) to +range; errors outside fall into the end bins.</summary>
    public int[] bins { get; } = new int[BinCount];
    public int tallestBin { get; private set; }

    public static HitErrorSummary Of(ReadOnlySpan<float> errorsMilliseconds)
    {
        var s = new HitErrorSummary();
        double sum = 0, sumSquares = 0;
        foreach (var e in errorsMilliseconds)
        {
            if (!float.IsFinite(e)) continue;
            s.count++;
            sum += e;
            sumSquares += (double)e * e;
            s.bins[BinOf(e)]++;
        }
        if (s.count > 0)
        {
            double mean = sum / s.count;
            s.meanMilliseconds = (float)mean;
            s.spreadMilliseconds = (float)Math.Sqrt(Math.Max(0, sumSquares / s.count - mean * mean));
        }
        foreach (var b in s.bins) s.tallestBin = Math.Max(s.tallestBin, b);
        return s;
    }

    /// <summary>The bin an error falls into (clamped to the ends).</summary>
    public static int BinOf(float errorMilliseconds) =>
        Math.Clamp((int)MathF.Floor((errorMilliseconds + RangeMilliseconds) / BinMilliseconds), 0, BinCount - 1);
}
