using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Makes a song (or the calibration's clicks) start on a settled sound clock. At the start it says how
/// long to wait for the DSP clock to settle on the output's pulls; then, each frame until the audio's
/// first frame is rendered, it holds the start back while the clock has not settled (a device whose
/// pulls began late, or paused while its sound server started its sink), for at most
/// <see cref="MaxWaitSeconds"/> from the start. Whether the clock has settled is asked of the clock
/// itself, so the wait counts from the output's real pulls, not from when it was opened. The output's
/// latency is taken into the song clock once the clock has settled, still before the audio is heard.
/// Every step is logged.
/// </summary>
public sealed class OutputSettleWait
{
    /// <summary>Longest time, from the start, that the audio's start is held back for the clock to settle.</summary>
    public const double MaxWaitSeconds = 3.0;

    /// <summary>A held start is kept at least this far (DSP seconds) ahead of the clock, so the mixer,
    /// which renders up to a few buffers ahead, has not begun the audio when it is moved again.</summary>
    public const double HoldMarginSeconds = 0.15;

    private bool pending;
    private bool holdLogged;
    private bool gaveUp;
    private long beganTicks;
    private double heldSeconds;
    private string what = "";

    /// <summary>Seconds to add before the audio starts (0 on a settled clock); the latency is taken now
    /// and again once the clock settles.</summary>
    public double Begin(string name, SongClock clock)
    {
        what = name;
        clock.latencySeconds = AudioSettings.outputLatency;
        pending = !AudioSettings.clockSettled;
        holdLogged = false;
        gaveUp = false;
        heldSeconds = 0;
        beganTicks = EngineClock.Now;
        if (!pending) return 0;
        double wait = Math.Min(AudioSettings.SecondsUntilClockSettled(), MaxWaitSeconds);
        Log.Info(FormattableString.Invariant($"{what}: the sound clock is still settling; the audio starts {wait * 1000:0} ms later for it."));
        return wait;
    }

    /// <summary>Each frame before the song position is read, with the DSP seconds left until the audio's
    /// first frame is rendered: takes the latency once the clock has settled. Until then it returns how
    /// many seconds the caller must move the start (audio and song clock alike) later, so the audio is
    /// not begun on an unsettled clock; past the bound it gives up, and says so when the audio starts.</summary>
    public double Update(SongClock clock, double secondsUntilAudio)
    {
        if (!pending) return 0;
        if (AudioSettings.clockSettled)
        {
            pending = false;
            clock.latencySeconds = AudioSettings.outputLatency;
            string held = heldSeconds > 0 ? FormattableString.Invariant($" after holding the start {heldSeconds * 1000:0} ms") : "";
            Log.Info(FormattableString.Invariant($"{what}: the sound clock settled{held}; output latency {clock.latencySeconds * 1000:0.0} ms (device period {AudioSettings.outputPeriod * 1000:0.0} ms), held for the rest of the song."));
            return 0;
        }
        bool withinBound = EngineClock.ToSeconds(EngineClock.Now - beganTicks) < MaxWaitSeconds;
        if (withinBound && secondsUntilAudio < HoldMarginSeconds)
        {
            double later = HoldMarginSeconds - secondsUntilAudio;
            heldSeconds += later;
            if (!holdLogged)
            {
                holdLogged = true;
                Log.Info(FormattableString.Invariant($"{what}: the sound clock has not settled yet; the start is held until it does (at most {MaxWaitSeconds:0.0} s from the start)."));
            }
            return later;
        }
        if (!withinBound && !gaveUp && holdLogged)
        {
            gaveUp = true;
            Log.Warning(FormattableString.Invariant($"{what}: the sound clock did not settle within {MaxWaitSeconds:0.0} s; the audio starts without waiting longer."));
        }
        if (secondsUntilAudio <= 0)
        {
            pending = false;
            Log.Warning(FormattableString.Invariant($"{what}: the sound clock had not settled when the audio started; output latency {clock.latencySeconds * 1000:0.0} ms as read at the start."));
        }
        return 0;
    }
}
