/*
 * Builds a scrolling menu and times its drawing and its pointer handling separately. Setup creates
 * the hierarchy, steps a frame, presses pointer 0 and steps again, so the event benchmark starts
 * from a pointer that is already down. The drawing benchmarks share one DrawList and rebuild it on
 * each run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.UI;

/// <summary>One frame of a menu-sized UI: 40 list rows (image, two labels, button) in a scroll
/// view, laid out and drawn, and the event system's pass with one pointer held.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UiFrameBench
{
    private readonly DrawList drawList = new();
    private Canvas canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        Screen.SetSize(1080, 1920);
        var canvasGo = new GameObject("Canvas");
        canvas = canvasGo.AddComponent<Canvas>();
        // The screen is twice the reference on both sides, 1080 / 540 = 1920 / 960 = 2, so width
        // and height call for the same scale.
        canvasGo.AddComponent<CanvasScaler>().referenceResolution = new Vector2(540, 960);
        var view = New("view", canvas.transform);
        view.anchorMin = Vector2.Zero; view.anchorMax = Vector2.One; view.sizeDelta = Vector2.Zero;
        view.gameObject.AddComponent<Image>().color = Color.clear;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = New("content", view.transform);
        // Spans the view's width and hangs from its top edge, so the content grows downwards: 40
        // rows of 80 with 39 gaps of 8 come to 3512 units, far taller than the 960 of the view.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childHeight = 80; layout.spacing = 8; layout.fitHeightToChildren = true;
        scroll.content = content;
        for (int i = 0; i < 40; i++)
        {
            var row = New("row" + i, content.transform);
            row.gameObject.AddComponent<Image>();
            row.gameObject.AddComponent<Button>();
            for (int j = 0; j < 2; j++)
            {
                var label = New("label" + j, row.transform);
                var t = label.gameObject.AddComponent<Text>();
                t.text = "Level " + i;
                // Keeps the labels out of pointer hits, which leaves the row's image as the target
                // for its button.
                t.raycastTarget = false;
            }
        }
        // The first step takes the new objects through a frame before the pointer goes down; the
        // second one handles the press.
        FrameLoop.Step(1 / 60.0);
        EventSystem.current.FeedPointer(0, new Vector2(500, 900), PointerPhase.Down);
        FrameLoop.Step(1 / 60.0);
    }

    private static RectTransform New(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    [Benchmark]
    public int BuildDrawList()
    {
        drawList.Build();
        return drawList.Count;
    }

    /// <summary>The canvas alone: layout walk and its 120 commands, without the draw list's source gathering.</summary>
    [Benchmark]
    public int CanvasCommandsOnly()
    {
        drawList.Build();
        // The list already holds the commands of the build, so this count is subtracted to leave
        // those the append added.
        int before = drawList.Count;
        canvas.AppendDrawCommands(drawList, null);
        return drawList.Count - before;
    }

    [Benchmark]
    public void EventPassWithHeldPointer()
    {
        // Continues the press made in Setup, so no Down is needed here.
        EventSystem.current.FeedPointer(0, new Vector2(500, 900), PointerPhase.Held);
        EventSystem.current.Process();
    }
}
