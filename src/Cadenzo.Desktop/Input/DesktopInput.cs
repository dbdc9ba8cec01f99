using System.Numerics;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// Turns the mouse (and a <c>--script</c> file) into the input rig's touches and the UI's pointer:
/// the left button is finger 0 in the rig and pointer 0 for the UI event system, so a press on a
/// button is seen as over the UI by the touch routing, as a real finger would be.
/// </summary>
internal sealed class DesktopInput
{
    private const int MouseFinger = 0;

    private readonly TouchFeed feed = new();
    private readonly ScriptedInput? script;
    private bool mouseDown;
    private bool scriptDown;

    public DesktopInput(DesktopOptions options) => script = options.script;

    public void Poll(Letterbox box)
    {
        script?.Play(Time.realtimeSinceStartupAsDouble, this, box);
        if (!scriptDown) PollMouse(box);
        feed.Feed((float)Math.Max(Time.unscaledDeltaTime, 1e-4));
    }

    private void PollMouse(Letterbox box)
    {
        var at = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held && !mouseDown) { mouseDown = true; Down(at, box); }
        else if (held) Move(at, box);
        else if (mouseDown) { mouseDown = false; Up(at, box); }
    }

    /// <summary>Scripted mouse actions, in window pixels (origin top-left).</summary>
    public void PointerDown(Vector2 window, Letterbox box) { scriptDown = true; Down(window, box); }
    public void PointerMove(Vector2 window, Letterbox box) { if (scriptDown) Move(window, box); }
    public void PointerUp(Vector2 window, Letterbox box) { if (scriptDown) Up(window, box); scriptDown = false; }

    private void Down(Vector2 window, Letterbox box)
    {
        var p = box.ToGame(window);
        feed.Press(MouseFinger, p);
        EventSystem.current.FeedPointer(MouseFinger, p, PointerPhase.Down);
    }

    private void Move(Vector2 window, Letterbox box)
    {
        var p = box.ToGame(window);
        if (!feed.IsDown(MouseFinger)) return;
        feed.MoveTo(MouseFinger, p);
        EventSystem.current.FeedPointer(MouseFinger, p, PointerPhase.Held);
    }

    private void Up(Vector2 window, Letterbox box)
    {
        var p = box.ToGame(window);
        if (!feed.IsDown(MouseFinger)) return;
        feed.MoveTo(MouseFinger, p);
        feed.Release(MouseFinger);
        EventSystem.current.FeedPointer(MouseFinger, p, PointerPhase.Up);
    }
}
