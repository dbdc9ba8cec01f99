namespace Cadenzo.Import.Midi;

/// <summary>One note of a MIDI track: its start and length in ticks and its pitch.</summary>
public readonly record struct MidiNoteSpan(long tick, long lengthTicks, int pitch);

/// <summary>What the chart reader needs of one MIDI track: its names, tempo changes and notes.</summary>
public sealed class MidiTrackData
{
    public readonly List<string> names = new();
    /// <summary>Tempo changes: tick and microseconds a beat.</summary>
    public readonly List<(long tick, int microsecondsPerBeat)> tempos = new();
    /// <summary>Notes in the order they start; a note never switched off has length 0.</summary>
    public readonly List<MidiNoteSpan> notes = new();
    /// <summary>True when the track held more notes than <see cref="MidiFileReader.MaxNotesPerTrack"/>; the rest were not kept.</summary>
    public bool tooManyNotes;
}

/// <summary>A standard MIDI file as the chart reader needs it.</summary>
public sealed record MidiSong(int ticksPerBeat, bool smpteTime, IReadOnlyList<MidiTrackData> tracks);
