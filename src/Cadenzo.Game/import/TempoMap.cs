namespace Cadenzo.Import;

/// <summary>
/// Beats against seconds for a chart with tempo changes and stops: a piecewise linear map through
/// knots (seconds, beat), where a stop is two knots with the same beat. Before the first knot and
/// after the last, the first and last tempo carry on.
/// </summary>
public sealed class TempoMap
{
    private readonly List<(double seconds, double beat)> knots;
    private readonly double leadSecondsPerBeat;
    private readonly double tailSecondsPerBeat;

    private TempoMap(List<(double seconds, double beat)> knots, double leadSecondsPerBeat, double tailSecondsPerBeat)
    {
        this.knots = knots;
        this.leadSecondsPerBeat = leadSecondsPerBeat;
        this.tailSecondsPerBeat = tailSecondsPerBeat;
    }

    /// <summary>
    /// Builds the map from tempo changes and stops placed on beats, with beat 0 at
    /// <paramref name="beatZeroSeconds"/>. A stop at a beat holds the beat for its seconds after any
    /// note on that beat. Tempo must be positive; the first change applies from beat 0 (and before).
    /// </summary>
    /// <exception cref="ChartFormatException">there is no tempo, or a tempo or stop is not a positive finite number.</exception>
    public static TempoMap FromBeats(IEnumerable<(double beat, double secondsPerBeat)> tempoChanges, IEnumerable<(double beat, double seconds)> stops, double beatZeroSeconds)
    {
        var tempos = tempoChanges.OrderBy(t => t.beat).ToList();
        if (tempos.Count == 0) throw new ChartFormatException("it has no tempo");
        foreach (var (beat, spb) in tempos)
            if (!double.IsFinite(beat) || !double.IsFinite(spb) || spb <= 0)
                throw new ChartFormatException($"its tempo at beat {beat:0.###} is not a positive number of beats per minute");
        var stopList = stops.Where(s => s.seconds != 0).OrderBy(s => s.beat).ToList();
        foreach (var (beat, seconds) in stopList)
            if (!double.IsFinite(beat) || !double.IsFinite(seconds) || seconds < 0)
                throw new ChartFormatException($"its stop at beat {beat:0.###} is not a positive number of seconds");
        if (!double.IsFinite(beatZeroSeconds)) throw new ChartFormatException("its offset is not a number");

        var knots = new List<(double seconds, double beat)>();
        double currentBeat = 0, currentSeconds = beatZeroSeconds;
        double spbNow = tempos[0].secondsPerBeat;
        knots.Add((currentSeconds, currentBeat));
        int ti = 0, si = 0;
        // Walk the changes in beat order; on one beat the tempo change comes before the stop.
        while (ti < tempos.Count || si < stopList.Count)
        {
            bool tempoNext = ti < tempos.Count && (si >= stopList.Count || tempos[ti].beat <= stopList[si].beat);
            double beat = tempoNext ? tempos[ti].beat : stopList[si].beat;
            if (beat > currentBeat)
            {
                currentSeconds += (beat - currentBeat) * spbNow;
                currentBeat = beat;
                knots.Add((currentSeconds, currentBeat));
            }
            if (tempoNext)
            {
                spbNow = tempos[ti].secondsPerBeat;
                ti++;
            }
            else
            {
                currentSeconds += stopList[si].seconds;
                knots.Add((currentSeconds, currentBeat));
                si++;
            }
        }
        return new TempoMap(knots, tempos[0].secondsPerBeat, spbNow);
    }

    /// <summary>The beat at <paramref name="seconds"/>; during a stop, the stop's beat.</summary>
    public double BeatAt(double seconds)
    {
        var first = knots[0];
        if (seconds <= first.seconds) return first.beat - (first.seconds - seconds) / leadSecondsPerBeat;
        // Last knot at or before the time.
        int lo = 0, hi = knots.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (knots[mid].seconds <= seconds) lo = mid;
            else hi = mid - 1;
        }
        var a = knots[lo];
        if (lo == knots.Count - 1) return a.beat + (seconds - a.seconds) / tailSecondsPerBeat;
        var b = knots[lo + 1];
        double span = b.seconds - a.seconds;
        return span <= 0 ? a.beat : a.beat + (b.beat - a.beat) * (seconds - a.seconds) / span;
    }

    /// <summary>The time of <paramref name="beat"/>; a beat that holds a stop gives the stop's start.</summary>
    public double SecondsAt(double beat)
    {
        var first = knots[0];
        if (beat <= first.beat) return first.seconds - (first.beat - beat) * leadSecondsPerBeat;
        // First knot at or after the beat.
        int lo = 0, hi = knots.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (knots[mid].beat < beat) lo = mid + 1;
            else hi = mid;
        }
        if (lo == knots.Count)
        {
            var last = knots[^1];
            return last.seconds + (beat - last.beat) * tailSecondsPerBeat;
        }
        var b = knots[lo];
        if (b.beat == beat) return b.seconds;
        var a = knots[lo - 1];
        return a.seconds + (b.seconds - a.seconds) * (beat - a.beat) / (b.beat - a.beat);
    }

    /// <summary>
    /// The tempo that lasts longest between <paramref name="fromSeconds"/> and <paramref name="toSeconds"/>,
    /// in whole beats per minute (at least 1); stops do not count.
    /// </summary>
    public int DominantBpm(double fromSeconds, double toSeconds)
    {
        var durations = new Dictionary<double, double>();
        void Add(double start, double end, double spb)
        {
            double from = Math.Max(start, fromSeconds), to = Math.Min(end, toSeconds);
            if (to <= from || spb <= 0) return;
            double bpm = Math.Round(60.0 / spb, 2);
            durations[bpm] = durations.GetValueOrDefault(bpm) + (to - from);
        }
        Add(double.NegativeInfinity, knots[0].seconds, leadSecondsPerBeat);
        for (int i = 0; i + 1 < knots.Count; i++)
        {
            var (s0, b0) = knots[i];
            var (s1, b1) = knots[i + 1];
            if (b1 > b0 && s1 > s0) Add(s0, s1, (s1 - s0) / (b1 - b0));
        }
        Add(knots[^1].seconds, double.PositiveInfinity, tailSecondsPerBeat);
        double best = durations.Count == 0 ? 60.0 / leadSecondsPerBeat
            : durations.OrderByDescending(d => d.Value).ThenBy(d => d.Key).First().Key;
        // Kept within an int; a tempo beyond what the game plays is refused by the writer, naming it.
        return (int)Math.Clamp(Math.Round(best), 1, int.MaxValue);
    }
}
