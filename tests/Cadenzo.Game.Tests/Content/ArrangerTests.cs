/*
 * Checks how Arranger turns the text patterns of a section into timed score events, and how
 * MusicalKey spells chords. Each arranging test wraps one Section in a Composition through OneBar,
 * arranges it, then filters the events by instrument and compares beats, pitches and lengths. A
 * pattern character is one sixteenth, or 0.25 beat, so a bar holds 16 characters and 4 beats.
 */
using Cadenzo.Content;

namespace Cadenzo.Game.Tests.Content;

public sealed class ArrangerTests
{
    /// <summary>
    /// The section sets its own bar count, so the result may be longer than one bar. Key 57 is A3,
    /// the root that the expected pitches below are counted from.
    /// </summary>
    private static Composition OneBar(Section section, float swing = 0) => new()
    {
        name = "Arranger Test", bpm = 120, key = new MusicalKey(57, Scale.Minor), swing = swing, sections = new[] { section },
    };

    [Fact]
    public void Drum_steps_become_hits_on_the_sixteenth_grid_with_swing_on_the_off_sixteenths()
    {
        // Hits at steps 0, 2 and 8 give beats 0, 0.5 and 2. These steps are even, so the swing of
        // 0.2 must leave them in place.
        var score = Arranger.Arrange(OneBar(new Section { bars = 1, drums = new DrumGroove { kick = "x.x.....X......." } }, swing: 0.2f));
        var kicks = score.events.Where(e => e.instrument == Instrument.Kick).ToList();
        Assert.Equal(new[] { 0.0, 0.5, 2.0 }, kicks.Select(e => e.beat));
        Assert.True(kicks[2].velocity > kicks[0].velocity, "an accent is louder");

        // Step 1 is an off sixteenth: it moves from 0.25 by 0.2 of a step to 0.30. The comparison
        // is rounded to six places because the swing is a float.
        var swung = Arranger.Arrange(OneBar(new Section { bars = 1, drums = new DrumGroove { closedHat = ".x.............." } }, swing: 0.2f));
        Assert.Equal(0.25 + 0.2 * 0.25, swung.events.Single().beat, 6);
    }

    [Fact]
    public void Melody_holds_lengthen_notes_across_bars_and_degrees_follow_the_key()
    {
        // A minor from A3: "1" is A4 (69), "3" C5 (72), "8" A5 (81), "e" the E below A4 (64).
        var score = Arranger.Arrange(OneBar(new Section { bars = 2, lead = new[] { "1---3-..e.......", "8-------------- " } }));
        var lead = score.events.Where(e => e.instrument == Instrument.Lead).ToList();
        // A note lasts its own step plus one step per dash: "1---" is 4 steps or 1 beat, and "8"
        // with 14 dashes is 15 steps or 3.75 beats.
        Assert.Equal(new[] { 69, 72, 64, 81 }, lead.Select(e => e.midi));
        Assert.Equal(new[] { 1.0, 0.5, 0.25, 3.75 }, lead.Select(e => e.lengthBeats));
        Assert.Equal(4.0, lead[3].beat);
    }

    /// <summary>
    /// Pitch classes count from C as 0 and are compared in order, root first.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { 9, 0, 4 })]      // A minor
    [InlineData("5", new[] { 4, 7, 11 })]     // E minor, the diatonic fifth
    [InlineData("5M", new[] { 4, 8, 11 })]    // E major, the raised third of the dominant
    [InlineData("67", new[] { 5, 9, 0, 4 })]  // F major seventh
    public void Chord_tokens_build_diatonic_or_forced_chords(string token, int[] pitchClasses)
    {
        var key = new MusicalKey(57, Scale.Minor);
        Assert.Equal(pitchClasses, key.ChordPitchClasses(token));
    }

    [Fact]
    public void Repeated_chords_are_held_and_pads_put_the_root_first()
    {
        var score = Arranger.Arrange(OneBar(new Section { bars = 3, pad = true, chords = new[] { "4", "4", "1" } }));
        var pads = score.events.Where(e => e.instrument == Instrument.Pad).ToList();
        // The two bars of "4" merge into one chord of 8 beats, so there are two chords of three
        // notes, not three.
        Assert.Equal(6, pads.Count);
        Assert.Equal(new[] { 8.0, 4.0 }, pads.GroupBy(e => e.beat).Select(g => g.First().lengthBeats));
        Assert.Equal(2, pads[0].midi % 12); // D, root of the fourth degree of A minor
        Assert.Equal(9, pads[3].midi % 12); // A
    }

    [Fact]
    public void A_fill_replaces_the_groove_where_it_plays_and_marks_its_hits()
    {
        var score = Arranger.Arrange(OneBar(new Section
        {
            bars = 2, drums = new DrumGroove { closedHat = "xxxxxxxxxxxxxxxx" }, fill = "            hml.",
        }));
        // In the fill a space keeps the groove and any other character, even a dot, replaces it.
        // Steps 0 to 11 keep their 12 hats, and from step 12, beat 4 + 3 = 7, there are none.
        var secondBar = score.events.Where(e => e.beat >= 4).ToList();
        Assert.Equal(12, secondBar.Count(e => e.instrument == Instrument.ClosedHat));
        Assert.Equal(3, secondBar.Count(e => e.isFill));
        Assert.DoesNotContain(secondBar, e => e.instrument == Instrument.ClosedHat && e.beat >= 7);
    }
}
