/*
 * Builds small charts as lists of rated notes and checks how DifficultyRating responds to them.
 * Chart turns a name into notes, and HarderThan pairs those names for the comparison. Apart from
 * the dense and sparse pair, the two charts of a pair use the same 0.25 s gap, so the difference
 * in rating comes from the pattern. The remaining tests cover the rate, the note order, the scale
 * of the value and the conversion from MidiNote.
 */
namespace Cadenzo.Tests.Rating;

/// <summary>The rating model on small made-up charts: what raises it, what leaves it alone.</summary>
public class DifficultyRatingTests
{
    /// <summary>Notes every <paramref name="gap"/> seconds for 20 s, lane picked by <paramref name="laneOf"/>.</summary>
    private static List<RatedNote> Stream(double gap, Func<int, int> laneOf, double seconds = 20)
    {
        var notes = new List<RatedNote>();
        // The time is i * gap rather than a running sum, so rounding errors don't add up. A gap of
        // 0.25 over 20 s gives 80 notes, the last at 19.75.
        for (int i = 0; i * gap < seconds; i++) notes.Add(RatedNote.Tap(laneOf(i), i * gap));
        return notes;
    }

    /// <summary>
    /// Lanes 0 and 1 belong to the left hand, 2 and 3 to the right, so this order changes hands on
    /// each note and repeats no lane back to back.
    /// </summary>
    private static readonly int[] Roll = { 0, 2, 1, 3 };
    private static List<RatedNote> Spread(double gap) => Stream(gap, i => Roll[i % 4]);

    /// <summary>
    /// The second note of a chord lies two lanes further, wrapping round, and so in the other hand:
    /// 0 goes with 2, 3 with 1.
    /// </summary>
    private static List<RatedNote> WithChords(double gap) =>
        Spread(gap).SelectMany(n => new[] { n, RatedNote.Tap((n.lane + 2) % 4, n.timeSeconds) }).ToList();

    /// <summary>
    /// Each fourth note falls on lane 0 and is held for three gaps. At 0.25 s it lasts from 0 to
    /// 0.75, and lane 0 is next needed at 1.0, so a hold doesn't run into the next note of its
    /// lane.
    /// </summary>
    private static List<RatedNote> WithHolds(double gap) =>
        Spread(gap).Select((n, i) => i % 4 == 0 ? RatedNote.Hold(n.lane, n.timeSeconds, n.timeSeconds + 3 * gap) : n).ToList();

    /// <summary>
    /// Turns each fourth note into a swipe and keeps its lane and time, so the kind is the one
    /// difference from the plain spread.
    /// </summary>
    private static List<RatedNote> WithSwipes(double gap) =>
        Spread(gap).Select((n, i) => i % 4 == 0 ? RatedNote.Swipe(n.lane, n.timeSeconds) : n).ToList();

    public static TheoryData<string, string> HarderThan() => new()
    {
        // harder, easier
        { "dense", "sparse" },
        { "jacks", "spread" },
        { "chords", "spread" },
        { "one lane", "two hands" },
        { "one hand", "two hands" },
        { "holds", "spread" },
        { "swipes", "spread" },
    };

