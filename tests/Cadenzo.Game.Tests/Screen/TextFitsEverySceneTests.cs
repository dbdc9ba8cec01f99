using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.ScreenAdaptation;

/// <summary>
/// Every scene and dialog laid out at four window sizes (the scenes with a landscape layout in it
/// where the window is wide), its draw list measured with the headless measurer: no text may leave
/// its box or the screen, or overlap another text. The level is seen in play (HUD and side panels),
/// paused and on its results.
/// </summary>
public class TextFitsEverySceneTests : FlowTest
{
    private static readonly string[] Screens =
        ["Splash", "Menu", "Quit prompt", "Remove confirmation", "Settings", "Calibration", "Recording", "Layout editor", "Level", "Pause", "Results"];

    /// <summary>The screens with a landscape layout: they get the whole of a wide window.</summary>
    private static readonly string[] WithLandscape = ["Menu", "Quit prompt", "Remove confirmation", "Settings", "Calibration", "Recording", "Level", "Pause", "Results"];

    public static readonly TheoryData<string, int, int> Cases = BuildCases();

    private static TheoryData<string, int, int> BuildCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens)
            foreach (var (w, h) in new[] { (360, 640), (540, 960), (1280, 720), (2560, 1440) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>The game's screen in a window: the largest rectangle of the scene's aspect that fits
    /// (9:16, or the window's own for a landscape layout), as the program letterboxes it.</summary>
    private static (int width, int height) GameScreen(int windowWidth, int windowHeight, bool hasLandscape)
    {
        float aspect = ScreenLayouts.ScreenAspect(windowWidth, windowHeight, hasLandscape);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight) { h = windowHeight; w = (int)MathF.Round(windowHeight * aspect); }
        return (w, h);
    }

    /// <summary>A level of the autoplay, with a long title, played for a while; paused, or to its results.</summary>
    private static void OpenLevel(string screen)
    {
        CoreRig.StartAudio();
        var notes = Enumerable.Range(0, 12).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var song = CoreRig.Song(notes, 10f);
        song.name = "A song with a rather long title, from an album";
        LevelFlow? flow = null;
        iLevelsManager.CurrentLevel = CoreRig.LevelBuildIndex;
        SceneManager.LoadSceneNow("Level", _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions { autoplay = true })), CoreRig.LevelBuildIndex);
        Steps(screen == "Results" ? 60 * 12 : 60 * 5);
        if (screen == "Pause")
        {
            flow!.pause.Pause();
            Step();
        }
        if (screen == "Results") Assert.True(flow!.resultsPanel.activeSelf, "the results did not show");
    }

    private static void Open(string screen)
    {
        if (screen is "Level" or "Pause" or "Results")
        {
            OpenLevel(screen);
            return;
        }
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
        var (w, h) = GameScreen(windowWidth, windowHeight, WithLandscape.Contains(screen));
        Screen.SetSize(w, h);
        Open(screen);
        var list = new DrawList();
        list.Build();
        var problems = TextOverflowCheck.Find(list, TextMetrics.measurer, new Rect(0, 0, w, h));
        Assert.True(problems.Count == 0, $"{screen} at {windowWidth}×{windowHeight} (game screen {w}×{h}):\n" + string.Join("\n", problems));
    }
}
