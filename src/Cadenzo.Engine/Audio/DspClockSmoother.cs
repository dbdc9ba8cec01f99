namespace Cadenzo.Engine;

/// <summary>
/// The main thread's view of the DSP clock: which output frame the mixer has reached at any
/// <see cref="EngineClock"/> instant. The audio thread publishes, after each buffer, the frame count it
/// has reached and the time of that pull. Rather than trusting each pull's time (a device's callbacks
/// wake with milliseconds of jitter, and a sound server may pull several buffers in a burst), the
/// clock fits a line of the output's nominal rate through the pulls: its offset is the mean of the
/// pulls' offsets over the last few seconds (long enough to iron out the beat between a bursty
/// device's period and its buffers, and to forget a sound server's first filling), and reads frames
/// off that line. Reads never go further past
/// the last frame rendered than one device period: a buffer, or the longest recent gap between pulls
/// for a device that pulls several buffers in a burst. <see cref="ReadFrames"/> never runs backwards.
/// A pull far off the line (a stall, a restarted device) starts the fit afresh. Without smoothing (a hand-driven output) the clock is exactly the frames
/// rendered.
/// </summary>
internal sealed class DspClockSmoother
{
    /// <summary>Pulls the line's offset is averaged over (about 5.5 s of 512-frame buffers at 48 kHz):
    /// enough to bring callback jitter and burst patterns well below a millisecond.</summary>
    internal const int FitPulls = 512;
    /// <summary>A pull this far (in seconds, at least; two device periods for a bursty device) off the fitted line restarts the fit.</summary>
    private const double RestartSeconds = 0.05;
    /// <summary>How fast the longest recent gap between pulls forgets an old one, per pull.</summary>
    private const double GapDecay = 0.995;

    // Audio thread only: offsets (frames − rate × seconds) of the recent pulls.
    private readonly double[] offsets = new double[FitPulls];
    private int offsetCount;
    private int offsetNext;
    private double offsetSum;
    private long fitOriginTicks;
    private bool hasOrigin;
    private long lastPullTicks;
    private double longestGapTicks;
    private readonly PullPeriodEstimator period = new();

    // Published to the main thread under a sequence lock.
    private int version;
    private long anchorFrames;
    private int anchorBufferFrames;
    private long lineOriginTicks;
    private double lineOffsetFrames;
    private double lastFrames;

    /// <summary>Whether reads extrapolate between pulls (real-time outputs) or return the count as it stands.</summary>
    public bool Smooth { get; set; }
    public int SampleRate { get; set; } = 48000;

    /// <summary>Audio thread: a buffer of <paramref name="bufferFrames"/> was rendered, reaching
    /// <paramref name="framesRendered"/>, at (or standing for) <see cref="EngineClock"/> time <paramref name="pullTicks"/>.</summary>
    public void Publish(long framesRendered, int bufferFrames, long pullTicks)
    {
        if (lastPullTicks != 0)
            longestGapTicks = Math.Max(pullTicks - lastPullTicks, longestGapTicks * GapDecay);
        lastPullTicks = pullTicks;
        if (bufferFrames > 0) period.Add(pullTicks, EngineClock.FromSeconds((double)bufferFrames / SampleRate));
        double periodFrames = Math.Max(bufferFrames, EngineClock.ToSeconds((long)longestGapTicks) * SampleRate);
        double offset = OffsetOf(framesRendered, pullTicks);
        double restartFrames = Math.Max(RestartSeconds * SampleRate, 2 * periodFrames);
        if (offsetCount > 0 && Math.Abs(offset - offsetSum / offsetCount) > restartFrames)
        {
            ClearFit();
            offset = OffsetOf(framesRendered, pullTicks);
        }
        if (offsetCount == FitPulls) offsetSum -= offsets[offsetNext];
        else offsetCount++;
        offsets[offsetNext] = offset;
        offsetSum += offset;
        offsetNext = (offsetNext + 1) % FitPulls;

        // A sequence lock: odd while writing, so a reader never takes a torn set.
        Interlocked.Increment(ref version);
        Volatile.Write(ref anchorFrames, framesRendered);
        Volatile.Write(ref anchorBufferFrames, (int)Math.Ceiling(periodFrames));
        Volatile.Write(ref lineOriginTicks, fitOriginTicks);
        Volatile.Write(ref lineOffsetFrames, offsetSum / offsetCount);
        Interlocked.Increment(ref version);
    }

    private double OffsetOf(long frames, long ticks)
    {
        if (!hasOrigin)
        {
            fitOriginTicks = ticks;
            hasOrigin = true;
        }
        return frames - (double)SampleRate * EngineClock.ToSeconds(ticks - fitOriginTicks);
    }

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
        return capped ? Math.Min(onLine, frames + buffer) : onLine;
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
        ClearFit();
        lineOffsetFrames = anchorFrames;
        lineOriginTicks = EngineClock.Now;
    }

    public void Reset()
    {
        ClearFit();
        lastPullTicks = 0;
        longestGapTicks = 0;
        Publish(0, 0, EngineClock.Now);
        period.Reset();
        lastFrames = 0;
        Smooth = false;
    }

    private void ClearFit()
    {
        Array.Clear(offsets);
        offsetCount = 0;
        offsetNext = 0;
        offsetSum = 0;
        hasOrigin = false;
    }
}
