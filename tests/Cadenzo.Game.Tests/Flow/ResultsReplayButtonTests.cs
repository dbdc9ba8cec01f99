using Cadenzo.Engine;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>"Watch replay" on the results: greyed until the play's replay file is written, then it
/// watches that file; a play that keeps no replay has none, and Retry stays the first focus.</summary>
public class ResultsReplayButtonTests : FlowTest
{
    /// <summary>A level of two notes with the flow and, for a player's play, the replay recorder (as the game adds them).</summary>
    private static LevelFlow BuildLevel(bool autoplay)
    {
        CoreRig.StartAudio();
        var song = CoreRig.Song(new[] { CoreRig.Note(0, 2, NoteAction.Tap), CoreRig.Note(1, 3, NoteAction.Tap) }, 5f);
        LevelFlow? flow = null;
        var options = new LevelOptions { autoplay = autoplay };
        SetBuildList(4, new Dictionary<int, Action<Scene>>
        {
            [3] = _ =>
            {
                flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, options));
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
        flow.resultsPanel.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.gameObject.name == "Watch Replay Button");

    /// <summary>Steps frames until the worker's write is seen (or a few seconds of real time passed).</summary>
    private void RunUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { Thread.Sleep(5); Step(); }
    }

    [Fact]
    public void The_button_is_greyed_until_the_replay_is_written_then_it_names_the_written_file()
    {
        var flow = BuildLevel(autoplay: false);
        var button = WatchButton(flow);
        Assert.NotNull(button);
        var watch = GameObject.FindObjectOfType<ResultsReplayButton>()!;
        Run(1);
        Assert.False(button.interactable, "the button is usable before the play ended");

        Run(6);
        Assert.True(flow.resultsPanel.activeSelf, "the results did not show");
        RunUntil(() => button.interactable);
        Assert.True(button.interactable, "the button stayed greyed after the replay was written");
        Assert.NotNull(watch.path);
        Assert.True(File.Exists(watch.path));
        Assert.StartsWith(Path.Combine(DataDir, ReplayLimits.FolderName), watch.path);
        Assert.Equal("Retry Button", flow.resultsPanel.GetComponent<KeyboardNavigator>()!.firstSelected!.gameObject.name);
    }

    [Fact]
    public void A_replay_that_cannot_be_written_leaves_the_button_greyed_and_says_so()
    {
        // A file where the replays folder should be: the write fails.
        File.WriteAllText(Path.Combine(DataDir, ReplayLimits.FolderName), "");
        var flow = BuildLevel(autoplay: false);
        var button = WatchButton(flow)!;
        var watch = GameObject.FindObjectOfType<ResultsReplayButton>()!;
        Run(7);
        RunUntil(() => watch.caption!.text != ResultsReplayButton.Caption);
        Assert.Equal(ResultsReplayButton.NotKept, watch.caption!.text);
        Assert.False(button.interactable);
        Assert.Null(watch.path);
    }

    [Fact]
    public void The_autoplay_keeps_no_replay_and_shows_no_button()
    {
        var flow = BuildLevel(autoplay: true);
        Run(7);
        Assert.True(flow.resultsPanel.activeSelf, "the results did not show");
        Assert.Null(WatchButton(flow));
        Assert.Null(GameObject.FindObjectOfType<ResultsReplayButton>());
        var buttons = flow.resultsPanel.GetComponentsInChildren<Button>().Select(b => b.gameObject.name).ToList();
        Assert.Contains("Retry Button", buttons);
        Assert.Contains("Menu Button", buttons);
    }
}
