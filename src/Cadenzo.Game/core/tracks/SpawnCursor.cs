namespace Cadenzo;

/// <summary>
/// One track's notes in time order, with a cursor at the first note not yet due. Each frame the
/// spawn check looks only at the notes that have become due since the last frame, so its cost does
/// not grow with the chart. Notes that fall due in the same frame are handed out in chart order.
/// </summary>
internal sealed class SpawnCursor
{
    // Chart indices of the track's notes, sorted by time (chart order among equal times).
    private int[] byTime = Array.Empty<int>();
    // Chart indices due in the current frame, reused from frame to frame.
    private int[] due = Array.Empty<int>();
    private int next;
    private List<MidiNote>? notes;
    private int builtCount;

    /// <summary>Sorts the notes once per song; a note without a usable time sorts first, as it is due at once.</summary>
    public void Reset(List<MidiNote>? trackNotes)
    {
        notes = trackNotes;
        builtCount = trackNotes?.Count ?? 0;
        next = 0;
        if (byTime.Length < builtCount) byTime = new int[builtCount];
        if (due.Length < builtCount) due = new int[builtCount];
        if (trackNotes == null || builtCount == 0) return;
        var keys = new float[builtCount];
        for (int i = 0; i < builtCount; i++)
        {
            byTime[i] = i;
            float time = trackNotes[i].time;
            keys[i] = float.IsNaN(time) ? float.NegativeInfinity : time;
        }
        // Array.Sort is not stable; the chart index breaks ties so equal times keep chart order.
        Array.Sort(byTime, 0, builtCount, Comparer<int>.Create((a, b) =>
        {
            int order = keys[a].CompareTo(keys[b]);
            return order != 0 ? order : a.CompareTo(b);
        }));
    }

    /// <summary>Whether the cursor was built for this list as it stands now.</summary>
    public bool IsBuiltFor(List<MidiNote>? trackNotes) =>
        ReferenceEquals(trackNotes, notes) && (trackNotes?.Count ?? 0) == builtCount;

    /// <summary>
    /// Moves past every note due at <paramref name="horizon"/> and returns how many were passed;
    /// their chart indices, in chart order, are <see cref="DueAt"/>(0 … count − 1).
    /// </summary>
    public int Advance(float horizon)
    {
        if (notes == null) return 0;
        int count = 0;
        // "Not later than the horizon" exactly as a full walk tests it, NaN included.
        while (next < builtCount && !(notes[byTime[next]].time > horizon)) due[count++] = byTime[next++];
        if (count > 1) Array.Sort(due, 0, count);
        return count;
    }

    public int DueAt(int i) => due[i];
}
