namespace Cadenzo.Engine;

/// <summary>
/// The software mixer: renders every playing voice into the output's buffers, as interleaved stereo
/// float at <see cref="SampleRate"/>. Its count of rendered frames is the DSP clock.
/// <para>Threads: <see cref="Render(Span{float})"/> runs on the output's (audio) thread; everything the
/// game calls runs on the main thread and reaches the voices as commands through a queue whose lock
/// the audio thread holds only to swap two arrays. Rendering allocates nothing: voices, command
/// arrays and report slots are made once.</para>
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Voices that can sound at once (song, hit sounds, effects).</summary>
    public const int MaxVoices = 128;
    public const int DefaultSampleRate = 48000;

    private readonly MixerVoice[] voices = new MixerVoice[MaxVoices];
    private readonly object queueGate = new();
    private VoiceCommand[] pending = new VoiceCommand[256];
    private int pendingCount;
    private VoiceCommand[] draining = new VoiceCommand[256];
    private long renderedFrames;
    /// <summary>Where voices of 16-bit clips convert the stretch they mix (frames × channels floats).</summary>
    private readonly float[] conversionScratch = new float[ConversionScratchSamples];
    private const int ConversionScratchSamples = 8192;

    // Published state of each slot for the main thread, guarded by a per-slot sequence number.
    private readonly int[] reportVersion = new int[MaxVoices];
    private readonly int[] reportGeneration = new int[MaxVoices];
    private readonly int[] reportState = new int[MaxVoices];
    private readonly int[] reportSerial = new int[MaxVoices];
    private readonly long[] reportPosition = new long[MaxVoices];

    internal readonly DspClockSmoother Clock = new();
    /// <summary>The player's master, music and effects levels, applied as each block is mixed.</summary>
    public readonly AudioLevels Levels = new();

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the output rate must be positive");
        SampleRate = sampleRate;
        Clock.SampleRate = sampleRate;
        for (int i = 0; i < MaxVoices; i++) voices[i] = new MixerVoice();
        InitialiseAllocator();
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; private set; }

    /// <summary>Frames rendered so far: the raw DSP clock, as the audio thread sees it.</summary>
    public long RenderedFrames => Volatile.Read(ref renderedFrames);

    /// <summary>Whether an output is pulling buffers (set by <see cref="AudioEngine"/>).</summary>
    internal bool HasOutput { get; set; }

    /// <summary>Renders the next <c>destination.Length / 2</c> stereo frames, stamped with the current time.</summary>
    public void Render(Span<float> destination) => Render(destination, EngineClock.Now);

    /// <summary>
    /// Renders the next <c>destination.Length / 2</c> stereo frames. <paramref name="pullTimestamp"/> is
    /// the Stopwatch time the buffer stands for; an output that knows when each buffer is due passes
    /// that ideal time, so the main thread's clock follows the output's rate without wake-up jitter.
    /// </summary>
    public void Render(Span<float> destination, long pullTimestamp) => Render(destination, pullTimestamp, double.NaN);

    /// <summary>As <see cref="Render(Span{float}, long)"/>, from an output that knows how many of the
    /// frames rendered before this buffer were still queued, not yet heard, at
    /// <paramref name="pullTimestamp"/> (<paramref name="queuedFrames"/>; NaN: it cannot tell): the clock
    /// then follows the device's played position.</summary>
    public void Render(Span<float> destination, long pullTimestamp, double queuedFrames)
    {
        int frameCount = destination.Length / 2;
        long start = Mix(destination);
        Clock.Publish(start + frameCount, frameCount, pullTimestamp, start - queuedFrames);
    }

    /// <summary>Renders <paramref name="frames"/> frames and throws them away, then stamps the clock once
    /// at <paramref name="pullTimestamp"/>: an output taking over from one that stopped catches the
    /// mixer up to where the clock's line stands, so voices and DSP time go on as if it had played.
    /// Main thread only, with no output pulling.</summary>
    internal void Advance(long frames, long pullTimestamp)
    {
        if (frames <= 0) return;
        var scratch = new float[2 * 1024];
        int last = 0;
        while (frames > 0)
        {
            last = (int)Math.Min(frames, 1024);
            Mix(scratch.AsSpan(0, 2 * last));
            frames -= last;
        }
        Clock.Publish(renderedFrames, last, pullTimestamp);
    }

    /// <summary>Mixes the next frames into <paramref name="destination"/>; returns the frame it started at.</summary>
    private long Mix(Span<float> destination)
    {
        int frameCount = destination.Length / 2;
        destination.Clear();
        long start = renderedFrames;
        DrainCommands(start);
        for (int i = 0; i < MaxVoices; i++)
        {
            var voice = voices[i];
            if (voice.HasWork) voice.Render(destination, start, frameCount, SampleRate, Levels, conversionScratch);
        }
        float master = Levels.master;
        for (int i = 0; i < destination.Length; i++)
        {
            float s = destination[i] * master;
            destination[i] = s;
            if (s > 1f) destination[i] = 1f;
            else if (s < -1f) destination[i] = -1f;
        }
        Volatile.Write(ref renderedFrames, start + frameCount);
        PublishReports();
        return start;
    }

    /// <summary>Changes the output rate; only while no output is pulling buffers. DSP time in seconds is kept.</summary>
    internal void SetSampleRate(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the output rate must be positive");
        if (sampleRate == SampleRate) return;
        DrainCommands(renderedFrames);
        double ratio = (double)sampleRate / SampleRate;
        SampleRate = sampleRate;
        renderedFrames = (long)Math.Round(renderedFrames * ratio);
        foreach (var voice in voices) voice.Rescale(ratio, sampleRate);
        Clock.SampleRate = sampleRate;
        Clock.Rescale(ratio);
    }

    /// <summary>Forgets every voice, command and frame count (no output running), and puts the levels back to full.</summary>
    internal void Reset()
    {
        Levels.master = Levels.music = Levels.effects = 1f;
        lock (queueGate)
        {
            Array.Clear(pending);
            pendingCount = 0;
        }
        foreach (var voice in voices)
        {
            int generation = voice.generation;
            voice.Reset();
            voice.generation = generation;
        }
        renderedFrames = 0;
        PublishReports();
        Clock.Reset();
        ResetAllocator();
    }

    private void Enqueue(in VoiceCommand command)
    {
        lock (queueGate)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[pendingCount++] = command;
        }
        // With no output, nothing drains the queue; hand the commands to the voices here (no audio
        // thread exists, so the main thread may touch them).
        if (!HasOutput && pendingCount >= 64) DrainCommands(renderedFrames);
    }

    private void DrainCommands(long now)
    {
        VoiceCommand[] batch;
        int count;
        lock (queueGate)
        {
            if (pendingCount == 0) return;
            batch = pending;
            count = pendingCount;
            pending = draining;
            pendingCount = 0;
            draining = batch;
        }
        for (int i = 0; i < count; i++)
        {
            ref var c = ref batch[i];
            voices[c.slot].Enqueue(in c, now, SampleRate);
            c = default;
        }
    }

    private void PublishReports()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = voices[i];
            Interlocked.Increment(ref reportVersion[i]);
            Volatile.Write(ref reportGeneration[i], v.generation);
            Volatile.Write(ref reportState[i], (int)v.state);
            Volatile.Write(ref reportSerial[i], v.appliedSerial);
            Volatile.Write(ref reportPosition[i], BitConverter.DoubleToInt64Bits(v.position));
            Interlocked.Increment(ref reportVersion[i]);
        }
    }

    internal VoiceReport ReadReport(int slot)
    {
        var spinner = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref reportVersion[slot]);
            var report = new VoiceReport(
                Volatile.Read(ref reportGeneration[slot]),
                (VoiceState)Volatile.Read(ref reportState[slot]),
                Volatile.Read(ref reportSerial[slot]),
                BitConverter.Int64BitsToDouble(Volatile.Read(ref reportPosition[slot])));
            if ((before & 1) == 0 && Volatile.Read(ref reportVersion[slot]) == before) return report;
            spinner.SpinOnce();
        }
    }
}
