namespace Cadenzo.Import.Writing;

/// <summary>
/// Turns an imported chart's notes into the game's note form: the lane as the pitch name of
/// <see cref="SongItem.noteNameMapping"/>, a tap or long press as the octave, times in seconds as
/// charted and beats from the chart's tempo map.
/// </summary>
public static class ChartNotes
{
    public static List<MidiNote> ToMidiNotes(ParsedChart chart)
    {
        var notes = new List<MidiNote>(chart.notes.Count);
        foreach (var hit in chart.notes)
        {
            double beat = chart.tempo.BeatAt(hit.timeSeconds);
            double endBeat = hit.isHold ? chart.tempo.BeatAt(hit.endSeconds) : beat;
            notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[hit.lane],
                noteOctave = LevelMappingAssets.OctaveOf(hit.isHold ? NoteAction.LongPress : NoteAction.Tap),
                time = (float)hit.timeSeconds,
                noteLength = (float)(hit.endSeconds - hit.timeSeconds),
                beatIndex = (float)beat,
                beatLengthIndex = (float)(endBeat - beat),
            });
        }
        return notes;
    }
}
