namespace Cadenzo;

/// <summary>One recorded press on a track: what kind of press it was, when it began and how long it lasted.</summary>
public struct NoteEventData
{
    /// <summary>The track whose note area was pressed.</summary>
    public Track? track;
    public NoteAction action;
    /// <summary>Direction of a swipe; the note areas send Left for the other actions.</summary>
    public SwipeDirection swipeDirection;
    /// <summary>Song position in seconds at the press.</summary>
    public float startTime;
    /// <summary>Seconds from the press to the release.</summary>
    public float duration;

    public NoteEventData(Track? track, NoteAction action, SwipeDirection swipeDirection, float startTime, float duration)
    {
        this.track = track;
        this.action = action;
        this.swipeDirection = swipeDirection;
        this.startTime = startTime;
        this.duration = duration;
    }

    public override readonly string ToString() => $"{action} {swipeDirection} on {track?.name} at {startTime}s for {duration}s";
}
