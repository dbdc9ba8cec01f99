/*
 * Imports small osu!, StepMania and MIDI charts from disk and checks what ends up in my-songs. The
 * usual path is to write a source into SourceDir with the fixture builders, call SongImport.Import
 * with MySongs as the target, then reload the written assets with the game's own loader and
 * compare them with times worked out by hand. Refusal tests check the error text and also that the
 * target stayed empty. The test for inflation bounds goes one level lower, to the archive, parser
 * and writer, because it has to pass its own limits.
 */
using Cadenzo.Content;
using Cadenzo.Import;
using static Cadenzo.Tests.Import.ChartFixtures;

namespace Cadenzo.Tests.Import;

public class ChartImportTests : ImportTest
{
    /// <summary>
    /// Reads the asset back from disk, so the assertions cover what was saved and not only what the
    /// importer held in memory. Having one parameter lets it be passed directly as Select(Load).
    /// </summary>
    private static SongItem Load(string assetPath) => SongAssetFile.Load(assetPath);

    [Fact]
    public void Osu_keeps_charted_times_holds_and_beats_from_the_timing_points()
    {
        WriteFolder(SourceDir, ("night.osu", Osu()), ("audio.wav", Wav()));
        var result = SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs);

        Assert.True(result.succeeded, result.error);
        string asset = Assert.Single(result.writtenAssets);
        // The folder is named from artist and title and the file from the difficulty, so several
        // difficulties of one song can share a folder.
        Assert.Equal(Path.Combine(MySongs, "The Testers - Night Drive", "Hard.song.json"), asset);
        var song = Load(asset);
        Assert.Equal("Night Drive [Hard]", song.name);
        Assert.Equal("Hard", song.difficulty);
        Assert.Equal(4, song.lanes);
        Assert.Equal(120, song.bpm); // 120 bpm lasts 3 s of the chart, 150 bpm 0.4 s
        Assert.Equal("audio.wav", song.audioFile);
        // A clip is present only if the audio name stored in the asset leads to the copied file
        // from the asset's new place.
        Assert.NotNull(song.clip);
        Assert.Equal(4, song.notes.Count);
        // The values after the note are lane (from 0), start in seconds, length in seconds, start
        // in beats and length in beats. Beat 0 is at 1.0 s here, not at the start of the audio.
        AssertNote(song.notes[0], 0, 1.0, 0, 0, 0);
        // At 120 bpm a beat lasts 0.5 s, so 1.5 s is (1.5 - 1.0) / 0.5 = beat 1, and a hold of 1.0
        // s spans 2 beats.
        AssertNote(song.notes[1], 1, 1.5, 1.0, 1, 2);
        AssertNote(song.notes[2], 2, 3.0, 0, 4, 0);
        AssertNote(song.notes[3], 3, 3.4, 0, 5, 0); // 400 ms after the 150 bpm point: one beat
        Assert.Equal(Osu(), File.ReadAllText(Path.Combine(SourceDir, "night.osu"))); // the original is untouched
    }

    [Fact]
    public void Osz_with_two_difficulties_gives_two_entries_sharing_one_audio_copy()
    {
        // Both charts name the same audio.wav, and the second has 7 lanes to show that lanes are
        // read per chart. The picture is packed only to prove that it is not copied.
        string osz = WriteZip(Path.Combine(SourceDir, "pack.osz"),
            ("Night Drive [Easy].osu", Osu("Easy")), ("Night Drive [Hard].osu", Osu("Hard", circleSize: "7")), ("audio.wav", Wav()), ("bg.jpg", "not needed"));
        var result = SongImport.Import(osz, MySongs);

        Assert.True(result.succeeded, result.error);
        Assert.Equal(new[] { "Night Drive [Easy]", "Night Drive [Hard]" }, result.writtenAssets.Select(a => Load(a).name));
        Assert.Equal(new[] { 4, 7 }, result.writtenAssets.Select(a => Load(a).lanes));
        // Ordinal order puts capitals before small letters, so audio.wav comes last. The list is
        // complete: a second audio copy or the picture would make it fail.
        Assert.Equal(new[] { "Easy.song.json", "Hard.song.json", "audio.wav" }.Select(f => Path.Combine("The Testers - Night Drive", f)).Order(StringComparer.Ordinal),
            WrittenFiles());
    }

    [Fact]
    public void Sm_places_notes_through_tempo_changes_and_stops()
    {
        WriteFolder(SourceDir, ("step.sm", Sm()), ("song.wav", Wav()));
        var result = SongImport.Import(Path.Combine(SourceDir, "step.sm"), MySongs);

        Assert.True(result.succeeded, result.error);
        var song = Load(Assert.Single(result.writtenAssets));
        Assert.Equal("Step Test [Hard]", song.name);
        // One tempo stands for the whole song: 120 bpm holds from 0.5 s to 3.5 s, longer than the
        // faster tempo that runs from there to the last note.
        Assert.Equal(120, song.bpm);
        // Beat 0 at 0.5 s; 0.5 s a beat; the stop holds beat 2 from 1.5 s to 2.5 s; 0.25 s a beat from beat 4 (3.5 s).
        Assert.Equal(6, song.notes.Count); // the mine and the fake are left out
        AssertNote(song.notes[0], 0, 0.5, 0, 0, 0);
        AssertNote(song.notes[1], 1, 1.0, 0.5, 1, 1);     // hold ending on the stop's beat ends as the stop begins
        // Beat 2 resumes at 2.5 s when the stop ends, and one more beat of 0.5 s gives 3.0 s.
        // Beats do not advance during a stop, so the beat is still 3.
        AssertNote(song.notes[2], 3, 3.0, 0, 3, 0);       // after the stop
        // Half a beat after the tempo change at beat 4: 3.5 + 0.5 * 0.25 = 3.625 s.
        AssertNote(song.notes[3], 2, 3.625, 0, 4.5, 0);
        AssertNote(song.notes[4], 0, 4.0, 0.25, 6, 1);    // a roll imports as a hold
        AssertNote(song.notes[5], 1, 4.375, 0, 7.5, 0);   // a lift imports as a tap
    }

    [Fact]
    public void Ssc_note_data_blocks_become_entries_with_their_own_lanes_and_timing()
    {
        // The two step files carry different titles, so the names asserted below show which one
        // was read.
        WriteFolder(SourceDir, ("party.ssc", Ssc()), ("party.sm", Sm()), ("track.wav", Wav()));
        // Given the folder, the .ssc is preferred over the .sm beside it.
        var result = SongImport.Import(SourceDir, MySongs);

        Assert.True(result.succeeded, result.error);
        var songs = result.writtenAssets.Select(Load).ToList();
        Assert.Equal(new[] { "Block Party [Easy]", "Block Party [Medium]" }, songs.Select(s => s.name));
        Assert.Equal(new[] { 4, 5 }, songs.Select(s => s.lanes));
        // The blocks must not share timing: at 60 bpm the first chart's notes fall a second apart,
        // while at 120 bpm the second chart's beat 1 falls at 0.5 s.
        Assert.Equal(new[] { 60, 120 }, songs.Select(s => s.bpm));
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, songs[0].notes.Select(n => n.time));
        AssertNote(songs[1].notes[0], 0, 0, 0, 0, 0);
        AssertNote(songs[1].notes[1], 2, 0.5, 0.5, 1, 1);
        AssertNote(songs[1].notes[2], 4, 1.5, 0, 3, 0);
    }

    [Fact]
    public void Midi_folder_gives_one_entry_per_difficulty_with_sustains_and_stems()
    {
        // The import is given song.ini, so the notes and the audio have to be found beside it.
        WriteFolder(SourceDir, ("song.ini", SongIni), ("notes.mid", NotesMid()), ("song.wav", Wav()), ("guitar.wav", Wav()), ("rhythm.wav", Wav()));
        var result = SongImport.Import(Path.Combine(SourceDir, "song.ini"), MySongs);

        Assert.True(result.succeeded, result.error);
        var songs = result.writtenAssets.Select(Load).ToList();
        Assert.Equal(new[] { "Riff Test [Expert]", "Riff Test [Easy]" }, songs.Select(s => s.name));
        Assert.All(songs, s => Assert.Equal(5, s.lanes));
        // song.wav remains the main track even with stems present; the other two files are listed
        // as stems and must load as clips too.
        Assert.All(songs, s => Assert.Equal("song.wav", s.audioFile));
        Assert.All(songs, s => Assert.Equal(new[] { "guitar.wav", "rhythm.wav" }, s.stems));
        Assert.All(songs, s => Assert.Equal(2, s.stemClips.Count));
        var expert = songs[0];
        Assert.Equal(60, expert.bpm); // 120 bpm for the first second, 60 bpm for the two after
        Assert.Equal(4, expert.notes.Count);
        AssertNote(expert.notes[0], 0, 0, 0, 0, 0);
        // Beat 1 starts at 0.5 s. The first beat of the sustain takes 0.5 s at 120 bpm and the
        // second takes 1 s at 60 bpm, giving 1.5 s for 2 beats. Using a single tempo for the
        // length would give 1 s or 2 s.
        AssertNote(expert.notes[1], 4, 0.5, 1.5, 1, 2);  // sustained across the tempo change
        AssertNote(expert.notes[2], 2, 2.0, 0, 3, 0);    // a tenth of a beat is a tap
        AssertNote(expert.notes[3], 3, 3.0, 0, 4, 0);
        AssertNote(Assert.Single(songs[1].notes), 1, 1.0, 0, 2, 0);
    }

    /// <summary>
    /// Each row holds the file to import, the files to create and a fragment of the expected error.
    /// A row starts from working fixtures and spoils one thing, so the refusal can be traced to it.
    /// In the step chart rows, a 2 opens a hold and a 3 closes it: "0200" with no later 3 in that
    /// column leaves lane 2 open, counting from 1 as the messages do. The last row creates no
    /// files, so the path itself is missing.
    /// </summary>
    public static TheoryData<string, (string path, object content)[], string> Refusals() => new()
    {
        { "night.osu", new (string, object)[] { ("night.osu", Osu(mode: 0)), ("audio.wav", Wav()) }, "only osu!mania charts (mode 3)" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu(circleSize: "3")), ("audio.wav", Wav()) }, "has 3 lanes; levels have 4 to 8 lanes" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu(circleSize: "9")), ("audio.wav", Wav()) }, "has 9 lanes" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu()) }, "\"audio.wav\" is missing" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu(withNotes: false)), ("audio.wav", Wav()) }, "has no notes" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu(withTiming: false)), ("audio.wav", Wav()) }, "has no timing point" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu(audio: "../outside.wav")), ("audio.wav", Wav()) }, "lies outside the chart's folder" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu(audio: "/etc/hostname")) }, "lies outside the chart's folder" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(type: "pump-double", rows0: "1000000000\n0\n0\n0")), ("song.wav", Wav()) }, "has 10 lanes" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(bpms: "0=-120")), ("song.wav", Wav()) }, "only positive tempos" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(rows0: "1000\n0200\n0000\n0001")), ("song.wav", Wav()) }, "a hold in lane 2 never ends" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(rows0: "100\n0200\n0300\n0001")), ("song.wav", Wav()) }, "has 3 columns, not 4" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm()) }, "\"song.wav\" is missing" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(second: "#WARPS:4=-2;")), ("song.wav", Wav()) }, "#WARPS has a negative warp at beat 4" },
        { "notes.mid", new (string, object)[] { ("song.ini", SongIni), ("notes.mid", new byte[] { 1, 2, 3 }), ("song.wav", Wav()) }, "not a readable MIDI file" },
        { "notes.mid", new (string, object)[] { ("song.ini", SongIni), ("notes.mid", NotesMid()) }, "has no audio" },
        { "notes.mid", new (string, object)[] { ("notes.mid", NotesMid()), ("song.wav", Wav()) }, "has no song.ini" },
        { "pack.osz", new (string, object)[] { ("pack.osz", "this is not a zip") }, "is not a readable zip archive" },
        { "readme.txt", new (string, object)[] { ("readme.txt", "hello") }, "is not a chart this game reads" },
        { "missing.osu", new (string, object)[] { }, "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_gives_one_clear_line_and_writes_nothing(string file, (string path, object content)[] files, string message)
    {
        WriteFolder(SourceDir, files);
        var result = SongImport.Import(Path.Combine(SourceDir, file), MySongs);

        Assert.False(result.succeeded);
        Assert.Contains(message, result.error);
        // The error has to stay a single line, even when it quotes text from the chart.
        Assert.DoesNotContain('\n', result.error!);
        Assert.Empty(result.writtenAssets);
        Assert.Empty(WrittenFiles());
        // An empty folder left behind would not count as a written file, so folders are checked
        // separately. my-songs itself may not exist after a refusal, and listing a missing folder
        // would throw.
        Assert.Empty(Directory.Exists(MySongs) ? Directory.GetDirectories(MySongs) : Array.Empty<string>());
    }

    [Theory]
    [InlineData("../evil.wav")]
    [InlineData("sub/../../evil.wav")]
    [InlineData("/tmp/evil.wav")]
    [InlineData("C:/evil.wav")]
    public void Zip_entries_that_lead_outside_refuse_the_whole_archive(string entry)
    {
        // The chart and its audio are valid and the chart never names the extra entry, so that
        // entry alone must cause the refusal. "sub/../../evil.wav" enters one folder and climbs
        // two, which comes to the same as "../evil.wav".
        string osz = WriteZip(Path.Combine(SourceDir, "pack.osz"), ("a.osu", Osu()), ("audio.wav", Wav()), (entry, Wav()));
        var result = SongImport.Import(osz, MySongs);

        Assert.False(result.succeeded);
        Assert.Contains("would lead outside its folder", result.error);
        Assert.Empty(WrittenFiles());
        // One step up from my-songs is DataDir, where a followed "../" would put the file.
        Assert.False(File.Exists(Path.Combine(DataDir, "evil.wav")));
        Assert.False(File.Exists("/tmp/evil.wav"));
    }

    [Fact]
    public void A_linked_audio_file_is_not_followed()
    {
        // The link's target is valid audio, so a refusal cannot be blamed on its contents.
        string secret = Path.Combine(DataDir, "secret.wav");
        File.WriteAllBytes(secret, Wav());
        WriteFolder(SourceDir, ("night.osu", Osu()));
        File.CreateSymbolicLink(Path.Combine(SourceDir, "audio.wav"), secret);

        var result = SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs);

        Assert.False(result.succeeded);
        Assert.Empty(WrittenFiles());
    }

    [Fact]
    public void An_audio_name_that_differs_only_in_letter_case_is_found()
    {
        // On a file system that tells case apart, opening the name exactly as the chart spells it
        // would fail, so the importer has to match it against the folder's entries.
        WriteFolder(SourceDir, ("night.osu", Osu(audio: "AUDIO.wav")), ("audio.wav", Wav()));
        var result = SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs);

        Assert.True(result.succeeded, result.error);
        var song = SongAssetFile.Load(Assert.Single(result.writtenAssets));
        Assert.NotNull(song.clip);
    }

    [Fact]
    public void A_second_import_of_the_same_song_gets_its_own_folder()
    {
        WriteFolder(SourceDir, ("night.osu", Osu()), ("audio.wav", Wav()));
        var first = SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs);
        var second = SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs);

        // The taken folder name gets " (2)" instead of being merged into or overwritten, so the
        // first import's asset must still exist afterwards.
        Assert.Equal(Path.Combine(MySongs, "The Testers - Night Drive (2)", "Hard.song.json"), Assert.Single(second.writtenAssets));
        Assert.True(File.Exists(Assert.Single(first.writtenAssets)));
    }

    [Fact]
    public void Removing_an_import_deletes_its_folder_and_nothing_else()
    {
        WriteFolder(SourceDir, ("night.osu", Osu()), ("audio.wav", Wav()));
        string asset = Assert.Single(SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs).writtenAssets);
        // A file directly in my-songs, beside the song's folder, shows that removal does not reach
        // up to the parent.
        File.WriteAllText(Path.Combine(MySongs, "keep.txt"), "other");

        // The menu's removal, which every own song goes through.
        static OwnSong Own(string path) => new(path, new SongItem { name = "x" });
        Assert.Contains("only songs in my-songs can be removed", OwnSongRemoval.Remove(Own(Path.Combine(SourceDir, "night.osu")), MySongs));
        // This path starts with my-songs as text but climbs out through "..", so a plain prefix
        // comparison would accept it.
        Assert.NotNull(OwnSongRemoval.Remove(Own(Path.Combine(MySongs, "..", "source", "x.song.json")), MySongs));
        Assert.True(SongAssetFile.TryLoad(asset, decodeAudio: false, out var imported));
        // Remove returns null on success and the reason as text otherwise.
        var error = OwnSongRemoval.Remove(new OwnSong(asset, imported!), MySongs);
        Assert.Null(error);

        Assert.Equal(new[] { "keep.txt" }, WrittenFiles());
        Assert.True(File.Exists(Path.Combine(SourceDir, "audio.wav")));
    }

    /// <summary>A zip bomb in small: 4 MB of zeros pack into a few kB. The bytes actually inflated are
    /// counted, so the bound holds whatever sizes the archive claims.</summary>
    [Theory]
    [InlineData(1024 * 1024, 64L * 1024 * 1024)]   // one file too large
    [InlineData(64L * 1024 * 1024, 1024 * 1024)]   // all files together too large
    public void Archives_that_inflate_past_their_bounds_are_refused_and_leave_nothing(long entryLimit, long totalLimit)
    {
        string osz = WriteZip(Path.Combine(SourceDir, "bomb.osz"), ("a.osu", Osu()), ("audio.wav", new byte[4 * 1024 * 1024]));
        // Checks the premise: the archive is small on disk, so only counting bytes while inflating
        // can trip the limits.
        Assert.True(new FileInfo(osz).Length < 64 * 1024);
        // Small limits are passed here so that 4 MB is enough to exceed them. The archive must
        // stay open through the write, which copies the audio out of it.
        using var archive = Cadenzo.Import.Osu.OszArchive.Open(osz, entryLimit, totalLimit);
        var chart = Cadenzo.Import.Osu.OsuChartParser.Parse(archive.ReadText("a.osu"), "a.osu");

        var result = Cadenzo.Import.Writing.ImportWriter.Write(new[] { chart }, archive, MySongs, "bomb", null, default);

        Assert.False(result.succeeded);
        // In both cases the limit that is hit is 1 MB, for the single file or for the total, so
        // the same text fits both.
        Assert.Contains("inflates to more than 1 MB; the archive is not imported.", result.error);
        Assert.Empty(WrittenFiles());
        // The audio breaks the limit partway through the copy, so the half-filled working folder
        // has to be removed as well.
        Assert.Empty(Directory.GetDirectories(MySongs));
    }
}
