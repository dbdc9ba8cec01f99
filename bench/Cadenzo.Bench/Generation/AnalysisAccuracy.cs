/*
 * Builds a fixed list of clips paired with their true onset times, tempo and first beat, then runs
 * both detectors over each clip and writes one table row per case. FMeasure pairs detected onsets
 * with true ones and fills an error list that the caller passes in. Percentile summarises those
 * lists for each row and once more, pooled over the cases, for the closing lines. Run turns the
 * Log switches off and leaves them off when it returns.
 */
using System.Diagnostics;
using System.Globalization;
using Cadenzo;
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Bench.Generation;

/// <summary>
/// Measures the music analysis against tracks whose truth is known: synthetic clicks, drums and a
/// melody at set tempi, a track without a pulse, and the demo songs (whose scores the synthesiser
/// renders). Prints the tempo found, the first beat's error, and the onset F-measure within ±50 ms of
/// the improved detector next to the original one.
/// Run: dotnet run -c Release --project bench/Cadenzo.Bench -- analysis-accuracy
/// </summary>
public static class AnalysisAccuracy
{
    public const string Command = "analysis-accuracy";
    /// <summary>
    /// Seconds to either side of a true onset, both ends included.
    /// </summary>
    private const double Tolerance = 0.05;

    public static void Run(TextWriter output)
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        var c = CultureInfo.InvariantCulture;
        var cases = new List<(string name, AudioClip clip, IReadOnlyList<double> onsets, double bpm, double firstBeat)>();
        // The remainder varies the last argument with the tempo: 60 gives 60 % 7 = 4, so 0.05 + 4
        // / 20 = 0.25.
        foreach (double bpm in new double[] { 60, 75, 90, 100, 120, 140, 160, 174, 200 })
            Add(cases, $"clicks {bpm}", SyntheticRhythm.Clicks(bpm, 60, 0.05 + bpm % 7 / 20));
        foreach (double bpm in new double[] { 75, 90, 128, 140, 174 })
            Add(cases, $"drums {bpm}", SyntheticRhythm.Drums(bpm, 60, 0.1 + bpm % 5 / 20, quietFrom: 20, quietTo: 35));
        Add(cases, "melody 100", SyntheticRhythm.Melody(100, 60));
        Add(cases, "melody 140 (half notes)", SyntheticRhythm.Melody(140, 60, beatsPerNote: 2));
        Add(cases, "no pulse", SyntheticRhythm.Unsteady(60));
        foreach (var demo in DemoSongs.All)
        {
            var data = demo.RenderAudio();
            var clip = new AudioClip(demo.name, data, demo.channels, demo.sampleRate);
            // The truth comes from the score, where beat 0 falls at 0 s, so the first beat is 0.
            cases.Add(($"demo {demo.name}", clip, DemoOnsets(demo), demo.bpm, 0));
        }

