using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Input and judgement of one track. Keeps the notes inside its volume in the order they entered,
/// takes the first one when the track is pressed, and judges it by kind: a tap at the press, a
/// long note when its tail has passed the line while still held, a swipe once the finger has
/// travelled far enough in the note's direction.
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
    public List<Note> notesInRange = new();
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

    protected override void Start()
    {
        track = GetComponentInParent<Track>();
        effect = GetComponentInParent<TapEffectPool>();
        songManager = GetComponentInParent<SongManager>();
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
        if (note == null) return;
        notesInRange.Remove(note);
        if (currentNote == note) currentNote = null;
    }

    /// <summary>A press (or any other touch event) on this area.</summary>
    public void TriggerNote(Touch touch)
    {
        if (songManager != null && songManager.songPaused) return;
        currentFingerID = touch.fingerId;
        if (touch.phase == TouchPhase.Began) OnInteractionBegin.Invoke();
        var note = notesInRange.Count > 0 ? notesInRange[0] : null;

        var recorder = NoteRecordingHook.Current;
        if (recorder != null && recorder.IsRecording)
        {
            if (touch.phase == TouchPhase.Began)
            {
                hasTriggeredSomething = true;
                touchDownPosition = touch.position;
                touchDownTimeInSong = songManager?.songPosition ?? 0f;
            }
            return;
        }

        if (note == null || touch.phase != TouchPhase.Began) return;
        switch (note.action)
        {
            case NoteAction.Tap:
                if (effect != null && !note.noTapEffect) effect.EmitEffects(note.transform);
                PlayHitSound(note);
                AddCombo(note, note.transform.position);
                KillNote(note);
                OnNoteHit.Invoke();
                if (!note.gameObject.IsDestroyed) note.gameObject.SetActive(false);
                break;
            case NoteAction.LongPress:
                if (effect != null && !note.noTapEffect) effect.EmitEffects(note.transform);
                currentNote = note;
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
    }

    private void EndPress()
    {
        if (currentNote != null) currentNote.inInteraction = false;
        OnInteractionEnd.Invoke();
    }
}
