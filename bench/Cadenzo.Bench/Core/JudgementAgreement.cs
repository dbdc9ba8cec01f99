using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Bench.Core;

/// <summary>
/// Whether a play's outcome depends on the frame rate: the same stamped presses (a seeded player who
/// leaves 30 % of the notes to be missed and presses the rest within ±150 ms) on a crowded four-lane
/// chart (a tap every 70 ms, lane after lane, so misses and hits of other lanes share frames) are played
/// on a stepped clock at 30, 60, 144 and 240 fps, each seed at a few frame phases. Printed per frame
/// rate: how many runs print the same end-of-level JSON line and the same longest combo as the 60 fps
/// run of that seed, and the distribution of (judged press time − the press's time) of every hit.
/// Run: dotnet run -c Release --project bench/Cadenzo.Bench -- judgement-agreement [SEEDS]
/// </summary>
public static class JudgementAgreement
{
    public const string Command = "judgement-agreement";
    private static readonly KeyCode[] LaneCodes = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];
    private static readonly int[] FrameRates = [30, 60, 144, 240];
    private static readonly double[] Phases = [0.0, 0.37, 0.71];

    public static void Run(TextWriter output, int seeds)
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench-agreement"));
        var sameLine = new Dictionary<int, int>();
        var sameCombo = new Dictionary<int, int>();
        var runs = new Dictionary<int, int>();
        var errors = FrameRates.ToDictionary(f => f, _ => new List<double>());
        var comboSpread = FrameRates.ToDictionary(f => f, _ => new List<int>());
        for (int seed = 1; seed <= seeds; seed++)
        {
            var (referenceLine, referenceCombo, _) = Play(seed, 60, 0.0, null);
            foreach (int fps in FrameRates)
                foreach (double phase in Phases)
                {
                    if (fps == 60 && phase == 0.0) continue; // the reference itself
                    var (line, maxCombo, runErrors) = Play(seed, fps, phase, referenceLine);
                    runs[fps] = runs.GetValueOrDefault(fps) + 1;
                    if (line == referenceLine) sameLine[fps] = sameLine.GetValueOrDefault(fps) + 1;
                    if (maxCombo == referenceCombo) sameCombo[fps] = sameCombo.GetValueOrDefault(fps) + 1;
                    comboSpread[fps].Add(maxCombo - referenceCombo);
                    errors[fps].AddRange(runErrors);
                }
        }
        output.WriteLine($"{seeds} seeds × {Phases.Length} frame phases, each against the seed's 60 fps run (phase 0):");
        output.WriteLine("  fps   same JSON line   same maxCombo   maxCombo − reference (min..max)   judged press time − press time: mean / σ / max |e| (ms)");
        foreach (int fps in FrameRates)
        {
            var e = errors[fps];
            double mean = e.Average(), sd = Math.Sqrt(e.Sum(v => (v - mean) * (v - mean)) / e.Count);
            output.WriteLine(FormattableString.Invariant(
                $"  {fps,3}   {sameLine.GetValueOrDefault(fps),6} of {runs[fps],-5}  {sameCombo.GetValueOrDefault(fps),5} of {runs[fps],-5}   {comboSpread[fps].Min(),4} .. {comboSpread[fps].Max(),-4}                    {mean * 1000,8:0.0000} / {sd * 1000:0.0000} / {e.Max(Math.Abs) * 1000:0.0000}  ({e.Count} hits)"));
        }
    }

    /// <summary>One run: the end-of-level line (with the stored-best fields of <paramref name="reference"/>,
    /// which tell about earlier runs, not this one), the longest combo and each hit's error against its press offset.</summary>
    private static (string line, int maxCombo, List<double> errors) Play(int seed, double fps, double phase, string? reference)
    {
        EngineHost.Reset();
        long ticks = EngineClock.FromSeconds(phase / fps);
        EngineClock.UseSource(() => ticks);
        var output = new ClockedAudioOutput();
        AudioEngine.Start(output);
        output.RenderUntil(EngineClock.ToSeconds(ticks));

        var chart = Enumerable.Range(0, 200).Select(i => new MidiNote
        {
            noteName = SongItem.noteNameMapping[i % 4],
            noteOctave = LevelMappingAssets.TapOctave,
            beatIndex = 4 + i * 0.14f,
            time = (4 + i * 0.14f) * 0.5f,
        }).ToList();
        var song = new SongItem { name = "Agreement", bpm = 120, notes = chart, clip = new AudioClip("silence", new float[26 * 4000], 1, 4000) };
        iLevelsManager.CurrentLevel = 3;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ => level = LevelSceneBuilder.Create(song, new LevelOptions { withHud = false }), 3);
        int frame = 0;
        double start = phase / fps;
        void Frame()
        {
            frame++;
            double previous = EngineClock.ToSeconds(ticks);
            ticks = EngineClock.FromSeconds(start + frame / fps);
            output.RenderUntil(EngineClock.ToSeconds(ticks));
            FrameLoop.Step(EngineClock.ToSeconds(ticks) - previous);
        }
        Frame();
        for (int i = 0; i < 4; i++) InputRig.BindKey(level!.noteAreas[i].key, LaneCodes[i]);

        var random = new Random(seed);
        var changes = new List<(double songTime, KeyCode code, bool down)>();
        foreach (var note in chart)
        {
            bool skip = random.NextDouble() < 0.3;
            double offset = (random.NextDouble() * 2 - 1) * 0.150;
            if (skip) continue;
            var code = LaneCodes[Array.IndexOf(SongItem.noteNameMapping, note.noteName)];
            changes.Add((note.time + offset, code, true));
            changes.Add((note.time + offset + 0.04, code, false));
        }
        changes.Sort((a, b) => a.songTime.CompareTo(b.songTime));
        var songManager = level!.songManager;
        int next = 0;
        while (songManager.songPosition < chart[^1].time + 1)
        {
            long frameTicks = EngineClock.FromSeconds(start + (frame + 1) / fps);
            for (; next < changes.Count; next++)
            {
                long at = ticks + EngineClock.FromSeconds(changes[next].songTime - songManager.SongTimeAt(ticks));
                if (at > frameTicks) break;
                InputRig.SetKeyHeld(changes[next].code, changes[next].down, at);
            }
            Frame();
        }
        var stats = level.statsSystem;
        var log = stats.hitErrors;
        // Each hit's judged press time (its note's time + its error) against the nearest press made: a
        // press may take a neighbour of the note it was meant for, so the offsets are matched by time.
        var pressTimes = changes.Where(c => c.down).Select(c => c.songTime).ToArray();
        var errors = new List<double>();
        var times = log.songTimesSeconds;
        for (int i = 0; i < log.count; i++)
        {
            double judged = times[i] + log.errorsSeconds[i];
            int k = Array.BinarySearch(pressTimes, judged);
            if (k < 0) k = ~k;
            double nearest = double.PositiveInfinity;
            for (int j = Math.Max(0, k - 1); j <= Math.Min(pressTimes.Length - 1, k); j++)
                if (Math.Abs(pressTimes[j] - judged) < Math.Abs(nearest)) nearest = pressTimes[j] - judged;
            errors.Add(-nearest);
        }
        string line = reference == null ? LevelEndLine.Build("Agreement", 3, "finished", stats) : LevelEndLine.Rejudged("Agreement", 3, "finished", stats, reference);
        int maxCombo = stats.maxCombo;
        AudioEngine.Stop();
        EngineHost.Reset();
        return (line, maxCombo, errors);
    }
}
