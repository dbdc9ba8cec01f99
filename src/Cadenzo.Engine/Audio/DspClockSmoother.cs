namespace Cadenzo.Engine;

/// <summary>
/// The main thread's view of the DSP clock: which output frame the mixer has reached at any
/// <see cref="EngineClock"/> instant. The audio thread publishes, after each buffer, the frame count it
/// has reached and the time of that pull. Rather than trusting each pull's time (a device's callbacks
/// wake with milliseconds of jitter), the clock fits a line of the output's nominal rate through the
/// recent pulls (the mean of their offsets) and reads frames off that line. Reads never go past the
/// end of the buffer after the last one rendered (extrapolation over one device period), and
/// <see cref="ReadFrames"/> never runs backwards. A pull far off the line (a stall, a restarted device)
/// starts the fit afresh. Without smoothing (a hand-driven output) the clock is exactly the frames
/// rendered.
/// </summary>
internal sealed class DspClockSmoother
{
    /// <summary>Pulls the line is fitted through: enough to average callback jitter well below a millisecond.</summary>
    internal const int FitPulls = 64;
    /// <summary>A pull this far (in seconds) off the fitted line restarts the fit.</summary>
    private const double RestartSeconds = 0.05;

    // Audio thread only: offsets (frames − rate × seconds) of the recent pulls.
    private readonly double[] offsets = new double[FitPulls];
    private int offsetCount;
    private int offsetNext;
    private double offsetSum;
    private long fitOriginTicks;
    private bool hasOrigin;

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
        double offset = OffsetOf(framesRendered, pullTicks);
        if (offsetCount > 0 && Math.Abs(offset - offsetSum / offsetCount) > RestartSeconds * SampleRate)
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
        Volatile.Write(ref anchorBufferFrames, bufferFrames);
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
        double value = FramesAt(nowTicks);
        if (value < lastFrames) value = lastFrames;
        lastFrames = value;
        return value;
    }

    /// <summary>The frame the output stood at (or will stand at) at <paramref name="ticks"/>, for instants
    /// around now (the time of a key press): the fitted line, not bound to earlier reads.</summary>
    public double FramesAt(long ticks)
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
        return Math.Min(onLine, frames + buffer);
    }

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
        Publish(0, 0, EngineClock.Now);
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
