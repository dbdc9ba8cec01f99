using Cadenzo.Engine;

/// <summary>
/// The menu's songs grouped ahead, on a worker: building the list of a large library (the facts of tens
/// of thousands of charts, grouped into songs) takes longer than a frame, so it is made while the splash
/// shows or a level plays, and the menu takes it when it opens. A list made before the build list changed
/// (an import, a rescan, a removal) is not taken; the menu then groups on the spot.
/// </summary>
public static partial class GameBuild
{
    private sealed class SongListState
    {
        public int levelsVersion;
        public Task<List<SongEntry>>? groupedAhead;
        public int groupedAheadVersion = -1;
        public bool groupsSongsAhead;
    }

    private static readonly ContextSlot<SongListState> songListState = new();

    /// <summary>Counts changes of the level list, so a list grouped before one is known to be old.</summary>
    private static int levelsVersion { get => songListState.Value.levelsVersion; set => songListState.Value.levelsVersion = value; }
    private static Task<List<SongEntry>>? groupedAhead { get => songListState.Value.groupedAhead; set => songListState.Value.groupedAhead = value; }
    private static int groupedAheadVersion { get => songListState.Value.groupedAheadVersion; set => songListState.Value.groupedAheadVersion = value; }

    /// <summary>Whether <see cref="GroupSongsAhead"/> does anything: on in the program, off where runs must
    /// repeat frame by frame (tests, stepped runs), where the menu groups its songs when it starts.</summary>
    public static bool groupsSongsAhead { get => songListState.Value.groupsSongsAhead; set => songListState.Value.groupsSongsAhead = value; }

    private static void LevelsChanged() => levelsVersion++;

    /// <summary>Counts changes of the level list (an import, a rescan, a removal): what is kept by level
    /// entry is old once it moves.</summary>
    public static int levelListVersion => levelsVersion;

    /// <summary>Starts grouping the listed charts into songs on a worker, ordered by <paramref name="order"/>.</summary>
    public static void GroupSongsAhead(IChartDifficultyOrder order)
    {
        if (!groupsSongsAhead) return;
        int count = SceneManager.sceneCountInBuildSettings - FirstLevelIndex;
        // Entries past the known levels are listed by scene name only; rare, and made on the spot.
        if (count != levels.Count) return;
        var known = new ChartFacts?[count];
        var indexed = new List<(LevelSource level, int entry)>();
        for (int entry = 0; entry < count; entry++)
        {
            if (IsRemoved(entry)) continue;
            var level = levels[entry];
            // Facts made before, and those of the demo songs and of songs read from their files, come from
            // here; the worker describes the songs listed from the index, from their rows alone.
            if (chartFacts.TryGetValue(level, out var facts) || level.own is not { indexed: not null, assetRead: false })
                known[entry] = facts ?? ChartAt(entry);
            else indexed.Add((level, entry));
        }
        groupedAheadVersion = levelsVersion;
        groupedAhead = Task.Run(() =>
        {
            // These facts stay the worker's: the cache is the main thread's, and only the grouping needs them.
            foreach (var (level, entry) in indexed) known[entry] = FactsOf(level.own!, level.own!.indexed!, entry);
            var charts = new List<ChartFacts>(known.Length);
            foreach (var facts in known) if (facts != null) charts.Add(facts);
            return SongGrouping.Group(charts, order);
        });
    }

    /// <summary>
    /// The songs grouped ahead, when they were grouped from the level list as it is now (waiting for the
    /// worker if it is still at it); null when there are none, or the list changed since.
    /// </summary>
    public static List<SongEntry>? TakeSongsGroupedAhead()
    {
        var task = groupedAhead;
        groupedAhead = null;
        if (task == null || groupedAheadVersion != levelsVersion) return null;
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Grouping the songs of the menu ahead failed ({e.Message}); they are grouped now.");
            return null;
        }
    }
}
