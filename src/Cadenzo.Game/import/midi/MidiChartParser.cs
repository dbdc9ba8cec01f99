namespace Cadenzo.Import.Midi;

/// <summary>
/// Reads a MIDI-charted song folder as guitar rhythm games keep it: song.ini ([song] name, artist,
/// delay in ms, sustain_cutoff_threshold in ticks), notes.mid (tempo map in the first track; the guitar
/// part's notes, one pitch per lane, five lanes per difficulty) and the audio stems. Notes shorter
/// than the sustain threshold are taps, longer ones holds (<see cref="SustainThreshold"/>). Each difficulty that has notes becomes an entry.
/// The MIDI file is read by <see cref="MidiFileReader"/>.
/// </summary>
public static class MidiChartParser
{
    public const int Lanes = 5;
    /// <summary>The guitar part's track name; without one, the first track with chart notes is used.</summary>
    public const string GuitarTrackName = "PART GUITAR";
    /// <summary>Audio files of the folder that play together, the first one found being the main audio.</summary>
    public static readonly string[] StemNames = { "song", "guitar", "rhythm", "bass", "drums", "keys", "vocals" };
    public static readonly string[] AudioExtensions = { ".ogg", ".mp3", ".wav" };

    /// <summary>Lowest pitch of each difficulty, hardest first.</summary>
    private static readonly (string name, int lowestPitch)[] Difficulties =
    {
        ("Expert", 96), ("Hard", 84), ("Medium", 72), ("Easy", 60),
    };

    /// <summary>The song.ini key giving the sustain threshold in ticks.</summary>
    public const string SustainThresholdKey = "sustain_cutoff_threshold";

    /// <summary>Parses the folder's song.ini text and notes.mid bytes; <paramref name="audioFiles"/> are the
    /// folder's stems found, main audio first.</summary>
    /// <exception cref="ChartFormatException">nothing can be imported; the message says why.</exception>
    public static List<ParsedChart> Parse(string songIni, byte[] midiBytes, IReadOnlyList<string> audioFiles, string folderName)
    {
        var song = SongIni.Section(songIni, "song");
        string title = song.GetValueOrDefault("name", "");
        if (title.Length == 0) title = folderName;
        string artist = song.GetValueOrDefault("artist", "");
        double delaySeconds = 0;
        if (song.TryGetValue("delay", out var delayText) && delayText.Length > 0)
            delaySeconds = ChartNumbers.Double(delayText, $"{folderName}/song.ini: delay") / 1000.0;
        if (audioFiles.Count == 0)
            throw new ChartFormatException($"{folderName} has no audio (song.ogg, guitar.ogg, …) beside notes.mid.");

        MidiSong midi;
        try
        {
            midi = MidiFileReader.Read(midiBytes);
        }
        catch (InvalidDataException e)
        {
            throw new ChartFormatException($"{folderName}/notes.mid is not a readable MIDI file ({e.Message}).");
        }
        int ticksPerBeat = midi.ticksPerBeat;
        if (midi.smpteTime || ticksPerBeat <= 0) throw new ChartFormatException($"{folderName}/notes.mid uses SMPTE time, which cannot be imported; save it with ticks per beat.");
        var tempo = TempoOf(midi, ticksPerBeat, delaySeconds, folderName);
        var sustain = SustainThreshold.Of(song.GetValueOrDefault(SustainThresholdKey), ticksPerBeat, folderName);
        var part = GuitarTrack(midi) ?? throw new ChartFormatException($"{folderName}/notes.mid has no guitar notes (track \"{GuitarTrackName}\", pitches 60–64, 72–76, 84–88 or 96–100).");

        var charts = new List<ParsedChart>();
        foreach (var (name, low) in Difficulties)
        {
            var notes = new List<ChartHit>();
            if (part.tooManyNotes) throw new ChartFormatException($"{folderName}/notes.mid has more than {MidiFileReader.MaxNotesPerTrack} notes in its guitar part.");
            foreach (var on in part.notes)
            {
                if (on.pitch < low || on.pitch >= low + Lanes) continue;
                double startBeat = (double)on.tick / ticksPerBeat;
                long lengthTicks = Math.Max(0, on.lengthTicks);
                double start = tempo.SecondsAt(startBeat);
                double end = sustain.IsHeld(lengthTicks) ? tempo.SecondsAt(startBeat + (double)lengthTicks / ticksPerBeat) : start;
                notes.Add(new ChartHit(on.pitch - low, start, end));
                if (notes.Count > ImportLimits.MaxNotes) throw new ChartFormatException($"{folderName}/notes.mid has more than {ImportLimits.MaxNotes} notes in {name}.");
            }
            if (notes.Count == 0) continue;
            notes.Sort((a, b) => a.timeSeconds != b.timeSeconds ? a.timeSeconds.CompareTo(b.timeSeconds) : a.lane.CompareTo(b.lane));
            charts.Add(new ParsedChart(title, artist, name, Lanes, audioFiles[0], audioFiles.Skip(1).ToList(), notes, tempo,
                PreviewPoint.FromSongIni(song.GetValueOrDefault("preview_start_time"))));
        }
        if (charts.Count == 0) throw new ChartFormatException($"{folderName}/notes.mid has no notes in any difficulty.");
        return charts;
    }

    /// <summary>Tempo events of the first track (120 bpm until the first); the song.ini delay moves beat 0.</summary>
    private static TempoMap TempoOf(MidiSong midi, int ticksPerBeat, double delaySeconds, string folderName)
    {
        var changes = new List<(double beat, double secondsPerBeat)>();
        foreach (var (tick, microseconds) in midi.tracks[0].tempos)
            if (microseconds > 0)
                changes.Add(((double)tick / ticksPerBeat, microseconds / 1_000_000.0));
        if (changes.Count == 0 || changes.Min(c => c.beat) > 0) changes.Insert(0, (0, 0.5));
        try
        {
            return TempoMap.FromBeats(changes, Array.Empty<(double, double)>(), delaySeconds);
        }
        catch (ChartFormatException e)
        {
            throw new ChartFormatException($"{folderName}/notes.mid: {e.Message}.");
        }
    }

    private static MidiTrackData? GuitarTrack(MidiSong midi)
    {
        MidiTrackData? firstWithNotes = null;
        foreach (var track in midi.tracks)
        {
            if (track.names.Any(n => n.Trim().Equals(GuitarTrackName, StringComparison.OrdinalIgnoreCase))) return track;
            if (firstWithNotes == null && track.notes.Any(IsChartNote)) firstWithNotes = track;
        }
        return firstWithNotes;
    }

    private static bool IsChartNote(MidiNoteSpan note) =>
        Difficulties.Any(d => note.pitch >= d.lowestPitch && note.pitch < d.lowestPitch + Lanes);
}
