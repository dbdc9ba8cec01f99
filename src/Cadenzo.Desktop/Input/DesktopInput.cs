using System.Numerics;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// Turns the window's input (and a <c>--script</c> file) into the game's, once per frame before the
/// engine frame: the mouse is finger 0 (press = began, drag = moved, still = stationary, release =
/// ended), real touch points are fingers 2000 and up, keys drive the rig's key codes, and the UI event
/// system sees every finger as a pointer with the same id, so a press on a button counts as over
/// the UI for the touch routing, as a real finger would.
/// </summary>
internal sealed class DesktopInput
{
    private const int MouseFinger = 0;
    // Real touch points get ids of their own, apart from the mouse (0) and the autoplay's fingers.
    private const int TouchFingerBase = 2000;

    private readonly TouchFeed feed = new();
    private readonly ScriptedInput? script;
    private readonly HashSet<int> touchIds = new();
    private readonly HashSet<int> seen = new();
    private readonly bool[] keyWasDown = new bool[KeyMap.Keys.Length];
    private bool scriptDown;

    public DesktopInput(DesktopOptions options)
    {
        script = options.script;
        EventSystem.pointerFeed = FeedUiPointers;
    }

    public void Poll(Letterbox box, float deltaSeconds)
    {
        PollKeys();
        PollText();
        script?.Play(Time.realtimeSinceStartupAsDouble, this, box);
        if (!scriptDown) PollMouse(box);
        PollTouches(box);
        feed.Feed(Math.Max(deltaSeconds, 1e-4f));

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) EventSystem.current.FeedScroll(box.ToGame(Raylib.GetMousePosition()), new Vector2(0, wheel));
    }

    /// <summary>Only changes are passed on, so keys held by a script stay held.</summary>
    private void PollKeys()
    {
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keys[i].window);
            if (down == keyWasDown[i]) continue;
            keyWasDown[i] = down;
            InputRig.SetKeyHeld(keys[i].game, down);
        }
    }

    /// <summary>Typed characters, for text boxes such as the song search.</summary>
    private static void PollText()
    {
        Span<char> chars = stackalloc char[2];
        for (int code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.TryCreate(code, out var rune) || System.Text.Rune.IsControl(rune)) continue;
            int n = rune.EncodeToUtf16(chars);
            InputRig.FeedText(chars[..n]);
        }
    }

    private void PollMouse(Letterbox box)
    {
        var at = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held && !feed.IsDown(MouseFinger)) Down(at, box);
        else if (held) Move(at, box);
        else if (feed.IsDown(MouseFinger)) Up(at, box);
    }

    /// <summary>Scripted mouse actions, in window pixels (origin top-left).</summary>
    public void PointerDown(Vector2 window, Letterbox box) { scriptDown = true; Down(window, box); }
    public void PointerMove(Vector2 window, Letterbox box) { if (scriptDown) Move(window, box); }
    public void PointerUp(Vector2 window, Letterbox box) { if (scriptDown) Up(window, box); scriptDown = false; }

    private void Down(Vector2 window, Letterbox box) => feed.Press(MouseFinger, box.ToGame(window));

    private void Move(Vector2 window, Letterbox box)
    {
        if (feed.IsDown(MouseFinger)) feed.MoveTo(MouseFinger, box.ToGame(window));
    }

    private void Up(Vector2 window, Letterbox box)
    {
        if (!feed.IsDown(MouseFinger)) return;
        feed.MoveTo(MouseFinger, box.ToGame(window));
        feed.Release(MouseFinger);
    }

    private void PollTouches(Letterbox box)
    {
        int count = Raylib.GetTouchPointCount();
        // On desktop systems the library mirrors the pressed mouse as touch point 0; the mouse is already finger 0.
        bool mirrorsMouse = count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left)
                            && Vector2.Distance(Raylib.GetTouchPosition(0), Raylib.GetMousePosition()) < 1f;
        seen.Clear();
        if (!mirrorsMouse)
        {
            for (int i = 0; i < count; i++)
            {
                int id = TouchFingerBase + Raylib.GetTouchPointId(i);
                var pos = box.ToGame(Raylib.GetTouchPosition(i));
                seen.Add(id);
                if (touchIds.Add(id)) feed.Press(id, pos);
                else feed.MoveTo(id, pos);
            }
        }
        touchIds.RemoveWhere(id =>
        {
            if (seen.Contains(id)) return false;
            feed.Release(id);
            return true;
        });
    }

    /// <summary>The UI sees the rig's touches of this frame as pointers with their finger ids.</summary>
    private static void FeedUiPointers()
    {
        foreach (var t in InputRig.touches)
        {
            var phase = t.phase switch
            {
                TouchPhase.Began => PointerPhase.Down,
                TouchPhase.Ended => PointerPhase.Up,
                TouchPhase.Canceled => PointerPhase.Canceled,
                _ => PointerPhase.Held,
            };
            EventSystem.current.FeedPointer(t.fingerId, t.position, phase);
        }
    }
}
