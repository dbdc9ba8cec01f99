/// <summary>Orders the charts of one song from easiest to hardest.</summary>
public interface IChartDifficultyOrder
{
    /// <summary>Negative when <paramref name="a"/> is the easier chart.</summary>
    int Compare(ChartFacts a, ChartFacts b);
}
