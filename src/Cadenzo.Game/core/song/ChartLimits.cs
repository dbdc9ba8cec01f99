using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The bounds a chart read from outside must keep (song assets, recordings, imports), so that no
/// file can freeze a level or take unbounded memory. docs/limits.md lists them for authors.
/// </summary>
public static class ChartLimits
{
    /// <summary>Slowest playable tempo; 0 in a file means "not set yet".</summary>
    public const int MinBpm = 1;
    public const int MaxBpm = 1000;
    /// <summary>Notes in one chart; more are refused rather than truncated, so nothing plays half a chart.</summary>
    public const int MaxNotesPerSong = 1_000_000;
    /// <summary>Notes that may start within one instant (<see cref="InstantSeconds"/> of time, and the
    /// same beat to a thousandth): every lane of the widest layout twice over. More cannot be played
    /// and make every frame compare them pairwise.</summary>
    public const int MaxNotesPerInstant = 16;
    public const double InstantSeconds = 0.001;
    /// <summary>Notes that may start within any <see cref="WindowSeconds"/> (512 a second): far more than
    /// can be played, and few enough that notes crowding the lanes cannot freeze the frame.</summary>
    public const int MaxNotesPerWindow = 128;
    public const double WindowSeconds = 0.25;
    /// <summary>Largest song asset or recording file that is read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Onset strengths in one asset (one per 1024 frames: over six hours at 48 kHz).</summary>
    public const int MaxOnsetValues = 1_048_576;

    /// <summary>Largest song offset either way, in milliseconds: more is no offset but a fault.</summary>
    public const float MaxOffsetMilliseconds = 10_000f;

    /// <summary>Whether a song offset is a finite number of milliseconds within ±<see cref="MaxOffsetMilliseconds"/>.</summary>
    public static bool OffsetFits(float milliseconds) => float.IsFinite(milliseconds) && Math.Abs(milliseconds) <= MaxOffsetMilliseconds;

    /// <summary>Whether a chart's lane count is one a level is played with.</summary>
    public static bool LanesFit(int lanes) => lanes >= SongItem.minLanes && lanes <= SongItem.maxTrackNumberForMapping;

    /// <summary>Whether a number is a pitch name (0 to 11).</summary>
    public static bool IsNoteName(int number) => number >= (int)NoteName.C && number <= (int)NoteName.B;

    /// <summary>The error for a tempo outside 0 (not set) and <see cref="MaxBpm"/>, or null when it fits.</summary>
    public static string? BpmProblem(int bpm, string where) =>
        bpm < 0 || bpm > MaxBpm
            ? $"\"{where}\" must be a tempo from {MinBpm} to {MaxBpm} beats per minute (or 0 for not set), found {bpm}."
            : null;

    /// <summary>
    /// Drops notes that cannot be played: a time, length or beat that breaks <see cref="ChartTimes"/>
    /// (from its lead-in before the audio's start), a second note of the same pitch in the same instant, and notes past
    /// <see cref="MaxNotesPerInstant"/> in one instant. Returns what was dropped (for one warning),
    /// or null when every note was kept. Linear in the number of notes.
    /// </summary>
    public static string? DropUnplayable(List<MidiNote> notes)
    {
        int badTime = 0, duplicate = 0, crowded = 0;
        int kept = 0;
        bool sorted = true;
        float lastTime = float.NegativeInfinity;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (!ChartTimes.Fits(note))
            {
                badTime++;
                continue;
            }
            if (note.time < lastTime) sorted = false;
            lastTime = note.time;
            notes[kept++] = note;
        }
        notes.RemoveRange(kept, notes.Count - kept);

