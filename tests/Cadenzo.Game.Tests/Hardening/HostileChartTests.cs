/*
 * Feeds damaged or extreme song assets, recordings and tempos to the loaders and the random
 * generator, and checks that they end in a refusal, a trimmed chart or a bounded result. Raw JSON
 * goes to SongAssetFile.Read for the bare exception or note list; the same faults also go through
 * TryLoad, which turns them into false plus a logged error. Charts with some bad notes pass
 * through the recording reader as well, which must keep the same number of notes. Results are
 * judged by return values, by LogLines and by what is left on disk.
 */
using System.Text;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Hardening;

/// <summary>Song assets and recordings made to stop, freeze or fool the game.</summary>
public class HostileChartTests : EngineTest
{
    /// <summary>
    /// Pitch and octave both come from the index (note 13 is name 1, octave 1), so no two notes
    /// share a pitch and the repeated-pitch rule cannot explain a drop. The time is pasted in
    /// unquoted, so it must be valid JSON as it stands.
    /// </summary>
    private static string Notes(int count, string time) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"noteName\":{i % 12},\"noteOctave\":{i / 12},\"time\":{time}}}")) + "]";

    /// <summary>
    /// Starts at 1 s: 1000 notes at a step of 0.0001 end at 1.0999 s. The invariant culture keeps
    /// the decimal point, since a decimal comma would break the JSON on some machines.
    /// </summary>
    private static string NotesSpread(int count, double stepSeconds) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"noteName\":{i % 12},\"time\":{(1 + i * stepSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture)},\"beatIndex\":{i}}}")) + "]";

    // Each text used to crash start-up, or was accepted although it cannot be played.
    public static TheoryData<string, string, string> RefusedAssets() => new()
    {
        { "name-lone-surrogate", """{"name":"\ud800"}""", "\"name\" holds an escape that is not valid Unicode" },
        { "key-lone-surrogate", """{"\ud800":1,"name":"x"}""", "a key holds an escape that is not valid Unicode" },
        { "note-time-lone-surrogate", """{"notes":[{"time":"\udc00"}]}""", "\"notes[0].time\" holds an escape" },
        { "note-key-lone-surrogate", """{"notes":[{"\ud800":1}]}""", "a key holds an escape" },
        { "bpm-too-high", """{"bpm":1000000}""", "tempo from 1 to 1000" },
        { "bpm-negative", """{"bpm":-5}""", "found -5" },
    };

    [Theory]
    [MemberData(nameof(RefusedAssets))]
    public void Assets_that_cannot_be_read_are_refused_by_name_and_fault_and_never_stop_loading(string name, string text, string fault)
    {
        // Read has no file, so the name passed in is only a label; the fault must be in the
        // exception text itself.
        var error = Assert.Throws<FormatException>(() => SongAssetFile.Read(text, name));
        Assert.Contains(fault, error.Message);

        string path = Path.Combine(DataDir, name + SongAssetFile.Extension);
        File.WriteAllText(path, text, Encoding.UTF8);
        Assert.False(SongAssetFile.TryLoad(path, out var song));
        Assert.Null(song);
        // One log line must carry both the path and the fault, so that a player can tell which
        // file to mend.
        Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains(path) && m.Contains(fault));
    }

    // Notes that cannot be played are dropped with one warning; the rest of the chart stays.
    public static TheoryData<string, string, int> DroppedNotes() => new()
    {
        { "nan-time", """[{"time":"NaN"},{"time":1}]""", 1 },
        { "infinite-time", """[{"time":"Infinity"},{"time":1}]""", 1 },
        { "before-the-lead-in", """[{"time":-5.5},{"time":1}]""", 1 },
        { "nan-length", """[{"time":1,"noteLength":"NaN"},{"time":2}]""", 1 },
        { "same-pitch-same-instant", """[{"time":1,"noteName":3},{"time":1.0004,"noteName":3},{"time":1,"noteName":4}]""", 2 },
        { "thousand-at-one-instant", Notes(1000, "2"), ChartLimits.MaxNotesPerInstant },
        { "thousand-within-a-tenth-of-a-second", NotesSpread(1000, 0.0001), ChartLimits.MaxNotesPerWindow },
    };

    [Theory]
    [MemberData(nameof(DroppedNotes))]
    public void Unplayable_notes_are_dropped_with_one_warning(string name, string notes, int kept)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay plain
        // JSON.
        var song = SongAssetFile.Read($$"""{"bpm":120,"notes":{{notes}}}""", name);
        Assert.Equal(kept, song.notes.Count);
        // A thousand bad notes must still give one line. This is checked before the recording is
        // read, so only the first read can have added to the count.
        Assert.Single(LogLines.Messages(LogLevel.Warning), m => m.Contains("dropped"));

        var record = NoteRecorderStorage.ReadRecording($$"""{"bpm":120,"notes":{{notes}}}""", name);
        Assert.Equal(kept, record.notes.Count);
    }

    [Fact]
    public void A_chart_over_the_note_limit_or_a_file_over_the_size_limit_is_refused()
    {
        // The limit itself is allowed to stand; one note more must throw. Passing a bare count
        // saves building such a chart.
        Assert.Throws<FormatException>(() => ChartLimits.CheckNoteCount(ChartLimits.MaxNotesPerSong + 1, "notes"));

        string path = Path.Combine(DataDir, "huge" + SongAssetFile.Extension);
        // SetLength gives the file its size, one byte over the limit, without writing any content.
        // The using closes it before TryLoad opens it.
        using (var file = File.Create(path)) file.SetLength(ChartLimits.MaxFileBytes + 1);
        Assert.False(SongAssetFile.TryLoad(path, out _));
        Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains("at most 64 MB"));
    }

    /// <summary>
    /// The last case is 10 s at 120 bpm, which is 20 beats, so its bound of 40 allows two notes a
    /// beat.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10f, 0)] // refused: outside the tempo limits
    [InlineData(ChartLimits.MaxBpm, 3600f, ChartLimits.MaxNotesPerSong)] // an hour at the fastest tempo: bounded
    [InlineData(120, 10f, 40)]
    public async Task The_random_generator_ends_and_stays_within_the_note_limit(int bpm, float seconds, int atMost)
    {
        // A silent clip of the given length; only its length matters to the random generator.
        var clip = new AudioClip("silence", new float[(int)(seconds * 1000)], 1, 1000);
        // The bpm is set directly on the item, so it reaches the generator without passing through
        // the asset reader and its tempo check.
        var song = new SongItem { name = "fast", bpm = bpm, clip = clip };
        var generator = new SequenceGenerator { algorithm = Algorithm.Random, reseed = false, seed = 5 };

        // An endless loop would hang the whole test run, so the work runs on a pool thread and
        // WaitAsync throws a TimeoutException after 30 seconds.
        var notes = await Task.Run(() => generator.OnGenerateSequence(song)).WaitAsync(TimeSpan.FromSeconds(30));

        // A null result counts as zero here; the next lines tell a refusal (null) from a real,
        // non-empty chart.
        Assert.InRange(notes?.Count ?? 0, 0, atMost);
        if (bpm > ChartLimits.MaxBpm) Assert.Null(notes);
        else Assert.NotEmpty(notes!);
    }

    [Fact]
    public void A_recording_is_not_written_through_a_link_out_of_the_data_folder()
    {
        // Lies in the system temp folder rather than under DataDir, because the link must lead out
        // of the data folder. The GUID keeps parallel runs apart.
        string outside = Path.Combine(Path.GetTempPath(), "cadenzo-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            Directory.CreateDirectory(NoteRecorderStorage.RECORDING_FOLDER);
            // The song's own recording folder is the link, so a path that looks local would land
            // outside. The parent folder has to exist before the link can be made.
            Directory.CreateSymbolicLink(NoteRecorderStorage.FolderOf("Linked"), outside);
            var song = new SongItem { name = "Linked", bpm = 120 };
            var data = new RecordData { songItem = song, newSongItem = new SongItem { name = "Linked", bpm = 120, notes = { new MidiNote { time = 1f } } } };

            Assert.Null(NoteRecorderStorage.Write(data));

            Assert.Empty(Directory.GetFiles(outside));
            Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains("outside the data folder"));
            // A refused write must not leave a half-made temporary file either.
            Assert.Empty(Directory.GetFiles(NoteRecorderStorage.RECORDING_FOLDER, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
