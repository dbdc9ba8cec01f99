namespace Cadenzo.Import;

/// <summary>Bounds on what an import reads, so a hostile or broken file cannot exhaust memory or disk.</summary>
public static class ImportLimits
{
    /// <summary>Largest chart text (.osu, .sm, .ssc, song.ini) or MIDI file read.</summary>
    public const long MaxChartBytes = 16L * 1024 * 1024;
    /// <summary>Largest single file taken out of an archive (audio included).</summary>
    public const long MaxEntryBytes = 512L * 1024 * 1024;
    /// <summary>Largest total of all files taken out of one archive.</summary>
    public const long MaxArchiveBytes = 1024L * 1024 * 1024;
    /// <summary>Most entries an archive may list.</summary>
    public const int MaxArchiveEntries = 4096;
    /// <summary>Most notes of one chart.</summary>
    public const int MaxNotes = 200_000;
    /// <summary>Most charts (difficulties, chart files of an archive) one import takes: each is an
    /// entry of the level list, and a pack of thousands would slow every menu.</summary>
    public const int MaxChartsPerImport = 64;

    /// <summary>The refusal for <paramref name="count"/> charts in one import, or null when they fit.</summary>
    public static string? TooManyCharts(int count, string shown) =>
        count > MaxChartsPerImport
            ? $"{shown} holds {count} charts; at most {MaxChartsPerImport} are imported at once, so split it into smaller packs."
            : null;
}
