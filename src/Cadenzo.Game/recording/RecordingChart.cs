using System.Globalization;

namespace Cadenzo;

/// <summary>
/// Turns recorded presses into chart notes on the quarter-beat grid, and formats the recorder's
/// countdown. Pure functions, so the rules can be checked without a scene.
/// </summary>
public static class RecordingChart
{
    /// <summary>The octave that encodes a press's kind in a saved chart.</summary>
    public static int OctaveFor(NoteAction action, SwipeDirection direction) => action switch
    {
        NoteAction.Tap => 4,
        NoteAction.LongPress => 5,
        NoteAction.Swipe => direction switch
        {
            SwipeDirection.Up => 8,
            SwipeDirection.Down => 9,
            SwipeDirection.Left => 7,
            SwipeDirection.Right => 6,
            _ => 4,
        },
        _ => 4,
    };

    /// <summary>
    /// The chart note of one press on the track at <paramref name="trackIndex"/>: start and length snapped to
    /// quarter beats (at least one beat long), times in seconds taken back from the snapped beats.
    /// </summary>
    public static MidiNote ToMidiNote(NoteEventData data, int trackIndex, float bpm)
    {
        float beatIndex = SongItem.RoundToNearestBeat(data.startTime * bpm / 60f);
        float beatLengthIndex = MathF.Max(SongItem.RoundToNearestBeat(data.duration * bpm / 60f), 1f);
        float secondsPerBeat = 60f / bpm;
        return new MidiNote
        {
            noteName = SongItem.noteNameMapping[trackIndex],
            noteOctave = OctaveFor(data.action, data.swipeDirection),
            beatIndex = beatIndex,
            beatLengthIndex = beatLengthIndex,
            time = beatIndex * secondsPerBeat,
            noteLength = beatLengthIndex * secondsPerBeat,
            created = false,
        };
    }

    /// <summary>A track's index: its position among its sibling objects, counted from 0.</summary>
    public static int TrackIndexOf(Track track) => track.transform.GetSiblingIndex();

    /// <summary>
    /// The countdown text for the seconds left: rounded to one decimal (halves to even) and written
    /// without trailing zeros, e.g. "3", "2.9", "0.1", "0".
    /// </summary>
    public static string CountdownText(double secondsLeft)
    {
        double rounded = Math.Round(secondsLeft, 1, MidpointRounding.ToEven);
        if (rounded == 0) rounded = 0; // no "-0"
        // The countdown sets its label every frame: the texts of the first minute are made once.
        long tenths = (long)Math.Round(rounded * 10);
        if (tenths >= 0 && tenths < CountdownTexts.Length)
            return CountdownTexts[tenths] ??= rounded.ToString("0.#", CultureInfo.InvariantCulture);
        return rounded.ToString("0.#", CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the texts of a countdown from <paramref name="seconds"/> before it runs, so its frames allocate nothing.</summary>
    public static void MakeCountdownTexts(double seconds)
    {
        long last = Math.Min(CountdownTexts.Length - 1, (long)Math.Ceiling(Math.Max(0, seconds) * 10));
        for (long tenths = 0; tenths <= last; tenths++) CountdownText(tenths / 10.0);
    }

    private static readonly string?[] CountdownTexts = new string?[601];

    /// <summary>The status flash of a stored press: "Tap at 3", "Swipe, Right at 4".</summary>
    public static string StatusText(NoteAction action, SwipeDirection direction, int trackPosition)
    {
        string kind = action == NoteAction.Swipe
            ? action + string.Format(CultureInfo.InvariantCulture, ", {0}", direction)
            : action.ToString();
        return kind + " at " + trackPosition.ToString(CultureInfo.InvariantCulture);
    }
}
