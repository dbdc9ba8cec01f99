using Cadenzo.Engine;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>"Watch replay" on the game-over panel: a play that ends out of stamina keeps its replay, the
/// button is greyed until that file is written, then it watches it; it stands between Retry and Menu in
/// portrait and landscape, the keys reach it, Retry stays the first focus, and a play that keeps no
/// replay has none.</summary>
public class GameOverReplayButtonTests : FlowTest
{
    /// <summary>Eight taps no one presses, from 1 s on, and a stamina of 3: the third miss ends the level.</summary>
    private static LevelFlow BuildLevel(bool autoplay)
    {
        CoreRig.StartAudio();
        var song = CoreRig.Song(Enumerable.Range(0, 8).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap)), 8f);
        LevelFlow? flow = null;
        var options = new LevelOptions { autoplay = autoplay };
        SetBuildList(4, new Dictionary<int, Action<Scene>>
        {
            [3] = _ =>
            {
                flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, options));
                flow.gameManager.StartStamina = 3;
                if (autoplay) return;
                var replay = flow.level.root.AddComponent<LevelReplay>();
                replay.options = options;
                replay.levelName = "Test Song";
                replay.recorder = new PlayRecorder();
            },
        });
        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow(3);
        Step();
        return flow!;
    }

    private static Button? WatchButton(LevelFlow flow) =>
        flow.gameOverPanel.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.gameObject.name == "Watch Replay Button");

    private static Button PanelButton(LevelFlow flow, string name) =>
        flow.gameOverPanel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name);

    private void RunUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { Thread.Sleep(5); Step(); }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_game_over_keeps_its_replay_and_the_button_watches_it_once_written(int width, int height)
    {
        Screen.SetSize(width, height);
        var flow = BuildLevel(autoplay: false);
        var button = WatchButton(flow);
        Assert.NotNull(button);
        var watch = GameObject.FindObjectsOfType<ResultsReplayButton>().Single(w => w.button == button);
        Run(1);
        Assert.False(button.interactable, "the button is usable before the play ended");

        Run(4);
        Assert.True(flow.gameManager.isGameOver, "three misses did not end the level");
        Assert.True(flow.gameOverPanel.activeSelf);
        RunUntil(() => button.interactable);
        Assert.True(button.interactable, "the button stayed greyed after the replay was written");
        Assert.True(File.Exists(watch.path));
        Assert.StartsWith(Path.Combine(DataDir, ReplayLimits.FolderName), watch.path);
        Assert.True(ReplayReader.TryLoad(watch.path!, out var record, out var problem), problem);
        Assert.Contains("\"result\":\"gameover\"", record.resultLine);

        // Between Retry and Menu, inside the card, in either shape.
        var retry = PanelButton(flow, "Retry Button").GetComponent<RectTransform>()!.screenRect;
        var menu = PanelButton(flow, "Menu Button").GetComponent<RectTransform>()!.screenRect;
        var own = button.GetComponent<RectTransform>()!.screenRect;
        Assert.True(own.yMin >= Math.Min(retry.yMax, menu.yMax) && own.yMax <= Math.Max(retry.yMin, menu.yMin), $"the button at {own} is not between Retry {retry} and Menu {menu}");
        Assert.InRange(own.center.X, retry.xMin, retry.xMax);

        // Retry is the first focus (the first arrow shows it); the next arrow down reaches the button.
        KeyboardNavigator.keyboardActive = false;
        var navigator = flow.gameOverPanel.GetComponent<KeyboardNavigator>()!;
        Assert.Equal("Retry Button", navigator.firstSelected!.gameObject.name);
        TapKey(KeyCode.DownArrow);
        TapKey(KeyCode.DownArrow);
        Assert.Equal("Watch Replay Button", navigator.focused?.gameObject.name);
    }

    [Fact]
    public void A_game_over_of_a_play_that_keeps_no_replay_shows_no_button()
    {
        var flow = BuildLevel(autoplay: true);
        // The autoplay hits everything: the game over is forced with misses.
        flow.gameManager.UpdateStamina(false);
        flow.gameManager.UpdateStamina(false);
        flow.gameManager.UpdateStamina(false);
        Step();
        Assert.True(flow.gameOverPanel.activeSelf);
        Assert.Null(WatchButton(flow));
        Assert.Empty(GameObject.FindObjectsOfType<ResultsReplayButton>());
        var buttons = flow.gameOverPanel.GetComponentsInChildren<Button>().Select(b => b.gameObject.name).ToList();
        Assert.Equal(["Retry Button", "Menu Button"], buttons);
    }
}
