/// <summary>
/// One song of song select with its charts, easiest first, each with the name shown for it, and the
/// chart chosen now (Left/Right on the entry). Best scores stay per chart.
/// </summary>
public sealed class SongEntry
{
    public SongEntry(string title, string? artist, IReadOnlyList<ChartFacts> charts, IReadOnlyList<string> chartNames)
    {
        this.title = title;
        this.artist = artist;
        this.charts = charts;
        this.chartNames = chartNames;
        foldedTitle = TextFold.Fold(title);
        foldedArtist = TextFold.Fold(artist ?? "");
        int first = int.MaxValue;
        foreach (var chart in charts) first = Math.Min(first, chart.levelEntry);
        listOrder = first;
    }

    public string title { get; }
    public string? artist { get; }
    /// <summary>Easiest first; never empty.</summary>
    public IReadOnlyList<ChartFacts> charts { get; }
    /// <summary>The difficulty name shown for each chart, in the order of <see cref="charts"/>.</summary>
    public IReadOnlyList<string> chartNames { get; }
    public string foldedTitle { get; }
    public string foldedArtist { get; }

    /// <summary>Index into <see cref="charts"/> of the chart Enter starts.</summary>
    public int chosen { get; private set; }

    public ChartFacts chosenChart => charts[chosen];

    /// <summary>The list order of the song: where its first chart stands in the build list.</summary>
    public int listOrder { get; }

    /// <summary>Chooses the next harder (+1) or easier (-1) chart; false at the end (nothing changes).</summary>
    public bool Step(int direction)
    {
        int next = chosen + Math.Sign(direction);
        if (next < 0 || next >= charts.Count) return false;
        chosen = next;
        return true;
    }

    /// <summary>Chooses the chart of <paramref name="levelEntry"/>; false when the song has none.</summary>
    public bool Choose(int levelEntry)
    {
        for (int i = 0; i < charts.Count; i++)
            if (charts[i].levelEntry == levelEntry) { chosen = i; return true; }
        return false;
    }
}