        output.WriteLine("case                        true bpm  found bpm  err %   octave  beat err ms  conf   F new  F old   P new  R new   seconds  new ms p50/p95  old ms p50/p95");
        int tempoRight = 0, tempoCases = 0;
        double fNewSum = 0, fOldSum = 0;
        var allNew = new List<double>();
        var allOld = new List<double>();
        foreach (var (name, clip, truth, bpm, firstBeat) in cases)
        {
            // Times the new analysis alone; the elapsed time is read before any scoring or the old
            // detector runs.
            var watch = Stopwatch.StartNew();
            var analysis = MusicAnalysis.Of(clip);
            double seconds = watch.Elapsed.TotalSeconds;
            var found = analysis.onsets.Select(o => (double)o.time).ToList();
            var errorsNew = new List<double>();
            var errorsOld = new List<double>();
            var (p, r, f) = FMeasure(found, truth, errorsNew);
            var old = AudioAnalysis.GenerateOnsets(clip, 1f);
            // The old detector gives an array in which a value above zero marks an onset, so the
            // indices of those entries are turned into times.
            var oldTimes = Enumerable.Range(0, old.Length).Where(i => old[i] > 0f).Select(i => (double)AudioAnalysis.getTimeFromIndex(clip, i)).ToList();
            var (_, _, fOld) = FMeasure(oldTimes, truth, errorsOld);
            allNew.AddRange(errorsNew);
            allOld.AddRange(errorsOld);
            fNewSum += f;
            fOldSum += fOld;

            var grid = analysis.grid;
            string tempoColumns;
            // A case without a positive true tempo stays out of the tempo tally and only shows
            // whether the grid claims to be steady.
            if (bpm > 0)
            {
                tempoCases++;
                double error = (grid.beatsPerMinute - bpm) / bpm * 100;
                double ratio = grid.beatsPerMinute / bpm;
                // Each window is 2 % of its target ratio. For a true 140, a found 70.5 gives 0.504
                // and counts as half, while 143 gives 1.021 and is wrong.
                string octave = Math.Abs(ratio - 1) < 0.02 ? "right" : Math.Abs(ratio - 2) < 0.04 ? "double" : Math.Abs(ratio - 0.5) < 0.01 ? "half" : "wrong";
                if (octave == "right") tempoRight++;
                double period = 60 / bpm;
                double phase = (grid.beatOffset - firstBeat) / period;
                // Removing whole beats leaves the signed distance to the nearest true beat, at
                // most half a period. At 120 bpm, an offset of 0.76 against a first beat of 0.25
                // is 1.02 beats, so 10 ms late.
                double beatError = (phase - Math.Round(phase)) * period * 1000;
                tempoColumns = string.Format(c, "{0,8:0.0}  {1,9:0.00}  {2,6:0.00}  {3,-6}  {4,11:0.0}", bpm, grid.beatsPerMinute, error, octave, octave == "right" ? beatError : double.NaN);
            }
            else
            {
                tempoColumns = string.Format(c, "{0,8}  {1,9:0.00}  {2,6}  {3,-6}  {4,11}", "-", grid.beatsPerMinute, "-", grid.isSteady ? "steady" : "none", "-");
            }
            output.WriteLine(string.Format(c, "{0,-26}  {1}  {2,5:0.00}  {3,5:0.000}  {4,5:0.000}  {5,5:0.000}  {6,5:0.000}  {7,6:0.00}  {8,5:0.0}/{9,5:0.0}  {10,5:0.0}/{11,5:0.0}",
                name, tempoColumns, grid.confidence, f, fOld, p, r, seconds,
                Percentile(errorsNew, 0.5) * 1000, Percentile(errorsNew, 0.95) * 1000, Percentile(errorsOld, 0.5) * 1000, Percentile(errorsOld, 0.95) * 1000));
        }
        // Each case weighs the same in these means, however many onsets it has.
        output.WriteLine(string.Format(c, "tempo right (within 2 %, right octave): {0} of {1}; mean onset F-measure: new {2:0.000}, old {3:0.000}",
            tempoRight, tempoCases, fNewSum / cases.Count, fOldSum / cases.Count));
        // Errors are pooled here, so cases with more matched onsets weigh more.
        output.WriteLine(string.Format(c, "time error of matched onsets, all cases: new p50 {0:0.0} ms, p95 {1:0.0} ms; old p50 {2:0.0} ms, p95 {3:0.0} ms",
            Percentile(allNew, 0.5) * 1000, Percentile(allNew, 0.95) * 1000, Percentile(allOld, 0.5) * 1000, Percentile(allOld, 0.95) * 1000));
    }

    private static void Add(List<(string, AudioClip, IReadOnlyList<double>, double, double)> cases, string name, SyntheticRhythm.Track track) =>
        cases.Add((name, track.clip, track.onsets, track.bpm, track.firstBeat));

    /// <summary>
    /// Nearest-rank percentile, NaN for an empty list. Of ten values, 0.5 takes the fifth smallest
    /// and 0.95 the largest (ceil 9.5 = 10).
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>Every note start of the demo's score, those within 30 ms of each other counted once.</summary>
    private static List<double> DemoOnsets(DemoSong demo)
    {
        var times = demo.Score.events.Select(e => e.beat * demo.Score.secondsPerBeat).Order().ToList();
        var merged = new List<double>();
        // The gap is measured from the last time kept, not the last one seen: of 0, 0.02 and 0.04,
        // the first and third stay.
        foreach (double t in times)
            if (merged.Count == 0 || t - merged[^1] > 0.03) merged.Add(t);
        return merged;
    }

    /// <summary>Precision, recall and F-measure, each truth matched at most once by the nearest free detection.</summary>
    internal static (double precision, double recall, double f) FMeasure(IReadOnlyList<double> found, IReadOnlyList<double> truth) =>
        FMeasure(found, truth, null);

    /// <summary>Like the above, adding the absolute time error (seconds) of every matched onset to <paramref name="errors"/>.</summary>
    internal static (double precision, double recall, double f) FMeasure(IReadOnlyList<double> found, IReadOnlyList<double> truth, List<double>? errors)
    {
        // With either list empty the scores are zero and no errors are added, which also keeps the
        // divisions below defined.
        if (found.Count == 0 || truth.Count == 0) return (0, 0, 0);
        var sorted = found.Order().ToArray();
        var used = new bool[sorted.Length];
        int hits = 0;
        // Truths choose in the order given, and a detection once taken is gone. With one detection
        // at 1.04 and truths at 1.00 and 1.05, the first takes it: precision 1, recall 0.5, F
        // 0.667.
        foreach (double t in truth)
        {
            int lo = Array.BinarySearch(sorted, t - Tolerance);
            // A negative result is the complement of the index of the first larger value, which is
            // where the window starts.
            if (lo < 0) lo = ~lo;
            int best = -1;
            for (int i = lo; i < sorted.Length && sorted[i] <= t + Tolerance; i++)
                if (!used[i] && (best < 0 || Math.Abs(sorted[i] - t) < Math.Abs(sorted[best] - t))) best = i;
            if (best < 0) continue;
            used[best] = true;
            errors?.Add(Math.Abs(sorted[best] - t));
            hits++;
        }
        double precision = (double)hits / sorted.Length, recall = (double)hits / truth.Count;
        return (precision, recall, precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall));
    }
}
