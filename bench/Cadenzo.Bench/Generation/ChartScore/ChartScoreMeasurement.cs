using System.Globalization;
using Cadenzo.Engine;
using static Cadenzo.Bench.Generation.ChartScore.ChartComparison;

namespace Cadenzo.Bench.Generation.ChartScore;

/// <summary>
/// Scores the generated charts of songs against human charts (notes.mid + song.ini folders): F-measure of
/// row times at ±50 and ±20 ms (the densest generated chart, Hard, against Expert; and each difficulty
/// against its rank), tempo, the share of human beats within 50 ms of a tracked beat, the share of long
/// notes, lane-contour agreement and notes a second per difficulty. "old" is the same analysis charted on
/// one steady grid, as assets without tracked beats are.
/// Run: dotnet run -c Release --project bench/Cadenzo.Bench -- chart-score [SONG_FOLDER…]
/// Without folders it writes the synthetic songs of <see cref="SyntheticChartedSongs"/> with their charts
/// to a temporary folder and scores those; "--keep DIR" writes them to DIR instead and leaves them there.
/// </summary>
public static class ChartScoreMeasurement
{
    public const string Command = "chart-score";
    private const int Lanes = 5;

    public static void Run(IReadOnlyList<string> folders, TextWriter output)
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        string? scratch = null, keep = null;
        var songs = folders.ToList();
        int keepAt = songs.IndexOf("--keep");
        if (keepAt >= 0 && keepAt + 1 < songs.Count)
        {
            keep = songs[keepAt + 1];
            songs.RemoveRange(keepAt, 2);
        }
        if (songs.Count == 0)
        {
            scratch = keep ?? Path.Combine(Path.GetTempPath(), "cadenzo-chart-score-" + Environment.ProcessId);
            foreach (var song in SyntheticChartedSongs.All)
            {
                var (clip, beats, charts) = SyntheticChartedSongs.Make(song);
                string folder = Path.Combine(scratch, song.name);
                HumanChartFolder.Write(folder, clip, beats, charts);
                songs.Add(folder);
            }
        }
        try
        {
            Score(songs, output);
        }
        finally
        {
            if (scratch != null && keep == null) Directory.Delete(scratch, recursive: true);
        }
    }

    private static void Score(List<string> folders, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("song                   bpm true/found  beats<=50ms  F50 H/X (old)  F20 H/X  F50 E/e N/m H/h   notes/s E N H (human e m h x)      long share E N H (human e m h)  contour H/h");
        var sums = new double[8];
        int count = 0;
        foreach (string folder in folders)
        {
            var song = HumanChartFolder.Read(folder);
            var analysis = MusicAnalysis.Of(song.mix);
            var human = HumanChartFolder.Ranks.ToDictionary(r => r, r => song.charts.TryGetValue(r, out var hits) ? RowsOf(hits) : new List<Row>());
            var notesOf = HumanChartFolder.Ranks.ToDictionary(r => r, r => song.charts.TryGetValue(r, out var hits) ? hits.Count : 0);
            var all = song.charts.Values.SelectMany(h => h).ToList();
            double first = all.Min(h => h.timeSeconds), last = all.Max(h => h.timeSeconds), span = Math.Max(1, last - first);

            var generated = DifficultyProfile.All.Select(p => ChartPlanner.Plan(analysis.onsets, analysis.grid, analysis.lengthSeconds, p, Lanes, analysis.music, analysis.beats)).ToList();
            var old = ChartPlanner.Plan(analysis.onsets, analysis.grid, analysis.lengthSeconds, DifficultyProfile.HardProfile, Lanes, analysis.music);
            var rows = generated.Select(g => RowsOf(g.Select(n => ((double)n.time, n.lane, n.isLong)))).ToList();
            var oldRows = RowsOf(old.Select(n => ((double)n.time, n.lane, n.isLong)));

            var humanBeats = new List<double>();
            for (int b = 0; ; b++)
            {
                double t = song.tempo.SecondsAt(b);
                if (t > last) break;
                if (t >= first) humanBeats.Add(t);
            }
            double trueBpm = MedianBpm(humanBeats);
            double foundBpm = analysis.beats.Count > 1 ? MedianBpm(analysis.beats.Select(b => (double)b)) : analysis.grid.beatsPerMinute;
            double beatsFound = BeatsFound(humanBeats, analysis.beats.Count > 0 ? analysis.beats : GridBeats(analysis));
            double f50 = FMeasure(human["Expert"], rows[2], 0.05), f20 = FMeasure(human["Expert"], rows[2], 0.02), fOld = FMeasure(human["Expert"], oldRows, 0.05);
            string[] rank = { "Easy", "Medium", "Hard" };
            var perRank = Enumerable.Range(0, 3).Select(d => FMeasure(human[rank[d]], rows[d], 0.05)).ToList();
            var rate = generated.Select(g => g.Count / span).ToList();
            var humanRate = HumanChartFolder.Ranks.Select(r => notesOf[r] / span).ToList();
            var longShare = generated.Select(g => g.Count == 0 ? 0 : (double)g.Count(n => n.isLong) / g.Count).ToList();
            var humanLong = rank.Select(r => song.charts.TryGetValue(r, out var h) && h.Count > 0 ? (double)h.Count(n => n.endSeconds > n.timeSeconds) / h.Count : 0).ToList();
            double contour = ContourAgreement(human["Hard"], rows[2]);

            output.WriteLine(string.Create(c,
                $"{song.name,-22} {trueBpm,6:0.0}/{foundBpm,6:0.0}  {beatsFound,10:0.00}   {f50,5:0.00} ({fOld:0.00})   {f20,6:0.00}   {perRank[0],4:0.00} {perRank[1],4:0.00} {perRank[2],4:0.00}   " +
                $"{rate[0],4:0.0} {rate[1],4:0.0} {rate[2],4:0.0} ({humanRate[0]:0.0} {humanRate[1]:0.0} {humanRate[2]:0.0} {humanRate[3]:0.0})   " +
                $"{longShare[0],13:0.00} {longShare[1],4:0.00} {longShare[2],4:0.00} ({humanLong[0]:0.00} {humanLong[1]:0.00} {humanLong[2]:0.00})   {contour,6:0.00}"));
            double[] values = { Math.Abs(foundBpm / trueBpm - 1) * 100, beatsFound, f50, fOld, f20, contour, rate[2] / Math.Max(1e-9, humanRate[2]), longShare[1] / Math.Max(1e-9, humanLong[1]) };
            for (int i = 0; i < values.Length; i++) sums[i] += values[i];
            count++;
        }
        if (count == 0) return;
        output.WriteLine(string.Create(c,
            $"mean: tempo error {sums[0] / count:0.0} %, beats within 50 ms {sums[1] / count:0.00}, F50 Hard/Expert {sums[2] / count:0.00} (old grid {sums[3] / count:0.00}), F20 {sums[4] / count:0.00}, " +
            $"contour {sums[5] / count:0.00}, Hard/hard notes a second {sums[6] / count:0.00}x, Normal/medium long share {sums[7] / count:0.00}x"));
    }

    /// <summary>The steady grid's beats, for an analysis without tracked ones.</summary>
    private static List<float> GridBeats(MusicAnalysis analysis)
    {
        var beats = new List<float>();
        if (!analysis.grid.isSteady) return beats;
        for (float t = analysis.grid.beatOffset; t < analysis.lengthSeconds; t += analysis.grid.secondsPerBeat) beats.Add(t);
        return beats;
    }
}
