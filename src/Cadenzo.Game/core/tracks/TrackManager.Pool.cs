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
    // Free objects of each note type, earliest created first, so a spawn takes one without scanning
    // the pool. An entry can go stale (its object destroyed, or taken by hand); it is dropped when met.
    private readonly Dictionary<int, PriorityQueue<Note, long>> freeByType = new();
    // Creation number of each object the pool made; only these are queued when returned.
    private readonly Dictionary<Note, long> creationOrder = new();
    private readonly HashSet<Note> queuedFree = new();
    private long created;
    private const int MinPruneCount = 256;
    private int pruneAtCount = MinPruneCount;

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
            {
                var go = GetNewNoteObject(t);
                if (go == null) break;
                QueueFree(go.GetComponent<Note>()!);
            }
        }
    }

    /// <summary>Most objects of one note type the pool makes ahead for a chart.</summary>
    private const int MaxPrewarmedPerType = 512;
    /// <summary>Seconds a note may stay out after its end: the miss window, the kill animation, the way off screen.</summary>
    private const double ReturnMarginSeconds = 2.0;

    /// <summary>
    /// Makes, before the song starts, as many objects of each note type as the chart can have out at
    /// once (each spawned <see cref="poolLookAheadTime"/> ahead and back some time after its end), so
    /// that no note object is created while the song plays.
    /// </summary>
    private void GrowPoolForChart()
    {
        if (notePrefabMapping == null) return;
        // Per note type and per track: when each note goes out and when it comes back.
        var spans = new Dictionary<int, (List<double> outAt, List<double> backAt)>();
        var all = (outAt: new List<double>(), backAt: new List<double>());
        for (int i = 0; i < tracks.Length; i++)
        {
            var notes = tracks[i].allNotes;
            if (notes == null) continue;
            var onTrack = (outAt: new List<double>(notes.Count), backAt: new List<double>(notes.Count));
            foreach (var note in notes)
            {
                int type = notePrefabMapping.GetNoteType(note);
                if (!spans.TryGetValue(type, out var span)) spans[type] = span = (new List<double>(), new List<double>());
                double outAt = note.time - poolLookAheadTime, backAt = note.time + Math.Max(0f, note.noteLength) + ReturnMarginSeconds;
                span.outAt.Add(outAt);
                span.backAt.Add(backAt);
                onTrack.outAt.Add(outAt);
                onTrack.backAt.Add(backAt);
            }
            all.outAt.AddRange(onTrack.outAt);
            all.backAt.AddRange(onTrack.backAt);
            // The track's notes are its children while out: room for the most at once.
            var parent = tracks[i].notesParent;
            if (parent != null) parent.EnsureChildCapacity(parent.childCount + MostAtOnce(onTrack.outAt, onTrack.backAt));
        }
        foreach (var (type, (outAt, backAt)) in spans)
        {
            int wanted = MostAtOnce(outAt, backAt);
            int have = 0;
            foreach (var note in pooledNotes) if (note.IsAlive() && note.noteType == type) have++;
            for (int k = have; k < Math.Min(wanted, MaxPrewarmedPerType); k++)
            {
                var go = GetNewNoteObject(type);
                if (go == null) break;
                QueueFree(go.GetComponent<Note>()!);
            }
        }
        // The notes out at once join the physics world with their volumes, and the frame's call
        // lists with their components.
        int mostOut = MostAtOnce(all.outAt, all.backAt);
        var (volumes, components) = MostOnANote();
        Physics.ReserveVolumes(mostOut * volumes);
        FrameLoop.ReserveComponents(mostOut * components);
    }

    /// <summary>The most physics volumes, and the most components, that one pooled note object holds.</summary>
    private (int volumes, int components) MostOnANote()
    {
        int mostVolumes = 0, mostComponents = 0;
        var components = new List<Component>();
        foreach (var note in pooledNotes)
        {
            if (!note.IsAlive() || note.gameObject.IsDestroyed) continue;
            note.gameObject.GetComponentsInChildren(components, includeInactive: true);
            int volumes = 0;
            foreach (var c in components) if (c is Collider) volumes++;
            mostVolumes = Math.Max(mostVolumes, volumes);
            mostComponents = Math.Max(mostComponents, components.Count);
        }
        return (mostVolumes, mostComponents);
    }

    /// <summary>The most spans out at once, of spans going out at <paramref name="outAt"/> and coming back
    /// at <paramref name="backAt"/> (both sorted here; a return counts before a spawn at equal times).</summary>
    private static int MostAtOnce(List<double> outAt, List<double> backAt)
    {
        outAt.Sort();
        backAt.Sort();
        int most = 0, now = 0;
        for (int o = 0, r = 0; o < outAt.Count; o++)
        {
            while (r < backAt.Count && backAt[r] <= outAt[o]) { r++; now--; }
            most = Math.Max(most, ++now);
        }
        return most;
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
        PruneDestroyedWhenGrown();
        pooledNotes.Add(note);
        creationOrder[note] = created++;
        return go;
    }

    private GameObject? GetUnUsedNote(int t)
    {
        if (freeByType.TryGetValue(t, out var free))
        {
            while (free.TryDequeue(out var note, out _))
            {
                queuedFree.Remove(note);
                if (!note.IsAlive() || note.gameObject.IsDestroyed)
                {
                    // Destroyed by someone else (a destroying boundary): never handed out again.
                    Forget(note);
                    continue;
                }
                if (note.inUse || note.noteType != t) continue;
                note.inUse = true;
                return note.gameObject;
            }
        }
        var made = GetNewNoteObject(t);
        if (made == null) return null;
        made.GetComponent<Note>()!.inUse = true;
        return made;
    }

    private void QueueFree(Note note)
    {
        if (!creationOrder.TryGetValue(note, out long order) || !queuedFree.Add(note)) return;
        if (!freeByType.TryGetValue(note.noteType, out var free))
        {
            free = new PriorityQueue<Note, long>();
            freeByType[note.noteType] = free;
        }
        free.Enqueue(note, order);
    }

    // Objects destroyed while in use never come back through the free queues; the pool drops them
    // whenever it has doubled since the last sweep, so the sweep costs O(1) per object made.
    private void PruneDestroyedWhenGrown()
    {
        if (pooledNotes.Count < pruneAtCount) return;
        for (int i = pooledNotes.Count - 1; i >= 0; i--)
        {
            var note = pooledNotes[i];
            if (!IsGone(note)) continue;
            creationOrder.Remove(note);
            queuedFree.Remove(note);
        }
        pooledNotes.RemoveAll(IsGone);
        pruneAtCount = Math.Max(MinPruneCount, pooledNotes.Count * 2);
    }

    private static bool IsGone(Note note) => !note.IsAlive() || note.gameObject.IsDestroyed;

    private void Forget(Note note)
    {
        pooledNotes.Remove(note);
        creationOrder.Remove(note);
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
        QueueFree(note);
        note.inInteraction = false;
        note.parentTrack = null;
        note.ResetNoteLength();
        if (notesPoolParent != null) noteObject.transform.SetParent(notesPoolParent, false);
        noteObject.SetActive(false);
        noteObject.transform.localPosition = Vector3.Zero;
    }
}
