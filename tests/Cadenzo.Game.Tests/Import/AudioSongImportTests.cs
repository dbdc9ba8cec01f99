/*
 * Runs AudioSongImport.Import end to end on synthesised WAV files and checks the files it leaves
 * in the my-songs folder. A test writes a source to the downloads folder, or straight into
 * my-songs, imports it, then loads the written assets with SongAssetFile to compare tempo, names
 * and charts. Success, failure and cancellation all come back in the result object, so the tests
 * read its succeeded, error and writtenAssets values instead of catching exceptions. The import
 * runs real audio analysis, so the known tempo of the synthetic track is what the loaded bpm is
 * held against.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Import;

public class AudioSongImportTests : EngineTest
{
    /// <summary>
    /// Reading this creates the folder if it is missing, so a caller can write into it at once.
    /// MySongs only builds a path, which lets the tests see whether the import made that folder.
    /// </summary>
    private string Outside => Directory.CreateDirectory(Path.Combine(DataDir, "downloads")).FullName;
    private string MySongs => Path.Combine(DataDir, "my-songs");

    /// <summary>
    /// The name is used as it stands, so a second call with the same name targets the same source
    /// path.
    /// </summary>
    private string WriteWav(string name, SyntheticRhythm.Track track)
    {
        string path = Path.Combine(Outside, name);
        WavWriter.Write(path, track.clip);
        return path;
    }

    /// <summary>
    /// Stores values inside the Report call itself, so the list is complete when Import returns;
    /// Progress&lt;T&gt; would post them and could deliver late. The lock covers reports from more
    /// than one thread.
    /// </summary>
    private sealed class Recorder : IProgress<float>
    {
        public readonly List<float> values = new();
        public void Report(float value) { lock (values) values.Add(value); }
    }

    [Fact]
    public void A_song_is_copied_and_gets_a_playable_asset_per_difficulty()
    {
        string source = WriteWav("Night_Drive.wav", SyntheticRhythm.Drums(128, 20));
        var progress = new Recorder();

        var result = AudioSongImport.Import(source, MySongs, progress, CancellationToken.None);

        Assert.True(result.succeeded, result.error);
        Assert.True(File.Exists(source), "the dropped file stays where it was");
        // The order matters as well as the names: the loop below pairs these assets with Easy,
        // Normal and Hard by position.
        Assert.Equal(new[] { "Night_Drive.easy.song.json", "Night_Drive.normal.song.json", "Night_Drive.hard.song.json" },
            result.writtenAssets.Select(Path.GetFileName));
        Assert.True(File.Exists(Path.Combine(MySongs, "Night_Drive.wav")));
        var counts = new List<int>();
        foreach (var (asset, difficulty) in result.writtenAssets.Zip(new[] { "Easy", "Normal", "Hard" }))
        {
            var song = SongAssetFile.Load(asset);
            // The underscore of the file name becomes a space in the song's name, while the files
            // keep it.
            Assert.Equal("Night Drive", song.name);
            Assert.Equal(difficulty, song.difficulty);
            Assert.Equal(128, song.bpm);
            Assert.True(song.tempoConfidence > BeatGrid.SteadyFrom);
            Assert.IsType<BeatChartGenerator>(song.generator);
            counts.Add(song.GetNotes().Count);
        }
        // Strictly rising note counts show that the difficulties really differ and that even the
        // easy chart has notes.
        Assert.True(counts[0] > 0 && counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));
        Assert.Equal(1f, progress.values[^1]);
        // Equal to its own sorted copy, so progress never steps back; repeated values are allowed.
        Assert.Equal(progress.values.OrderBy(v => v), progress.values);
        // At least one report must fall in the middle, or the bar would jump from start to end.
        Assert.Contains(progress.values, v => v > 0.3f && v < 0.9f);
    }

    [Fact]
    public void A_second_song_of_the_same_name_never_overwrites_the_first()
    {
        string first = WriteWav("beat.wav", SyntheticRhythm.Clicks(100, 12));
        Assert.True(AudioSongImport.Import(first, MySongs, null, CancellationToken.None).succeeded);
        // The first song's audio and chart are read into memory now, before the second import has
        // a chance to touch them.
        byte[] firstAudio = File.ReadAllBytes(Path.Combine(MySongs, "beat.wav"));
        string firstAsset = File.ReadAllText(Path.Combine(MySongs, "beat.normal.song.json"));

        string second = WriteWav("beat.wav", SyntheticRhythm.Clicks(150, 12));
        var result = AudioSongImport.Import(second, MySongs, null, CancellationToken.None);

        Assert.True(result.succeeded, result.error);
        // The number goes into the stem, before the difficulty: "beat (2).easy.song.json".
        Assert.All(result.writtenAssets, a => Assert.StartsWith("beat (2).", Path.GetFileName(a)));
        Assert.Equal(firstAudio, File.ReadAllBytes(Path.Combine(MySongs, "beat.wav")));
        Assert.Equal(firstAsset, File.ReadAllText(Path.Combine(MySongs, "beat.normal.song.json")));
        // A tempo of 150 rather than 100 proves the new asset was made from the second song.
        Assert.Equal(150, SongAssetFile.Load(result.writtenAssets[0]).bpm);
    }

    [Fact]
    public void A_file_already_in_my_songs_is_analysed_where_it_is()
    {
        Directory.CreateDirectory(MySongs);
        string path = Path.Combine(MySongs, "tune.wav");
        WavWriter.Write(path, SyntheticRhythm.Melody(96, 15).clip);

        var result = AudioSongImport.Import(path, MySongs, null, CancellationToken.None);

        Assert.True(result.succeeded, result.error);
        // Comparing the full folder listing also rules out a "tune (2).wav" copy of a file that
        // was already in place.
        Assert.Equal(new[] { "tune.easy.song.json", "tune.hard.song.json", "tune.normal.song.json", "tune.wav" },
            Directory.GetFiles(MySongs).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Two_files_of_one_name_in_my_songs_keep_their_own_assets()
    {
        Directory.CreateDirectory(MySongs);
        string wav = Path.Combine(MySongs, "tune.wav");
        WavWriter.Write(wav, SyntheticRhythm.Clicks(90, 10).clip);
        Assert.True(AudioSongImport.Import(wav, MySongs, null, CancellationToken.None).succeeded);
        string wavAsset = File.ReadAllText(Path.Combine(MySongs, "tune.easy.song.json"));
        // A second file with the same stem (the decoder goes by content, so WAV data stands in for an MP3).
        string second = Path.Combine(MySongs, "tune.mp3");
        WavWriter.Write(second, SyntheticRhythm.Clicks(150, 10).clip);

        // Importing the same file again must reuse its own asset names. Only a different audio
        // file with that stem gets a number.
        var again = AudioSongImport.Import(wav, MySongs, null, CancellationToken.None);
        Assert.True(again.succeeded, again.error);
        Assert.Equal("tune.easy.song.json", Path.GetFileName(again.writtenAssets[0]));

        var result = AudioSongImport.Import(second, MySongs, null, CancellationToken.None);
        Assert.True(result.succeeded, result.error);
        Assert.StartsWith("tune (2).", Path.GetFileName(result.writtenAssets[0]));
        // The asset is numbered but the audio keeps its name, so audioFile is what ties "tune (2)"
        // to the right file.
        Assert.Equal("tune.mp3", SongAssetFile.Load(result.writtenAssets[0]).audioFile);
        // Covers both later imports: repeating the WAV gives the same text, and the second file
        // leaves it alone.
        Assert.Equal(wavAsset, File.ReadAllText(Path.Combine(MySongs, "tune.easy.song.json")));
    }

    [Fact]
    public void Tags_name_the_song_and_its_artist()
    {
        var stream = new MemoryStream();
        WavWriter.Write(stream, SyntheticRhythm.Clicks(120, 10).clip);
        string path = Path.Combine(Outside, "track01.wav");
        File.WriteAllBytes(path, WithInfo(stream.ToArray(), ("INAM", "Morning Light"), ("IART", "The Testers")));

        var result = AudioSongImport.Import(path, MySongs, null, CancellationToken.None);

        Assert.True(result.succeeded, result.error);
        var song = SongAssetFile.Load(result.writtenAssets[0]);
        Assert.Equal(("Morning Light", "The Testers"), (song.name, song.artist));
        // Tags change the displayed name only; file names still follow the source file.
        Assert.StartsWith("track01.", Path.GetFileName(result.writtenAssets[0]));
    }

    public static TheoryData<string, bool> PulseCases => new()
    {
        { "noise", true },
        { "silence with clicks at random gaps", true },
        { "steady clicks", false },
    };

    /// <summary>A song without a steady pulse still gets its three charts, and its entry says they are rough.</summary>
    [Theory]
    [MemberData(nameof(PulseCases))]
    public void A_song_the_analysis_cannot_chart_well_plays_and_its_entry_says_so(string kind, bool rough)
    {
        // The case with random gaps has no arm of its own and falls to the default, so a misspelt
        // kind would silently become the unsteady track.
        var track = kind switch
        {
            "noise" => SyntheticRhythm.Noise(20),
            "steady clicks" => SyntheticRhythm.Clicks(120, 20),
            _ => SyntheticRhythm.Unsteady(20),
        };
        string source = WriteWav("song.wav", track);

        var result = AudioSongImport.Import(source, MySongs, null, CancellationToken.None);

        Assert.True(result.succeeded, result.error);
        Assert.Equal(3, result.writtenAssets.Count);
        foreach (string asset in result.writtenAssets)
        {
            var song = SongAssetFile.Load(asset);
            Assert.Equal(rough, song.roughChart);
            // The flag and the confidence must agree: rough means below BeatGrid.SteadyFrom, the
            // same threshold the steady drum song has to exceed.
            Assert.Equal(rough, song.tempoConfidence < BeatGrid.SteadyFrom);
            Assert.NotEmpty(song.GetNotes());
            // The menu reads the entry without the audio or any analysis.
            var entry = SongLibrary.LoadAsset(asset)!;
            Assert.Equal(rough, entry.song.roughChart);
            if (rough) Assert.Equal(OwnSong.RoughChartNote, entry.description);
            else Assert.Equal("My song  |  120 bpm", entry.description);
        }
        // Looks at the raw text, spacing included, so a change in how the JSON is indented would
        // fail here for the rough cases.
        Assert.Equal(rough, File.ReadAllText(result.writtenAssets[0]).Contains("\"roughChart\": true"));
    }

    /// <summary>The WAV with a LIST/INFO chunk put in after its format chunk.</summary>
    private static byte[] WithInfo(byte[] wav, params (string id, string text)[] entries)
    {
        var info = new List<byte>("INFO"u8.ToArray());
        foreach (var (id, text) in entries)
        {
            // The terminating zero counts towards the entry's length, but the pad byte added below
            // for odd lengths does not. "Morning Light" gives 13 + 1 = 14 bytes and needs no pad.
            var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
            info.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            info.AddRange(BitConverter.GetBytes(bytes.Length));
            info.AddRange(bytes);
            if (bytes.Length % 2 == 1) info.Add(0);
        }
        var chunk = "LIST"u8.ToArray().Concat(BitConverter.GetBytes(info.Count)).Concat(info).ToArray();
        // 12 bytes of RIFF header, 8 of chunk header, then the format data, whose size is stored
        // at offset 16; a size of 16 gives 36. This holds only while the format chunk comes first.
        int fmtEnd = 12 + 8 + BitConverter.ToInt32(wav, 16);
        var result = wav.Take(fmtEnd).Concat(chunk).Concat(wav.Skip(fmtEnd)).ToArray();
        // The RIFF size at offset 4 counts everything after its own first 8 bytes, so it must grow
        // with the inserted chunk.
        BitConverter.GetBytes(result.Length - 8).CopyTo(result, 4);
        return result;
    }

    /// <summary>
    /// One file fails while being decoded; the other decodes well but holds nothing to chart, so
    /// the two reach different error messages.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "broken.wav", "RIFF\0\0\0\0WAVEjunk"u8.ToArray(), "could not be read" },
        { "silent.wav", SilentWav(), "no chart could be made" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_failed_import_says_why_in_one_line_and_leaves_nothing_behind(string name, byte[] bytes, string reason)
    {
        string path = Path.Combine(Outside, name);
        File.WriteAllBytes(path, bytes);

        var result = AudioSongImport.Import(path, MySongs, null, CancellationToken.None);

        Assert.False(result.succeeded);
        Assert.Contains(reason, result.error);
        Assert.StartsWith(name, result.error);
        Assert.DoesNotContain('\n', result.error!);
        Assert.Empty(result.writtenAssets);
        // A failed import may or may not have created the folder; either is accepted as long as no
        // file is in it.
        Assert.Empty(Directory.Exists(MySongs) ? Directory.GetFiles(MySongs) : Array.Empty<string>());
    }

    [Fact]
    public void A_cancelled_import_leaves_nothing_behind()
    {
        string path = WriteWav("long.wav", SyntheticRhythm.Drums(120, 30));
        using var cancel = new CancellationTokenSource();
        // Cancelling from inside a progress report stops the import part-way without timers, so
        // the test does not depend on machine speed.
        var progress = new CancelAt(0.5f, cancel);

        var result = AudioSongImport.Import(path, MySongs, progress, cancel.Token);

        Assert.False(result.succeeded);
        Assert.Contains("cancelled", result.error);
        // GetFiles throws if the folder is missing, so this also expects the import to have
        // created it before it was cancelled.
        Assert.Empty(Directory.GetFiles(MySongs));
    }

    private sealed class CancelAt(float at, CancellationTokenSource source) : IProgress<float>
    {
        public void Report(float value)
        {
            // Uses "at or above" because no report need be exactly 0.5. Later reports cancel
            // again, which has no further effect.
            if (value >= at) source.Cancel();
        }
    }

    /// <summary>
    /// Three seconds of zero samples in a well-formed WAV, so the failure comes from the content
    /// and not from the format.
    /// </summary>
    private static byte[] SilentWav()
    {
        var stream = new MemoryStream();
        WavWriter.Write(stream, new AudioClip("silence", new float[44100 * 3], 1, 44100));
        return stream.ToArray();
    }
}
