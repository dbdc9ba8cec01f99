/*
 * Drives a NoteRecorder through RecorderRig, which supplies the song manager, tracks, buttons,
 * dropdown and texts, and collects saved records in rig.saved. The usual path is a Step for scene
 * start, StartSong to get past the delay, RecordNote with made-up presses, then Save or
 * SaveAndStop. Other tests switch modes or set a preview and check which song the song manager
 * would play. Steps advance the engine by a sixtieth of a second, so waits are counted in frames:
 * 30 steps are half a second.
 */
using System.Globalization;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Recording;

public class NoteRecorderTests : EngineTest
{
    /// <summary>Plays the rig's song and steps until the song has started (position ≥ 0).</summary>
    private static void StartSong(RecorderRig rig)
    {
        // The position is negative during the delay before the song. The loop gives up after 600
        // steps (10 s), so a song that fails to start shows up in the caller's checks and does not
        // hang the run.
        rig.songManager.PlaySong();
        for (int i = 0; i < 600 && rig.songManager.songPosition < 0; i++) Step();
        Step();
    }

    [Fact]
    public void Scene_start_wires_the_controls_and_applies_the_mode()
    {
        var rig = new RecorderRig();
        Step();

        Assert.Same(rig.recorder, NoteRecorder.INSTANCE);
        Assert.Same(rig.recorder, NoteRecordingHook.Current);
        // The recorder keeps the scene's own song for Normal mode before the target takes its
        // place in the song manager.
        Assert.Same(rig.sceneSong, rig.recorder.songManagerDefaultSongItem);
        Assert.Same(rig.target, rig.songManager.defaultSong);
        Assert.Equal("Demo", rig.modeStatus.text);
        Assert.False(rig.save.interactable);
        Assert.False(rig.restart.interactable);
        Assert.False(rig.stop.interactable);
        Assert.Equal(0f, rig.status.color.a);
        Assert.False(rig.countdown.gameObject.activeSelf);
        Assert.True(rig.recorder.IsRecording); // Recording mode: note areas record from scene start on
        // The two flags differ: IsRecording follows the mode, while _isRecording turns true only
        // once a song has started and a recording runs.
        Assert.False(rig.recorder._isRecording);
    }

    [Theory]
    [InlineData(Mode.Recording, true, "Demo")]
    [InlineData(Mode.Recording, false, "No Recording Target")]
    [InlineData(Mode.Preview, true, "No Preview Target")]
    [InlineData(Mode.Normal, true, "Level Song")]
    public void Each_mode_chooses_its_song_and_status_text(Mode mode, bool withTarget, string expected)
    {
        // Starting in Normal makes Recording and Preview real changes of the dropdown; the Normal
        // case sets the value it already has.
        var rig = new RecorderRig(withTarget: withTarget, startMode: Mode.Normal);
        Step();

        // The option's index is the enum's number, so the dropdown's options must stay in the
        // order of Mode.
        rig.dropdown.value = (int)mode;

        Assert.Equal(mode, rig.recorder.mode);
        Assert.Equal(expected, rig.modeStatus.text);
        // With no target or no preview the song is null; the recorder must not fall back to the
        // scene's song.
        var expectedSong = mode switch
        {
            Mode.Recording => withTarget ? rig.target : null,
            Mode.Normal => rig.sceneSong,
            _ => null,
        };
        Assert.Same(expectedSong, rig.songManager.defaultSong);
        Assert.Equal(mode == Mode.Recording, rig.recorder.IsRecording);
    }

    [Fact]
    public void Normal_mode_without_a_scene_song_shows_an_empty_status()
    {
        var rig = new RecorderRig(withSceneSong: false, startMode: Mode.Normal);
        Step();
        Assert.Equal("", rig.modeStatus.text);
        Assert.Null(rig.songManager.defaultSong);
    }

