using System.Globalization;

namespace Cadenzo.Tests.Recording;

public class RecordingChartTests
{
    // At 120 bpm one beat is 0.5 s and the grid is a quarter beat (0.125 s).
    [Theory]
    // Tap on the third track at 1.06 s for 0.2 s: 2.12 beats snap to 2, 0.4 beats snap to 0.5 and are raised to 1.
    [InlineData(NoteAction.Tap, SwipeDirection.Left, 2, 1.06f, 0.2f, 2.0f, 1.0f, 1.0f, 0.5f, NoteName.E, 4)]
    // Long press on the first track at 2.0 s for 1.3 s: 2.6 beats snap to 2.5.
    [InlineData(NoteAction.LongPress, SwipeDirection.Left, 0, 2.0f, 1.3f, 4.0f, 2.5f, 2.0f, 1.25f, NoteName.C, 5)]
    // Swipe to the right on the fourth track.
    [InlineData(NoteAction.Swipe, SwipeDirection.Right, 3, 0.5f, 0.1f, 1.0f, 1.0f, 0.5f, 0.5f, NoteName.F, 6)]
    [InlineData(NoteAction.Swipe, SwipeDirection.Left, 4, 0.5f, 0.1f, 1.0f, 1.0f, 0.5f, 0.5f, NoteName.G, 7)]
    [InlineData(NoteAction.Swipe, SwipeDirection.Up, 5, 0.5f, 0.1f, 1.0f, 1.0f, 0.5f, 0.5f, NoteName.A, 8)]
    [InlineData(NoteAction.Swipe, SwipeDirection.Down, 7, 0.5f, 0.1f, 1.0f, 1.0f, 0.5f, 0.5f, NoteName.CSharp, 9)]
    // A quarter-beat halfway point (0.0625 s = 0.125 beats) rounds to the even quarter, 0.
    [InlineData(NoteAction.Tap, SwipeDirection.Left, 1, 0.0625f, 0f, 0f, 1.0f, 0f, 0.5f, NoteName.D, 4)]
    // Long press held 3.1 s: 6.2 beats snap to 6.25.
    [InlineData(NoteAction.LongPress, SwipeDirection.Up, 6, 10.0f, 3.1f, 20.0f, 6.25f, 10.0f, 3.125f, NoteName.B, 5)]
    public void Presses_become_notes_on_the_quarter_beat_grid(NoteAction action, SwipeDirection direction, int trackIndex,
        float start, float duration, float beat, float beats, float time, float length, NoteName name, int octave)
    {
        var note = RecordingChart.ToMidiNote(new NoteEventData(null, action, direction, start, duration), trackIndex, 120f);

        Assert.Equal(beat, note.beatIndex);
        Assert.Equal(beats, note.beatLengthIndex);
        Assert.Equal(time, note.time);
        Assert.Equal(length, note.noteLength);
        Assert.Equal(name, note.noteName);
        Assert.Equal(octave, note.noteOctave);
        Assert.False(note.created);
    }

    [Fact]
    public void An_unknown_swipe_direction_is_saved_as_a_tap_octave()
    {
        Assert.Equal(4, RecordingChart.OctaveFor(NoteAction.Swipe, (SwipeDirection)17));
        Assert.Equal(5, RecordingChart.OctaveFor(NoteAction.LongPress, SwipeDirection.Up));
    }

    [Theory]
    [InlineData(3.0, "3")]
    [InlineData(2.94, "2.9")]
    [InlineData(2.96, "3")]
    [InlineData(2.25, "2.2")] // exact half, to even
    [InlineData(0.75, "0.8")] // exact half, to even
    [InlineData(0.1, "0.1")]
    [InlineData(0.04, "0")]
    [InlineData(0.0, "0")]
    [InlineData(12.5, "12.5")]
    public void Countdown_text_has_one_decimal_without_trailing_zeros(double secondsLeft, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // a comma locale must not change the text
        try { Assert.Equal(expected, RecordingChart.CountdownText(secondsLeft)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_countdown_whose_texts_were_made_ahead_allocates_nothing_per_frame()
    {
        // An odd length, so its tenths are not all ones an earlier test made.
        const double seconds = 47.3;
        RecordingChart.MakeCountdownTexts(seconds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (double left = seconds; left >= 0; left -= 1.0 / 60.0) RecordingChart.CountdownText(left);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(NoteAction.Tap, SwipeDirection.Left, 3, "Tap at 3")]
    [InlineData(NoteAction.LongPress, SwipeDirection.Up, 1, "LongPress at 1")]
    [InlineData(NoteAction.Swipe, SwipeDirection.Right, 4, "Swipe, Right at 4")]
    public void Status_flash_names_the_press_and_the_track(NoteAction action, SwipeDirection direction, int position, string expected) =>
        Assert.Equal(expected, RecordingChart.StatusText(action, direction, position));
}
