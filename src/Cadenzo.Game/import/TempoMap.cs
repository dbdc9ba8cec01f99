namespace Cadenzo.Import;

/// <summary>
/// Beats against seconds for a chart with tempo changes, stops, delays and warps: a piecewise linear
/// map through knots (seconds, beat), where a stop or a delay is two knots with the same beat and a
/// warp two knots with the same time. Before the first knot and after the last, the first and last
/// tempo carry on.
/// </summary>
public sealed class TempoMap
{
    private readonly List<(double seconds, double beat)> knots;
    private readonly double leadSecondsPerBeat;
    private readonly double tailSecondsPerBeat;
    /// <summary>Delays by beat: a note on such a beat comes after its delay.</summary>
    private readonly Dictionary<double, double> delays;
    /// <summary>Beats holding a stop or a delay: notes on them are played even inside a warp.</summary>
    private readonly HashSet<double> pauseBeats;
    /// <summary>Warped spans [from, to) of beats, merged and in order.</summary>
    private readonly List<(double from, double to)> warps;

    private TempoMap(List<(double seconds, double beat)> knots, double leadSecondsPerBeat, double tailSecondsPerBeat,
        Dictionary<double, double> delays, HashSet<double> pauseBeats, List<(double from, double to)> warps)
    {
        this.knots = knots;
        this.leadSecondsPerBeat = leadSecondsPerBeat;
        this.tailSecondsPerBeat = tailSecondsPerBeat;
        this.delays = delays;
        this.pauseBeats = pauseBeats;
        this.warps = warps;
    }

    /// <summary>
    /// Builds the map from tempo changes and stops placed on beats, with beat 0 at
    /// <paramref name="beatZeroSeconds"/>. A stop at a beat holds the beat for its seconds after any
    /// note on that beat. Tempo must be positive; the first change applies from beat 0 (and before).
    /// </summary>
    /// <exception cref="ChartFormatException">there is no tempo, or a tempo or stop is not a positive finite number.</exception>
    public static TempoMap FromBeats(IEnumerable<(double beat, double secondsPerBeat)> tempoChanges, IEnumerable<(double beat, double seconds)> stops, double beatZeroSeconds) =>
        FromBeats(tempoChanges, stops, Array.Empty<(double, double)>(), Array.Empty<(double, double)>(), beatZeroSeconds);

