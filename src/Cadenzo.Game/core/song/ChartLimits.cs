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
        if (kept == notes.Count) return null;
        notes.RemoveRange(kept, notes.Count - kept);
        var parts = new List<string>();
        if (badTime > 0) parts.Add($"{badTime} with a time or length that is not a number of seconds from 0 on");
        if (duplicate > 0) parts.Add($"{duplicate} repeating a note of the same pitch at the same time");
        if (crowded > 0) parts.Add($"{crowded} beyond {MaxNotesPerInstant} notes at one instant");
        return "dropped " + string.Join(", ", parts) + $"; {kept} notes remain";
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
