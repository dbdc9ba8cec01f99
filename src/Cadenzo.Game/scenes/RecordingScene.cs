using System.Numerics;
using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The chart recording tool: a level's tracks and note areas, the note
/// recorder with its countdown, status flash, mode selector and Play / Save / Stop buttons, and a
/// tab bar over three panels: the recorder controls, the saved recordings and the songs to record onto.
/// </summary>
public static class RecordingScene
{
    public const string SceneName = "Recording";
    public const string TabRecorder = "Recorder", TabRecordings = "Recordings", TabSongs = "Songs";
    public static readonly string[] ModeOptions = { "Recording", "Preview", "Normal" };

    /// <summary>The scene's entry for the build list table (a tool scene, loadable by name).</summary>
    public static SceneEntry Entry => new(SceneName, "Scenes/Recording.scene", Build);

    public static void Build(Scene scene) => Create(DemoSongs.All.Select(s => s.CreateSongItem()).ToList());

    /// <summary>
    /// Builds the scene for these songs: the first is the level's own song (played with its chart in Normal
    /// mode); copies of all of them without notes are the recording targets, so nothing falls while recording.
    /// </summary>
    public static RecordingSceneParts Create(IReadOnlyList<SongItem> songs)
    {
        SceneScreenSetup.AddScreenSettings(hasLandscape: true);
        var levelSong = songs.Count > 0 ? songs[0] : new SongItem { name = "", bpm = 120 };
        var targets = songs.Select(EmptyCopy).ToList();
        var first = targets.Count > 0 ? targets[0] : EmptyCopy(levelSong);
        // The song starts with the scene, as in a level; the recorder and the lists stand before the level in
        // the scene so that they are ready (listeners bound, target chosen) when the song manager starts it.
        var recorderObject = new GameObject("Note Recorder");
        recorderObject.SetActive(false);
        var options = new LevelOptions { playOnAwake = true, delaySeconds = 2f, autoplay = false, palette = PlayerSettings.colorPalette, sectionLoop = false };
        var level = LevelSceneBuilder.Create(levelSong, options);
        var windows = level.statsSystem.windows; // in the player's colours
        // The hit windows are distances along the track, which depend on the tempo: every song played here
        // (a target, a preview, the scene's own) gets windows for its own bpm.
        level.songManager.onSongStartPlay.AddListener(() =>
        {
            var playing = level.songManager.currentSongItem;
            if (playing != null && playing.bpm > 0)
                level.statsSystem.UseWindows(windows, playing.bpm, options.beatSize);
        });
        // The recorder names a press's track by its position among its siblings, so the tracks must come
        // first under the level object, in track order (the effect pool puts its "Effects" object there first).
        for (int i = 0; i < level.tracks.Length; i++) level.tracks[i].transform.SetSiblingIndex(i);

        var canvasObject = new GameObject("Recorder UI");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 20;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        MatchWidth.Match(scaler);
        canvasObject.AddComponent<MatchWidth>();
        var ui = canvasObject.transform;
        var top = new Vector2(0.5f, 1f);
        // The tabs, their panels and Back: over the lanes in portrait, beside them in landscape, where
        // the lanes keep the middle of the screen and the HUD its column over them.
        var side = FlowUi.Fill("Controls", ui);
        side.gameObject.AddComponent<SideColumn>();
        if (level.hud != null) SceneScreenSetup.KeepToPortraitColumn(SceneScreenSetup.FitToSafeArea(level.hud.canvas));

        // Above the lanes: the countdown in the middle, the status flash just over the hit lines.
        var countdown = FlowUi.Label("Countdown", ui, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600, 260), "", 220f);
        countdown.bold = true;
        var status = FlowUi.Label("Status", ui, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900, 90), "", 56f);
        status.color = RecordingSceneWidgets.HeaderColor;

        // Tab bar and its three panels.
        var barObject = new GameObject("Tab Bar");
        barObject.transform.SetParent(side.transform, false);
        barObject.AddComponent<RectTransform>();
        var toolbar = barObject.AddComponent<SimpleToolbarHelper>();
        toolbar.defaultTab = 0;
        var panels = new Transform[3];
        string[] tabNames = { TabRecorder, TabRecordings, TabSongs };
        for (int i = 0; i < tabNames.Length; i++)
        {
            var button = RecordingSceneWidgets.Button(tabNames[i] + " Tab", side.transform, top, new Vector2(-350 + 350 * i, -240), new Vector2(330, 96), tabNames[i]);
            var panel = RecordingSceneWidgets.Panel(tabNames[i] + " Panel", side.transform, top, new Vector2(0, -630), new Vector2(1040, 640));
            panels[i] = panel.transform;
            toolbar.tabs.Add(new Tab { button = button, label = button.GetComponentInChildren<Text>(), controlTarget = panel.gameObject });
        }

        // Recorder controls.
        var controls = panels[0];
        var modeStatus = FlowUi.Label("Song", controls, top, new Vector2(0, -70), new Vector2(980, 80), "", 48f);
        modeStatus.bold = true;
        FlowUi.Label("Mode Label", controls, top, new Vector2(-300, -180), new Vector2(300, 90), "Mode", 40f, TextAnchor.MiddleRight);
        var modeBox = FlowUi.At("Mode", controls, top, new Vector2(120, -180), new Vector2(480, 96));
        var modeImage = modeBox.gameObject.AddComponent<Image>();
        modeImage.color = Color.white;
        var dropdown = modeBox.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = modeImage;
        var caption = FlowUi.Fill("Caption", modeBox.transform, 8f).gameObject.AddComponent<Text>();
        caption.fontSize = 40f;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;
        dropdown.captionText = caption;
        dropdown.itemFontSize = 40f;
        dropdown.AddOptions(ModeOptions);
        var play = RecordingSceneWidgets.Button("Play", controls, top, new Vector2(-330, -320), new Vector2(300, 110), "Play");
        var save = RecordingSceneWidgets.Button("Save", controls, top, new Vector2(0, -320), new Vector2(300, 110), "Save");
        var stop = RecordingSceneWidgets.Button("Stop", controls, top, new Vector2(330, -320), new Vector2(300, 110), "Stop");
        save.targetGraphic!.color = RecordingSceneWidgets.AccentColor;
        FlowUi.Label("Hint", controls, top, new Vector2(0, -500), new Vector2(980, 200),
            "Tap " + LaneKeys.Spoken(options.ClampedTrackCount) + " or click the lanes\nin time with the music. Hold for a long note,\ndrag for a swipe. Save keeps the take,\nStop drops it, Play starts again.",
            34f);

        // The recorder, then the two lists, so the recorder has taken the scene's song before the target list sets its target.
        var recorder = recorderObject.AddComponent<NoteRecorder>();
        recorder.targetSongManager = level.songManager;
        recorder.defaultRecordingTarget = first;
        recorder.swipeThreshold = options.swipeThreshold;
        recorder.countdownTextUI = countdown;
        recorder.statusTextUI = status;
        recorder.recordingModeStatusUI = modeStatus;
        recorder.recordingModeUI = dropdown;
        recorder.saveButtonUI = save;
        recorder.restartButtonUI = play;
        recorder.stopButtonUI = stop;
        var report = recorderObject.AddComponent<RecordingPreviewReport>();
        report.recorder = recorder;
        report.songManager = level.songManager;
        report.stats = level.statsSystem;

        var storage = recorderObject.AddComponent<NoteRecorderStorage>();
        storage.container = RecordingSceneWidgets.ScrollList("Recordings", panels[1], 16f);
        storage.toolbarHelper = toolbar;
        storage.headerPrefab = RecordingSceneWidgets.HeaderRow("Song Header");
        storage.itemPrefab = RecordingSceneWidgets.ItemRow("Recording Row");
        recorder.onSaveRecord.AddListener(storage.SaveNewRecord);

        var targetList = recorderObject.AddComponent<NoteRecorderTargetList>();
        targetList.container = RecordingSceneWidgets.ScrollList("Songs", panels[2], 16f);
        targetList.toolbarHelper = toolbar;
        targetList.itemPrefab = RecordingSceneWidgets.ItemRow("Song Row");
        foreach (var song in targets) targetList.recordingTargets.Add(song);
        // A previewed recording is watched through its panels: they fade while it plays.
        var fade = recorderObject.AddComponent<PreviewPanelFade>();
        fade.recorder = recorder;
        fade.songManager = level.songManager;
        fade.panels = panels.Select(p => p.gameObject.GetComponent<CanvasGroup>() ?? p.gameObject.AddComponent<CanvasGroup>()).ToArray();
        recorderObject.SetActive(true);

        // The way back to the menu: a button, and Esc for keyboard players (who also steer the buttons with arrows).
        var back = RecordingSceneWidgets.Button("Back", side.transform, new Vector2(0f, 1f), new Vector2(130, -110), new Vector2(220, 90), "Back");
        back.onClick.AddListener(BackToMenu);
        canvasObject.AddComponent<KeyboardNavigator>().onBack.AddListener(BackToMenu);

        return new RecordingSceneParts
        {
            level = level,
            recorder = recorder,
            storage = storage,
            targetList = targetList,
            toolbar = toolbar,
            playButton = play,
            saveButton = save,
            stopButton = stop,
            modeDropdown = dropdown,
        };
    }

    private static void BackToMenu() => SceneManager.LoadScene(GameBuild.MenuIndex);

    /// <summary>A recording target: the song's audio and tempo with an empty chart.</summary>
    private static SongItem EmptyCopy(SongItem song)
    {
        var copy = song.Clone();
        copy.notes = new List<MidiNote>();
        copy.useGenetator = false;
        return copy;
    }
}
