using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Turns finger events (down, move, up) into the per-frame touch lists the rig expects, for the
/// desktop program's mouse, tests and the autoplay. Call the finger methods at any time, then
/// <see cref="Feed"/> once before each frame. Every finger shows Began in its first frame, then
/// Moved or Stationary, and Ended (or Canceled) in the frame after it was lifted, each exactly
/// once: a finger pressed and lifted between two frames is Began in one frame and Ended in the
/// next. Fingers are listed in the order they went down.
/// </summary>
public sealed class TouchFeed
{
    // Taps of one finger that follow each other this quickly and this close count up tapCount.
    private const double MultiTapSeconds = 0.5;
    private const float MultiTapPixels = 40f;

    private sealed class Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 lastReported;
        public bool beganReported;
        public TouchPhase? ending;
        public bool endReported;
        public float sinceReport;
        public int tapCount;
        public long changedAt;
        public long endedAt;
    }

    /// <summary>Fingers made when the feed is: more than a hand's worth at once is rare.</summary>
    public const int InitialFingers = 10;

    private readonly List<Finger> fingers = new(InitialFingers);
    private readonly Stack<Finger> spare = new(InitialFingers);
    private readonly RecentLifts lastLifts = new();
    private Touch[] frame = new Touch[16];
    private int frameCount;
    private double clock;

    public TouchFeed() => Reserve(InitialFingers);

    /// <summary>Makes room for <paramref name="count"/> fingers down (or just lifted) at once, so that
    /// pressing them allocates nothing; a feed that knows its busiest moment calls this before it.</summary>
    public void Reserve(int count)
    {
        fingers.Capacity = Math.Max(fingers.Capacity, count);
        spare.EnsureCapacity(count);
        for (int have = fingers.Count + spare.Count; have < count; have++) spare.Push(new Finger());
        if (frame.Length < count) Array.Resize(ref frame, count);
    }

    /// <summary>Fingers that are down or whose release has not been reported yet.</summary>
    public int activeFingers => fingers.Count;

    /// <summary>True while the finger is down (pressed and not lifted).</summary>
    public bool IsDown(int fingerId) => FindDown(fingerId) != null;

    /// <summary>Puts a finger down, now or at <paramref name="timestamp"/> (ticks of
    /// <see cref="EngineClock"/>). A finger that is already down moves there instead.</summary>
    public void Press(int fingerId, Vector2 position, long? timestamp = null)
    {
        var down = FindDown(fingerId);
        if (down != null) { down.position = position; down.changedAt = timestamp ?? EngineClock.Now; return; }
        var f = spare.Count > 0 ? spare.Pop() : new Finger();
        f.id = fingerId;
        f.position = position;
        f.lastReported = position;
        f.beganReported = false;
        f.ending = null;
        f.endReported = false;
        f.sinceReport = 0;
        f.tapCount = 1;
        f.changedAt = timestamp ?? EngineClock.Now;
        if (lastLifts.TryGetLatest(fingerId, out double liftTime, out var liftPosition, out int liftTaps)
            && clock - liftTime <= MultiTapSeconds && Vector2.Distance(liftPosition, position) <= MultiTapPixels)
            f.tapCount = liftTaps + 1;
        fingers.Add(f);
    }

    public void MoveTo(int fingerId, Vector2 position, long? timestamp = null)
    {
        var f = FindDown(fingerId);
        if (f == null) { Log.Warning($"TouchFeed: finger {fingerId} is not down, so it cannot move; press it first."); return; }
        f.position = position;
        if (f.beganReported) f.changedAt = timestamp ?? EngineClock.Now;
    }

    /// <summary>Lifts a finger; its Ended touch goes out with the next frame that follows its Began.</summary>
    public void Release(int fingerId, long? timestamp = null) => End(fingerId, TouchPhase.Ended, timestamp);

    /// <summary>Ends a finger as cancelled (the system took the touch away).</summary>
    public void Cancel(int fingerId, long? timestamp = null) => End(fingerId, TouchPhase.Canceled, timestamp);

    /// <summary>Lifts every finger.</summary>
    public void ReleaseAll()
    {
        long now = EngineClock.Now;
        foreach (var f in fingers)
        {
            if (f.ending != null) continue;
            f.ending = TouchPhase.Ended;
            f.endedAt = now;
        }
    }

    /// <summary>Builds this frame's touches from the fingers and hands them to the rig.</summary>
    public void Feed(float deltaTime = 1f / 60f)
    {
        InputRig.FeedTouches(Build(deltaTime));
    }

    /// <summary>Builds the touches of the next frame (advancing every finger by one frame) without feeding them.</summary>
    public ReadOnlySpan<Touch> Build(float deltaTime = 1f / 60f)
    {
        clock += deltaTime;
        frameCount = 0;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.sinceReport += deltaTime;
            // One touch per finger id and frame: a new press of an id waits for the old one's end.
            if (IdAlreadyInFrame(f.id)) continue;

            TouchPhase phase;
            if (!f.beganReported) { phase = TouchPhase.Began; f.beganReported = true; }
            else if (f.ending is { } end) { phase = end; f.endReported = true; }
            else phase = f.position != f.lastReported ? TouchPhase.Moved : TouchPhase.Stationary;

            if (frameCount == frame.Length) Array.Resize(ref frame, frame.Length * 2);
            frame[frameCount++] = new Touch
            {
                phase = phase,
                deltaTime = phase == TouchPhase.Began ? 0f : f.sinceReport,
                fingerId = f.id,
                tapCount = f.tapCount,
                position = f.position,
                rawPosition = f.position,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : f.position - f.lastReported,
                type = TouchType.Direct,
                pressure = phase is TouchPhase.Ended or TouchPhase.Canceled ? 0f : 1f,
                maximumPossiblePressure = 1f,
                timestamp = phase is TouchPhase.Ended or TouchPhase.Canceled ? f.endedAt : f.changedAt,
            };
            f.lastReported = f.position;
            f.sinceReport = 0;
        }

        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (!f.endReported) continue;
            if (f.ending == TouchPhase.Ended) lastLifts.Add(f.id, clock, f.position, f.tapCount);
            fingers.RemoveAt(i);
            spare.Push(f);
        }
        return new ReadOnlySpan<Touch>(frame, 0, frameCount);
    }

    /// <summary>Forgets every finger without reporting their ends.</summary>
    public void Clear()
    {
        foreach (var f in fingers) spare.Push(f);
        fingers.Clear();
        lastLifts.Clear();
        frameCount = 0;
    }

    private bool IdAlreadyInFrame(int id)
    {
        for (int i = 0; i < frameCount; i++) if (frame[i].fingerId == id) return true;
        return false;
    }

    private Finger? FindDown(int id)
    {
        foreach (var f in fingers) if (f.id == id && f.ending == null) return f;
        return null;
    }

    private void End(int fingerId, TouchPhase phase, long? timestamp)
    {
        var f = FindDown(fingerId);
        if (f == null) { Log.Warning($"TouchFeed: finger {fingerId} is not down, so it cannot be lifted; press it first."); return; }
        f.ending = phase;
        f.endedAt = timestamp ?? EngineClock.Now;
    }
}
