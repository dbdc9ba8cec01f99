/// <summary>A difficulty number per chart; null for a chart without one. Song select orders, sorts and
/// filters by it (a chart without a rating never matches a rating filter).</summary>
public interface IChartRatings
{
    double? RatingOf(ChartFacts chart);
}

/// <summary>No chart has a rating: the default until a rating model is plugged in.</summary>
public sealed class NoChartRatings : IChartRatings
{
    public static readonly NoChartRatings Instance = new();
    public double? RatingOf(ChartFacts chart) => null;
}
