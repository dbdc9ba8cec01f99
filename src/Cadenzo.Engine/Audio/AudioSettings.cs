namespace Cadenzo.Engine;

/// <summary>Global audio values the game reads.</summary>
public static class AudioSettings
{
    /// <summary>
    /// The DSP clock in seconds: the mixer's count of rendered frames over the output rate. Read on the
    /// main thread it never runs backwards and, with a real-time output, moves smoothly between buffer
    /// pulls; with a hand-driven output it is exact. A <see cref="AudioSource.PlayScheduled"/> time on
    /// this clock starts at exactly that output frame.
    /// </summary>
    public static double dspTime => AudioEngine.Mixer.dspTime;

    /// <summary>Output frames per second.</summary>
    public static int outputSampleRate => AudioEngine.Mixer.SampleRate;
}
