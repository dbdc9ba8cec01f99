namespace Cadenzo;

/// <summary>
/// Hands a replay's events back to the note areas: each lane takes, every frame, the events whose
/// song time has come by the frame's song time, and judges each at its own recorded time, so the
/// frame rate of the re-run does not change a judgement. Swipe direction keys count as held from the
/// song time they went down. Also answers which lane keys are held, for the key overlay.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly ReplayEvent[][] lanes;
    private readonly int[] laneNext;
    private readonly bool[] laneHeld;
    private readonly ReplayEvent[] directions;
    private int directionNext;
    private readonly bool[] directionHeld = new bool[4];

    public ReplayPlayback(ReplayRecord record)
    {
        this.record = record;
        int laneCount = Math.Max(1, record.laneCount);
        lanes = new ReplayEvent[laneCount][];
        for (int lane = 0; lane < laneCount; lane++)
        {
            int l = lane;
            lanes[lane] = record.events.Where(e => e.IsLane && e.lane == l).ToArray();
        }
        laneNext = new int[laneCount];
        laneHeld = new bool[laneCount];
        directions = record.events.Where(e => !e.IsLane).ToArray();
    }

    public ReplayRecord record { get; }
    public int laneCount => lanes.Length;

    /// <summary>The next event of <paramref name="lane"/> due by song time <paramref name="now"/>, if any.</summary>
    public bool TryNext(int lane, double now, out ReplayEvent next)
    {
        next = default;
        if (lane < 0 || lane >= lanes.Length) return false;
        var list = lanes[lane];
        int i = laneNext[lane];
        if (i >= list.Length || list[i].songTime > now) return false;
        next = list[i];
        laneNext[lane] = i + 1;
        laneHeld[lane] = next.IsDown;
        return true;
    }

    /// <summary>Whether the lane's key is held, as far as the events handed out so far go.</summary>
    public bool LaneHeld(int lane) => lane >= 0 && lane < laneHeld.Length && laneHeld[lane];

    /// <summary>Whether the swipe direction key is held at song time <paramref name="now"/> (asked with a time that only grows).</summary>
    public bool DirectionHeld(SwipeDirection direction, double now)
    {
        while (directionNext < directions.Length && directions[directionNext].songTime <= now)
        {
            var e = directions[directionNext++];
            if (e.lane < directionHeld.Length) directionHeld[e.lane] = e.IsDown;
        }
        int d = (int)direction;
        return d >= 0 && d < directionHeld.Length && directionHeld[d];
    }

    /// <summary>Events not yet handed out (0 once the whole play has been re-run).</summary>
    public int Remaining
    {
        get
        {
            int left = 0;
            for (int i = 0; i < lanes.Length; i++) left += lanes[i].Length - laneNext[i];
            return left;
        }
    }
}
