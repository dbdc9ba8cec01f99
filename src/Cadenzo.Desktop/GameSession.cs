using System.Globalization;
using System.Text.Json;
using Cadenzo;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// The game's scenes in this run: the build list, where to start (the splash, or a level with
/// <c>--level N</c>), and the one JSON line per level played (its end, or quitting inside it) with
/// score, longest combo, misses and the count of each hit level.
/// </summary>
internal sealed class GameSession
{
    private readonly DesktopOptions options;
    private LevelWatch? watch;
    private readonly StartupReport startup = new();

    public GameSession(DesktopOptions options) => this.options = options;

    public void Start()
    {
        // The player's songs are listed from the library index; a rescan on a worker then brings it up to date.
        var library = Cadenzo.Library.SongLibraryIndex.Open(DataFolder.Path, Cadenzo.Content.SongLibrary.FolderPath);
        Cadenzo.Library.SongLibraryIndex.Current = library;
        GameBuild.Register(options.autoplay);
        library?.StartScan();
        library?.WatchFolder();
        // A stepped run prepares each level when it is built: background work finishes after a number of
        // frames that depends on the machine, and the run would not repeat.
        if (!options.fixedStep)
        {
            GameBuild.PrepareDemoLevelsInBackground();
            // The menu's songs are grouped while the splash shows (a stepped run groups them when the menu opens).
            GameBuild.groupsSongsAhead = true;
            SongSelectSources.Plug();
            GameBuild.GroupSongsAhead(SongSelect.order);
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneLoaded += startup.OnSceneLoaded;
        Cadenzo.Content.SongImportQueue.Current.WatchFolder();
        int start = GameBuild.SplashIndex;
        if (options.replay is { } replay)
        {
            start = ReplayStart(replay);
            if (start < 0) return;
        }
        else if (options.level is int entry)
        {
            if (entry < GameBuild.LevelCount)
            {
                start = GameBuild.LevelBuildIndex(entry);
                iLevelsManager.CurrentLevel = start;
            }
            else
            {
                Log.Error($"--level {entry} does not exist: the game has {GameBuild.LevelCount} levels (0 to {GameBuild.LevelCount - 1}). Starting at the splash.");
            }
        }
        SceneManager.LoadSceneNow(start);
    }

    public void AfterFrame() => startup.AfterFrame();

    /// <summary>The exit code the run asks for: 3 when a replay could not be re-judged.</summary>
    public int exitCode { get; private set; }

    /// <summary>The build index of the replay's level, ready to re-run it; -1 (and the program quits) when it cannot be.</summary>
    private int ReplayStart(ReplayRecord replay)
    {
        int entry = GameBuild.LevelEntryNamed(replay.levelName);
        if (entry < 0)
        {
            RefuseReplay($"The replay's level \"{replay.levelName}\" is not in the level list; import its song again to re-judge it.");
            return -1;
        }
        if (replay.pointerPresses > 0)
            Log.Warning($"This replay's play had {replay.pointerPresses} lane presses made with the mouse or a touch; they are not kept, so its re-judged result can differ.");
        GameBuild.watchedReplay = replay;
        LevelReplay.chartChanged += RefuseReplay;
        LevelReplay.watchEnded += OnReplayEnded;
        int start = GameBuild.LevelBuildIndex(entry);
        iLevelsManager.CurrentLevel = start;
        Log.Info($"Re-judging the replay of \"{replay.levelName}\" ({replay.events.Length} input events).");
        return start;
    }

    private void RefuseReplay(string message)
    {
        // Not re-judged: no end-of-level line.
        if (watch != null) watch.reported = true;
        Console.Error.WriteLine(message);
        Log.Error(message);
        exitCode = 3;
        Application.Quit();
    }

    private void OnReplayEnded(string line, ReplayComparison comparison)
    {
        if (watch != null) watch.reported = true;
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        if (!comparison.AllIdentical) Log.Warning($"The re-judged play differs from the recorded one: {comparison.Describe()}.");
        Application.Quit();
    }

    public void Quit()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded -= startup.OnSceneLoaded;
        Cadenzo.Content.SongImportQueue.Reset(); // stops a running import; it leaves nothing half-written
        if (watch != null && !watch.reported) Report(watch, "quit");
        watch = null;
        LevelReplay.chartChanged -= RefuseReplay;
        LevelReplay.watchEnded -= OnReplayEnded;
        GameBuild.watchedReplay = null;
        LevelReplay.WaitForWrites(TimeSpan.FromSeconds(5));
        Cadenzo.Library.SongLibraryIndex.Current = null; // writes the plays still queued, then closes library.db
    }

    private void OnSceneLoaded(Scene scene)
    {
        Log.Info($"Scene loaded: {scene.name} ({scene.buildIndex})");
        var list = GameObject.FindObjectOfType<iLevelsManager>();
        if (list != null) list.onListBuilt.AddListener(() => LogLevelList(list));
        if (watch != null && !watch.reported) Report(watch, "left");
        watch = null;
        var stats = GameObject.FindObjectOfType<StatsSystem>();
        var song = GameObject.FindObjectOfType<SongManager>();
        if (scene.buildIndex < GameBuild.FirstLevelIndex || scene.buildIndex >= SceneManager.sceneCountInBuildSettings || stats == null || song == null) return;

        var current = new LevelWatch(scene.name, scene.buildIndex, stats);
        watch = current;
        // A watched replay prints its re-judged line itself (see OnReplayEnded).
        if (options.replay != null) return;
        song.onSongFinished.AddListener(() => Report(current, "finished"));
        GameObject.FindObjectOfType<OrvoGameManager>()?.onGameOver.AddListener(() => Report(current, "gameover"));
    }

    /// <summary>Songs named in the log line of the level list; a large library is counted, not spelled out.</summary>
    private const int LoggedSongs = 20;

    private static void LogLevelList(iLevelsManager list)
    {
        var songs = list.songItems.Where(i => i.song != null).Select(i => i.song!).ToList();
        int charts = songs.Sum(s => s.charts.Count);
        var named = songs.Take(LoggedSongs).Select(s =>
            $"{s.title} (best {StoredSettings.GetInt(BestScoreKeys.For(GameBuild.LevelBuildIndex(s.chosenChart.levelEntry), PlayerSettings.hitWindows), 0)})");
        string more = songs.Count > LoggedSongs ? $", and {songs.Count - LoggedSongs} more" : "";
        Log.Info($"Level list: {songs.Count} songs ({charts} charts): {string.Join(", ", named)}{more}");
    }

    private static void Report(LevelWatch level, string result)
    {
        if (level.reported) return;
        level.reported = true;
        string line = LevelEndLine.Build(level.name, level.buildIndex, result, level.stats);
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>
    /// A class, so the field and the listeners share one reported flag, and whichever outcome comes
    /// first is the one printed.
    /// </summary>
    private sealed class LevelWatch(string name, int buildIndex, StatsSystem stats)
    {
        public readonly string name = name;
        public readonly int buildIndex = buildIndex;
        public readonly StatsSystem stats = stats;
        public bool reported;
    }
}
