using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;

namespace Cadenzo.Game.Tests.ScreenAdaptation;

/// <summary>
/// Every scene and dialog laid out at four window sizes, its draw list measured with the headless
/// measurer: no text may leave its box or the screen, or overlap another text.
/// </summary>
public class TextFitsEverySceneTests : FlowTest
{
    private static readonly string[] Screens =
        ["Splash", "Menu", "Quit prompt", "Remove confirmation", "Settings", "Calibration", "Recording", "Layout editor"];

    public static readonly TheoryData<string, int, int> Cases = BuildCases();

    private static TheoryData<string, int, int> BuildCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens)
            foreach (var (w, h) in new[] { (360, 640), (540, 960), (1280, 720), (2560, 1440) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>The game's screen in a window: the largest 9:16 rectangle that fits, as the program letterboxes it.</summary>
    private static (int width, int height) GameScreen(int windowWidth, int windowHeight)
    {
        int w = windowWidth, h = (int)MathF.Round(windowWidth * 16f / 9f);
        if (h > windowHeight) { h = windowHeight; w = (int)MathF.Round(windowHeight * 9f / 16f); }
        return (w, h);
    }

    private static void Open(string screen)
    {
        GameBuild.Register();
        switch (screen)
        {
            case "Splash": SceneManager.LoadSceneNow(GameBuild.SplashIndex); break;
            case "Settings": SceneManager.LoadScene(SettingsScene.SceneName); break;
            case "Calibration": SceneManager.LoadScene(CalibrationScene.SceneName); break;
            case "Recording": SceneManager.LoadScene(RecordingScene.SceneName); break;
            case "Layout editor": SceneManager.LoadScene(LayoutEditorScene.SceneName); break;
            default: SceneManager.LoadSceneNow(GameBuild.MenuIndex); break;
        }
        Step();
        Step();
        if (screen == "Quit prompt") GameObject.FindObjectOfType<QuitPrompt>(includeInactive: true)!.Toggle();
        if (screen == "Remove confirmation")
            GameObject.FindObjectOfType<ConfirmDialog>(includeInactive: true)!
                .Ask("Remove \"A song with a rather long title, from an album\"? Its files in my-songs are deleted.", () => { });
        Step();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_leaves_its_box_or_the_screen_or_overlaps_another(string screen, int windowWidth, int windowHeight)
    {
        var (w, h) = GameScreen(windowWidth, windowHeight);
        Screen.SetSize(w, h);
        Open(screen);
        var list = new DrawList();
        list.Build();
        var problems = TextOverflowCheck.Find(list, TextMetrics.measurer, new Rect(0, 0, w, h));
        Assert.True(problems.Count == 0, $"{screen} at {windowWidth}×{windowHeight} (game screen {w}×{h}):\n" + string.Join("\n", problems));
    }
}
