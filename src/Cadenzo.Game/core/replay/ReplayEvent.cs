namespace Cadenzo;

/// <summary>What a recorded input event was.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A lane's key went down (<see cref="ReplayEvent.lane"/> is the lane).</summary>
    LaneDown = 0,
    /// <summary>A lane's key came up.</summary>
    LaneUp = 1,
    /// <summary>A swipe direction key went down (<see cref="ReplayEvent.lane"/> is the <see cref="SwipeDirection"/>).</summary>
    DirectionDown = 2,
    /// <summary>A swipe direction key came up.</summary>
    DirectionUp = 3,
    /// <summary>A section loop's start was set (<see cref="ReplayEvent.songTime"/> is the mark).</summary>
    LoopSetA = 4,
    /// <summary>A section loop's end was set (<see cref="ReplayEvent.songTime"/> is the mark).</summary>
    LoopSetB = 5,
    /// <summary>The section loop was cleared.</summary>
    LoopClear = 6,
    /// <summary>The song jumped back to the loop's start; the events after it are the next pass, in song
    /// time from the lead-in on (<see cref="ReplayEvent.songTime"/> is where the song stood at the jump).</summary>
    LoopJump = 7,
}

/// <summary>
/// One input event of a play as judgement saw it: the song time it was judged at (bit for bit, so a
/// re-judged press gives the same error), the engine time stamp it carried (ticks of the engine clock
/// since the level's first recorded event; kept for study, not used to judge), its kind and its lane
/// (or swipe direction).
/// </summary>
public readonly record struct ReplayEvent(double songTime, long ticks, ReplayEventKind kind, byte lane)
{
    public bool IsLane => kind is ReplayEventKind.LaneDown or ReplayEventKind.LaneUp;
    public bool IsDirection => kind is ReplayEventKind.DirectionDown or ReplayEventKind.DirectionUp;
    public bool IsLoop => kind is ReplayEventKind.LoopSetA or ReplayEventKind.LoopSetB or ReplayEventKind.LoopClear or ReplayEventKind.LoopJump;
    public bool IsDown => kind is ReplayEventKind.LaneDown or ReplayEventKind.DirectionDown;
}
