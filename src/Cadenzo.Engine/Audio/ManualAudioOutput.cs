namespace Cadenzo.Engine;

/// <summary>
/// An output that renders only when told to, on the calling thread: tests advance it by frames or
/// seconds and read back every rendered sample. It can also follow the frame loop, rendering the real
/// time of each frame at the frame's input stage, so a level's DSP clock runs with stepped frames.
/// </summary>
public sealed class ManualAudioOutput : IAudioOutput
{
    private AudioMixer? mixer;
    private float[] buffer;
    private float[] captured = new float[8192];
    private int capturedCount;
    private long framesAdvanced;
    private double followStartRealTime;
    private bool following;

    public ManualAudioOutput(int sampleRate = AudioMixer.DefaultSampleRate, int bufferFrames = 512, bool followFrameLoop = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the output rate must be positive");
        if (bufferFrames <= 0) throw new ArgumentOutOfRangeException(nameof(bufferFrames), "a buffer needs at least one frame");
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        FollowFrameLoop = followFrameLoop;
        buffer = new float[bufferFrames * 2];
    }

    public int SampleRate { get; }
    public int BufferFrames { get; }
    public bool IsRealTime => false;

    /// <summary>Set when the engine clock is the stepped game time this output follows (the desktop
    /// program's stepped run): input stamped between frames is then judged at its own instant.</summary>
    public bool StampsPullsOnEngineClock { get; init; }

    /// <summary>Render the real time of every frame step (set before Start).</summary>
    public bool FollowFrameLoop { get; }

    /// <summary>Whether rendered samples are kept for <see cref="Rendered"/> (on by default).</summary>
    public bool CaptureOutput { get; set; } = true;

    /// <summary>Every stereo sample rendered since start (or the last <see cref="ClearCapture"/>), interleaved L, R.</summary>
    public ReadOnlySpan<float> Rendered => captured.AsSpan(0, capturedCount);

    /// <summary>Frames rendered through this output.</summary>
    public long FramesAdvanced => framesAdvanced;

    public void Start(AudioMixer target)
    {
        mixer = target;
        if (FollowFrameLoop && !following)
        {
            followStartRealTime = Time.realtimeSinceStartupAsDouble;
            FrameLoop.InputStage += OnFrame;
            following = true;
        }
    }

    public void Stop()
    {
        if (following)
        {
            FrameLoop.InputStage -= OnFrame;
            following = false;
        }
        mixer = null;
    }

    /// <summary>Renders <paramref name="frames"/> frames in buffers of at most <see cref="BufferFrames"/>.</summary>
    public void Advance(int frames)
    {
        if (mixer == null) throw new InvalidOperationException("The manual audio output is not started; call AudioEngine.Start with it first.");
        while (frames > 0)
        {
            int n = Math.Min(frames, BufferFrames);
            var span = buffer.AsSpan(0, n * 2);
            mixer.Render(span);
            if (CaptureOutput) Capture(span);
            framesAdvanced += n;
            frames -= n;
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of output, rounded so that many small steps add up without drift.</summary>
    public void AdvanceSeconds(double seconds)
    {
        double target = (double)framesAdvanced / SampleRate + seconds;
        long frames = (long)Math.Round(target * SampleRate) - framesAdvanced;
        if (frames > 0) Advance((int)frames);
    }

    public void ClearCapture() => capturedCount = 0;

    private void OnFrame()
    {
        double elapsed = Time.realtimeSinceStartupAsDouble - followStartRealTime;
        long frames = (long)Math.Round(elapsed * SampleRate) - framesAdvanced;
        if (frames > 0 && mixer != null) Advance((int)frames);
    }

    private void Capture(ReadOnlySpan<float> samples)
    {
        if (capturedCount + samples.Length > captured.Length)
            Array.Resize(ref captured, Math.Max(captured.Length * 2, capturedCount + samples.Length));
        samples.CopyTo(captured.AsSpan(capturedCount));
        capturedCount += samples.Length;
    }
}
