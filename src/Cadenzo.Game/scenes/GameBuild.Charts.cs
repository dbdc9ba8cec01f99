using Cadenzo;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The facts song select shows, filters and sorts by, for every level of the build list, read from
/// the demo songs and the player's song assets (never from their audio).
/// </summary>
public static partial class GameBuild
{
    private sealed class ChartState
    {
        // By the level itself, not its value: a record's hash would hash every field (its delegates too) for each of
        // tens of thousands of charts whenever the list is built.
        public readonly Dictionary<LevelSource, ChartFacts> chartFacts = new(ReferenceEqualityComparer.Instance);
    }

    private static readonly ContextSlot<ChartState> chartState = new();

    private static Dictionary<LevelSource, ChartFacts> chartFacts => chartState.Value.chartFacts;

    /// <summary>The charts of the level list that are not removed, in list order; build list entries
    /// beyond the known levels are listed by their scene name.</summary>
    public static List<ChartFacts> Charts()
    {
        var charts = new List<ChartFacts>();
        int count = SceneManager.sceneCountInBuildSettings - FirstLevelIndex;
        for (int entry = 0; entry < count; entry++)
        {
            if (IsRemoved(entry)) continue;
            charts.Add(ChartAt(entry));
        }
        return charts;
    }

    /// <summary>The facts of level list entry <paramref name="entry"/>.</summary>
    public static ChartFacts ChartAt(int entry)
    {
        if (entry < 0 || entry >= levels.Count)
        {
            string name = iLevelsManager.LevelName(LevelBuildIndex(entry));
            return new ChartFacts { levelEntry = entry, songKey = "scene:" + entry, title = name };
        }
        var level = levels[entry];
        if (!chartFacts.TryGetValue(level, out var facts)) chartFacts[level] = facts = FactsOf(level, entry);
        return facts;
    }

    /// <summary>
    /// What the player knows the chart at <paramref name="entry"/> by: its song's title as song select
    /// shows it, and the chart's difficulty name there ("Hard"), null for a song of one unnamed chart.
    /// Only the charts of that song are grouped.
    /// </summary>
    public static (string title, string? chart) SongAndChartName(int entry)
    {
        var facts = ChartAt(entry);
        var charts = new List<ChartFacts>();
        int count = SceneManager.sceneCountInBuildSettings - FirstLevelIndex;
        // The song's other charts are found by their key alone: no other chart's asset is read.
        string key = SongKeyOf(entry);
        for (int e = 0; e < count; e++)
        {
            if (e == entry) charts.Add(facts);
            else if (!IsRemoved(e) && SongKeyOf(e) == key) charts.Add(ChartAt(e));
        }
        var song = SongGrouping.Group(charts, SongSelect.order)[0];
        for (int i = 0; i < song.charts.Count; i++)
            if (song.charts[i].levelEntry == entry)
                return (song.title, song.chartNames[i] is { Length: > 0 } name ? name : null);
        return (song.title, null);
    }

    /// <summary>The song key <see cref="ChartAt"/> gives the entry, worked out without its facts.</summary>
    private static string SongKeyOf(int entry) =>
        entry < 0 || entry >= levels.Count ? "scene:" + entry
        : levels[entry].own is { } own ? "audio:" + (own.audioPath ?? own.assetPath)
        : "demo:" + levels[entry].name;

    /// <summary>When a song asset came into my-songs: its file's time, null when it cannot be read.</summary>
    private static DateTime? AddedAt(string assetPath)
    {
        try { return File.Exists(assetPath) ? File.GetLastWriteTimeUtc(assetPath) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static ChartFacts FactsOf(OwnSong own, Cadenzo.Library.IndexedSong row, int entry) => new()
    {
        levelEntry = entry,
        songKey = "audio:" + (own.audioPath ?? own.assetPath),
        title = row.title,
        artist = row.artist,
        difficultyName = row.difficulty,
        bpm = row.tempoMax > 0 ? (int)Math.Round(row.tempoMax) : null,
        lanes = row.lanes,
        notes = own.generatesChart ? null : row.noteCount,
        lengthSeconds = own.generatesChart || row.lengthSeconds <= 0 ? null : row.lengthSeconds,
        addedSource = () => row.addedAtUnixMs > 0 ? DateTimeOffset.FromUnixTimeMilliseconds(row.addedAtUnixMs).UtcDateTime : AddedAt(own.assetPath),
        own = true,
        pack = SongPack.OfAsset(own.assetPath, SongLibrary.FolderPath),
        description = own.description,
    };

    private static ChartFacts FactsOf(LevelSource level, int entry)
    {
        if (level.own is { } own)
        {
            // A song listed from the library index is described by its index row: the list reads no asset.
            if (own.indexed is { } row && !own.assetRead) return FactsOf(own, row, entry);
            var song = own.song;
            int? notes = own.generatesChart ? null : song.notes.Count;
            double? length = null;
            if (!own.generatesChart && song.notes.Count > 0) length = song.notes.Max(n => n.time + n.noteLength);
            return new ChartFacts
            {
                levelEntry = entry,
                // Charts of one audio file are one song; without audio the asset stands alone.
                songKey = "audio:" + (own.audioPath ?? own.assetPath),
                title = song.name,
                artist = song.artist,
                difficultyName = song.difficulty,
                bpm = song.bpm > 0 ? song.bpm : null,
                lanes = song.lanes,
                notes = notes,
                lengthSeconds = length,
                addedSource = () => AddedAt(own.assetPath),
                own = true,
                pack = SongPack.OfAsset(own.assetPath, SongLibrary.FolderPath),
                description = own.description,
            };
        }
        var demo = DemoSongs.Find(level.name);
        bool generated = level.name == GeneratedDemo.Name;
        var source = generated ? GeneratedDemo.Source : demo;
        return new ChartFacts
        {
            levelEntry = entry,
            songKey = "demo:" + level.name,
            title = level.name,
            bpm = source?.bpm,
            lanes = SongItem.defaultLanes,
            notes = generated ? null : demo?.chart.Count,
            lengthSeconds = source?.lengthSeconds,
            description = level.difficulty,
        };
    }
}
