namespace Cadenzo.Engine;

/// <summary>
/// The main thread's view of the DSP clock: which output frame the mixer has reached at any
/// <see cref="EngineClock"/> instant. The audio thread publishes, after each buffer, the frame count it
/// has reached, the time of that pull and, where the output can tell, how many of the frames written
/// so far the device has really played at that time. Rather than trusting each pull (a device's
/// callbacks wake with milliseconds of jitter, and a sound server may pull several buffers in a burst),
/// the clock fits a line of the output's nominal rate through the points: its offset is the mean of
/// the points' offsets over the last few seconds.
/// <para>A point is the frames rendered, or, when the output reports what it has played, the frames
/// played plus the output's steady latency (<see cref="LatencyFrames"/>), so the line follows the
/// device's played position and a latency the device changes on its own (a sound server growing its
/// buffer) moves the line, not the song's time line by a guess.</para>
/// <para>The clock settles before it is trusted: the points of the first <see cref="WarmupSeconds"/>
/// (a sound server's first filling) are dropped, and the line counts as settled after
/// <see cref="SettleSeconds"/>. Until then the line goes where the fit is; once settled it is slewed
/// towards the fit by at most <see cref="MaxSlewPerSecond"/> (seconds per second), so it never jumps
/// while a song plays. A point far off the fit (a stall, a restarted device) starts the fit afresh;
/// the published line carries on at the nominal rate and, once the new fit settles, is slewed to it,
/// or moved at once (counted in <see cref="Realignments"/>) when it is off by more than
/// <see cref="RealignSeconds"/>: the sound itself moved (a stream that paused for an underrun), and a
/// clock slewed for many seconds would judge every press that much off meanwhile.</para>
/// <para>Reads never go further past the last frame rendered than one device period: a buffer, or the
/// longest recent gap between pulls for a device that pulls several buffers in a burst.
/// <see cref="ReadFrames"/> never runs backwards. Without smoothing (a hand-driven output) the clock
/// is exactly the frames rendered.</para>
/// </summary>
internal sealed class DspClockSmoother
{
    /// <summary>Pulls the line's offset is averaged over (about 5.5 s of 512-frame buffers at 48 kHz):
    /// enough to bring callback jitter and burst patterns well below a millisecond.</summary>
    internal const int FitPulls = 512;
    /// <summary>A pull this far (in seconds, at least; two steady device periods for a bursty device) off the fitted line restarts the fit.</summary>
    private const double RestartSeconds = 0.05;
    /// <summary>How fast the longest recent gap between pulls forgets an old one, per pull.</summary>
    private const double GapDecay = 0.995;
    /// <summary>Seconds of pulls after a (re)start that are left out of the fit: a sound server fills its
    /// buffer first, faster than real time.</summary>
    internal const double WarmupSeconds = 0.4;
    /// <summary>Seconds from the first pull (or a restart of the fit) until the line is settled.</summary>
    internal const double SettleSeconds = 1.0;
    /// <summary>Fastest move of a settled line towards its fit: 0.5 ms per second.</summary>
    internal const double MaxSlewPerSecond = 0.0005;
    /// <summary>A reported played position this far off the fit restarts it: the sound itself moved (a
    /// sound server that paused for an underrun and refilled), which a slew would follow only over many
    /// seconds. Such reports jitter by well under a millisecond.</summary>
    private const double RestartReportedSeconds = 0.012;
    /// <summary>A re-settled fit further than this from the published line moves it at once (the sound
    /// moved; counted in <see cref="Realignments"/>); nearer, the line is slewed.</summary>
    internal const double RealignSeconds = 0.008;

    /// <summary>Largest gap between the device's rate and its nominal one the fit follows (1000 ppm):
    /// a device's crystal or a sound server's timer is well within it; a steeper fitted slope is a
    /// transient the line must not be steered by.</summary>
    private const double MaxRateMismatch = 0.001;
    /// <summary>Points the fit needs before it fits a rate (fewer: the mean offset at the nominal rate).</summary>
    private const int RateFitMinPulls = 64;

