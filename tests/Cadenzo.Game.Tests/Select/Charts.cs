/*
 * Fills in chart facts from the few values a test cares about and groups them into songs, with two
 * lookups that answer ratings and last-played times by level entry.
 */
namespace Cadenzo.Game.Tests.Select;

/// <summary>Small chart fixtures for the song select tests.</summary>
internal static class Charts
{
    /// <summary>
    /// Without a song key the title serves as one, so charts with different titles land in the same
    /// song only when a test passes them the same key.
    /// </summary>
    public static ChartFacts Chart(int entry, string title, string? song = null, string? artist = null, string? difficulty = null, int? bpm = 120,
        int? lanes = 4, int? notes = null, double? length = null, DateTime? added = null, bool own = false) => new()
    {
        levelEntry = entry,
        songKey = song ?? title,
        title = title,
        artist = artist,
        difficultyName = difficulty,
        bpm = bpm,
        lanes = lanes,
        notes = notes,
        lengthSeconds = length,
        addedUtc = added,
        own = own,
    };

    /// <summary>
    /// Single throws unless the charts form exactly one song, so callers pass charts that share a
    /// key.
    /// </summary>
    public static SongEntry SongOf(params ChartFacts[] charts) => SongGrouping.Group(charts, new ChartDifficultyOrder(NoChartRatings.Instance)).Single();

    /// <summary>Ratings by level entry; entries not given have none.</summary>
    public sealed class Ratings(Dictionary<int, double> byEntry) : IChartRatings
    {
        public double? RatingOf(ChartFacts chart) => byEntry.TryGetValue(chart.levelEntry, out var r) ? r : null;
    }

    public sealed class Played(Dictionary<int, DateTime> byEntry) : ILastPlayed
    {
        public DateTime? LastPlayedUtc(ChartFacts chart) => byEntry.TryGetValue(chart.levelEntry, out var t) ? t : null;
    }
}
