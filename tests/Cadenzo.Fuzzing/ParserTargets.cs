/*
 * Builds the fuzz targets for the readers of songs, recordings, settings, configuration, audio,
 * images and replays, and joins the import targets to them. A factory supplies valid seed inputs
 * and a run that calls the reader, turns its documented failure into the refusal marker and checks
 * an accepted value against the limits; other exceptions escape and count as crashes. Audio
 * formats share one run and image formats another, and ChartProblem serves songs, recordings and
 * imported charts. The replay and mended Ogg targets repair checksums so that mutations get past
 * them. The settings target works on static state and a fixed file, so its cases must run one at a
 * time.
 */
using System.Text;
using Cadenzo.Engine;
using StbImageWriteSharp;

namespace Cadenzo.Fuzzing;

/// <summary>
/// The game's readers of outside input as fuzz targets, each with small seed inputs and a check
/// that an accepted value keeps the documented limits.
/// </summary>
public static class ParserTargets
{
    /// <summary>
    /// Allowance for the text readers and also for the image targets; the runner adds 64 bytes for
    /// each input byte.
    /// </summary>
    private const long JsonBound = 16L * 1024 * 1024;
    /// <summary>
    /// Has to cover two complete decodes, since the audio run decodes each input as 16-bit and as
    /// float.
    /// </summary>
    private const long AudioBound = 64L * 1024 * 1024;

    /// <summary>Every target that needs no program state beyond a scratch data folder.</summary>
    public static IReadOnlyList<FuzzTarget> All(string scratchFolder) => new[]
    {
        SongAsset(), Recording(), Settings(scratchFolder), RemoteConfiguration(), GamesList(),
        Wav(), Ogg(), OggMended(), Mp3(), Png(), Jpeg(), Replay(),
    }.Concat(ImportTargets.All(scratchFolder)).ToList();

    /// <summary>Replay files: each input is read as it is and again with its closing checksum made to
    /// match (a mutation almost always breaks the checksum, and the fields behind it must hold up to
    /// damage too); what is accepted keeps every documented bound and reads back once written.</summary>
    public static FuzzTarget Replay() => new("replay", ReplayFixtures(), input =>
    {
        // The result is dropped: this call only has to return without throwing. The verdict comes
        // from the resealed copy below.
        ReplayReader.TryRead(input, out _, out _);
        // The list reads headers alone, from a bounded prefix.
        ReplayReader.TryReadHeader(input.AsSpan(0, Math.Min(input.Length, ReplayLimits.MaxHeaderBytes)), out _, out _);
        // Cloned because the input can be the fixture array itself, which the runner passes
        // unmutated every tenth case; resealing in place would alter the seed for later cases.
        var sealedInput = (byte[])input.Clone();
        // The last 32 bytes hold the SHA-256 of all the bytes before them. A shorter input has no
        // room for it, and the slice would throw, so it goes to the reader as it is.
        if (sealedInput.Length >= 32) System.Security.Cryptography.SHA256.HashData(sealedInput.AsSpan(0, sealedInput.Length - 32), sealedInput.AsSpan(sealedInput.Length - 32));
        if (!ReplayReader.TryRead(sealedInput, out var r, out _)) return FuzzTarget.Refused;
        if (r.events.Length > ReplayLimits.MaxEvents || r.hitErrors.Length > ReplayLimits.MaxHitErrors) return "more events or hits than the limit";
        if (r.laneCount < 1 || r.laneCount > ReplayLimits.MaxLanes) return $"lane count {r.laneCount}";
        // The two arrays are parallel: entry i of one belongs to entry i of the other.
        if (r.hitNoteTimes.Length != r.hitErrors.Length) return "note times and hit errors differ in number";
        // Equal times are allowed, only a step backwards is a problem. The finite test comes first
        // because a comparison with NaN is false and would let it through.
        for (int i = 0; i < r.events.Length; i++)
            if (!double.IsFinite(r.events[i].songTime) || (i > 0 && r.events[i].songTime < r.events[i - 1].songTime)) return $"event {i} out of order or not a number";
        // Reading and writing must agree on what is valid, so a value the reader let in but the
        // writer turns into something unreadable is caught here.
        if (!ReplayReader.TryRead(ReplayWriter.ToBytes(r), out _, out var again)) return $"an accepted replay does not read back once written ({again})";
        return null;
    }, ReplayLimits.MaxFileBytes * 4);

