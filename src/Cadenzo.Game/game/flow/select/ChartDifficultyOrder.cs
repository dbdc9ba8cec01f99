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
        Func<ChartFacts, double> measure =
            charts.All(c => ratings.RatingOf(c) != null) ? c => ratings.RatingOf(c)!.Value
            : charts.All(c => c.notesPerSecond != null) ? c => c.notesPerSecond!.Value
            : c => NameRank(c.difficultyName);
        return charts.OrderBy(measure).ThenBy(c => c.levelEntry).ToList();
    }

    /// <summary>Where a difficulty name stands among the usual ones; unknown names after them, no name last.</summary>
    public static int NameRank(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return NameRanks.Length + 1;
        int at = Array.IndexOf(NameRanks, name.Trim().ToLowerInvariant());
        return at >= 0 ? at : NameRanks.Length;
    }
}
