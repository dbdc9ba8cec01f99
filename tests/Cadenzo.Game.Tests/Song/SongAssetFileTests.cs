/*
 * Checks the song asset format from end to end through SongAssetFile: the bytes written, the song
 * read back, the exceptions and the log lines. The constructor installs a decoder that records
 * each path it is given, so a test can tell audio that never reached the decoder from audio that
 * failed in it. Damage in the asset itself throws from Load and becomes false plus an error line
 * in TryLoad, while bad audio or an unknown generator costs the song only that part. The later
 * tests hold the streaming reader and the document reader to the same result.
 */
using System.Text;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Song;

public class SongAssetFileTests : EngineTest
{
    /// <summary>A generator with a few settings, standing in for the real one.</summary>
    public sealed class StubGenerator : SequenceGeneratorBase
    {
        public int seed;
        public float closeBeatDistance;
        /// <summary>
        /// Starts true so that the false in FullSong can only come back if the saved setting was
        /// really read.
        /// </summary>
        public bool allowHalfStep = true;
    }

    /// <summary>
    /// Paths handed to the decoder, in call order. xUnit builds the class anew for each test case,
    /// so the list starts empty.
    /// </summary>
    private readonly List<string> loadedPaths = new();

    public SongAssetFileTests()
    {
        // The stand-in decoder reads the file's bytes as 8-bit mono samples.
        SongAssetFile.AudioLoader = path =>
        {
            // Recorded before the read, so a file that then fails to decode is listed too.
            loadedPaths.Add(path);
            byte[] bytes = File.ReadAllBytes(path);
            // The message matters: the audio test expects to find it in parentheses inside the
            // logged error.
            if (bytes.Length == 0) throw new InvalidDataException("empty audio file");
            // One byte becomes one sample, so the four bytes of WriteAudio give a clip of 4
            // samples, with 255 read as 1 and 128 as about 0.502.
            return new AudioClip(Path.GetFileName(path), bytes.Select(b => b / 255f).ToArray(), 1, 8000);
        };
        // Lets the type word "StubGenerator" in an asset lead to this class. "FancyGenerator" is
        // left unregistered on purpose for the warning tests.
        SongAssetFile.RegisterGenerator<StubGenerator>();
    }

    private string InData(string relative) => Path.Combine(DataDir, relative);

    /// <summary>
    /// Creates the folders on the way as well, so a test can name a nested path directly.
    /// </summary>
    private string WriteAudio(string relative)
    {
        string path = InData(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[] { 0, 128, 255, 64 });
        return path;
    }

    /// <summary>
    /// A song with nearly every stored member set. Values such as 5.3333335 and 3.3333333 come back
    /// equal only if floats are written with enough digits, and the first note has created set so
    /// that the round trip can show the mark being dropped.
    /// </summary>
    private static SongItem FullSong() => new()
    {
        name = "Night Run",
        bpm = 96,
        offset = -12.5f,
        useCurrentBpmMidiImport = true,
        notes =
        {
            new MidiNote { noteName = NoteName.E, noteOctave = 5, time = 0.625f, noteLength = 0.3f, beatIndex = 1f, beatLengthIndex = 0.5f, created = true },
            new MidiNote { noteName = NoteName.CSharp, noteOctave = 8, time = 5.3333335f, noteLength = 1.3333334f, beatIndex = 8.5f, beatLengthIndex = 2 },
        },
        useGenetator = true,
        runtimeGenerate = true,
        generator = new StubGenerator { seed = 42, closeBeatDistance = 0.75f, allowHalfStep = false },
        onsetSensitivity = 1.25f,
        onsetData = new[] { 0f, 0.1f, 3.3333333f, 0f },
        onsetMin = 0f,
        onsetMax = 3.3333333f,
    };

    [Fact]
    public void AssetPathFor_puts_the_asset_beside_the_audio()
    {
        Assert.Equal(Path.Combine("songs", "mysong.song.json"), SongAssetFile.AssetPathFor(Path.Combine("songs", "mysong.wav")));
    }

