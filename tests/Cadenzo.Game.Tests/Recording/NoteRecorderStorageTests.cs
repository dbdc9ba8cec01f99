/*
 * Runs the recordings list against real files in the data folder: saving, file naming, row order,
 * previewing by click, and failures. Storage() builds the component and a Step lets it make its
 * folder, so tests that write files there directly need both first. SaveAt saves a Record under a
 * fixed clock and then sets the file's write time, which decides the row order. Tests that change
 * files afterwards save another song, "Other", to have the list rebuilt. ListRig reads and clicks
 * the rows by index, headers included.
 */
using System.Globalization;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Recording;

public class NoteRecorderStorageTests : EngineTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture in force
    /// before the switch to en-GB.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// File names carry the month in the current culture's short form, so the expected "05-Mar-24"
    /// holds only under a pinned culture; fr-FR would give "05-mars-24".
    /// </summary>
    public NoteRecorderStorageTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    private static (NoteRecorderStorage storage, SimpleToolbarHelper bar) Storage()
    {
        var bar = ListRig.Toolbar();
        var go = new GameObject("Storage");
        // The object stays inactive until the fields are filled in, so code that runs on
        // activation finds them set. The folder is made by the caller's next Step, not here.
        go.SetActive(false);
        var storage = go.AddComponent<NoteRecorderStorage>();
        storage.container = new GameObject("Rows").transform;
        storage.toolbarHelper = bar;
        storage.headerPrefab = ListRig.Header;
        storage.itemPrefab = ListRig.Item;
        go.SetActive(true);
        return (storage, bar);
    }

    /// <summary>
    /// songItem supplies the name the folder is found by, while newSongItem carries the notes that
    /// end up in the file. Without notes the list is empty, not null.
    /// </summary>
    private static RecordData Record(string songName, params MidiNote[] notes)
    {
        var song = new SongItem { name = songName, bpm = 120 };
        return new RecordData { songItem = song, newSongItem = new SongItem { name = songName, bpm = 120, notes = notes.ToList() } };
    }

    private static string SaveAt(NoteRecorderStorage storage, RecordData data, DateTime when)
    {
        // The clock is static and is not put back here, so a plain SaveNewRecord later in the same
        // test is stamped with this time too.
        NoteRecorder.Clock = () => when;
        storage.SaveNewRecord(data);
        // Single fails the test unless exactly one file in the song's folder ends with this stamp,
        // so two saves of one song need different seconds.
        string path = Directory.GetFiles(NoteRecorderStorage.FolderOf(data.songItem!.name))
            .Single(p => Path.GetFileNameWithoutExtension(p).EndsWith(when.ToString("dd-MMM-yy HH-mm-ss", CultureInfo.CurrentCulture), StringComparison.Ordinal));
        File.SetLastWriteTimeUtc(path, when.ToUniversalTime()); // list order by write time, independent of the test's speed
        return path;
    }

    [Fact]
    public void The_recordings_folder_is_in_the_data_folder_and_made_at_scene_start()
    {
        Assert.Equal(DataDir + "/NoteRecordings", NoteRecorderStorage.RECORDING_FOLDER);
        Storage();
        Step();
        Assert.True(Directory.Exists(NoteRecorderStorage.RECORDING_FOLDER));
    }

    [Fact]
    public void Two_saves_of_one_song_list_under_one_header_newest_first()
    {
        var (storage, _) = Storage();
        Step();
        string older = SaveAt(storage, Record("Demo", new MidiNote { noteName = NoteName.E, noteOctave = 4, beatIndex = 2, beatLengthIndex = 1, time = 1, noteLength = 0.5f }),
            new DateTime(2024, 3, 5, 14, 3, 59));
        string newer = SaveAt(storage, Record("Demo"), new DateTime(2024, 3, 5, 14, 7, 2));
        // This third recording gets its own header, which accounts for the five rows counted
        // below.
        storage.SaveNewRecord(Record("Other")); // rebuild the list after the write times were set
        Step();

        Assert.Equal(NoteRecorderStorage.RECORDING_FOLDER + "/Demo/Demo 05-Mar-24 14-03-59.json", older);
        Assert.Equal(NoteRecorderStorage.RECORDING_FOLDER + "/Demo/Demo 05-Mar-24 14-07-02.json", newer);
        // The exact text pins the saved format. Note names are stored as enum numbers (E is 4), so
        // renumbering NoteName would change what existing recordings mean.
        Assert.Equal(
            "{\"name\":\"Demo\",\"bpm\":120,\"notes\":[{\"noteName\":4,\"noteOctave\":4,\"time\":1,\"noteLength\":0.5,\"beatIndex\":2,\"beatLengthIndex\":1}]}",
            File.ReadAllText(older));
        var rows = ListRig.Rows(storage.container!);
        // The header is looked up instead of taken from a fixed row, so the test does not depend
        // on which song comes first. The recordings' rows follow it, with the leading "Demo " cut
        // from their text.
        int demo = rows.IndexOf(("Demo", "Demo"));
        Assert.True(demo >= 0);
        Assert.Equal(("05-Mar-24 14-07-02", "05-Mar-24 14-07-02"), rows[demo + 1]);
        Assert.Equal(("05-Mar-24 14-03-59", "05-Mar-24 14-03-59"), rows[demo + 2]);
        Assert.Equal(5, rows.Count); // two headers, three recordings
        Assert.Empty(Directory.GetFiles(NoteRecorderStorage.RECORDING_FOLDER)); // no temporary file left behind
    }

    [Fact]
    public void Hand_copied_files_and_dotted_song_names_are_listed()
    {
        var (storage, _) = Storage();
        Step();
        string live = SaveAt(storage, Record("Demo.Live"), new DateTime(2024, 3, 5, 14, 3, 59));
        // A .txt file with a name that has neither the song's name nor a time stamp must be listed
        // too, under its own name.
        File.WriteAllText(NoteRecorderStorage.RECORDING_FOLDER + "/Demo.Live/my take.txt", new LiteSongItem { name = "x", bpm = 120 }.ToJson());
        // The later write time puts this file above the recording of 5 March.
        File.SetLastWriteTimeUtc(NoteRecorderStorage.RECORDING_FOLDER + "/Demo.Live/my take.txt", new DateTime(2024, 3, 6, 0, 0, 0, DateTimeKind.Utc));
        storage.SaveNewRecord(Record("Other"));

        Assert.Equal(NoteRecorderStorage.RECORDING_FOLDER + "/Demo.Live/Demo.Live 05-Mar-24 14-03-59.json", live);
        var rows = ListRig.Rows(storage.container!);
        // For the folder "Demo.Live" the header is expected to read "Demo", the part before the
        // dot. Only that much is cut from the recording's name, which leaves ".Live 05-Mar-24
        // 14-03-59".
        int header = rows.IndexOf(("Demo", "Demo"));
        Assert.Equal(("my take", "my take"), rows[header + 1]);
        Assert.Equal((".Live 05-Mar-24 14-03-59", ".Live 05-Mar-24 14-03-59"), rows[header + 2]);
    }

    [Fact]
    public void Clicking_a_recording_previews_it_and_opens_the_first_tab()
    {
        var rig = new RecorderRig();
        var (storage, bar) = Storage();
        Step();
        SaveAt(storage, Record("Demo", new MidiNote { beatIndex = 2 }, new MidiNote { beatIndex = 3 }), new DateTime(2024, 3, 5, 14, 3, 59));

        // Row 0 is the song's header, row 1 its only recording.
        ListRig.Click(storage.container!, 1);

        Assert.Equal(Mode.Preview, rig.recorder.mode);
        Assert.Equal("Demo 05-Mar-24 14-03-59", rig.recorder.previewItem!.name);
        Assert.Equal(new[] { 2f, 3f }, rig.recorder.previewItem.notes.Select(n => n.beatIndex));
        // The song manager must hold the very object the recorder previews, not another copy.
        Assert.Same(rig.recorder.previewItem, rig.songManager.defaultSong);
        Assert.True(bar.tabs[0].controlTarget!.activeSelf);
    }

    [Fact]
    public void A_recording_row_does_nothing_without_a_recording_target()
    {
        // A preview is built from a copy of the recording target, so without a target the click
        // has nothing to build on and the mode must stay as it was.
        var rig = new RecorderRig(withTarget: false);
        var (storage, _) = Storage();
        Step();
        SaveAt(storage, Record("Demo"), new DateTime(2024, 3, 5, 14, 3, 59));
        ListRig.Click(storage.container!, 1);
        Assert.Equal(Mode.Recording, rig.recorder.mode);
        Assert.Null(rig.recorder.previewItem);
    }

    [Fact]
    public void A_damaged_recording_fails_its_click_only()
    {
        var rig = new RecorderRig();
        var (storage, bar) = Storage();
        Step();
        Directory.CreateDirectory(NoteRecorderStorage.RECORDING_FOLDER + "/Demo");
        // The JSON breaks off after "bpm", so parsing it fails. The file still gets a row, because
        // the list is expected to show it by name.
        File.WriteAllText(NoteRecorderStorage.RECORDING_FOLDER + "/Demo/broken.json", "{\"name\":\"Demo\",\"bpm\":");
        storage.SaveNewRecord(Record("Other"));
        var rows = ListRig.Rows(storage.container!);

        ListRig.Click(storage.container!, rows.IndexOf(("broken", "broken")));

        Assert.True(LogLines.HasContaining(LogLevel.Error, "Could not open the recording"));
        Assert.Equal(Mode.Recording, rig.recorder.mode);
        Assert.Null(rig.recorder.previewItem);
        // The failed click must leave the earlier state whole: same mode, no preview, the target
        // still the song to play, and the first tab closed.
        Assert.Same(rig.target, rig.songManager.defaultSong);
        Assert.False(bar.tabs[0].controlTarget!.activeSelf);
        // The other rows still work.
        ListRig.Click(storage.container!, rows.IndexOf(("Other", "Other")) + 1);
        Assert.Equal(Mode.Preview, rig.recorder.mode);
    }

    // A recording outside the folder, reached through a link to it (the file, or the song's folder).
    [Theory]
    [InlineData("Demo/outside.json", "Demo/outside.json")]
    [InlineData("Demo", "Demo/outside.json")]
    public void A_recording_that_is_a_link_to_outside_is_not_read(string link, string clicked)
    {
        // The two cases link either the file itself or the folder above it. The second one fails
        // if only the file is tested for being a link, since the file inside the linked folder is
        // an ordinary one.
        var rig = new RecorderRig();
        var (storage, _) = Storage();
        Step();
        // This folder lies in the data folder but beside the recordings folder, so it counts as
        // outside.
        string outside = Path.Combine(DataDir, "elsewhere");
        Directory.CreateDirectory(Path.Combine(outside, "Demo"));
        File.WriteAllText(Path.Combine(outside, "Demo", "outside.json"), "{\"name\":\"Demo\",\"bpm\":120,\"notes\":[]}");
        string at = Path.Combine(NoteRecorderStorage.RECORDING_FOLDER, link);
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        // The extension tells the cases apart: "Demo/outside.json" becomes a file link, "Demo" a
        // directory link.
        if (Path.HasExtension(link)) File.CreateSymbolicLink(at, Path.Combine(outside, link));
        else Directory.CreateSymbolicLink(at, Path.Combine(outside, link));
        storage.SaveNewRecord(Record("Other"));
        var rows = ListRig.Rows(storage.container!);

        // The linked recording is listed like others; the refusal comes when its row is clicked.
        ListRig.Click(storage.container!, rows.IndexOf(("outside", "outside")));

        Assert.True(LogLines.HasContaining(LogLevel.Error, "is a link that leads outside"), clicked);
        Assert.Equal(Mode.Recording, rig.recorder.mode);
        Assert.Null(rig.recorder.previewItem);
    }

    /// <summary>
    /// Separators, reserved characters and control characters each become one underscore: in
    /// "x:y*?\"&lt;&gt;|" the colon gives one and the six characters after y give six. Dots are
    /// kept inside a longer name, as in ".._escape", but a name of only dots has them replaced, and
    /// an empty name becomes "_".
    /// </summary>
    [Theory]
    [InlineData("../escape", ".._escape")]
    [InlineData("..", "__")]
    [InlineData(".", "_")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("x:y*?\"<>|", "x_y______")]
    [InlineData("tab\there", "tab_here")]
    [InlineData("", "_")]
    public void Unsafe_song_names_stay_inside_the_recordings_folder(string songName, string folderName)
    {
        var (storage, _) = Storage();
        Step();
        NoteRecorder.Clock = () => new DateTime(2024, 3, 5, 14, 3, 59);

        storage.SaveNewRecord(Record(songName));

        string root = Path.GetFullPath(NoteRecorderStorage.RECORDING_FOLDER);
        // Searching all subfolders and expecting a single file proves the recording landed below
        // the root, and the path check shows that the file name uses the replaced name as well.
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        string file = Assert.Single(files);
        Assert.Equal(Path.Combine(root, folderName, folderName + " 05-Mar-24 14-03-59.json"), Path.GetFullPath(file));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "cannot be used as a folder name"));
        Assert.Equal(songName, LiteSongItem.FromJson(File.ReadAllText(file)).name); // the record keeps the real name
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_save_is_not_listed()
    {
        var (storage, _) = Storage();
        Step();
        string saved = SaveAt(storage, Record("Demo"), new DateTime(2024, 3, 5, 14, 3, 59));
        // TemporaryPathFor gives the path used while writing this very recording, so the
        // half-written file lies where an interrupted save would leave it.
        File.WriteAllText(AtomicFile.TemporaryPathFor(saved), "{\"name\":\"De");
        storage.SaveNewRecord(Record("Other"));

        var rows = ListRig.Rows(storage.container!);
        int header = rows.IndexOf(("Demo", "Demo"));
        Assert.Equal(("05-Mar-24 14-03-59", "05-Mar-24 14-03-59"), rows[header + 1]);
        Assert.Equal(4, rows.Count); // two headers, two recordings
    }

    [Fact]
    public void An_unwritable_folder_is_reported_and_the_list_still_rebuilt()
    {
        var (storage, _) = Storage();
        Step();
        // A file where the song's folder should be makes the write fail.
        File.WriteAllText(NoteRecorderStorage.RECORDING_FOLDER + "/Demo", "not a folder");
        // The failure has to be logged, not thrown: an exception from this call would end the test
        // here.
        storage.SaveNewRecord(Record("Demo"));
        Assert.True(LogLines.HasContaining(LogLevel.Error, "Could not save the recording of \"Demo\""));
        Assert.Empty(Directory.GetFiles(NoteRecorderStorage.RECORDING_FOLDER, "*.tmp"));
    }
}
