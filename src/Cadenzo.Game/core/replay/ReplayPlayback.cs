namespace Cadenzo;

/// <summary>
/// Hands a replay's events back to the note areas: each lane takes, every frame, the events whose
/// song time has come by the frame's song time, and judges each at its own recorded time, so the
/// frame rate of the re-run does not change a judgement. Swipe direction keys count as held from the
/// song time they went down. Also answers which lane keys are held, for the key overlay.
/// <para>A play with a section loop comes in passes, split at each recorded jump: song time starts
/// again after a jump, so only the current pass's events are handed out, and the re-run's own jump
/// (<see cref="NextPass"/>) moves on to the next pass. The loop's marks are handed to the loop the same way.</para>
/// </summary>
public sealed class ReplayPlayback
{
    private sealed class Pass
    {
        public ReplayEvent[][] lanes = [];
        public ReplayEvent[] directions = [];
        public ReplayEvent[] loopMarks = [];
    }

    private readonly Pass[] passes;
    private int pass;
    private readonly int[] laneNext;
    private readonly bool[] laneHeld;
    private int directionNext;
    private int loopNext;
    private readonly bool[] directionHeld = new bool[4];

    public ReplayPlayback(ReplayRecord record)
    {
        this.record = record;
        int laneCount = Math.Max(1, record.laneCount);
        var split = new List<List<ReplayEvent>> { new() };
        foreach (var e in record.events)
        {
            if (e.kind == ReplayEventKind.LoopJump) split.Add(new List<ReplayEvent>());
            else split[^1].Add(e);
        }
        passes = split.Select(events => new Pass
        {
            lanes = Enumerable.Range(0, laneCount).Select(l => events.Where(e => e.IsLane && e.lane == l).ToArray()).ToArray(),
            directions = events.Where(e => e.IsDirection).ToArray(),
            loopMarks = events.Where(e => e.IsLoop).ToArray(),
        }).ToArray();
        laneNext = new int[laneCount];
        laneHeld = new bool[laneCount];
    }

    public ReplayRecord record { get; }
    public int laneCount => laneNext.Length;

    /// <summary>The pass being re-run (0 until a section loop's first jump).</summary>
    public int passIndex => pass;

    /// <summary>The next event of <paramref name="lane"/> due by song time <paramref name="now"/>, if any.</summary>
    public bool TryNext(int lane, double now, out ReplayEvent next)
    {
        next = default;
        if (lane < 0 || lane >= laneNext.Length) return false;
        var list = passes[pass].lanes[lane];
        int i = laneNext[lane];
        if (i >= list.Length || list[i].songTime > now) return false;
        next = list[i];
        laneNext[lane] = i + 1;
        laneHeld[lane] = next.IsDown;
        return true;
    }

    /// <summary>The next section-loop mark (set A, set B, clear) of this pass due by song time <paramref name="now"/>, if any.</summary>
    public bool TryNextLoopMark(double now, out ReplayEvent next)
    {
        next = default;
        var list = passes[pass].loopMarks;
        if (loopNext >= list.Length || list[loopNext].songTime > now) return false;
        next = list[loopNext++];
        return true;
    }

    /// <summary>The re-run's section loop jumped: the next pass's events are handed out from now on (what
    /// was left of this pass lay past the section's end and judges nothing).</summary>
    public void NextPass()
    {
        if (pass + 1 >= passes.Length) return;
        pass++;
        Array.Clear(laneNext);
        directionNext = 0;
        loopNext = 0;
    }

    /// <summary>Whether the lane's key is held, as far as the events handed out so far go.</summary>
    public bool LaneHeld(int lane) => lane >= 0 && lane < laneHeld.Length && laneHeld[lane];

    /// <summary>Whether the swipe direction key is held at song time <paramref name="now"/> (asked with a time that only grows within a pass).</summary>
    public bool DirectionHeld(SwipeDirection direction, double now)
    {
        var directions = passes[pass].directions;
        while (directionNext < directions.Length && directions[directionNext].songTime <= now)
        {
            var e = directions[directionNext++];
            if (e.lane < directionHeld.Length) directionHeld[e.lane] = e.IsDown;
        }
        int d = (int)direction;
        return d >= 0 && d < directionHeld.Length && directionHeld[d];
    }

    /// <summary>Lane events not yet handed out (0 once the whole play has been re-run).</summary>
    public int Remaining
    {
        get
        {
            int left = 0;
            for (int i = 0; i < laneNext.Length; i++) left += passes[pass].lanes[i].Length - laneNext[i];
            for (int p = pass + 1; p < passes.Length; p++)
                foreach (var lane in passes[p].lanes) left += lane.Length;
            return left;
        }
    }
}
