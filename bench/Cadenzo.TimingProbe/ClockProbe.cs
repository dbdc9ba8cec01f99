using Cadenzo.Desktop;
using Cadenzo.Engine;

namespace Cadenzo.TimingProbe;

/// <summary>
/// Reads the DSP clock about once a millisecond on the main thread for a while and reports the
/// spread of the reads about a straight line through them (the clock's read σ), on the silent
/// real-time output or on the sound device (e.g. a PulseAudio null sink).
/// </summary>
internal static class ClockProbe
{
    private const int settleSeconds = 6;

    public static int Run(string kind, double seconds)
    {
        EngineHost.Reset();
        Log.ToConsole = false;
        IAudioOutput output;
        ISoundDevice? opened = null;
        bool device = kind != "silent";
        if (kind == "server")
        {
            if (!PulseAudioOutput.TryOpen(out var server, out string reason) || server == null)
            {
                Console.Error.WriteLine($"No sound server stream ({reason}).");
                return 1;
            }
            output = opened = server;
        }
        else if (device)
        {
            if (!DeviceAudioOutput.TryOpen(out var opener) || opener == null)
            {
                Console.Error.WriteLine("No sound device opened (start PulseAudio with a null sink first).");
                return 1;
            }
            output = opened = opener;
        }
        else output = new RealtimeSilentOutput();
        AudioEngine.Start(output);
        // A sound server may take a second or two before it pulls the first buffer, then fills its own
        // buffer in a rush; the program opens the device at start-up, so measure the steady clock after
        // the fit's window (about 5.5 s) has passed.
        SpinWait.SpinUntil(() => AudioEngine.Mixer.RenderedFrames > 0, TimeSpan.FromSeconds(10));
        Thread.Sleep(settleSeconds * 1000);
        var t = new List<double>();
        var dsp = new List<double>();
        var raw = new List<double>();
        long end = EngineClock.Now + EngineClock.FromSeconds(seconds);
        while (EngineClock.Now < end)
        {
            long now = EngineClock.Now;
            t.Add(EngineClock.ToSeconds(now));
            dsp.Add(AudioSettings.dspTime);
            raw.Add((double)AudioEngine.Mixer.RenderedFrames / AudioEngine.Mixer.SampleRate);
            Thread.Sleep(1);
        }
        AudioEngine.Stop();
        opened?.CloseDevice();

        if (Environment.GetEnvironmentVariable("CADENZO_PROBE_DUMP") is { Length: > 0 } dump)
            File.WriteAllLines(dump, t.Select((x, i) => $"{x - t[0]:F4} {dsp[i] - dsp[0]:F4} {raw[i] - raw[0]:F4}"));
        var residuals = LineFit.Residuals(t, dsp);
        var steps = new List<double>();
        for (int i = 1; i < dsp.Count; i++) steps.Add(dsp[i] - dsp[i - 1] - (t[i] - t[i - 1]));
        var (slope, _) = LineFit.Fit(t, dsp);
        var (rawSlope, _) = LineFit.Fit(t, raw);
        var rawResiduals = LineFit.Residuals(t, raw);
        // The clock against real time, window by window: a clock that gains or loses shows as a ramp.
        var windows = new List<string>();
        for (double from = 0; from + 2 <= seconds; from += 2)
        {
            var inWindow = t.Select((x, i) => (x - t[0], dsp[i] - x)).Where(p => p.Item1 >= from && p.Item1 < from + 2).Select(p => p.Item2).OrderBy(v => v).ToList();
            if (inWindow.Count > 0) windows.Add($"{(inWindow[inWindow.Count / 2] - (dsp[0] - t[0])) * 1000:F3}");
        }
        Console.WriteLine($"clock − real time by 2 s window (ms): {string.Join(" ", windows)}");
        Console.WriteLine($"clock {kind}: {t.Count} reads over {seconds:F0} s, " +
                          $"read σ about the line {LineFit.StdDev(residuals) * 1000:F3} ms, max |off line| {residuals.Max(Math.Abs) * 1000:F3} ms, " +
                          $"σ of (clock step − real step) {LineFit.StdDev(steps) * 1000:F3} ms, rate {slope:F6} s/s, latency {output.LatencySeconds * 1000:F1} ms, period {AudioSettings.outputPeriod * 1000:F1} ms; " +
                          $"frames rendered: rate {rawSlope:F6} s/s, σ about their line {LineFit.StdDev(rawResiduals) * 1000:F3} ms");
        return 0;
    }
}
