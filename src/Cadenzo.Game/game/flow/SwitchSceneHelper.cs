using System.Collections;
using Cadenzo.Engine;

/// <summary>
/// An action for UI controls: switch to the scene of a given name, at once or after
/// <see cref="delay"/> seconds of scaled time; with <see cref="triggerOnce"/> only the first call acts.
/// A later call during the wait restarts it with the new name.
/// </summary>
public class SwitchSceneHelper : Component
{
    public float delay;
    public bool triggerOnce;
    private bool triggered;
    private Coroutine? pendingSwitch;

    public void SwitchScene(string sceneName)
    {
        if (triggered && triggerOnce) return;
        triggered = true;
        if (delay <= 0)
        {
            Load(sceneName);
            return;
        }
        if (pendingSwitch != null) StopCoroutine(pendingSwitch);
        pendingSwitch = StartCoroutine(SwitchAfterDelay(sceneName));
    }

    private IEnumerator SwitchAfterDelay(string sceneName)
    {
        yield return new WaitForSeconds(delay);
        pendingSwitch = null;
        Load(sceneName);
    }

    private static void Load(string sceneName)
    {
        // Tool scenes come from other parts of the game; a build without one says so instead of failing.
        if (SceneManager.GetBuildIndexByName(sceneName) < 0)
        {
            Log.Warning($"The scene \"{sceneName}\" is not part of this build, so it cannot be opened.");
            return;
        }
        SceneManager.LoadScene(sceneName);
    }
}
