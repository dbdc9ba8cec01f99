/*
 * Drives the recording scene as a user would, through pointer clicks and held track keys, and
 * checks what reaches the recorder, the disk and the level behind the panels. Build starts a
 * manual audio output and loads the scene with two songs, "Demo" at 120 and "Second" at 90; the
 * tests then step frames by hand, so time passes just when Step or Steps runs. Click finds a
 * control on screen and feeds the pointer events. The tests lean on one another's controls by
 * index: tab 0 is the recorder, tab 1 the saved recordings, tab 2 the targets.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Recording;

public class RecordingSceneTests : EngineTest
{
    /// <summary>
    /// The audio output has to run before the scene is created, and it follows the frame loop so
    /// that song time moves with the stepped frames. The load callback has run by the time
    /// LoadSceneNow returns, which is why parts can be returned as non-null.
    /// </summary>
    private static RecordingSceneParts Build()
    {
        AudioEngine.Start(new ManualAudioOutput(followFrameLoop: true));
        RecordingSceneParts? parts = null;
        SceneManager.LoadSceneNow(RecordingScene.SceneName,
            _ => parts = RecordingScene.Create(new[] { RecorderRig.Song("Demo", 120, 8f), RecorderRig.Song("Second", 90, 8f) }));
        return parts!;
    }

    /// <summary>Clicks a UI element at its centre, the way the mouse does (press, then release a frame later).</summary>
    private static void Click(Component target)
    {
        // The rect's centre is local to the control, so it goes through the transform before it
        // serves as a pointer position. Press and release each get a frame of their own; a control
        // moved or hidden between them would be released at the old point.
        var rt = target.GetComponent<RectTransform>()!;
        var centre = rt.transform.TransformPoint(new Vector3(rt.rect.center, 0));
        var at = new Vector2(centre.X, centre.Y);
        EventSystem.current.FeedPointer(0, at, PointerPhase.Down);
        Step();
        EventSystem.current.FeedPointer(0, at, PointerPhase.Up);
        Step();
    }

    [Fact]
    public void The_hint_names_the_lane_keys_as_the_player_bound_them()
    {
        var keys = LaneKeys.For(4);
        keys[1] = KeyCode.G; // D G J K
        // A null result means the keys were accepted. They are stored before Build so that the
        // hint is made from the changed binding and not from the default second key.
        Assert.Null(LaneKeys.Store(4, keys));
        Build();
        Steps(2);
        var hint = GameObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "Hint");
        Assert.StartsWith("Tap D G J K or click the lanes", hint.text);
    }

    [Fact]
    public void Recording_saving_listing_and_previewing_work_through_the_controls()
    {
        var scene = Build();
        Steps(2);
        Assert.True(scene.toolbar.tabs[0].IsOpen);
        Assert.Equal("Recorder >", scene.toolbar.tabs[0].label!.text);

        Steps(150); // past the 2 s countdown: recording
        Assert.True(scene.recorder._isRecording);
        InputRig.SetNamedKeyHeld("Track2", true);
        Step();
        InputRig.SetNamedKeyHeld("Track2", false);
        Step();
        Click(scene.saveButton);

        var file = Assert.Single(Directory.GetFiles(NoteRecorderStorage.FolderOf("Demo")));
        var saved = LiteSongItem.FromJson(File.ReadAllText(file));
        var note = Assert.Single(saved.notes);
        Assert.Equal(NoteName.E, note.noteName);

        Click(scene.toolbar.tabs[1].button!);
        Assert.True(scene.toolbar.tabs[1].IsOpen);
        var rows = scene.storage.container!;
        // One file was saved but two rows are expected; the row at index 1 is the one whose click
        // opens the recording for preview.
        Assert.Equal(2, rows.childCount);
        Click(rows.GetChild(1).GetComponent<Button>()!);

        Assert.Equal(Mode.Preview, scene.recorder.mode);
        Assert.True(scene.toolbar.tabs[0].IsOpen);
        Click(scene.playButton);
        Assert.Same(scene.recorder.previewItem, scene.level.songManager.currentSongItem);
        Assert.Single(scene.level.songManager.currnetNotes!);
        Assert.False(scene.recorder.IsRecording);

        // The preview is judged as a level: pressing the track when the note reaches the line scores it.
        var songManager = scene.level.songManager;
        // Stops at the first frame within 8 ms of the note's time, so the press on the next line
        // lands near the line. The limit of 600 steps ends the loop if the song stands still, and
        // the score check then fails instead of the test hanging.
        for (int i = 0; i < 600 && songManager.songPosition < note.time - 0.008f; i++) Step();
        InputRig.SetNamedKeyHeld("Track2", true);
        Step();
        InputRig.SetNamedKeyHeld("Track2", false);
        Step();
        Assert.True(scene.level.statsSystem.score > 0);
        Assert.Equal(0, scene.level.statsSystem.missed);
        // While the preview plays, its panels let the lanes behind them show; Stop brings them back.
        var panel = GameObject.Find("Recorder Panel")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(PreviewPanelFade.PreviewAlpha, panel.alpha);
        Click(scene.stopButton);
        Step();
        Assert.Equal(1f, panel.alpha);
        Assert.Empty(Directory.GetFiles(NoteRecorderStorage.RECORDING_FOLDER)); // no temporary file beside the song folders
    }

    [Fact]
    public void Leaving_the_recording_scene_unregisters_its_recorder()
    {
        var scene = Build();
        Steps(2);
        Assert.Same(scene.recorder, NoteRecorder.INSTANCE);

        // Loading an empty scene is enough: leaving the old one must clear both class-level
        // references without a call from the test.
        SceneManager.LoadSceneNow("Next", _ => { });

        // A level loaded after the recording scene judges its presses again.
        Assert.Null(NoteRecorder.INSTANCE);
        Assert.Null(NoteRecordingHook.Current);
    }

    [Fact]
    public void A_chosen_target_is_played_with_hit_windows_for_its_own_tempo()
    {
        var scene = Build();
        Steps(2);
        Click(scene.stopButton);
        Click(scene.toolbar.tabs[2].button!);
        Click(scene.targetList.container!.GetChild(1).GetComponent<Button>()!);
        Assert.Equal("Second", scene.recorder.recordingTarget!.name);
        Assert.Empty(scene.recorder.recordingTarget.notes);
        Assert.True(scene.toolbar.tabs[0].IsOpen);

        Click(scene.playButton);

        var options = scene.level.options;
        var expected = HitTiming.ToHitLevels(options.hitWindows, 90, options.beatSize);
        Assert.Equal(expected.values.Select(l => l.threshold), scene.level.statsSystem.levels.values.Select(l => l.threshold));
        // Guards the comparison above: if 120 and 90 gave the same thresholds, it would pass even
        // with the first song's tempo in use.
        Assert.NotEqual(HitTiming.ToHitLevels(options.hitWindows, 120, options.beatSize).values[0].threshold, expected.values[0].threshold);
    }
}
