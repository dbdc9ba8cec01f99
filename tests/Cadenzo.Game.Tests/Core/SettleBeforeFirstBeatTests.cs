using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>A level started as the sound device opens: its audio starts once the DSP clock has settled
/// on the device's pulls (or after a bounded wait), and the latency is taken then, before the first
/// frame is heard.</summary>
public class SettleBeforeFirstBeatTests : EngineTest
{
    private long ticks;
    private double Now => EngineClock.ToSeconds(ticks);

    private (LatePullingDevice device, SongManager manager) Open(bool pulling, double pausesAfterFirstBuffers = 0, double pausesAgain = 0, float delay = 1f)
    {
        EngineClock.UseSource(() => ticks);
        var device = new LatePullingDevice { Pulling = pulling, PausesAfterFirstBuffers = pausesAfterFirstBuffers, PausesAgain = pausesAgain };
        AudioEngine.Start(device);
        device.RunUntil(0);
        var song = LevelRig.Song(new List<MidiNote> { LevelRig.Note(0, 8, NoteAction.Tap) }, clipSeconds: 6);
        var level = LevelRig.Load(song, new LevelOptions { withHud = false, delaySeconds = delay });
        return (device, level.songManager);
    }

    private void Frame(LatePullingDevice device, double seconds = 1.0 / 60)
    {
        ticks += EngineClock.FromSeconds(seconds);
        device.RunUntil(Now);
        FrameLoop.Step(seconds);
    }

    [Fact]
    public void The_audio_starts_on_a_settled_clock_with_the_latency_measured_by_then()
    {
        var (device, manager) = Open(pulling: true);
        Assert.False(AudioSettings.clockSettled);
        device.LatencySeconds = 0.0295; // the device's period is known by the time the clock settles

        while (!manager.SongHasStarted && Now < 1) Frame(device);
        Assert.True(manager.SongHasStarted);
        double startedAt = Now;
        bool settledBeforeHeard = false;
        while (manager.songPosition < 0 && Now < 5)
        {
            settledBeforeHeard = AudioSettings.clockSettled;
            Frame(device);
        }
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.Contains("the sound clock is still settling; the audio starts"));
        Assert.True(settledBeforeHeard, "the song's first frame was heard before the clock settled");
        Assert.Equal(0.0295, manager.clock.latencySeconds, 9);
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.Contains("the sound clock settled; output latency 29.5 ms"));
        // Heard once settled, and no later than the longest wait (plus the level's own delay) after the start.
        Assert.InRange(Now, DspClockSmoother.SettleSeconds, startedAt + manager.delay + OutputSettleWait.MaxWaitSeconds + 0.05);

        device.LatencySeconds = 0.1; // never taken mid-song
        for (int i = 0; i < 30; i++) Frame(device);
        Assert.Equal(0.0295, manager.clock.latencySeconds, 9);
    }

    [Theory]
    [InlineData(0.9, 0.0)]
    [InlineData(1.9, 0.0)]
    [InlineData(0.3, 0.4)] // settles 1 s after the second pause, later than the start first planned
    [InlineData(0.9, 0.3)]
    public void A_device_whose_pulls_resume_late_holds_the_start_until_the_clock_has_settled(double resumesAt, double pausesAgain)
    {
        // No delay of the level's own: the audio would start as soon as the first planned wait is over.
        var (device, manager) = Open(pulling: true, resumesAt, pausesAgain, delay: 0);
        device.LatencySeconds = 0.0295;

        while (!manager.SongHasStarted && Now < 1) Frame(device);
        Assert.True(manager.SongHasStarted);
        double startedAt = Now;
        bool settledBeforeHeard = false;
        double lastPosition = double.NegativeInfinity;
        double wentBack = 0;
        while (manager.songPosition < 0 && Now < 6)
        {
            settledBeforeHeard = AudioSettings.clockSettled;
            Frame(device);
            wentBack = Math.Max(wentBack, lastPosition - manager.songPosition);
            lastPosition = manager.songPosition;
        }
        double heardAt = Now;
        Assert.True(settledBeforeHeard, "the song's first frame was heard before the clock settled");
        // The clock settles a full settling time after the pulls come again, not after the device opened.
        double settlesAt = resumesAt + (pausesAgain > 0 ? 0.5 + pausesAgain : 0) + DspClockSmoother.SettleSeconds;
        Assert.InRange(heardAt, settlesAt, startedAt + manager.delay + OutputSettleWait.MaxWaitSeconds + OutputSettleWait.HoldMarginSeconds + 0.05);
        // Before the clock first settles its line keeps within the fit's restart tolerance (50 ms) and a
        // buffer of the frames rendered, so a device that stops pulling does not carry the notes on for
        // seconds and take them back when it pulls again.
        Assert.True(wentBack < 0.065, $"the song position ran {wentBack * 1000:0} ms backwards while the start was held");
        Assert.Equal(0.0295, manager.clock.latencySeconds, 9);
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.Contains("the sound clock settled") && m.Contains("output latency 29.5 ms"));
        Assert.DoesNotContain(LogLines.Messages(LogLevel.Warning), m => m.Contains("had not settled"));

        // Heard where the song clock says: the audio's first frame is rendered at the clock's start.
        var source = manager.audioSource!;
        for (int i = 0; i < 30; i++) Frame(device);
        Assert.True(source.isPlaying);
        Assert.InRange(manager.songPosition - source.time, -0.06, 0.06);
    }

    [Fact]
    public void A_clock_that_never_settles_holds_the_start_for_a_bounded_time_and_says_so()
    {
        EngineClock.UseSource(() => ticks);
        var device = new LatePullingDevice { PausesAfterFirstBuffers = double.PositiveInfinity };
        AudioEngine.Start(device);
        device.RunUntil(0);
        var settle = new OutputSettleWait();
        var clock = new SongClock();

        double wait = settle.Begin("Song \"Test\"", clock);
        Assert.InRange(wait, 0.0, OutputSettleWait.MaxWaitSeconds);
        Assert.Equal(0.021, clock.latencySeconds, 9);

        // Near its start the audio is moved later, to the margin ahead of the clock; far ahead it is left.
        ticks = EngineClock.FromSeconds(0.5);
        Assert.Equal(0, settle.Update(clock, secondsUntilAudio: 1.0));
        Assert.Equal(OutputSettleWait.HoldMarginSeconds - 0.05, settle.Update(clock, secondsUntilAudio: 0.05), 9);
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.Contains("the start is held until it does (at most 3.0 s"));

        // Past the bound it is no longer held, and says so; the audio then starts unsettled.
        ticks = EngineClock.FromSeconds(OutputSettleWait.MaxWaitSeconds + 0.01);
        Assert.Equal(0, settle.Update(clock, secondsUntilAudio: 0.05));
        Assert.Contains(LogLines.Messages(LogLevel.Warning), m => m.Contains("did not settle within 3.0 s"));
        Assert.Equal(0, settle.Update(clock, secondsUntilAudio: 0));
        Assert.Contains(LogLines.Messages(LogLevel.Warning), m => m.Contains("had not settled when the audio started; output latency 21.0 ms"));
        Assert.False(AudioSettings.clockSettled);
    }
}
