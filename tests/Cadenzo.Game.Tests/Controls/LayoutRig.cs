using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Controls;

/// <summary>Builds small control-layout scenes and feeds one finger to the rig and the UI together.</summary>
internal sealed class LayoutRig
{
    private readonly TouchFeed feed = new();

    /// <summary>Puts the two class-level scales back as a new run of the program has them, leaving stored settings alone.</summary>
    public static void ResetScales()
    {
        MenuButtons.BtnsScale = 1f;
        Buttons.BtnScale = 1f;
        CanvasHelper.ResetSharedState();
    }

    /// <summary>A canvas at the screen's own scale (1 canvas unit = 1 pixel).</summary>
    public static Canvas Canvas(string name = "Canvas") => new GameObject(name).AddComponent<Canvas>();

    /// <summary>An editor button of <paramref name="size"/> pixels centred at <paramref name="at"/>, with its warning icon child.</summary>
    public static MenuButtons EditorButton(Canvas canvas, string savedButton, Vector2 at, float size = 100f)
    {
        var go = new GameObject(savedButton);
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(size, size);
        go.AddComponent<Image>();
        var warn = new GameObject("Warningicon");
        warn.transform.SetParent(go.transform, false);
        warn.AddComponent<RectTransform>();
        go.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        go.transform.position = new Vector3(at, 0);
        var mb = go.AddComponent<MenuButtons>();
        mb.SavedButton = savedButton;
        return mb;
    }

    public static Buttons InPlayButton(Canvas canvas, string savedButton, Vector2 at)
    {
        var go = new GameObject(savedButton);
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);
        go.transform.position = new Vector3(at, 0);
        return ControlLayout.AttachLayout(go, savedButton);
    }

    public void Down(Vector2 at)
    {
        feed.Press(0, at);
        EventSystem.current.FeedPointer(0, at, PointerPhase.Down);
    }

    public void Move(Vector2 at)
    {
        feed.MoveTo(0, at);
        EventSystem.current.FeedPointer(0, at, PointerPhase.Held);
    }

    public void Up(Vector2 at)
    {
        feed.MoveTo(0, at);
        feed.Release(0);
        EventSystem.current.FeedPointer(0, at, PointerPhase.Up);
    }

    /// <summary>Hands this frame's touches to the rig, then runs the frame.</summary>
    public void Step()
    {
        feed.Feed();
        FrameLoop.Step(1.0 / 60.0);
    }

    public void Tap(Vector2 at)
    {
        Down(at);
        Step();
        Up(at);
        Step();
        Step();
    }

    public static Vector2 XY(Component c) => new(c.transform.position.X, c.transform.position.Y);
}
