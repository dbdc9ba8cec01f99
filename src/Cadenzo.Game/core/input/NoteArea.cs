using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Input and judgement of one track, by time. A press is judged at the song time of the instant it
/// happened (<see cref="SongManager.SongTimeAt"/>), not at the frame that sees it: it takes the first
/// untaken note of its track whose widest window (of the level's hit-window table) holds the press, and the error (press − the
/// note's time) picks the hit level. A press outside every window neither scores nor touches the
/// combo. A note is missed once song time passes its time + the widest window. By kind: a tap is scored
/// at the press; a long note's head is judged like a tap and the note scores once its tail's time has
/// come while held, or when released from (tail − the table's release window) on, an earlier release being a miss;
/// a swipe is judged at its press and completes once the finger has travelled far enough in the
/// note's direction (or the direction key is held with the track's key).
/// </summary>
public partial class NoteArea : Component
{
    public BindableEvent OnInteractionBegin = new();
    public BindableEvent OnInteractionEnd = new();
    public BindableEvent OnNoteHit = new();
    public NoteEffect? sustainEffect;
    public TapEffectPool? effect;
    public Track? track;
    public Camera? _camera;
    public SongManager? songManager;
    /// <summary>The notes inside the area's volume, in the order they entered (for display and tools;
    /// judgement goes by time). Made with room for a dense stretch, so the first note entering does not grow it.</summary>
    public List<Note> notesInRange = new(InitialNotesInRange);
    private const int InitialNotesInRange = 16;
    public Note? currentNote;
    public int currentFingerID = -1;
    public Vector2 touchDownPosition;
    public Vector3 touchDownNotePosition;
    public LongNoteDetecter? longNoteDetecter;
    public float touchDownTimeInSong;
    public bool hasTriggeredSomething;
    public bool hasPossibleDirection;
    public SwipeDirection possibleDirection;
    public KeyboardInputHandler? keyboardInputHandler;
    public string key = "";
    /// <summary>The lane's index among the level's lanes (its key's place in the key mapping).</summary>
    public int laneIndex;
    /// <summary>The level's replay recorder or player, if any.</summary>
    public LevelReplay? replay;
    /// <summary>The timing error (seconds, press − note time) of the current note's press.</summary>
    public double currentNoteError;

    protected override void Start()
    {
        track = GetComponentInParent<Track>();
        effect = GetComponentInParent<TapEffectPool>();
        songManager = GetComponentInParent<SongManager>();
        replay = GetComponentInParent<LevelReplay>();
        _camera = Camera.main;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Note.NoteTag)) return;
        var note = other.GetComponent<Note>();
        if (note != null) notesInRange.Add(note);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Note.NoteTag)) return;
        var note = other.GetComponent<Note>();
        if (note != null) notesInRange.Remove(note);
    }

    /// <summary>A press (or any other touch event) on this area, at the touch's own time (or the
    /// frame's, for a touch that carries none).</summary>
    public void TriggerNote(Touch touch) =>
        TriggerNote(touch, touch.timestamp != 0 ? touch.timestamp : InputRig.frameTimestamp);

    /// <summary>A press on this area that happened at <paramref name="timestamp"/> (ticks of <see cref="EngineClock"/>).</summary>
    public void TriggerNote(Touch touch, long timestamp)
    {
        if (songManager != null && songManager.songPaused) return;
        // A watched replay is judged from its own events only.
        if (replay?.playback != null) return;
        if (touch.fingerId != 0 && touch.phase == TouchPhase.Began && replay?.recorder != null) replay.recorder.pointerPresses++;
        TriggerNoteAt(touch, SongTimeAt(timestamp));
    }

    /// <summary>A press on this area judged at song time <paramref name="pressTime"/>: the time of its
    /// instant, or a replay's recorded time for it.</summary>
    private void TriggerNoteAt(Touch touch, double pressTime)
    {
        if (songManager != null && songManager.songPaused) return;
        // A long note held by a key or finger keeps it: another finger's press (a mouse click on the
        // lane) neither takes it over nor ends the hold.
        if (currentNote is { action: NoteAction.LongPress, inInteraction: true } && touch.fingerId != currentFingerID) return;
        currentFingerID = touch.fingerId;
        if (touch.phase == TouchPhase.Began) OnInteractionBegin.Invoke();

        var recorder = NoteRecordingHook.Current;
        if (recorder != null && recorder.IsRecording)
        {
            if (touch.phase == TouchPhase.Began)
            {
                hasTriggeredSomething = true;
                touchDownPosition = touch.position;
                touchDownTimeInSong = (float)pressTime;
            }
            return;
        }

        if (touch.phase != TouchPhase.Began) return;
        var note = FirstTakeable(pressTime);
        if (note == null) return;
        double error = pressTime - note.noteTime;
        note.taken = true;
        switch (note.action)
        {
            case NoteAction.Tap:
                if (effect != null && !note.noTapEffect) effect.EmitEffects(note.transform);
                PlayHitSound(note);
                AddCombo(note, error, pressTime);
                note.judgementDone = true; // before the note goes back to the pool, which clears it
                KillNote(note);
                OnNoteHit.Invoke();
                if (!note.gameObject.IsDestroyed) note.gameObject.SetActive(false);
                break;
            case NoteAction.LongPress:
                if (effect != null && !note.noTapEffect) effect.EmitEffects(note.transform);
                currentNote = note;
                currentNoteError = error;
                note.inInteraction = true;
                touchDownNotePosition = note.transform.position;
                longNoteDetecter = note.GetNoteDetecter();
                longNoteDetecter?.OnTouchDown();
                PlayHitSound(note);
                notesInRange.Remove(note);
                if (note.DefaultSprite != null) note.DefaultSprite.enabled = false;
                OnNoteHit.Invoke();
                sustainEffect?.StartEffect();
                break;
            case NoteAction.Swipe:
                notesInRange.Remove(note);
                currentNote = note;
                currentNoteError = error;
                touchDownPosition = touch.position;
                note.inInteraction = true;
                touchDownNotePosition = note.transform.position;
                OnNoteHit.Invoke();
                break;
        }
    }

    /// <summary>Forgets the followed finger and the notes in range (the held note stays current).</summary>
    public void ResetNoteArea()
    {
        currentFingerID = -1;
        notesInRange.Clear();
        scanFrom = 0;
    }

    private void EndPress()
    {
        if (currentNote != null) currentNote.inInteraction = false;
        OnInteractionEnd.Invoke();
    }
}
