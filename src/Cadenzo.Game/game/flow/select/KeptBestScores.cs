using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The stored bests of the listed charts with the chosen hit windows, kept by level entry for one visit
/// of the menu: a sort by best reads one per chart, and building each key and looking it up made the
/// frame of the sort wait. Bests are written only while a level plays, and the menu is built anew after
/// it; what is kept is dropped when the level list or the hit windows change, or on <see cref="Forget"/>.
/// </summary>
public sealed class KeptBestScores
{
    private int?[] byEntry = [];
    private bool[] read = [];
    private int levelsVersion = -1;
    private HitWindowTable? windows;
    private int warmed;

    /// <summary>Readies the bests of <paramref name="windows"/> (once per sort or filter, not per chart).</summary>
    public void Use(HitWindowTable windows)
    {
        if (GameBuild.levelListVersion == levelsVersion && byEntry.Length == GameBuild.LevelCount
            && this.windows != null && this.windows.scoreKeySuffix == windows.scoreKeySuffix) return;
        byEntry = new int?[GameBuild.LevelCount];
        read = new bool[byEntry.Length];
        levelsVersion = GameBuild.levelListVersion;
        this.windows = windows;
        warmed = 0;
    }

    /// <summary>Reads up to <paramref name="count"/> more bests ahead of a sort (an idle frame's share);
    /// false once every one is kept.</summary>
    public bool WarmNext(int count)
    {
        if (windows == null) return false;
        for (int end = Math.Min(byEntry.Length, warmed + count); warmed < end; warmed++)
            if (!read[warmed]) { byEntry[warmed] = Read(warmed, windows); read[warmed] = true; }
        return warmed < byEntry.Length;
    }

    /// <summary>The chart's stored best (the key the results write) with the windows of the last
    /// <see cref="Use"/>; null when it has none.</summary>
    public int? BestOf(ChartFacts chart)
    {
        var windows = this.windows ?? PlayerSettings.hitWindows;
        int entry = chart.levelEntry;
        if ((uint)entry >= (uint)byEntry.Length) return Read(entry, windows);
        if (!read[entry])
        {
            byEntry[entry] = Read(entry, windows);
            read[entry] = true;
        }
        return byEntry[entry];
    }

    /// <summary>Drops what is kept (a best was written).</summary>
    public void Forget()
    {
        Array.Clear(read);
        warmed = 0;
    }

    private static int? Read(int entry, HitWindowTable windows)
    {
        string key = BestScoreKeys.For(entry + iLevelsManager.FirstLevelBuildIndex, windows);
        return StoredSettings.HasKey(key) ? StoredSettings.GetInt(key, 0) : null;
    }
}
