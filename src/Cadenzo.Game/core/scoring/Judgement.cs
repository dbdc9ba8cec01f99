namespace Cadenzo;

/// <summary>
/// One hit or miss found during a frame, held until the frame's judgements are applied in song-time
/// order (<see cref="JudgementQueue"/>). A hit carries what scoring it needs: its error in track units
/// (which picks the hit level), the note's score, the error in the player's seconds for the error log,
/// and the note for the hit event.
/// </summary>
public struct Judgement
{
    /// <summary>The song time the judgement belongs to: a press's time, a miss's window end, a long note's tail.</summary>
    public double songTime;
    public bool isHit;
    /// <summary>The lane's index: equal times are applied lane by lane, so the order never depends on which lane a frame ran first.</summary>
    public int lane;
    /// <summary>The order it was found in: the last tie-breaker.</summary>
    public int sequence;
    public float deltaDiff;
    public int score;
    public double heardErrorSeconds;
    public float noteTime;
    public Note? note;
    public TrackManager? trackManager;

    /// <summary>Whether this judgement is applied before <paramref name="other"/>: earlier song time first; at
    /// one time hits before misses (a press exactly at a window's end is seen before the miss that follows
    /// it), then by lane, then as found.</summary>
    public readonly bool Precedes(in Judgement other)
    {
        if (songTime != other.songTime) return songTime < other.songTime;
        if (isHit != other.isHit) return isHit;
        if (lane != other.lane) return lane < other.lane;
        return sequence < other.sequence;
    }
}
