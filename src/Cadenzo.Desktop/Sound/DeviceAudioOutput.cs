using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// The sound device: a Raylib audio stream whose callback, on the device's audio thread, asks the
/// engine's mixer for each buffer of 32-bit float stereo. Each callback is stamped with the time it
/// ran; the mixer's clock fits a line through those stamps. The stream keeps two buffers: while the
/// callback fills one, the other is still to be played, so a frame is heard about two buffers after
/// the clock reaches it, plus the device's period when it pulls in bursts (<see cref="LatencySeconds"/>).
/// </summary>
internal sealed unsafe class DeviceAudioOutput : ISoundDevice
{
    private const int Rate = 48000;
    private const int Frames = 512;
    // The stream's two buffers: the one being filled and the one still queued for the device.
    private const int BuffersAhead = 2;
    private static int failureLogged;

    // The callback is a plain native function, so the mixer it feeds is held here.
    private static AudioMixer? target;
    // EngineClock time the last callback ended (0: none yet), and whether one is running now.
    private static long lastFillTicks;
    private static int filling;
    private AudioStream stream;
    private bool started;
    // Set once the device stopped taking audio: it is let go without calling into it again.
    private bool lost;

    public string Name => "the default sound device";
    public int SampleRate => Rate;
    public int BufferFrames => Frames;
    public bool IsRealTime => true;
    /// <summary>The stream's two buffers (as opened: <see cref="BuffersAhead"/> × <see cref="Frames"/>;
    /// Raylib reports nothing of the device below it) plus the device's own period beyond one buffer,
    /// estimated from the times of the callbacks (<see cref="AudioSettings.outputPeriod"/>: the median
    /// time between bursts, as a sound server may pull several buffers at once, tens of milliseconds
    /// apart), so a stall on a busy machine does not move it. The song clock takes it once at each
    /// song's start.</summary>
    public double LatencySeconds => (double)BuffersAhead * Frames / Rate + Math.Max(0, AudioSettings.outputPeriod - (double)Frames / Rate);

    /// <summary>Opens the device; false (with nothing left open) when there is none.</summary>
    public static bool TryOpen(out DeviceAudioOutput? output)
    {
        output = null;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return false;
        }
        catch (DllNotFoundException) { return false; }
        output = new DeviceAudioOutput();
        return true;
    }

    public void Start(AudioMixer mixer)
    {
        target = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        started = true;
    }

    /// <summary>Whether the device has taken no audio for <paramref name="seconds"/> since its last
    /// callback (never before its first one: a device may take a second or two to start).</summary>
    public bool HasStalled(long nowTicks, double seconds)
    {
        long last = Volatile.Read(ref lastFillTicks);
        return started && !lost && last != 0 && nowTicks - last > EngineClock.FromSeconds(seconds);
    }

    /// <summary>Lets go of a device that stopped taking audio: its callback, should it ever run again,
    /// plays silence and leaves the mixer alone (waiting a little for one still running), and nothing
    /// calls into the device again, which may never answer.</summary>
    public void Detach()
    {
        lost = true;
        // Full fences on both sides (here and in the callback), so a callback either sees no mixer or is seen running.
        Interlocked.Exchange(ref target, null);
        var spinner = new SpinWait();
        long until = EngineClock.Now + EngineClock.FromSeconds(0.2);
        while (Volatile.Read(ref filling) != 0 && EngineClock.Now < until) spinner.SpinOnce();
    }

    public void Stop()
    {
        if (!started) return;
        started = false;
        target = null;
        if (lost) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        Interlocked.Exchange(ref filling, 1);
        var mixer = Volatile.Read(ref target);
        if (mixer == null) { span.Clear(); Volatile.Write(ref filling, 0); return; }
        try { mixer.Render(span); }
        catch (Exception e)
        {
            // Never let an exception unwind into the native audio thread; say so once, then play silence.
            span.Clear();
            if (Interlocked.Exchange(ref failureLogged, 1) == 0)
                Log.Error($"Audio: the sound device's mixing failed and plays silence for that buffer (later failures are not logged): {e}");
        }
        finally
        {
            Volatile.Write(ref lastFillTicks, EngineClock.Now);
            Volatile.Write(ref filling, 0);
        }
    }

    public void CloseDevice()
    {
        Stop();
        if (!lost) Raylib.CloseAudioDevice();
    }
}
