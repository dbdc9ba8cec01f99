using System.Diagnostics;
using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// The DSP clock against a fake device (no engine state): a device whose played position advances
/// at the nominal rate, pulled with wake-up jitter (seeded). The clock must stay on the played
/// position, settle before it is trusted, and once settled never jump: each read moves by real time
/// plus at most the slew allowed.
/// </summary>
public class DspClockTrackingTests
{
    private const int Rate = 48000;
    private const int Buffer = 512;
    private const double Latency = 0.032;
    private static readonly long T0 = 1_000_000_000;

    private static long At(double seconds) => T0 + (long)Math.Round(seconds * Stopwatch.Frequency);

    /// <summary>A device pulling a buffer every <see cref="Buffer"/> frames, woken up to
    /// <paramref name="jitterSeconds"/> late; it reports its queue (rendered less played, with a
    /// little noise of its own) when <paramref name="reportsQueue"/>. Its played position lags the
    /// nominal line by <see cref="Delay"/> seconds, which a test may step (a server growing its buffer).</summary>
    private sealed class FakeDevice(DspClockSmoother clock, bool reportsQueue, double jitterSeconds, int seed)
    {
        private readonly Random random = new(seed);
        private long rendered;
        private int pulls;
        public double Delay = 0.010;
        /// <summary>How much faster than its nominal rate the device plays (and so pulls): 150e-6 is a
        /// sound server's timer 150 ppm fast.</summary>
        public double RateError;

        /// <summary>Frames the device has played at <paramref name="seconds"/>.</summary>
        public double PlayedAt(double seconds) => Math.Max(0, (seconds - Delay) * Rate * (1 + RateError));

        private double stallAt = double.NaN, stallSeconds, shiftAt = double.NaN, shiftSeconds;

        /// <summary>No pull from <paramref name="at"/> for <paramref name="seconds"/>; then the missed ones at once.</summary>
        public void StallAt(double at, double seconds) => (stallAt, stallSeconds) = (at, seconds);

        /// <summary>Every pull from <paramref name="at"/> on comes <paramref name="seconds"/> later (a restarted device).</summary>
        public void ShiftAfter(double at, double seconds) => (shiftAt, shiftSeconds) = (at, seconds);

        /// <summary>Pulls every buffer due up to <paramref name="seconds"/>.</summary>
        public void RunUntil(double seconds)
        {
            while (true)
            {
                double due = (double)pulls * Buffer / (Rate * (1 + RateError));
                if (due >= shiftAt) due += shiftSeconds;
                if (due > seconds) return;
                double woke = due + random.NextDouble() * jitterSeconds;
                if (due >= stallAt && due < stallAt + stallSeconds) woke = stallAt + stallSeconds;
                double queued = rendered - PlayedAt(woke) + (random.NextDouble() - 0.5) * 0.0005 * Rate;
                rendered += Buffer;
                clock.Publish(rendered, Buffer, At(woke), reportsQueue ? rendered - Buffer - queued : double.NaN);
                pulls++;
            }
        }
    }

    private static DspClockSmoother NewClock() =>
        new() { Smooth = true, SettleRequired = true, SampleRate = Rate, LatencyFrames = Latency * Rate };

    [Fact]
    public void A_reported_played_position_is_tracked_through_jitter_and_a_latency_step_is_slewed_without_a_jump()
    {
        var clock = NewClock();
        var device = new FakeDevice(clock, reportsQueue: true, jitterSeconds: 0.004, seed: 3);
        double maxError = 0, maxMove = 0;
        double? previous = null;
        double step = 0.005;
        for (double t = 0.005; t < 40; t += 0.005)
        {
            if (Math.Abs(t - 20) < 0.0025) device.Delay += 0.005; // between songs: 5 ms more buffered
            device.RunUntil(t);
            double read = clock.FramesAt(At(t));
            // The line is the played position plus the steady latency.
            double error = (read - (device.PlayedAt(t) + Latency * Rate)) / Rate;
            if (t is > 1.5 and < 20 or > 32) maxError = Math.Max(maxError, Math.Abs(error));
            if (previous is double p && clock.IsSettled) maxMove = Math.Max(maxMove, Math.Abs((read - p) / Rate - step));
            if (t >= 20 && t < 20.2) Assert.True(error > 0.004, $"a slew, not a jump: {error * 1000:F2} ms off just after the step");
            previous = read;
        }
        Assert.True(maxError < 0.0005, $"clock error {maxError * 1000:F3} ms");
        // Each 5 ms read moves 5 ms, give or take the slew (0.5 ms/s → 2.5 µs) and float rounding.
        Assert.True(maxMove < 0.00001, $"largest move off real time {maxMove * 1e6:F1} µs");
        Assert.Equal(0, clock.Realignments);
    }

