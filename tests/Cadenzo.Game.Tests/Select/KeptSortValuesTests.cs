using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Select;

/// <summary>
/// The ratings and bests song select keeps by level entry for its sorts and filters, over the demo
/// songs' level list: what is kept follows a rating that lands or is forgotten, a best read with each
/// preset's key, and a best written once the kept ones are dropped.
/// </summary>
public class KeptSortValuesTests : EngineTest
{
    /// <summary>The level list of the demo songs, once the first one's rating is made (the worker is past it).</summary>
    private static ChartFacts FirstDemoChart()
    {
        GameBuild.Entries();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (GameBuild.Rating(GameBuild.LevelBuildIndex(0)) == null && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        Assert.NotNull(GameBuild.Rating(GameBuild.LevelBuildIndex(0)));
        return GameBuild.ChartAt(0);
    }

    [Fact]
    public void A_kept_rating_follows_a_rating_that_lands_and_one_that_is_forgotten()
    {
        var chart = FirstDemoChart();
        var ratings = new ListedChartRatings();
        string name = DemoSongs.All[0].name;

        Assert.Equal(GameBuild.Rating(GameBuild.LevelBuildIndex(0))!.value, ratings.RatingOf(chart));
        LevelRatings.Put(name, new ChartRating(9.25, 100, 60, 1, DifficultyRating.ModelVersion));
        Assert.Equal(9.25, ratings.RatingOf(chart));
        Assert.Equal(9.25, ratings.RatingOf(chart));
        LevelRatings.Forget(name);
        Assert.Null(ratings.RatingOf(chart));
        LevelRatings.Put(name, new ChartRating(3.5, 100, 60, 1, DifficultyRating.ModelVersion));
        Assert.Equal(3.5, ratings.RatingOf(chart));
    }

    [Fact]
    public void Values_read_ahead_are_those_read_in_a_sort_and_a_rating_landing_after_is_read_again()
    {
        var chart = FirstDemoChart();
        var ratings = new ListedChartRatings();
        var bests = new KeptBestScores();
        StoredSettings.SetInt(BestScoreKeys.For(GameBuild.LevelBuildIndex(0)), 321);
        bests.Use(HitWindowPresets.Standard);

        Assert.False(ratings.WarmNext(GameBuild.LevelCount));
        Assert.False(bests.WarmNext(GameBuild.LevelCount));
        Assert.Equal(GameBuild.Rating(GameBuild.LevelBuildIndex(0))!.value, ratings.RatingOf(chart));
        Assert.Equal(321, bests.BestOf(chart));

        LevelRatings.Put(DemoSongs.All[0].name, new ChartRating(8.5, 100, 60, 1, DifficultyRating.ModelVersion));
        Assert.True(ratings.WarmNext(0));
        Assert.Equal(8.5, ratings.RatingOf(chart));
    }

    [Theory]
    [InlineData("Standard", 700)]
    [InlineData("Strict", 400)]
    public void A_kept_best_is_the_one_stored_under_the_presets_key(string preset, int expected)
    {
        var chart = FirstDemoChart();
        int buildIndex = GameBuild.LevelBuildIndex(0);
        StoredSettings.SetInt(BestScoreKeys.For(buildIndex, HitWindowPresets.Standard), 700);
        StoredSettings.SetInt(BestScoreKeys.For(buildIndex, HitWindowPresets.Strict), 400);
        var bests = new KeptBestScores();

        bests.Use(HitWindowPresets.ById(preset));
        Assert.Equal(expected, bests.BestOf(chart));
        Assert.Null(bests.BestOf(GameBuild.ChartAt(1)));
        // Another preset reads its own keys, not what was kept for the first.
        var other = preset == "Standard" ? HitWindowPresets.Strict : HitWindowPresets.Standard;
        bests.Use(other);
        Assert.Equal(expected == 700 ? 400 : 700, bests.BestOf(chart));
    }

    [Fact]
    public void A_best_written_is_read_once_the_kept_ones_are_dropped()
    {
        var chart = FirstDemoChart();
        var bests = new KeptBestScores();
        bests.Use(HitWindowPresets.Standard);
        Assert.Null(bests.BestOf(chart));

        StoredSettings.SetInt(BestScoreKeys.For(GameBuild.LevelBuildIndex(0)), 1234);
        bests.Forget();
        Assert.Equal(1234, bests.BestOf(chart));
    }
}
