using Cadenzo.Engine;

namespace Cadenzo.Tests.Core;

/// <summary>A device stepped by the test: it fills a few buffers at once as it starts (as a sound
/// server does), then pulls one every buffer's worth of time; it reports a latency estimate the
/// test may change (a device period not yet measured at first).</summary>
internal sealed class LatePullingDevice : IAudioOutput
{
    private const int Buffer = 512;
    private readonly float[] samples = new float[Buffer * 2];
    private AudioMixer? mixer;
    private long pulls;
    public int SampleRate => AudioMixer.DefaultSampleRate;
    public int BufferFrames => Buffer;
    public bool IsRealTime => true;
    public double LatencySeconds { get; set; } = 0.021;
    public bool Pulling = true;
    /// <summary>Seconds after its first four buffers before the device pulls again (a sound server
    /// that starts its sink only after taking the first writes); infinity: it never does.</summary>
    public double PausesAfterFirstBuffers;
    /// <summary>A second pause (seconds) after the pulls came again, half a second into them: a
    /// server whose sink stutters as it starts, which starts the clock's settling afresh.</summary>
    public double PausesAgain;
    public void Start(AudioMixer target) => mixer = target;
    public void Stop() => mixer = null;

    public void RunUntil(double seconds)
    {
        if (mixer == null || !Pulling) return;
        while (true)
        {
            // Four at once to start, then one a buffer's time apart.
            double since = (pulls - 4.0) * Buffer / SampleRate;
            double due = pulls < 4 ? 0 : PausesAfterFirstBuffers + since + (since >= 0.5 ? PausesAgain : 0);
            if (due > seconds) return;
            mixer.Render(samples, EngineClock.FromSeconds(due));
            pulls++;
        }
    }
}
