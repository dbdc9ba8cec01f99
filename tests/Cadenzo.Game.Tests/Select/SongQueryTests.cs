using static Cadenzo.Game.Tests.Select.Charts;

namespace Cadenzo.Game.Tests.Select;

public class SongQueryTests
{
    /// <summary>Songs to search: tempo, lanes, notes and length differ per chart; one song has two charts.</summary>
    private static readonly SongEntry[] Library =
    {
        SongOf(Chart(0, "Café del Mar", artist: "Zoë Keating", bpm: 96, lanes: 4, notes: 120, length: 150)),
        SongOf(Chart(1, "Neon Runner", artist: "Synth Crew", bpm: 128, lanes: 7, notes: 600, length: 200)),
        SongOf(Chart(2, "Overdrive", song: "od", bpm: 160, lanes: 4, notes: 300, length: 90),
             Chart(3, "Overdrive", song: "od", bpm: 160, lanes: 7, notes: 900, length: 90)),
        SongOf(Chart(4, "Generated Thing", bpm: 150, lanes: 6)), // notes and length unknown
    };

    private static readonly Ratings Rated = new(new() { [0] = 2.0, [1] = 3.0, [2] = 3.5, [3] = 6.0 });

    /// <summary>Favourites: Neon Runner's chart and Overdrive's 7-lane chart (not its 4-lane one).</summary>
    private sealed class Marked(params int[] entries) : IFavourites
    {
        public bool IsFavourite(ChartFacts chart) => entries.Contains(chart.levelEntry);
        public bool Toggle(ChartFacts chart) => throw new NotSupportedException();
        public int version => 0;
    }

    private static readonly Marked Favourites = new(1, 3);

    /// <summary>Named lists: "Warm up" holds Café del Mar and Overdrive's 4-lane chart; "Échauffement" Neon Runner; "Empty" nothing.</summary>
    private static readonly Cadenzo.Library.ChartLists Lists = MakeLists();

    private static Cadenzo.Library.ChartLists MakeLists()
    {
        var lists = new Cadenzo.Library.ChartLists(null);
        foreach (var name in new[] { "Warm up", "Échauffement", "Empty" }) Assert.Null(lists.Make(name, out _));
        var charts = Library.SelectMany(s => s.charts).ToDictionary(c => c.levelEntry);
        lists.Toggle("Warm up", charts[0]);
        lists.Toggle("Warm up", charts[2]);
        lists.Toggle("Échauffement", charts[1]);
        return lists;
    }

    private static string Found(string query, string? shownList = null) =>
        string.Join("|", Library.Where(s => SongQuery.Parse(query).Matches(s, Rated, Favourites, Lists, shownList)).Select(s => s.title));

