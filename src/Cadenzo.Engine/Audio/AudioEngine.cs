namespace Cadenzo.Engine;

/// <summary>
/// The engine's audio system: one <see cref="AudioMixer"/> and the output that pulls from it. The
/// program starts the sound device's output (or a <see cref="RealtimeSilentOutput"/> when none opens);
/// tests start a <see cref="ManualAudioOutput"/>. With no output started the DSP clock stands still and
/// sources keep their state until one starts.
/// </summary>
public static class AudioEngine
{
    private sealed class State
    {
        public AudioMixer Mixer = new();
        public IAudioOutput? Output;
    }

    private static readonly ContextSlot<State> state = new();

    public static AudioMixer Mixer { get => state.Value.Mixer; }

    /// <summary>The output pulling buffers now, if any.</summary>
    public static IAudioOutput? Output { get => state.Value.Output; private set => state.Value.Output = value; }

    /// <summary>Stops the current output (if any) and starts pulling through <paramref name="output"/>,
    /// at its sample rate. DSP time carries on from where it stood.</summary>
    public static void Start(IAudioOutput output) => Start(output, keepLine: false);

    private static void Start(IAudioOutput output, bool keepLine)
    {
        ArgumentNullException.ThrowIfNull(output);
        Stop();
        Mixer.SetSampleRate(output.SampleRate);
        // A new output's pulls are fitted afresh; the clock settles again before a song is started on it.
        Mixer.Clock.Restart(keepLine);
        Mixer.Clock.LatencyFrames = output.LatencySeconds * output.SampleRate;
        Mixer.Clock.Smooth = output.StampsPullsOnEngineClock;
        Mixer.Clock.SettleRequired = output.NeedsSettling;
        Mixer.HasOutput = true;
        Output = output;
        try { output.Start(Mixer); }
        catch
        {
            Output = null;
            Mixer.HasOutput = false;
            Mixer.Clock.Smooth = false;
            throw;
        }
    }

    /// <summary>
    /// The running output stopped pulling (a sound device that went away mid-song): the mixer is
    /// caught up to where the output's clock line stands now, so DSP time, and every song timed on it,
    /// goes on on the same time line, and <paramref name="replacement"/> pulls from there on. The old
    /// output is let go without its own Stop (a device that went away may never answer); its owner
    /// detaches it first, so it renders nothing more.
    /// </summary>
    public static void TakeOver(IAudioOutput replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        long now = EngineClock.Now;
        long behind = Output != null && Mixer.Clock.Smooth ? (long)Math.Round(Mixer.Clock.FramesAt(now)) - Mixer.RenderedFrames : 0;
        Output = null;
        Mixer.HasOutput = false;
        Mixer.Advance(behind, now);
        Start(replacement, keepLine: true);
    }

    /// <summary>Stops the current output; the DSP clock then stands still.</summary>
    public static void Stop()
    {
        var output = Output;
        if (output == null) return;
        Output = null;
        try { output.Stop(); }
        finally
        {
            Mixer.HasOutput = false;
            Mixer.Clock.Smooth = false;
        }
    }

    /// <summary>Stops the output and forgets every voice; the DSP clock restarts at 0 at the default rate.</summary>
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        Stop();
        Mixer.Reset();
        Mixer.SetSampleRate(AudioMixer.DefaultSampleRate);
    }
}