    [Theory]
    [InlineData(150e-6)]  // a null sink's timer on a loaded machine, as measured
    [InlineData(-300e-6)] // a slow sound card crystal
    public void A_device_playing_off_its_nominal_rate_is_followed_without_lag(double rateError)
    {
        var clock = NewClock();
        var device = new FakeDevice(clock, reportsQueue: true, jitterSeconds: 0.004, seed: 7) { RateError = rateError };
        double maxError = 0;
        for (double t = 0.005; t < 30; t += 0.005)
        {
            device.RunUntil(t);
            double error = (clock.FramesAt(At(t)) - (device.PlayedAt(t) + Latency * Rate)) / Rate;
            // From the moment the fit's window is full: a mean over it would lag by half its length
            // times the rate error (0.4 ms at 150 ppm, 0.8 ms at 300 ppm).
            if (t > 7) maxError = Math.Max(maxError, Math.Abs(error));
        }
        Assert.True(maxError < 0.00015, $"clock error {maxError * 1000:F3} ms against the played position");
    }

    [Fact]
    public void The_clock_settles_after_its_warm_up_and_tells_how_long_until_then()
    {
        var clock = NewClock();
        Assert.False(clock.IsSettled);
        Assert.Equal(DspClockSmoother.SettleSeconds, clock.SecondsUntilSettled(At(0)), 6);

        var device = new FakeDevice(clock, reportsQueue: false, jitterSeconds: 0.003, seed: 5);
        device.RunUntil(0.3);
        Assert.False(clock.IsSettled);
        Assert.InRange(clock.SecondsUntilSettled(At(0.3)), 0.69, 0.71);

        device.RunUntil(1.05);
        Assert.True(clock.IsSettled);
        Assert.Equal(0, clock.SecondsUntilSettled(At(1.05)));
    }

    [Fact]
    public void A_clock_whose_pulls_stopped_before_it_settled_has_a_whole_settling_still_ahead_and_is_not_carried_on()
    {
        var clock = NewClock();
        var device = new FakeDevice(clock, reportsQueue: false, jitterSeconds: 0.001, seed: 9);
        device.ShiftAfter(0.3, 2.0); // the first pulls, then none until 2.3 s (a server starting its sink)
        device.RunUntil(0.3);
        double stalledAt = clock.FramesAt(At(0.3));
        // Past the time it was due, it has not settled: a full settling is still ahead, not none.
        Assert.False(clock.IsSettled);
        Assert.Equal(DspClockSmoother.SettleSeconds, clock.SecondsUntilSettled(At(1.5)), 6);
        // Nor is its line read far past the frames rendered while nothing is pulled.
        Assert.InRange((clock.FramesAt(At(2.0)) - stalledAt) / Rate, 0, 0.07);

        device.RunUntil(2.6);
        // The pulls came again at 2.3 s: settled a second after that.
        Assert.InRange(clock.SecondsUntilSettled(At(2.6)), 0.6, 0.8);
        device.RunUntil(3.4);
        Assert.True(clock.IsSettled);
    }

    [Theory]
    [InlineData("stall", false, 0.0, 0)]      // no pull for 150 ms, then the missed ones at once: the clock carries on
    [InlineData("restart", false, -0.1, 1)]   // a device restarted 100 ms later: realigned once, when the new fit has settled
    [InlineData("underrun", true, -0.027, 1)] // a server that paused 27 ms to refill: its played position says so; realigned once
    [InlineData("small step", true, -0.005, 0)] // 5 ms more buffered: slewed, never moved at once
    public void A_stall_never_moves_a_settled_clock_and_a_moved_sound_realigns_it_once(string change, bool reported, double moveSeconds, int realignments)
    {
        var clock = NewClock();
        var device = new FakeDevice(clock, reportsQueue: reported, jitterSeconds: 0.002, seed: 11);
        device.RunUntil(10);
        double before = clock.FramesAt(At(10));
        switch (change)
        {
            case "stall": device.StallAt(10.2, 0.15); break;
            case "restart": device.ShiftAfter(10.2, -moveSeconds); break;
            default: device.RunUntil(10.2); device.Delay -= moveSeconds; break;
        }
        device.RunUntil(10.5);
        // Until a new fit settles the line goes on at the nominal rate, give or take the slew.
        double slew = DspClockSmoother.MaxSlewPerSecond * 0.5 + 1e-6;
        Assert.InRange((clock.FramesAt(At(10.5)) - before) / Rate, 0.5 - slew, 0.5 + slew);
        device.RunUntil(change == "small step" ? 30 : 20);
        Assert.Equal(realignments, clock.Realignments);
        double expected = before + ((change == "small step" ? 20 : 10) + moveSeconds) * Rate;
        Assert.Equal(0, (clock.FramesAt(At(change == "small step" ? 30 : 20)) - expected) / Rate, 3);
        if (realignments > 0) Assert.Equal(moveSeconds, clock.LastRealignSeconds, 2);
    }
}
