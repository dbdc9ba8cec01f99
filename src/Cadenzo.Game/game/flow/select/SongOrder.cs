/// <summary>
/// Orders songs for song select. Title and artist go A to Z, tempo, rating and length from low to
/// high (a song's hardest chart counts), date added, best score and last played from the newest or
/// highest. Songs lacking the value go last; ties go by title, then by list order.
/// </summary>
public sealed class SongOrder
{
    private readonly IChartRatings ratings;
    private readonly ILastPlayed lastPlayed;
    private readonly Func<ChartFacts, int?> bestOf;

    public SongOrder(IChartRatings ratings, ILastPlayed lastPlayed, Func<ChartFacts, int?> bestOf)
    {
        this.ratings = ratings;
        this.lastPlayed = lastPlayed;
        this.bestOf = bestOf;
    }

    /// <summary>Sorts <paramref name="songs"/> in place (stable).</summary>
    public void Sort(List<SongEntry> songs, SongSortKey key)
    {
        // The list order is how songs are grouped and kept: usually there is nothing to do.
        if (key == SongSortKey.List && InListOrder(songs)) return;
        // The keys are worked out once per song, not once per comparison.
        var keyed = new List<(SongEntry song, double? value, int order)>(songs.Count);
        for (int i = 0; i < songs.Count; i++) keyed.Add((songs[i], ValueOf(songs[i], key), songs[i].listOrder));
        bool descending = key is SongSortKey.DateAdded or SongSortKey.Best or SongSortKey.LastPlayed;
        keyed.Sort((a, b) =>
        {
            int c = key switch
            {
                SongSortKey.List => 0,
                SongSortKey.Title => string.CompareOrdinal(a.song.foldedTitle, b.song.foldedTitle),
                SongSortKey.Artist => CompareMissingLast(a.song.artist == null ? null : a.song.foldedArtist, b.song.artist == null ? null : b.song.foldedArtist),
                _ => CompareMissingLast(a.value, b.value, descending),
            };
            if (c == 0 && key != SongSortKey.List) c = string.CompareOrdinal(a.song.foldedTitle, b.song.foldedTitle);
            return c != 0 ? c : a.order.CompareTo(b.order);
        });
        for (int i = 0; i < songs.Count; i++) songs[i] = keyed[i].song;
    }

    private static bool InListOrder(List<SongEntry> songs)
    {
        for (int i = 1; i < songs.Count; i++)
            if (songs[i - 1].listOrder > songs[i].listOrder) return false;
        return true;
    }

    private double? ValueOf(SongEntry song, SongSortKey key) => key switch
    {
        SongSortKey.Tempo => Max(song, c => c.bpm),
        SongSortKey.Rating => Max(song, ratings.RatingOf),
        SongSortKey.Length => Max(song, c => c.lengthSeconds),
        SongSortKey.DateAdded => Max(song, c => c.addedUtc?.Ticks),
        SongSortKey.Best => Max(song, c => bestOf(c)),
        SongSortKey.LastPlayed => Max(song, c => lastPlayed.LastPlayedUtc(c)?.Ticks),
        _ => null,
    };

    // Values as doubles from the start: a sort reads one per chart, tens of thousands, and boxing each
    // to convert it would make the frame of the sort wait for the collector.
    private static double? Max(SongEntry song, Func<ChartFacts, double?> of)
    {
        double? best = null;
        foreach (var chart in song.charts)
            if (of(chart) is double v && (best == null || v > best)) best = v;
        return best;
    }

    private static int CompareMissingLast(double? a, double? b, bool descending)
    {
        if (a == null || b == null) return a == null ? (b == null ? 0 : 1) : -1;
        return descending ? b.Value.CompareTo(a.Value) : a.Value.CompareTo(b.Value);
    }

    private static int CompareMissingLast(string? a, string? b)
    {
        if (a == null || b == null) return a == null ? (b == null ? 0 : 1) : -1;
        return string.CompareOrdinal(a, b);
    }
}
