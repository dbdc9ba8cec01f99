namespace Cadenzo.Engine;

/// <summary>
/// The engine's audio system: one <see cref="AudioMixer"/> and the output that pulls from it. The
/// program starts the sound device's output (or a <see cref="RealtimeSilentOutput"/> when none opens);
/// tests start a <see cref="ManualAudioOutput"/>. With no output started the DSP clock stands still and
/// sources keep their state until one starts.
/// </summary>
public static class AudioEngine
{
    public static AudioMixer Mixer { get; } = new();

    /// <summary>The output pulling buffers now, if any.</summary>
    public static IAudioOutput? Output { get; private set; }

    /// <summary>Stops the current output (if any) and starts pulling through <paramref name="output"/>,
    /// at its sample rate. DSP time carries on from where it stood.</summary>
    public static void Start(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Stop();
        Mixer.SetSampleRate(output.SampleRate);
        Mixer.Clock.Smooth = output.StampsPullsOnEngineClock;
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
    internal static void Reset()
    {
        Stop();
        Mixer.Reset();
        Mixer.SetSampleRate(AudioMixer.DefaultSampleRate);
    }
}
