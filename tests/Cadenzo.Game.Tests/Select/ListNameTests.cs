/*
 * Checks how typed list names are cleaned and refused, then takes lists through making, filling,
 * renaming and deleting over a library index opened in the test's data folder. Changes reach the
 * library through the index's writer, so the test flushes it before a second ChartLists over the
 * same index reads them back.
 */
using Cadenzo.Library;
using Cadenzo.Tests.Library;

namespace Cadenzo.Game.Tests.Select;

/// <summary>Named lists' names as typed by the player, and the lists kept in the library through its writer.</summary>
public class ListNameTests : Cadenzo.Testing.EngineTest
{
    /// <summary>
    /// The length limit is 40 characters as a reader counts them: one row keeps 40 digits, another
    /// keeps 39 digits and a thumb with its skin tone, which is four UTF-16 units but is neither
    /// split nor counted as more than one.
    /// </summary>
    [Theory]
    [InlineData("  Warm   up  ", "Warm up")]
    [InlineData("Tab\tand\nnew line", "Tab and new line")]
    [InlineData("bell\u0007 and\u200b zero width", "bell and zero width")]
    [InlineData("Robert'); DROP TABLE collections;--", "Robert'); DROP TABLE collections;--")]
    [InlineData("1234567890123456789012345678901234567890 cut here", "1234567890123456789012345678901234567890")]
    [InlineData("123456789012345678901234567890123456789👍🏽 after", "123456789012345678901234567890123456789👍🏽")]
    public void Names_are_trimmed_spaced_once_bounded_and_kept_as_typed(string typed, string kept) =>
        Assert.Equal(kept, ListName.Clean(typed));

    /// <summary>
    /// A null problem means the name is accepted. "WARM UP" passes when "Warm up" itself is being
    /// renamed, since a list does not clash with itself, but "Cool down" still clashes with the
    /// other list.
    /// </summary>
    [Theory]
    [InlineData("", null, "Type a name")]
    [InlineData(" \t ", null, "Type a name")]
    [InlineData("warm UP", null, "There is a list named \"Warm up\" already")]
    [InlineData("favourites", null, "the list F3 fills")]
    [InlineData("WARM UP", "Warm up", null)]
    [InlineData("Cool down", "Warm up", "There is a list named \"Cool down\" already")]
    [InlineData("Stretch", null, null)]
    public void A_name_is_refused_when_empty_or_another_list_s_in_any_case(string typed, string? renaming, string? problem)
    {
        string? said = ListName.Check(typed, ["Warm up", "Cool down"], renaming, out _);
        if (problem == null) Assert.Null(said);
        else Assert.Contains(problem, said);
    }

    [Fact]
    public void Lists_are_made_filled_renamed_and_deleted_in_the_library_and_read_back_on_the_next_visit()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        var lists = new ChartLists(index);
        var a = Charts.Chart(0, "A");
        var b = Charts.Chart(1, "B");
        const string odd = "Robert'); DROP TABLE collections;-- \"x\"";
        Assert.Null(lists.Make("Warm up", out _));
        Assert.Null(lists.Make(odd, out string oddName));
        Assert.NotNull(lists.Make("WARM UP", out _));
        Assert.True(lists.Toggle("Warm up", a));
        Assert.True(lists.Toggle("Warm up", b));
        // Toggle returns whether the chart is in the list afterwards, so this second call for the
        // same chart takes it out and gives false.
        Assert.False(lists.Toggle("Warm up", a));
        Assert.True(lists.Toggle(oddName, a));
        Assert.Null(lists.Rename("Warm up", "  Stretch ", out string renamed));
        Assert.Equal("Stretch", renamed);
        Assert.NotNull(lists.Rename("Stretch", oddName.ToUpperInvariant(), out _));
        index.AddToCollection(Collections.Favourites, FavouriteCharts.KeyOf(b));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        var again = new ChartLists(index);
        // The list made second comes first, which fits order by name (R before S) and not the
        // order of making.
        Assert.Equal([oddName, "Stretch"], again.names);
        Assert.True(again.Contains("Stretch", b));
        Assert.False(again.Contains("Stretch", a));
        Assert.True(again.Contains(oddName, a));
        Assert.Equal("Stretch", again.Find("stretch"));

        Assert.True(again.Delete("Stretch"));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal([oddName], new ChartLists(index).names);
        // The favourites are a collection of their own, never one of the lists.
        Assert.Equal([Collections.Favourites, oddName], index.CollectionNames());
    }
}
