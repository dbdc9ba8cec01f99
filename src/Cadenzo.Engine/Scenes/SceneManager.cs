namespace Cadenzo.Engine;

/// <summary>
/// The build list and the active scene. Loading replaces the active scene at the end of the
/// current frame: every object of the old scene is destroyed (with its destruction hooks) before
/// the new scene is built, and the new scene's Start calls run in the next frame.
/// </summary>
public static class SceneManager
{
    private sealed class State
    {
        public readonly List<SceneEntry> buildList = new();
        public readonly List<SceneEntry> toolScenes = new();
        public Scene activeScene = new(-1, "Untitled", "");
        public Scene persistentScene = new(-1, "DontDestroyOnLoad", "");
        public int? pendingLoad;
        public Action<Scene>? sceneLoaded;
        public readonly Scene[] loaded = new Scene[2];
    }

    private static readonly ContextSlot<State> state = new();
    private static List<SceneEntry> buildList => state.Value.buildList;
    private static List<SceneEntry> toolScenes => state.Value.toolScenes;
    private static Scene activeScene { get => state.Value.activeScene; set => state.Value.activeScene = value; }
    private static Scene persistentScene { get => state.Value.persistentScene; set => state.Value.persistentScene = value; }
    private static int? pendingLoad { get => state.Value.pendingLoad; set => state.Value.pendingLoad = value; }

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        buildList.Clear();
        toolScenes.Clear();
        activeScene = new Scene(-1, "Untitled", "");
        persistentScene = new Scene(-1, "DontDestroyOnLoad", "");
        pendingLoad = null;
    }

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => state.Value.sceneLoaded += value;
        remove => state.Value.sceneLoaded -= value;
    }

    public static int sceneCountInBuildSettings => buildList.Count;
    public static IReadOnlyList<SceneEntry> BuildList => buildList;
    internal static Scene CurrentSceneForNewObjects => activeScene;
    internal static Scene PersistentScene => persistentScene;


    /// <summary>The active scene, then the persistent one (a reused array: walking it allocates nothing).</summary>
    internal static Scene[] LoadedScenes
    {
        get
        {
            var s = state.Value;
            s.loaded[0] = s.activeScene;
            s.loaded[1] = s.persistentScene;
            return s.loaded;
        }
    }

    public static Scene GetActiveScene() => activeScene;

    /// <summary>Sets the build list; <paramref name="tools"/> are scenes loadable by name only
    /// (editors and authoring tools) that do not count as build scenes. They get the build
    /// indices after the build list's.</summary>
    public static void SetBuildList(IEnumerable<SceneEntry> entries, IEnumerable<SceneEntry>? tools = null)
    {
        buildList.Clear();
        buildList.AddRange(entries);
        toolScenes.Clear();
        if (tools != null) toolScenes.AddRange(tools);
    }

    private static SceneEntry? EntryAt(int index) =>
        index >= 0 && index < buildList.Count ? buildList[index]
        : index >= buildList.Count && index < buildList.Count + toolScenes.Count ? toolScenes[index - buildList.Count]
        : null;

    public static string GetScenePathByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].path : "";

    public static int GetBuildIndexByName(string nameOrPath)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].name == nameOrPath || buildList[i].path == nameOrPath) return i;
        for (int i = 0; i < toolScenes.Count; i++)
            if (toolScenes[i].name == nameOrPath || toolScenes[i].path == nameOrPath) return buildList.Count + i;
        return -1;
    }

    /// <summary>Asks for the scene at this build index; it replaces the active scene at the end of the frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (EntryAt(buildIndex) == null)
        {
            Log.Error($"Scene with build index {buildIndex} cannot be loaded: the build list has {buildList.Count} scenes.");
            return;
        }
        pendingLoad = buildIndex;
    }

    public static void LoadScene(string sceneName)
    {
        int index = GetBuildIndexByName(sceneName);
        if (index < 0)
        {
            Log.Error($"Scene '{sceneName}' cannot be loaded: it is not in the build list.");
            return;
        }
        pendingLoad = index;
    }

    internal static bool HasPendingLoad => pendingLoad.HasValue;

    /// <summary>Called by the frame loop after the end-of-frame destruction.</summary>
    internal static void ApplyPendingLoad()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        LoadSceneNow(index);
    }

    /// <summary>Destroys the active scene and builds the one at this index right away.</summary>
    public static Scene LoadSceneNow(int buildIndex)
    {
        var entry = EntryAt(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex}");
        UnloadActive();
        var scene = new Scene(buildIndex, entry.name, entry.path);
        activeScene = scene;
        Hierarchy.Changed();
        Lifecycle.BeginBatch();
        try { entry.build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{entry.name}' failed: {e}"); }
        finally { Lifecycle.EndBatch(); }
        state.Value.sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Builds a scene from a builder that is not in the build list (tests, tools).</summary>
    public static Scene LoadSceneNow(string name, Action<Scene> build, int buildIndex = -1)
    {
        UnloadActive();
        var scene = new Scene(buildIndex, name, name);
        activeScene = scene;
        Hierarchy.Changed();
        Lifecycle.BeginBatch();
        try { build(scene); }
        finally { Lifecycle.EndBatch(); }
        state.Value.sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Destroys every object of the active and the persistent scene now, with their hooks.</summary>
    internal static void DestroyAllObjects()
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyNow(root);
    }

    private static void UnloadActive()
    {
        var old = activeScene;
        foreach (var root in old.roots.ToArray()) Lifecycle.DestroyNow(root);
        old.isLoaded = false;
    }
}