    // Audio thread only: offsets (point − rate × seconds since the fit's origin) of the recent pulls,
    // and the seconds since the fit's origin at which each was taken.
    private readonly double[] offsets = new double[FitPulls];
    private readonly double[] offsetTimes = new double[FitPulls];
    private int offsetCount;
    private int offsetNext;
    private double offsetSum;
    private long fitOriginTicks;
    private bool hasOrigin;
    private long fitStartTicks;
    private bool warmedUp;
    private bool settledOnce;
    private long lastPullTicks;
    private double longestGapTicks;
    private double publishedOffset;
    private bool hasPublished;
    private readonly PullPeriodEstimator period = new();

    // Published to the main thread under a sequence lock.
    private int version;
    private long anchorFrames;
    private int anchorBufferFrames;
    private long lineOriginTicks;
    private double lineOffsetFrames;
    private double lastFrames;
    private volatile bool settled;
    /// <summary>Whether the line has settled since the output started: until then reads at any instant
    /// stay within a device period (and the fit's restart tolerance) of the frames rendered, so an
    /// output whose pulls stop after its first few (a sound server starting its sink) does not carry
    /// the clock for seconds on a line it will drop.</summary>
    private volatile bool lineSettledOnce;
    private long settleDueTicks;
    private int realignments;
    private double lastRealignFrames;

    /// <summary>Whether reads extrapolate between pulls (real-time outputs) or return the count as it stands.</summary>
    public bool Smooth { get; set; }
    public int SampleRate { get; set; } = 48000;

    /// <summary>The output's steady latency in frames, added to a reported played position so the line
    /// stays near the frames rendered (set when the output starts).</summary>
    public double LatencyFrames { get; set; }

    /// <summary>Audio thread: a buffer of <paramref name="bufferFrames"/> was rendered, reaching
    /// <paramref name="framesRendered"/>, at (or standing for) <see cref="EngineClock"/> time
    /// <paramref name="pullTicks"/>; <paramref name="playedFrames"/> is how many frames the device had
    /// played then (NaN when the output cannot tell).</summary>
    public void Publish(long framesRendered, int bufferFrames, long pullTicks, double playedFrames = double.NaN)
    {
        if (lastPullTicks != 0)
            longestGapTicks = Math.Max(pullTicks - lastPullTicks, longestGapTicks * GapDecay);
        long sinceLast = lastPullTicks != 0 ? pullTicks - lastPullTicks : 0;
        lastPullTicks = pullTicks;
        if (bufferFrames > 0) period.Add(pullTicks, EngineClock.FromSeconds((double)bufferFrames / SampleRate));
        double periodFrames = Math.Max(bufferFrames, EngineClock.ToSeconds((long)longestGapTicks) * SampleRate);
        double point = double.IsNaN(playedFrames) ? framesRendered : playedFrames + LatencyFrames;

        if (!hasOrigin) StartFit(pullTicks);
        double offset = OffsetOf(point, pullTicks);
        // Two device periods as measured robustly (a stall's long gap must not widen it, or the stall
        // would be fitted into the line).
        double restartFrames = double.IsNaN(playedFrames)
            ? Math.Max(RestartSeconds * SampleRate, 2 * Math.Max(bufferFrames, period.PeriodSeconds * SampleRate))
            : RestartReportedSeconds * SampleRate;
        if (offsetCount > 0 && Math.Abs(offset - offsetSum / offsetCount) > restartFrames)
        {
            StartFit(pullTicks);
            offset = OffsetOf(point, pullTicks);
        }
        if (!warmedUp && pullTicks - fitStartTicks >= EngineClock.FromSeconds(WarmupSeconds))
        {
            warmedUp = true;
            ClearOffsets();
        }
        if (offsetCount == FitPulls) offsetSum -= offsets[offsetNext];
        else offsetCount++;
        offsets[offsetNext] = offset;
        offsetTimes[offsetNext] = EngineClock.ToSeconds(pullTicks - fitOriginTicks);
        offsetSum += offset;
        offsetNext = (offsetNext + 1) % FitPulls;

        if (!hasPublished)
        {
            lineOriginTicks = pullTicks;
            hasPublished = true;
        }
        // The fit's line expressed from the published line's origin.
        // A played position the output reports is the device's own clock: its rate is fitted. Frames
        // counted at pulls (a device that cannot tell, a hand-driven output) keep the plain mean, whose
        // noise is half a fitted end point's and which a step in the pulls does not tilt.
        double fitted = double.IsNaN(playedFrames) ? offsetSum / offsetCount : FittedOffsetAt(EngineClock.ToSeconds(pullTicks - fitOriginTicks));
        double target = fitted - SampleRate * EngineClock.ToSeconds(fitOriginTicks - lineOriginTicks);
        bool fitSettled = warmedUp && pullTicks - fitStartTicks >= EngineClock.FromSeconds(SettleSeconds);
        if (!settledOnce)
        {
            publishedOffset = target;
            if (fitSettled) settledOnce = lineSettledOnce = true;
        }
        else if (fitSettled)
        {
            double gap = target - publishedOffset;
            if (!settled && Math.Abs(gap) > RealignSeconds * SampleRate)
            {
                publishedOffset = target;
                Volatile.Write(ref lastRealignFrames, gap);
                Interlocked.Increment(ref realignments);
            }
            else
            {
                double step = MaxSlewPerSecond * SampleRate * EngineClock.ToSeconds(sinceLast);
                publishedOffset += Math.Clamp(gap, -step, step);
            }
        }
        // (A settled line whose fit restarted carries on unchanged until the new fit settles.)

        // A sequence lock: odd while writing, so a reader never takes a torn set.
        Interlocked.Increment(ref version);
        Volatile.Write(ref anchorFrames, framesRendered);
        Volatile.Write(ref anchorBufferFrames, (int)Math.Ceiling(periodFrames));
        Volatile.Write(ref lineOriginTicks, lineOriginTicks);
        Volatile.Write(ref lineOffsetFrames, publishedOffset);
        Interlocked.Increment(ref version);
        if (settled != fitSettled) settled = fitSettled;
    }

