namespace Cadenzo;

/// <summary>How a note is played, as far as its difficulty goes.</summary>
public enum RatedNoteKind : byte { Tap, Hold, Swipe }

/// <summary>One note as the difficulty rating sees it: its lane, its start and end in seconds of song
/// time (equal for a tap or a swipe) and its kind.</summary>
public readonly record struct RatedNote(int lane, double timeSeconds, double endSeconds, RatedNoteKind kind)
{
    public static RatedNote Tap(int lane, double time) => new(lane, time, time, RatedNoteKind.Tap);
    public static RatedNote Hold(int lane, double time, double end) => new(lane, time, end, RatedNoteKind.Hold);
    public static RatedNote Swipe(int lane, double time) => new(lane, time, time, RatedNoteKind.Swipe);
}
