namespace Cadenzo.Engine;

/// <summary>
/// The output device's period (how often it takes audio from the mixer), estimated robustly from the
/// times of its pulls. Pulls closer together than half a buffer (or 1 ms) belong to one burst (a sound server
/// that takes several buffers at once); the period is the median time between burst starts over the
/// last <see cref="WindowBursts"/> bursts. A stalled or busy machine shows as a few long gaps, and a
/// median ignores gaps as long as fewer than half the window's are long, so one stall never moves
/// the estimate (the longest recent gap, which this replaces, read 137 ms for a 10.7 ms device
/// after one stall). Until <see cref="MinimumBursts"/> bursts were seen the estimate is 0.
/// <para>The audio thread adds pulls; the median is worked out every <see cref="RecomputeBursts"/>
/// bursts into a scratch array and published, so nothing is allocated once running.</para>
/// </summary>
internal sealed class PullPeriodEstimator
{
    /// <summary>Bursts the median is taken over (about 2.7 s of a 10.7 ms device).</summary>
    public const int WindowBursts = 256;
    public const int MinimumBursts = 16;
    private const int RecomputeBursts = 8;

    /// <summary>Pulls closer than this always belong to one burst (a device may ask for a few frames
    /// right after a full buffer, to top its own buffer up).</summary>
    private static readonly long SameBurstTicks = EngineClock.FromSeconds(0.001);

    private readonly long[] intervals = new long[WindowBursts];
    private readonly long[] scratch = new long[WindowBursts];
    private int count;
    private int next;
    private int sinceRecompute;
    private long lastPullTicks;
    private long burstStartTicks;
    private long periodTicks;

    /// <summary>Audio thread: a pull of <paramref name="bufferTicks"/> worth of audio at <paramref name="pullTicks"/>.</summary>
    public void Add(long pullTicks, long bufferTicks)
    {
        bool first = lastPullTicks == 0 && burstStartTicks == 0;
        long gap = pullTicks - lastPullTicks;
        lastPullTicks = pullTicks;
        if (first)
        {
            burstStartTicks = pullTicks;
            return;
        }
        if (gap < Math.Max(bufferTicks / 2, SameBurstTicks)) return; // the same burst
        intervals[next] = pullTicks - burstStartTicks;
        next = (next + 1) % WindowBursts;
        if (count < WindowBursts) count++;
        burstStartTicks = pullTicks;
        if (count >= MinimumBursts && ++sinceRecompute >= RecomputeBursts)
        {
            sinceRecompute = 0;
            Volatile.Write(ref periodTicks, Median());
        }
    }

    /// <summary>The median of the window, then again without the spikes: the intervals beyond twice
    /// that median or under half of it (stalls, and the catching up after them).</summary>
    private long Median()
    {
        Array.Copy(intervals, scratch, count);
        var window = scratch.AsSpan(0, count);
        window.Sort();
        long first = MedianOfSorted(window);
        int from = 0, to = count;
        while (from < to && window[from] < first / 2) from++;
        while (to > from && window[to - 1] > first * 2) to--;
        return MedianOfSorted(window[from..to]);
    }

    private static long MedianOfSorted(ReadOnlySpan<long> sorted)
    {
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>The estimated period in seconds (0 until enough pulls were seen).</summary>
    public double PeriodSeconds => EngineClock.ToSeconds(Volatile.Read(ref periodTicks));

    /// <summary>Forgets every pull (a new output).</summary>
    public void Reset()
    {
        count = 0;
        next = 0;
        sinceRecompute = 0;
        lastPullTicks = 0;
        burstStartTicks = 0;
        Volatile.Write(ref periodTicks, 0);
    }
}
