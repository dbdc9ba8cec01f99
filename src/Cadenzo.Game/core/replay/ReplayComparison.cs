namespace Cadenzo;

/// <summary>How a re-run's hit errors compare with a replay's: compared bit for bit, hit by hit.</summary>
public readonly record struct ReplayComparison(int recorded, int rejudged, int identical)
{
    public bool AllIdentical => recorded == rejudged && identical == recorded;

    public static ReplayComparison Of(IReadOnlyList<double> recorded, IReadOnlyList<double> rejudged)
    {
        int same = 0;
        int n = Math.Min(recorded.Count, rejudged.Count);
        for (int i = 0; i < n; i++)
            if (BitConverter.DoubleToInt64Bits(recorded[i]) == BitConverter.DoubleToInt64Bits(rejudged[i])) same++;
        return new ReplayComparison(recorded.Count, rejudged.Count, same);
    }

    public string Describe() => AllIdentical
        ? $"all {recorded} hit errors identical bit for bit"
        : $"{identical} of {recorded} recorded hit errors identical bit for bit ({rejudged} hits re-judged)";
}
