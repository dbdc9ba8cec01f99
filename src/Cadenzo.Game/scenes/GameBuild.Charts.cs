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
        public readonly Dictionary<LevelSource, ChartFacts> chartFacts = new();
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
