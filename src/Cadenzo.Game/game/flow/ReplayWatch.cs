using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Watching a replay from inside the game: the replay file is read whole and checked, its level is
/// re-run from its events (with the key overlay and the hit-error bar, as <c>--replay</c> does), Esc
/// in the level comes back to the replays list, and so does a replay whose chart has changed, with
/// the reason. Leaving the level any other way ends the watch, so the next play of that song is
/// played again.
/// </summary>
public static class ReplayWatch
{
    private sealed class State
    {
        public bool active;
        public string? message;
    }

    private static readonly ContextSlot<State> state = new();

    /// <summary>True while a replay started from the game is watched.</summary>
    public static bool active { get => state.Value.active; private set => state.Value.active = value; }

    /// <summary>What the replays list shows when it opens (why the last watch ended early), or null.</summary>
    public static string? message { get => state.Value.message; set => state.Value.message = value; }

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    /// <summary>Reads the replay at <paramref name="path"/> and starts its level; false, with the reason, when it cannot be watched.</summary>
    public static bool Start(string path, out string problem)
    {
        if (!ReplayReader.TryLoad(path, out var record, out problem))
        {
            problem = $"{Path.GetFileName(path)} cannot be watched: {problem}.";
            Log.Warning(problem);
            return false;
        }
        int entry = GameBuild.LevelEntryNamed(record.levelName);
        if (entry < 0)
        {
            problem = $"The song \"{record.levelName}\" of this replay is not in the level list; import it again to watch the replay.";
            Log.Warning(problem);
            return false;
        }
        if (record.pointerPresses > 0)
            Log.Warning($"This replay's play had {record.pointerPresses} lane presses made with the mouse or a touch; they are not kept, so what is shown can differ.");
        GameBuild.watchedReplay = record;
        active = true;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        LevelReplay.chartChanged -= OnChartChanged;
        LevelReplay.chartChanged += OnChartChanged;
        Log.Info($"Watching the replay {Path.GetFileName(path)} of \"{record.levelName}\".");
        iLevelsManager.CurrentLevel = GameBuild.LevelBuildIndex(entry);
        SceneManager.LoadScene(GameBuild.LoadingIndex);
        return true;
    }

    /// <summary>Back to the replays list (Esc in the watched level).</summary>
    public static void Return(string? why = null)
    {
        message = why;
        SceneManager.LoadScene(ReplaysScene.SceneName);
    }

    /// <summary>The watch lasts through the loading scene and retries of its level; any other scene ends it.</summary>
    private static void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex == GameBuild.LoadingIndex || (GameBuild.watchedReplay is { } w && scene.name == w.levelName)) return;
        Reset();
    }

    private static void OnChartChanged(string why)
    {
        if (active) Return(why);
    }

    internal static void Reset()
    {
        if (active) GameBuild.watchedReplay = null;
        active = false;
        message = null;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        LevelReplay.chartChanged -= OnChartChanged;
    }
}
