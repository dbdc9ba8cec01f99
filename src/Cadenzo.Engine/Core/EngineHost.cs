namespace Cadenzo.Engine;

/// <summary>Starts and stops the engine's state as a whole (the program at start-up, tests between cases).</summary>
public static class EngineHost
{
    /// <summary>Drops every scene, object, routine, input and physics state and restarts the clock.
    /// Objects still alive are destroyed with their destruction hooks first, as a scene unload
    /// would, so components that registered themselves somewhere class-level unregister.
    /// Stored settings are forgotten in memory and reread from the (possibly moved) data folder.</summary>
    public static void Reset()
    {
        SceneManager.DestroyAllObjects();
        AudioEngine.Reset();
        Lifecycle.Reset();
        Routines.Reset();
        SceneManager.Reset();
        FrameLoop.Reset();
        Time.Reset();
        EngineClock.Reset();
        InputRig.Reset();
        PhysicsWorld.Reset();
        StoredSettings.Reset();
        Screen.Reset();
        Application.Reset();
        EventSystem.Reset();
        KeyboardNavigator.keyboardActive = false;
        ModalInput.Reset();
        RemoteConfig.Reset();
        ParticleRandom.ResetAutoSeeds();
        RunSeed.Reset();
        Dsp.FftVectors.allowed = true;
        Hierarchy.Changed();
    }

    /// <summary>Writes what must survive the program: stored settings.</summary>
    public static void Shutdown() => StoredSettings.Flush();
}
