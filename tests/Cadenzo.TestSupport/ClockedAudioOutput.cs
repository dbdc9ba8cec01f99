using Cadenzo.Engine;

namespace Cadenzo.Testing;

/// <summary>
/// A real-time style audio output driven by hand: <see cref="RenderUntil"/> renders buffers stamped
/// with the instant their last frame is due, a buffer ahead of the time, as a device does, so the DSP
/// clock's line is exactly frames = rate × seconds whichever buffer was rendered last.
/// </summary>
public sealed class ClockedAudioOutput(double latencySeconds = 0) : IAudioOutput
{
    private const int Buffer = 256;
    private readonly float[] samples = new float[Buffer * 2];
    private AudioMixer? mixer;
    private long rendered;

    public int SampleRate => AudioMixer.DefaultSampleRate;
    public int BufferFrames => Buffer;
    public bool IsRealTime => true;
    /// <summary>Each buffer is stamped with its exact due time: the clock needs no settling.</summary>
    public bool NeedsSettling => false;
    /// <summary>The latency the output reports; a test may change it while a song plays.</summary>
    public double LatencySeconds { get; set; } = latencySeconds;

    public void Start(AudioMixer target)
    {
        mixer = target;
        rendered = target.RenderedFrames;
    }

    public void Stop() => mixer = null;

    public void RenderUntil(double seconds)
    {
        if (mixer == null) return;
        while (rendered < seconds * SampleRate + Buffer)
        {
            rendered += Buffer;
            mixer.Render(samples, EngineClock.FromSeconds((double)rendered / SampleRate));
        }
    }
}
