using System.Globalization;
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class TrackManager
{
    private Transform? notesPoolParent;
    private readonly List<Note> pooledNotes = new();
    // Note types whose missing template has been reported: they are never instantiated or retried.
    private readonly HashSet<int> missingTemplates = new();

    /// <summary>Every note object the pool has created and that still exists, in creation order.</summary>
    public IReadOnlyList<Note> PooledNotes => pooledNotes;

    private void InitNotePool()
    {
        if (notesPoolParent == null)
        {
            var pool = new GameObject(NotesPoolName);
            pool.transform.SetParent(transform, false);
            notesPoolParent = pool.transform;
        }
        if (notePrefabMapping == null) return;
        for (int t = 0; t < notePrefabMapping.notesPrefab.Count; t++)
        {
            int size = notePrefabMapping.notesPrefab[t]?.poolSize ?? 0;
            for (int k = 0; k < size; k++)
                if (GetNewNoteObject(t) == null) break;
        }
    }

    private GameObject? GetNewNoteObject(int t)
    {
        if (missingTemplates.Contains(t)) return null;
        var entries = notePrefabMapping?.notesPrefab;
        var template = entries != null && t >= 0 && t < entries.Count ? entries[t]?.prefab : null;
        if (template == null)
        {
            missingTemplates.Add(t);
            Log.Error("The prefab type index at " + t.ToString(CultureInfo.InvariantCulture) + " shouldn't be null, please check the NotePrefabMapping asset");
            return null;
        }
        var go = template.Instantiate(notesPoolParent);
        go.SetActive(false);
        var note = go.GetComponent<Note>();
        if (note == null)
        {
            // A template without a Note cannot be played: report it once and stop using it.
            missingTemplates.Add(t);
            Log.Error("The prefab type index at " + t.ToString(CultureInfo.InvariantCulture) + " has no Note component, please check the NotePrefabMapping asset");
            Destroy(go);
            return null;
        }
        note.noteType = t;
        note.inUse = false;
        pooledNotes.Add(note);
        return go;
    }

    private GameObject? GetUnUsedNote(int t)
    {
        for (int i = 0; i < pooledNotes.Count; i++)
        {
            var note = pooledNotes[i];
            if (!note.IsAlive() || note.gameObject.IsDestroyed)
            {
                // Destroyed by someone else (a destroying boundary): never handed out again.
                pooledNotes.RemoveAt(i);
                i--;
                continue;
            }
            if (note.inUse || note.noteType != t) continue;
            note.inUse = true;
            return note.gameObject;
        }
        var created = GetNewNoteObject(t);
        if (created == null) return null;
        created.GetComponent<Note>()!.inUse = true;
        return created;
    }

    public void ResetNoteToPool(GameObject? noteObject)
    {
        if (noteObject == null || noteObject.IsDestroyed) return;
        var note = noteObject.GetComponent<Note>();
        if (note == null) return;
        note.alreadyMissed = false;
        note.taken = false;
        note.judgementDone = false;
        note.inUse = false;
        note.inInteraction = false;
        note.parentTrack = null;
        note.ResetNoteLength();
        if (notesPoolParent != null) noteObject.transform.SetParent(notesPoolParent, false);
        noteObject.SetActive(false);
        noteObject.transform.localPosition = Vector3.Zero;
    }
}