    /// <summary>The fit's offset at <paramref name="seconds"/> after its origin: a least-squares line
    /// through the recent offsets, so a device that plays a little faster or slower than its nominal
    /// rate (a sound server's timer, a sound card's crystal: tens to hundreds of ppm) is followed
    /// without the lag of half the fit's window a plain mean would have. For reported played
    /// positions.</summary>
    private double FittedOffsetAt(double seconds)
    {
        double meanOffset = offsetSum / offsetCount;
        if (offsetCount < RateFitMinPulls) return meanOffset;
        double meanTime = 0;
        for (int i = 0; i < offsetCount; i++) meanTime += offsetTimes[i];
        meanTime /= offsetCount;
        double sxx = 0, sxy = 0;
        for (int i = 0; i < offsetCount; i++)
        {
            double dx = offsetTimes[i] - meanTime;
            sxx += dx * dx;
            sxy += dx * (offsets[i] - meanOffset);
        }
        if (sxx <= 0) return meanOffset;
        double slope = Math.Clamp(sxy / sxx, -MaxRateMismatch * SampleRate, MaxRateMismatch * SampleRate);
        return meanOffset + slope * (seconds - meanTime);
    }

    private void StartFit(long ticks)
    {
        ClearOffsets();
        fitOriginTicks = ticks;
        fitStartTicks = ticks;
        hasOrigin = true;
        warmedUp = false;
        Volatile.Write(ref settleDueTicks, ticks + EngineClock.FromSeconds(SettleSeconds));
        settled = false;
    }

    private double OffsetOf(double point, long ticks) => point - (double)SampleRate * EngineClock.ToSeconds(ticks - fitOriginTicks);

    /// <summary>Whether the output is paced by real time, whose pulls the line must settle on first
    /// (a hand-driven output's clock is exact from its first frame).</summary>
    public bool SettleRequired { get; set; }

    /// <summary>Whether the line has settled on the output's pulls (and so may be trusted for a song's start).</summary>
    public bool IsSettled => !Smooth || !SettleRequired || settled;

    /// <summary>Seconds from <paramref name="nowTicks"/> until the line settles, counted from the fit's
    /// first pull: 0 when settled, the full <see cref="SettleSeconds"/> when no pull was seen yet or
    /// the time due has passed without the line settling (the pulls stopped after a first few, as
    /// while a sound server starts its sink: the fit starts afresh once they come again).</summary>
    public double SecondsUntilSettled(long nowTicks)
    {
        if (IsSettled) return 0;
        long due = Volatile.Read(ref settleDueTicks);
        if (due == 0 || due <= nowTicks) return SettleSeconds;
        return EngineClock.ToSeconds(due - nowTicks);
    }

