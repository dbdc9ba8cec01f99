/// <summary>Orders the charts of one song from easiest to hardest.</summary>
public interface IChartDifficultyOrder
{
    /// <summary>The charts of one song, easiest first.</summary>
    List<ChartFacts> Order(IReadOnlyList<ChartFacts> charts);
}
