using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// One lane: its hit line, the "Notes" node that carries its notes, its note area and the audio
/// player for hit sounds. The track manager hands it its notes and moves them.
/// </summary>
public class Track : Component
{
    public const string NotesNodeName = "Notes";

    /// <summary>The hit line; a direct child of the track, so its local position is in track space.</summary>
    public Transform? lineArea;
    public NoteArea? noteArea;
    public Transform? notesParent;
    public List<MidiNote>? allNotes;
    public AudioSource? trackHitAudio;
    public List<Note> runtimeNote = new();
    /// <summary>Counts the times <see cref="runtimeNote"/> was cleared, so readers holding an index into it start over.</summary>
    public int noteListResets;

    // Children are collected here before any is returned, because returning one re-parents it.
    private readonly List<Transform> recycleBuffer = new();

    protected override void Awake()
    {
        trackHitAudio = GetComponent<AudioSource>();
        var notes = new GameObject(NotesNodeName);
        notes.transform.SetParent(transform, false);
        notesParent = notes.transform;
        ResetTrackPosition();
    }

    public void ResetTrackPosition()
    {
        if (notesParent == null) return;
        if (lineArea != null) notesParent.position = lineArea.position;
        notesParent.localRotation = Quaternion.Identity;
    }

    public GameObject? CreateNote(Template? template)
    {
        if (template == null || notesParent == null) return null;
        var go = template.Instantiate(notesParent);
        go.transform.localRotation = Quaternion.Identity;
        var note = go.GetComponent<Note>();
        if (note != null)
        {
            note.inUse = true;
            runtimeNote.Add(note);
        }
        return go;
    }

    public void AttachNote(GameObject? noteObject)
    {
        if (noteObject == null || notesParent == null) return;
        noteObject.transform.SetParent(notesParent, false);
        noteObject.transform.localRotation = Quaternion.Identity;
        var note = noteObject.GetComponent<Note>();
        if (note == null) return;
        note.parentTrack = this;
        runtimeNote.Add(note);
    }

    public void DestoryAllNotes()
    {
        runtimeNote.Clear();
        noteListResets++;
        if (notesParent == null) return;
        for (int i = 0; i < notesParent.childCount; i++) Destroy(notesParent.GetChild(i).gameObject);
    }

    public void RecycleAllNotes(TrackManager? trackManager)
    {
        runtimeNote.Clear();
        noteListResets++;
        if (notesParent == null || trackManager == null) return;
        recycleBuffer.Clear();
        for (int i = 0; i < notesParent.childCount; i++) recycleBuffer.Add(notesParent.GetChild(i));
        for (int i = 0; i < recycleBuffer.Count; i++) trackManager.ResetNoteToPool(recycleBuffer[i].gameObject);
        recycleBuffer.Clear();
    }

    public void ResetTrack()
    {
        ResetTrackPosition();
        runtimeNote.Clear();
        noteListResets++;
        noteArea?.ResetNoteArea();
    }
}