    [Fact]
    public void Save_and_load_round_trip_everything_but_the_run_time_mark()
    {
        string audio = WriteAudio("songs/nightrun.wav");
        string asset = SongAssetFile.AssetPathFor(audio);
        var song = FullSong();

        // Passing the audio path makes Save work out its path relative to the asset and store it
        // in song.audioFile, here just "nightrun.wav" because both files share a folder.
        SongAssetFile.Save(song, asset, audio);
        var loaded = SongAssetFile.Load(asset);

        Assert.Equal("nightrun.wav", song.audioFile);
        Assert.Equal("nightrun.wav", loaded.audioFile);
        // A single entry shows that saving does not decode the audio and that loading does so
        // once, with the full path.
        Assert.Equal(new[] { Path.GetFullPath(audio) }, loadedPaths);
        Assert.NotNull(loaded.clip);
        Assert.Equal(4, loaded.clip!.samples);
        Assert.Equal((song.name, song.bpm, song.offset, song.useCurrentBpmMidiImport, song.useGenetator, song.runtimeGenerate),
            (loaded.name, loaded.bpm, loaded.offset, loaded.useCurrentBpmMidiImport, loaded.useGenetator, loaded.runtimeGenerate));
        Assert.Equal((song.onsetSensitivity, song.onsetMin, song.onsetMax), (loaded.onsetSensitivity, loaded.onsetMin, loaded.onsetMax));
        Assert.Equal(song.onsetData, loaded.onsetData);
        Assert.Equal(song.notes.Count, loaded.notes.Count);
        for (int i = 0; i < song.notes.Count; i++)
        {
            // Each note is compared as the JSON of a song holding that note alone, which spares a
            // field by field comparison.
            Assert.Equal(new LiteSongItem { notes = { song.notes[i] } }.ToJson(), new LiteSongItem { notes = { loaded.notes[i] } }.ToJson());
            // The first note was saved with created true, so false here means the mark was not
            // carried through the file.
            Assert.False(loaded.notes[i].created);
        }
        var generator = Assert.IsType<StubGenerator>(loaded.generator);
        Assert.Equal((42, 0.75f, false), (generator.seed, generator.closeBeatDistance, generator.allowHalfStep));

        // Saving again without naming the audio keeps the recorded path, and the bytes are stable.
        byte[] first = File.ReadAllBytes(asset);
        // The loaded song already has its audioFile, which has to survive a save that names no
        // audio. Byte equality also catches float drift or a changed member order.
        SongAssetFile.Save(loaded, asset);
        Assert.Equal(first, File.ReadAllBytes(asset));
        // 0xEF is the first byte of a UTF-8 byte-order mark, so the asset has to be written
        // without one.
        Assert.NotEqual(0xEF, first[0]);
        Assert.DoesNotContain("created", Encoding.UTF8.GetString(first));
    }

    [Fact]
    public void Audio_in_a_sub_folder_is_recorded_with_forward_slashes_and_found_again()
    {
        string audio = WriteAudio("pack/audio/song.ogg");
        string asset = InData("pack/song.song.json");

        SongAssetFile.Save(new SongItem { name = "s", bpm = 100 }, asset, audio);

        // The expected text has a forward slash whatever separator the platform uses, which keeps
        // an asset usable on another system. The space after the colon is part of the match.
        Assert.Contains("\"audio\": \"audio/song.ogg\"", File.ReadAllText(asset));
        Assert.NotNull(SongAssetFile.Load(asset).clip);
    }

    [Fact]
    public void A_song_without_audio_or_generator_loads_with_neither()
    {
        string asset = InData("bare.song.json");
        SongAssetFile.Save(new SongItem { name = "bare" }, asset);

        var loaded = SongAssetFile.Load(asset);

        Assert.Null(loaded.audioFile);
        Assert.Null(loaded.clip);
        Assert.Null(loaded.generator);
        Assert.Null(loaded.onsetData);
        // Having no audio is a normal state, unlike audio that is named but cannot be loaded, so
        // nothing may be logged.
        Assert.Empty(LogLines.Entries);
    }

