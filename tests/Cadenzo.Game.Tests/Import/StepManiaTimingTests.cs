using Cadenzo.Import;
using Cadenzo.Import.StepMania;

namespace Cadenzo.Tests.Import;

/// <summary>
/// StepMania timing on hand-made charts: 60 bpm (a beat a second) from beat 0 at 0 s unless a case says
/// otherwise, one tap a beat on beats 0–7 (lane = beat mod 4), times worked out by hand.
/// </summary>
public class StepManiaTimingTests
{
    private const string EightBeats = "1000\n0100\n0010\n0001\n,\n1000\n0100\n0010\n0001\n";

    private static string Ssc(string songTiming, string chartTiming = "", string rows = EightBeats) => $"""
        #TITLE:Timing;
        #MUSIC:a.wav;
        #OFFSET:0;
        #BPMS:0=60;
        {songTiming}
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Hard;
        {chartTiming}
        #NOTES:
        {rows};
        """;

    public static TheoryData<string, double[], double[]> Timings() => new()
    {
        // tags; beats of the notes played; their times in seconds
        { "", new double[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new double[] { 0, 1, 2, 3, 4, 5, 6, 7 } },
        // A stop pauses after the notes of its beat: beat 2 at the stop's start, the rest 1.5 s later.
        { "#STOPS:2=1.5;", new double[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new double[] { 0, 1, 2, 4.5, 5.5, 6.5, 7.5, 8.5 } },
        // A delay pauses before them: beat 2 at the delay's end.
        { "#DELAYS:2=1.5;", new double[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new double[] { 0, 1, 3.5, 4.5, 5.5, 6.5, 7.5, 8.5 } },
        // Both on one beat: the delay (0.5 s), the note, then the stop (1 s).
        { "#STOPS:2=1;\n#DELAYS:2=0.5;", new double[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new double[] { 0, 1, 2.5, 4.5, 5.5, 6.5, 7.5, 8.5 } },
        // A warp from beat 2 over 3 beats: beats 2–4 left out, beat 5 at the warp's instant (2 s).
        { "#WARPS:2=3;", new double[] { 0, 1, 5, 6, 7 }, new double[] { 0, 1, 2, 3, 4 } },
        // A warp ending between rows: beat 4 comes half a beat after the warp's instant.
        { "#WARPS:2=1.5;", new double[] { 0, 1, 4, 5, 6, 7 }, new double[] { 0, 1, 2.5, 3.5, 4.5, 5.5 } },
        // Overlapping warps join: beats 1–3 left out.
        { "#WARPS:1=2,2=2;", new double[] { 0, 4, 5, 6, 7 }, new double[] { 0, 1, 2, 3, 4 } },
        // A stop inside a warp still pauses, and the note on it is played.
        { "#WARPS:2=3;\n#STOPS:3=1;", new double[] { 0, 1, 3, 5, 6, 7 }, new double[] { 0, 1, 2, 3, 4, 5 } },
        // A delay after a tempo change: 120 bpm from beat 4 (4 s), beat 4 itself 1 s later.
        { "#BPMS:0=60,4=120;\n#DELAYS:4=1;", new double[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new double[] { 0, 1, 2, 3, 5, 5.5, 6, 6.5 } },
        // A beat written with three decimals meets the row it stands for (4/3 of a beat).
        { "#STOPS:1.333=1;", new double[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new double[] { 0, 1, 3, 4, 5, 6, 7, 8 } },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Stops_delays_and_warps_place_notes_where_the_format_means(string tags, double[] beats, double[] seconds)
    {
        var chart = Assert.Single(StepManiaChartParser.Parse(Ssc(tags), "t.ssc", isSsc: true));

        Assert.Equal(seconds, chart.notes.Select(n => n.timeSeconds), new NearlyEqual());
        Assert.Equal(beats.Select(b => (int)b % 4), chart.notes.Select(n => n.lane));
        // The beats the asset keeps come from the same map.
        Assert.Equal(beats, chart.notes.Select(n => chart.tempo.BeatAt(n.timeSeconds)), new NearlyEqual());
    }

    [Fact]
    public void A_note_on_the_stop_of_row_thirds_meets_it()
    {
        // The case above with a stop on the second row of a three-row measure: that note starts the stop.
        var chart = Assert.Single(StepManiaChartParser.Parse(Ssc("#STOPS:1.333=1;", rows: "1000\n0100\n0010\n"), "t.ssc", isSsc: true));
        Assert.Equal(new[] { 0, 4 / 3.0, 8 / 3.0 + 1 }, chart.notes.Select(n => n.timeSeconds), new NearlyEqual());
    }

    [Fact]
    public void Each_chart_follows_its_own_timing_tags_and_the_song_fills_the_rest()
    {
        string text = $"""
            #TITLE:Two Timings;
            #MUSIC:a.wav;
            #OFFSET:0;
            #BPMS:0=60;
            #WARPS:2=3;
            #DELAYS:1=0.5;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Easy;
            #NOTES:
            {EightBeats};
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Hard;
            #BPMS:0=120;
            #WARPS:;
            #OFFSET:-0.25;
            #NOTES:
            {EightBeats};
            """;
        var charts = StepManiaChartParser.Parse(text, "t.ssc", isSsc: true);

        Assert.Equal(new[] { "Easy", "Hard" }, charts.Select(c => c.difficulty));
        // Easy: the song's warp and delay (beat 1 half a second late; beats 2–4 warped to 2.5 s).
        Assert.Equal(new[] { 0, 1.5, 2.5, 3.5, 4.5 }, charts[0].notes.Select(n => n.timeSeconds), new NearlyEqual());
        // Hard: its own tempo and offset, no warp, and the song's delay on beat 1.
        Assert.Equal(new[] { 0.25, 1.25, 1.75, 2.25, 2.75, 3.25, 3.75, 4.25 }, charts[1].notes.Select(n => n.timeSeconds), new NearlyEqual());
    }

    [Fact]
    public void A_hold_whose_head_is_warped_is_left_out_and_one_whose_tail_is_warped_ends_at_the_warp()
    {
        // Beats 0–7, one row a beat; warp 2=3 (beats 2, 3, 4 warped to 2 s; beat 5 at 2 s).
        // Lane 1: head on beat 0, tail on warped beat 3. Lane 2: head on warped beat 2, tail on beat 5.
        const string rows = "2000\n0000\n0200\n3000\n,\n0000\n0300\n0000\n0001\n";
        var chart = Assert.Single(StepManiaChartParser.Parse(Ssc("#WARPS:2=3;", rows: rows), "t.ssc", isSsc: true));

        Assert.Equal(new[] { new ChartHit(0, 0, 2), new ChartHit(3, 4, 4) }, chart.notes);
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        { "#WARPS:2=-1;", "#WARPS has a negative warp at beat 2" },
        { "#DELAYS:2=-1;", "#DELAYS has a negative delay at beat 2" },
        { "#DELAYS:2=x;", "a #DELAYS value must be a number" },
        { "#WARPS:2;", "#WARPS entry \"2\" is not beat=value" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Broken_timing_refuses_the_chart_with_one_line(string tags, string message)
    {
        var e = Assert.Throws<ChartFormatException>(() => StepManiaChartParser.Parse(Ssc(tags), "t.ssc", isSsc: true));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(true, "#NOTEDATA:;")]
    [InlineData(false, "#NOTES:a:b:c:d:e:1;")]
    public void A_file_of_more_charts_than_the_bound_is_refused_at_once(bool isSsc, string chart)
    {
        string text = "#MUSIC:a.wav;#BPMS:0=60;" + string.Concat(Enumerable.Repeat(chart, StepManiaChartParser.MaxCharts + 1));
        var e = Assert.Throws<ChartFormatException>(() => StepManiaChartParser.Parse(text, "t.ssc", isSsc));
        Assert.Contains($"holds more than {StepManiaChartParser.MaxCharts} charts", e.Message);
    }

    private sealed class NearlyEqual : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) < 1e-9;
        public int GetHashCode(double value) => 0;
    }
}
