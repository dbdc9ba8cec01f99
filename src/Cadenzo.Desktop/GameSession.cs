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
        GameBuild.Register(options.autoplay);
        // A stepped run prepares each level when it is built: background work finishes after a number of
        // frames that depends on the machine, and the run would not repeat.
        if (!options.fixedStep) GameBuild.PrepareDemoLevelsInBackground();
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneLoaded += startup.OnSceneLoaded;
        Cadenzo.Content.SongImportQueue.Current.WatchFolder();
        int start = GameBuild.SplashIndex;
        if (options.level is int entry)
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

    public void Quit()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded -= startup.OnSceneLoaded;
        Cadenzo.Content.SongImportQueue.Reset(); // stops a running import; it leaves nothing half-written
        if (watch != null && !watch.reported) Report(watch, "quit");
        watch = null;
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
        song.onSongFinished.AddListener(() => Report(current, "finished"));
        GameObject.FindObjectOfType<OrvoGameManager>()?.onGameOver.AddListener(() => Report(current, "gameover"));
    }

    private static void LogLevelList(iLevelsManager list)
    {
        var entries = list.ilevels.Select(l => $"{l.NameTxt?.text} (best {l.Scoretxt?.text})");
        Log.Info($"Level list: {list.ilevels.Count} levels: {string.Join(", ", entries)}");
    }

    private static void Report(LevelWatch level, string result)
    {
        if (level.reported) return;
        level.reported = true;
        var stats = level.stats;
        var hits = new Dictionary<string, int>();
        foreach (var hitLevel in stats.levels) hits[hitLevel.name] = hitLevel.count;
        // The results panel's figures: accuracy, grade, marks and the timing of the hits.
        var figures = PlayFigures.Of(stats);
        var line = new Dictionary<string, object>
        {
            ["event"] = "levelEnd",
            ["level"] = level.name,
            ["buildIndex"] = level.buildIndex,
            ["result"] = result,
            ["score"] = stats.score,
            ["maxCombo"] = stats.maxCombo,
            ["misses"] = stats.missed,
            ["hits"] = hits,
            ["best"] = Math.Max(stats.highscore, stats.score),
            ["accuracy"] = Math.Round(figures.accuracyPercent, 1),
        };
        var timing = figures.timing;
        line["grade"] = figures.grade;
        line["fullCombo"] = figures.fullCombo;
        line["newBest"] = figures.newBest;
        line["stored"] = stats.storeBestScore;
        line["timing"] = new Dictionary<string, object>
        {
            ["hits"] = timing.count,
            ["meanMs"] = Math.Round(timing.meanMilliseconds, 2),
            ["spreadMs"] = Math.Round(timing.spreadMilliseconds, 2),
        };
        Console.Out.WriteLine(JsonSerializer.Serialize(line));
        Console.Out.Flush();
    }

    private sealed class LevelWatch(string name, int buildIndex, StatsSystem stats)
    {
        public readonly string name = name;
        public readonly int buildIndex = buildIndex;
        public readonly StatsSystem stats = stats;
        public bool reported;
    }
}
