using System.Collections;
using Cadenzo.Engine;

/// <summary>The splash scene: goes to the main menu (build index 1) after 3 s of scaled time.</summary>
public class SplashScreenManger : Component
{
    private const int MainMenuIndex = 1;
    private const float SplashSeconds = 3f;

    protected override void Start() => StartCoroutine(GoToMainMenu());

    private IEnumerator GoToMainMenu()
    {
        yield return new WaitForSeconds(SplashSeconds);
        SceneManager.LoadScene(MainMenuIndex);
    }
}
