/// <summary>
/// Easiest first: by rating when both charts have one, else by notes per second when both are known,
/// else by the rank of their difficulty names (Beginner, Easy, Normal, Hard, … Expert), else in list order.
/// </summary>
public sealed class ChartDifficultyOrder : IChartDifficultyOrder
{
    private static readonly string[] NameRanks =
        { "beginner", "novice", "easy", "basic", "light", "normal", "medium", "standard", "hard", "hyper", "advanced", "heavy", "insane", "expert", "challenge", "extreme", "master" };

    private readonly IChartRatings ratings;

    public ChartDifficultyOrder(IChartRatings ratings) => this.ratings = ratings;

    public int Compare(ChartFacts a, ChartFacts b)
    {
        if (ratings.RatingOf(a) is double ra && ratings.RatingOf(b) is double rb && ra != rb) return ra.CompareTo(rb);
        if (a.notesPerSecond is double na && b.notesPerSecond is double nb && na != nb) return na.CompareTo(nb);
        int rankA = NameRank(a.difficultyName), rankB = NameRank(b.difficultyName);
        if (rankA != rankB) return rankA.CompareTo(rankB);
        return a.levelEntry.CompareTo(b.levelEntry);
    }

    /// <summary>Where a difficulty name stands among the usual ones; unknown names after them.</summary>
    public static int NameRank(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return NameRanks.Length + 1;
        int at = Array.IndexOf(NameRanks, name.Trim().ToLowerInvariant());
        return at >= 0 ? at : NameRanks.Length;
    }
}
