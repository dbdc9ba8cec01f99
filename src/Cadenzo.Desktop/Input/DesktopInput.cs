using System.Numerics;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// Turns the window's input (and a <c>--script</c> file) into the game's. <see cref="Sample"/> reads
/// the window's keys, mouse and touch points and is called about once a millisecond while the
/// program waits for the next frame, so every change reaches the rig stamped with the time it was
/// read (ticks of <see cref="EngineClock"/>, the clock the song time is derived from); once per frame
/// <see cref="Poll"/> plays the script and hands the frame its touches. The mouse is finger
/// <see cref="MouseFinger"/> (press = began, drag = moved, still = stationary, release = ended), apart
/// from key presses (the zero touch, finger 0), the autoplay's fingers (1 to 1000) and real touch
/// points (2000 and up). The UI event system reads every rig touch as a pointer with the same id.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>The mouse's finger id.</summary>
    public const int MouseFinger = 1500;
    // Real touch points get ids of their own, apart from the mouse and the autoplay's fingers.
    private const int TouchFingerBase = 2000;
    private const int MaxKeyCode = 512;

    private readonly TouchFeed feed = new();
    private readonly ScriptedInput? script;
    private readonly HashSet<int> touchIds = new();
    private readonly HashSet<int> seen = new();
    private readonly List<int> lifted = new();
    private readonly bool[] keyWasDown = new bool[KeyMap.Keys.Length];
    private readonly int[] keyIndex = BuildKeyIndex();
    private readonly bool[] pressedThisPoll = new bool[KeyMap.Keys.Length];
    private bool scriptDown;
    private Letterbox box;
    // Stamps of changes the input reader thread saw arrive, per key (and the mouse's left button),
    // taken when the window shows the change; 0: none waiting.
    private StampedInputQueue? stamped;
    private readonly long[] pendingDown = new long[KeyMap.Keys.Length];
    private readonly long[] pendingUp = new long[KeyMap.Keys.Length];
    private long pendingMouseDown;
    private long pendingMouseUp;
    /// <summary>An arrival stamp older than this when the window shows its change is not used (the change
    /// went to another window, or the queue fell behind).</summary>
    private static readonly long MaxStampAgeTicks = EngineClock.FromSeconds(0.25);
    private float wheel;

    public DesktopInput(DesktopOptions options) => script = options.script;

    /// <summary>Takes key and mouse-button changes' stamps from <paramref name="queue"/> (filled by an
    /// input reader thread as events arrive) rather than the time the frame loop reads them.</summary>
    public void UseStampedEvents(StampedInputQueue queue) => stamped = queue;

    /// <summary>The reader's events up to now, as stamps waiting for the window to show their change.</summary>
    private void DrainStamped()
    {
        if (stamped == null) return;
        while (stamped.TryDequeue(out var e))
        {
            switch (e.kind)
            {
                case StampedInputKind.KeyDown or StampedInputKind.KeyUp:
                    int i = e.code > 0 && e.code < MaxKeyCode ? keyIndex[e.code] : -1;
                    if (i < 0) break;
                    if (e.kind == StampedInputKind.KeyDown) pendingDown[i] = e.ticks;
                    else pendingUp[i] = e.ticks;
                    break;
                case StampedInputKind.ButtonDown when e.code == 1: pendingMouseDown = e.ticks; break;
                case StampedInputKind.ButtonUp when e.code == 1: pendingMouseUp = e.ticks; break;
            }
        }
    }

    /// <summary>The arrival stamp waiting in <paramref name="slot"/> (then cleared) when it is recent, else <paramref name="now"/>.</summary>
    internal static long TakeStamp(ref long slot, long now)
    {
        long t = slot;
        slot = 0;
        return t != 0 && t <= now && now - t <= MaxStampAgeTicks ? t : now;
    }

    /// <summary>Reads the window's input as it stands after the last event poll; changes are stamped now.</summary>
    public void Sample(Letterbox letterbox)
    {
        box = letterbox;
        long now = EngineClock.Now;
        DrainStamped();
        SampleKeys(now);
        SampleText();
        if (!scriptDown) SampleMouse(now);
        SampleTouches(now);
        wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Once per frame, before the engine frame: the script's due actions, the frame's touches, the wheel.</summary>
    public void Poll(Letterbox letterbox, float deltaSeconds)
    {
        box = letterbox;
        script?.Play(Time.realtimeSinceStartupAsDouble, this, box);
        feed.Feed(Math.Max(deltaSeconds, 1e-4f));
        if (wheel != 0) EventSystem.current.FeedScroll(box.ToGame(Raylib.GetMousePosition()), new Vector2(0, wheel));
        wheel = 0;
    }

    /// <summary>Only changes are passed on, so keys held by a script stay held. A key pressed and
    /// released within one event poll is seen in the poll's pressed queue and passed on as both.</summary>
    private void SampleKeys(long now)
    {
        var keys = KeyMap.Keys;
        Array.Clear(pressedThisPoll);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key > 0 && key < MaxKeyCode && keyIndex[key] >= 0) pressedThisPoll[keyIndex[key]] = true;
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keys[i].window);
            if (pressedThisPoll[i] && !down && !keyWasDown[i])
            {
                InputRig.SetKeyHeld(keys[i].game, true, TakeStamp(ref pendingDown[i], now));
                InputRig.SetKeyHeld(keys[i].game, false, TakeStamp(ref pendingUp[i], now));
                continue;
            }
            if (down == keyWasDown[i]) continue;
            keyWasDown[i] = down;
            long at = down ? TakeStamp(ref pendingDown[i], now) : TakeStamp(ref pendingUp[i], now);
            InputRig.SetKeyHeld(keys[i].game, down, at);
        }
    }

    /// <summary>Typed characters, for text boxes such as the song search (read at every poll: the window keeps them for one).</summary>
    private static void SampleText()
    {
        Span<char> chars = stackalloc char[2];
        for (int code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.TryCreate(code, out var rune) || System.Text.Rune.IsControl(rune)) continue;
            int n = rune.EncodeToUtf16(chars);
            InputRig.FeedText(chars[..n]);
        }
    }

    private void SampleMouse(long now)
    {
        var at = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (held && !feed.IsDown(MouseFinger)) Down(at, TakeStamp(ref pendingMouseDown, now));
        else if (held) Move(at, now);
        else if (feed.IsDown(MouseFinger)) Up(at, TakeStamp(ref pendingMouseUp, now));
        else if (clicked)
        {
            // Pressed and released within one event poll.
            Down(at, TakeStamp(ref pendingMouseDown, now));
            Up(at, TakeStamp(ref pendingMouseUp, now));
        }
    }

    /// <summary>Scripted mouse actions, in window pixels (origin top-left).</summary>
    public void PointerDown(Vector2 window, Letterbox letterbox) { box = letterbox; scriptDown = true; Down(window, EngineClock.Now); }
    public void PointerMove(Vector2 window, Letterbox letterbox) { box = letterbox; if (scriptDown) Move(window, EngineClock.Now); }
    public void PointerUp(Vector2 window, Letterbox letterbox) { box = letterbox; if (scriptDown) Up(window, EngineClock.Now); scriptDown = false; }

    private void Down(Vector2 window, long now) => feed.Press(MouseFinger, box.ToGame(window), now);

    private void Move(Vector2 window, long now)
    {
        if (!feed.IsDown(MouseFinger)) return;
        var at = box.ToGame(window);
        feed.MoveTo(MouseFinger, at, now);
    }

    private void Up(Vector2 window, long now)
    {
        if (!feed.IsDown(MouseFinger)) return;
        feed.MoveTo(MouseFinger, box.ToGame(window), now);
        feed.Release(MouseFinger, now);
    }

    private void SampleTouches(long now)
    {
        int count = Raylib.GetTouchPointCount();
        // On desktop systems the library mirrors the pressed mouse as touch point 0; the mouse is already a finger.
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
                if (touchIds.Add(id)) feed.Press(id, pos, now);
                else feed.MoveTo(id, pos, now);
            }
        }
        // Read about a thousand times a second: no closures or other garbage here.
        lifted.Clear();
        foreach (int id in touchIds)
            if (!seen.Contains(id)) lifted.Add(id);
        foreach (int id in lifted)
        {
            touchIds.Remove(id);
            feed.Release(id, now);
        }
    }

    private static int[] BuildKeyIndex()
    {
        var index = new int[MaxKeyCode];
        Array.Fill(index, -1);
        for (int i = 0; i < KeyMap.Keys.Length; i++)
        {
            int code = (int)KeyMap.Keys[i].window;
            if (code > 0 && code < MaxKeyCode) index[code] = i;
        }
        return index;
    }
}
