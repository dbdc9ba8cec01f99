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
    public bool IsDown => kind is ReplayEventKind.LaneDown or ReplayEventKind.DirectionDown;
}
