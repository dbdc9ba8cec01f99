namespace Cadenzo.Engine;

/// <summary>
/// The main thread's view of the DSP clock. The audio thread publishes, after each buffer, the frame
/// count it has reached and the Stopwatch time of that pull. Read on the main thread, the clock
/// extrapolates from the last pull at the output rate but never past the end of the next buffer, and
/// never runs backwards, so a position derived from it every frame moves steadily instead of jumping
/// a buffer at a time. Without smoothing (a hand-driven output) it is exactly frames rendered / rate.
/// </summary>
internal sealed class DspClockSmoother
{
    private int version;
    private long anchorFrames;
    private long anchorTicks;
    private int anchorBufferFrames;
    private double lastFrames;

    /// <summary>Whether reads extrapolate between pulls (real-time outputs) or return the count as it stands.</summary>
    public bool Smooth { get; set; }
    public int SampleRate { get; set; } = 48000;

    /// <summary>Audio thread: a buffer of <paramref name="bufferFrames"/> was rendered, reaching <paramref name="framesRendered"/>.</summary>
    public void Publish(long framesRendered, int bufferFrames, long pullTicks)
    {
        // A sequence lock: odd while writing, so a reader never takes a torn pair.
        Interlocked.Increment(ref version);
        Volatile.Write(ref anchorFrames, framesRendered);
        Volatile.Write(ref anchorTicks, pullTicks);
        Volatile.Write(ref anchorBufferFrames, bufferFrames);
        Interlocked.Increment(ref version);
    }

    /// <summary>Main thread: the clock in output frames (fractional when smoothing) at Stopwatch time <paramref name="nowTicks"/>.</summary>
    public double ReadFrames(long nowTicks)
    {
        long frames, ticks;
        int buffer;
        var spinner = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref version);
            frames = Volatile.Read(ref anchorFrames);
            ticks = Volatile.Read(ref anchorTicks);
            buffer = Volatile.Read(ref anchorBufferFrames);
            if ((before & 1) == 0 && Volatile.Read(ref version) == before) break;
            spinner.SpinOnce();
        }
        double value = frames;
        if (Smooth)
        {
            double elapsedFrames = (nowTicks - ticks) * (double)SampleRate / System.Diagnostics.Stopwatch.Frequency;
            value = frames + Math.Min(elapsedFrames, buffer);
        }
        if (value < lastFrames) value = lastFrames;
        lastFrames = value;
        return value;
    }

    /// <summary>Frame numbers change meaning with the sample rate (no audio thread running).</summary>
    public void Rescale(double ratio)
    {
        anchorFrames = (long)Math.Round(anchorFrames * ratio);
        anchorBufferFrames = (int)Math.Round(anchorBufferFrames * ratio);
        lastFrames *= ratio;
    }

    public void Reset()
    {
        Publish(0, 0, System.Diagnostics.Stopwatch.GetTimestamp());
        lastFrames = 0;
        Smooth = false;
    }
}
