using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.UI;

/// <summary>The real menu, headless, over a level list of <see cref="Songs"/> songs: typing a letter
/// into the search and taking it back (filter, sort and rebinding the rows in view), a frame of the
/// list scrolled by a wheel notch, a Down press, an idle frame, and building the draw list.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SongSelectBench
{
    private readonly DrawList drawList = new();
    private ScrollRect? scroll;
    private readonly PointerEventData wheel = new();
    private bool back;
    private LevelListFilter? filter;

    [Params(100, 1_000, 10_000)]
    public int Songs;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        EngineHost.Reset();
        Screen.SetSize(1080, 1920);
        var entries = new List<SceneEntry>();
        for (int i = 0; i < GameBuild.FirstLevelIndex + Songs; i++)
            entries.Add(new SceneEntry($"Song {i}", $"Scenes/Song {i}.scene", i == GameBuild.MenuIndex ? MenuScene.Build : _ => { }));
        SceneManager.SetBuildList(entries, Array.Empty<SceneEntry>());
        for (int i = 0; i < Songs; i++)
            if (i % 3 != 0) StoredSettings.SetInt(BestScoreKeys.For(GameBuild.FirstLevelIndex + i), i * 7919 % 1_000_000);
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        for (int i = 0; i < 3; i++) FrameLoop.Step(1 / 60.0);
        scroll = GameObject.FindObjectOfType<iLevelsManager>()!.GetComponentInParent<ScrollRect>();
        filter = GameObject.FindObjectOfType<LevelListFilter>();
        KeyboardNavigator.keyboardActive = true;
        Press(KeyCode.DownArrow);
    }

    private static void Press(KeyCode key)
    {
        InputRig.SetKeyHeld(key, true);
        FrameLoop.Step(1 / 60.0);
        InputRig.SetKeyHeld(key, false);
        FrameLoop.Step(1 / 60.0);
    }

    /// <summary>One letter typed (a frame), and Backspace (two frames): the list is filtered and shown twice.</summary>
    [Benchmark]
    public void TypeLetterAndTakeItBack()
    {
        InputRig.FeedText("7");
        FrameLoop.Step(1 / 60.0);
        Press(KeyCode.Backspace);
    }

    /// <summary>The wheel turned by one row's height and the frame that shows it: a row leaves the view
    /// at the top and one comes in at the bottom (at the end, back to the top, which rebinds every row).</summary>
    [Benchmark]
    public void WheelScrollFrame()
    {
        if (scroll!.verticalNormalizedPosition <= 0f) scroll.verticalNormalizedPosition = 1f;
        wheel.scrollDelta = new System.Numerics.Vector2(0, -(MenuScene.RowHeight + 24f) / scroll.scrollSensitivity);
        scroll.OnScroll(wheel);
        FrameLoop.Step(1 / 60.0);
    }

    [Benchmark]
    public void ArrowKeyFrames()
    {
        Press(back ? KeyCode.UpArrow : KeyCode.DownArrow);
        back = !back;
    }

    /// <summary>The list ordered by <paramref name="key"/> (a frame) and back to the list order (a frame),
    /// as a press of the sort button does; two charts in three have a stored best.</summary>
    [Benchmark]
    [Arguments(SongSortKey.Title)]
    [Arguments(SongSortKey.Rating)]
    [Arguments(SongSortKey.Best)]
    public void SortAndBack(SongSortKey key)
    {
        filter!.Restore(key, "");
        FrameLoop.Step(1 / 60.0);
        filter.Restore(SongSortKey.List, "");
        FrameLoop.Step(1 / 60.0);
    }

    [Benchmark]
    public void IdleFrame() => FrameLoop.Step(1 / 60.0);

    [Benchmark]
    public int BuildDrawList()
    {
        drawList.Build();
        return drawList.Count;
    }
}
