using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Pauses a level: time stands still (time scale 0), the song pauses and the pause panel comes up;
/// <see cref="Resume"/> hides it and continues through <see cref="OrvoGameManager.ResumeGame"/>.
/// Escape toggles the pause. The time scale is put back when the level is left, so a menu reached
/// from the pause panel runs its timers again.
/// </summary>
public class LevelPause : Component
{
    public OrvoGameManager? gameManager;
    public SongManager? songmanager;
    public GameObject? PausePanel;
    public KeyCode toggleKey = KeyCode.Escape;

    public bool isPaused { get; private set; }

    protected override void Update()
    {
        if (InputRig.GetKeyDown(toggleKey))
        {
            if (isPaused) Resume();
            else Pause();
        }
    }

    /// <summary>Pauses the running level; ignored after game over or once the song has finished.</summary>
    public void Pause()
    {
        if (isPaused || gameManager == null || gameManager.isGameOver) return;
        if (songmanager != null && !songmanager.SongHasStarted) return;
        isPaused = true;
        Time.timeScale = 0f;
        songmanager?.PauseSong();
        PausePanel?.SetActive(true);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        PausePanel?.SetActive(false);
        Time.timeScale = 1f;
        gameManager?.ResumeGame();
    }

    protected override void OnDestroy()
    {
        if (isPaused) Time.timeScale = 1f;
    }
}
