using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Data asset: which note type represents a chart note, and per note type the template to
/// instantiate and how many objects of it the pool makes in advance. Entry t of
/// <see cref="notesPrefab"/> is note type t.
/// </summary>
[Serializable]
public class NotePrefabMapping
{
    [Serializable]
    public class PrefabPoolEntry
    {
        public Template? prefab;
        public int poolSize = 10;
    }

    [Serializable]
    public class NoteMap
    {
        public int notePrefabIndex;
        public NoteName noteName;
        public int noteOctave;
    }

    public int referenceRootOctave = 4;
    public bool ignoreOctave;
    public bool ignoreName;
    public List<PrefabPoolEntry> notesPrefab = new();
    public List<NoteMap> mapping = new();

    public bool CompareNoteMapping(NoteMap entry, MidiNote note)
    {
        if (entry == null || note == null) return false;
        if (ignoreOctave) return entry.noteName == note.noteName;
        if (!ignoreName && entry.noteName != note.noteName) return false;
        return entry.noteOctave == note.noteOctave + referenceRootOctave - 4;
    }

    public int GetNoteType(MidiNote note)
    {
        if (mapping == null || mapping.Count == 0) return 0;
        var entry = FirstMatch(note);
        return entry?.notePrefabIndex ?? 0;
    }

    public Template? GetNotePrefab(MidiNote note)
    {
        Template? prefab = null;
        if (mapping != null && mapping.Count > 0)
        {
            var entry = FirstMatch(note);
            if (entry != null && entry.notePrefabIndex >= 0 && entry.notePrefabIndex < notesPrefab.Count)
                prefab = notesPrefab[entry.notePrefabIndex]?.prefab;
        }
        if (prefab == null && notesPrefab.Count > 0) prefab = notesPrefab[0]?.prefab;
        return prefab;
    }

    private NoteMap? FirstMatch(MidiNote note)
    {
        for (int i = 0; i < mapping.Count; i++)
            if (CompareNoteMapping(mapping[i], note)) return mapping[i];
        return null;
    }
}
