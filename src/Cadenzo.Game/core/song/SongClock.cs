using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The one owner of song time: the song position heard at any instant, from the DSP clock's mapping
/// (<see cref="AudioSettings.DspTimeAt"/>), the DSP time the song's first frame was scheduled for, the
/// pauses, the output's latency and the offsets (the player's audio offset and the song's own).
/// Position 0 is the moment the song's first frame is heard (shifted by the offsets); it is negative
/// before. While paused, every instant gives the position at the pause.
/// <para>At a playback <see cref="rate"/> other than 1 the audio is played faster or slower and song time
/// runs at rate × DSP time from the start: latency, pauses and the player's offset are spans of DSP
/// (heard) time and are scaled, the song's own offset is a span of song time and is not.</para>
/// </summary>
public sealed class SongClock
{
    private double dspStart;
    private double positionAtStart;
    private double pausedAtDsp;
    private double pausedTotal;

    /// <summary>The DSP clock at an instant (ticks of <see cref="EngineClock"/>); tests may set their own.</summary>
    public Func<long, double> dspAt = AudioSettings.DspTimeAt;

    /// <summary>Seconds from a frame's DSP time to its being heard.</summary>
    public double latencySeconds;
    /// <summary>The player's audio offset, in seconds of DSP (heard) time.</summary>
    public double offsetSeconds;
    /// <summary>The song's own offset, in seconds of song time.</summary>
    public double songOffsetSeconds;

    /// <summary>Song seconds per DSP second: the playback rate the audio was started with.</summary>
    public double rate { get; private set; } = 1;

    public bool paused { get; private set; }
    public bool running { get; private set; }

    /// <summary>Starts the clock: the song's frame at <paramref name="startPosition"/> seconds is
    /// scheduled for DSP time <paramref name="dspStart"/>, played at <paramref name="playbackRate"/> song
    /// seconds per DSP second (a rate that is not positive and finite counts as 1).</summary>
    public void Start(double dspStart, double startPosition, double playbackRate = 1)
    {
        this.dspStart = dspStart;
        positionAtStart = startPosition;
        rate = playbackRate > 0 && double.IsFinite(playbackRate) ? playbackRate : 1;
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
        positionAtStart + rate * ((paused ? pausedAtDsp : dspTime) - dspStart - pausedTotal - latencySeconds - offsetSeconds)
        - songOffsetSeconds;

    /// <summary>The song position at an instant, in ticks of <see cref="EngineClock"/>.</summary>
    public double PositionAt(long ticks) => PositionAtDsp(paused ? pausedAtDsp : dspAt(ticks));
}
