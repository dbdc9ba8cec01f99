using System.Collections;
using System.Globalization;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The loading scene: shows the chosen song's title and chart, then loads it 1.7 s (scaled time) later. A
/// level that needs its audio decoded first (a player's song) has it decoded in the background from
/// the scene's start, and a demo level's audio may still be rendering on a worker thread; the level is
/// loaded only once its audio is ready, with the progress shown.
/// Audio that cannot be loaded is reported on the screen and the menu comes back.
/// </summary>
public class MyLoadingManager : Component
{
    private const float LoadDelaySeconds = 1.7f;
    private const float ErrorShownSeconds = 4f;

    public Text? NameTxt;
    /// <summary>The chart's difficulty name ("Hard"), empty for a song of one unnamed chart.</summary>
    public Text? ChartTxt;
    /// <summary>The bar and status line shown while a level's audio is prepared (hidden otherwise).</summary>
    public GameObject? ProgressGroup;
    public Image? ProgressFill;
    public Text? StatusTxt;

    /// <summary>Set on the scene: whether a level can be built without waiting for work on other threads.</summary>
    public Func<int, bool>? IsLevelReady;
    private int indexScene;
    private SongAudioLoad? preparation;
    private int shownPercent = -1;

    protected override void Start()
    {
        indexScene = iLevelsManager.CurrentLevel;
        Log.Trace("sceneToLoad: " + indexScene.ToString(CultureInfo.InvariantCulture));
        preparation = GameBuild.PrepareLevel(indexScene);
        ProgressGroup?.SetActive(preparation != null);
        StartCoroutine(LoadTheScene());
        // The song as song select names it, and the chart's difficulty under it.
        var (title, chart) = GameBuild.SongAndChartName(indexScene - GameBuild.FirstLevelIndex);
        if (NameTxt != null)
        {
            NameTxt.text = title;
            FlowUi.FitOneLine(NameTxt, NameTxt.rectTransform.rect.width, NameTxt.fontSize, NameTxt.fontSize * 0.5f);
        }
        if (ChartTxt != null) ChartTxt.text = chart ?? "";
    }

    protected override void Update()
    {
        if (preparation == null || preparation.error != null) return;
        if (ProgressFill != null) ProgressFill.fillAmount = preparation.progress;
        int percent = (int)(preparation.progress * 100f);
        if (percent == shownPercent || StatusTxt == null) return;
        shownPercent = percent; // the text changes only when the figure does
        StatusTxt.text = preparation.isDone ? "The audio is ready."
            : preparation.decoding ? "Decoding the audio…"
            : "Reading the audio… " + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private IEnumerator LoadTheScene()
    {
        yield return new WaitForSeconds(LoadDelaySeconds);
        // A level's audio may still be in the making on a worker thread: frames go on here (the
        // scene shows the progress) instead of one long frame in the level's build.
        while (IsLevelReady != null && !IsLevelReady(indexScene)) yield return null;
        while (preparation != null && !preparation.isDone) yield return null;
        if (preparation?.error is string error)
        {
            if (StatusTxt != null) StatusTxt.text = "This song cannot be played: its audio could not be loaded (see the log). Back to the menu…";
            Log.Warning($"The level {iLevelsManager.LevelName(indexScene)} is not started: {error}");
            yield return new WaitForSecondsRealtime(ErrorShownSeconds);
            SceneManager.LoadScene(GameBuild.MenuIndex);
            yield break;
        }
        SceneManager.LoadScene(indexScene);
    }
}