    private static byte[][] ReplayFixtures()
    {
        // A seed must pass the checks above, so its event times rise (0.5, 0.6, 0.7) and its one
        // hit error has one note time.
        var r = new ReplayRecord
        {
            levelName = "Fuzz", bestScoreKey = "Score3", laneCount = 4, seed = 1,
            laneKeys = [new([68]), new([70]), new([74]), new([75])],
            events = [new(0.5, 0, ReplayEventKind.LaneDown, 0), new(0.6, 5, ReplayEventKind.LaneUp, 0), new(0.7, 9, ReplayEventKind.DirectionDown, 2)],
            hitErrors = [0.01], hitNoteTimes = [0.5f], resultLine = "{\"event\":\"levelEnd\"}",
        };
        // Sets the modifiers away from plain play, with a negative seed among them, so mutations
        // also reach those fields.
        var modified = new ReplayRecord
        {
            levelName = "Modified", laneCount = 4, score = 1234, events = r.events, hitErrors = [0.02], hitNoteTimes = [0.5f], resultLine = "{}",
            modifiers = new Modifiers { scroll = ScrollDirection.Up, hitLinePosition = 0.25f, laneOrder = LaneOrder.Random, randomSeed = -5, cover = LaneCover.Sudden, coverPercent = 30 },
        };
        // The middle seed has one lane and sets no events or hits, which keeps the shortest form
        // of the file in the run.
        return [ReplayWriter.ToBytes(r), ReplayWriter.ToBytes(new ReplayRecord { levelName = "Empty", laneCount = 1 }), ReplayWriter.ToBytes(modified)];
    }

    public static FuzzTarget SongAsset()
    {
        return new FuzzTarget("song asset", Texts(
            """{"version":1,"name":"Fuzz","audio":null,"bpm":120,"useCurrentBpmMidiImport":false,"notes":[{"noteName":0,"noteOctave":3,"time":0.5,"noteLength":0.5,"beatIndex":1,"beatLengthIndex":1},{"noteName":2,"noteOctave":3,"time":1,"noteLength":0.5,"beatIndex":2,"beatLengthIndex":1}],"useGenetator":true,"runtimeGenerate":false,"generator":{"type":"SequenceGenerator","settings":{"algorithm":0,"seed":3,"targetTrackCount":4}},"onsetSensitivity":1,"onsetData":[0.1,0.5,"NaN"],"onsetMin":0,"onsetMax":1}""",
            """{"name":"a","bpm":90,"notes":[{"time":0,"noteName":11}],"onsetData":null}"""),
            input =>
            {
                // The bytes as the game loads them (streamed, or read as a document when faulty), set
                // against the text read as a document: both must accept the same files, alike.
                SongItem? song = null, fromText = null;
                // Both messages are kept so that a disagreement can show why one side refused.
                string? bytesError = null, textError = null;
                try { song = SongAssetFile.Read(input, "fuzz"); }
                catch (FormatException e) { bytesError = e.Message; }
                // GetString replaces invalid UTF-8 with U+FFFD instead of throwing, so an input
                // with broken bytes still reaches the text reader, and the two must agree on it
                // too.
                try { fromText = SongAssetFile.Read(Encoding.UTF8.GetString(input), "fuzz"); }
                catch (FormatException e) { textError = e.Message; }
                // One null and one song means the readers disagree, which is a problem in itself.
                // This must come before the refusal below, which would otherwise hide it.
                if ((song == null) != (fromText == null))
                    return $"the file reader and the text reader disagree (file: {bytesError ?? "read"}; text: {textError ?? "read"})";
                if (song == null || fromText == null) return FuzzTarget.Refused;
                // Comparing the written bytes covers everything Write puts out without listing the
                // fields here.
                if (!SongAssetFile.Write(song, song.audioFile).AsSpan().SequenceEqual(SongAssetFile.Write(fromText, fromText.audioFile)))
                    return "the file reader and the text reader read different songs";
                // Checking one song is enough, since both were just shown to write the same bytes.
                return ChartProblem(song.bpm, song.notes);
            }, JsonBound, Mutator.JsonTokens);
    }

