using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Starts the mixer's output: the sound device when one opens, else a silent output that pulls
/// buffers in real time, so the DSP clock and the game run in step either way. A stepped run renders
/// the mixer by hand, frame by frame, in step with its game time.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    /// <summary>Seconds without a callback after which the device counts as gone (far beyond any
    /// device period or stall of a busy machine).</summary>
    public const double LostSeconds = 1.0;

    private readonly ISoundDevice? device;
    private bool tookOver;
    private int realignmentsLogged;

    private SoundOutput(ISoundDevice? device) => this.device = device;

    public static SoundOutput Open(bool noSound, bool fixedStep = false)
    {
        if (fixedStep)
        {
            // A stepped run renders the mixer by its frames: each frame's step of game time, on the main thread.
            AudioEngine.Start(new ManualAudioOutput(followFrameLoop: true) { CaptureOutput = false, StampsPullsOnEngineClock = true });
            Log.Info("Sound: rendered frame by frame for the stepped run (silent).");
            return new SoundOutput(null);
        }
        if (!noSound)
        {
            // The sound server first: it says what it has played, so the clock follows the heard sound.
            if (PulseAudioOutput.TryOpen(out var server, out string reason) && server != null && TryStart(server))
                return new SoundOutput(server);
            if (reason.Length > 0) Log.Info($"Sound: no sound server stream ({reason}); trying the sound device.");
            if (DeviceAudioOutput.TryOpen(out var device) && device != null && TryStart(device))
                return new SoundOutput(device);
            Log.Warning("No sound device could be opened; the game runs silently with its clock in real time. Check that a sound server (PulseAudio, PipeWire or ALSA) is running.");
        }
        AudioEngine.Start(new RealtimeSilentOutput());
        return new SoundOutput(null);
    }

    private static bool TryStart(ISoundDevice device)
    {
        try
        {
            AudioEngine.Start(device);
            Log.Info($"Sound: playing on {device.Name}.");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Sound: {device.Name} opened but could not play ({e.Message}).");
            device.CloseDevice();
            return false;
        }
    }

    /// <summary>Once a frame: when the sound device has stopped taking audio (unplugged, its server
    /// gone), a silent output in real time takes over on the same time line, so a song goes on
    /// silently where it stood; the log says so.</summary>
    public void Watch()
    {
        var (realigned, lastSeconds) = AudioSettings.clockRealignments;
        if (realigned != realignmentsLogged)
        {
            realignmentsLogged = realigned;
            string moved = lastSeconds < 0 ? "fell behind" : "ran ahead of";
            Log.Info(FormattableString.Invariant($"Sound: the sound {moved} the clock by {Math.Abs(lastSeconds) * 1000:0.0} ms (the device paused or skipped, as on a busy machine); the song clock follows it."));
        }
        if (device == null || tookOver || !device.HasStalled(EngineClock.Now, LostSeconds)) return;
        tookOver = true;
        device.Detach();
        AudioEngine.TakeOver(new RealtimeSilentOutput());
        Log.Warning(FormattableString.Invariant($"Sound: {device.Name} stopped taking audio (nothing for {LostSeconds:0.0} s); the game goes on silently on the same time line, with its clock in real time. Restart the game to hear sound again."));
    }

    public void Dispose()
    {
        AudioEngine.Stop();
        device?.CloseDevice();
    }
}