    [Fact]
    public void Playing_counts_down_the_delay_then_records_and_locks_the_mode()
    {
        var rig = new RecorderRig(delay: 1f);
        Step();
        rig.restart.interactable = true; // the restart button is unlocked once a song plays; press it through its event
        rig.restart.onClick.Invoke();

        Assert.True(rig.countdown.gameObject.activeSelf);
        // No step has run since the press, so the full delay is shown at once.
        Assert.Equal("1", rig.countdown.text);
        Assert.False(rig.dropdown.interactable);
        Assert.True(rig.stop.interactable);
        Assert.False(rig.recorder._isRecording);

        Steps(30); // half a second into the delay
        Assert.True(rig.countdown.gameObject.activeSelf);
        double shown = double.Parse(rig.countdown.text, CultureInfo.InvariantCulture);
        // 30 steps take 0.5 s off the 1 s delay; the range leaves room for a frame or two and for
        // rounding to one decimal.
        Assert.InRange(shown, 0.4, 0.6);

        // 70 steps in all are about 1.17 s, past the end of the delay.
        Steps(40);
        Assert.False(rig.countdown.gameObject.activeSelf);
        Assert.True(rig.recorder._isRecording);
        Assert.True(rig.save.interactable);
    }

    [Fact]
    public void Presses_are_stored_only_once_the_song_has_started()
    {
        var rig = new RecorderRig(delay: 0.5f);
        var heard = new List<NoteEventData>();
        rig.recorder.onNoteRecorded.AddListener(heard.Add);
        Step();
        // Neither this press, made with no song playing, nor the next one, made during the delay
        // at a negative time, may create a record.
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[0], NoteAction.Tap, 0, 0.1f));
        rig.songManager.PlaySong();
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[0], NoteAction.Tap, -0.4f, 0.1f));
        Assert.Null(rig.recorder.currentRecord);

        StartSong(rig);
        // The first press after the start creates the record. tracks[3] is shown as "at 4" because
        // the status counts tracks from one.
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[3], NoteAction.Swipe, 1f, 0.1f, SwipeDirection.Right));

        // The listener was added before the ignored presses, so a single call shows that the event
        // is raised for stored presses alone.
        Assert.Single(heard);
        Assert.NotNull(rig.recorder.currentRecord);
        Assert.Same(rig.target, rig.recorder.currentRecord!.songItem);
        Assert.Equal("Swipe, Right at 4", rig.status.text);
        Assert.Equal(1f, rig.status.color.a);
    }

    [Fact]
    public void The_status_flash_fades_out_over_real_time()
    {
        var rig = new RecorderRig();
        Step();
        StartSong(rig);
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[1], NoteAction.Tap, 1f, 0.1f));
        Time.timeScale = 0f; // the fade runs on unscaled time
        Steps(24); // 0.4 s
        // The wide range only requires the flash to be partly faded after 0.4 s; by 0.9 s, after
        // the next 30 steps, it must be gone.
        Assert.InRange(rig.status.color.a, 0.3f, 0.7f);
        Steps(30);
        Assert.Equal(0f, rig.status.color.a);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Save_builds_the_chart_from_the_presses_and_stop_discards()
    {
        var rig = new RecorderRig();
        Step();
        StartSong(rig);
        // At 120 bpm a beat lasts 0.5 s. 1.06 s is 2.12 beats and snaps to beat 2; the 0.2 s hold
        // is 0.4 beats, snaps to 0.5 and is raised to one beat, 0.5 s.
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[2], NoteAction.Tap, 1.06f, 0.2f));
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[0], NoteAction.LongPress, 2.0f, 1.3f));
        // Two presses on one track within a quarter beat: two notes on the same beat.
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[1], NoteAction.Tap, 3.0f, 0.1f));
        // 3.05 s is 6.1 beats, which snaps to 6, the same beat as the press at 3.0 s. Both notes
        // are kept; nothing merges them.
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[1], NoteAction.Tap, 3.05f, 0.1f));

        rig.save.onClick.Invoke();

        var record = Assert.Single(rig.saved);
        var chart = record.newSongItem!;
        // The chart is a new song that shares the target's clip, and the target's own note list
        // stays empty, so the target can be recorded onto again.
        Assert.NotSame(rig.target, chart);
        Assert.Equal("Demo", chart.name);
        Assert.Same(rig.target.clip, chart.clip);
        Assert.Empty(rig.target.notes);
        // Collection demands exactly four notes in this order, which is the order of the presses.
        // The octave tells the kind of press: 4 for a tap, 5 for a long press.
        Assert.Collection(chart.notes,
            n => { Assert.Equal(NoteName.E, n.noteName); Assert.Equal(4, n.noteOctave); Assert.Equal(2f, n.beatIndex); Assert.Equal(0.5f, n.noteLength); },
            n => { Assert.Equal(NoteName.C, n.noteName); Assert.Equal(5, n.noteOctave); Assert.Equal(2.5f, n.beatLengthIndex); Assert.Equal(1.25f, n.noteLength); },
            n => Assert.Equal(6f, n.beatIndex),
            n => Assert.Equal(6f, n.beatIndex));

        // SaveAndStop also stopped: the record is gone and the mode can be changed again.
        Assert.Null(rig.recorder.currentRecord);
        Assert.False(rig.recorder._isRecording);
        Assert.False(rig.save.interactable);
        Assert.True(rig.dropdown.interactable);
        Assert.False(rig.songManager.SongHasStarted);
    }

    [Fact]
    public void SaveAndStop_without_a_recording_only_stops_the_song()
    {
        // A 2 s delay and a single step after PlaySong keep the song in its countdown, so there is
        // no record to save.
        var rig = new RecorderRig(delay: 2f);
        int finished = 0;
        rig.songManager.onSongFinished.AddListener(() => finished++);
        Step();
        rig.songManager.PlaySong();
        Step();

        rig.recorder.SaveAndStop();

        Assert.Empty(rig.saved);
        // Stopping during the countdown still raises the finished event, and only once.
        Assert.Equal(1, finished);
        Assert.False(rig.countdown.gameObject.activeSelf); // the finished event hides the countdown
        Assert.False(rig.songManager.SongHasStarted);
    }

    [Fact]
    public void A_second_song_start_keeps_the_running_recording_and_warns()
    {
        var rig = new RecorderRig();
        Step();
        StartSong(rig);
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[0], NoteAction.Tap, 0.5f, 0.1f));
        var record = rig.recorder.currentRecord;

        Steps(300); // the 4 s song ends by itself; the recording goes on
        StartSong(rig); // replayed without stopping
        // This press must join the first record although the song was started anew; a new record
        // here would lose the earlier press.
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[1], NoteAction.Tap, 0.7f, 0.1f));

        Assert.True(LogLines.Has(LogLevel.Warning, "Already in recording!"));
        Assert.Same(record, rig.recorder.currentRecord);
        Assert.Equal(2, record!.allNotes.Count);
    }

    [Fact]
    public void A_recording_survives_the_end_of_the_song()
    {
        var rig = new RecorderRig();
        Step();
        StartSong(rig);
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[0], NoteAction.Tap, 0.5f, 0.1f));
        // 300 steps are 5 s, longer than the song. Its end must neither drop the record nor unlock
        // the mode, since the player may still want to save.
        Steps(300); // the 4 s song ends
        Assert.False(rig.songManager.SongHasStarted);
        Assert.True(rig.recorder._isRecording);
        Assert.False(rig.dropdown.interactable);

        rig.recorder.Save();
        Assert.Single(Assert.Single(rig.saved).newSongItem!.notes);
    }

    [Fact]
    public void SetPreview_reuses_one_copy_of_the_target_and_switches_to_preview()
    {
        var rig = new RecorderRig();
        Step();
        // The name and tempo here differ from the target's on purpose, to show that the preview
        // takes neither from the record.
        var first = new LiteSongItem { name = "ignored", bpm = 60, notes = { new MidiNote { beatIndex = 1 } } };
        var second = new LiteSongItem { notes = { new MidiNote(), new MidiNote() } };

        rig.recorder.SetPreview(first, "Demo 05-Mar-24 14-03-59");
        var copy = rig.recorder.previewItem;
        rig.recorder.SetPreview(second, "Demo 06-Mar-24 10-00-00");

        Assert.Same(copy, rig.recorder.previewItem);
        Assert.NotSame(rig.target, copy);
        // The preview uses the record's note list itself, not a copy, so a change to one is seen
        // in the other.
        Assert.Same(second.notes, copy!.notes);
        Assert.Equal("Demo 06-Mar-24 10-00-00", copy.name);
        Assert.Equal(120, copy.bpm); // the target's tempo, not the record's
        Assert.Same(rig.target.clip, copy.clip);
        Assert.Equal(Mode.Preview, rig.recorder.mode);
        Assert.Equal((int)Mode.Preview, rig.dropdown.value);
        Assert.Same(copy, rig.songManager.defaultSong);
        Assert.Equal("Demo 06-Mar-24 10-00-00", rig.modeStatus.text);
        Assert.False(rig.recorder.IsRecording);
    }

    /// <summary>
    /// Beat 99 occurs in no recording below, so finding it among the played notes would show that
    /// the generator had run.
    /// </summary>
    private sealed class OneNoteGenerator : SequenceGeneratorBase
    {
        public override List<MidiNote>? OnGenerateSequence(SongItem songItem) => new() { new MidiNote { beatIndex = 99 } };
    }

    [Fact]
    public void A_preview_plays_the_recording_even_when_the_target_generates_its_chart()
    {
        var rig = new RecorderRig();
        // The preview is a copy of this target, so these settings would come along and replace the
        // recorded notes if the copy kept generating.
        rig.target.useGenetator = true;
        rig.target.runtimeGenerate = true;
        rig.target.generator = new OneNoteGenerator();
        Step();

        rig.recorder.SetPreview(new LiteSongItem { notes = { new MidiNote { beatIndex = 2 }, new MidiNote { beatIndex = 3 } } }, "Demo take");
        rig.songManager.PlaySong();

        Assert.Equal(new[] { 2f, 3f }, rig.songManager.currnetNotes!.Select(n => n.beatIndex));
        Assert.True(rig.target.useGenetator); // the target itself still generates when recorded onto
    }

    [Fact]
    public void A_new_recording_target_releases_the_preview()
    {
        var rig = new RecorderRig();
        Step();
        rig.recorder.SetPreview(new LiteSongItem(), "Demo x");
        var other = RecorderRig.Song("Other", 90, 2f);

        rig.recorder.SetRecordingTarget(other);

        Assert.Null(rig.recorder.previewItem);
        // The mode stays Preview after the change of target, hence the text for a missing preview.
        Assert.Equal("No Preview Target", rig.modeStatus.text);
        rig.recorder.SetPreview(new LiteSongItem(), "Other y");
        // A tempo of 90 shows that the copy was made anew from the second target; a reused copy
        // would still have 120.
        Assert.Equal(90, rig.recorder.previewItem!.bpm);
    }

    [Fact]
    public void Debug_log_names_every_stored_press()
    {
        var rig = new RecorderRig();
        rig.recorder.debugLog = true;
        Step();
        StartSong(rig);
        rig.recorder.RecordNote(RecorderRig.Press(rig.tracks[2], NoteAction.Swipe, 1.5f, 0.1f, SwipeDirection.Up));
        // The second "Track" belongs to the track's own name, "Track 3", the third in the rig.
        Assert.True(LogLines.Has(LogLevel.Info, "Track Track 3 data : Swipe, 1.5, Up"));
    }

    /// <summary>
    /// The month's short form comes from the current culture, so the same moment gives "Mar" in
    /// English and "mars" in French.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Demo 05-Mar-24 14-03-59")]
    [InlineData("en-GB", "Demo 05-Mar-24 14-03-59")]
    [InlineData("fr-FR", "Demo 05-mars-24 14-03-59")]
    public void File_names_carry_the_local_date_and_time(string culture, string expected)
    {
        // The culture is put back in the finally block, even when the check fails, so later tests
        // on this thread do not inherit it.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var song = new SongItem { name = "Demo" };
            Assert.Equal(expected, NoteRecorder.GetFileNameWithTime(song, new DateTime(2024, 3, 5, 14, 3, 59)));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
