using System.Globalization;

namespace Cadenzo;

/// <summary>
/// The one rule for where a note may lie in its song, shared by the song asset reader and every
/// importer so that an import never writes what the reader then drops. A note starts no earlier
/// than <see cref="LeadInSeconds"/> before the audio's first frame (the level starts that much early,
/// in silence, to play it) and ends no later than <see cref="EndMarginSeconds"/> after the audio's
/// last frame; its length is never negative; every number is finite. Where the audio's length is not
/// known (an asset read before its audio), <see cref="MaxSongSeconds"/> stands for the end.
/// </summary>
public static class ChartTimes
{
    /// <summary>How long before the audio's start a note may be due.</summary>
    public const double LeadInSeconds = 5;
    /// <summary>How long after the audio's end a note may still end (rounding and a closing hold's tail).</summary>
    public const double EndMarginSeconds = 5;
    /// <summary>The latest end of any note when the audio's length is not known: six hours.</summary>
    public const double MaxSongSeconds = 6 * 3600;

    /// <summary>Whether a note keeps the rule, for a song of <paramref name="audioSeconds"/> (null: not known).
    /// Allocates nothing.</summary>
    public static bool Fits(MidiNote note, double? audioSeconds = null) =>
        note != null && StartFits(note.time) && LengthFits(note.noteLength) && float.IsFinite(note.beatIndex)
        && float.IsFinite(note.beatLengthIndex) && (double)note.time + note.noteLength <= LatestEnd(audioSeconds);

    /// <summary>
    /// The one line naming the first field of <paramref name="note"/> that breaks the rule and its value
    /// ("note 3: \"time\" is Infinity s; …"), or null when it fits.
    /// </summary>
    public static string? Problem(MidiNote note, int index, double? audioSeconds = null)
    {
        string at = $"note {index + 1}";
        if (note == null) return $"{at} is missing";
        double latest = LatestEnd(audioSeconds);
        string range = audioSeconds is double audio
            ? FormattableString.Invariant($"notes must lie from {LeadInSeconds:0.##} s before the audio's start to {EndMarginSeconds:0.##} s after its end ({audio:0.###} s)")
            : FormattableString.Invariant($"notes must lie from {LeadInSeconds:0.##} s before the audio's start to {MaxSongSeconds:0} s");
        if (!float.IsFinite(note.time) || note.time < -LeadInSeconds || note.time > latest)
            return $"{at}: \"time\" is {Seconds(note.time)} s; {range}";
        if (!LengthFits(note.noteLength)) return $"{at}: \"noteLength\" is {Seconds(note.noteLength)} s; a length must be a finite number of seconds, 0 or more";
        if ((double)note.time + note.noteLength > latest)
            return $"{at}: \"noteLength\" is {Seconds(note.noteLength)} s, ending at {Seconds((float)(note.time + (double)note.noteLength))} s; {range}";
        if (!float.IsFinite(note.beatIndex)) return $"{at}: \"beatIndex\" is {Seconds(note.beatIndex)}; a beat must be a finite number";
        if (!float.IsFinite(note.beatLengthIndex)) return $"{at}: \"beatLengthIndex\" is {Seconds(note.beatLengthIndex)}; a beat length must be a finite number";
        return null;
    }

    /// <summary>The first problem among <paramref name="notes"/>, or null when every one fits.</summary>
    public static string? FirstProblem(IReadOnlyList<MidiNote> notes, double? audioSeconds = null)
    {
        for (int i = 0; i < notes.Count; i++)
            if (!Fits(notes[i], audioSeconds)) return Problem(notes[i], i, audioSeconds);
        return null;
    }

    /// <summary>Whether a start time lies within the lead-in and the longest song.</summary>
    public static bool StartFits(float seconds) => float.IsFinite(seconds) && seconds >= -LeadInSeconds && seconds <= MaxSongSeconds;

    public static bool LengthFits(float seconds) => float.IsFinite(seconds) && seconds >= 0f;

    /// <summary>The earliest note time of a chart within the lead-in (0 when none is before the audio's start):
    /// how far before the audio a level starts.</summary>
    public static double EarliestStart(IReadOnlyList<MidiNote>? notes)
    {
        double earliest = 0;
        if (notes == null) return earliest;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note != null && note.time < earliest && StartFits(note.time)) earliest = note.time;
        }
        return earliest;
    }

    private static double LatestEnd(double? audioSeconds) =>
        audioSeconds is double audio && double.IsFinite(audio) && audio >= 0 ? Math.Min(audio + EndMarginSeconds, MaxSongSeconds) : MaxSongSeconds;

    private static string Seconds(float value) => ((double)value).ToString("0.###", CultureInfo.InvariantCulture);
}