    /// <summary>Times a re-settled fit was too far off the published line to be slewed and moved it at once.</summary>
    public int Realignments => Volatile.Read(ref realignments);

    /// <summary>How far, in seconds, the last realignment moved the line (positive: later frames at the same instant).</summary>
    public double LastRealignSeconds => Volatile.Read(ref lastRealignFrames) / SampleRate;

    /// <summary>Main thread: the clock in output frames (fractional when smoothing) at
    /// <see cref="EngineClock"/> time <paramref name="nowTicks"/>; never less than an earlier read.</summary>
    public double ReadFrames(long nowTicks)
    {
        double value = FramesAt(nowTicks, capped: true);
        if (value < lastFrames) value = lastFrames;
        lastFrames = value;
        return value;
    }

    /// <summary>The frame the output stood at (or will stand at) at <paramref name="ticks"/>, for instants
    /// around now (the time of a key press): the fitted line, not bound to earlier reads nor to the
    /// frames rendered so far.</summary>
    public double FramesAt(long ticks) => FramesAt(ticks, capped: false);

    private double FramesAt(long ticks, bool capped)
    {
        long frames, origin;
        int buffer;
        double offset;
        var spinner = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref version);
            frames = Volatile.Read(ref anchorFrames);
            buffer = Volatile.Read(ref anchorBufferFrames);
            origin = Volatile.Read(ref lineOriginTicks);
            offset = Volatile.Read(ref lineOffsetFrames);
            if ((before & 1) == 0 && Volatile.Read(ref version) == before) break;
            spinner.SpinOnce();
        }
        if (!Smooth) return frames;
        double onLine = offset + SampleRate * EngineClock.ToSeconds(ticks - origin);
        if (capped) return Math.Min(onLine, frames + buffer);
        // A line not yet settled is not carried further ahead than the fit itself would keep a pull.
        return lineSettledOnce ? onLine : Math.Min(onLine, frames + buffer + RestartSeconds * SampleRate);
    }

    /// <summary>The longest recent gap between pulls, in seconds: how far reads may run past the last
    /// pull (one stall raises it for a while, which only loosens that bound).</summary>
    public double ObservedPeriodSeconds => EngineClock.ToSeconds((long)Volatile.Read(ref longestGapTicks));

    /// <summary>The device's period as a robust estimate (the median time between bursts of pulls;
    /// 0 until enough pulls were seen): steady through stalls, for the output's latency.</summary>
    public double SteadyPeriodSeconds => period.PeriodSeconds;

    /// <summary>Frame numbers change meaning with the sample rate (no audio thread running).</summary>
    public void Rescale(double ratio)
    {
        anchorFrames = (long)Math.Round(anchorFrames * ratio);
        anchorBufferFrames = (int)Math.Round(anchorBufferFrames * ratio);
        lastFrames *= ratio;
        Restart();
        lineOffsetFrames = anchorFrames;
        lineOriginTicks = EngineClock.Now;
    }

    /// <summary>A new output pulls from here on: the fit starts afresh and settles again. With
    /// <paramref name="keepLine"/> (an output taking over mid-song on the same time line) the line goes
    /// on from where it stands and is slewed to the new fit once that settles; otherwise the line
    /// follows the new fit freely until it settles.</summary>
    public void Restart(bool keepLine = false)
    {
        ClearOffsets();
        hasOrigin = false;
        warmedUp = false;
        if (!keepLine)
        {
            settledOnce = lineSettledOnce = false;
            hasPublished = false;
        }
        settled = false;
        Volatile.Write(ref settleDueTicks, 0);
        lastPullTicks = 0;
        longestGapTicks = 0;
        period.Reset();
    }

    public void Reset()
    {
        Restart();
        Publish(0, 0, EngineClock.Now);
        Restart();
        period.Reset();
        lastFrames = 0;
        Smooth = false;
        SettleRequired = false;
        LatencyFrames = 0;
        realignments = 0;
        lastRealignFrames = 0;
    }

    private void ClearOffsets()
    {
        Array.Clear(offsets);
        Array.Clear(offsetTimes);
        offsetCount = 0;
        offsetNext = 0;
        offsetSum = 0;
    }
}