    /// <summary>
    /// Builds the map as above, with delays and warps too. A delay at a beat holds the beat for its
    /// seconds before any note on it (the note comes at the delay's end); a stop holds it after them.
    /// A warp (beat, length in beats) crosses beats [beat, beat + length) in no time: notes inside are
    /// not played (<see cref="IsWarped"/>), and the beat at its end comes at the warp's instant. Stops
    /// and delays inside a warp still pause. Beats before 0 count as beat 0.
    /// </summary>
    /// <exception cref="ChartFormatException">there is no tempo, or a tempo, stop, delay or warp is not a positive finite number.</exception>
    public static TempoMap FromBeats(IEnumerable<(double beat, double secondsPerBeat)> tempoChanges, IEnumerable<(double beat, double seconds)> stops,
        IEnumerable<(double beat, double seconds)> delayList, IEnumerable<(double beat, double beats)> warpList, double beatZeroSeconds)
    {
        var tempos = tempoChanges.OrderBy(t => t.beat).ToList();
        if (tempos.Count == 0) throw new ChartFormatException("it has no tempo");
        foreach (var (beat, spb) in tempos)
            if (!double.IsFinite(beat) || !double.IsFinite(spb) || spb <= 0)
                throw new ChartFormatException($"its tempo at beat {beat:0.###} is not a positive number of beats per minute");
        var stopList = Checked(stops, "stop", "seconds");
        var delayPauses = Checked(delayList, "delay", "seconds");
        var warpSpans = Checked(warpList, "warp", "beats");
        if (!double.IsFinite(beatZeroSeconds)) throw new ChartFormatException("its offset is not a number");

        var delays = new Dictionary<double, double>();
        foreach (var (beat, seconds) in delayPauses) delays[Math.Max(0, beat)] = delays.GetValueOrDefault(Math.Max(0, beat)) + seconds;
        var pauseBeats = new HashSet<double>(delays.Keys);
        foreach (var (beat, _) in stopList) pauseBeats.Add(Math.Max(0, beat));
        var warps = Merged(warpSpans);

        // Every beat where something happens, in order; on one beat: warp end, tempo, delay, stop, warp start.
        var events = new List<(double beat, int order, double value)>(tempos.Count + stopList.Count + delays.Count + 2 * warps.Count);
        foreach (var (beat, spb) in tempos) events.Add((Math.Max(0, beat), 1, spb));
        foreach (var (beat, seconds) in delays) events.Add((beat, 2, seconds));
        foreach (var (beat, seconds) in stopList) events.Add((Math.Max(0, beat), 3, seconds));
        foreach (var (from, to) in warps)
        {
            events.Add((from, 4, 0));
            events.Add((to, 0, 0));
        }
        events.Sort((a, b) => a.beat != b.beat ? a.beat.CompareTo(b.beat) : a.order.CompareTo(b.order));

        var knots = new List<(double seconds, double beat)>(events.Count + 1);
        double currentBeat = 0, currentSeconds = beatZeroSeconds;
        double spbNow = tempos[0].secondsPerBeat;
        bool warping = false;
        knots.Add((currentSeconds, currentBeat));
        foreach (var (beat, order, value) in events)
        {
            if (beat > currentBeat)
            {
                if (!warping) currentSeconds += (beat - currentBeat) * spbNow;
                currentBeat = beat;
                knots.Add((currentSeconds, currentBeat));
            }
            switch (order)
            {
                case 0: warping = false; break;
                case 1: spbNow = value; break;
                case 2 or 3:
                    currentSeconds += value;
                    knots.Add((currentSeconds, currentBeat));
                    break;
                case 4: warping = true; break;
            }
        }
        if (!double.IsFinite(currentSeconds)) throw new ChartFormatException("its stops and tempos add up to a time that is not a number");
        return new TempoMap(knots, tempos[0].secondsPerBeat, spbNow, delays, pauseBeats, warps);
    }

    /// <summary>The non-zero entries of a (beat, amount) list, each checked to be finite and not negative.</summary>
    private static List<(double beat, double amount)> Checked(IEnumerable<(double beat, double amount)> list, string what, string unit)
    {
        var kept = new List<(double beat, double amount)>();
        foreach (var (beat, amount) in list)
        {
            if (!double.IsFinite(beat) || !double.IsFinite(amount) || amount < 0)
                throw new ChartFormatException($"its {what} at beat {beat:0.###} is not a positive number of {unit}");
            if (amount != 0) kept.Add((beat, amount));
        }
        return kept;
    }

    /// <summary>Warps as spans of beats from 0 on, overlapping ones joined.</summary>
    private static List<(double from, double to)> Merged(List<(double beat, double amount)> spans)
    {
        var merged = new List<(double from, double to)>();
        foreach (var (beat, beats) in spans.OrderBy(w => w.beat))
        {
            double from = Math.Max(0, beat), to = beat + beats;
            if (to <= from) continue;
            if (merged.Count > 0 && from <= merged[^1].to) merged[^1] = (merged[^1].from, Math.Max(merged[^1].to, to));
            else merged.Add((from, to));
        }
        return merged;
    }

    /// <summary>Whether a note on <paramref name="beat"/> lies inside a warp and is not played; a note on a stop or delay is.</summary>
    public bool IsWarped(double beat)
    {
        int lo = 0, hi = warps.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (beat < warps[mid].from) hi = mid - 1;
            else if (beat >= warps[mid].to) lo = mid + 1;
            else return !pauseBeats.Contains(beat);
        }
        return false;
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

    /// <summary>The time of <paramref name="beat"/>: a beat that holds a stop gives the stop's start, one
    /// that holds a delay the delay's end.</summary>
    public double SecondsAt(double beat)
    {
        var first = knots[0];
        if (beat < first.beat) return first.seconds - (first.beat - beat) * leadSecondsPerBeat;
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
        if (b.beat == beat) return b.seconds + delays.GetValueOrDefault(beat);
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
