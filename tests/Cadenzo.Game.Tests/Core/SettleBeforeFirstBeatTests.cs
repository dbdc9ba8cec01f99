using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>A level started as the sound device opens: its audio starts once the DSP clock has settled
/// on the device's pulls (or after a bounded wait), and the latency is taken then, before the first
/// frame is heard.</summary>
public class SettleBeforeFirstBeatTests : EngineTest
{
    /// <summary>A device stepped by the test: it fills a few buffers at once as it starts (as a sound
    /// server does), then pulls one every buffer's worth of time; it reports a latency estimate the
    /// test may change (a device period not yet measured at first).</summary>
    private sealed class SteppedDevice : IAudioOutput
    {
        private const int Buffer = 512;
        private readonly float[] samples = new float[Buffer * 2];
        private AudioMixer? mixer;
        private long pulls;
        public int SampleRate => AudioMixer.DefaultSampleRate;
        public int BufferFrames => Buffer;
        public bool IsRealTime => true;
        public double LatencySeconds { get; set; } = 0.021;
        public bool Pulling = true;
        public void Start(AudioMixer target) => mixer = target;
        public void Stop() => mixer = null;

        public void RunUntil(double seconds)
        {
            if (mixer == null || !Pulling) return;
            while (true)
            {
                double due = Math.Max(0, (pulls - 4.0) * Buffer / SampleRate); // four at once to start
                if (due > seconds) return;
                mixer.Render(samples, EngineClock.FromSeconds(due));
                pulls++;
            }
        }
    }

    private long ticks;
    private double Now => EngineClock.ToSeconds(ticks);

    private (SteppedDevice device, SongManager manager) Open(bool pulling)
    {
        EngineClock.UseSource(() => ticks);
        var device = new SteppedDevice { Pulling = pulling };
        AudioEngine.Start(device);
        device.RunUntil(0);
        var song = LevelRig.Song(new List<MidiNote> { LevelRig.Note(0, 8, NoteAction.Tap) }, clipSeconds: 6);
        var level = LevelRig.Load(song, new LevelOptions { withHud = false });
        return (device, level.songManager);
    }

    private void Frame(SteppedDevice device, double seconds = 1.0 / 60)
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

    [Fact]
    public void A_device_that_never_pulls_delays_the_start_by_a_bounded_time_and_says_so()
    {
        var (device, manager) = Open(pulling: false);
        double wait = AudioSettings.SecondsUntilClockSettled();
        Assert.InRange(wait, 0.0, OutputSettleWait.MaxWaitSeconds);

        var settle = new OutputSettleWait();
        var clock = new SongClock();
        Assert.Equal(Math.Min(wait, OutputSettleWait.MaxWaitSeconds), settle.Begin("Song \"Test\"", clock), 6);
        settle.Update(clock, audioStarted: true);
        Assert.Contains(LogLines.Messages(LogLevel.Warning), m => m.Contains("had not settled when the audio started; output latency 21.0 ms"));
        Assert.Equal(0.021, clock.latencySeconds, 9);
        Assert.NotNull(manager);
    }
}
