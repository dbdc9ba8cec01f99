namespace Cadenzo.Content;

/// <summary>
/// Writes a demo chart in the pitch convention of the charts the game writes itself: the track as the pitch
/// name of <see cref="SongItem.noteNameMapping"/>, the kind as the octave (4 tap, 5 long press, 8 swipe up,
/// 9 down, 7 left, 6 right). Like recorded charts, every note lasts at least one beat; only a long press
/// uses its length in play.
/// </summary>
public static class ChartConversion
{
    public const int TapOctave = 4;
    public const int LongPressOctave = 5;
    public const int SwipeRightOctave = 6;
    public const int SwipeLeftOctave = 7;
    public const int SwipeUpOctave = 8;
    public const int SwipeDownOctave = 9;

    public static int OctaveOf(ChartNoteKind kind) => kind switch
    {
        ChartNoteKind.Tap => TapOctave,
        ChartNoteKind.LongPress => LongPressOctave,
        ChartNoteKind.SwipeUp => SwipeUpOctave,
        ChartNoteKind.SwipeDown => SwipeDownOctave,
        ChartNoteKind.SwipeLeft => SwipeLeftOctave,
        ChartNoteKind.SwipeRight => SwipeRightOctave,
        _ => TapOctave,
    };

    /// <summary>New notes for <paramref name="chart"/> at <paramref name="bpm"/>, in chart order.</summary>
    public static List<MidiNote> ToMidiNotes(IReadOnlyList<ChartNote> chart, int bpm)
    {
        if (bpm <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), "a chart needs a positive tempo");
        float secondsPerBeat = 60f / bpm;
        var notes = new List<MidiNote>(chart.Count);
        foreach (var c in chart)
        {
            if (c.track < 0 || c.track >= SongItem.maxTrackNumberForMapping)
                throw new ArgumentOutOfRangeException(nameof(chart), $"track {c.track} has no pitch name");
            float beat = (float)c.beat;
            float length = c.isLong ? (float)c.lengthBeats : 1f;
            notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[c.track],
                noteOctave = OctaveOf(c.kind),
                beatIndex = beat,
                beatLengthIndex = length,
                time = beat * secondsPerBeat,
                noteLength = length * secondsPerBeat,
            });
        }
        return notes;
    }
}
