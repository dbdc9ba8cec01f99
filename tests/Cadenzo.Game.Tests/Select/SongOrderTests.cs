/*
 * Sorts a small library by each listed key and compares the titles, joined with "|", with a
 * written-out order. Library() builds a new list for each use because Sort reorders the list it is
 * given. The numbers 0 to 5 on the charts link them to the ratings, plays and bests below, so
 * changing one number or value can move a song in several expected orders at once.
 */
using static Cadenzo.Game.Tests.Select.Charts;

namespace Cadenzo.Game.Tests.Select;

public class SongOrderTests
{
    /// <summary>
    /// Fixed base for the dates added and last played, so that only the offsets in days decide the
    /// order.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>List order A, b, C, D, E; ties and missing values on purpose.</summary>
    private static List<SongEntry> Library() => new()
    {
        SongOf(Chart(0, "Échelon", artist: "Mono", bpm: 140, length: 200, added: Day.AddDays(3))),
        SongOf(Chart(1, "beacon", artist: null, bpm: 90, length: 120, added: Day.AddDays(1)),
             Chart(2, "beacon", artist: null, bpm: 90, length: 120)),
        SongOf(Chart(3, "Copper", artist: "alpha", bpm: 140, length: null, added: null)),
        SongOf(Chart(4, "Delta", artist: "Mono", bpm: null, length: 60, added: Day.AddDays(3))),
        SongOf(Chart(5, "Amber", artist: "Zed", bpm: 100, length: 60, added: Day)),
    };

    /// <summary>
    /// Charts 3 and 5 have no rating, so Copper and Amber go last by title. Beacon has 1 and 7 and
    /// counts as 7, which puts it after Échelon's 5.
    /// </summary>
    private static readonly Ratings Rated = new(new() { [0] = 5, [1] = 1, [2] = 7, [4] = 2 });
    /// <summary>
    /// Beacon, through its chart 1, and Copper tie on day 9, so the title decides between them;
    /// Amber follows with day 2.
    /// </summary>
    private static readonly Played Plays = new(new() { [3] = Day.AddDays(9), [5] = Day.AddDays(2), [1] = Day.AddDays(9) });
    /// <summary>
    /// Only the second of beacon's two charts has a best, and its 900 still counts for the song.
    /// Échelon and Delta tie at 500.
    /// </summary>
    private static readonly Dictionary<int, int> Bests = new() { [0] = 500, [2] = 900, [4] = 500 };

    [Theory]
    [InlineData(SongSortKey.List, "Échelon|beacon|Copper|Delta|Amber")]
    [InlineData(SongSortKey.Title, "Amber|beacon|Copper|Delta|Échelon")] // without case or accents
    [InlineData(SongSortKey.Artist, "Copper|Delta|Échelon|Amber|beacon")] // ties by title, no artist last
    [InlineData(SongSortKey.Tempo, "beacon|Amber|Copper|Échelon|Delta")] // 90, 100, 140 = 140 by title, none last
    [InlineData(SongSortKey.Rating, "Delta|Échelon|beacon|Amber|Copper")] // a song counts its hardest chart: 2, 5, 7
    [InlineData(SongSortKey.Length, "Amber|Delta|beacon|Échelon|Copper")]
    [InlineData(SongSortKey.DateAdded, "Delta|Échelon|beacon|Amber|Copper")] // newest first, ties by title
    [InlineData(SongSortKey.Best, "beacon|Delta|Échelon|Amber|Copper")] // highest first, ties by title, never played last
    [InlineData(SongSortKey.LastPlayed, "beacon|Copper|Amber|Delta|Échelon")]
    public void Songs_sort_by_each_key_with_ties_by_title_and_missing_values_last(SongSortKey key, string order)
    {
        var songs = Library();
        // A chart without an entry gives null rather than 0, which is how the sort knows it was
        // never played and puts it last.
        new SongOrder(Rated, Plays, c => Bests.TryGetValue(c.levelEntry, out var b) ? b : null).Sort(songs, key);
        Assert.Equal(order, string.Join("|", songs.Select(s => s.title)));
    }

    [Fact]
    public void The_list_order_comes_back_after_another_sort()
    {
        var songs = Library();
        var order = new SongOrder(Rated, Plays, c => Bests.TryGetValue(c.levelEntry, out var b) ? b : null);
        order.Sort(songs, SongSortKey.Title);
        // The list arrives here already in title order, so the first order has to come from the
        // songs themselves and not from where they stand.
        order.Sort(songs, SongSortKey.List);
        Assert.Equal("Échelon|beacon|Copper|Delta|Amber", string.Join("|", songs.Select(s => s.title)));
    }

    [Fact]
    public void With_no_ratings_or_plays_plugged_in_every_song_keeps_its_title_order_for_those_sorts()
    {
        foreach (var key in new[] { SongSortKey.Rating, SongSortKey.LastPlayed })
        {
            var songs = Library();
            // Each song lacks the value here, so all of them tie and the title alone decides. That
            // order differs from Library()'s, so a sort that did nothing would fail.
            new SongOrder(NoChartRatings.Instance, NoLastPlayed.Instance, _ => null).Sort(songs, key);
            Assert.Equal("Amber|beacon|Copper|Delta|Échelon", string.Join("|", songs.Select(s => s.title)));
        }
    }
}
