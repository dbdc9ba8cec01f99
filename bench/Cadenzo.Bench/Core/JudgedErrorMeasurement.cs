using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Bench.Core;

/// <summary>
/// Not a speed benchmark but a measurement run once per frame rate and playback rate: a level on a
/// stepped clock (the engine clock and a real-time style output whose buffers are stamped on it), one
/// tap a song second, each pressed (1 ms taps) at a seeded random offset within ±150 ms of the
/// player's (real) time from its note, so the presses fall uniformly within the frames. Prints the
/// distribution of (judged error − press offset), in the player's time, for the game's judgement by
/// the press's time and for judging at the frame that sees the press, and whether each hit level's
/// count is the one the offsets give with windows fixed in the player's time. Also written to
/// BenchmarkDotNet.Artifacts/judged-error-FPS-RATE-PITCH.txt.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class JudgedErrorMeasurement
{
    private const KeyCode LaneKey = KeyCode.D;

    [Params(400)]
    public int Presses { get; set; }

    [Params(30, 60, 144, 240)]
    public double Fps { get; set; }

    /// <summary>Practice playback rate: song seconds per second heard.</summary>
    [Params(0.5, 0.75, 1.0, 1.5, 2.0)]
    public double Rate { get; set; }

    /// <summary>The rate keeps the pitch (time-stretched) or resamples like a turntable.</summary>
    [Params(true, false)]
    public bool KeepPitch { get; set; }

    [Benchmark(Description = "Judged error against the press offset, presses uniform within frames")]
    public double Measure()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        EngineHost.Reset();
        long ticks = 0;
        EngineClock.UseSource(() => ticks);
        var output = new ClockedAudioOutput();
        AudioEngine.Start(output);

        var chart = Enumerable.Range(0, Presses).Select(i => new MidiNote
        {
            noteName = SongItem.noteNameMapping[0],
            noteOctave = LevelMappingAssets.TapOctave,
            beatIndex = 4 + 2 * i,
            time = 2 + i,
        }).ToList();
        var song = new SongItem { name = "Judged error", bpm = 120, notes = chart, clip = new AudioClip("silence", new float[(Presses + 4) * 4000], 1, 4000) };
        iLevelsManager.CurrentLevel = 3;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ => level = LevelSceneBuilder.Create(song, new LevelOptions { withHud = false, playbackRate = (float)Rate, keepPitch = KeepPitch }), 3);
        int frame = 0;
        void Frame()
        {
            frame++;
            double previous = EngineClock.ToSeconds(ticks);
            ticks = EngineClock.FromSeconds(frame / Fps);
            output.RenderUntil(EngineClock.ToSeconds(ticks));
            FrameLoop.Step(EngineClock.ToSeconds(ticks) - previous);
        }
        Frame();
        InputRig.BindKey(level!.noteAreas[0].key, LaneKey);

        var random = new Random(1234);
        var offsets = chart.Select(_ => (random.NextDouble() * 2 - 1) * 0.150).ToArray();
        var presses = new List<(long at, bool down)>();
        var songManager = level.songManager;
        for (int i = 0; i < chart.Count; i++)
        {
            // The offset is the player's time, Rate × as many song seconds; song seconds to go over the
            // rate are the seconds to wait.
            long at = ticks + EngineClock.FromSeconds((chart[i].time + offsets[i] * Rate - songManager.SongTimeAt(ticks)) / Rate);
            presses.Add((at, true));
            presses.Add((at + EngineClock.FromSeconds(0.001), false));
        }
        var frameErrors = new List<double>();
        int next = 0;
        while (next < presses.Count || songManager.songPosition < chart[^1].time + 1)
        {
            long frameTicks = EngineClock.FromSeconds((frame + 1) / Fps);
            for (; next < presses.Count && presses[next].at <= frameTicks; next++)
            {
                InputRig.SetKeyHeld(LaneKey, presses[next].down, presses[next].at);
                // Judged at the frame instead: the time from the press to the frame that sees it.
                if (presses[next].down) frameErrors.Add(EngineClock.ToSeconds(frameTicks - presses[next].at));
            }
            Frame();
        }

        var judged = level.statsSystem.hitErrors.errorsSeconds;
        var errors = judged.Select((e, i) => e - offsets[i]).ToList();
        var windows = level.statsSystem.windows;
        var expectedCounts = new int[windows.Count];
        foreach (double o in offsets)
        {
            int l = windows.LevelOf((float)(o * 1000));
            if (l >= 0) expectedCounts[l]++;
        }
        var counts = level.statsSystem.levels.Select(l => l.count).ToArray();
        string levels = string.Join(", ", windows.Select((w, i) => $"{w.name} {counts[i]} (offsets give {expectedCounts[i]})"));
        string report =
            $"Judged error minus press offset (player's time), {judged.Count} of {Presses} presses at {Fps} fps, rate {Rate:0.00}× {(KeepPitch ? "pitch kept" : "turntable")} (uniform within frames):{Environment.NewLine}" +
            $"  by the press's time:  mean {errors.Average() * 1000:F4} ms, σ {StdDev(errors) * 1000:F4} ms, max |error| {errors.Max(Math.Abs) * 1000:F4} ms{Environment.NewLine}" +
            $"  by the frame's time:  mean {frameErrors.Average() * 1000:F3} ms, σ {StdDev(frameErrors) * 1000:F3} ms, max |error| {frameErrors.Max(Math.Abs) * 1000:F3} ms{Environment.NewLine}" +
            $"  hit levels: {levels}";
        Console.WriteLine(report);
        Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
        File.WriteAllText(Path.Combine("BenchmarkDotNet.Artifacts", FormattableString.Invariant($"judged-error-{Fps}-{Rate:0.00}-{(KeepPitch ? "kept" : "turntable")}.txt")), report + Environment.NewLine);
        AudioEngine.Stop();
        EngineHost.Reset();
        return errors.Max(Math.Abs);
    }

    private static double StdDev(IReadOnlyList<double> values)
    {
        double mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
    }
}
