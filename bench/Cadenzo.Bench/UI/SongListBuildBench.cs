using BenchmarkDotNet.Attributes;

namespace Cadenzo.Bench.UI;

/// <summary>
/// Building and ordering the menu's song list of a large library: <see cref="Songs"/> songs of three
/// charts each (an own song's Easy, Normal and Hard), every chart rated. Grouping is what the menu
/// does when it opens (now done ahead on a worker); the sorts are done in the frame of a sort key press.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SongListBuildBench
{
    private List<ChartFacts> charts = new();
    private List<SongEntry> songs = new();
    private readonly ByEntryRatings ratings = new();
    private readonly Dictionary<int, int> bests = new();
    private Func<ChartFacts, int?> bestOf = _ => null;

    [Params(10_000)]
    public int Songs;

    [GlobalSetup]
    public void Setup()
    {
        string[] difficulties = { "Easy", "Normal", "Hard" };
        charts = new List<ChartFacts>(Songs * 3);
        for (int song = 0; song < Songs; song++)
            for (int d = 0; d < 3; d++)
            {
                int entry = song * 3 + d;
                ratings.byEntry[entry] = 1.5 + d + song % 7 * 0.1;
                // Two charts in three played, as in a library in use.
                if ((song + d) % 3 != 0) bests[entry] = (song * 7919 + d * 104729) % 1_000_000;
                charts.Add(new ChartFacts
                {
                    levelEntry = entry,
                    songKey = $"audio:/songs/Test Song {song:D5}.wav",
                    title = $"Test Song {song:D5}",
                    artist = $"Test Artist {song % 97}",
                    difficultyName = difficulties[d],
                    bpm = 80 + song % 101,
                    lanes = 4,
                    own = true,
                });
            }
        songs = SongGrouping.Group(charts, new ChartDifficultyOrder(ratings));
        bestOf = c => bests.TryGetValue(c.levelEntry, out int b) ? b : null;
    }

    [Benchmark]
    public int Group() => SongGrouping.Group(charts, new ChartDifficultyOrder(ratings)).Count;

    [Benchmark]
    [Arguments(SongSortKey.List)]
    [Arguments(SongSortKey.Title)]
    [Arguments(SongSortKey.Rating)]
    [Arguments(SongSortKey.Tempo)]
    [Arguments(SongSortKey.Best)]
    public int Sort(SongSortKey key)
    {
        var order = new List<SongEntry>(songs);
        new SongOrder(ratings, NoLastPlayed.Instance, bestOf).Sort(order, key);
        return order.Count;
    }

    private sealed class ByEntryRatings : IChartRatings
    {
        public readonly Dictionary<int, double> byEntry = new();
        public double? RatingOf(ChartFacts chart) => byEntry.TryGetValue(chart.levelEntry, out var r) ? r : null;
    }
}
