namespace Cadenzo.Engine;

/// <summary>Starts and stops the engine's state as a whole (the program at start-up, tests between cases).</summary>
public static class EngineHost
{
    /// <summary>Drops every scene, object, routine, input and physics state and restarts the clock.
    /// Objects still alive are destroyed with their destruction hooks first, as a scene unload
    /// would, so components that registered themselves somewhere class-level unregister. Then every
    /// reset registered with <see cref="StaticReset"/> runs (the engine's, then the game's); last the
    /// hierarchy counts as changed, so cached scene orders are rebuilt.
    /// Stored settings are forgotten in memory and reread from the (possibly moved) data folder.
    /// All of this is the current <see cref="EngineContext"/>'s, whose every state is made here, so
    /// that no frame makes one later.</summary>
    public static void Reset()
    {
        SceneManager.DestroyAllObjects();
        StaticReset.RunAll();
        EngineContext.Current.MakeAllStates();
        Hierarchy.Changed();
    }

    /// <summary>Writes what must survive the program: stored settings.</summary>
    public static void Shutdown() => StoredSettings.Flush();
}