    public static FuzzTarget Recording() => new("recording", Texts(
        """{"name":"Rec","bpm":120,"notes":[{"noteName":4,"noteOctave":3,"time":0.25,"noteLength":0.1,"beatIndex":0.5,"beatLengthIndex":0.25},{"noteName":5,"noteOctave":3,"time":0.75,"noteLength":0.1,"beatIndex":1.5,"beatLengthIndex":0.25}]}"""),
        input =>
        {
            LiteSongItem record;
            // FormatException is the only accepted refusal; damage inside the JSON must not
            // surface as another exception type.
            try { record = NoteRecorderStorage.ReadRecording(Encoding.UTF8.GetString(input), "fuzz"); }
            catch (FormatException) { return FuzzTarget.Refused; }
            return ChartProblem(record.bpm, record.notes);
        }, JsonBound, Mutator.JsonTokens);

    /// <summary>Loads each input as settings.json, then checks that what was kept can be saved again.</summary>
    public static FuzzTarget Settings(string scratchFolder) => new("stored settings", Texts(
        """{"ints":{"Score1":100,"Score2":5},"floats":{"volume":0.5,"scale":1.25},"strings":{"name":"Demo"}}"""),
        input =>
        {
            // The store is static, so its folder and state are set afresh for each case; otherwise
            // values kept from one input could carry over to the next.
            DataFolder.Override(scratchFolder);
            StoredSettings.Reset();
            // The verdict at the end depends on whether such a file exists, so one left from an
            // earlier case would make this input look refused.
            foreach (var aside in Directory.GetFiles(scratchFolder, "settings.json.damaged-*")) File.Delete(aside);
            File.WriteAllBytes(StoredSettings.FilePath, input);
            // The result does not matter; asking for a key must simply not throw, whatever the
            // file held.
            StoredSettings.HasKey("Score1");
            // Changes a value, so that there is something to save besides what was loaded.
            StoredSettings.SetInt("fuzz", 1);
            if (!StoredSettings.Flush()) return "the values it kept could not be saved again";
            // Checked after the flush: a finished save must have renamed or removed its temporary
            // file.
            if (Directory.GetFiles(scratchFolder, "*.tmp").Length > 0) return "a temporary file was left behind";
            // A file set aside counts as refused (wholly or in part); the game went on either way.
            return Directory.GetFiles(scratchFolder, "settings.json.damaged-*").Length > 0 ? FuzzTarget.Refused : null;
        }, JsonBound, Mutator.JsonTokens);

    public static FuzzTarget RemoteConfiguration() => new("remote configuration", Texts(
        """{"isShowMoreGames":true,"MoreGamesJson":"{\"Items\":[]}","reviewMode":"false","url":"http://127.0.0.1/x"}"""),
        input =>
        {
            // The getters below run even when this returns false, because the configuration must
            // stay usable after a refused text. Their results are ignored; they only must not
            // throw. The seed stores one flag as a JSON boolean and the other as the string
            // "false", so both forms are read.
            bool read = RemoteConfig.SetDefaults(Encoding.UTF8.GetString(input));
            RemoteConfig.GetBool("isShowMoreGames");
            RemoteConfig.GetBool("reviewMode");
            RemoteConfig.GetString("MoreGamesJson");
            RemoteConfig.GetString("url");
            return read ? null : FuzzTarget.Refused;
        }, JsonBound, Mutator.JsonTokens);

