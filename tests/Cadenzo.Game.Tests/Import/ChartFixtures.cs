using System.IO.Compression;
using System.Text;
using NAudio.Midi;

namespace Cadenzo.Tests.Import;

/// <summary>Small charts written by hand for the import tests, and helpers that put them on disk.</summary>
internal static class ChartFixtures
{
    /// <summary>A tiny valid WAV (16-bit mono, 8 kHz, 0.1 s of silence) standing in for a song's audio.</summary>
    public static byte[] Wav()
    {
        const int frames = 800;
        var bytes = new byte[44 + frames * 2];
        void Tag(int at, string s) => Encoding.ASCII.GetBytes(s).CopyTo(bytes, at);
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        void Short(int at, short v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        Tag(0, "RIFF"); Int(4, 36 + frames * 2); Tag(8, "WAVE"); Tag(12, "fmt "); Int(16, 16);
        Short(20, 1); Short(22, 1); Int(24, 8000); Int(28, 16000); Short(32, 2); Short(34, 16);
        Tag(36, "data"); Int(40, frames * 2);
        return bytes;
    }

    /// <summary>
    /// osu!mania, 4 lanes. Timing: 120 bpm (500 ms a beat) from 1000 ms, an inherited point (scroll only),
    /// then 150 bpm (400 ms) from 3000 ms. Notes: lane 0 tap at 1000, lane 1 hold 1500–2500, lane 3 tap
    /// at 3400 (x 448 → floor(448·4/512) = 3), lane 2 tap at 3000.
    /// </summary>
    public static string Osu(string version = "Hard", int mode = 3, string circleSize = "4", string audio = "audio.wav", bool withNotes = true, bool withTiming = true) => $"""
        osu file format v14

        [General]
        AudioFilename: {audio}
        AudioLeadIn: 0
        Mode: {mode}

        [Metadata]
        Title:Night Drive
        Artist:The Testers
        Version:{version}

        [Difficulty]
        CircleSize:{circleSize}

        [TimingPoints]
        {(withTiming ? "1000,500,4,1,0,100,1,0\n2000,-50,4,1,0,100,0,0\n3000,400,4,1,0,100,1,0" : "2000,-50,4,1,0,100,0,0")}

        [HitObjects]
        {(withNotes ? "64,192,1000,1,0,0:0:0:0:\n192,192,1500,128,0,2500:0:0:0:0:\n448,192,3400,1,0,0:0:0:0:\n320,192,3000,5,0,0:0:0:0:" : "")}
        """;

    /// <summary>
    /// StepMania ".sm", dance-single. Offset −0.5 s (beat 0 at 0.5 s); 120 bpm, 240 bpm from beat 4;
    /// a 1 s stop on beat 2. Measure 0 (4 rows, one a beat): tap lane 0 on beat 0, hold head lane 1 on
    /// beat 1, tail on beat 2 (the stop's beat), tap lane 3 on beat 3. Measure 1 (8 rows, half beats):
    /// tap lane 2 on beat 4.5, a mine and a fake (left out), a roll lane 0 beats 6–7, a lift lane 1 on beat 7.5.
    /// </summary>
    public static string Sm(string type = "dance-single", string music = "song.wav", string bpms = "0=120,4=240", string rows0 = "1000\n0200\n0300\n0001", string? second = null) => $"""
        #TITLE:Step Test;
        #ARTIST:Hand Made;
        #MUSIC:{music};
        #OFFSET:-0.5;
        #BPMS:{bpms};
        #STOPS:2=1;
        // a comment that must be ignored: #TITLE:Wrong;
        #NOTES:
             {type}:
             :
             Hard:
             9:
             0,0,0,0,0:
        {rows0}
        ,
        0000
        0010
        M000
        00F0
        4000
        0000
        3000
        0L00
        ;
        {second ?? ""}
        """;

    /// <summary>StepMania ".ssc" with two charts in #NOTEDATA blocks: dance-single Easy and pump-single Medium.</summary>
    public static string Ssc() => """
        #VERSION:0.83;
        #TITLE:Block Party;
        #ARTIST:Hand Made;
        #MUSIC:track.wav;
        #OFFSET:0;
        #BPMS:0=60;
        #STOPS:;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Easy;
        #METER:2;
        #NOTES:
        1000
        0100
        0010
        0001
        ;
        #NOTEDATA:;
        #STEPSTYPE:pump-single;
        #DIFFICULTY:Medium;
        #METER:5;
        #BPMS:0=120;
        #NOTES:
        10000
        00200
        00300
        00001
        ;
        """;

    public const int MidiTicksPerBeat = 480;

    /// <summary>
    /// notes.mid, format 1, 480 ticks a beat. Track 0: 120 bpm, 60 bpm from beat 2. Track 1
    /// "PART GUITAR": Expert (96–100) tap lane 0 at beat 0, a sustain lane 4 beats 1–3 (crossing the
    /// tempo change), a short note lane 2 at beat 3 (a tenth of a beat: a tap); Easy (60–64) one tap
    /// lane 1 at beat 2.
    /// </summary>
    public static byte[] NotesMid()
    {
        var events = new MidiEventCollection(1, MidiTicksPerBeat);
        events.AddTrack();
        events.AddEvent(new TempoEvent(500_000, 0), 0);
        events.AddEvent(new TempoEvent(1_000_000, 2 * MidiTicksPerBeat), 0);
        events.AddTrack();
        events.AddEvent(new TextEvent("PART GUITAR", MetaEventType.SequenceTrackName, 0), 1);
        void Note(int pitch, double beat, double lengthBeats)
        {
            long start = (long)(beat * MidiTicksPerBeat), end = start + (long)(lengthBeats * MidiTicksPerBeat);
            var on = new NoteOnEvent(start, 1, pitch, 100, (int)(end - start));
            events.AddEvent(on, 1);
            events.AddEvent(on.OffEvent!, 1);
        }
        Note(96, 0, 0.1);
        Note(100, 1, 2);
        Note(98, 3, 0.1);
        Note(99, 4, 0.1);
        Note(61, 2, 0.1);
        return Export(events);
    }

    /// <summary>notes.mid with one tempo and one Expert tap (lane 0) on <paramref name="noteTick"/>.</summary>
    public static byte[] MidiOneNote(int microsecondsPerBeat, long noteTick)
    {
        var events = new MidiEventCollection(1, MidiTicksPerBeat);
        events.AddTrack();
        events.AddEvent(new TempoEvent(microsecondsPerBeat, 0), 0);
        events.AddTrack();
        events.AddEvent(new TextEvent("PART GUITAR", MetaEventType.SequenceTrackName, 0), 1);
        var on = new NoteOnEvent(noteTick, 1, 96, 100, 10);
        events.AddEvent(on, 1);
        events.AddEvent(on.OffEvent!, 1);
        return Export(events);
    }

    /// <summary>The bytes of a MIDI file of <paramref name="events"/>, each of its two tracks ended after its last event.</summary>
    public static byte[] Export(MidiEventCollection events)
    {
        foreach (var track in new[] { 0, 1 })
        {
            long last = events[track].Max(e => e.AbsoluteTime);
            events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, last), track);
        }
        events.PrepareForExport();
        string path = Path.GetTempFileName();
        try
        {
            MidiFile.Export(path, events);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public const string SongIni = "[song]\nname = Riff Test\nartist = Hand Made\ndelay = 0\n";

    /// <summary>Writes files (relative path → bytes or text) into <paramref name="folder"/>.</summary>
    public static string WriteFolder(string folder, params (string path, object content)[] files)
    {
        Directory.CreateDirectory(folder);
        foreach (var (path, content) in files)
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (content is byte[] bytes) File.WriteAllBytes(full, bytes);
            else File.WriteAllText(full, (string)content);
        }
        return folder;
    }

    /// <summary>The bytes of a zip with the given entries (see <see cref="WriteZip"/>).</summary>
    public static byte[] ZipBytes(params (string name, object content)[] entries)
    {
        string path = Path.GetTempFileName();
        try
        {
            WriteZip(path, entries);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Writes a zip with the given entry names (written as given, "../" included) and contents.</summary>
    public static string WriteZip(string path, params (string name, object content)[] entries)
    {
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, content) in entries)
        {
            var entry = zip.CreateEntry(name);
            using var stream = entry.Open();
            var bytes = content as byte[] ?? Encoding.UTF8.GetBytes((string)content);
            stream.Write(bytes);
        }
        return path;
    }
}
