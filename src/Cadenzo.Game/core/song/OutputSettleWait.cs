using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Makes a song (or the calibration's clicks) start on a settled sound clock: at the start it says how
/// long to wait for the DSP clock to settle on the output's pulls (at most <see cref="MaxWaitSeconds"/>),
/// and takes the output's latency into the song clock once the clock has settled, still before the
/// audio's first frame is heard, so the latency of a device that has only just opened is not guessed.
/// Both steps are logged.
/// </summary>
public sealed class OutputSettleWait
{
    /// <summary>Longest wait added before a song's audio starts for the clock to settle.</summary>
    public const double MaxWaitSeconds = 1.5;

    private bool pending;
    private string what = "";

    /// <summary>Seconds to add before the audio starts (0 on a settled clock); the latency is taken now
    /// and again once the clock settles.</summary>
    public double Begin(string name, SongClock clock)
    {
        what = name;
        clock.latencySeconds = AudioSettings.outputLatency;
        pending = !AudioSettings.clockSettled;
        if (!pending) return 0;
        double wait = Math.Min(AudioSettings.SecondsUntilClockSettled(), MaxWaitSeconds);
        Log.Info(FormattableString.Invariant($"{what}: the sound clock is still settling; the audio starts {wait * 1000:0} ms later for it."));
        return wait;
    }

    /// <summary>Each frame before the song position is read: takes the latency once the clock has
    /// settled; gives up (logged) when the audio has started without it.</summary>
    public void Update(SongClock clock, bool audioStarted)
    {
        if (!pending) return;
        if (AudioSettings.clockSettled)
        {
            pending = false;
            clock.latencySeconds = AudioSettings.outputLatency;
            Log.Info(FormattableString.Invariant($"{what}: the sound clock settled; output latency {clock.latencySeconds * 1000:0.0} ms (device period {AudioSettings.outputPeriod * 1000:0.0} ms), held for the rest of the song."));
        }
        else if (audioStarted)
        {
            pending = false;
            Log.Warning(FormattableString.Invariant($"{what}: the sound clock had not settled when the audio started; output latency {clock.latencySeconds * 1000:0.0} ms as read at the start."));
        }
    }
}
