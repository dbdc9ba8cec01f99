using System.Collections;
using Cadenzo.Engine;

/// <summary>
/// One row of the level list: name, best score and icon (children 0, 1 and 3 of the entry), showing
/// the item the list gives it (<see cref="item"/>; rows are given other items as the list scrolls).
/// Its button calls <see cref="GotoLevel"/>, which goes to the loading scene with the chosen chart of
/// its song. Left and Right on the focused row choose an easier or harder chart.
/// </summary>
public class iLevels : Component, IHorizontalArrowHandler
{
    /// <summary>Build index of the loading scene.</summary>
    public const int LoadingSceneIndex = 2;
    private const float LoadDelaySeconds = 0.3f;

    /// <summary>Level list entry of the chart Enter starts; -1 for an import still being made.</summary>
    public int index;
    public Text? NameTxt;
    public Text? Scoretxt;
    public Image? iconimageUI;
    /// <summary>The item shown now; null on a row not in use.</summary>
    public LevelListItem? item;
    /// <summary>Set by the list: shows this row's item again (after a chart was chosen).</summary>
    public Action<iLevels>? rebind;

    public SongEntry? song => item?.song;

    protected override void Awake()
    {
        NameTxt = ChildComponent<Text>(0);
        Scoretxt = ChildComponent<Text>(1);
        iconimageUI = ChildComponent<Image>(3);
    }

    public void GotoLevel()
    {
        // A group's header folds or unfolds its songs instead.
        if (item?.header != null)
        {
            GetComponentInParent<iLevelsManager>()?.toggleGroup?.Invoke(item, null);
            return;
        }
        GetComponentInParent<iLevelsManager>()?.onLevelChosen.Invoke();
        StartCoroutine(StartLoadingScene(LoadingSceneIndex));
    }

    /// <summary>Left (-1) or Right (+1): the next easier or harder chart of the song; at either end the
    /// arrow moves the focus as usual.</summary>
    public bool OnHorizontalArrow(int direction)
    {
        // On a group's header Left folds and Right unfolds; once done, the arrow moves the focus as usual.
        if (item?.header != null)
            return GetComponentInParent<iLevelsManager>()?.toggleGroup?.Invoke(item, direction < 0) ?? false;
        if (song == null || item?.keptMessage != null || !song.Step(direction)) return false;
        index = song.chosenChart.levelEntry;
        iLevelsManager.RememberChosen(song);
        rebind?.Invoke(this);
        return true;
    }

    private IEnumerator StartLoadingScene(int sceneIndex)
    {
        int chosen = index;
        yield return new WaitForSecondsRealtime(LoadDelaySeconds);
        SceneManager.LoadScene(sceneIndex);
        iLevelsManager.CurrentLevel = chosen + iLevelsManager.FirstLevelBuildIndex;
    }

    private T? ChildComponent<T>(int childIndex) where T : class =>
        childIndex < transform.childCount ? transform.GetChild(childIndex).gameObject.GetComponent<T>() : null;
}
