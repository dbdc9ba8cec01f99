using System.Collections;
using System.Globalization;
using Cadenzo.Engine;

/// <summary>The loading scene: shows the chosen level's name, then loads it 1.7 s (scaled time) later, or once its audio is ready if that takes longer.</summary>
public class MyLoadingManager : Component
{
    private const float LoadDelaySeconds = 1.7f;

    public Text? NameTxt;
    /// <summary>Set on the scene: whether a level can be built without waiting for work on other threads.</summary>
    public Func<int, bool>? IsLevelReady;
    private int indexScene;

    protected override void Start()
    {
        indexScene = iLevelsManager.CurrentLevel;
        Log.Info("sceneToLoad: " + indexScene.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(LoadTheScene());
        if (NameTxt != null) NameTxt.text = iLevelsManager.LevelName(indexScene);
    }

    private IEnumerator LoadTheScene()
    {
        yield return new WaitForSeconds(LoadDelaySeconds);
        // A level's audio may still be in the making on a worker thread: frames go on here (the
        // scene shows the progress) instead of one long frame in the level's build.
        while (IsLevelReady != null && !IsLevelReady(indexScene)) yield return null;
        SceneManager.LoadScene(indexScene);
    }
}
