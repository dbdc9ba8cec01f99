using System.Collections;
using Cadenzo.Engine;

/// <summary>
/// The splash scene: goes to the main menu (build index 1) after 3 s of scaled time, or at once
/// when the player presses any key or clicks, from the second frame on and once the start-up work
/// (<see cref="workDone"/>) has finished.
/// </summary>
public class SplashScreenManger : Component
{
    private const int MainMenuIndex = 1;
    private const float SplashSeconds = 3f;

    /// <summary>True once the first start's work is done; null: there is none to wait for.</summary>
    public Func<bool>? workDone;

    private int firstFrame = -1;
    private bool leaving;

    protected override void Start()
    {
        firstFrame = Time.frameCount;
        StartCoroutine(GoToMainMenu());
    }

    protected override void Update()
    {
        if (leaving || firstFrame < 0 || Time.frameCount <= firstFrame) return;
        if (!SkipPressed() || !(workDone?.Invoke() ?? true)) return;
        leaving = true;
        SceneManager.LoadScene(MainMenuIndex);
    }

    private static bool SkipPressed()
    {
        if (InputRig.anyKeyDown) return true;
        foreach (var t in InputRig.touches)
            if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    private IEnumerator GoToMainMenu()
    {
        yield return new WaitForSeconds(SplashSeconds);
        if (!leaving) SceneManager.LoadScene(MainMenuIndex);
    }
}
