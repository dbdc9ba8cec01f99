using Cadenzo.Engine;

namespace Cadenzo.Library;

/// <summary>
/// On a level's root: when the level ends with a result (the song finished, or the stamina ran
/// out) the play goes to the history of the run's library index, with its replay file once that is
/// written. A level left or quit before its end is not a play. Practice, no-fail and autoplay plays
/// are kept too, flagged. The row is made the frame after the end, when the replay (written by
/// <see cref="LevelReplay"/> at the same end) has been handed to its worker.
/// </summary>
public sealed class PlayHistoryRecorder : Component
{
    public string levelName = "";
    public int buildIndex;
    public LevelOptions? options;

    private SongManager? song;
    private StatsSystem? stats;
    private string? endedWith;
    private long endedAtUnixMs;
    private bool stored;

    protected override void Awake()
    {
        song = GetComponent<SongManager>();
        stats = GetComponent<StatsSystem>();
    }

    protected override void Start()
    {
        song?.onSongFinished.AddListener(() => End("finished"));
        GameObject.FindObjectOfType<OrvoGameManager>()?.onGameOver.AddListener(() => End("gameover"));
    }

    private void End(string result)
    {
        if (endedWith != null) return;
        endedWith = result;
        endedAtUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    protected override void Update()
    {
        if (endedWith != null && !stored) Store();
    }

    protected override void OnDestroy()
    {
        if (endedWith != null && !stored) Store();
    }

    private void Store()
    {
        stored = true;
        if (SongLibraryIndex.Current is not { } index || stats == null || options == null || endedWith == null) return;
        // The replay (none for the autoplay) is written on its own worker; the writer waits for its path.
        var replay = GetComponent<LevelReplay>()?.replayWrite;
        index.RecordPlay(Of(stats, options, levelName, buildIndex, endedWith, endedAtUnixMs), replay);
    }

    /// <summary>The history row of a play that ended with <paramref name="result"/>.</summary>
    public static PlayRecord Of(StatsSystem stats, LevelOptions options, string levelName, int buildIndex, string result, long atUnixMs)
    {
        var figures = PlayFigures.Of(stats);
        int Count(string name)
        {
            foreach (var level in stats.levels) if (string.Equals(level.name, name, StringComparison.Ordinal)) return level.count;
            return 0;
        }
        bool noFail = GameObject.FindObjectOfType<OrvoGameManager>()?.noFail ?? PlayerSettings.noFail;
        return new PlayRecord
        {
            chartKey = BestScoreKeys.For(buildIndex),
            levelName = levelName,
            playedAtUnixMs = atUnixMs,
            score = stats.score,
            accuracyPercent = Math.Round(figures.accuracyPercent, 2),
            grade = figures.grade,
            perfect = Count("Perfect"),
            great = Count("Great"),
            good = Count("Good"),
            bad = Count("Bad"),
            misses = stats.missed,
            maxCombo = stats.maxCombo,
            rate = options.playbackRate,
            startSeconds = options.startSeconds,
            windowPreset = options.hitWindows.id,
            audioOffsetMs = PlayerOffsets.audioMilliseconds,
            visualOffsetMs = PlayerOffsets.visualMilliseconds,
            songOffsetMs = options.songOffsetKey != null ? PlayerSongOffsets.Get(options.songOffsetKey) : 0,
            noFail = noFail,
            autoplay = options.autoplay,
            practice = options.playbackRate != 1f || options.startSeconds > 0f,
            modifiers = stats.modifiers.ShortText(),
            result = result,
        };
    }
}
