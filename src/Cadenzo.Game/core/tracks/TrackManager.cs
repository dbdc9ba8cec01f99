using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Owns the level's lanes: splits each song's chart among the tracks by pitch, spawns a note object
/// for each chart note (from a pool, a few seconds ahead) and every frame moves the notes so that
/// each reaches its hit line (plus <see cref="hitOffset"/>) when its time comes in the song.
/// Positions are in the tracks' local units along y: distances come from the <see cref="Scroll"/>
/// function (<see cref="beatSize"/> units per beat), their direction from the <see cref="playfield"/>.
/// </summary>
public partial class TrackManager : Component
{
    public const string NotesPoolName = "NotesPool";

    public MidiTrackMapping? midiTracksMapping;
    public NotePrefabMapping? notePrefabMapping;
    public float hitOffset;
    public float beatSize = 1f;
    public PlayfieldGeometry playfield = PlayfieldGeometry.Default;
    public bool useNotePool = true;
    public float poolLookAheadTime = 5.0f;
    public SyncMode syncMode = SyncMode.Track;
    public bool syncSmoothing;
    public NoteComponentEvent onNoteInit = new();
    public NoteComponentEvent onNoteTriggered = new();
    private Track[] tracks = Array.Empty<Track>();
    private SongManager? songManager;
    // One spawn cursor per track, index = track index.
    private SpawnCursor[] spawnCursors = Array.Empty<SpawnCursor>();

    /// <summary>The level's tracks; index = track index for the track mapping.</summary>
    public IReadOnlyList<Track> Tracks => tracks;

    /// <summary>The scroll function of the playing song: its beat length and this level's beat size.</summary>
    public ScrollFunction Scroll => new(songManager?.secPerBeat ?? 1f, beatSize);

    public void Init(SongManager manager)
    {
        songManager = manager;
        tracks = GetComponentsInChildren<Track>();
        spawnCursors = new SpawnCursor[tracks.Length];
        for (int i = 0; i < spawnCursors.Length; i++) spawnCursors[i] = new SpawnCursor();
        if (useNotePool) InitNotePool();
    }

    public void UpdateSyncSmoothing(bool value) => syncSmoothing = value;

    public void SetupForNewSong()
    {
        if (useNotePool) SetUpNotePool();
        else CreateAllNoteNow();
        // Every note can log one hit error.
        int notes = 0;
        foreach (var track in tracks) notes += track.allNotes?.Count ?? 0;
        songManager?.comboSystem?.statsSystem?.hitErrors.Reserve(notes);
    }

    private void SetUpNotePool()
    {
        for (int i = 0; i < tracks.Length; i++)
        {
            if (midiTracksMapping == null || i >= midiTracksMapping.mapping.Count)
            {
                Log.Info("Mapping has not enough track count!");
                continue;
            }
            tracks[i].allNotes = NotesOfTrack(i);
            spawnCursors[i].Reset(tracks[i].allNotes);
            tracks[i].RecycleAllNotes(this);
            // The track keeps every note it spawns until the song ends: size it once, not while playing.
            if (tracks[i].runtimeNote.Capacity < tracks[i].allNotes!.Count) tracks[i].runtimeNote.Capacity = tracks[i].allNotes!.Count;
        }
        GrowPoolForChart();
    }

