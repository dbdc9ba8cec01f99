using Cadenzo;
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
        var listed = ListedOwnSongs();
        var songs = new List<OwnSong>();
        foreach (var path in assetPaths)
        {
            string full = Path.GetFullPath(path);
            if (listed.ContainsKey(full)) continue;
            if (SongLibrary.LoadAsset(full) is { } own) songs.Add(own);
        }
        return AddOwnSongs(songs);
    }

    /// <summary>Like <see cref="AddOwnSongs(IEnumerable{string})"/> for songs already read (a library rescan reads them on its worker).</summary>
    public static List<int> AddOwnSongs(IReadOnlyList<OwnSong> songs)
    {
        var added = new List<int>();
        var entries = SceneManager.BuildList.Take(FirstLevelIndex + levels.Count).ToList();
        var listed = ListedOwnSongs();
        foreach (var own in songs)
        {
            if (!listed.TryAdd(own.assetPath, levels.Count)) continue;
            var level = OwnLevel(own);
            levels.Add(level);
            entries.Add(new SceneEntry(level.name, LevelPath(level.name), scene => BuildLevel(level, autoplayLevels, scene.buildIndex)));
            added.Add(levels.Count - 1);
        }
        if (added.Count > 0)
        {
            LevelsChanged();
            SceneManager.SetBuildList(entries, Tools());
            BestScoreKeys.Forget();
            RateLevels();
        }
        return added;
    }

    /// <summary>The listed (not removed) songs of the player by asset path, with their level list entry.</summary>
    private static Dictionary<string, int> ListedOwnSongs()
    {
        var listed = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].own is { } own && !removedEntries.Contains(i)) listed.TryAdd(own.assetPath, i);
        return listed;
    }

    /// <summary>
    /// Applies a library rescan to the level list: new songs join its end, a changed song's entry
    /// shows its new index row, a gone song's entry leaves the list. Returns the entries added and removed.
    /// </summary>
    public static (List<int> added, List<int> removed) ApplyLibraryChanges(Cadenzo.Library.LibraryChanges changes)
    {
        var listed = ListedOwnSongs();
        var removed = new List<int>();
        foreach (var path in changes.removed)
        {
            if (!listed.Remove(path, out int entry)) continue;
            removed.Add(entry);
        }
        MarkRemoved(removed);
        foreach (var row in changes.changed)
            if (listed.TryGetValue(row.assetPath, out int entry)) { levels[entry].own!.Reindex(row); LevelsChanged(); }
        var added = AddOwnSongs(changes.added.Where(row => !listed.ContainsKey(row.assetPath)).Select(row => new OwnSong(row)).ToList());
        return (added, removed);
    }

    /// <summary>Where the player's song at <paramref name="buildIndex"/> lies inside my-songs (its best
    /// score's key, see <see cref="BestScoreKeys"/>); null for a demo level.</summary>
    private static string? OwnSongAssetAt(int buildIndex)
    {
        if (OwnSongAt(buildIndex - FirstLevelIndex) is not { } own) return null;
        string relative = Path.GetRelativePath(SongLibrary.FolderPath, own.assetPath);
        // An asset listed from elsewhere keeps its full path: still its own, still stable.
        return (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? own.assetPath : relative).Replace('\\', '/');
    }

    /// <summary>
    /// Best scores of the player's songs were once stored by build index ("Score7"), which moves to
    /// another song when one is added or removed before it. Each such score goes to the song listed
    /// at that index now (unless that song has its own already), under the song's key, and the old
    /// key goes; after that, nothing is stored by index for the player's songs.
    /// </summary>
    private static void MoveBestScoresToSongs()
    {
        for (int entry = 0; entry < levels.Count; entry++)
        {
            if (levels[entry].own == null) continue;
            int buildIndex = LevelBuildIndex(entry);
            string legacy = BestScoreKeys.Legacy(buildIndex);
            if (!StoredSettings.HasKey(legacy)) continue;
            string key = BestScoreKeys.For(buildIndex);
            if (!StoredSettings.HasKey(key)) StoredSettings.SetInt(key, StoredSettings.GetInt(legacy, 0));
            StoredSettings.DeleteKey(legacy);
            Log.Info($"The best score of \"{levels[entry].name}\" is now kept with the song ({key}).");
        }
    }

    private sealed class OwnSongState
    {
        public readonly HashSet<int> removedEntries = new();
    }

    private static readonly ContextSlot<OwnSongState> ownSongState = new();

    private static HashSet<int> removedEntries => ownSongState.Value.removedEntries;

    /// <summary>The player's song behind level list entry <paramref name="entry"/>, or null for a demo song.</summary>
    public static OwnSong? OwnSongAt(int entry) => entry >= 0 && entry < levels.Count ? levels[entry].own : null;

    /// <summary>Full paths of the audio files the listed songs of the player use.</summary>
    public static HashSet<string> OwnAudioPaths() =>
        levels.Where(l => l.own?.audioPath != null).Select(l => l.own!.audioPath!).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Takes a removed song's entry off the level list for the rest of the run; its build index stays
    /// taken, so the entries after it keep theirs, but its name is free again: a song imported after
    /// it (the same one again, say) is named as if it had never been listed.
    /// </summary>
    public static void MarkRemoved(int entry) => MarkRemoved(new[] { entry });

    /// <summary>Like <see cref="MarkRemoved(int)"/> for several entries, with one change of the build list.</summary>
    public static void MarkRemoved(IReadOnlyCollection<int> entries)
    {
        List<SceneEntry>? build = null;
        foreach (int entry in entries)
        {
            if (OwnSongAt(entry) is not { } own || !removedEntries.Add(entry)) continue;
            own.ReleaseAudio();
            var level = levels[entry];
            takenNames.Remove(level.name);
            LevelRatings.Forget(level.name);
            // The entry keeps a name no song can have, so nothing found by name (a replay's level, a
            // rating, a scene) is the removed one.
            var gone = level with { name = RemovedName(entry) };
            levels[entry] = gone;
            build ??= SceneManager.BuildList.ToList();
            int at = LevelBuildIndex(entry);
            if (at < build.Count) build[at] = new SceneEntry(gone.name, LevelPath(gone.name), build[at].build);
        }
        if (build != null) { SceneManager.SetBuildList(build, Tools()); LevelsChanged(); }
    }

    /// <summary>The name a removed entry keeps: a song's title never holds the control character in it.</summary>
    private static string RemovedName(int entry) => "\u0001removed " + entry.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
