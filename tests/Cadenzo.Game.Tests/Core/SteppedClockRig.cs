using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>
/// Runs a level on a clock the test steps: the engine clock, a real-time style audio output whose
/// buffers are stamped on that clock, and frames at a chosen rate and phase. Input can then be
/// stamped at any instant between frames, as the desktop program stamps what it reads between them.
/// </summary>
internal sealed class SteppedClockRig
{
    private readonly ClockedAudioOutput output;
    private readonly double fps;
    private readonly double phaseSeconds;
    private long ticks;
    private int frame;

    public SteppedClockRig(double fps, double phaseOfFrame = 0, double latencySeconds = 0)
    {
        this.fps = fps;
        phaseSeconds = phaseOfFrame / fps;
        ticks = EngineClock.FromSeconds(phaseSeconds);
        EngineClock.UseSource(() => ticks);
        output = new ClockedAudioOutput(latencySeconds);
        AudioEngine.Start(output);
        output.RenderUntil(NowSeconds);
    }

    public ClockedAudioOutput Output => output;
    public double NowSeconds => EngineClock.ToSeconds(ticks);
    public double NextFrameSeconds => phaseSeconds + (frame + 1) / fps;

    /// <summary>Moves the clock to the next frame's time (the output renders up to it) and runs the frame.</summary>
    public void Frame()
    {
        frame++;
        double previous = NowSeconds;
        ticks = EngineClock.FromSeconds(phaseSeconds + frame / fps);
        output.RenderUntil(NowSeconds);
        FrameLoop.Step(NowSeconds - previous);
    }

    /// <summary>Moves the clock forward without a frame (a stall); the audio keeps playing.</summary>
    public void SkipTo(double seconds)
    {
        ticks = EngineClock.FromSeconds(seconds);
        output.RenderUntil(seconds);
        frame = (int)Math.Floor((seconds - phaseSeconds) * fps);
    }

    /// <summary>The instant (ticks) at which the song stands at <paramref name="songTime"/>, for a
    /// running song: the song clock runs at its rate's song seconds per second.</summary>
    public long InstantOfSongTime(SongManager song, double songTime) =>
        ticks + EngineClock.FromSeconds((songTime - song.SongTimeAt(ticks)) / song.clock.rate);

    public long InstantOfSongTime(SongClock clock, double songTime) =>
        ticks + EngineClock.FromSeconds(songTime - clock.PositionAt(ticks));
}
