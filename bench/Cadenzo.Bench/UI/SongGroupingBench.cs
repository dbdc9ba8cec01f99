using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.UI;

/// <summary>The real menu, headless, grouped by pack over <see cref="Songs"/> songs: an arrow key's
/// frames in the grouped list, and a group folded and unfolded again by Enter on its header (the list
/// filtered, grouped and shown twice).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SongGroupingBench
{
    private ScrollRect? scroll;
    private readonly PointerEventData wheel = new();
    private bool back;

    [Params(1_000, 10_000)]
    public int Songs;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        EngineHost.Reset();
        Screen.SetSize(1080, 1920);
        SongSelect.storedGrouping = SongGroupingMode.Pack;
        var entries = new List<SceneEntry>();
        for (int i = 0; i < GameBuild.FirstLevelIndex + Songs; i++)
            entries.Add(new SceneEntry($"Song {i}", $"Scenes/Song {i}.scene", i == GameBuild.MenuIndex ? MenuScene.Build : _ => { }));
        SceneManager.SetBuildList(entries, Array.Empty<SceneEntry>());
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        for (int i = 0; i < 3; i++) FrameLoop.Step(1 / 60.0);
        var list = GameObject.FindObjectOfType<iLevelsManager>()!;
        scroll = list.GetComponentInParent<ScrollRect>();
        KeyboardNavigator.keyboardActive = true;
        var navigator = GameObject.FindObjectsOfType<KeyboardNavigator>().Single(n => n.GetComponent<ModalDialog>() == null);
        navigator.Focus(list.RowOf(list.shown[0])!.GetComponent<Button>());
        FrameLoop.Step(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => SongSelect.storedGrouping = SongGroupingMode.None;

    private static void Press(KeyCode key)
    {
        InputRig.SetKeyHeld(key, true);
        FrameLoop.Step(1 / 60.0);
        InputRig.SetKeyHeld(key, false);
        FrameLoop.Step(1 / 60.0);
    }

    /// <summary>Enter on the header twice: folded, then unfolded.</summary>
    [Benchmark]
    public void FoldAndUnfold()
    {
        Press(KeyCode.Return);
        Press(KeyCode.Return);
    }

    /// <summary>Down onto the first song and Up back onto the header.</summary>
    [Benchmark]
    public void ArrowKeyFrames()
    {
        Press(back ? KeyCode.UpArrow : KeyCode.DownArrow);
        back = !back;
    }
}