    // The asset is read as UTF-8 bytes in place; a byte-order mark, also one naming another
    // encoding, is still honoured as when the file was read as text.
    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-8-bom")]
    [InlineData("utf-16")]
    public void An_asset_loads_in_any_encoding_a_text_editor_saves(string encoding)
    {
        string asset = InData("encoded.song.json");
        // The é is one byte pair in UTF-8 and a different one in UTF-16, so a wrongly chosen
        // encoding shows up in the name.
        const string text = "{\"name\": \"Café\", \"bpm\": 90, \"notes\": [{\"noteName\": 4, \"time\": 1.5}]}";
        // GetBytes does not emit a byte-order mark, even from an encoding built to have one, so
        // the preamble is put in front by hand. The last arm is little-endian UTF-16.
        var bytes = encoding switch
        {
            "utf-8" => new System.Text.UTF8Encoding(false).GetBytes(text),
            "utf-8-bom" => [.. new System.Text.UTF8Encoding(true).GetPreamble(), .. System.Text.Encoding.UTF8.GetBytes(text)],
            _ => [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(text)],
        };
        File.WriteAllBytes(asset, bytes);

        var loaded = SongAssetFile.Load(asset);

        Assert.Equal(("Café", 90, NoteName.E, 1.5f), (loaded.name, loaded.bpm, loaded.notes.Single().noteName, loaded.notes.Single().time));
    }

    [Fact]
    public void A_minimal_hand_written_asset_takes_defaults_and_its_file_name()
    {
        string asset = InData("hand.song.json");
        // The unknown member "comment" has to be ignored, and with no name given the song takes
        // the file name without ".song.json", here "hand".
        File.WriteAllText(asset, "{\"bpm\": 140, \"comment\": \"written by hand\"}");

        var loaded = SongAssetFile.Load(asset);

        Assert.Equal(("hand", 140, 1.0f), (loaded.name, loaded.bpm, loaded.onsetSensitivity));
        Assert.Empty(loaded.notes);
    }

    [Fact]
    public void Saving_audio_from_outside_the_assets_folder_is_refused()
    {
        string audio = WriteAudio("elsewhere/a.wav");
        string asset = InData("songs/a.song.json");

        // Seen from songs/, the audio would be ../elsewhere/a.wav, a path that climbs out of the
        // asset's folder.
        var error = Assert.Throws<ArgumentException>(() => SongAssetFile.Save(new SongItem(), asset, audio));

        Assert.Contains("leaves the asset's folder", error.Message);
        // The refusal has to come before any writing, so that no half-made asset is left behind.
        Assert.False(File.Exists(asset));
    }

    [Fact]
    public void Missing_asset_is_a_clear_error_and_TryLoad_logs_it()
    {
        string asset = InData("nothing.song.json");

        var error = Assert.Throws<FileNotFoundException>(() => SongAssetFile.Load(asset));
        Assert.Contains("does not exist", error.Message);

        // The same fault that Load throws must come out of TryLoad as false, a null song and an
        // error line naming the file.
        Assert.False(SongAssetFile.TryLoad(asset, out var song));
        Assert.Null(song);
        Assert.True(LogLines.HasContaining(LogLevel.Error, "nothing.song.json\" does not exist."));
    }

