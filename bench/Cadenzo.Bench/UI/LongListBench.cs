using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.UI;

/// <summary>A level list of <see cref="Rows"/> rows (image, button, two labels) in a scroll view
/// with a keyboard navigator, headless: a Down press (the frame that reads it and moves the focus,
/// scrolling the list along), an idle frame, and building the draw list.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LongListBench
{
    private readonly DrawList drawList = new();
        private bool up;

    [Params(100, 1_000, 10_000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        Screen.SetSize(1080, 1920);
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().referenceResolution = new Vector2(540, 960);
        var view = New("view", canvas.transform);
        view.anchorMin = new Vector2(0, 0.2f); view.anchorMax = new Vector2(1, 0.8f); view.sizeDelta = Vector2.Zero;
        view.gameObject.AddComponent<Image>().color = Color.clear;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = New("content", view.transform);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childHeight = 80; layout.spacing = 8; layout.fitHeightToChildren = true;
        scroll.content = content;
        for (int i = 0; i < Rows; i++)
        {
            var row = New("row" + i, content.transform);
            row.gameObject.AddComponent<Image>();
            row.gameObject.AddComponent<Button>();
            for (int j = 0; j < 2; j++)
            {
                var label = New("label" + j, row.transform);
                var t = label.gameObject.AddComponent<Text>();
                t.text = "Level " + i;
                t.raycastTarget = false;
            }
        }
        for (int i = 0; i < 5; i++)
        {
            var tool = New("tool" + i, canvas.transform);
            tool.anchorMin = tool.anchorMax = new Vector2(0.1f + 0.2f * i, 0.1f);
            tool.gameObject.AddComponent<Image>();
            tool.gameObject.AddComponent<Button>();
        }
        canvasGo.AddComponent<KeyboardNavigator>();
        FrameLoop.Step(1 / 60.0);
        // Show the focus and walk a little way down the list.
        for (int i = 0; i < 20; i++) Press(KeyCode.DownArrow);
    }

    private static void Press(KeyCode key)
    {
        InputRig.SetKeyHeld(key, true);
        FrameLoop.Step(1 / 60.0);
        InputRig.SetKeyHeld(key, false);
        FrameLoop.Step(1 / 60.0);
    }

    private static RectTransform New(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A key press: the frame with the key down and the one that lets it go. Every other
    /// call presses Up, so the focus stays in the middle of the list.</summary>
    [Benchmark]
    public void ArrowKeyFrame()
    {
        var key = up ? KeyCode.UpArrow : KeyCode.DownArrow;
        up = !up;
        InputRig.SetKeyHeld(key, true);
        FrameLoop.Step(1 / 60.0);
        InputRig.SetKeyHeld(key, false);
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