    /// <summary>
    /// An unknown name throws, so a typing error in the test data fails instead of comparing the
    /// wrong chart.
    /// </summary>
    private static List<RatedNote> Chart(string name) => name switch
    {
        "dense" => Spread(0.15),
        "sparse" => Spread(0.4),
        "spread" => Spread(0.25),
        "jacks" => Stream(0.25, i => Roll[i / 2 % 4]), // each lane twice in a row
        "chords" => WithChords(0.25),
        "one lane" => Stream(0.25, _ => 0),
        "one hand" => Stream(0.25, i => i % 2), // lanes 0 and 1: the left hand alone trills
        "two hands" => Stream(0.25, i => i % 2 == 0 ? 0 : 3),
        "holds" => WithHolds(0.25),
        "swipes" => WithSwipes(0.25),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(HarderThan))]
    public void Rates_the_harder_chart_higher(string harder, string easier)
    {
        double hard = DifficultyRating.Rate(Chart(harder), 4).value;
        double easy = DifficultyRating.Rate(Chart(easier), 4).value;
        Assert.True(hard > easy, $"{harder} {hard:0.00} should rate above {easier} {easy:0.00}");
    }

    [Fact]
    public void An_empty_chart_rates_zero()
    {
        var rating = DifficultyRating.Rate(Array.Empty<RatedNote>(), 4);
        Assert.Equal(0, rating.value);
        Assert.Equal("0.0", rating.Text);
        Assert.Equal(0, RatedNotes.Rate(new List<MidiNote>(), 4).value);
    }

    [Theory]
    [InlineData("spread")]
    [InlineData("jacks")]
    [InlineData("chords")]
    [InlineData("holds")]
    public void Rises_with_the_rate_and_never_falls(string name)
    {
        var chart = Chart(name);
        // Starting at 0 means that the slowest rate must already give a value above zero.
        double previous = 0;
        // Repeated adding of 0.05 may end slightly above 2, and the margin keeps that last step in
        // the loop.
        for (double rate = 0.5; rate <= 2.0001; rate += 0.05)
        {
            double value = DifficultyRating.Rate(chart, 4, rate).value;
            Assert.True(value > previous, $"{name} at {rate:0.00}× rates {value:0.000}, not above {previous:0.000} at the rate before");
            previous = value;
        }
        var doubled = DifficultyRating.Rate(chart, 4, 2);
        // At double rate the chart lasts half as long.
        Assert.Equal(DifficultyRating.Rate(chart, 4).lengthSeconds / 2, doubled.lengthSeconds, 6);
    }

    [Fact]
    public void The_order_of_the_notes_given_does_not_matter()
    {
        var chart = WithChords(0.2);
        // The sort key is computed from the note itself, so the order is scrambled the same way on
        // each run and a failure can be repeated.
        var shuffled = chart.OrderBy(n => (n.lane * 7919 + (int)(n.timeSeconds * 1000)) % 101).ToList();
        Assert.Equal(DifficultyRating.Rate(chart, 4).value, DifficultyRating.Rate(shuffled, 4).value, 9);
    }

    [Fact]
    public void Sits_near_the_notes_a_second_of_a_plain_two_handed_stream()
    {
        // The scale: a steady stream over both hands without jacks rates about its notes a second.
        foreach (double perSecond in new[] { 2.0, 4.0, 8.0 })
        {
            // At 4 notes a second the gap is 0.25 s and the rating must lie between 3.6 and 6.
            double value = DifficultyRating.Rate(Stream(1 / perSecond, i => Roll[i % 4], 60), 4).value;
            Assert.InRange(value, perSecond * 0.9, perSecond * 1.5);
        }
    }

    [Theory]
    [InlineData(LevelMappingAssets.TapOctave, RatedNoteKind.Tap)]
    [InlineData(3, RatedNoteKind.Tap)]
    [InlineData(LevelMappingAssets.LongPressOctave, RatedNoteKind.Hold)]
    [InlineData(LevelMappingAssets.SwipeUpOctave, RatedNoteKind.Swipe)]
    [InlineData(LevelMappingAssets.SwipeRightOctave, RatedNoteKind.Swipe)]
    public void Reads_the_lane_and_kind_of_the_games_chart_notes(int octave, RatedNoteKind kind)
    {
        // The note name carries the lane, as its place in noteNameMapping, and the octave carries
        // the kind.
        var note = new MidiNote { noteName = SongItem.noteNameMapping[2], noteOctave = octave, time = 1.5f, noteLength = 0.5f };
        var rated = Assert.Single(RatedNotes.Of(new List<MidiNote> { note }, 4));
        Assert.Equal(2, rated.lane);
        Assert.Equal(kind, rated.kind);
        // Only a hold uses the note length: 1.5 + 0.5 = 2.0. Taps and swipes end where they start.
        Assert.Equal(kind == RatedNoteKind.Hold ? 2.0 : 1.5, rated.endSeconds, 5);
    }
}
