using Cadenzo.Import;
using Cadenzo.Import.Osu;

namespace Cadenzo.Tests.Import;

/// <summary>
/// osu!mania sliders and spinners become holds with the ends osu! gives them. Timing: 500 ms a beat from
/// 0; velocity 2 from 2000 (inherited −50); 250 ms a beat from 4000 (uninherited: velocity back to 1);
/// velocity 0.5 from 6000 (−200); −5 from 8000 (velocity 20, held to 10). Ends worked out by hand from
/// length × repeats ÷ (SliderMultiplier × 100 × velocity) × beat length, cut down to whole milliseconds.
/// </summary>
public class OsuHoldTests
{
    private static string Chart(string hitObject, string sliderMultiplier = "") => $"""
        osu file format v14

        [General]
        AudioFilename: a.wav
        Mode: 3

        [Difficulty]
        CircleSize:4
        {(sliderMultiplier.Length > 0 ? "SliderMultiplier:" + sliderMultiplier : "")}

        [TimingPoints]
        0,500,4,1,0,100,1,0
        2000,-50,4,1,0,100,0,0
        4000,250,4,1,0,100,1,0
        6000,-200,4,1,0,100,0,0
        8000,-5,4,1,0,100,0,0

        [HitObjects]
        {hitObject}
        """;

    public static TheoryData<string, string, double, double> Objects() => new()
    {
        // SliderMultiplier (empty: the default 1.4); the hit object; start and end in ms
        { "", "64,192,1000,2,0,L|64:100,1,140,0|0,0:0|0:0,0:0:0:0:", 1000, 1500 },          // 140 / 140 × 500
        { "", "64,192,2000,6,0,L|64:100,2,140", 2000, 2500 },                               // velocity 2 from this instant, two spans
        { "", "64,192,3000,2,0,L|64:100,1,100", 3000, 3178 },                               // 100 / 280 × 500 = 178.57
        { "", "64,192,4000,2,0,L|64:100,1,140", 4000, 4250 },                               // the new tempo resets the velocity
        { "", "64,192,6500,2,0,L|64:100,1,70", 6500, 6750 },                                // velocity 0.5
        { "", "64,192,8000,2,0,L|64:100,1,1400", 8000, 8250 },                              // velocity held to 10
        { "2", "64,192,1000,2,0,L|64:100,3,100", 1000, 1750 },                              // 300 / 200 × 500
        { "", "64,192,1000,2,0,L|64:100,1,0", 1000, 1000 },                                 // no length: a tap
        { "", "256,192,9000,12,0,9800,0:0:0:0:", 9000, 9800 },                              // a spinner holds to its end
        { "", "64,192,9500,128,0,9900:0:0:0:0:", 9500, 9900 },                              // a hold note
        { "", "64,192,9500,1,0,0:0:0:0:", 9500, 9500 },                                     // a circle is a tap
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Sliders_and_spinners_are_held_until_their_end(string sliderMultiplier, string hitObject, double startMs, double endMs)
    {
        var note = Assert.Single(OsuChartParser.Parse(Chart(hitObject, sliderMultiplier), "a.osu").notes);

        Assert.Equal(startMs / 1000, note.timeSeconds, 9);
        Assert.Equal(endMs / 1000, note.endSeconds, 9);
    }

    public static TheoryData<string, string, string> Refusals() => new()
    {
        { "", "64,192,1000,2,0,L|64:100", "a slider needs its repeat count and length" },
        { "", "64,192,1000,2,0,L|64:100,0,140", "a repeat count of 1 or more" },
        { "0", "64,192,1000,2,0,L|64:100,1,140", "SliderMultiplier is 0" },
        { "", "64,192,1000,2,0,L|64:100,1,1e308", "too long to be a hold" },
        { "", "256,192,9000,8,0", "a spinner needs its end time" },
        { "", "256,192,9000,8,0,8000", "the spinner ends at 8000 ms, before it starts" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Broken_sliders_and_spinners_refuse_the_chart_naming_the_line(string sliderMultiplier, string hitObject, string message)
    {
        var e = Assert.Throws<ChartFormatException>(() => OsuChartParser.Parse(Chart(hitObject, sliderMultiplier), "a.osu"));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