    public static FuzzTarget GamesList() => new("games list", Texts(
        """{"Items":[{"GameName":"A","GameUrl":"https://a.example","GameIconUrl":"https://a.example/i.png"},{"GameName":"B","GameUrl":"","GameIconUrl":""}]}"""),
        input =>
        {
            var games = JsonHelper.FromJson<GameData>(Encoding.UTF8.GetString(input));
            // Null is a problem even for unreadable input, as the reader is expected to answer
            // with an empty array. A valid list without games therefore counts as refused too.
            if (games == null) return "the list is null";
            return games.Length == 0 ? FuzzTarget.Refused : null; // the safe value for a list that cannot be read
        }, JsonBound, Mutator.JsonTokens);

    public static FuzzTarget Wav()
    {
        // 64 values over two channels make 32 frames of a half-volume sine.
        var samples = Enumerable.Range(0, 64).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray();
        var fixtures = new List<byte[]>();
        // One seed for each sample format, so both the integer and the float path of the reader
        // are fuzzed.
        foreach (var format in new[] { WavSampleFormat.Pcm16, WavSampleFormat.Float32 })
        {
            using var stream = new MemoryStream();
            WavWriter.Write(stream, new AudioClip("f", samples, 2, 22050), format);
            fixtures.Add(stream.ToArray());
        }
        return Audio("WAV", fixtures);
    }

    private static byte[][] OggFixtures() => new[] { Fixture("sine440-mono-22050.ogg"), Fixture("chirp-stereo-44100.ogg") };

    public static FuzzTarget Ogg() => Audio("Ogg Vorbis", OggFixtures());

    /// <summary>
    /// Ogg Vorbis with every page's checksum made to match after the mutation: nearly every raw
    /// mutation is refused by the checksum, and these reach the Vorbis decoder itself.
    /// </summary>
    public static FuzzTarget OggMended()
    {
        var raw = Audio("Ogg Vorbis, checksums mended", OggFixtures());
        // The copy differs only in its run, which calls the run of the untouched original, so it
        // gets the same checks and does not call itself.
        return raw with
        {
            run = input =>
            {
                // Cloned because RewriteAll works in place and the input may be the shared
                // fixture.
                var mended = (byte[])input.Clone();
                OggCrc.RewriteAll(mended);
                return raw.run(mended);
            },
        };
    }

    public static FuzzTarget Mp3() => Audio("MP3", new[] { Fixture("sine440-880-stereo-44100.mp3") });

    public static FuzzTarget Png()
    {
        // 4 × 3 pixels of 4 bytes make the 48 values; the largest is 47 × 5 = 235, so none wraps.
        var texture = new Texture2D(4, 3, Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray());
        return Image("PNG", ImageCodec.EncodePng(texture));
    }

    public static FuzzTarget Jpeg()
    {
        using var stream = new MemoryStream();
        // 8 × 8 pixels of 3 bytes make 192 values. The cast wraps past 255 (i = 86 gives 258,
        // stored as 2), which is harmless for a test pattern.
        new ImageWriter().WriteJpg(Enumerable.Range(0, 8 * 8 * 3).Select(i => (byte)(i * 3)).ToArray(), 8, 8, ColorComponents.RedGreenBlue, stream, 80);
        return Image("JPEG", stream.ToArray());
    }

