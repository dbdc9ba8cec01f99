using System.Globalization;

/// <summary>
/// Groups charts into songs: charts with one <see cref="ChartFacts.songKey"/> become one entry, in the
/// order the first of them stands in the list. The entry's title is what the charts' titles share
/// ("Mix Easy", "Mix Hard": "Mix"); each chart is named by its own difficulty name, else by what its
/// title adds to the shared one, else by its place (Easy, Normal, Hard for up to three charts, then
/// "Chart 1", "Chart 2", …).
/// </summary>
public static class SongGrouping
{
    private static readonly string[] PlaceNames = { "Easy", "Normal", "Hard" };

    public static List<SongEntry> Group(IReadOnlyList<ChartFacts> charts, IChartDifficultyOrder order)
    {
        var groups = new Dictionary<string, List<ChartFacts>>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (var chart in charts)
        {
            if (!groups.TryGetValue(chart.songKey, out var group))
            {
                groups[chart.songKey] = group = new List<ChartFacts>();
                keys.Add(chart.songKey);
            }
            group.Add(chart);
        }
        var songs = new List<SongEntry>(keys.Count);
        foreach (var key in keys) songs.Add(Song(groups[key], order));
        return songs;
    }

    private static SongEntry Song(List<ChartFacts> charts, IChartDifficultyOrder order)
    {
        if (charts.Count == 1)
        {
            var only = charts[0];
            return new SongEntry(only.title, only.artist, charts, new[] { only.difficultyName ?? "" });
        }
        string title = SharedWords(charts);
        var named = order.Order(charts.Select(c => c.difficultyName is { Length: > 0 } ? c : c with { difficultyName = Rest(c.title, title) }).ToList());
        var names = new List<string>(named.Count);
        for (int i = 0; i < named.Count; i++)
            names.Add(named[i].difficultyName ?? (named.Count <= PlaceNames.Length ? PlaceNames[i] : "Chart " + (i + 1).ToString(CultureInfo.InvariantCulture)));
        return new SongEntry(title, named.Select(c => c.artist).FirstOrDefault(a => a != null), named, names);
    }

    /// <summary>The words at the start of every chart's title; the first title when they share none.</summary>
    private static string SharedWords(List<ChartFacts> charts)
    {
        var first = charts[0].title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int shared = first.Length;
        foreach (var chart in charts.Skip(1))
        {
            var words = chart.title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int n = 0;
            while (n < shared && n < words.Length && string.Equals(words[n], first[n], StringComparison.OrdinalIgnoreCase)) n++;
            shared = n;
        }
        return shared == 0 ? charts[0].title : string.Join(' ', first.Take(shared));
    }

    /// <summary>What a chart's title adds to the song's title, or null when nothing.</summary>
    private static string? Rest(string chartTitle, string songTitle)
    {
        if (!chartTitle.StartsWith(songTitle, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = chartTitle[songTitle.Length..].Trim();
        return rest.Length > 0 ? rest : null;
    }
}
