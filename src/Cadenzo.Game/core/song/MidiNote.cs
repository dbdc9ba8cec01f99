using System.Text.Json.Serialization;

namespace Cadenzo;

/// <summary>
/// One note of a chart. A reference type on purpose: lists hand around the same note objects,
/// and the track manager marks them (<see cref="created"/>) while a song plays.
/// </summary>
public class MidiNote
{
    /// <summary>Pitch name; with <see cref="noteOctave"/> it selects the track and the note type.</summary>
    public NoteName noteName;
    public int noteOctave;
    /// <summary>Start in seconds of song position (0 is the moment the audio starts).</summary>
    public float time;
    /// <summary>Duration in seconds.</summary>
    public float noteLength;
    /// <summary>Start in beats from position 0.</summary>
    public float beatIndex;
    /// <summary>Duration in beats.</summary>
    public float beatLengthIndex;
    /// <summary>Run-time mark: an object has been spawned for this note. Never stored or written.</summary>
    [JsonIgnore]
    public bool created;

    public MidiNote() { }

    /// <summary>Copies the chart fields of <paramref name="other"/>; the copy starts with <see cref="created"/> false.</summary>
    public MidiNote(MidiNote other)
    {
        ArgumentNullException.ThrowIfNull(other);
        noteName = other.noteName;
        noteOctave = other.noteOctave;
        time = other.time;
        noteLength = other.noteLength;
        beatIndex = other.beatIndex;
        beatLengthIndex = other.beatLengthIndex;
    }

    public override string ToString() =>
        $"{noteName}{noteOctave} at {time}s / beat {beatIndex}, {noteLength}s / {beatLengthIndex} beats";
}