    private static FuzzTarget Audio(string name, IReadOnlyList<byte[]> fixtures) => new(name, fixtures, input =>
    {
        // Songs decode into 16-bit samples: that path must accept and refuse exactly what the float one does.
        AudioClip? pcm16 = null;
        // A refusal leaves pcm16 null, which the float decode below is compared with. Only
        // AudioLoadException counts as a refusal in either decode.
        try { pcm16 = AudioDecoder.Decode("fuzz", input, ClipSampleFormat.Pcm16); }
        catch (AudioLoadException) { }
        AudioClip clip;
        // Both refusing is a refusal, both accepting goes on to the checks, and a split either way
        // is reported as a problem.
        try { clip = AudioDecoder.Decode("fuzz", input); }
        catch (AudioLoadException) { return pcm16 == null ? FuzzTarget.Refused : "the 16-bit decode accepted what the float decode refused"; }
        if (pcm16 == null) return "the 16-bit decode refused what the float decode accepted";
        // Only sample count, channels and rate are compared; the sample values of the two forms
        // are not set against each other.
        if ((pcm16.samples, pcm16.channels, pcm16.frequency) != (clip.samples, clip.channels, clip.frequency))
            return "the 16-bit clip's shape differs from the float clip's";
        if (AudioLimits.FormatProblem(clip.channels, clip.frequency) is string problem) return problem;
        // The finite test is needed beside the magnitude one, since NaN compares false and would
        // pass it.
        foreach (float s in clip.Data)
            if (!float.IsFinite(s) || MathF.Abs(s) > AudioLimits.MaxSampleMagnitude) return $"a sample is {s}";
        return null;
    }, AudioBound);

    private static FuzzTarget Image(string name, byte[] fixture) => new(name, new[] { fixture }, input =>
    {
        Texture2D texture;
        // The same 1024 limit is given to the decoder and checked on its result, so a decoder that
        // ignored it would be reported. A side of exactly 1024 passes.
        try { texture = ImageCodec.Decode(input, 1024); }
        catch (ImageDecodeException) { return FuzzTarget.Refused; }
        return texture.width > 1024 || texture.height > 1024 ? $"{texture.width}×{texture.height} pixels" : null;
    }, JsonBound);

    /// <summary>What an accepted chart breaks of the limits, or null.</summary>
    public static string? ChartProblem(int bpm, List<MidiNote> notes)
    {
        // Zero passes here; WrittenProblem applies the stricter MinBpm to imported songs.
        if (bpm < 0 || bpm > ChartLimits.MaxBpm) return $"bpm {bpm}";
        if (notes.Count > ChartLimits.MaxNotesPerSong) return $"{notes.Count} notes";
        var perInstant = new Dictionary<(long, long), int>();
        foreach (var note in notes)
        {
            if (note == null) return "a null note";
            // Start and length are tested alone first, so the message names the value at fault;
            // Fits then covers the note as a whole, with the beat in its message.
            if (!ChartTimes.StartFits(note.time)) return $"a note at {note.time} s";
            if (!ChartTimes.LengthFits(note.noteLength)) return $"a note {note.noteLength} s long";
            if (!ChartTimes.Fits(note)) return $"a note at {note.time} s, {note.noteLength} s long, beat {note.beatIndex}";
            var instant = ChartLimits.InstantOf(note);
            // Counts notes sharing a key from InstantOf. The check follows each increment, so the
            // first note over the limit is the one reported.
            perInstant[instant] = perInstant.GetValueOrDefault(instant) + 1;
            if (perInstant[instant] > ChartLimits.MaxNotesPerInstant) return $"more than {ChartLimits.MaxNotesPerInstant} notes at {note.time} s";
        }
        // Sorted because the list's order is not checked, and the window test below needs rising
        // times.
        var times = notes.Select(n => n.time).OrderBy(t => t).ToArray();
        // Entries i minus the limit to i are one note more than allowed, so they must span at
        // least the window. With a limit of 3 and a window of 1 s, times 0, 0.2, 0.4, 0.9 fail,
        // while a last note at 1.0 passes. A chart with no more notes than the limit skips the
        // loop.
        for (int i = ChartLimits.MaxNotesPerWindow; i < times.Length; i++)
            if (times[i - ChartLimits.MaxNotesPerWindow] > times[i] - ChartLimits.WindowSeconds)
                return $"more than {ChartLimits.MaxNotesPerWindow} notes within {ChartLimits.WindowSeconds} s of {times[i]} s";
        return null;
    }

    private static byte[][] Texts(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>
    /// Read from the build output while the target is being created, so a missing fixture throws
    /// before any case runs instead of counting as a crash.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "FuzzFixtures", name));
}
