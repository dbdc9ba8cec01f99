using System.Collections;
using System.Globalization;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The loading scene: shows the chosen level's name, then loads it 1.7 s (scaled time) later. A
/// level that needs its audio decoded first (a player's song) has it decoded in the background from
/// the scene's start; the level is loaded only once the audio is ready, with the progress shown.
/// Audio that cannot be loaded is reported on the screen and the menu comes back.
/// </summary>
public class MyLoadingManager : Component
{
    private const float LoadDelaySeconds = 1.7f;
    private const float ErrorShownSeconds = 4f;

    public Text? NameTxt;
    /// <summary>The bar and status line shown while a level's audio is prepared (hidden otherwise).</summary>
    public GameObject? ProgressGroup;
    public Image? ProgressFill;
    public Text? StatusTxt;

    private int indexScene;
    private SongAudioLoad? preparation;
    private int shownPercent = -1;

    protected override void Start()
    {
        indexScene = iLevelsManager.CurrentLevel;
        Log.Info("sceneToLoad: " + indexScene.ToString(CultureInfo.InvariantCulture));
        preparation = GameBuild.PrepareLevel(indexScene);
        ProgressGroup?.SetActive(preparation != null);
        StartCoroutine(LoadTheScene());
        if (NameTxt != null) NameTxt.text = iLevelsManager.LevelName(indexScene);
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
