/*
 * Checks the audio clock at two levels. The first three cases feed a DspClockSmoother by hand,
 * publishing a running frame total, a buffer length and a Stopwatch time, then read it at invented
 * times, so nothing waits. The later ones start an output on the shared static AudioEngine and
 * read AudioSettings.dspTime. Manual outputs render only when the test or the frame loop advances
 * them, while the silent output renders in real time.
 */
using System.Diagnostics;
using Cadenzo.Engine;
using static Cadenzo.Engine.Tests.Audio.AudioTestKit;

namespace Cadenzo.Engine.Tests.Audio;

[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // one case runs a real-time audio output by the wall clock
public class DspClockTests : AudioPlaybackTest
{
    /// <summary>
    /// Turns frames into Stopwatch ticks at the kit's rate; the cast drops a part of a tick, far
    /// below the three decimals compared.
    /// </summary>
    private static long Ticks(double frames) => (long)(frames * Stopwatch.Frequency / Rate);

    [Fact]
    public void The_smoothed_clock_follows_real_time_between_pulls_up_to_the_next_buffer_end()
    {
        var clock = new DspClockSmoother { Smooth = true, SampleRate = Rate };
        long t0 = 1_000_000_000;

        clock.Publish(1024, 512, t0);
        Assert.Equal(1024, clock.ReadFrames(t0), 3);
        Assert.Equal(1280, clock.ReadFrames(t0 + Ticks(256)), 3);
        Assert.Equal(1536, clock.ReadFrames(t0 + Ticks(5000)), 3); // a late pull: it waits at the next buffer's end

        // On the line alone, 400 frames after t0 would read 1424, but 1536 has already been handed
        // out, so that is the floor. At 600 the newer stamp counts: 1536 + (600 - 512) = 1624.
        clock.Publish(1536, 512, t0 + Ticks(512));
        Assert.Equal(1536, clock.ReadFrames(t0 + Ticks(400)), 3);   // never backwards, even for an earlier time
        Assert.Equal(1624, clock.ReadFrames(t0 + Ticks(600)), 3);

        // A buffer rendered ahead of its due time, stamped with that time, continues the same line.
        clock.Publish(2048, 512, t0 + Ticks(1024));
        Assert.Equal(2024, clock.ReadFrames(t0 + Ticks(1000)), 3);
    }

    [Fact]
    public void A_device_pulling_bursts_with_jitter_reads_on_a_steady_line()
    {
        // Two 512-frame buffers every 21.33 ms, each burst woken up to 4 ms late (seeded).
        var clock = new DspClockSmoother { Smooth = true, SampleRate = Rate };
        var random = new Random(7);
        long t0 = 1_000_000_000;
        long frames = 0;
        var errors = new List<double>();
        for (int burst = 0; burst < 600; burst++)
        {
            long due = t0 + Ticks(burst * 1024.0);
            long woke = due + (long)(random.NextDouble() * 0.004 * Stopwatch.Frequency);
            // Both buffers carry the same wake time although the second holds later frames, so a
            // line through the raw stamps would be a staircase.
            for (int b = 0; b < 2; b++) clock.Publish(frames += 512, 512, woke);
            if (burst < 520) continue; // past the fit's window
            // Reads across the gap until the next burst, against the line the device really follows.
            for (int k = 0; k < 8; k++)
            {
                long at = woke + Ticks(k * 100.0);
                // Burst n is due at n × 1024 frames and brings the total to (n + 1) × 1024, hence
                // the leading 1024.
                double ideal = 1024 + (at - t0) * (double)Rate / Stopwatch.Frequency;
                errors.Add((clock.FramesAt(at) - ideal) / Rate);
            }
        }
        double mean = errors.Average();
        // Only the spread around the mean counts, because late wake-ups shift the whole line by a
        // constant. Raw lateness spread evenly over 4 ms has a deviation of about 1.15 ms, so the
        // 0.5 ms bound needs real smoothing.
        double sd = Math.Sqrt(errors.Average(e => (e - mean) * (e - mean)));
        Assert.True(sd < 0.0005, $"read σ {sd * 1000:F3} ms");
    }

    [Fact]
    public void Without_smoothing_the_clock_is_the_exact_frame_count()
    {
        var clock = new DspClockSmoother { Smooth = false, SampleRate = Rate };
        clock.Publish(4096, 512, 0);
        Assert.Equal(4096, clock.ReadFrames(Ticks(1e9)));
    }

    [Fact]
    public void With_the_manual_output_dsp_time_is_frames_rendered_over_the_rate()
    {
        var output = StartOutput(480);
        Assert.Equal(0.0, AudioSettings.dspTime);
        // 1000 is no multiple of the 480-frame buffer, so the clock has to count frames and not
        // whole buffers.
        output.Advance(1000);
        Assert.Equal(1000.0 / Rate, AudioSettings.dspTime);
        Assert.Equal(1000, AudioEngine.Mixer.RenderedFrames);
        output.AdvanceSeconds(0.5);
        Assert.Equal(0.5 + 1000.0 / Rate, AudioSettings.dspTime, 12);
        Assert.Equal(Rate, AudioSettings.outputSampleRate);
    }

    [Fact]
    public void A_manual_output_can_follow_the_frame_loop()
    {
        var output = new ManualAudioOutput(Rate, 512, followFrameLoop: true);
        AudioEngine.Start(output);
        var source = NewSource(Ramp(900));
        source.PlayScheduled(AudioSettings.dspTime + 0.01); // frame 480

        Steps(3); // 3 × 1/60 s = 2400 frames

        Assert.Equal(2400, output.FramesAdvanced);
        Assert.Equal(0.05, AudioSettings.dspTime, 12);
        Assert.Equal(480, FirstSound(Left(output)));

        AudioEngine.Stop();
        Step();
        Assert.Equal(2400, output.FramesAdvanced); // no longer following
    }

    [Fact]
    public void Changing_the_output_rate_keeps_the_clock_and_scheduled_starts_in_seconds()
    {
        var first = StartOutput(512, 48000);
        first.Advance(4800); // 0.1 s
        var source = NewSource(Ramp(100, frequency: 44100));
        source.PlayScheduled(0.2);

        var second = new ManualAudioOutput(44100, 441);
        AudioEngine.Start(second);
        Assert.Equal(0.1, AudioSettings.dspTime, 9);
        second.Advance(8820); // to 0.3 s

        // The start at 0.2 s lies 0.1 s after the switch, which is 4410 frames into the second
        // output at 44,100 Hz. Counted at the old rate it would be 4800.
        Assert.Equal(4410, FirstSound(AudioTestKit.Channel(second.Rendered, 0)));
    }

    [Fact]
    public void The_silent_real_time_output_runs_the_clock_forward_and_stops_cleanly()
    {
        var output = new RealtimeSilentOutput(Rate, 256);
        AudioEngine.Start(output);
        var source = NewSource(Constant(480, 0.5f)); // 10 ms
        source.Play();

        double previous = 0;
        // The condition runs on the calling thread, so dspTime is read where a game would read it,
        // and a failed assert inside it ends the wait at once.
        bool ended = SpinWait.SpinUntil(() =>
        {
            double now = AudioSettings.dspTime;
            Assert.True(now >= previous, "the main-thread clock went backwards");
            previous = now;
            return !source.isPlaying && now > 0.05;
        }, TimeSpan.FromSeconds(10));
        Assert.True(ended, "the clip did not end through the real-time output");

        AudioEngine.Stop();
        // Read after Stop, when rendering has ended; while the output ran, the two counters could
        // be caught a buffer apart.
        long frames = AudioEngine.Mixer.RenderedFrames;
        Assert.True(output.BuffersRendered > 0);
        Assert.Equal(frames, output.BuffersRendered * 256);
        Assert.Null(AudioEngine.Output);
    }
}
