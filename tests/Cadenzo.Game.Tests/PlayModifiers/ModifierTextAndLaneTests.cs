/*
 * Checks two things a stored play depends on: that modifiers survive the trip to short text and
 * back, and that a lane order and seed give the same lanes each time. The text tests go through
 * ShortText and TryParse. The lane tests first check LaneMap alone, then load a level and compare
 * its tracks with the chart. Changing the text form or the shuffle would alter what stored texts
 * mean.
 */
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.PlayModifiers;

/// <summary>The modifiers' short text (what the history and the replay keep) and the lane transforms.</summary>
public class ModifierTextAndLaneTests : EngineTest
{
    /// <summary>
    /// Parts stand in a fixed order (scroll, line, lane order, cover), and no modifiers give an
    /// empty text. The line is written as a rounded percentage of the screen: 2/32 is 6.25%,
    /// written 6, and 12/32 is 37.5%, written 38.
    /// </summary>
    public static TheoryData<string, Modifiers> Texts => new()
    {
        { "", Modifiers.None },
        { "mirror", new() { laneOrder = LaneOrder.Mirror } },
        { "random:42", new() { laneOrder = LaneOrder.Random, randomSeed = 42 } },
        { "random:-7", new() { laneOrder = LaneOrder.Random, randomSeed = -7 } },
        { "sudden:30", new() { cover = LaneCover.Sudden } },
        { "hidden:80", new() { cover = LaneCover.Hidden, coverPercent = 80 } },
        { "upscroll,line:25", new() { scroll = ScrollDirection.Up, hitLinePosition = 8f / 32f } },
        { "line:6", new() { hitLinePosition = 2f / 32f } },
        { "upscroll,line:38,mirror,sudden:10", new() { scroll = ScrollDirection.Up, hitLinePosition = 12f / 32f, laneOrder = LaneOrder.Mirror, cover = LaneCover.Sudden, coverPercent = 10 } },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_short_text_is_stable_and_reads_back_to_the_same_modifiers(string text, Modifiers modifiers)
    {
        Assert.Equal(text, modifiers.ShortText());
        Assert.True(Modifiers.TryParse(text, out var read, out var problem), problem);
        Assert.Equal(modifiers, read);
    }

    [Fact]
    public void Every_hit_line_step_survives_its_short_text()
    {
        // Reading must snap to the nearest 1/32, since the text is rounded: 6% is 1.92 steps and
        // has to come back as 2, not as 0.06. Steps lie 3.125 points apart, so rounding to whole
        // percents cannot confuse two of them. Step / 32f is exact in a float, which allows the
        // plain equality check.
        for (int step = 2; step <= 12; step++)
        {
            var m = new Modifiers { hitLinePosition = step / 32f };
            Assert.True(Modifiers.TryParse(m.ShortText(), out var read, out _));
            Assert.Equal(step / 32f, read.hitLinePosition);
        }
    }

    /// <summary>
    /// In turn: two lane orders, two covers, a missing seed, a value where none belongs, a cover
    /// below the range (10 is accepted above), a line beyond the last step, a seed that is no
    /// number, wrong case, and an empty last part.
    /// </summary>
    [Theory]
    [InlineData("mirror,random:3")]
    [InlineData("sudden:30,hidden:30")]
    [InlineData("random")]
    [InlineData("mirror:1")]
    [InlineData("sudden:5")]
    [InlineData("line:50")]
    [InlineData("random:x")]
    [InlineData("Mirror")]
    [InlineData("mirror,")]
    public void A_text_that_is_no_modifier_set_is_refused(string text) =>
        Assert.False(Modifiers.TryParse(text, out _, out _));

    /// <summary>
    /// Position is the chart lane and value the played lane: with [2, 0, 3, 1], notes of chart lane
    /// 0 are played on lane 2. With 5 lanes, mirroring leaves the middle one in place.
    /// </summary>
    public static TheoryData<LaneOrder, int, int, int[]> Orders => new()
    {
        { LaneOrder.Normal, 0, 4, [0, 1, 2, 3] },
        { LaneOrder.Mirror, 0, 4, [3, 2, 1, 0] },
        { LaneOrder.Mirror, 0, 5, [4, 3, 2, 1, 0] },
        { LaneOrder.Mirror, 0, 1, [0] },
        // A stored seed must give the same order in every later version: these are pinned.
        { LaneOrder.Random, 1, 4, [2, 0, 3, 1] },
        { LaneOrder.Random, 2027, 8, [4, 0, 1, 6, 5, 7, 3, 2] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Lane_orders_map_chart_lanes_to_played_lanes(LaneOrder order, int seed, int lanes, int[] expected) =>
        Assert.Equal(string.Join(",", expected), string.Join(",", LaneMap.For(order, seed, lanes)));

    [Theory]
    [InlineData(1)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void A_random_order_is_a_permutation_that_its_seed_repeats(int seed)
    {
        for (int lanes = 1; lanes <= 8; lanes++)
        {
            var map = LaneMap.For(LaneOrder.Random, seed, lanes);
            // Sorted, the map must be exactly 0 to lanes - 1; a lane used twice or left out would
            // merge or lose notes.
            Assert.Equal(Enumerable.Range(0, lanes), map.Order());
            Assert.Equal(map, LaneMap.For(LaneOrder.Random, seed, lanes));
        }
        // Different seeds give different orders of 8 lanes (not one fixed shuffle).
        var orders = Enumerable.Range(0, 20).Select(s => string.Join(",", LaneMap.For(LaneOrder.Random, seed + s, 8))).Distinct().Count();
        // The bound is loose because two seeds may happen to give the same order. For
        // int.MaxValue, seed + s wraps to negative numbers under C#'s default unchecked
        // arithmetic, so those are tried too.
        Assert.True(orders > 10, $"{orders} orders from 20 seeds");
    }

    public static TheoryData<Modifiers> LaneModifiers => new()
    {
        new() { laneOrder = LaneOrder.Mirror },
        new() { laneOrder = LaneOrder.Random, randomSeed = 11 },
        new() { laneOrder = LaneOrder.Random, randomSeed = -99 },
    };

    /// <summary>
    /// A tuple compares by value, so notes can be matched field by field without relying on
    /// MidiNote's own equality.
    /// </summary>
    private static (float, float, NoteName, int) Fields(MidiNote n) => (n.time, n.noteLength, n.noteName, n.noteOctave);

    [Theory]
    [MemberData(nameof(LaneModifiers))]
    public void A_level_puts_each_chart_lane_whole_on_its_played_lane(Modifiers modifiers)
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 26), new LevelOptions { withHud = false, modifiers = modifiers });
        Cadenzo.Engine.FrameLoop.Step(1.0 / 60.0);
        var map = modifiers.LaneMapFor(4);
        var tracks = level.trackManager.Tracks;
        for (int chartLane = 0; chartLane < 4; chartLane++)
        {
            // The chart names its lane through noteName, and the track is looked up through the
            // map, so the note keeps its original name even on another lane. The sequences are
            // compared in order, so each track must also keep the chart's order.
            var expected = chart.Where(n => n.noteName == SongItem.noteNameMapping[chartLane]).Select(Fields);
            var played = tracks[map[chartLane]].allNotes!.Select(Fields);
            // Times, lengths (holds) and kinds (swipes and their directions) untouched.
            Assert.Equal(expected, played);
        }
        // Notes of one time (chords) still stand on different lanes.
        var lanesAtTime = tracks.SelectMany((t, i) => t.allNotes!.Select(n => (n.time, i))).GroupBy(x => x.time);
        // For each time, the number of notes must equal the number of different tracks holding
        // them; two notes of a chord on one lane would make the second number smaller.
        Assert.All(lanesAtTime, g => Assert.Equal(g.Count(), g.Select(x => x.i).Distinct().Count()));
    }
}
