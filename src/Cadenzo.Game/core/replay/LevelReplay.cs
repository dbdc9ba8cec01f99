using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The replay side of a level, on its root: while a play is recorded, it keeps the swipe direction
/// keys beside the lane events the note areas add, and at the level's end writes the replay file on a
/// worker; while a replay is watched, it checks the chart against the replay's fingerprint before any
/// event is handed out and, at the end, compares the re-judged hit errors with the recorded ones.
/// </summary>
public sealed class LevelReplay : Component
{
    /// <summary>Set while recording a play.</summary>
    public PlayRecorder? recorder;
    /// <summary>Set while watching a replay.</summary>
    public ReplayPlayback? playback;
    public string levelName = "";
    public int buildIndex;
    public LevelOptions? options;

    /// <summary>A watched replay whose chart does not match: the message for the player.</summary>
    public static event Action<string>? chartChanged
    {
        add => listeners.Value.chartChanged += value;
        remove => listeners.Value.chartChanged -= value;
    }
    /// <summary>A watched replay has been re-run to the level's end: its printed line and how its hit errors compare.</summary>
    public static event Action<string, ReplayComparison>? watchEnded
    {
        add => listeners.Value.watchEnded += value;
        remove => listeners.Value.watchEnded -= value;
    }

    private sealed class Listeners
    {
        public Action<string>? chartChanged;
        public Action<string, ReplayComparison>? watchEnded;
        public readonly List<Task> writes = new();
    }

    private static readonly Cadenzo.Engine.ContextSlot<Listeners> listeners = new();

    private SongManager? song;
    private StatsSystem? stats;
    private KeyboardInputHandler? keys;
    private byte[]? fingerprint;
    private readonly bool[] directionWasHeld = new bool[4];
    private bool ended;

    /// <summary>Replay files still being written (the program waits for them before it quits).</summary>
    private static List<Task> writes => listeners.Value.writes;

    /// <summary>False while a watched replay's chart is unchecked or found changed: no event is handed out then.</summary>
    public bool verified { get; private set; }
    public bool refused { get; private set; }

    /// <summary>The replay file of this play being written (its path, or null when it could not be); null while none is.</summary>
    public Task<string?>? replayWrite { get; private set; }

    protected override void Awake()
    {
        song = GetComponent<SongManager>();
        stats = GetComponent<StatsSystem>();
        keys = GetComponent<KeyboardInputHandler>();
    }

    protected override void Start()
    {
        song?.onSongFinished.AddListener(() => End("finished"));
        GameObject.FindObjectOfType<OrvoGameManager>()?.onGameOver.AddListener(() => End("gameover"));
    }

    protected override void Update()
    {
        EnsureChecked();
        if (recorder == null || song == null || keys == null || song.songPaused || !song.SongHasStarted) return;
        double now = song.SongTimeAt(InputRig.frameTimestamp);
        for (int d = 0; d < directionWasHeld.Length; d++)
        {
            bool held = InputRig.GetKey(keys.KeyFor((SwipeDirection)d));
            if (held == directionWasHeld[d]) continue;
            directionWasHeld[d] = held;
            recorder.Add(now, InputRig.frameTimestamp, held ? ReplayEventKind.DirectionDown : ReplayEventKind.DirectionUp, d);
        }
    }

    /// <summary>Works out the chart's fingerprint once its notes are loaded; a watched replay is checked against it.</summary>
    public bool EnsureChecked()
    {
        if (fingerprint != null) return verified;
        if (song?.currnetNotes == null) return false;
        int lanes = options?.ClampedTrackCount ?? 0;
        fingerprint = ChartFingerprint.Of(song.currnetNotes, lanes);
        if (playback == null) return verified = true;
        var r = playback.record;
        if (fingerprint.AsSpan().SequenceEqual(r.chartFingerprint) && lanes == r.laneCount) return verified = true;
        refused = true;
        string message = $"The chart of \"{r.levelName}\" has changed since this replay was made (fingerprint {ChartFingerprint.Short(fingerprint)}, "
            + $"the replay's {ChartFingerprint.Short(r.chartFingerprint)}); the replay is not re-judged.";
        Log.Error(message);
        listeners.Value.chartChanged?.Invoke(message);
        return false;
    }

    private void End(string result)
    {
        if (ended || stats == null) return;
        ended = true;
        if (playback != null)
        {
            if (refused) return;
            var r = playback.record;
            string line = LevelEndLine.Rejudged(levelName, buildIndex, result, stats, r.resultLine);
            var comparison = ReplayComparison.Of(r.hitErrors, r.hitNoteTimes, stats.hitErrors.errorsSeconds, stats.hitErrors.songTimesSeconds);
            Log.Info($"Replay re-judged: {comparison.Describe()}; the end-of-level line is {(line == r.resultLine ? "identical" : "different")}.");
            listeners.Value.watchEnded?.Invoke(line, comparison);
            return;
        }
        if (recorder != null) Save(result);
    }

    private void Save(string result)
    {
        if (recorder == null || stats == null || options == null || fingerprint == null) return;
        if (recorder.overflowed)
        {
            Log.Warning($"This play had more than {ReplayLimits.MaxEvents} input events; its replay is not kept.");
            return;
        }
        var record = new ReplayRecord
        {
            levelName = levelName,
            bestScoreKey = BestScoreKeys.For(buildIndex, options.hitWindows),
            chartFingerprint = fingerprint,
            seed = RunSeed.fixedSeed,
            hitWindows = options.hitWindows.id,
            audioOffsetMs = PlayerOffsets.audioMilliseconds,
            visualOffsetMs = PlayerOffsets.visualMilliseconds,
            practiceRate = options.playbackRate,
            practiceStartSeconds = options.startSeconds,
            keepPitch = options.keepPitch,
            loopRateStep = options.loopRateStep,
            noFail = PlayerSettings.noFail,
            laneCount = options.ClampedTrackCount,
            laneKeys = LaneKeys(options),
            recordedAtUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            pointerPresses = recorder.pointerPresses,
            score = stats.score,
            modifiers = stats.modifiers,
            events = recorder.SortedEvents(),
            hitErrors = stats.hitErrors.errorsSeconds.Take(ReplayLimits.MaxHitErrors).ToArray(),
            hitNoteTimes = stats.hitErrors.songTimesSeconds[..Math.Min(stats.hitErrors.count, ReplayLimits.MaxHitErrors)].ToArray(),
            resultLine = LevelEndLine.Build(levelName, buildIndex, result, stats),
        };
        string folder = Path.Combine(DataFolder.Path, ReplayLimits.FolderName);
        var write = Task.Run(() => ReplayFiles.Write(folder, record));
        replayWrite = write;
        lock (writes) writes.Add(write);
    }

    private static KeyCodeList[] LaneKeys(LevelOptions options)
    {
        var lanes = new KeyCodeList[options.ClampedTrackCount];
        for (int i = 0; i < lanes.Length; i++)
            lanes[i] = new KeyCodeList(InputRig.GetBindings(options.KeyName(i)).Take(ReplayLimits.MaxKeysPerLane).Select(k => (ushort)k).ToArray());
        return lanes;
    }

    /// <summary>Waits (at most <paramref name="timeout"/>) for replay files still being written.</summary>
    public static void WaitForWrites(TimeSpan timeout)
    {
        Task[] pending;
        lock (writes) { pending = writes.ToArray(); writes.Clear(); }
        if (pending.Length > 0 && !Task.WaitAll(pending, timeout)) Log.Warning("A replay file was still being written when the program quit; it may be missing.");
    }
}