        // Charts the game writes are in time order: then the notes of one instant stand together and
        // are checked among themselves, with nothing allocated. Any other order is sorted first.
        var order = sorted ? null : SortedByInstant(notes);
        var drop = new bool[notes.Count];
        int n = notes.Count;
        for (int start = 0; start < n;)
        {
            long runTime = InstantOf(At(notes, order, start)).time;
            int end = start + 1;
            while (end < n && InstantOf(At(notes, order, end)).time == runTime) end++;
            CheckRun(notes, order, start, end, drop, ref duplicate, ref crowded);
            start = end;
        }
        int dense = DropDense(notes, order, drop);
        kept = 0;
        for (int i = 0; i < notes.Count; i++)
            if (!drop[i]) notes[kept++] = notes[i];
        notes.RemoveRange(kept, notes.Count - kept);
        if (badTime + duplicate + crowded + dense == 0) return null;
        var parts = new List<string>();
        if (badTime > 0) parts.Add($"{badTime} with a time or length outside {ChartTimes.LeadInSeconds} s before the audio's start to {ChartTimes.MaxSongSeconds} s");
        if (duplicate > 0) parts.Add($"{duplicate} repeating a note of the same pitch at the same time");
        if (crowded > 0) parts.Add($"{crowded} beyond {MaxNotesPerInstant} notes at one instant");
        if (dense > 0) parts.Add($"{dense} beyond {MaxNotesPerWindow} notes within {WindowSeconds} s");
        return "dropped " + string.Join(", ", parts) + $"; {kept} notes remain";
    }

    private static MidiNote At(List<MidiNote> notes, int[]? order, int position) => notes[order?[position] ?? position];

    private static int IndexAt(int[]? order, int position) => order?[position] ?? position;

    /// <summary>Note indexes in the order of their instants (then their place in the chart).</summary>
    private static int[] SortedByInstant(List<MidiNote> notes)
    {
        var order = new int[notes.Count];
        var keys = new (long time, long beat, int index)[notes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            var (t, b) = InstantOf(notes[i]);
            keys[i] = (t, b, i);
        }
        Array.Sort(keys);
        for (int i = 0; i < order.Length; i++) order[i] = keys[i].index;
        return order;
    }

    /// <summary>
    /// The notes of one millisecond, in chart order: a second note of a pitch at the same instant is a
    /// duplicate, and an instant keeps at most <see cref="MaxNotesPerInstant"/>. Runs are short in any
    /// playable chart; a long one (a hostile file) is sorted by instant so the work stays n log n.
    /// </summary>
    private static void CheckRun(List<MidiNote> notes, int[]? order, int start, int end, bool[] drop, ref int duplicate, ref int crowded)
    {
        int length = end - start;
        if (length == 1) return;
        if (length <= 64)
        {
            // Small: compare each note with the ones kept before it in the run.
            for (int p = start; p < end; p++)
            {
                var note = At(notes, order, p);
                var instant = InstantOf(note);
                int sameInstant = 0;
                bool repeated = false;
                for (int q = start; q < p; q++)
                {
                    if (drop[IndexAt(order, q)]) continue;
                    var other = At(notes, order, q);
                    if (InstantOf(other) != instant) continue;
                    sameInstant++;
                    if (other.noteName == note.noteName && other.noteOctave == note.noteOctave) repeated = true;
                }
                if (repeated) { drop[IndexAt(order, p)] = true; duplicate++; }
                else if (sameInstant >= MaxNotesPerInstant) { drop[IndexAt(order, p)] = true; crowded++; }
            }
            return;
        }
        var keys = new (long beat, int pitch, int at, int position)[length];
        for (int p = start; p < end; p++)
        {
            var note = At(notes, order, p);
            keys[p - start] = (InstantOf(note).beat, (int)note.noteName * 1000 + note.noteOctave, IndexAt(order, p), p);
        }
        Array.Sort(keys);
        int count = 0;
        for (int k = 0; k < keys.Length; k++)
        {
            bool newInstant = k == 0 || keys[k].beat != keys[k - 1].beat;
            if (newInstant) count = 0;
            else if (keys[k].pitch == keys[k - 1].pitch) { drop[keys[k].at] = true; duplicate++; continue; }
            if (count >= MaxNotesPerInstant) { drop[keys[k].at] = true; crowded++; continue; }
            count++;
        }
    }

    /// <summary>Drops, in time order, each note that would make more than <see cref="MaxNotesPerWindow"/>
    /// start within <see cref="WindowSeconds"/>; the others keep their order. Returns how many went.</summary>
    private static int DropDense(List<MidiNote> notes, int[]? order, bool[] drop)
    {
        if (notes.Count <= MaxNotesPerWindow) return 0;
        // The start times of the last notes kept, oldest first, in a ring.
        var window = new float[MaxNotesPerWindow];
        int head = 0, size = 0, count = 0;
        for (int p = 0; p < notes.Count; p++)
        {
            int i = IndexAt(order, p);
            if (drop[i]) continue;
            float time = notes[i].time;
            while (size > 0 && window[head] <= time - WindowSeconds) { head = (head + 1) % MaxNotesPerWindow; size--; }
            if (size >= MaxNotesPerWindow) { drop[i] = true; count++; continue; }
            window[(head + size) % MaxNotesPerWindow] = time;
            size++;
        }
        return count;
    }

    /// <summary>Refuses a chart longer than <see cref="MaxNotesPerSong"/> before it is read.</summary>
    public static void CheckNoteCount(int count, string where)
    {
        if (count > MaxNotesPerSong)
            throw new FormatException($"\"{where}\" holds {count} notes; a chart may hold at most {MaxNotesPerSong}.");
    }

    /// <summary>Refuses a file larger than <see cref="MaxFileBytes"/> before it is read.</summary>
    public static void CheckFileSize(string path, string what)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new FormatException($"{what} \"{path}\" is {length / (1024 * 1024)} MB; at most {MaxFileBytes / (1024 * 1024)} MB is read.");
    }

    /// <summary>The instant a note starts: its time and its beat, each to a thousandth. Both count, as
    /// some charts place notes by beat and set their times from the tempo later.</summary>
    internal static (long time, long beat) InstantOf(MidiNote note) =>
        ((long)Math.Floor(note.time / InstantSeconds), (long)Math.Floor(note.beatIndex * 1000.0));

    /// <summary>Logs the outcome of <see cref="DropUnplayable"/> for <paramref name="what"/> when notes were dropped.</summary>
    internal static void WarnDropped(string? dropped, string what)
    {
        if (dropped != null) Log.Warning($"{what}: {dropped}.");
    }
}
