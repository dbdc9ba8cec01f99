/// <summary>
/// Easiest first, by one measure for the whole song, so the order never mixes measures: by rating
/// when every chart has one, else by notes per second when every chart's is known, else by the rank
/// of their difficulty names (Beginner, Easy, Normal, Hard, … Expert); ties keep list order.
/// </summary>
public sealed class ChartDifficultyOrder : IChartDifficultyOrder
{
    private static readonly string[] NameRanks =
        { "beginner", "novice", "easy", "basic", "light", "normal", "medium", "standard", "hard", "hyper", "advanced", "heavy", "insane", "expert", "challenge", "extreme", "master" };

    private readonly IChartRatings ratings;

    public ChartDifficultyOrder(IChartRatings ratings) => this.ratings = ratings;

    public List<ChartFacts> Order(IReadOnlyList<ChartFacts> charts)
    {
        // Each chart's measure is looked up once: the list orders the charts of every song when it is built.
        var keyed = new (ChartFacts chart, double? rating, double? density)[charts.Count];
        bool rated = true, dense = true;
        for (int i = 0; i < keyed.Length; i++)
        {
            var chart = charts[i];
            keyed[i] = (chart, ratings.RatingOf(chart), chart.notesPerSecond);
            rated &= keyed[i].rating != null;
            dense &= keyed[i].density != null;
        }
        double Measure((ChartFacts chart, double? rating, double? density) k) =>
            rated ? k.rating!.Value : dense ? k.density!.Value : NameRank(k.chart.difficultyName);
        Array.Sort(keyed, (a, b) =>
        {
            int c = Measure(a).CompareTo(Measure(b));
            return c != 0 ? c : a.chart.levelEntry.CompareTo(b.chart.levelEntry);
        });
        var ordered = new List<ChartFacts>(keyed.Length);
        foreach (var k in keyed) ordered.Add(k.chart);
        return ordered;
    }

    /// <summary>Where a difficulty name stands among the usual ones; unknown names after them, no name last.</summary>
    public static int NameRank(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return NameRanks.Length + 1;
        int at = Array.IndexOf(NameRanks, name.Trim().ToLowerInvariant());
        return at >= 0 ? at : NameRanks.Length;
    }
}
