namespace Cadenzo.Content;

/// <summary>
/// One note of a demo chart on the beat grid: where it starts (beats from the start of the audio), which of the
/// four tracks (0–3) it is on, what kind it is, and for a long press how many beats it is held (0 otherwise).
/// </summary>
public readonly record struct ChartNote(double beat, int track, ChartNoteKind kind, double lengthBeats)
{
    public bool isLong => kind == ChartNoteKind.LongPress;
    public bool isSwipe => kind is ChartNoteKind.SwipeUp or ChartNoteKind.SwipeDown or ChartNoteKind.SwipeLeft or ChartNoteKind.SwipeRight;
    /// <summary>Beat at which the track is free again (the tail of a long press, else the start).</summary>
    public double endBeat => isLong ? beat + lengthBeats : beat;
}
