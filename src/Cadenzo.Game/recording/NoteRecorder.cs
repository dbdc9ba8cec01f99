using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Turns an author's play-along into a chart. While recording, the note areas hand every released
/// press to <see cref="RecordNote"/> instead of judging it; <see cref="Save"/> snaps the presses to
/// the quarter-beat grid and raises <see cref="onSaveRecord"/>. The same component previews a saved
/// recording (played and judged as a level) and can restore the scene's own song.
/// </summary>
public partial class NoteRecorder : Component, INoteRecordingTarget
{
    public const string NoRecordingTargetText = "No Recording Target";
    public const string NoPreviewTargetText = "No Preview Target";
    public const string AlreadyRecordingMessage = "Already in recording!";
    /// <summary>Unscaled seconds over which the status flash fades out.</summary>
    public const float StatusFadeSeconds = 0.8f;

    private sealed class SharedState
    {
        public NoteRecorder? INSTANCE;
        public Func<DateTime> Clock = () => DateTime.Now;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>The scene's recorder; null when no recorder scene is loaded.</summary>
    public static NoteRecorder? INSTANCE { get => sharedState.Value.INSTANCE; set => sharedState.Value.INSTANCE = value; }

    public SongManager? targetSongManager;
    public Mode mode = Mode.Recording;
    public SongItem? defaultRecordingTarget;
    public bool debugLog;
    /// <summary>Seconds; a press held longer than this is recorded as a long press.</summary>
    public float longNoteThershold = 0.5f;
    /// <summary>World units; a finger moved at least this far is recorded as a swipe.</summary>
    public float swipeThreshold = 1f;
    public Text? countdownTextUI;
    public Text? statusTextUI;
    public Text? recordingModeStatusUI;
    public Dropdown? recordingModeUI;
    public Button? saveButtonUI;
    public Button? restartButtonUI;
    public Button? stopButtonUI;
    public NoteRecordEvent onNoteRecorded = new();
    public RecordDataEvent onSaveRecord = new();
    public SongItem? songManagerDefaultSongItem;
    public bool _isRecording;
    public SongItem? recordingTarget;
    public RecordData? currentRecord;
    public SongItem? previewItem;
    public Coroutine? currentCountdown;

    private Coroutine? statusFade;

    /// <summary>True while a recording runs or while the mode is <see cref="Mode.Recording"/>: the note areas record instead of judging.</summary>
    public bool IsRecording => _isRecording || mode == Mode.Recording;

    float INoteRecordingTarget.SwipeThresholdWorld => swipeThreshold;
    float INoteRecordingTarget.LongNoteThresholdSeconds => longNoteThershold;

    void INoteRecordingTarget.RecordPress(Track? track, NoteAction action, SwipeDirection direction, float startTime, float duration) =>
        RecordNote(new NoteEventData(track, action, direction, startTime, duration));

    protected override void Awake()
    {
        INSTANCE = this;
        NoteRecordingHook.Current = this;
        recordingTarget = defaultRecordingTarget;
    }

    protected override void Start()
    {
        if (targetSongManager == null)
        {
            Log.Error($"NoteRecorder on '{gameObject.name}' has no target song manager; set targetSongManager on the scene. Nothing can be recorded or previewed.");
            return;
        }
        songManagerDefaultSongItem = targetSongManager.defaultSong;
        targetSongManager.onSongStart.AddListener(OnSongStart);
        targetSongManager.onSongStartPlay.AddListener(OnSongStartPlay);
        targetSongManager.onSongFinished.AddListener(OnSongFinished);
        UpdateMode(mode);
        HideCountDownUI();
        recordingModeUI?.onValueChanged.AddListener(index => UpdateMode((Mode)index));
        if (saveButtonUI != null)
        {
            saveButtonUI.onClick.AddListener(SaveAndStop);
            saveButtonUI.interactable = false;
        }
        if (statusTextUI != null) statusTextUI.color = statusTextUI.color with { a = 0f };
        if (restartButtonUI != null)
        {
            restartButtonUI.onClick.AddListener(() => targetSongManager.PlaySong());
            restartButtonUI.interactable = false;
        }
        if (stopButtonUI != null)
        {
            stopButtonUI.onClick.AddListener(Stop);
            stopButtonUI.interactable = false;
        }
    }

    protected override void OnDestroy()
    {
        previewItem = null;
        if (INSTANCE == this) INSTANCE = null;
        if (NoteRecordingHook.Current == this) NoteRecordingHook.Current = null;
    }

    /// <summary>Prepares a saved recording for preview and switches to <see cref="Mode.Preview"/>.</summary>
    public void SetPreview(LiteSongItem liteSongItem, string fileName)
    {
        if (liteSongItem == null)
        {
            Log.Warning("NoteRecorder.SetPreview was given no recording; the preview is unchanged.");
            return;
        }
        if (previewItem == null)
        {
            if (recordingTarget == null)
            {
                Log.Warning($"Cannot preview \"{fileName}\": no recording target is set, and a preview plays the target's audio. Choose a target song first.");
                return;
            }
            previewItem = recordingTarget.Clone();
            // A target that generates its chart at play time would replace the recording with a generated one.
            previewItem.useGenetator = false;
        }
        previewItem.notes = liteSongItem.notes ?? new List<MidiNote>();
        previewItem.name = fileName ?? "";
        UpdateMode(Mode.Preview);
    }

    /// <summary>Changes the song recorded onto; the preview copy of the old target is released.</summary>
    public void SetRecordingTarget(SongItem? songItem)
    {
        previewItem = null;
        recordingTarget = songItem;
        UpdateMode(mode);
    }

    /// <summary>Re-applies the current mode: the song manager's song and the status text.</summary>
    public void RefreshStatusText() => UpdateMode(mode);

    /// <summary>The base name of a recording file: the song's name, a space, and the local date and time as dd-MMM-yy HH-mm-ss.</summary>
    public static string GetFileNameWithTime(SongItem target) => GetFileNameWithTime(target, Clock());

    /// <summary>The file base name for a given local time; month names follow the current culture.</summary>
    public static string GetFileNameWithTime(SongItem? target, DateTime localTime) => FileNameWithTime(target?.name, localTime);

    internal static string FileNameWithTime(string? name, DateTime localTime) =>
        string.Format(CultureInfo.CurrentCulture, "{0} {1:dd-MMM-yy HH-mm-ss}", name, localTime);

    /// <summary>The local clock used for file names; tests set a fixed one.</summary>
    internal static Func<DateTime> Clock { get => sharedState.Value.Clock; set => sharedState.Value.Clock = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => { INSTANCE = null; Clock = () => DateTime.Now; });

    private void UpdateMode(Mode m)
    {
        mode = m;
        recordingModeUI?.SetValueWithoutNotify((int)m);
        if (targetSongManager == null) return;
        switch (m)
        {
            case Mode.Normal:
                targetSongManager.defaultSong = songManagerDefaultSongItem;
                UpdateRecordingStatusText(songManagerDefaultSongItem?.name ?? "");
                break;
            case Mode.Preview:
                targetSongManager.defaultSong = previewItem;
                UpdateRecordingStatusText(previewItem?.name ?? NoPreviewTargetText);
                break;
            case Mode.Recording:
                targetSongManager.defaultSong = recordingTarget;
                UpdateRecordingStatusText(recordingTarget?.name ?? NoRecordingTargetText);
                break;
        }
    }

    private void UpdateRecordingStatusText(string text)
    {
        if (recordingModeStatusUI != null) recordingModeStatusUI.text = text;
    }
}
