using System.Collections;
using Cadenzo.Engine;

/// <summary>
/// One entry of the level list: name, best score and icon (children 0, 1 and 3 of the entry).
/// Its button calls <see cref="GotoLevel"/>, which goes to the loading scene with this level chosen.
/// </summary>
public class iLevels : Component
{
    /// <summary>Build index of the loading scene.</summary>
    public const int LoadingSceneIndex = 2;
    private const float LoadDelaySeconds = 0.3f;

    public int index;
    public Text? NameTxt;
    public Text? Scoretxt;
    public Image? iconimageUI;

    protected override void Awake()
    {
        NameTxt = ChildComponent<Text>(0);
        Scoretxt = ChildComponent<Text>(1);
        iconimageUI = ChildComponent<Image>(3);
    }

    public void GotoLevel()
    {
        GetComponentInParent<iLevelsManager>()?.onLevelChosen.Invoke();
        StartCoroutine(StartLoadingScene(LoadingSceneIndex));
    }

    private IEnumerator StartLoadingScene(int sceneIndex)
    {
        yield return new WaitForSecondsRealtime(LoadDelaySeconds);
        SceneManager.LoadScene(sceneIndex);
        iLevelsManager.CurrentLevel = index + iLevelsManager.FirstLevelBuildIndex;
    }

    private T? ChildComponent<T>(int childIndex) where T : class =>
        childIndex < transform.childCount ? transform.GetChild(childIndex).gameObject.GetComponent<T>() : null;
}
