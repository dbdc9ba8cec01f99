namespace Cadenzo.Fuzzing;

/// <summary>The outcome of fuzzing one reader; the lists hold one line per failing case (its seed and what happened).</summary>
public sealed record FuzzReport(string target, int cases, int accepted, int refused,
    List<string> crashes, List<string> hangs, List<string> overBound, TimeSpan elapsed, long largestAllocationBytes)
{
    public bool clean => crashes.Count == 0 && hangs.Count == 0 && overBound.Count == 0;

    public string Summary() =>
        $"{target}: {cases} inputs in {elapsed.TotalSeconds:0.0} s, {accepted} accepted, {refused} refused, " +
        $"{crashes.Count} crashes, {hangs.Count} hangs, {overBound.Count} over the bound (largest allocation {largestAllocationBytes / 1024} KB)";

    public string Details() => string.Join("\n", new[] { Summary() }.Concat(crashes.Concat(hangs).Concat(overBound).Take(20)));
}