    [Theory]
    // free words over title and artist, without case or accents, all of them
    [InlineData("", "Café del Mar|Neon Runner|Overdrive|Generated Thing")]
    [InlineData("cafe", "Café del Mar")]
    [InlineData("ZOE", "Café del Mar")]
    [InlineData("neon crew", "Neon Runner")]
    [InlineData("neon zoe", "")]
    // numbers with every operator
    [InlineData("bpm>150", "Overdrive")]
    [InlineData("bpm>=150", "Overdrive|Generated Thing")]
    [InlineData("bpm<128", "Café del Mar")]
    [InlineData("bpm<=128", "Café del Mar|Neon Runner")]
    [InlineData("bpm=96", "Café del Mar")]
    [InlineData("lanes=7", "Neon Runner|Overdrive")]
    [InlineData("notes>500", "Neon Runner|Overdrive")]
    [InlineData("length<100", "Overdrive")]
    [InlineData("length>=2:30", "Café del Mar|Neon Runner")]
    [InlineData("rating>=3", "Neon Runner|Overdrive")]
    [InlineData("rating<1", "")]
    [InlineData("BPM>100.5", "Neon Runner|Overdrive|Generated Thing")]
    // text filters
    [InlineData("artist:keating", "Café del Mar")]
    [InlineData("title:run", "Neon Runner")]
    [InlineData("title:crew", "")]
    // combined: every term must hold, and the number terms on one and the same chart
    [InlineData("bpm>100 lanes=7", "Neon Runner|Overdrive")]
    [InlineData("lanes=7 notes<500", "")]
    [InlineData("lanes=4 notes<500 over", "Overdrive")]
    [InlineData("rating>=3 artist:synth", "Neon Runner")]
    // favourites only, with the other terms on the favourite chart itself
    [InlineData("fav", "Neon Runner|Overdrive")]
    [InlineData("is:fav", "Neon Runner|Overdrive")]
    [InlineData("FAV neon", "Neon Runner")]
    [InlineData("fav lanes=7", "Neon Runner|Overdrive")]
    [InlineData("fav lanes=4", "")]
    [InlineData("fav bpm>150", "Overdrive")]
    // a named list, by its name in any case and without accents, quoted when it holds spaces
    [InlineData("list:\"warm up\"", "Café del Mar|Overdrive")]
    [InlineData("neon list:echauffement", "Neon Runner")]
    [InlineData("list:Échauffement", "Neon Runner")]
    [InlineData("list:\"Warm up\" lanes=7", "")]
    [InlineData("list:\"Warm up\" lanes=4 fav", "")]
    [InlineData("list:empty", "")]
    [InlineData("list:nothing", "")]
    [InlineData("list:\"warm up", "Café del Mar|Overdrive")]
    public void Queries_find_the_songs_they_describe(string query, string found) => Assert.Equal(found, Found(query));

    [Theory]
    [InlineData("", "Warm up", "Café del Mar|Overdrive")]
    [InlineData("over", "Warm up", "Overdrive")]
    [InlineData("list:echauffement", "Warm up", "")]
    [InlineData("", "Empty", "")]
    public void The_list_chosen_beside_the_search_combines_with_the_search(string query, string shown, string found) =>
        Assert.Equal(found, Found(query, shown));

    [Theory]
    [InlineData("bpm>fast", "bpm>fast")]
    [InlineData("tempo>120", "tempo>120")]
    [InlineData("colour:red", "colour:red")]
    [InlineData("bpm>1e400 neon", "bpm>1e400")]
    [InlineData("length<2:75", "length<2:75")]
    [InlineData("bpm>", "bpm>")]
    public void Terms_not_understood_are_searched_as_words_and_named(string query, string problem)
    {
        var parsed = SongQuery.Parse(query);
        Assert.Equal([problem], parsed.problems);
        Assert.Contains(TextFold.Fold(problem), parsed.freeWords);
        Assert.Empty(parsed.numberTerms);
    }

    [Fact]
    public void Songs_without_a_rating_never_match_a_rating_filter_and_charts_without_a_fact_never_match_a_filter_on_it()
    {
        Assert.Equal("", string.Join("|", Library.Where(s => SongQuery.Parse("rating>=0").Matches(s, NoChartRatings.Instance)).Select(s => s.title)));
        Assert.DoesNotContain("Generated Thing", Found("notes>=0").Split('|'));
        Assert.DoesNotContain("Generated Thing", Found("length>=0").Split('|'));
        // Without favourites known, the favourites filter shows nothing (not everything).
        Assert.DoesNotContain(Library, s => SongQuery.Parse("fav").Matches(s, Rated));
    }

    [Theory]
    [InlineData("mix", "Mix.ogg", true)]
    [InlineData("other", "Mix.ogg", false)]
    [InlineData("bpm>100", "Mix.ogg", false)]
    [InlineData("fav", "Fav.ogg", false)]
    public void An_import_being_made_matches_by_its_name_and_never_a_filter_it_has_no_facts_for(string query, string name, bool matches) =>
        Assert.Equal(matches, SongQuery.Parse(query).MatchesName(name));
}
