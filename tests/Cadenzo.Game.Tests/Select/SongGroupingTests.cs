/*
 * Covers how charts with one song key become a single entry: their order from easiest to hardest,
 * the names they get, the title they share, and how the chosen chart moves. A song's charts and
 * chartNames run in parallel, and chosen is an index into them, so a wrong order would also give
 * wrong names and wrong steps.
 */
using static Cadenzo.Game.Tests.Select.Charts;

namespace Cadenzo.Game.Tests.Select;

public class SongGroupingTests
{
    private static readonly ChartDifficultyOrder ByDensity = new(NoChartRatings.Instance);

    [Fact]
    public void The_three_charts_of_an_own_song_are_one_entry_named_easy_normal_hard_by_density_not_file_order()
    {
        // File order puts the densest chart second, as an import's "Metal Madness 2" once was.
        var songs = SongGrouping.Group(new[]
        {
            Chart(0, "Metal Madness", song: "a.wav", notes: 100, length: 100, own: true),
            Chart(1, "Metal Madness", song: "a.wav", notes: 400, length: 100, own: true),
            Chart(2, "Metal Madness", song: "a.wav", notes: 200, length: 100, own: true),
            Chart(3, "Other", song: "b.wav", notes: 10, length: 10, own: true),
        }, ByDensity);

        Assert.Equal(["Metal Madness", "Other"], songs.Select(s => s.title));
        var metal = songs[0];
        // At 100 seconds each, entries 0, 1 and 2 have 1, 4 and 2 notes a second, so easiest first
        // they read 0, 2, 1.
        Assert.Equal([0, 2, 1], metal.charts.Select(c => c.levelEntry));
        Assert.Equal(["Easy", "Normal", "Hard"], metal.chartNames);
        Assert.Equal(0, metal.chosenChart.levelEntry);
        Assert.Equal("[Easy] · Normal · Hard  |  120 bpm", LevelEntryDecoration.Line(metal, "My song  |  120 bpm"));
    }

    [Fact]
    public void An_imported_pack_keeps_its_own_difficulty_names_ordered_by_rating_where_given()
    {
        var charts = new[]
        {
            Chart(5, "Storm", song: "storm.ogg", difficulty: "Challenge", notes: 100, length: 60),
            Chart(6, "Storm", song: "storm.ogg", difficulty: "Beginner", notes: 900, length: 60), // dense, but rated easiest
            Chart(7, "Storm", song: "storm.ogg", difficulty: "Medium"),
        };
        // Entry 6 is the densest at 15 notes a second, yet its rating of 1.0 puts it ahead of 4.0
        // and 9.5: ratings outrank density.
        var rated = SongGrouping.Group(charts, new ChartDifficultyOrder(new Ratings(new() { [5] = 9.5, [6] = 1.0, [7] = 4.0 }))).Single();
        Assert.Equal(["Beginner", "Medium", "Challenge"], rated.chartNames);

        // Without ratings: density where both are known, else the names' usual ranks.
        var unrated = SongGrouping.Group(charts, ByDensity).Single();
        // Entry 7 has neither notes nor length, hence no density; the order expected here is that
        // of the names, although entry 5 is less dense than entry 6.
        Assert.Equal(["Beginner", "Medium", "Challenge"], unrated.chartNames);
    }

    /// <summary>
    /// "Mix" is shared, so what remains of each title names its chart. Where nothing remains or
    /// nothing is shared, place decides: two charts become Easy and Normal, while four go beyond
    /// Easy, Normal and Hard and are numbered.
    /// </summary>
    [Theory]
    [InlineData("Mix Easy|Mix Hard", "Mix", "Easy|Hard")]
    [InlineData("Song|Song|Song|Song", "Song", "Chart 1|Chart 2|Chart 3|Chart 4")]
    [InlineData("Alpha|Beta", "Alpha", "Easy|Normal")]
    public void Titles_share_their_common_words_and_charts_without_names_are_named_by_what_they_add_or_their_place(string titles, string title, string names)
    {
        var charts = titles.Split('|').Select((t, i) => Chart(i, t, song: "one.wav")).ToArray();
        var song = SongOf(charts);
        Assert.Equal(title, song.title);
        Assert.Equal(names.Split('|'), song.chartNames);
    }

    [Fact]
    public void A_single_chart_is_its_own_entry_with_its_own_line_and_left_right_change_nothing()
    {
        var song = SongOf(Chart(0, "Amber Morning", difficulty: null));
        Assert.Single(song.charts);
        // A lone chart leaves the given line untouched: 96 bpm stays, though the chart's own facts
        // say 120.
        Assert.Equal("Easy  |  96 bpm", LevelEntryDecoration.Line(song, "Easy  |  96 bpm"));
        Assert.False(song.Step(1));
        Assert.False(song.Step(-1));
    }

    [Fact]
    public void Steps_choose_harder_and_easier_charts_and_stop_at_the_ends()
    {
        var song = SongOf(Chart(0, "S", song: "s", notes: 1, length: 1), Chart(1, "S", song: "s", notes: 2, length: 1), Chart(2, "S", song: "s", notes: 3, length: 1));
        // The easiest chart is chosen at first, and Step returns false when there is nowhere to
        // move.
        Assert.False(song.Step(-1));
        Assert.True(song.Step(1));
        Assert.True(song.Step(1));
        Assert.False(song.Step(1));
        Assert.Equal(2, song.chosenChart.levelEntry);
        // The line passed in is empty, so the 120 bpm comes from the chart's facts.
        Assert.Equal("Easy · Normal · [Hard]  |  120 bpm", LevelEntryDecoration.Line(song, ""));
        Assert.True(song.Choose(1));
        Assert.Equal("Normal", song.chartNames[song.chosen]);
        // An index past the last chart is refused with false.
        Assert.False(song.Choose(9));
    }
}
