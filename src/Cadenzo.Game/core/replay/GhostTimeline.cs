namespace Cadenzo;

/// <summary>
/// The score of a recorded play as it grew through the song: each recorded hit adds its hit level's
/// share of a note's points at the song time it scored (a tap when it was pressed, the note's time
/// plus its error at the play's rate; a long note at its tail). <see cref="ScoreAt"/> answers the
/// recorded score at a song time without allocating, for the ghost shown during play.
/// </summary>
public sealed class GhostTimeline
{
    private readonly double[] times;
    private readonly int[] totals;

    private GhostTimeline(double[] times, int[] totals)
    {
        this.times = times;
        this.totals = totals;
    }

    /// <summary>The score the recorded play had reached at its end.</summary>
    public int FinalScore => totals.Length == 0 ? 0 : totals[^1];

    public int HitCount => times.Length;

    /// <param name="record">The recorded play (its hit errors, note times and rate).</param>
    /// <param name="chart">The chart it was played on (its long notes score at their tails).</param>
    /// <param name="windows">The hit windows it was judged with.</param>
    /// <param name="noteScore">Points of one note before its hit level's share.</param>
    public static GhostTimeline From(ReplayRecord record, IReadOnlyList<MidiNote> chart, HitWindowTable windows, int noteScore)
    {
        // Lengths of the chart's notes by their time. Notes of a chord share a time: the shortest scores
        // first (a tap when pressed, a long note only at its tail), so the hits logged for that time take
        // the lengths shortest first.
        var lengths = chart.GroupBy(n => n.time).ToDictionary(g => g.Key, g => new Queue<float>(g.Select(n => n.noteLength).Order()));
        double rate = record.practiceRate > 0 && float.IsFinite(record.practiceRate) ? record.practiceRate : 1;
        int n = Math.Min(record.hitErrors.Length, record.hitNoteTimes.Length);
        var hits = new (double time, int points)[n];
        for (int i = 0; i < n; i++)
        {
            double error = record.hitErrors[i];
            float noteTime = record.hitNoteTimes[i];
            int level = windows.LevelOf((float)(error * 1000.0));
            int points = level < 0 ? 0 : (int)(windows[level].scorePrecentage * noteScore);
            float length = lengths.TryGetValue(noteTime, out var queue) && queue.Count > 0 ? queue.Dequeue() : 0f;
            hits[i] = (length > 0 ? noteTime + length : noteTime + error * rate, points);
        }
        Array.Sort(hits, (a, b) => a.time.CompareTo(b.time));
        var times = new double[n];
        var totals = new int[n];
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            total += hits[i].points;
            times[i] = hits[i].time;
            totals[i] = total;
        }
        return new GhostTimeline(times, totals);
    }

    /// <summary>The recorded score at <paramref name="songTime"/>: every hit scored by then counts.</summary>
    public int ScoreAt(double songTime)
    {
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] <= songTime) lo = mid + 1;
            else hi = mid;
        }
        return lo == 0 ? 0 : totals[lo - 1];
    }
}
