using Cadenzo.Content;

/// <summary>
/// The ratings of the listed charts, kept by level entry: a sort or a filter by rating reads one per
/// chart, tens of thousands, and finding each by its level's name made the frame of the sort wait.
/// What is kept is dropped when a rating lands (or is forgotten) and when the level list changes.
/// Read from a worker too (the menu's songs are grouped ahead on one), so the reads take a lock.
/// </summary>
public sealed class ListedChartRatings : IChartRatings
{
    private readonly object gate = new();
    private double?[] byEntry = [];
    private bool[] read = [];
    private int ratingsVersion = -1, levelsVersion = -1;
    private int warmed;

    public double? RatingOf(ChartFacts chart)
    {
        int entry = chart.levelEntry;
        lock (gate)
        {
            Check();
            if ((uint)entry >= (uint)byEntry.Length) return Read(entry);
            return Kept(entry);
        }
    }

    /// <summary>Reads up to <paramref name="count"/> more ratings ahead of a sort (an idle frame's share);
    /// false once every one is kept.</summary>
    public bool WarmNext(int count)
    {
        lock (gate)
        {
            Check();
            for (int end = Math.Min(byEntry.Length, warmed + count); warmed < end; warmed++) Kept(warmed);
            return warmed < byEntry.Length;
        }
    }

    private void Check()
    {
        // The versions are taken before a rating is read, so one landing meanwhile is read again next time.
        int ratings = LevelRatings.version, levels = GameBuild.levelListVersion;
        if (levels != levelsVersion || byEntry.Length != GameBuild.LevelCount)
        {
            byEntry = new double?[GameBuild.LevelCount];
            read = new bool[byEntry.Length];
            warmed = 0;
        }
        else if (ratings != ratingsVersion) { Array.Clear(read); warmed = 0; }
        (ratingsVersion, levelsVersion) = (ratings, levels);
    }

    private double? Kept(int entry)
    {
        if (!read[entry])
        {
            byEntry[entry] = Read(entry);
            read[entry] = true;
        }
        return byEntry[entry];
    }

    private static double? Read(int entry) => GameBuild.Rating(entry + iLevelsManager.FirstLevelBuildIndex)?.value;
}
