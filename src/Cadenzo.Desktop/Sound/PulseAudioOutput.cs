using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// The sound server's playback stream (PulseAudio, or PipeWire's PulseAudio server) written from a
/// thread of its own: it renders a buffer, writes it (the write blocks until the server has room,
/// which paces the thread), and before each buffer asks the server how long until the last frame
/// written is heard. Frames rendered less those still queued are the frames really played at that instant,
/// so the mixer's clock follows the device's played position, not a guess from the pulls' times, and
/// a latency the server changes on its own (growing its buffer after an underrun) moves the clock
/// with it. <see cref="LatencySeconds"/> is the stream's target latency as opened: the clock adds it
/// back to the played position and the song clock takes it off again, so the heard position is the
/// played one whatever that constant is.
/// </summary>
internal sealed unsafe class PulseAudioOutput : ISoundDevice
{
    private const int Rate = 48000;
    private const int Frames = 512;
    private const int BytesPerFrame = 2 * sizeof(float);
    /// <summary>Buffers the server holds ahead of the speaker (about 32 ms).</summary>
    private const int TargetBuffers = 3;

    private IntPtr stream;
    private Thread? thread;
    private volatile AudioMixer? target;
    private volatile bool stopping;
    private volatile bool failed;
    private bool lost;
    private long lastWriteTicks;
    private long writes;
    /// <summary>Writes before a pause in them counts as the server gone: a new stream's first writes
    /// go through at once and the next may wait a second or two while the server starts its sink.</summary>
    private const int ArmedAfterWrites = 64;

    private PulseAudioOutput(IntPtr stream) => this.stream = stream;

    public string Name => "the sound server (PulseAudio)";
    public int SampleRate => Rate;
    public int BufferFrames => Frames;
    public bool IsRealTime => true;
    public double LatencySeconds => (double)TargetBuffers * Frames / Rate;

    /// <summary>Connects a playback stream to the default sound server; false (logged at the debug level
    /// only: the caller falls back to the sound device) when there is none.</summary>
    public static bool TryOpen(out PulseAudioOutput? output, out string reason)
    {
        output = null;
        reason = "";
        if (!ServerSocketExists())
        {
            // Not connecting then: a client library set to start a server of its own must not leave one running.
            reason = "no sound server is running";
            return false;
        }
        var format = new PulseSimple.SampleFormat { format = PulseSimple.SampleFloat32Le, rate = Rate, channels = 2 };
        var attr = new PulseSimple.BufferAttr
        {
            maxlength = uint.MaxValue,
            tlength = TargetBuffers * Frames * BytesPerFrame,
            // The server's own pre-buffering: without it a new stream's writes stall for one or two
            // seconds at the start (measured on PulseAudio 16). After an underrun the server waits for
            // the buffer to refill; the played position it reports shows that, and the clock follows.
            prebuf = uint.MaxValue,
            minreq = Frames * BytesPerFrame,
            fragsize = uint.MaxValue,
        };
        int error = 0;
        IntPtr handle;
        try { handle = PulseSimple.New(null, "Cadenzo", PulseSimple.StreamPlayback, null, "Game audio", &format, IntPtr.Zero, &attr, &error); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "libpulse-simple is not installed";
            return false;
        }
        if (handle == IntPtr.Zero)
        {
            reason = PulseSimple.Describe(error);
            return false;
        }
        output = new PulseAudioOutput(handle);
        return true;
    }

    /// <summary>Whether a PulseAudio (or PipeWire) server's socket is where clients look for it.</summary>
    private static bool ServerSocketExists()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var candidates = new List<string>();
        if (Environment.GetEnvironmentVariable("PULSE_RUNTIME_PATH") is { Length: > 0 } runtime) candidates.Add(Path.Combine(runtime, "native"));
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } xdg) candidates.Add(Path.Combine(xdg, "pulse", "native"));
        candidates.Add("/var/run/pulse/native");
        try
        {
            string config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "pulse");
            if (Directory.Exists(config))
                foreach (var dir in Directory.EnumerateDirectories(config, "*-runtime")) candidates.Add(Path.Combine(dir, "native"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return candidates.Any(File.Exists);
    }

    public void Start(AudioMixer mixer)
    {
        if (thread != null) return;
        target = mixer;
        stopping = false;
        thread = new Thread(Run) { IsBackground = true, Name = "Cadenzo audio (sound server)", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    private void Run()
    {
        var buffer = new float[Frames * 2];
        bool reportedMixFailure = false;
        double lastQueued = 0; // before the first answer (the fit leaves its first pulls out anyway)
        while (!stopping)
        {
            var mixer = target;
            if (mixer == null) break;
            int error = 0;
            long now = EngineClock.Now;
            ulong latencyMicros = PulseSimple.GetLatency(stream, &error);
            // Nothing queued (an underrun just now) or no answer: the last good figure stands in.
            if (latencyMicros != ulong.MaxValue && latencyMicros != 0) lastQueued = latencyMicros * (double)Rate / 1_000_000;
            try { mixer.Render(buffer, now, lastQueued); }
            catch (Exception e)
            {
                Array.Clear(buffer);
                if (!reportedMixFailure) Log.Error($"Audio: mixing failed and the buffer plays silence (later failures are not logged): {e}");
                reportedMixFailure = true;
            }
            int result;
            fixed (float* data = buffer) result = PulseSimple.Write(stream, data, (nuint)(buffer.Length * sizeof(float)), &error);
            if (result < 0)
            {
                if (!stopping) Log.Warning($"Audio: the sound server stopped taking audio ({PulseSimple.Describe(error)}).");
                failed = true;
                break;
            }
            Volatile.Write(ref lastWriteTicks, EngineClock.Now);
            Interlocked.Increment(ref writes);
        }
    }

    public bool HasStalled(long nowTicks, double seconds)
    {
        if (lost || thread == null) return false;
        if (failed) return true;
        if (Interlocked.Read(ref writes) < ArmedAfterWrites) return false;
        long last = Volatile.Read(ref lastWriteTicks);
        return last != 0 && nowTicks - last > EngineClock.FromSeconds(seconds);
    }

    public void Detach()
    {
        lost = true;
        target = null;
        stopping = true;
    }

    public void Stop()
    {
        if (thread == null) return;
        stopping = true;
        target = null;
        // A write blocks at most a buffer or so while the server runs; one that went away is not waited for.
        if (!lost) thread.Join(TimeSpan.FromSeconds(1));
        thread = null;
    }

    public void CloseDevice()
    {
        Stop();
        if (lost || stream == IntPtr.Zero) return;
        PulseSimple.Free(stream);
        stream = IntPtr.Zero;
    }
}
