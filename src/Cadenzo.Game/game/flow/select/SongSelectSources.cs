using Cadenzo;
using Cadenzo.Engine;
using Cadenzo.Library;

/// <summary>
/// What the song select sorts and filters by, from the rest of the game: each chart's difficulty rating
/// (made on a worker after the list is built; a chart not rated yet has none) and when it was last
/// played (the library's play history, read once when the menu is built), and the favourites (the
/// library's collection, read once then kept in memory).
/// </summary>
public static class SongSelectSources
{
    public static void Plug()
    {
        SongSelect.ratings = new ListedChartRatings();
        SongSelect.lastPlayed = SongLibraryIndex.Current is { } index ? new HistoryLastPlayed(index.LastPlayed()) : NoLastPlayed.Instance;
        // Without a library the favourites last for the run.
        SongSelect.favourites = new FavouriteCharts(SongLibraryIndex.Current);
        // Without a library the lists last for the run, across visits of the menu.
        if (SongSelect.lists is not ChartLists kept || !ReferenceEquals(kept.source, SongLibraryIndex.Current)) SongSelect.lists = new ChartLists(SongLibraryIndex.Current);
    }

    /// <summary>Last plays by chart key (the best-score key of the standard windows; Unix milliseconds).</summary>
    private sealed class HistoryLastPlayed(Dictionary<string, long> byKey) : ILastPlayed
    {
        public DateTime? LastPlayedUtc(ChartFacts chart) =>
            byKey.TryGetValue(BestScoreKeys.For(chart.levelEntry + iLevelsManager.FirstLevelBuildIndex), out long at)
                ? DateTimeOffset.FromUnixTimeMilliseconds(at).UtcDateTime : null;
    }
}