    /// <summary>
    /// Spawns the whole chart at once, so poolLookAheadTime plays no part. A chart note without a
    /// template is left out.
    /// </summary>
    private void CreateAllNoteNow()
    {
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            // Without an entry for this track the lane stays empty, as on the pool path.
            if (midiTracksMapping == null || i >= midiTracksMapping.mapping.Count)
            {
                Log.Info("Mapping has not enough track count!");
                track.allNotes = new List<MidiNote>();
                track.DestoryAllNotes();
                continue;
            }
            track.allNotes = NotesOfTrack(i);
            track.DestoryAllNotes();
            foreach (var note in track.allNotes)
            {
                var go = track.CreateNote(notePrefabMapping?.GetNotePrefab(note));
                if (go != null) InitNote(go, note);
            }
        }
    }

    private List<MidiNote> NotesOfTrack(int trackIndex)
    {
        var result = new List<MidiNote>();
        var chart = songManager?.currnetNotes;
        if (chart == null || midiTracksMapping == null) return result;
        var entry = midiTracksMapping.mapping[trackIndex];
        // A play from a later start point leaves out the notes before it, and a section loop those from
        // its end on: never spawned, never missed.
        double start = songManager?.PlayStartTime ?? 0;
        double end = songManager?.PlayEndTime ?? double.PositiveInfinity;
        foreach (var note in chart)
            if (note.time >= start && note.time < end && midiTracksMapping.CompareMidiMapping(entry, note)) result.Add(note);
        return result;
    }

    public void UpdateTrack(float songPosition, float secPerBeat)
    {
        if (useNotePool) UpdateNoteInPool();
        var scroll = new ScrollFunction(secPerBeat, beatSize);
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            if (syncMode == SyncMode.IndividualNote) PlaceNotesIndividually(track, songPosition, scroll);
            else MoveNotesNode(track, songPosition, scroll);
        }
    }

    private void PlaceNotesIndividually(Track track, float songPosition, ScrollFunction scroll)
    {
        var notes = track.runtimeNote;
        for (int j = 0; j < notes.Count; j++)
        {
            var note = notes[j];
            if (!note.IsAlive() || !note.inUse) continue;
            if (!note.gameObject.activeSelf) note.gameObject.SetActive(true);
            float y;
            if (!syncSmoothing)
            {
                y = hitOffset + playfield.Toward(scroll.Units(note.noteTime - songPosition));
            }
            else
            {
                // The straight path from A at position −1 to hitOffset at the note's time, not clamped.
                float a = playfield.Toward(scroll.Units(note.noteTime + 1));
                float u = (songPosition + 1) / (note.noteTime + 1);
                y = a + (hitOffset - a) * u;
            }
            note.transform.localPosition = new Vector3(0, y, 0);
        }
    }

    private void MoveNotesNode(Track track, float songPosition, ScrollFunction scroll)
    {
        var parent = track.notesParent;
        if (parent == null) return;
        float line = track.lineArea != null ? track.lineArea.localPosition.Y : 0f;
        float delay = songManager?.delay ?? 0f;
        float target = line - playfield.Toward(scroll.Units(delay + songPosition)) + hitOffset;
        if (!syncSmoothing)
        {
            parent.localPosition = new Vector3(0, target, 0);
            return;
        }
        parent.Translate(new Vector3(0, -playfield.Toward(scroll.UnitsPerSecond * Time.deltaTime), 0));
        parent.localPosition = new Vector3(0, (target + parent.localPosition.Y) * 0.5f, 0);
    }

    private void UpdateNoteInPool()
    {
        if (songManager == null) return;
        float horizon = songManager.songPosition + poolLookAheadTime;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var notes = track.allNotes;
            if (notes == null) continue;
            var cursor = spawnCursors[i];
            // Someone replaced or extended the track's notes since the song was set up: start over on them.
            if (!cursor.IsBuiltFor(notes)) cursor.Reset(notes);
            int due = cursor.Advance(horizon);
            for (int k = 0; k < due; k++)
            {
                var note = notes[cursor.DueAt(k)];
                if (note.created) continue;
                note.created = true;
                int type = notePrefabMapping?.GetNoteType(note) ?? 0;
                var go = GetUnUsedNote(type);
                if (go == null) continue;
                track.AttachNote(go);
                InitNote(go, note);
            }
        }
    }

    private void InitNote(GameObject noteObject, MidiNote note)
    {
        var scroll = Scroll;
        float delay = songManager?.delay ?? 0f;
        noteObject.transform.localPosition = new Vector3(0, playfield.Toward(scroll.Units(delay) + scroll.Units(note.time)), 0);
        var component = noteObject.GetComponent<Note>();
        if (component != null)
        {
            component.songManager = songManager;
            component.InitNoteLength(note.noteLength);
            component.noteTime = note.time;
        }
        if (syncMode == SyncMode.Track) noteObject.SetActive(true);
        if (component != null) onNoteInit.Invoke(component);
    }

    /// <summary>
    /// Puts each notes node back on its hit line and empties the track's lists before its note
    /// objects are recycled or destroyed. The song manager calls this after onSongFinished, so
    /// listeners still find the notes in place.
    /// </summary>
    public void ClearAllTracks()
    {
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i].ResetTrack();
            if (useNotePool) tracks[i].RecycleAllNotes(this);
            else tracks[i].DestoryAllNotes();
        }
    }
}
