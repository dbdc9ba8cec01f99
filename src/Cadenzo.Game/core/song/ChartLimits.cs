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

    /// <summary>The error for a tempo outside 0 (not set) and <see cref="MaxBpm"/>, or null when it fits.</summary>
    public static string? BpmProblem(int bpm, string where) =>
        bpm < 0 || bpm > MaxBpm
            ? $"\"{where}\" must be a tempo from {MinBpm} to {MaxBpm} beats per minute (or 0 for not set), found {bpm}."
            : null;

    /// <summary>
    /// Drops notes that cannot be played: a time or length that is not a finite number of seconds
    /// at or after 0, a second note of the same pitch in the same instant, and notes past
    /// <see cref="MaxNotesPerInstant"/> in one instant. Returns what was dropped (for one warning),
    /// or null when every note was kept. Linear in the number of notes.
    /// </summary>
    public static string? DropUnplayable(List<MidiNote> notes)
    {
        int badTime = 0, duplicate = 0, crowded = 0;
        var perInstant = new Dictionary<(long, long), int>();
        var pitchAtInstant = new HashSet<((long, long), NoteName, int)>();
        int kept = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note == null || !IsPlayableTime(note.time) || !IsPlayableTime(note.noteLength)
                || !float.IsFinite(note.beatIndex) || !float.IsFinite(note.beatLengthIndex))
            {
                badTime++;
                continue;
            }
            var instant = InstantOf(note);
            if (!pitchAtInstant.Add((instant, note.noteName, note.noteOctave)))
            {
                duplicate++;
                continue;
            }
            perInstant.TryGetValue(instant, out int count);
            if (count >= MaxNotesPerInstant)
            {
                crowded++;
                continue;
            }
            perInstant[instant] = count + 1;
            notes[kept++] = note;
        }
        notes.RemoveRange(kept, notes.Count - kept);
        int dense = DropDense(notes);
        kept = notes.Count;
        if (badTime + duplicate + crowded + dense == 0) return null;
        var parts = new List<string>();
        if (badTime > 0) parts.Add($"{badTime} with a time or length that is not a number of seconds from 0 on");
        if (duplicate > 0) parts.Add($"{duplicate} repeating a note of the same pitch at the same time");
        if (crowded > 0) parts.Add($"{crowded} beyond {MaxNotesPerInstant} notes at one instant");
        if (dense > 0) parts.Add($"{dense} beyond {MaxNotesPerWindow} notes within {WindowSeconds} s");
        return "dropped " + string.Join(", ", parts) + $"; {kept} notes remain";
    }

    /// <summary>Drops, in time order, each note that would make more than <see cref="MaxNotesPerWindow"/>
    /// start within <see cref="WindowSeconds"/>; the others keep their order. Returns how many went.</summary>
    private static int DropDense(List<MidiNote> notes)
    {
        if (notes.Count <= MaxNotesPerWindow) return 0;
        var order = new int[notes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => notes[a].time != notes[b].time ? notes[a].time.CompareTo(notes[b].time) : a.CompareTo(b));
        var window = new Queue<float>();
        var dropped = new bool[notes.Count];
        int count = 0;
        foreach (int i in order)
        {
            float time = notes[i].time;
            while (window.Count > 0 && window.Peek() <= time - WindowSeconds) window.Dequeue();
            if (window.Count >= MaxNotesPerWindow) { dropped[i] = true; count++; continue; }
            window.Enqueue(time);
        }
        if (count == 0) return 0;
        int kept = 0;
        for (int i = 0; i < notes.Count; i++)
            if (!dropped[i]) notes[kept++] = notes[i];
        notes.RemoveRange(kept, notes.Count - kept);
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

    private static bool IsPlayableTime(float seconds) => float.IsFinite(seconds) && seconds >= 0f;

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
