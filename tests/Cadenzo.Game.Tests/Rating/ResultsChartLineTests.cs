/*
 * Checks the text that names a chart with its rating, and that a faster practice rate raises the
 * rating computed from the notes.
 */
namespace Cadenzo.Tests.Rating;

/// <summary>The results' line naming the chart played with its rating, and the rate when practised.</summary>
public class ResultsChartLineTests
{
    [Theory]
    [InlineData("Overdrive  |  Hard", 4.24, 1.0, "Overdrive  |  Hard  |  difficulty 4.2")]
    [InlineData("Overdrive", 5.06, 1.25, "Overdrive  |  difficulty 5.1 at 1.25×")]
    [InlineData("", 3.0, 1.0, "difficulty 3.0")]
    [InlineData("Generated", null, 1.0, "Generated")]
    public void Names_the_chart_and_its_rating(string name, double? rating, double rate, string expected)
    {
        // A null rating becomes a null ChartRating, for which the line is the name alone; an empty
        // name drops the separator as well.
        var value = rating is double r ? new ChartRating(r, 10, 60, rate, DifficultyRating.ModelVersion) : null;
        Assert.Equal(expected, LevelResults.ChartLine(name, value, rate));
    }

    [Fact]
    public void A_practice_rate_rates_the_chart_played_higher()
    {
        // 200 notes, 0.3 s apart, cycling through four note names.
        var notes = Enumerable.Range(0, 200).Select(i => new MidiNote { noteName = SongItem.noteNameMapping[i % 4], noteOctave = 4, time = i * 0.3f }).ToList();
        Assert.True(RatedNotes.Rate(notes, 4, 1.5).value > RatedNotes.Rate(notes, 4).value * 1.3);
    }
}
