using Cadenzo;
using Cadenzo.Engine;

public static partial class GameBuild
{
    private sealed class ReplayState
    {
        public ReplayRecord? watchedReplay;
        public ReplayRecord? watchedInBuild;
    }

    private static readonly ContextSlot<ReplayState> replayState = new();

    /// <summary>The replay to re-run in the levels built from now on (the command line's <c>--replay</c>), or null to play.</summary>
    public static ReplayRecord? watchedReplay { get => replayState.Value.watchedReplay; set => replayState.Value.watchedReplay = value; }

    /// <summary>The replay the level being built now is re-run from, or null (read by the level's decorations).</summary>
    public static ReplayRecord? watchedInBuild { get => replayState.Value.watchedInBuild; private set => replayState.Value.watchedInBuild = value; }

    /// <summary>The level list entry with this name, or -1.</summary>
    public static int LevelEntryNamed(string name) => levels.FindIndex(l => string.Equals(l.name, name, StringComparison.Ordinal));

    private static void UseReplaySettings(LevelOptions options, ReplayRecord replay)
    {
        options.playbackRate = replay.practiceRate;
        options.startSeconds = replay.practiceStartSeconds;
        options.keepPitch = replay.keepPitch;
        options.loopRateStep = replay.loopRateStep;
        options.hitWindows = HitWindowPresets.ById(replay.hitWindows);
        options.modifiers = replay.modifiers;
    }

    /// <summary>The ghost: the score difference against the best replay of the chart, under the score.</summary>
    public static GhostScore AttachGhost(LevelScene scene)
    {
        var ghost = scene.root.AddComponent<GhostScore>();
        ghost.options = scene.options;
        ghost.folder = Path.Combine(DataFolder.Path, ReplayLimits.FolderName);
        if (scene.hud != null)
        {
            var canvas = scene.hud.canvas.transform;
            ghost.caption = FlowUi.Label(FlowUi.Pinned("GhostCaption", canvas, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(44, -196), new System.Numerics.Vector2(200, 40)),
                GhostScore.Caption, 30f, Color.FromHex("#a9a3d9"), TextAnchor.UpperLeft);
            ghost.label = FlowUi.Label(FlowUi.Pinned("Ghost", canvas, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(42, -232), new System.Numerics.Vector2(200, 60)),
                "", 40f, FlowUi.Accent, TextAnchor.UpperLeft, bold: true);
            // Shown once a best replay is found.
            ghost.caption.enabled = ghost.label.enabled = false;
        }
        return ghost;
    }

    /// <summary>Every level played by the player records its input; a watched replay feeds its own
    /// instead. The autoplay's levels record nothing.</summary>
    private static void AttachReplay(LevelScene scene, string name, int buildIndex, ReplayRecord? watched)
    {
        if (scene.options.autoplay) return;
        var replay = scene.root.AddComponent<LevelReplay>();
        replay.levelName = name;
        replay.buildIndex = buildIndex;
        replay.options = scene.options;
        if (watched == null)
        {
            replay.recorder = new PlayRecorder();
            if (scene.sectionLoop != null) scene.sectionLoop.recorder = replay.recorder;
            return;
        }
        replay.playback = new ReplayPlayback(watched);
        var modifiers = scene.root.GetComponent<LevelModifiers>();
        if (modifiers != null) { modifiers.adjustable = false; modifiers.Apply(); }
        if (scene.sectionLoop != null) scene.sectionLoop.playback = replay.playback;
        // A re-run is not a new play: it stores no best, and plays on or fails as the original did.
        scene.statsSystem.storeBestScore = false;
        var manager = GameObject.FindObjectOfType<OrvoGameManager>();
        if (manager != null) manager.noFail = watched.noFail;
        if (!ReplayWatch.active) return;
        // Watched from the game: Esc goes back to the replays list instead of pausing.
        var pause = GameObject.FindObjectOfType<LevelPause>();
        if (pause != null) pause.toggleKey = KeyCode.None;
        scene.root.AddComponent<ReplayWatchExit>();
    }
}
