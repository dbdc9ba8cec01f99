/*
 * Assembles the objects a recorder test needs, so that a test can step frames and inspect the
 * result through public fields. The constructor starts the audio output, then builds the song
 * manager, its tracks and the UI, and wires the recorder last because it refers to the earlier
 * objects. Optional arguments leave out the recording target or the scene's default song, and the
 * static helpers make songs and presses without a rig.
 */
using Cadenzo.Engine;

namespace Cadenzo.Tests.Recording;

/// <summary>
/// A small recording scene: a song manager with four tracks (siblings in track order), a recorder
/// with every user-interface element, and the audio clock following the frame loop.
/// </summary>
internal sealed class RecorderRig
{
    public readonly SongManager songManager;
    public readonly Track[] tracks;
    public readonly NoteRecorder recorder;
    public readonly Text countdown, status, modeStatus;
    public readonly Dropdown dropdown;
    public readonly Button save, restart, stop;
    public readonly SongItem target;
    public readonly SongItem sceneSong;
    /// <summary>
    /// Filled by the recorder's save event, so a test can count the saves and read what was handed
    /// over.
    /// </summary>
    public readonly List<RecordData> saved = new();

    public RecorderRig(float delay = 0f, bool withTarget = true, bool withSceneSong = true, Mode startMode = Mode.Recording)
    {
        AudioEngine.Start(new ManualAudioOutput(followFrameLoop: true));
        target = Song("Demo", 120, 4f);
        sceneSong = Song("Level Song", 100, 4f);

        var level = new GameObject("Level");
        songManager = level.AddComponent<SongManager>();
        // Building the rig must not start a song; playback is left to the recorder or the test.
        songManager.playOnAwake = false;
        songManager.delay = delay;
        songManager.defaultSong = withSceneSong ? sceneSong : null;
        var trackRoot = new GameObject("Tracks");
        trackRoot.transform.SetParent(level.transform, false);
        tracks = new Track[4];
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = new GameObject("Track " + (i + 1));
            t.transform.SetParent(trackRoot.transform, false);
            tracks[i] = t.AddComponent<Track>();
        }

        var ui = new GameObject("UI");
        ui.AddComponent<Canvas>();
        countdown = Label(ui, "Countdown");
        status = Label(ui, "Status");
        modeStatus = Label(ui, "Mode Status");
        dropdown = new GameObject("Mode").AddComponent<Dropdown>();
        dropdown.transform.SetParent(ui.transform, false);
        dropdown.options.AddRange(new[] { "Recording", "Preview", "Normal" });
        save = ButtonUnder(ui, "Save");
        restart = ButtonUnder(ui, "Restart");
        stop = ButtonUnder(ui, "Stop");

        var go = new GameObject("Recorder");
        // The recorder is added to an inactive object and switched on only after its fields and
        // save listener are set, so it never becomes active with half of its references missing.
        go.SetActive(false);
        recorder = go.AddComponent<NoteRecorder>();
        recorder.targetSongManager = songManager;
        recorder.defaultRecordingTarget = withTarget ? target : null;
        recorder.mode = startMode;
        recorder.countdownTextUI = countdown;
        recorder.statusTextUI = status;
        recorder.recordingModeStatusUI = modeStatus;
        recorder.recordingModeUI = dropdown;
        recorder.saveButtonUI = save;
        recorder.restartButtonUI = restart;
        recorder.stopButtonUI = stop;
        recorder.onSaveRecord.AddListener(saved.Add);
        go.SetActive(true);
    }

    /// <summary>
    /// The clip is silent 48 kHz stereo, and the buffer counts both channels: 4 s gives 192,000
    /// frames, hence 384,000 floats. No notes are set here.
    /// </summary>
    public static SongItem Song(string name, int bpm, float seconds) => new()
    {
        name = name,
        bpm = bpm,
        clip = new AudioClip(name, new float[(int)(seconds * 48000) * 2], 2, 48000),
    };

    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    private static Button ButtonUnder(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Direction matters to the chart for swipes; the default lets taps and long presses leave it
    /// out.
    /// </summary>
    public static NoteEventData Press(Track track, NoteAction action, float start, float duration, SwipeDirection direction = SwipeDirection.Left) =>
        new(track, action, direction, start, duration);
}
