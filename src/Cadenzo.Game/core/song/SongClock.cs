using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The one owner of song time: the song position heard at any instant, from the DSP clock's mapping
/// (<see cref="AudioSettings.DspTimeAt"/>), the DSP time the song's first frame was scheduled for, the
/// pauses, the output's latency and the offsets (the player's audio offset and the song's own).
/// Position 0 is the moment the song's first frame is heard (shifted by the offsets); it is negative
/// before. While paused, every instant gives the position at the pause.
/// </summary>
public sealed class SongClock
{
    private double dspAtZero;
    private double pausedAtDsp;
    private double pausedTotal;

    /// <summary>The DSP clock at an instant (ticks of <see cref="EngineClock"/>); tests may set their own.</summary>
    public Func<long, double> dspAt = AudioSettings.DspTimeAt;

    /// <summary>Seconds from a frame's DSP time to its being heard.</summary>
    public double latencySeconds;
    /// <summary>The player's audio offset plus the song's, in seconds.</summary>
    public double offsetSeconds;

    public bool paused { get; private set; }
    public bool running { get; private set; }

    /// <summary>Starts the clock: the song's frame at <paramref name="startPosition"/> seconds is
    /// scheduled for DSP time <paramref name="dspStart"/>.</summary>
    public void Start(double dspStart, double startPosition)
    {
        dspAtZero = dspStart - startPosition;
        pausedTotal = 0;
        paused = false;
        running = true;
    }

    public void Stop() => running = false;

    /// <summary>Freezes song time at DSP time <paramref name="dspTime"/>.</summary>
    public void Pause(double dspTime)
    {
        if (paused) return;
        paused = true;
        pausedAtDsp = dspTime;
    }

    /// <summary>Lets song time run on from DSP time <paramref name="dspTime"/>, where it stood at the pause.</summary>
    public void Resume(double dspTime)
    {
        if (!paused) return;
        paused = false;
        pausedTotal += Math.Max(0, dspTime - pausedAtDsp);
    }

    /// <summary>The song position at DSP time <paramref name="dspTime"/>.</summary>
    public double PositionAtDsp(double dspTime) =>
        (paused ? pausedAtDsp : dspTime) - dspAtZero - pausedTotal - latencySeconds - offsetSeconds;

    /// <summary>The song position at an instant, in ticks of <see cref="EngineClock"/>.</summary>
    public double PositionAt(long ticks) => PositionAtDsp(paused ? pausedAtDsp : dspAt(ticks));
}
