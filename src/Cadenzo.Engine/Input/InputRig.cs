namespace Cadenzo.Engine;

/// <summary>
/// The touch-input rig: the current touches, key codes and named keys, each with pressed this
/// frame, held and released this frame.
///
/// Feeding: the desktop program, tests and the autoplay feed the rig before each
/// <see cref="FrameLoop.Step"/> (<see cref="FeedTouches"/>, <see cref="SetKeyHeld"/>,
/// <see cref="SetNamedKeyHeld"/>; on-screen buttons use <see cref="SetVirtualKey"/> or a
/// <see cref="VirtualButton"/>). At the start of the frame the rig latches what was fed; the
/// queries then answer for that whole frame. Touches must be fed every frame (a frame with none fed
/// has no touches); key states stay as last fed.
///
/// Each frame takes at most one change per key, so a press and release fed between two frames
/// reads as down and held in one frame and up in the next. Code that needs every change with the
/// time it happened (judging presses) reads <see cref="GetKeyChanges"/> and the touches' timestamps.
///
/// Named keys ("Track0") are held while any of their sources holds them: <see cref="SetNamedKeyHeld"/>,
/// a virtual on-screen button, or a key code bound with <see cref="BindKey"/>.
/// </summary>
public static partial class InputRig
{
    private sealed class TouchState
    {
        public Touch[] pendingTouches = new Touch[16];
        public int pendingTouchCount;
        public Touch[] currentTouches = new Touch[16];
        public int currentTouchCount;
        public long frameTimestamp;
    }

    private static readonly ContextSlot<TouchState> touchState = new();

    private static Touch[] pendingTouches { get => touchState.Value.pendingTouches; set => touchState.Value.pendingTouches = value; }
    private static int pendingTouchCount { get => touchState.Value.pendingTouchCount; set => touchState.Value.pendingTouchCount = value; }
    private static Touch[] currentTouches { get => touchState.Value.currentTouches; set => touchState.Value.currentTouches = value; }
    private static int currentTouchCount { get => touchState.Value.currentTouchCount; set => touchState.Value.currentTouchCount = value; }

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        Array.Clear(pendingTouches);
        Array.Clear(currentTouches);
        pendingTouchCount = 0;
        currentTouchCount = 0;
        frameTimestamp = 0;
        ResetKeys();
        ResetText();
    }

    /// <summary>When this frame began (its input was latched), in ticks of <see cref="EngineClock"/>.
    /// Input that carries no time of its own (a per-frame key state) counts as happening then.</summary>
    public static long frameTimestamp { get => touchState.Value.frameTimestamp; private set => touchState.Value.frameTimestamp = value; }

    /// <summary>Latches what was fed since the last frame (called by the frame loop).</summary>
    internal static void BeginFrame()
    {
        frameTimestamp = EngineClock.Now;
        (currentTouches, pendingTouches) = (pendingTouches, currentTouches);
        currentTouchCount = pendingTouchCount;
        pendingTouchCount = 0;
        LatchKeys();
        LatchText();
    }

    // ---- touches ----

    /// <summary>The touches of this frame, in the order the fingers went down.</summary>
    public static ReadOnlySpan<Touch> touches => new(currentTouches, 0, currentTouchCount);

    public static int touchCount => currentTouchCount;

    /// <summary>The touch at <paramref name="index"/> of this frame's list; outside the list, the
    /// all-zero touch with phase Canceled (<see cref="Touch.Canceled"/>).</summary>
    public static Touch GetTouch(int index) =>
        index >= 0 && index < currentTouchCount ? currentTouches[index] : Touch.Canceled;

    /// <summary>The first touch of this frame with this finger id. Without one, false and the
    /// all-zero touch (<c>default</c>: phase Began, finger 0, position (0, 0)).</summary>
    public static bool TryGetTouchByFingerId(int fingerId, out Touch touch)
    {
        for (int i = 0; i < currentTouchCount; i++)
            if (currentTouches[i].fingerId == fingerId)
            {
                touch = currentTouches[i];
                return true;
            }
        touch = default;
        return false;
    }

    /// <summary>Adds touches to the next frame. Several sources (the mouse, real touch points, the
    /// autoplay) may feed in one frame; their touches are combined, so each source must keep its
    /// finger ids apart.</summary>
    public static void FeedTouches(ReadOnlySpan<Touch> frameTouches)
    {
        int needed = pendingTouchCount + frameTouches.Length;
        if (pendingTouches.Length < needed)
            Array.Resize(ref touchState.Value.pendingTouches, Math.Max(needed, pendingTouches.Length * 2));
        frameTouches.CopyTo(pendingTouches.AsSpan(pendingTouchCount));
        pendingTouchCount = needed;
    }
}
