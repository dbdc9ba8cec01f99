/*
 * Runs ChartLimits.DropUnplayable directly on note lists, with no JSON or files between. The
 * method edits the list in place and returns null when it dropped nothing, so the test compares
 * the list afterwards with a snapshot taken before the call.
 */
namespace Cadenzo.Tests.Hardening;

/// <summary>Which notes a chart loses to the playability limits, in time order and out of it.</summary>
public class UnplayableNotesTests
{
    private static MidiNote Note(float time, NoteName pitch = NoteName.C, int octave = 4) =>
        new() { noteName = pitch, noteOctave = octave, time = time, beatIndex = time * 2 };

    /// <summary>
    /// The twenty notes differ in pitch, so only the limit of 16 per instant can drop any. The two
    /// hundred share one pitch but lie 1 ms apart, from 0 to 0.199 s, and meet the limit of 128
    /// instead.
    /// </summary>
    public static TheoryData<string, MidiNote[], int> Charts => new()
    {
        // name, chart, notes kept
        { "in order, nothing to drop", [Note(0), Note(0.5f), Note(0.5f, NoteName.D), Note(1)], 4 },
        { "a repeated pitch at one instant", [Note(0), Note(0.5f), Note(0.5f), Note(1)], 3 },
        { "the repeat out of order", [Note(1), Note(0.5f), Note(0), Note(0.5f)], 3 },
        { "twenty at one instant, sixteen stay", Enumerable.Range(0, 20).Select(i => Note(2f, (NoteName)(i % 12), 4 + i / 12)).ToArray(), 16 },
        { "two hundred in a fifth of a second, 128 stay", Enumerable.Range(0, 200).Select(i => Note(i * 0.001f)).ToArray(), 128 },
        { "bad times go first", [Note(float.NaN), Note(-6), Note(0), Note(float.PositiveInfinity)], 1 },
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void Unplayable_notes_are_dropped_and_the_rest_keep_their_order(string name, MidiNote[] chart, int kept)
    {
        // A copy, because the call removes notes from the list it is given and chart.Length is
        // still needed below.
        var notes = chart.ToList();
        var before = notes.Where(n => float.IsFinite(n.time) && n.time >= 0).ToList();
        var dropped = ChartLimits.DropUnplayable(notes);
        Assert.True(kept == notes.Count, $"{name}: kept {notes.Count}");
        Assert.Equal(kept == chart.Length, dropped == null);
        // Kept notes stay in the chart's own order.
        var indexes = notes.Select(n => before.IndexOf(n)).ToList();
        // Positions in the snapshot must already be ascending: keeping notes 0, 1 and 3 passes,
        // while 1, 0, 3 would mean the chart was re-sorted.
        Assert.Equal(indexes.Order().ToList(), indexes);
    }
}
