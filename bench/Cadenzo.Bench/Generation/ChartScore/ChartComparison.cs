using Cadenzo.Import;

namespace Cadenzo.Bench.Generation.ChartScore;

/// <summary>The figures that compare a generated chart with a human one; times in seconds.</summary>
public static class ChartComparison
{
    /// <summary>One row of a chart: its time, the mean lane of its notes and whether it holds.</summary>
    public readonly record struct Row(double time, double lane, bool held);

    public static List<Row> RowsOf(IEnumerable<(double time, int lane, bool held)> notes) =>
        notes.GroupBy(n => Math.Round(n.time, 4)).OrderBy(g => g.Key)
            .Select(g => new Row(g.Key, g.Average(n => n.lane), g.Any(n => n.held))).ToList();

    public static List<Row> RowsOf(IReadOnlyList<ChartHit> hits) =>
        RowsOf(hits.Select(h => (h.timeSeconds, h.lane, h.endSeconds > h.timeSeconds)));

    /// <summary>
    /// Pairs rows of <paramref name="found"/> with rows of <paramref name="truth"/> within <paramref name="tolerance"/>,
    /// each row at most once, nearest pairs first; gives the index pairs in time order.
    /// </summary>
    public static List<(int truth, int found)> Match(IReadOnlyList<Row> truth, IReadOnlyList<Row> found, double tolerance)
    {
        var candidates = new List<(double distance, int t, int f)>();
        int start = 0;
        for (int t = 0; t < truth.Count; t++)
        {
            while (start < found.Count && found[start].time < truth[t].time - tolerance) start++;
            for (int f = start; f < found.Count && found[f].time <= truth[t].time + tolerance; f++)
                candidates.Add((Math.Abs(found[f].time - truth[t].time), t, f));
        }
        var usedT = new bool[truth.Count];
        var usedF = new bool[found.Count];
        var pairs = new List<(int, int)>();
        foreach (var (_, t, f) in candidates.OrderBy(c => c.distance).ThenBy(c => c.t))
        {
            if (usedT[t] || usedF[f]) continue;
            usedT[t] = usedF[f] = true;
            pairs.Add((t, f));
        }
        pairs.Sort();
        return pairs;
    }

    public static double FMeasure(IReadOnlyList<Row> truth, IReadOnlyList<Row> found, double tolerance)
    {
        if (truth.Count == 0 || found.Count == 0) return 0;
        int hits = Match(truth, found, tolerance).Count;
        return 2.0 * hits / (truth.Count + found.Count);
    }

    /// <summary>
    /// Over consecutive human rows that both have a generated row within 50 ms: the share where the generated
    /// lanes move the same way (up, down or the same) as the human ones.
    /// </summary>
    public static double ContourAgreement(IReadOnlyList<Row> truth, IReadOnlyList<Row> found)
    {
        var pairs = Match(truth, found, 0.05);
        int agree = 0, moves = 0;
        for (int i = 1; i < pairs.Count; i++)
        {
            if (pairs[i].truth != pairs[i - 1].truth + 1) continue;
            moves++;
            int human = Math.Sign(Math.Round(truth[pairs[i].truth].lane - truth[pairs[i - 1].truth].lane, 3));
            int ours = Math.Sign(Math.Round(found[pairs[i].found].lane - found[pairs[i - 1].found].lane, 3));
            if (human == ours) agree++;
        }
        return moves == 0 ? double.NaN : (double)agree / moves;
    }

    /// <summary>Share of <paramref name="truth"/> beats with a tracked beat within <paramref name="tolerance"/>.</summary>
    public static double BeatsFound(IReadOnlyList<double> truth, IReadOnlyList<float> tracked, double tolerance = 0.05)
    {
        if (truth.Count == 0) return double.NaN;
        var sorted = tracked.Select(t => (double)t).OrderBy(t => t).ToList();
        int near = 0;
        foreach (double beat in truth)
        {
            int i = sorted.BinarySearch(beat);
            if (i < 0) i = ~i;
            double best = double.PositiveInfinity;
            if (i < sorted.Count) best = Math.Abs(sorted[i] - beat);
            if (i > 0) best = Math.Min(best, Math.Abs(sorted[i - 1] - beat));
            if (best <= tolerance) near++;
        }
        return (double)near / truth.Count;
    }

    /// <summary>The tempo of the median gap between consecutive beats.</summary>
    public static double MedianBpm(IEnumerable<double> beats)
    {
        var list = beats.OrderBy(b => b).ToList();
        var gaps = list.Zip(list.Skip(1), (a, b) => b - a).Where(g => g > 0).OrderBy(g => g).ToList();
        return gaps.Count == 0 ? double.NaN : 60.0 / gaps[gaps.Count / 2];
    }
}
