namespace Cadenzo;

/// <summary>
/// Data asset: which track a chart note belongs to. Entry i of <see cref="mapping"/> describes the
/// notes of track index i. An entry at octave E matches a note at octave N when
/// E = N + <see cref="referenceRootOctave"/> − 4.
/// </summary>
[Serializable]
public class MidiTrackMapping
{
    /// <summary>The pitch of one track's notes (not the lane component of the same name).</summary>
    [Serializable]
    public class Track
    {
        public NoteName noteTarget;
        public int noteOctave;
    }

    public int referenceRootOctave = 4;
    public bool ignoreOctave;
    public List<Track> mapping = new();

    public bool CompareMidiMapping(Track entry, MidiNote note)
    {
        if (entry == null || note == null) return false;
        if (note.noteName != entry.noteTarget) return false;
        return ignoreOctave || entry.noteOctave == note.noteOctave + referenceRootOctave - 4;
    }
}
