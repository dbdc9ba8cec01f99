using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// Not a speed benchmark but a measurement run once: the main thread's DSP clock read every frame of a
/// 60 Hz loop (frame pacing by Stopwatch, like a vsync'd game) for <see cref="Frames"/> frames while the
/// silent real-time output pulls 512-frame buffers. It prints the standard deviation of the
/// frame-to-frame steps of the smoothed clock, of the same steps minus the frame's real duration (the
/// clock's own jitter), and of the raw rendered-frame clock for comparison. The results are also written
/// to BenchmarkDotNet.Artifacts/audio-clock-jitter.txt. 10,000 frames take about 2 minutes 47 seconds.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class DspClockJitterMeasurement
{
    [Params(10_000)]
    public int Frames { get; set; }

    [Benchmark(Description = "DSP clock jitter at 60 fps over the silent real-time output")]
    public double MeasureJitter()
    {
        var output = new RealtimeSilentOutput(48000, 512);
        AudioEngine.Start(output);
        try
        {
            double frameSeconds = 1.0 / 60.0;
            long frameTicks = (long)(frameSeconds * Stopwatch.Frequency);
            var smoothSteps = new double[Frames];
            var clockErrors = new double[Frames];
            var rawSteps = new double[Frames];

            // Let the output settle for a few buffers.
            Thread.Sleep(100);
            long next = Stopwatch.GetTimestamp() + frameTicks;
            double previousDsp = AudioSettings.dspTime;
            double previousRaw = (double)AudioEngine.Mixer.RenderedFrames / 48000;
            long previousTicks = Stopwatch.GetTimestamp();
            for (int f = 0; f < Frames; f++)
            {
                WaitUntil(next);
                next += frameTicks;
                long ticks = Stopwatch.GetTimestamp();
                double dsp = AudioSettings.dspTime;
                double raw = (double)AudioEngine.Mixer.RenderedFrames / 48000;
                double wall = (double)(ticks - previousTicks) / Stopwatch.Frequency;
                smoothSteps[f] = dsp - previousDsp;
                clockErrors[f] = smoothSteps[f] - wall;
                rawSteps[f] = raw - previousRaw;
                previousDsp = dsp;
                previousRaw = raw;
                previousTicks = ticks;
            }

            string report =
                $"DSP clock over {Frames} frames at 60 fps, 512-frame buffers at 48 kHz (10.67 ms):{Environment.NewLine}" +
                $"  smoothed clock, std-dev of frame steps:          {StdDev(smoothSteps) * 1000:F4} ms (mean {smoothSteps.Average() * 1000:F4} ms){Environment.NewLine}" +
                $"  smoothed clock, std-dev of step - real frame:    {StdDev(clockErrors) * 1000:F4} ms{Environment.NewLine}" +
                $"  smoothed clock, largest |step - real frame|:     {clockErrors.Max(Math.Abs) * 1000:F4} ms{Environment.NewLine}" +
                $"  raw rendered-frame clock, std-dev of steps:      {StdDev(rawSteps) * 1000:F4} ms{Environment.NewLine}" +
                $"  backwards steps of the smoothed clock:           {smoothSteps.Count(s => s < 0)}";
            Console.WriteLine(report);
            Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
            File.WriteAllText(Path.Combine("BenchmarkDotNet.Artifacts", "audio-clock-jitter.txt"), report + Environment.NewLine);
            return StdDev(smoothSteps);
        }
        finally
        {
            AudioEngine.Stop();
        }
    }

    private static void WaitUntil(long ticks)
    {
        while (true)
        {
            long left = ticks - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(50);
        }
    }

    private static double StdDev(double[] values)
    {
        double mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Length);
    }
}