    /// <summary>
    /// Each case pairs a damaged text with a part of the message it must give. Faults inside arrays
    /// are named by index, so a bad time in the third note is "notes[2].time". 1e40 is valid JSON
    /// but above the largest 32-bit float, about 3.4e38, and is refused instead of becoming
    /// infinity. An offset of 20000 lies outside the range of -10000 to 10000 milliseconds.
    /// </summary>
    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData("{\"bpm\": 1", "not valid JSON")]
    [InlineData("[]", "expected a JSON object")]
    [InlineData("{\"version\": 2}", "format version 2")]
    [InlineData("{\"runtimeGenerate\": 1}", "\"runtimeGenerate\" must be true or false, found a number")]
    [InlineData("{\"audio\": 7}", "\"audio\" must be a string")]
    [InlineData("{\"onsetData\": [0, \"x\"]}", "\"onsetData[1]\" must be a number")]
    [InlineData("{\"notes\": [{\"noteName\": -1}]}", "\"notes[0].noteName\" must be a pitch number")]
    [InlineData("{\"notes\": [{}, {}, {\"noteOctave\": 1, \"time\": \"soon\"}]}", "is damaged: \"notes[2].time\" must be a number, found a string.")]
    [InlineData("{\"notes\": [{\"beatLengthIndex\": 1e40}]}", "\"notes[0].beatLengthIndex\" must be a number in the 32-bit float range, found 1e40.")]
    [InlineData("{\"notes\": {}}", "\"notes\" must be an array of notes, found an object.")]
    [InlineData("{\"bpm\": 120,}", "not valid JSON")]
    [InlineData("   \n ", "the text is empty")]
    [InlineData("{\"generator\": 3}", "\"generator\" must be an object or null")]
    [InlineData("{\"offset\": 20000}", "\"offset\" must be a number of milliseconds between -10000 and 10000")]
    [InlineData("{\"offset\": \"NaN\"}", "\"offset\" must be a number of milliseconds")]
    [InlineData("{\"generator\": {}}", "\"generator.type\" is missing")]
    [InlineData("{\"generator\": {\"type\": \"StubGenerator\", \"settings\": {\"seed\": \"abc\"}}}", "do not fit a StubGenerator")]
    public void Damaged_asset_names_the_file_and_the_fault(string text, string fragment)
    {
        string asset = InData("broken.song.json");
        File.WriteAllText(asset, text);

        var error = Assert.Throws<FormatException>(() => SongAssetFile.Load(asset));

        Assert.Contains("broken.song.json\" is damaged: ", error.Message);
        Assert.Contains(fragment, error.Message);
        // TryLoad reads the same file again and has to log the fault instead of throwing it.
        Assert.False(SongAssetFile.TryLoad(asset, out _));
        Assert.True(LogLines.HasContaining(LogLevel.Error, fragment));
    }

    /// <summary>
    /// The four cases are a missing file, a file the decoder rejects, a path that climbs out of the
    /// folder and a rooted path. In each one the rest of the song must still load.
    /// </summary>
    [Theory]
    [InlineData("gone.wav", false, "does not exist")]
    [InlineData("empty.wav", true, "could not be loaded (empty audio file)")]
    [InlineData("../escape.wav", false, "leaves the asset's folder")]
    [InlineData("/etc/hostname", false, "must be a file name relative to the asset's folder")]
    public void Audio_that_cannot_be_loaded_leaves_the_song_without_clip_and_logs_why(string audioFile, bool createEmpty, string fragment)
    {
        Directory.CreateDirectory(InData("songs"));
        if (createEmpty) File.WriteAllBytes(InData("songs/" + audioFile), Array.Empty<byte>());
        string asset = InData("songs/s.song.json");
        // The name goes into the JSON unescaped, which works because none of the cases contains a
        // quote or a backslash.
        File.WriteAllText(asset, $"{{\"name\": \"s\", \"audio\": \"{audioFile}\", \"bpm\": 100}}");

        var loaded = SongAssetFile.Load(asset);

        Assert.Equal(100, loaded.bpm);
        Assert.Null(loaded.clip);
        Assert.True(LogLines.HasContaining(LogLevel.Error, fragment));
        // Only the empty file gets as far as the decoder. The other three have to be turned away
        // before it is called.
        if (!createEmpty) Assert.Empty(loadedPaths);
    }

    [Fact]
    public void Without_an_audio_loader_the_song_loads_silent_with_an_error()
    {
        string audio = WriteAudio("a.wav");
        string asset = SongAssetFile.AssetPathFor(audio);
        SongAssetFile.Save(new SongItem { name = "a" }, asset, audio);
        // Removed only after the save, so the asset does name its audio. The constructor installs
        // the decoder again for the next test.
        SongAssetFile.AudioLoader = null;

        Assert.Null(SongAssetFile.Load(asset).clip);
        Assert.True(LogLines.HasContaining(LogLevel.Error, "no audio loader is installed"));
    }

    [Fact]
    public void Unknown_generator_type_is_dropped_with_a_warning()
    {
        string asset = InData("g.song.json");
        File.WriteAllText(asset, "{\"name\": \"g\", \"generator\": {\"type\": \"FancyGenerator\", \"settings\": {}}}");

        var loaded = SongAssetFile.Load(asset);

        Assert.Null(loaded.generator);
        // Compared as a whole message, because it also has to tell the author what the song will
        // play instead.
        Assert.True(LogLines.Has(LogLevel.Warning, "Song \"g\": unknown generator type \"FancyGenerator\"; the song plays its authored notes."));
    }

    /// <summary>
    /// Sound assets as people and other tools write them: key order, unknown keys, repeated keys,
    /// escapes, the float words, nulls, a byte-order mark. The streaming reader and the document
    /// reader must read each to the same song.
    /// </summary>
    public static TheoryData<string> SoundAssets => new()
    {
        Encoding.UTF8.GetString(SongAssetFile.Write(FullSong(), "nightrun.wav")),
        """{"bpm": 120, "name": "A", "name": "B", "extra": {"deep": [1, {"x": null}]}, "version": 1}""",
        """{"notes": [{"time": 1.5, "noteName": 4, "colour": "red"}, {"beatIndex": 2, "noteOctave": -3}], "lanes": 6}""",
        """{"onsetData": [0, 1e-7, 3.4e38, "NaN"], "onsetMin": "-Infinity", "onsetMax": "Infinity", "offset": -9999.5}""",
        """{"name": "Caf\u00e9 \"Live\"", "artist": null, "difficulty": "Hard", "stems": ["a.ogg", "b/c.ogg"], "audio": null}""",
        """{"n\u0061me": "escaped key", "notes": [{"t\u0069me": 2}]}""",
        """{"generator": {"type": "StubGenerator", "settings": {"seed": 7}}, "name": "named after the generator"}""",
        """{"generator": null, "useGenetator": false, "runtimeGenerate": true, "beatOffset": 0.25, "tempoConfidence": 0.9}""",
        "\uFEFF{\"bpm\": 90}",
        """{"notes": [{"time": 3}, {"time": -1}, {"time": 3}]}""",
    };

    [Theory]
    [MemberData(nameof(SoundAssets))]
    public void The_streaming_and_the_document_reader_read_a_sound_asset_alike(string text)
    {
        // Only escaped keys are left to the document reader.
        Assert.Equal(!text.Contains("\\u0061") && !text.Contains("\\u0069"),
            SongAssetStreamReader.TryRead(Encoding.UTF8.GetBytes(text), "default", out var held, out _) != null);
        // The direct call was only to see whether the streaming reader accepts the text. What it
        // handed out is disposed here, and is null where it gave up.
        held?.Dispose();
        // The bytes overload is the way in for the streaming reader, and the string overload below
        // for the document reader. The log is copied and cleared in between so that each read's
        // lines stand alone.
        var streamed = SongAssetFile.Read(Encoding.UTF8.GetBytes(text), "default");
        string streamedLog = string.Join("\n", LogLines.Entries.Select(e => e.message));
        LogLines.Clear();
        var fromDocument = SongAssetFile.Read(text, "default");
        string documentLog = string.Join("\n", LogLines.Entries.Select(e => e.message));

        // Both songs are written out again and compared as text, so a difference in any stored
        // member fails the test with the two assets side by side.
        Assert.Equal(Encoding.UTF8.GetString(SongAssetFile.Write(fromDocument, fromDocument.audioFile)),
            Encoding.UTF8.GetString(SongAssetFile.Write(streamed, streamed.audioFile)));
        // The readers must agree in what they log too, not only in the song they return.
        Assert.Equal(documentLog, streamedLog);
    }

    [Fact]
    public void A_damaged_asset_is_given_up_by_the_streaming_reader_and_warns_once()
    {
        // A fault after a warning-worthy generator: the document reader names the fault; the
        // generator, read by neither before the fault, warns nothing.
        Assert.Null(SongAssetStreamReader.TryRead("{\"bpm\": 120, \"notes\": [{\"time\": \"soon\"}]}"u8, "x", out var none, out _));
        Assert.Null(none);

        string asset = InData("w.song.json");
        // The unknown generator stands before the notes and the asset is otherwise sound, so
        // exactly one warning is due. A second one would mean that the generator had been handled
        // twice.
        File.WriteAllText(asset, "{\"name\": \"w\", \"generator\": {\"type\": \"FancyGenerator\", \"settings\": {}}, \"notes\": [{\"time\": 1}]}");
        var loaded = SongAssetFile.Load(asset);

        Assert.Single(loaded.notes);
        Assert.Single(LogLines.Messages(LogLevel.Warning), m => m.Contains("unknown generator type \"FancyGenerator\""));
    }
}
