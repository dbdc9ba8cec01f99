using System.Collections;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Runs a level around its song: starts the song at scene start, keeps the player's stamina and
/// shows it on a bar, ends the level when stamina runs out (game over: song stopped, game-over panel
/// up, touch controls gone, an interstitial requested), and carries the UI's actions: resume,
/// retry and load another scene. Stamina steps arrive through <see cref="UpdateStamina"/>, wired on
/// the scene to the combo system's visibility event (false on a miss, true on the first hit after).
/// </summary>
public class OrvoGameManager : Component
{
    /// <summary>The restoring step stops once the bar shows this value (an absolute limit, not the bar's maximum).</summary>
    public const float RestoreLimit = 20f;
    private const float LoadDelaySeconds = 0.1f;
    public const string PauseButtonTag = "PauseBtn";
    public const string IntroState = "Intro";

    public int StartStamina = 10;
    private sealed class SharedState
    {
        public int Stamina;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Current stamina; reset to <see cref="StartStamina"/> at every level scene start.</summary>
    public static int Stamina { get => sharedState.Value.Stamina; set => sharedState.Value.Stamina = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => Stamina = 0);
    public GameObject? GameOverPanel;
    public AudioSource? AS;
    public SongManager? songmanager;
    public Slider? StaminaSlider;
    public GameObject? TouchControlsCanvas;
    private bool IsFirstPlay;
    public GameObject? TutorialHAnd;
    public GameObject? TutorialSpriteMask;
    public Animator? ReadyAnimation;
    /// <summary>The player's no-fail option: an empty bar stays empty and the level plays on.</summary>
    public bool noFail;

    /// <summary>Raised at game over, after the panel is up (the session report listens).</summary>
    public BindableEvent onGameOver = new();

    /// <summary>Whether the level has ended in game over.</summary>
    public bool isGameOver { get; private set; }

    /// <summary>The song time of the judgement that emptied the bar (NaN until a game over).</summary>
    public double gameOverSongTime { get; private set; } = double.NaN;

    protected override void Awake() => IsFirstPlay = false;

    protected override void Start()
    {
        if (IsFirstPlay && StartTutorial())
        {
            InitStamina();
            return;
        }
        songmanager?.PlaySong();
        ReadyAnimation?.Play(IntroState);
        SetTutorialActive(false);
        InitStamina();
    }

    public void UpdateStamina(bool value)
    {
        if (!value) Stamina -= 1;
        else if (StaminaSlider == null || StaminaSlider.value < RestoreLimit) Stamina += 1;

        if (Stamina <= 0)
        {
            if (noFail) Stamina = 0;
            else
            {
                GameOver();
                return;
            }
        }
        if (StaminaSlider != null && Stamina <= StaminaSlider.maxValue) StaminaSlider.value = Stamina;
    }

    public void ResumeGame()
    {
        if (!IsFirstPlay)
        {
            songmanager?.ResumeSong();
            return;
        }
        songmanager?.PlaySong();
        ReadyAnimation?.Play(IntroState);
        ClearFirstPlay();
    }

    public void ReloadScene() => StartCoroutine(StartLoadingScene(SceneManager.GetActiveScene().buildIndex));

    public void LoadScene(int sceneindex)
    {
        StartCoroutine(StartLoadingScene(sceneindex + 1));
        ClearFirstPlay();
    }

    private void GameOver()
    {
        // The level ends at the miss that emptied the bar: the frame's later judgements never happened.
        var combo = songmanager?.comboSystem;
        gameOverSongTime = combo?.judgedSongTime ?? double.NaN;
        combo?.DiscardQueued();
        songmanager?.StopSong(true);
        AS?.Stop();
        GameOverPanel?.SetActive(true);
        TouchControlsCanvas?.SetActive(false);
        isGameOver = true;
        onGameOver.Invoke();
        MyandOrvoAds.Instance?.ShowInterstitialAds();
    }

    private IEnumerator StartLoadingScene(int sceneindex)
    {
        // Real time, so the load also happens while the game is paused at a time scale of 0.
        yield return new WaitForSecondsRealtime(LoadDelaySeconds);
        SceneManager.LoadScene(sceneindex);
    }

    private void InitStamina()
    {
        Stamina = StartStamina;
        if (StaminaSlider == null) return;
        StaminaSlider.maxValue = 2 * StartStamina;
        StaminaSlider.value = Stamina;
    }

    /// <summary>First-play start: tutorial objects up and, when a pause button exists, the song held back.
    /// Returns false when the normal start should follow.</summary>
    private bool StartTutorial()
    {
        SetTutorialActive(true);
        var pauseButtons = GameObject.FindGameObjectsWithTag(PauseButtonTag);
        if (pauseButtons.Length == 0) return false;
        var button = pauseButtons[0].GetComponent<Button>();
        if (button != null) button.interactable = true;
        return true;
    }

    private void ClearFirstPlay()
    {
        IsFirstPlay = false;
        StoredSettings.SetInt("IsfirstPlay", 0);
        SetTutorialActive(false);
    }

    private void SetTutorialActive(bool active)
    {
        TutorialHAnd?.SetActive(active);
        TutorialSpriteMask?.SetActive(active);
    }
}
