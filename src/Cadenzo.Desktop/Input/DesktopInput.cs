using System.Numerics;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// Turns the window's input into the game's, once per frame before the engine frame: the mouse is
/// finger 0 (press = began, drag = moved, still = stationary, release = ended), real touch points
/// are fingers 1 and up, keys drive the rig's key codes, and the UI event system sees every finger.
/// </summary>
internal sealed class DesktopInput
{
    private readonly TouchFeed feed = new();
    private readonly HashSet<int> touchIds = new();
    private readonly HashSet<int> seen = new();

    public DesktopInput(DesktopOptions options)
    {
        EventSystem.pointerFeed = FeedUiPointers;
    }

    public void Poll(Letterbox box, float deltaSeconds)
    {
        PollMouse(box);
        PollTouches(box);
        feed.Feed(deltaSeconds);
        foreach (var (window, game) in KeyMap.Keys) InputRig.SetKeyHeld(game, Raylib.IsKeyDown(window));

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) EventSystem.current.FeedScroll(box.ToGame(Raylib.GetMousePosition()), new Vector2(0, wheel));
    }

    private void PollMouse(Letterbox box)
    {
        var pos = box.ToGame(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !feed.IsDown(0)) feed.Press(0, pos);
        else if (down) feed.MoveTo(0, pos);
        else if (feed.IsDown(0)) { feed.MoveTo(0, pos); feed.Release(0); }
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
                int id = 1 + Raylib.GetTouchPointId(i);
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
