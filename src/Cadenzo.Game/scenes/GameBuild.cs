using System.Globalization;
using Cadenzo;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The game's build list, in one table: 0 splash, 1 main menu with the level list, 2 loading, then
/// one level scene per demo song (list entry i at build index i + 3). A level's display name is its
/// scene's file name, so level scenes live at "Scenes/Levels/&lt;song name&gt;.scene". The tool scenes
/// (layout editor, recording) load by name and are not counted in the build list.
/// </summary>
public static partial class GameBuild
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const int LoadingIndex = 2;
    public const int FirstLevelIndex = iLevelsManager.FirstLevelBuildIndex;
    /// <summary>Name of the recording tool scene; it is registered by the recording tools when they are part of the build.</summary>
    public const string RecordingSceneName = "Recording";

    private sealed class State
    {
        public readonly Dictionary<string, SongItem> songItems = new();
        public readonly Dictionary<string, Task<SongItem>> preparing = new();
        public List<LevelSource> levels = new();
        public readonly HashSet<string> takenNames = new(StringComparer.OrdinalIgnoreCase);
        public bool autoplayLevels;
    }

    private static readonly ContextSlot<State> state = new();

    /// <summary>Song assets made once per run: retrying a level does not read its audio again.</summary>
    private static Dictionary<string, SongItem> songItems => state.Value.songItems;

    /// <summary>One level of the list: a demo song rendered by the game, or one of the player's songs.</summary>
    private sealed record LevelSource(string name, string difficulty, Func<SongItem> song, OwnSong? own = null, Func<bool>? isReady = null, Func<ChartRating?>? rate = null);

    /// <summary>Song assets being made on worker threads (main thread only).</summary>
    private static Dictionary<string, Task<SongItem>> preparing => state.Value.preparing;

    private static List<LevelSource> levels { get => state.Value.levels; set => state.Value.levels = value; }
    private static HashSet<string> takenNames => state.Value.takenNames;
    private static bool autoplayLevels { get => state.Value.autoplayLevels; set => state.Value.autoplayLevels = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    public static string LevelPath(string songName) => "Scenes/Levels/" + songName + ".scene";

    /// <summary>Sets the build list; with <paramref name="autoplay"/> every level plays itself.</summary>
    public static void Register(bool autoplay = false)
    {
        SceneManager.SetBuildList(Entries(autoplay), Tools());
        SceneManager.sceneLoaded -= KeepAudioOfSceneOnly;
        SceneManager.sceneLoaded += KeepAudioOfSceneOnly;
        ApplyPlayerSettings();
    }

    /// <summary>Puts the stored player settings that live outside the scenes into effect: volumes, window, frame cap.</summary>
    public static void ApplyPlayerSettings()
    {
        PlayerSettings.ApplyVolumes(AudioEngine.Mixer.Levels);
        Application.fullScreen |= PlayerSettings.fullscreen;
        Application.frameRateCap = PlayerSettings.frameCap;
    }

    /// <summary>The build list: the three fixed scenes, the demo songs, then the player's own songs
    /// from the song library (their assets are read now; songs imported while the game runs join
    /// through <see cref="AddOwnSongs"/>).</summary>
    public static List<SceneEntry> Entries(bool autoplay = false)
    {
        var entries = new List<SceneEntry>
        {
            new("Splash", "Scenes/Splash.scene", SplashScene.Build),
            new("Menu", "Scenes/Menu.scene", MenuScene.Build),
            new("Loading", "Scenes/Loading.scene", LoadingScene.Build),
        };
        autoplayLevels = autoplay;
        removedEntries.Clear();
        // What imports killed in an earlier run left behind goes before the songs are listed.
        Cadenzo.Import.ImportLeftovers.Remove(SongLibrary.FolderPath);
        chartFacts.Clear();
        levels = LevelSources();
        LevelsChanged();
        RateLevels();
        BestScoreKeys.OwnSongAsset = OwnSongAssetAt;
        MoveBestScoresToSongs();
        foreach (var level in levels)
            entries.Add(new SceneEntry(level.name, LevelPath(level.name), scene => BuildLevel(level, autoplay, scene.buildIndex)));
        return entries;
    }

    private static List<LevelSource> LevelSources()
    {
        var list = new List<LevelSource>();
        var taken = takenNames;
        taken.Clear();
        foreach (var demo in DemoSongs.All)
        {
            var d = demo;
            list.Add(new LevelSource(d.name, d.difficulty + "  |  " + d.bpm.ToString(CultureInfo.InvariantCulture) + " bpm", d.CreateSongItem, isReady: () => d.IsClipReady,
                rate: () => RatedNotes.Rate(d.CreateNotes(), SongItem.defaultLanes)));
            taken.Add(d.name);
        }
        // A chart made afresh from the audio's onsets on every play.
        var source = GeneratedDemo.Source;
        list.Add(new LevelSource(GeneratedDemo.Name, GeneratedDemo.Difficulty + "  |  " + source.bpm.ToString(CultureInfo.InvariantCulture) + " bpm", GeneratedDemo.CreateSongItem,
            isReady: () => !preparing.TryGetValue(GeneratedDemo.Name, out var task) || task.IsCompleted));
        taken.Add(GeneratedDemo.Name);
        // From the library index when the run has one (no asset is read), else from the files.
        foreach (var own in Cadenzo.Library.SongLibraryIndex.Current?.ListSongs() ?? SongLibrary.Load()) list.Add(OwnLevel(own));
        return list;
    }

    private static LevelSource OwnLevel(OwnSong own)
    {
        // Two levels with one name would share a scene path and a display name.
        string name = own.title;
        for (int n = 2; !takenNames.Add(name); n++) name = own.title + " " + n.ToString(CultureInfo.InvariantCulture);
        return new LevelSource(name, own.description, own.AcquireForLevel, own, rate: () => OwnSongRating.Of(own));
    }

    /// <summary>Rates the listed charts not rated yet, on a worker (see <see cref="LevelRatings"/>).</summary>
    private static void RateLevels() =>
        LevelRatings.RateInBackground(levels.Where((l, i) => l.rate != null && !IsRemoved(i)).Select(l => (l.name, l.rate!)).ToList());

    /// <summary>What the song list previews for the level at <paramref name="buildIndex"/>: a demo song from its
    /// first chorus (once its audio is made; before, nothing), an own or imported song from its chart's
    /// preview point or else its loudest repeated section (found from its stored analysis when it has one,
    /// else from the decoded audio); null for none.</summary>
    public static PreviewRequest? PreviewRequest(int buildIndex)
    {
        int entry = buildIndex - FirstLevelIndex;
        if (entry < 0 || entry >= levels.Count) return null;
        var level = levels[entry];
        if (level.own is { } own)
        {
            if (own.audioPath == null) return null;
            // Focusing a song reads nothing: its asset is read when the preview is decoded, on the worker.
            string name = level.name, audio = own.audioPath;
            return new PreviewRequest(name, audio, null, null, PreviewEnvelope.DefaultLengthSeconds)
            {
                fromAsset = new Lazy<PreviewRequest>(() => OwnSongPreview(name, audio, own)),
            };
        }
        var demo = DemoSongs.Find(level.name) ?? (level.name == GeneratedDemo.Name ? GeneratedDemo.Source : null);
        if (demo == null || !demo.IsPreparing || !demo.IsClipReady) return null;
        return new PreviewRequest(level.name, null, demo.PreparedOrLoadedClip, demo.previewStartSeconds, PreviewEnvelope.DefaultLengthSeconds);
    }

    /// <summary>An own song's preview as its asset gives it. The asset is read without being kept when the
    /// song has not read it yet (the level reads it when played), so a worker never changes the song.</summary>
    private static PreviewRequest OwnSongPreview(string name, string audioPath, OwnSong own)
    {
        var song = own.assetRead ? own.song : SongAssetFile.TryLoad(own.assetPath, decodeAudio: false, out var read) && read != null ? read : null;
        if (song == null) return new PreviewRequest(name, audioPath, null, null, PreviewEnvelope.DefaultLengthSeconds);
        double length = song.previewLength > 0 ? song.previewLength : PreviewEnvelope.DefaultLengthSeconds;
        return new PreviewRequest(name, audioPath, null, song.previewStart >= 0 ? song.previewStart : null, length,
            (song.generator as BeatChartGenerator)?.onsets);
    }

    /// <summary>The difficulty rating of the level at <paramref name="buildIndex"/>, once made; null before, or
    /// for a chart drawn afresh on every play.</summary>
    public static ChartRating? Rating(int buildIndex)
    {
        int entry = buildIndex - FirstLevelIndex;
        return entry < 0 || entry >= levels.Count ? null : LevelRatings.Find(levels[entry].name);
    }

    /// <summary>Scenes loadable by name only. Other tools add their entry here.</summary>
    public static List<SceneEntry> Tools() => new()
    {
        LayoutEditorScene.Entry,
        LayoutEditorPreviewScene.Entry,
        RecordingScene.Entry,
        SettingsScene.Entry,
        CalibrationScene.Entry,
        ReplaysScene.Entry,
    };

    /// <summary>Forgets the level list and the song assets made so far, as at program start.</summary>
    internal static void Reset()
    {
        songItems.Clear();
        chartFacts.Clear();
        preparing.Clear();
        levels = new();
        groupedAhead = null;
        groupedAheadVersion = -1;
        groupsSongsAhead = false;
        levelsVersion = 0;
        removedEntries.Clear();
        takenNames.Clear();
        autoplayLevels = false;
    }

    /// <summary>Number of level scenes in the build list.</summary>
    public static int LevelCount => levels.Count;

    /// <summary>Build index of level list entry <paramref name="entry"/>.</summary>
    public static int LevelBuildIndex(int entry) => entry + FirstLevelIndex;

    /// <summary>Difficulty shown under a level's name in the menu, by build index; empty if unknown.</summary>
    public static string Difficulty(int buildIndex)
    {
        int entry = buildIndex - FirstLevelIndex;
        if (entry < 0 || entry >= levels.Count) return "";
        return levels[entry].own?.description ?? levels[entry].difficulty;
    }

    private static SongItem Prepared(Task<SongItem> task, LevelSource level)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Preparing the level \"{level.name}\" in the background failed ({e.Message}); preparing it now.");
            return level.song();
        }
    }

    /// <summary>
    /// Renders (or reads from the cache) the demo songs' audio and detects the generated level's
    /// onsets on worker threads, so that no frame waits for them; the loading scene waits for the
    /// chosen level's part (<see cref="IsLevelReady"/>). The desktop program calls this at start.
    /// </summary>
    public static void PrepareDemoLevelsInBackground()
    {
        // One song after the other, in list order: the first levels are ready soonest, and a busy
        // machine is not asked for all of them at once. The generated level follows its source song.
        Task? previous = null;
        foreach (var demo in DemoSongs.All) previous = demo.PrepareClip(previous);
        if (!preparing.ContainsKey(GeneratedDemo.Name))
        {
            var source = GeneratedDemo.Source.PrepareClip();
            preparing[GeneratedDemo.Name] = source.ContinueWith(_ => GeneratedDemo.CreateSongItem(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Whether building the level at <paramref name="buildIndex"/> can start without waiting for background work.</summary>
    public static bool IsLevelReady(int buildIndex)
    {
        int entry = buildIndex - FirstLevelIndex;
        return entry < 0 || entry >= levels.Count || (levels[entry].isReady?.Invoke() ?? true);
    }

    /// <summary>Demo levels whose background work is done, and all of them; (0, 0) when nothing was prepared.</summary>
    public static (int done, int total) PreparedLevels()
    {
        int done = 0, total = 0;
        // Asked every frame of the splash and loading scenes: indexed, so no enumerator is allocated.
        var demos = DemoSongs.All;
        for (int i = 0; i < demos.Count; i++)
        {
            var demo = demos[i];
            if (!demo.IsPreparing) continue;
            total++;
            if (demo.IsClipReady) done++;
        }
        foreach (var task in preparing.Values)
        {
            total++;
            if (task.IsCompleted) done++;
        }
        return (done, total);
    }

    private static void BuildLevel(LevelSource level, bool autoplay, int buildIndex)
    {
        SongItem item;
        if (level.own != null) item = level.song(); // the player's songs hold their audio only while played
        else if (!songItems.TryGetValue(level.name, out var cached))
        {
            item = preparing.Remove(level.name, out var task) ? Prepared(task, level) : level.song();
            songItems[level.name] = item;
        }
        else item = cached;
        // Only the replay's own level is re-run from it; any other level built meanwhile is played.
        var watched = watchedReplay is { } w && w.levelName == level.name ? w : null;
        watchedInBuild = watched;
        var options = new LevelOptions
        {
            autoplay = autoplay && watched == null, trackCount = item.lanes,
            playbackRate = PlayerSettings.practiceRate, startSeconds = PlayerSettings.practiceStart,
            keepPitch = PlayerSettings.practiceKeepPitch, loopRateStep = PlayerSettings.loopRateStep,
            hitWindows = PlayerSettings.hitWindows, palette = PlayerSettings.colorPalette,
            modifiers = ModifierSettings.ForPlay(),
            songOffsetKey = PlayerSongOffsets.KeyFor(buildIndex),
        };
        // A watched replay is re-run with the settings it was played with, not the player's current ones.
        if (watched != null) UseReplaySettings(options, watched);
        options.playfield = options.modifiers.Geometry();
        // Notes travel at the player's chosen speed whatever the song's tempo (unless tempo-linked scrolling is chosen).
        options.beatSize = PlayerSettings.BeatSizeFor(item.bpm, options.playfield.LaneLength, options.beatSize);
        var scene = LevelSceneBuilder.Create(item, options);
        LevelFlowDecorations.Add(scene);
        AttachReplay(scene, level.name, LevelBuildIndex(levels.IndexOf(level)), watched);
        if (GhostSettings.ghost && watched == null) AttachGhost(scene);
        // A re-run of a replay is not a new play.
        if (watched == null)
        {
            var history = scene.root.AddComponent<Cadenzo.Library.PlayHistoryRecorder>();
            history.levelName = level.name;
            history.buildIndex = LevelBuildIndex(levels.IndexOf(level));
            history.options = options;
        }
        watchedInBuild = null;
        if (level.own != null) scene.root.AddComponent<GeneratedChartCheck>().song = level.own;
    }
}
