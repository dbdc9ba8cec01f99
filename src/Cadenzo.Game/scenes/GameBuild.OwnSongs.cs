using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The player's songs in the build list: songs imported while the game runs join its end, removed
/// ones leave the level list, and their decoded audio is held only by the level being loaded or played.
/// </summary>
public static partial class GameBuild
{
    /// <summary>
    /// Adds the player's songs written while the game runs (an import) to the end of the build list
    /// and returns their level list entries; assets that cannot be played are left out (logged).
    /// Entries already listed keep their build index, so their best scores stay theirs.
    /// </summary>
    public static List<int> AddOwnSongs(IEnumerable<string> assetPaths)
    {
        var added = new List<int>();
        var entries = SceneManager.BuildList.Take(FirstLevelIndex + levels.Count).ToList();
        foreach (var path in assetPaths)
        {
            string full = Path.GetFullPath(path);
            if (levels.Any(l => l.own != null && l.own.assetPath == full && !removedEntries.Contains(levels.IndexOf(l)))) continue;
            var own = SongLibrary.LoadAsset(full);
            if (own == null) continue;
            var level = OwnLevel(own);
            levels.Add(level);
            entries.Add(new SceneEntry(level.name, LevelPath(level.name), _ => BuildLevel(level, autoplayLevels)));
            added.Add(levels.Count - 1);
        }
        if (added.Count > 0) SceneManager.SetBuildList(entries, Tools());
        return added;
    }

    private static readonly HashSet<int> removedEntries = new();

    /// <summary>The player's song behind level list entry <paramref name="entry"/>, or null for a demo song.</summary>
    public static OwnSong? OwnSongAt(int entry) => entry >= 0 && entry < levels.Count ? levels[entry].own : null;

    /// <summary>Full paths of the audio files the listed songs of the player use.</summary>
    public static HashSet<string> OwnAudioPaths() =>
        levels.Where(l => l.own?.audioPath != null).Select(l => l.own!.audioPath!).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Takes a removed song's entry off the level list for the rest of the run; its build index stays
    /// taken, so the entries after it keep theirs.
    /// </summary>
    public static void MarkRemoved(int entry)
    {
        if (OwnSongAt(entry) is not { } own) return;
        removedEntries.Add(entry);
        own.ReleaseAudio();
    }

    public static bool IsRemoved(int entry) => removedEntries.Contains(entry);

    /// <summary>
    /// Starts preparing what the level at <paramref name="buildIndex"/> needs before it is built (a
    /// player's song: its audio, decoded in the background); null when it needs nothing ahead.
    /// </summary>
    public static SongAudioLoad? PrepareLevel(int buildIndex) => OwnSongAt(buildIndex - FirstLevelIndex)?.PrepareAudio();

    /// <summary>Decoded audio of the player's songs is held only by the level being played or being loaded.</summary>
    private static void KeepAudioOfSceneOnly(Scene scene)
    {
        int keep = scene.buildIndex >= FirstLevelIndex ? scene.buildIndex - FirstLevelIndex
            : scene.buildIndex == LoadingIndex ? iLevelsManager.CurrentLevel - FirstLevelIndex
            : -1;
        for (int i = 0; i < levels.Count; i++)
            if (i != keep) levels[i].own?.ReleaseAudio();
    }
}
