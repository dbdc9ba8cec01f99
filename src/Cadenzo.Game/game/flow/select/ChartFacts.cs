/// <summary>
/// What song select knows of one chart without loading its audio: the level list entry that plays it,
/// the song it belongs to (<see cref="songKey"/>: charts with one key are one song) and the facts the
/// filters and sorts read. A fact that is not known is null, and a filter or sort on it leaves the chart out
/// or puts it last.
/// </summary>
public sealed record ChartFacts
{
    /// <summary>Level list entry (build index less the fixed scenes) that plays this chart.</summary>
    public required int levelEntry { get; init; }
    /// <summary>Charts with the same key are one song (the same audio file, or one demo song).</summary>
    public required string songKey { get; init; }
    public required string title { get; init; }
    public string? artist { get; init; }
    /// <summary>The chart's own difficulty name ("Easy", "Hard", "Challenge"); null when it has none.</summary>
    public string? difficultyName { get; init; }
    public int? bpm { get; init; }
    public int? lanes { get; init; }
    /// <summary>Notes of an authored chart; null when the chart is generated on every play.</summary>
    public int? notes { get; init; }
    public double? lengthSeconds { get; init; }
    /// <summary>When the chart came into the library (its file's time); read on first use, as only the
    /// date sort needs it and a large library would otherwise ask the disk once per chart at start.</summary>
    public DateTime? addedUtc
    {
        get
        {
            if (addedSource != null && !addedRead) { added = addedSource(); addedRead = true; }
            return added;
        }
        init { added = value; addedRead = true; }
    }
    /// <summary>Gives <see cref="addedUtc"/> when it is first asked for.</summary>
    public Func<DateTime?>? addedSource { get; init; }
    private DateTime? added;
    private bool addedRead;
    /// <summary>Whether the chart is one of the player's own songs (their charts are named Easy/Normal/Hard).</summary>
    public bool own { get; init; }
    /// <summary>The group the chart's song stands in when song select groups by pack.</summary>
    public SongPack pack { get; init; } = SongPack.BuiltIn;
    /// <summary>The line shown under a song with this one chart (tempo, or a note about the chart).</summary>
    public string description { get; init; } = "";

    /// <summary>Notes per second, or null when the notes or the length are not known.</summary>
    public double? notesPerSecond => notes is int n && lengthSeconds is double s && s > 0 ? n / s : null;
}
