namespace Cadenzo.Content;

/// <summary>The playability rules every demo chart obeys, whatever its difficulty.</summary>
public static class ChartRules
{
    public const int TrackCount = 4;
    /// <summary>Two hands: never more notes at one moment (held long presses count).</summary>
    public const int MaxSimultaneous = 2;
    /// <summary>Smallest time between the end of one note and the next on the same track.</summary>
    public const double MinTrackGapSeconds = 0.3;
    /// <summary>A swipe moves the finger away; the track needs a little longer before its next note.</summary>
    public const double MinGapAfterSwipeSeconds = 0.45;
    /// <summary>No note before this position, so the player sees the first notes coming.</summary>
    public const double LeadInSeconds = 2.0;
    /// <summary>Shortest long press worth holding.</summary>
    public const double MinLongPressSeconds = 0.6;

    /// <summary>Gap the track needs after <paramref name="note"/> before its next note, in seconds.</summary>
    public static double GapAfterSeconds(ChartNote note) => note.isSwipe ? MinGapAfterSwipeSeconds : MinTrackGapSeconds;
}
