using System.Diagnostics;

namespace Cadenzo.Engine;

/// <summary>
/// The output used when no sound device opens: a background thread pulls buffers at the real rate
/// and throws the sound away, so the DSP clock, scheduled starts and clip ends behave as with a device.
/// <para>Timing: buffer k is due at start + k·BufferFrames/SampleRate on a Stopwatch. The thread renders
/// each buffer a little before it is due and stamps it with that due time, so the main thread's clock
/// follows a straight line however late the thread wakes. When it falls behind (a busy machine) it
/// renders the missed buffers back to back; after a stall of more than half a second it drops the
/// missed time instead, so the clock does not race to catch up.</para>
/// </summary>
public sealed class RealtimeSilentOutput : IAudioOutput
{
    private const double LeadSeconds = 0.005;
    private const double MaxCatchUpSeconds = 0.5;

    private readonly ManualResetEventSlim stopSignal = new(false);
    private Thread? thread;
    private AudioMixer? mixer;
    private volatile bool stopping;

    public RealtimeSilentOutput(int sampleRate = AudioMixer.DefaultSampleRate, int bufferFrames = 512)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the output rate must be positive");
        if (bufferFrames <= 0) throw new ArgumentOutOfRangeException(nameof(bufferFrames), "a buffer needs at least one frame");
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
    }

    public int SampleRate { get; }
    public int BufferFrames { get; }
    public bool IsRealTime => true;
    /// <summary>Each buffer is stamped with its due time, so the clock's line is exact from the first one.</summary>
    public bool NeedsSettling => false;
    /// <summary>Each buffer is stamped with the time its first frame is due while the clock counts to its
    /// end, so a frame is "heard" one buffer after the clock reaches it.</summary>
    public double LatencySeconds => (double)BufferFrames / SampleRate;

    /// <summary>Buffers rendered since start (for diagnostics).</summary>
    public long BuffersRendered => Interlocked.Read(ref buffersRendered);
    private long buffersRendered;

    public void Start(AudioMixer target)
    {
        if (thread != null) return;
        mixer = target;
        stopping = false;
        stopSignal.Reset();
        thread = new Thread(Run)
        {
            IsBackground = true,
            Name = "Cadenzo audio (silent output)",
            Priority = ThreadPriority.AboveNormal,
        };
        thread.Start();
    }

    public void Stop()
    {
        if (thread == null) return;
        stopping = true;
        stopSignal.Set();
        thread.Join();
        thread = null;
        mixer = null;
    }

    private void Run()
    {
        var target = mixer!;
        var buffer = new float[BufferFrames * 2];
        double ticksPerFrame = (double)Stopwatch.Frequency / SampleRate;
        long leadTicks = (long)(LeadSeconds * Stopwatch.Frequency);
        long maxBehindTicks = (long)(MaxCatchUpSeconds * Stopwatch.Frequency);
        long startTicks = Stopwatch.GetTimestamp();
        long framesDone = 0;
        bool reportedFailure = false;

        while (!stopping)
        {
            long now = Stopwatch.GetTimestamp();
            long dueTicks = startTicks + (long)(framesDone * ticksPerFrame);
            if (now - dueTicks > maxBehindTicks)
            {
                // Stalled (suspended process, debugger): forget the lost time rather than burst through it.
                startTicks += now - dueTicks;
                dueTicks = now;
            }
            if (dueTicks - now <= leadTicks)
            {
                try { target.Render(buffer, dueTicks); }
                catch (Exception e)
                {
                    if (!reportedFailure) Log.Error($"Audio: mixing failed and the buffer was dropped: {e}");
                    reportedFailure = true;
                }
                framesDone += BufferFrames;
                Interlocked.Increment(ref buffersRendered);
                continue;
            }
            double waitMs = (dueTicks - leadTicks - now) * 1000.0 / Stopwatch.Frequency;
            // Whole milliseconds: a zero timeout would turn the wait into a busy loop.
            stopSignal.Wait(Math.Max(1, (int)waitMs));
        }
    }
}
