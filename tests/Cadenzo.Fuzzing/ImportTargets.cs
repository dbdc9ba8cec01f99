/*
 * Builds the fuzz targets for chart importing and tag reading. A format's factory pairs a fixture
 * with a function that places the mutated bytes, plus any companion files, in a source folder; the
 * shared Chart method wraps these in a run that clears the scratch folder, places, imports and
 * checks. The checks compare folder listings from before and after the import and inspect the
 * written songs, first as raw JSON, then through the asset reader. A run returns null, the refusal
 * marker or the first problem found, and lets unexpected exceptions escape to the runner. Runs of
 * one target share a folder on disk, so they must not overlap.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Fuzzing;

/// <summary>
/// The chart importers (.osu, .osz, .sm, .ssc, MIDI with its song.ini) and the audio tag readers as
/// fuzz targets. Each input is imported from a scratch source folder into a scratch my-songs; an
/// accepted import must have written only inside my-songs, left no staging folder and nothing
/// beside it, and written songs the asset reader takes whole: every note time finite and within the
/// song (<see cref="ChartTimes"/>, against the 2 s audio of the fixtures), the tempo within the
/// reader's limit.
/// </summary>
public static class ImportTargets
{
    /// <summary>
    /// Fixed part of the allocation allowance; the runner adds 64 bytes for each input byte. The
    /// measurement covers the whole run, so placing the companion files and checking the result
    /// count against it as well as the import.
    /// </summary>
    private const long ImportBound = 48L * 1024 * 1024;
    /// <summary>Seconds of the fixtures' audio (silence, 8 kHz mono).</summary>
    public const double AudioSeconds = 2;

    /// <summary>Tokens that push chart readers past their ranges or structure.</summary>
    public static readonly string[] ChartTokens =
    {
        "1e308", "-1e308", "1e6", "-1e6", "NaN", "Infinity", "-Infinity", "999999999", "2147483648", "-1", "0", "-0",
        ",", ";", ":", "=", "#", "\n", "\r\n", "[", "]", "|", "../", "/", "\0", "#OFFSET:", "#STOPS:", "#BPMS:", "#DELAYS:",
        "#NOTES:", "#NOTEDATA:;", "0=", "1000\n", "2000\n", "3", "128,", "Mode: 3", "CircleSize:", "delay = ", "\u00e9",
    };

    /// <summary>
    /// The targets can share one scratch folder because Chart gives each its own subfolder, named
    /// after the format. Tags works in memory and needs none.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All(string scratchFolder) => new[]
    {
        Osu(scratchFolder), Osz(scratchFolder), Sm(scratchFolder), Ssc(scratchFolder), Midi(scratchFolder), SongIniFile(scratchFolder), Tags(),
    };

    /// <summary>
    /// The silence must be called audio.wav because the chart's AudioFilename line names it; under
    /// another name even the unmutated chart would point at missing audio.
    /// </summary>
    public static FuzzTarget Osu(string scratch) => Chart("osu", scratch, Text(OsuChart),
        (source, input) => { Write(source, "c.osu", input); Write(source, "audio.wav", Silence()); return Path.Combine(source, "c.osu"); });

    /// <summary>
    /// Here the archive itself is the input, so mutations reach the zip structure as well as the
    /// chart and audio packed in it.
    /// </summary>
    public static FuzzTarget Osz(string scratch) => Chart("osz", scratch, new[] { Zip(("a.osu", Text(OsuChart)), ("audio.wav", Silence())) },
        (source, input) => { Write(source, "c.osz", input); return Path.Combine(source, "c.osz"); });

    /// <summary>
    /// The audio name matches the chart's #MUSIC:song.wav.
    /// </summary>
    public static FuzzTarget Sm(string scratch) => Chart("sm", scratch, Text(SmChart),
        (source, input) => { Write(source, "c.sm", input); Write(source, "song.wav", Silence()); return Path.Combine(source, "c.sm"); });

    public static FuzzTarget Ssc(string scratch) => Chart("ssc", scratch, Text(SscChart),
        (source, input) => { Write(source, "c.ssc", input); Write(source, "track.wav", Silence()); return Path.Combine(source, "c.ssc"); });

    /// <summary>
    /// Only the MIDI bytes are mutated, while song.ini and the audio stay intact. The path returned
    /// is the folder, not a file, since the three belong together.
    /// </summary>
    public static FuzzTarget Midi(string scratch) => Chart("MIDI", scratch, new[] { NotesMidi() },
        (source, input) => { Write(source, "notes.mid", input); Write(source, "song.ini", Text(SongIni)); Write(source, "song.wav", Silence()); return source; });

    /// <summary>
    /// The mirror of Midi: song.ini is mutated beside an intact notes.mid, so a failure here comes
    /// from the ini text.
    /// </summary>
    public static FuzzTarget SongIniFile(string scratch) => Chart("song.ini", scratch, Text(SongIni),
        (source, input) => { Write(source, "song.ini", input); Write(source, "notes.mid", NotesMidi()); Write(source, "song.wav", Silence()); return source; });

    /// <summary>The tag readers over a file's head and its last 128 bytes: the tags kept are short, clean text.</summary>
    public static FuzzTarget Tags() => new("audio tags", new[] { Id3v2(), Id3v1(), RiffInfo() }, input =>
    {
        // Slicing at a negative start would throw, so an input under 128 bytes gets an empty tail.
        // The ID3v2 fixture (117 bytes) and the RIFF one (64) fall under that as they stand; the
        // ID3v1 one (192) does not.
        ReadOnlySpan<byte> tail = input.Length >= 128 ? input.AsSpan(input.Length - 128) : default;
        // Nothing is caught here: damaged tags must come back as null values, and an exception
        // counts as a crash.
        var tags = TagReader.Parse(input, tail);
        foreach (var text in new[] { tags.title, tags.artist })
        {
            // Null means the tag is absent, which is fine. An empty string is a problem, so a
            // reader must turn blank text into null.
            if (text == null) continue;
            if (text.Length == 0 || text.Length > SongTags.MaxLength) return $"a tag of {text.Length} characters";
            if (text.Any(char.IsControl)) return "a tag with a control character";
        }
        // One readable tag is enough to count as accepted; only an input yielding neither title
        // nor artist is a refusal.
        return tags.title == null && tags.artist == null ? FuzzTarget.Refused : null;
    }, 4L * 1024 * 1024, new[] { "ID3", "TIT2", "TPE1", "TAG", "LIST", "INFO", "INAM", "IART", "\u00ff\u00fe", "\0\0\0\u007f", "\u00ff\u00ff\u00ff\u00ff" });

    /// <summary>A target that imports each input placed by <paramref name="place"/> (which returns the path to import).</summary>
    private static FuzzTarget Chart(string name, string scratch, byte[] fixture, Func<string, byte[], string> place) =>
        Chart(name, scratch, new[] { fixture }, place);

    /// <summary>
    /// Wraps a format's placing function into a complete target. The returned run does its own
    /// cleaning, so it can be called repeatedly with no preparation by the caller.
    /// </summary>
    private static FuzzTarget Chart(string name, string scratch, IReadOnlyList<byte[]> fixtures, Func<string, byte[], string> place)
    {
        // Dots become dashes, so "song.ini" gets the folder import-song-ini.
        string root = Path.Combine(scratch, "import-" + name.Replace('.', '-'));
        return new FuzzTarget(name + " import", fixtures, input =>
        {
            string source = Path.Combine(root, "source");
            string mySongs = Path.Combine(root, "my-songs");
            // Deleting at the start rather than the end gives each case an empty tree and leaves
            // the last case's files on disk. Only source is created again; the importer is handed
            // a my-songs path that does not exist yet.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
            Directory.CreateDirectory(source);
            string path = place(source, input);
            // Must be taken after placing and before importing, or the placed files themselves
            // would show up as a change.
            var before = Listing(root);

            var result = SongImport.Import(path, mySongs);

            var after = Listing(root);
            // An accepted import is judged by what it wrote, a refused one by its message. The
            // listing check then applies to both, so a refusal that touched the source folder is
            // reported too; the first problem found wins.
            string? problem = result.succeeded ? WrittenProblem(result, mySongs) : RefusalProblem(result);
            problem ??= OutsideProblem(before, after);
            if (problem != null) return problem;
            return result.succeeded ? null : FuzzTarget.Refused;
        }, ImportBound, ChartTokens);
    }

    /// <summary>
    /// The error must be a single non-blank line; a null, an empty text or a line feed inside it is
    /// a problem.
    /// </summary>
    private static string? RefusalProblem(ImportResult result) =>
        string.IsNullOrWhiteSpace(result.error) || result.error.Contains('\n') ? $"a refusal that is not one line: \"{result.error}\"" : null;

    /// <summary>What an accepted import broke: a path outside my-songs, or a song the reader does not take whole.</summary>
    private static string? WrittenProblem(ImportResult result, string mySongs)
    {
        // The closing separator matters for the prefix test below: without it a sibling such as
        // my-songs-old/x would pass as being inside my-songs.
        string inside = Path.GetFullPath(mySongs) + Path.DirectorySeparatorChar;
        if (result.writtenAssets.Count == 0) return "success with nothing written";
        foreach (var asset in result.writtenAssets)
        {
            // GetFullPath resolves ".." segments, so my-songs/../x fails the prefix test instead
            // of slipping past it as text.
            string full = Path.GetFullPath(asset);
            if (!full.StartsWith(inside, StringComparison.Ordinal)) return $"an asset written outside my-songs: {asset}";
            // GetFullPath does not follow links, hence this second test. ResolveLinkTarget returns
            // null for an ordinary file, so a non-null result means the asset is itself a link.
            var resolved = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
            if (resolved != null) return $"an asset written through a link: {asset}";
            byte[] bytes = File.ReadAllBytes(full);
            if (RawTimeProblem(bytes) is string raw) return raw;
            SongItem song;
            // Only FormatException is the reader's way of refusing. Another exception type escapes
            // the run and is recorded as a crash.
            try { song = SongAssetFile.Read(bytes, asset); }
            catch (FormatException e) { return $"an asset the game refuses ({e.Message})"; }
            // Stricter at the low end than ChartProblem below, which only rejects a negative
            // tempo: an imported song must reach MinBpm.
            if (song.bpm < ChartLimits.MinBpm || song.bpm > ChartLimits.MaxBpm) return $"bpm {song.bpm}";
            if (ChartTimes.FirstProblem(song.notes, AudioSeconds) is string times) return "a note out of the song: " + times;
            // Adds the limits on note count, notes per instant and notes per window, shared with
            // the song asset target.
            if (ParserTargets.ChartProblem(song.bpm, song.notes) is string limits) return limits;
        }
        // GetDirectories throws on a missing folder, but at least one asset was read from inside
        // my-songs by now, so it exists.
        if (Directory.GetDirectories(mySongs, ".import-*").Length > 0) return "a staging folder was left";
        return null;
    }

    /// <summary>Each note's time and length as written (before the reader could drop anything): finite and within the song.</summary>
    private static string? RawTimeProblem(byte[] asset)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(asset, new JsonDocumentOptions { AllowTrailingCommas = false }); }
        catch (JsonException e) { return $"an asset that is not JSON ({e.Message})"; }
        // The document may hold pooled memory and its elements read from it, so the notes must be
        // examined before it is disposed.
        using (document)
        {
            if (!document.RootElement.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.Array) return "an asset without notes";
            int index = 0;
            foreach (var note in notes.EnumerateArray())
            {
                // Raised before use, so messages count notes from 1.
                index++;
                foreach (var field in new[] { "time", "noteLength" })
                {
                    // A missing field is not a problem here; only values that were written are
                    // checked.
                    if (!note.TryGetProperty(field, out var value)) continue;
                    // The raw text keeps the quotes of a string, so a value written as "NaN" in
                    // quotes fails the parse and is reported. A number like 1e400 parses to
                    // infinity, which is why finiteness is tested as well.
                    string text = value.GetRawText();
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) || !double.IsFinite(number))
                        return $"note {index} written with \"{field}\": {text}";
                    // With 2 s of audio, a time may run from the lead-in before zero to the end
                    // margin after 2 s, both ends included.
                    if (field == "time" && (number < -ChartTimes.LeadInSeconds || number > AudioSeconds + ChartTimes.EndMarginSeconds))
                        return $"note {index} written at {text} s, out of the song";
                    // Zero length passes; only negative lengths are reported.
                    if (field == "noteLength" && number < 0) return $"note {index} written {text} s long";
                }
            }
        }
        return null;
    }

    /// <summary>Anything changed beside my-songs (the source folder must stay as it was).</summary>
    private static string? OutsideProblem(List<string> before, List<string> after)
    {
        // The paths are relative to the root, so this drops the my-songs entry itself and what
        // lies below it. What remains is the source tree and anything new beside it.
        var outsideBefore = before.Where(f => !f.StartsWith("my-songs", StringComparison.Ordinal));
        var outsideAfter = after.Where(f => !f.StartsWith("my-songs", StringComparison.Ordinal));
        // SequenceEqual compares position by position, which works only because Listing sorts its
        // result.
        return outsideBefore.SequenceEqual(outsideAfter) ? null : "files beside my-songs changed";
    }

    /// <summary>
    /// Entries look like "source:-1" for a folder and "source/c.osu:412" for a 412-byte file, so an
    /// added, removed or resized entry changes the list. The ordinal sort is needed because the
    /// file system promises no order.
    /// </summary>
    private static List<string> Listing(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f) + ":" + (File.Exists(f) ? new FileInfo(f).Length : -1))
            .Order(StringComparer.Ordinal).ToList();

    private static void Write(string folder, string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(folder, name), bytes);

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>2 s of silence, 16-bit mono at 8 kHz.</summary>
    public static byte[] Silence()
    {
        // 2 s at 8000 Hz gives 16000 zero samples, or 32000 bytes of 16-bit audio.
        using var stream = new MemoryStream();
        WavWriter.Write(stream, new AudioClip("silence", new float[(int)(AudioSeconds * 8000)], 1, 8000), WavSampleFormat.Pcm16);
        return stream.ToArray();
    }

    private static byte[] Zip(params (string name, byte[] content)[] entries)
    {
        using var stream = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // ToArray; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, content) in entries)
            {
                // Disposed at the end of each pass, because an archive in Create mode allows only
                // one open entry at a time.
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(content);
            }
        return stream.ToArray();
    }

    // Charts of a few notes within the first 2 s: a tap, a hold, a tempo change, a stop.
    private const string OsuChart = """
        osu file format v14

        [General]
        AudioFilename: audio.wav
        AudioLeadIn: 0
        Mode: 3

        [Metadata]
        Title:Fuzz
        Artist:Fuzzer
        Version:Hard

        [Difficulty]
        CircleSize:4

        [TimingPoints]
        0,500,4,1,0,100,1,0
        1000,-50,4,1,0,100,0,0
        1200,400,4,1,0,100,1,0

        [HitObjects]
        64,192,100,1,0,0:0:0:0:
        192,192,500,128,0,900:0:0:0:0:
        448,192,1200,1,0,0:0:0:0:
        320,192,1600,5,0,0:0:0:0:
        """;

    /// <summary>
    /// One row is one beat. At 240 bpm the first measure takes 1 s plus the 0.1 s stop, and at 480
    /// bpm each later beat takes 0.125 s; with beat 0 at 0.1 s, the last row falls at 1.575 s,
    /// inside the audio.
    /// </summary>
    private const string SmChart = """
        #TITLE:Fuzz;
        #ARTIST:Fuzzer;
        #MUSIC:song.wav;
        #OFFSET:-0.1;
        #BPMS:0=240,4=480;
        #STOPS:2=0.1;
        #NOTES:
             dance-single:
             :
             Hard:
             9:
             0,0,0,0,0:
        1000
        0200
        0300
        0001
        ,
        0010
        4000
        3000
        0L00
        ;
        """;

    /// <summary>
    /// The second chart has five panels and its own #BPMS, so both a wider row and a per-chart
    /// tempo overriding the file's 240 are covered. Its rows are 0.2 s apart, the first chart's
    /// 0.25 s.
    /// </summary>
    private const string SscChart = """
        #VERSION:0.83;
        #TITLE:Fuzz;
        #ARTIST:Fuzzer;
        #MUSIC:track.wav;
        #OFFSET:0;
        #BPMS:0=240;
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
        #BPMS:0=300;
        #NOTES:
        10000
        00200
        00300
        00001
        ;
        """;

    private const string SongIni = "[song]\nname = Fuzz\nartist = Fuzzer\ndelay = 0\n";

    /// <summary>notes.mid written by hand: 480 ticks a beat, 120 bpm; "PART GUITAR" Expert taps on lanes 0, 1 and 3 and a sustain on lane 4.</summary>
    public static byte[] NotesMidi()
    {
        // The tempo event holds 0x07A120, or 500000 microseconds a beat, which is 120 bpm. FF 2F
        // 00 ends the track.
        var tempo = new List<byte> { 0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20, 0x00, 0xFF, 0x2F, 0x00 };
        // 0x0B is the length of the track name that follows, 11 bytes; changing the name means
        // changing this too.
        var guitar = new List<byte> { 0x00, 0xFF, 0x03, 0x0B };
        guitar.AddRange(Encoding.ASCII.GetBytes("PART GUITAR"));
        void Event(int delta, params byte[] bytes)
        {
            // The delta is split into 7-bit groups, lowest first, and the stack turns them round
            // so the highest is written first. 432 pushes 0x30, then 0x83, and comes out as 83 30;
            // the high bit marks every byte but the last.
            var vlq = new Stack<byte>();
            vlq.Push((byte)(delta & 0x7F));
            for (delta >>= 7; delta > 0; delta >>= 7) vlq.Push((byte)(0x80 | (delta & 0x7F)));
            guitar.AddRange(vlq);
            guitar.AddRange(bytes);
        }
        // Deltas count from the previous event: 48 + 432 = 480 ticks puts the second tap at 0.5 s.
        // The sustain runs from tick 960 to 1920, 1 s to 2 s, and the last tap starts where it
        // ends. A lane's pitch is 96 plus its number.
        Event(0, 0x90, 96, 100); Event(48, 0x80, 96, 0);
        Event(432, 0x90, 97, 100); Event(48, 0x80, 97, 0);
        Event(432, 0x90, 100, 100); Event(960, 0x80, 100, 0);
        Event(0, 0x90, 99, 100); Event(48, 0x80, 99, 0);
        Event(0, 0xFF, 0x2F, 0x00);
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        // A 6-byte header: format 1, two tracks, and 0x01E0 = 480 ticks a beat.
        file.AddRange(new byte[] { 0, 0, 0, 6, 0, 1, 0, 2, 0x01, 0xE0 });
        foreach (var track in new[] { tempo, guitar })
        {
            file.AddRange("MTrk"u8.ToArray());
            // The chunk length must be the final byte count, so both tracks are completed before
            // this loop.
            file.AddRange(BigEndian(track.Count));
            file.AddRange(track);
        }
        return file.ToArray();
    }

    private static byte[] BigEndian(int value) => new[] { (byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value };

    private static byte[] Id3v2()
    {
        var frames = new List<byte>();
        foreach (var (id, text) in new[] { ("TIT2", "Fuzz Title"), ("TPE1", "Fuzz Artist") })
        {
            frames.AddRange(Encoding.ASCII.GetBytes(id));
            // The extra byte is the text encoding marker, which belongs to the frame's content.
            frames.AddRange(BigEndian(text.Length + 1));
            // Two flag bytes, then encoding 0, which is Latin-1 and matches the text bytes below.
            frames.AddRange(new byte[] { 0, 0, 0 });
            frames.AddRange(Encoding.Latin1.GetBytes(text));
        }
        int size = frames.Count;
        // The tag size leaves out this 10-byte header and is stored with 7 bits a byte, unlike the
        // plain frame sizes of version 3. The two frames take 21 + 22 = 43 bytes, so only the last
        // size byte is set.
        var tag = new List<byte> { (byte)'I', (byte)'D', (byte)'3', 3, 0, 0, (byte)(size >> 21 & 0x7F), (byte)(size >> 14 & 0x7F), (byte)(size >> 7 & 0x7F), (byte)(size & 0x7F) };
        tag.AddRange(frames);
        tag.AddRange(new byte[64]); // a little audio after the tag
        return tag.ToArray();
    }

    private static byte[] Id3v1()
    {
        // An ID3v1 tag is exactly the last 128 bytes, with the title at 3 and the artist at 33.
        // The 64 bytes put in front make the tail slice in Tags land on "TAG".
        var tail = new byte[128];
        Encoding.ASCII.GetBytes("TAG").CopyTo(tail, 0);
        Encoding.ASCII.GetBytes("Old Title").CopyTo(tail, 3);
        Encoding.ASCII.GetBytes("Old Artist").CopyTo(tail, 33);
        return new byte[64].Concat(tail).ToArray();
    }

    private static byte[] RiffInfo()
    {
        var info = new List<byte>(Encoding.ASCII.GetBytes("INFO"));
        foreach (var (id, text) in new[] { ("INAM", "Riff Title"), ("IART", "Riff Artist") })
        {
            var bytes = Encoding.ASCII.GetBytes(text + "\0");
            info.AddRange(Encoding.ASCII.GetBytes(id));
            info.AddRange(BitConverter.GetBytes(bytes.Length));
            info.AddRange(bytes);
            // Chunks start on even offsets, and the pad byte is not counted in the chunk's size:
            // "Riff Title" with its zero is 11 bytes and gets one, "Riff Artist" is 12 and gets
            // none.
            if (bytes.Length % 2 == 1) info.Add(0);
        }
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        body.AddRange(Encoding.ASCII.GetBytes("LIST"));
        // Sizes are taken from the inside out, each after its content is complete: 44 bytes for
        // the list, then 56 for the RIFF body with "WAVE" and the list header.
        body.AddRange(BitConverter.GetBytes(info.Count));
        body.AddRange(info);
        var riff = new List<byte>(Encoding.ASCII.GetBytes("RIFF"));
        riff.AddRange(BitConverter.GetBytes(body.Count));
        riff.AddRange(body);
        return riff.ToArray();
    }
}
