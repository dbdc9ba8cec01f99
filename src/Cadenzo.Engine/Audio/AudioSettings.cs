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

    /// <summary>The DSP clock in seconds at <see cref="EngineClock"/> time <paramref name="ticks"/> (an
    /// instant near now, such as the time a key went down): read off the output's fitted line, so
    /// two instants 1 ms apart are 1 ms apart on this clock. With a hand-driven output it is the
    /// clock as it stands.</summary>
    public static double DspTimeAt(long ticks) => AudioEngine.Mixer.Clock.FramesAt(ticks) / AudioEngine.Mixer.SampleRate;

    /// <summary>Seconds between a frame's DSP time and its being heard, from the running output (0 without one).</summary>
    public static double outputLatency => AudioEngine.Output?.LatencySeconds ?? 0;

    /// <summary>The running output's period as the DSP clock observes it, in seconds: the median time
    /// between its (bursts of) pulls over the last few seconds, so a stall does not move it; 0 until
    /// enough pulls were seen.</summary>
    public static double outputPeriod => AudioEngine.Mixer.Clock.SteadyPeriodSeconds;

    /// <summary>The longest recent gap between the output's pulls, in seconds (one stall raises it for a
    /// while): for the log, beside <see cref="outputPeriod"/>.</summary>
    public static double outputLongestRecentGap => AudioEngine.Mixer.Clock.ObservedPeriodSeconds;

    /// <summary>Whether the DSP clock has settled on the running output's pulls (always, for a
    /// hand-driven output): a song started now is timed on a line that will not move by more than a
    /// slow slew.</summary>
    public static bool clockSettled => AudioEngine.Mixer.Clock.IsSettled;

    /// <summary>Seconds until the DSP clock settles (0 when it has): how long a song's start should wait.</summary>
    public static double SecondsUntilClockSettled() => AudioEngine.Mixer.Clock.SecondsUntilSettled(EngineClock.Now);

    /// <summary>Times the DSP clock moved at once to follow the sound (a stream that paused and refilled),
    /// and by how many seconds the last time: for the log.</summary>
    public static (int count, double lastSeconds) clockRealignments => (AudioEngine.Mixer.Clock.Realignments, AudioEngine.Mixer.Clock.LastRealignSeconds);

    /// <summary>Output frames per second.</summary>
    public static int outputSampleRate => AudioEngine.Mixer.SampleRate;
}
