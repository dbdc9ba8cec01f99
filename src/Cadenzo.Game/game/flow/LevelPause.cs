using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Pauses a level: time stands still (time scale 0), the song pauses and the pause panel comes up;
/// <see cref="Resume"/> hides it and counts 3-2-1 (one beat each, at least half a second) with the
/// notes visible and frozen, then continues through <see cref="OrvoGameManager.ResumeGame"/>, the
/// song going on exactly where it stopped. Escape toggles the pause (during the count it pauses
/// again). The time scale is put back when the level is left, so a menu reached from the pause panel
/// runs its timers again.
/// </summary>
public class LevelPause : Component
{
    public OrvoGameManager? gameManager;
    public SongManager? songmanager;
    public GameObject? PausePanel;
    public KeyCode toggleKey = KeyCode.Escape;
    /// <summary>Shows "3", "2", "1" while counting down to the resume.</summary>
    public Text? CountdownTxt;
    public GameObject? CountdownPanel;
    public const int CountdownSteps = 3;
    public const float MinimumStepSeconds = 0.5f;

    public bool isPaused { get; private set; }
    /// <summary>Between <see cref="Resume"/> and the song going on.</summary>
    public bool isCountingDown { get; private set; }
    private double countdownLeft;

    /// <summary>Seconds each count lasts: one beat of the song, at least half a second.</summary>
    public float StepSeconds => Math.Max(MinimumStepSeconds, songmanager != null && songmanager.secPerBeat > 0 ? songmanager.secPerBeat : 0f);

    protected override void Update()
    {
        // Keys pressed in a dialog over the level (the settings) are the dialog's.
        if (InputRig.GetKeyDown(toggleKey) && ModalInput.Allows(this))
        {
            if (isPaused && !isCountingDown) Resume();
            else Pause();
            return;
        }
        if (!isCountingDown) return;
        // Real time: the scaled clock stands still until the song goes on.
        countdownLeft -= Time.unscaledDeltaTime;
        if (countdownLeft <= 0)
        {
            StopCountdown();
            Continue();
            return;
        }
        ShowCount();
    }

    /// <summary>Pauses the running level; ignored after game over or once the song has finished.</summary>
    public void Pause()
    {
        if (isCountingDown) { StopCountdown(); PausePanel?.SetActive(true); return; }
        if (isPaused || gameManager == null || gameManager.isGameOver) return;
        if (songmanager != null && !songmanager.SongHasStarted) return;
        isPaused = true;
        Time.timeScale = 0f;
        songmanager?.PauseSong();
        PausePanel?.SetActive(true);
    }

    /// <summary>Hides the pause panel and starts the count to the song going on.</summary>
    public void Resume()
    {
        if (!isPaused || isCountingDown) return;
        PausePanel?.SetActive(false);
        StartCountdown();
    }

    /// <summary>The settings opened from the pause panel: the level stays paused, the panel gives way.</summary>
    public void HideForSettings()
    {
        if (isPaused) PausePanel?.SetActive(false);
    }

    /// <summary>Back from the settings: the count to the song going on starts at once (the panel
    /// stays hidden); a level that was not paused is left alone.</summary>
    public void ResumeFromSettings()
    {
        if (!isPaused || isCountingDown) return;
        StartCountdown();
    }

    private void StartCountdown()
    {
        isCountingDown = true;
        countdownLeft = CountdownSteps * StepSeconds;
        CountdownPanel?.SetActive(true);
        ShowCount();
    }

    private void ShowCount()
    {
        if (CountdownTxt == null) return;
        int count = Math.Clamp((int)Math.Ceiling(countdownLeft / StepSeconds), 1, CountdownSteps);
        CountdownTxt.text = count switch { 3 => "3", 2 => "2", _ => "1" };
    }

    private void StopCountdown()
    {
        isCountingDown = false;
        CountdownPanel?.SetActive(false);
    }

    private void Continue()
    {
        isPaused = false;
        Time.timeScale = 1f;
        gameManager?.ResumeGame();
    }

    protected override void OnDestroy()
    {
        if (isPaused) Time.timeScale = 1f;
    }
}
