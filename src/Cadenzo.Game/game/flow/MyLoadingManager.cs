using System.Collections;
using System.Globalization;
using Cadenzo.Engine;

/// <summary>The loading scene: shows the chosen level's name, then loads it 1.7 s (scaled time) later.</summary>
public class MyLoadingManager : Component
{
    private const float LoadDelaySeconds = 1.7f;

    public Text? NameTxt;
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
        SceneManager.LoadScene(indexScene);
    }
}
