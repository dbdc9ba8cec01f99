namespace Cadenzo;

/// <summary>
/// The difficulty of a chart as one number (docs/difficulty-rating.md gives the model and its scale).
/// A pure function of the notes, the lane count and the rate: every note adds a cost (more for a
/// jack, a swipe, a hold, a note struck while the same hand holds; less for each further note of a
/// chord) to a strain that decays with time, kept for the whole chart and for each hand; the strain a
/// note meets is its difficulty there, and the rating is a mean of those, weighted to the hardest.
/// </summary>
public static class DifficultyRating
{
    /// <summary>Raise whenever the model changes: stored ratings of another version are made again.</summary>
    public const int ModelVersion = 1;

    /// <summary>Notes closer than this in song time form one row (a chord).</summary>
    public const double RowSeconds = 0.012;
    /// <summary>Time constant of the strain's decay, in seconds heard: the strain is about the notes
    /// of the last second, so it reads as notes a second.</summary>
    public const double StrainSeconds = 1.0;
    /// <summary>A lane struck again within this many seconds heard is a jack: the same finger twice.</summary>
    public const double JackSeconds = 0.5;
    /// <summary>What a jack adds at its fastest (the gap going to 0); it falls linearly to 0 at <see cref="JackSeconds"/>.</summary>
    public const double JackCost = 1.0;
    /// <summary>What each note of a chord after the first costs: the fingers move together, so less than a note alone.</summary>
    public const double ChordNoteCost = 0.6;
    public const double SwipeCost = 0.3;
    /// <summary>A hold's release must be timed too.</summary>
    public const double HoldCost = 0.25;
    /// <summary>A note struck by a hand that holds another lane at the time.</summary>
    public const double WhileHoldingCost = 0.5;
    /// <summary>Share of the whole chart's strain and of the hand's strain in a note's difficulty. The hand's
    /// strain is doubled, so that notes spread evenly over both hands count like the whole strain.</summary>
    public const double TotalShare = 0.5, HandShare = 0.5;
    /// <summary>Weight of the k-th hardest note is <c>HardestDecay^k</c>: the rating follows the hardest
    /// stretches of the chart (a few hundred notes), not its quiet parts.</summary>
    public const double HardestDecay = 0.985;

    /// <summary>The rating of <paramref name="notes"/> (any order) on <paramref name="lanes"/> lanes played at
    /// <paramref name="rate"/> (1 = as written, 1.5 = half again as fast). An empty chart rates 0.</summary>
    public static ChartRating Rate(IReadOnlyList<RatedNote> notes, int lanes, double rate = 1)
    {
        if (!(rate > 0) || !double.IsFinite(rate)) rate = 1;
        if (notes == null || notes.Count == 0) return ChartRating.Empty(rate);
        var sorted = new RatedNote[notes.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = notes[i];
        Array.Sort(sorted, (a, b) => a.timeSeconds != b.timeSeconds ? a.timeSeconds.CompareTo(b.timeSeconds) : a.lane.CompareTo(b.lane));
        int laneCount = lanes;
        foreach (var n in sorted) laneCount = Math.Max(laneCount, n.lane + 1);
        laneCount = Math.Max(1, laneCount);

        var lastEnd = new double[laneCount];
        Array.Fill(lastEnd, double.NegativeInfinity);
        var holdEnd = new double[laneCount];
        Array.Fill(holdEnd, double.NegativeInfinity);
        Span<double> hand = stackalloc double[2];
        double total = 0, lastTime = double.NaN, rowStart = double.NegativeInfinity;
        var difficulty = new double[sorted.Length];

        for (int i = 0; i < sorted.Length; i++)
        {
            var note = sorted[i];
            int lane = Math.Max(0, note.lane);
            double time = note.timeSeconds / rate;
            bool inRow = note.timeSeconds - rowStart < RowSeconds;
            if (!inRow) rowStart = note.timeSeconds;

            if (!double.IsNaN(lastTime))
            {
                double decay = Math.Exp(-(time - lastTime) / StrainSeconds);
                total *= decay;
                hand[0] *= decay;
                hand[1] *= decay;
            }
            lastTime = time;

            double cost = inRow ? ChordNoteCost : 1.0;
            double gap = time - lastEnd[lane];
            if (gap < JackSeconds) cost += JackCost * (1 - Math.Max(0, gap) / JackSeconds);
            if (note.kind == RatedNoteKind.Swipe) cost += SwipeCost;
            if (note.kind == RatedNoteKind.Hold) cost += HoldCost;
            var (left, right) = HandShares(lane, laneCount);
            if (HoldsOnHand(holdEnd, lane, laneCount, left, right, note.timeSeconds)) cost += WhileHoldingCost;

            total += cost;
            hand[0] += cost * left;
            hand[1] += cost * right;
            double handStrain = left >= right ? hand[0] : hand[1];
            difficulty[i] = TotalShare * total + HandShare * 2 * handStrain;

            double end = Math.Max(note.endSeconds, note.timeSeconds);
            lastEnd[lane] = end / rate;
            if (note.kind == RatedNoteKind.Hold && end > note.timeSeconds) holdEnd[lane] = Math.Max(holdEnd[lane], end);
        }

        Array.Sort(difficulty);
        double sum = 0, weights = 0, weight = 1;
        for (int k = difficulty.Length - 1; k >= 0; k--)
        {
            sum += difficulty[k] * weight;
            weights += weight;
            weight *= HardestDecay;
        }
        double first = sorted[0].timeSeconds, last = first;
        foreach (var n in sorted) last = Math.Max(last, Math.Max(n.endSeconds, n.timeSeconds));
        return new ChartRating(sum / weights, sorted.Length, (last - first) / rate, rate, ModelVersion);
    }

    /// <summary>Which hand plays a lane: the left half of the lanes the left, the right half the right;
    /// the middle lane of an odd count belongs half to each (either thumb takes it).</summary>
    public static (double left, double right) HandShares(int lane, int lanes)
    {
        if (lanes % 2 == 1 && lane == lanes / 2) return (0.5, 0.5);
        return lane < lanes / 2 ? (1, 0) : (0, 1);
    }

    /// <summary>Whether another lane of the same hand is held at <paramref name="time"/> (song seconds).</summary>
    private static bool HoldsOnHand(double[] holdEnd, int lane, int lanes, double left, double right, double time)
    {
        for (int other = 0; other < lanes; other++)
        {
            if (other == lane || !(holdEnd[other] > time + RowSeconds)) continue;
            var (l, r) = HandShares(other, lanes);
            if ((l > 0 && left > 0) || (r > 0 && right > 0)) return true;
        }
        return false;
    }
}
